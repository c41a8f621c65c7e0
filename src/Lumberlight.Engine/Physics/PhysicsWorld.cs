using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lumberlight.Engine.Physics;

/// <summary>
/// The host's physics simulation. Each fixed step it takes the placements that game code changed into the
/// simulation, steps it, writes the bodies' placements back into their objects and then calls the trigger
/// callbacks. Colliders and rigidbodies join and leave it by themselves when enabled and disabled; bodies
/// are only added or removed between steps (see PhysicsWorld.Membership.cs).
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _ownBodies = [];
    private readonly List<Collider> _changedColliders = [];
    private readonly List<Rigidbody> _changedBodies = [];
    private readonly List<JBody> _removals = [];
    private readonly List<Collider> _scratch = [];
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners = new(ReferenceEqualityComparer.Instance);
    private World _world = null!;
    private int _steps;
    private bool _shutDown;

    /// <summary>
    /// Step the simulation on the library's worker threads while at least <see cref="parallelFromActiveBodies"/>
    /// bodies are awake (with hundreds awake that is faster, even after an idle frame gap).
    /// </summary>
    public bool multiThreaded { get; set; } = true;

    /// <summary>
    /// Awake bodies from which a step is worth the library's worker threads. A forest at rest has a handful
    /// awake (the player, a flying piece of wood): stepping those on one thread took about a fifteenth of the
    /// time it took to wake the workers for them.
    /// </summary>
    public int parallelFromActiveBodies { get; set; } = 64;

    /// <summary>Whether the last step ran on the library's worker threads.</summary>
    internal bool LastStepParallel { get; private set; }

    /// <summary>Sub-steps of each fixed step; more make stacks and fast bodies steadier.</summary>
    public int substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    public Vector3 gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Whether resting bodies may fall asleep (they wake when moved, pushed or given a velocity).</summary>
    public bool allowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    public int bodyCount => _world.RigidBodies.Count;

    public override int Order => -100;

    internal static TimeSpan NeverSleep { get; } = TimeSpan.FromDays(36500);

    internal static TimeSpan SleepDelay { get; } = TimeSpan.FromSeconds(1);

    internal World Simulation => _world;

    internal TriggerTracker Triggers { get; } = new();

    internal OverlapQuery Queries { get; private set; } = null!;

    internal float StepLength { get; private set; } = 0.02f;

    /// <summary>The physics world of the running host, created on first use; null when no host runs.</summary>
    public static PhysicsWorld? Current => GameHost.Current?.GetSystem<PhysicsWorld>();

    /// <summary>Brings every change since the last step into the simulation (also done before every query).</summary>
    public void SyncTransforms()
    {
        if (_shutDown)
        {
            return;
        }

        ApplyMembershipChanges();
        PushMovedTransforms();
    }

    protected internal override void Initialize()
    {
        _world = new World();
        Queries = new OverlapQuery(this);
        var filter = new ContactFilter(this, _world.NarrowPhaseFilter);
        _world.NarrowPhaseFilter = filter;
        _world.BroadPhaseFilter = filter;
        _world.SubstepCount = 2;

        // Contacts in a repeatable order: the library's quicker default gives another game for the same seed
        // from one run to the next, on one thread as well as on many, once bodies pile up (wood thrown beside
        // the player). Recordings, the built-in player and the tests rely on one seed giving one game.
        _world.SolveMode = SolveMode.Deterministic;
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        StepLength = Host.Clock.fixedDeltaTime;
    }

    protected internal override void FixedStep(float deltaTime)
    {
        if (_shutDown)
        {
            return;
        }

        if (deltaTime != StepLength)
        {
            StepLength = deltaTime;
            foreach (var rb in _bodies)
            {
                rb.ApplySettings();
            }
        }

        SyncTransforms();
        foreach (var rb in _bodies)
        {
            if (rb.HasPendingForces)
            {
                rb.ApplyPendingForces(deltaTime);
            }
        }

        LastStepParallel = multiThreaded && _world.RigidBodies.ActiveCount >= parallelFromActiveBodies;
        _world.Step(deltaTime, LastStepParallel);
        foreach (var rb in _bodies)
        {
            if (rb.isKinematic && rb.Shapes.Count > 0)
            {
                Queries.RecordStaticTriggers(rb, Triggers);
            }
        }

        PullBodies();
        Triggers.Dispatch();
        Triggers.KeepTouchingBodiesAwake(_bodies, ++_steps);
    }

    protected internal override void EndOfFrame()
    {
        if (!_shutDown)
        {
            ApplyMembershipChanges();
        }
    }

    protected internal override void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }

        _shutDown = true;
        Triggers.Clear();
        _world.Dispose();
    }

    private static void Place(JBody body, Collider c)
    {
        var t = c.transform;
        var rot = t.rotation;
        body.Position = (t.position + Vector3.Transform(c.center * t.lossyScale, rot)).ToJ();
        body.Orientation = Quaternion.Normalize(rot * c.AxisRotation).ToJ();
    }

    private void PushMovedTransforms()
    {
        foreach (var rb in _bodies)
        {
            var t = rb.transform;
            if (t.Version != rb.PushedVersion && rb.Body is { } body)
            {
                body.Position = t.position.ToJ();
                body.Orientation = t.rotation.ToJ();
                rb.PushedVersion = t.Version;
                body.SetActivationState(true);
            }
        }

        foreach (var c in _ownBodies)
        {
            var t = c.transform;
            if (t.Version != c.PushedVersion && c.OwnBody is { } body)
            {
                Place(body, c);
                c.PushedVersion = t.Version;
            }
        }
    }

    private void PullBodies()
    {
        foreach (var rb in _bodies)
        {
            if (rb.Body is { IsActive: true } body)
            {
                rb.transform.SetPositionAndRotation(body.Position.ToNumerics(), body.Orientation.ToNumerics());
                rb.PushedVersion = rb.transform.Version;
            }
        }
    }
}
