/*
 * Runs frames through a GameHost and checks what happens inside them: when destruction takes
 * effect, how scaled time drives delayed destroys and physics steps, and that steady frames
 * allocate nothing. Small private components act from within the engine's callbacks, while
 * Recorder notes the order of calls in its static Journal. A typical test builds objects, runs a
 * frame to get Awake and Start out of the way, clears the Journal, acts, runs further frames and
 * compares. The host is created before the objects and disposed after the test.
 */
using Lumberlight.Engine.Tests.Support;

namespace Lumberlight.Engine.Tests.Core;

public sealed class FrameTests : IDisposable
{
    private readonly GameHost _host = new();

    /// <summary>
    /// The Journal is static and outlives the test instance, so entries of an earlier test would
    /// otherwise show up in this one.
    /// </summary>
    public FrameTests() => Recorder.Journal.Clear();

    public void Dispose() => _host.Dispose();

    private sealed class Replacer : Component
    {
        public GameObject? old;

        /// <summary>
        /// Idle until the test sets old, then acts in a single frame, because old is set back to
        /// null at the end.
        /// </summary>
        protected override void Update()
        {
            if (old is null)
            {
                return;
            }

            // Destroy only requests the destruction. The old object lives on to the end of the
            // frame, so the entry written below reads False.
            Destroy(old);
            var replacement = new GameObject("New");
            replacement.AddComponent<Recorder>();
            Recorder.Journal.Add("Old destroyed? " + old.IsDestroyed);
            old = null;
        }
    }

    [Fact]
    public void Replacement_is_alive_before_old_object_is_destroyed_at_end_of_frame()
    {
        var old = new GameObject("Old");
        old.AddComponent<Recorder>();
        var replacer = new GameObject("replacer").AddComponent<Replacer>();
        _host.RunFrame(0.001f);
        Recorder.Journal.Clear();
        replacer.old = old;
        _host.RunFrame(0.001f);

        // New is created in the middle of the update pass: it wakes at once but gets no Start,
        // Update or LateUpdate until the next frame. Old still gets its LateUpdate before it goes.
        Assert.Equal(["Old.Update", "New.Awake", "New.OnEnable", "Old destroyed? False", "Old.LateUpdate", "Old.OnDisable", "Old.OnDestroy"], Recorder.Journal);
        Recorder.Journal.Clear();
        _host.RunFrame(0.001f);
        Assert.Equal(["New.Start", "New.Update", "New.LateUpdate"], Recorder.Journal);
    }

    /// <summary>On its way out, changes the tree it is dying with.</summary>
    private sealed class LastWish : Component
    {
        public Transform? rescue;

        /// <summary>
        /// Adds a component to an object already being torn down. It wakes immediately, which is
        /// why root.Awake comes first in the expected list.
        /// </summary>
        protected override void OnDisable() => gameObject.AddComponent<Recorder>();

        protected override void OnDestroy()
        {
            // The new object hangs under the dying root, so it has to die too, although it did not
            // exist when the destruction began.
            new GameObject("born", transform).AddComponent<Recorder>();
            rescue?.SetParent(null);
        }
    }

    [Fact]
    public void What_the_callbacks_of_a_dying_tree_add_to_it_or_take_out_of_it_dies_with_it()
    {
        var root = new GameObject("root");
        var child = new GameObject("child", root.transform);
        child.AddComponent<Recorder>();
        root.AddComponent<LastWish>().rescue = child.transform;
        _host.RunFrame(0.1f);
        Recorder.Journal.Clear();

        EngineObject.Destroy(root);
        _host.RunFrame(0.1f);
        // The order shows two rounds: the components present at the start are disabled and
        // destroyed first, then root's new Recorder and born get their own OnDisable and
        // OnDestroy. The child still gets OnDestroy after being detached. The filter drops Update,
        // LateUpdate and FixedUpdate entries, which all end in "Update".
        Assert.Equal(
            ["root.Awake", "root.OnEnable", "child.OnDisable", "born.Awake", "born.OnEnable", "child.OnDestroy",
             "root.OnDisable", "born.OnDisable", "root.OnDestroy", "born.OnDestroy"],
            Recorder.Journal.Where(line => !line.EndsWith("Update", StringComparison.Ordinal)));

        Recorder.Journal.Clear();
        _host.RunFrames(2, 0.1f);
        Assert.Empty(Recorder.Journal);
        Assert.True(child.IsDestroyed);
        Assert.Empty(_host.Scene.RootObjects);
    }

    /// <summary>Blinks another object every frame and keeps a frame-by-frame routine going.</summary>
    private sealed class Blinker : Component
    {
        public GameObject? target;

        protected override void Start() => StartCoroutine(EveryFrame());

        protected override void Update() => target?.SetActive(!target.activeSelf);

        protected override void LateUpdate()
        {
        }

        protected override void FixedUpdate()
        {
        }

        private System.Collections.IEnumerator EveryFrame()
        {
            // Never ends, so the routine is resumed throughout the measurement; yielding null
            // creates no object of its own.
            while (true)
            {
                yield return null;
            }
        }
    }

    [Fact]
    public void Steady_frames_with_updates_coroutines_and_an_object_switched_on_and_off_allocate_nothing()
    {
        for (var i = 0; i < 20; i++)
        {
            var target = new GameObject("target" + i);
            new GameObject("child", target.transform).AddComponent<Blinker>();
            new GameObject("blinker" + i).AddComponent<Blinker>().target = target;
        }

        // Ten warm-up frames take the first Awake, Start and coroutine launch out of the
        // measurement. The targets flip once a frame, so the 20 measured frames hold ten switches
        // each way.
        _host.RunFrames(10, 1f / 60f);
        Assert.Equal(0, Allocations.Measure(() => _host.RunFrames(20, 1f / 60f)));
    }

