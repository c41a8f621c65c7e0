/*
 * Drives an Animator through a small state machine and checks its state, pose, triggers, events
 * and clock after simulated frames. The constructor wires Idle, Run, Chop and Dead together, and
 * MakePlayer builds an object tree whose names match those the clips move. A test then sets
 * parameters and steps _host, because a parameter change shows up in the state only once a frame
 * has run. xUnit makes a new instance per test, so the host and controller are fresh each time and
 * Dispose ends the host.
 */
using System.Numerics;
using Lumberlight.Engine.Animation;

namespace Lumberlight.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private static readonly int Run = Animator.StringToHash("Run");
    private static readonly int TreeCut = Animator.StringToHash("TreeCut");
    private static readonly int Death = Animator.StringToHash("Death");
    /// <summary>
    /// At this step Chop's 0.5 s takes 25 frames.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before a test makes
    /// its first GameObject.
    /// </summary>
    private readonly GameHost _host = new();
    private readonly AnimatorController _controller = new("Player");

    public AnimatorTests()
    {
        _controller.AddParameter("Run", AnimatorControllerParameterType.Bool);
        _controller.AddParameter("TreeCut", AnimatorControllerParameterType.Trigger);
        _controller.AddParameter("Death", AnimatorControllerParameterType.Trigger);
        var idle = _controller.AddState("Idle");
        // The offset ignores t, so Body is raised by the same 0.1 in whichever frame of Run it is
        // checked.
        var run = _controller.AddState("Run", new AnimationClip("run", 0.6f, (t, pose) => pose.Move("Body", new Vector3(0f, 0.1f, 0f)), isLooping: true));
        // The angle grows evenly to 90 degrees, so it can be worked out from the time: 0.4 of the
        // way through gives 36.
        var chop = _controller.AddState("Chop", new AnimationClip("chop", 0.5f, (t, pose) => pose.Rotate("Arm", new Vector3(90f * pose.normalizedTime, 0f, 0f))));
        var dead = _controller.AddState("Dead");
        idle.AddTransition(run).AddCondition(AnimatorConditionMode.If, 0f, "Run");
        run.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0f, "Run");
        idle.AddTransition(chop).AddCondition(AnimatorConditionMode.If, 0f, "TreeCut");
        run.AddTransition(chop).AddCondition(AnimatorConditionMode.If, 0f, "TreeCut");
        // No condition here: Chop goes back to Idle only when its clip has played once through,
        // 0.5 s at speed 1.
        chop.AddTransition(idle).WithExitTime(1f);
        // Dead has no transition out, and canTransitionToSelf = false keeps a second Death trigger
        // from restarting it or being used up there.
        _controller.AddAnyStateTransition(dead).AddCondition(AnimatorConditionMode.If, 0f, "Death").canTransitionToSelf = false;
    }

    public void Dispose() => _host.Dispose();

    private Animator MakePlayer()
    {
        var go = new GameObject("Player");
        // The clips find their targets by the names "Body" and "Arm"; renaming either object would
        // leave its clip with nothing to move.
        var body = new GameObject("Body", go.transform);
        // A rest position other than zero tells an offset from an absolute value: Run must give 1
        // + 0.1 = 1.1, not 0.1.
        body.transform.localPosition = new Vector3(0f, 1f, 0f);
        var arm = new GameObject("Arm", body.transform);
        arm.transform.localPosition = new Vector3(0.5f, 0f, 0f);
        var animator = go.AddComponent<Animator>();
        animator.controller = _controller;
        return animator;
    }

    private static string State(Animator a) => a.GetCurrentAnimatorStateInfo(0).name;

    [Fact]
    public void Names_hash_the_same_way_every_time_and_apart()
    {
        Assert.Equal(Animator.StringToHash("TreeDamage"), Animator.StringToHash("TreeDamage"));
        // "Run" and "run" are both in the list, so the hash must also tell upper from lower case.
        int[] hashes = [Run, TreeCut, Death, Animator.StringToHash("TreeDamage"), Animator.StringToHash("run")];
        Assert.Equal(hashes.Length, hashes.Distinct().Count());
    }

    [Fact]
    public void Bool_moves_between_idle_and_run()
    {
        var a = MakePlayer();
        // Idle was added first and is current before any frame has run.
        Assert.Equal("Idle", State(a));
        a.SetBool(Run, true);
        Assert.True(a.GetBool("Run"));
        _host.RunFrame(Dt);
        Assert.Equal("Run", State(a));
        Assert.Equal(new Vector3(0f, 1.1f, 0f), a.transform.GetChild(0).localPosition);
        _host.RunFrames(5, Dt);
        Assert.Equal("Run", State(a));

        a.SetBool(Run, false);
        _host.RunFrame(Dt);
        Assert.Equal("Idle", State(a));
        Assert.Equal(new Vector3(0f, 1f, 0f), a.transform.GetChild(0).localPosition); // back at rest
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_consumed()
    {
        var a = MakePlayer();
        a.SetTrigger(TreeCut);
        // A trigger is a flag, not a count: set twice before a frame, it is still cleared by the
        // one transition that uses it.
        a.SetTrigger(TreeCut);
        _host.RunFrame(Dt);
        Assert.Equal("Chop", State(a));
        Assert.False(a.IsTriggerSet(TreeCut));

        // The chop plays out by exit time and does not start again.
        _host.RunSeconds(0.5f, Dt);
        Assert.Equal("Idle", State(a));
        _host.RunFrames(30, Dt);
        Assert.Equal("Idle", State(a));

        // A trigger no transition of the current state tests waits until one does.
        a.SetTrigger(Death);
        _host.RunFrame(Dt);
        Assert.Equal("Dead", State(a));
        a.SetTrigger(TreeCut);
        a.SetTrigger(Death);
        // Dead has no transition that tests TreeCut, and the any-state one may not re-enter Dead,
        // so both triggers stay set through all ten frames.
        _host.RunFrames(10, Dt);
        Assert.Equal("Dead", State(a));
        Assert.True(a.IsTriggerSet(TreeCut));
        Assert.True(a.IsTriggerSet(Death)); // no restart of Dead: not consumed
        // Both triggers are still waiting, and Idle has its own way to Chop, yet the frame ends in
        // Dead by the any-state transition.
        a.Play("Idle");
        _host.RunFrame(Dt);
        Assert.Equal("Dead", State(a)); // the waiting Death trigger is used at once
    }

    [Fact]
    public void Pose_is_an_offset_from_the_rest_pose()
    {
        var a = MakePlayer();
        var arm = a.transform.GetChild(0).GetChild(0);
        // Set after the controller is assigned but before the first frame, and still counted as
        // part of the rest pose.
        arm.localRotation = Rotations.Euler(0f, 30f, 0f);
        a.SetTrigger(TreeCut);
        _host.RunFrame(Dt); // enters Chop at time 0
        _host.RunFrames(10, Dt); // 0.2 of 0.5 s: 36 degrees
        // The rest rotation stands on the left, so the clip's turn is made in the arm's own rested
        // frame; swapping the factors would give another rotation.
        var expected = Rotations.Euler(0f, 30f, 0f) * Rotations.Euler(36f, 0f, 0f);
        Assert.True(Rotations.Angle(expected, arm.localRotation) < 0.5f);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), arm.localPosition);

        // Only 0.3 s of Chop is left, so this runs past its exit, and Idle, which has no clip,
        // must show the rest pose again.
        _host.RunSeconds(0.5f, Dt);
        Assert.Equal("Idle", State(a));
        Assert.True(Rotations.Angle(Rotations.Euler(0f, 30f, 0f), arm.localRotation) < 0.01f);
    }

    [Fact]
    public void Missing_parameters_and_states_are_harmless()
    {
        using var log = new LogCapture();
        var a = MakePlayer();
        a.SetBool("Jump", true);
        a.SetTrigger(Animator.StringToHash("Jump"));
        a.SetFloat(Run, 3f); // Run is a bool
        // Had this set the bool, the player would move to Run and the Idle check below would fail.
        a.SetTrigger(Run);
        a.ResetTrigger("Nothing");
        a.SetInteger("Count", 2);
        Assert.False(a.GetBool("Jump"));
        Assert.False(a.GetBool(Run));
        Assert.Equal(0f, a.GetFloat(Run));

        // An Animator with no controller must also get through its setters and frames, and reports
        // a default state info.
        var bare = new GameObject("Bare").AddComponent<Animator>();
        bare.SetBool(Run, true);
        bare.SetTrigger(TreeCut);
        _host.RunFrames(3, Dt);
        Assert.Equal("Idle", State(a));
        Assert.Empty(log.Lines);
        Assert.Equal(default, bare.GetCurrentAnimatorStateInfo(0));
    }

    [Fact]
    public void Events_call_the_named_method_at_their_time()
    {
        var walk = new AnimationClip("walk", 1f, null, isLooping: true).AddEvent(0.26f, "PlaySfx").AddEvent(0.76f, "PlaySfx");
        var controller = new AnimatorController();
        controller.AddState("Walk", walk);
        var go = new GameObject("Player");
        var steps = go.AddComponent<StepCounter>();
        go.AddComponent<Animator>().controller = controller;

        // Called in the frame that passes the event's time, once per loop.
        _host.RunSeconds(2.1f, 0.05f);
        // With 0.05 s frames, 0.26 is passed in the frame that ends at 0.30 and 0.76 in the one at
        // 0.80; the next loop adds 1 s. Rounding hides the error of summed floats.
        Assert.Equal([0.3f, 0.8f, 1.3f, 1.8f], steps.Times.Select(t => MathF.Round(t, 2)));
    }

    // A 0.5 s loop in frames of 1/64 s: an event at the start sounds on entry and at each loop's start,
    // one at the very end only when a loop has been played through.
    [Theory]
    [InlineData(0f, new[] { 1f / 64f, 0.5f, 1f })]
    [InlineData(0.5f, new[] { 0.5f, 1f })]
    [InlineData(0.25f, new[] { 0.25f, 0.75f })]
    public void Looping_events_at_the_ends_of_the_clip_fire_once_per_pass(float eventTime, float[] expected)
    {
        var loop = new AnimationClip("loop", 0.5f, null, isLooping: true).AddEvent(eventTime, "PlaySfx");
        var controller = new AnimatorController();
        controller.AddState("Loop", loop);
        var go = new GameObject("Player");
        var steps = go.AddComponent<StepCounter>();
        go.AddComponent<Animator>().controller = controller;

        // 65 frames reach 1.015625 s, just past the second loop's end at frame 64. Multiples of
        // 1/64 are exact in a float, so the times can be compared without rounding.
        _host.RunFrames(65, 1f / 64f);

        Assert.Equal(expected, steps.Times);
    }

    [Fact]
    public void Events_with_no_receiver_warn_once()
    {
        using var log = new LogCapture();
        var clip = new AnimationClip("tick", 0.1f, null, isLooping: true).AddEvent(0f, "Missing");
        var controller = new AnimatorController();
        controller.AddState("Tick", clip);
        new GameObject("Tree").AddComponent<Animator>().controller = controller;
        // The 0.1 s loop passes its event many times in this second, yet only one warning may be
        // logged.
        _host.RunSeconds(1f, Dt);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Speed_and_time_scale_drive_the_clock()
    {
        var a = MakePlayer();
        a.Play("Chop");
        a.speed = 2f;
        // 0.1 s at speed 2 is 0.2 s of clip time, and 0.2 / 0.5 = 0.4. A time scale of 0 then
        // holds it there.
        _host.RunSeconds(0.1f, Dt);
        Assert.Equal(0.4f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Time.timeScale = 0f;
        _host.RunFrames(10, Dt);
        Assert.Equal(0.4f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }
}