    /// <summary>
    /// Reaching the delay is enough: two frames of 0.5 make 1.0 and destroy the object, while three
    /// of 0.3 make 0.9 and do not. A zero delay ends with the first frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 1, false)]
    [InlineData(1f, 0.5f, 2, true)]
    [InlineData(1f, 0.3f, 3, false)]
    [InlineData(0f, 0.5f, 1, true)]
    public void Delayed_destroy_follows_scaled_time(float delay, float frame, int frames, bool destroyed)
    {
        var go = new GameObject("go");
        EngineObject.Destroy(go, delay);
        _host.RunFrames(frames, frame);
        Assert.Equal(destroyed, go.IsDestroyed);
    }

    [Fact]
    public void Delayed_destroy_waits_while_time_is_frozen()
    {
        var go = new GameObject("go");
        EngineObject.Destroy(go, 0.1f);
        Time.timeScale = 0f;
        // Two unscaled seconds pass, twenty times the delay, but none of it counts at scale 0. One
        // normal frame of 0.1 then completes the wait.
        _host.RunFrames(20, 0.1f);
        Assert.False(go.IsDestroyed);
        Time.timeScale = 1f;
        _host.RunFrame(0.1f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_component_keeps_the_object()
    {
        var go = new GameObject("go");
        var r = go.AddComponent<Recorder>();
        r.label = "R";
        EngineObject.Destroy(r);
        // Until the frame ends the component can still be found on its object.
        Assert.Same(r, go.GetComponent<Recorder>());
        _host.RunFrame(0.001f);
        Assert.True(r.IsDestroyed);
        Assert.False(go.IsDestroyed);
        Assert.Null(go.GetComponent<Recorder>());
    }

    /// <summary>
    /// The step is 0.02 of scaled time and the remainder carries over between frames: four frames
    /// of 0.01 give 2 steps, two of 0.05 give 5, and 60 frames of 1/60 add up to one second, so 50.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.01f, 4, 2)]
    [InlineData(0.05f, 2, 5)]
    [InlineData(1f / 60f, 60, 50)]
    public void Physics_steps_every_fixed_interval_of_scaled_time(float dt, int frames, int expectedSteps)
    {
        var go = new GameObject("R");
        go.AddComponent<Recorder>();
        // A frame of zero length starts the object without advancing time, so the counted frames
        // begin with nothing accumulated.
        _host.RunFrame(0f);
        Recorder.Journal.Clear();
        _host.RunFrames(frames, dt);
        Assert.Equal(expectedSteps, Recorder.Journal.Count(e => e == "R.FixedUpdate"));
    }

    [Fact]
    public void No_physics_step_while_time_is_frozen()
    {
        var go = new GameObject("R");
        go.AddComponent<Recorder>();
        Time.timeScale = 0f;
        _host.RunFrames(10, 0.05f);
        Assert.DoesNotContain("R.FixedUpdate", Recorder.Journal);
        Assert.Equal(0f, Time.time);
        // Ten frames of 0.05 still add up in unscaled time; comparing to four decimals absorbs
        // float rounding.
        Assert.Equal(0.5f, Time.unscaledTime, 4);
    }

    [Fact]
    public void Delta_time_inside_fixed_update_is_the_fixed_step()
    {
        var probe = new GameObject("go").AddComponent<DeltaProbe>();
        _host.RunFrames(3, 0.05f);
        Assert.All(probe.FixedDeltas, d => Assert.Equal(0.02f, d));
        Assert.All(probe.FrameDeltas, d => Assert.Equal(0.05f, d));
    }

    /// <summary>
    /// Reads the same Time.deltaTime property from both callbacks; the engine has to change its
    /// value around the physics steps.
    /// </summary>
    private sealed class DeltaProbe : Component
    {
        public readonly List<float> FixedDeltas = [];
        public readonly List<float> FrameDeltas = [];

        protected override void FixedUpdate() => FixedDeltas.Add(Time.deltaTime);

        protected override void Update() => FrameDeltas.Add(Time.deltaTime);
    }

    /// <summary>On its first trigger contact, brings in the host's first particle effect (and so its system).</summary>
    private sealed class FirstEffect : Component
    {
        public Lumberlight.Engine.Particles.ParticleEffect? Effect;

        /// <summary>
        /// Creates the effect once, on first contact, while the physics step is still running its
        /// callbacks. Later contacts keep the existing one.
        /// </summary>
        protected override void OnTriggerStay(Lumberlight.Engine.Physics.Collider other) =>
            Effect ??= new GameObject("effect").AddComponent<Lumberlight.Engine.Particles.ParticleEffect>();
    }

    [Fact]
    public void A_system_first_used_inside_a_trigger_callback_joins_without_breaking_the_physics_step()
    {
        var zone = new GameObject("zone");
        zone.AddComponent<Lumberlight.Engine.Physics.SphereCollider>().isTrigger = true;
        var probe = zone.AddComponent<FirstEffect>();
        var body = new GameObject("body").AddComponent<Lumberlight.Engine.Physics.Rigidbody>();
        // Without gravity the body stays where it was created, overlapping the zone, so the
        // contact lasts.
        body.useGravity = false;
        body.gameObject.AddComponent<Lumberlight.Engine.Physics.SphereCollider>();
        _host.RunFrames(3, 0.02f);
        Assert.NotNull(probe.Effect);
        // A time above zero shows that the effect was also advanced after joining mid-step, not
        // merely created.
        Assert.True(probe.Effect.time > 0f);
    }
}
