/*
 * Builds the animator controller for the player figure, with poses computed by code instead of
 * read from keyframes. Build wires four states to the parameters Run, TreeCut and Death; each clip
 * is given a method that takes the clip time and writes rotations, moves or scales to a
 * PoseWriter. Parts are addressed by name, so the strings here must match those PlayerModel gives
 * its objects.
 */
using System.Numerics;
using Lumberlight.Engine.Animation;

namespace Lumberlight.Content.Prefabs;

/// <summary>
/// The woodcutter's clips and their state machine: idle and run on the "Run" flag, a chop on "TreeCut",
/// a fall on "Death". The run clip calls the footstep sound each time a foot lands.
/// </summary>
internal static class PlayerAnimations
{
    public const string FootstepEvent = "PlaySfx";

    public static AnimatorController Build()
    {
        var controller = new AnimatorController("Woodcutter");
        controller.AddParameter("Run", AnimatorControllerParameterType.Bool);
        controller.AddParameter("TreeCut", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Death", AnimatorControllerParameterType.Trigger);

        var idle = controller.AddState("Idle", new AnimationClip("Idle", 2.4f, Idle, isLooping: true));
        var run = controller.AddState("Run", RunClip());
        var chop = controller.AddState("Chop", new AnimationClip("Chop", 0.45f, Chop));
        var death = controller.AddState("Death", new AnimationClip("Death", 1.0f, Death));
        controller.defaultState = idle;

        // Run is a flag, so idle and run follow it both ways.
        idle.AddTransition(run).AddCondition(AnimatorConditionMode.If, 0f, "Run");
        run.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0f, "Run");
        idle.AddTransition(chop).AddCondition(AnimatorConditionMode.If, 0f, "TreeCut");
        run.AddTransition(chop).AddCondition(AnimatorConditionMode.If, 0f, "TreeCut");
        // Exit time 1 lets the whole 0.45 s swing play before idle; if Run is still set, idle then
        // passes on to run.
        chop.AddTransition(idle).WithExitTime(1f);
        // Reachable from any state, and no transition leads out of it. Barring a transition to
        // itself keeps the fall from starting over.
        controller.AddAnyStateTransition(death).AddCondition(AnimatorConditionMode.If, 0f, "Death").canTransitionToSelf = false;
        return controller;
    }

    private static AnimationClip RunClip()
    {
        var clip = new AnimationClip("Run", 0.6f, Run, isLooping: true);
        // At 0.15 s and 0.45 s the phase is a quarter and three quarters of a cycle: the legs are
        // at full swing and the bob in Run is at zero.
        clip.AddEvent(0.15f, FootstepEvent);
        clip.AddEvent(0.45f, FootstepEvent);
        return clip;
    }

    private static void Idle(float time, PoseWriter pose)
    {
        // Dividing by the clip length gives one whole sine cycle, so the loop closes without a
        // jump.
        var breath = MathF.Sin(time / 2.4f * MathF.Tau);
        pose.Scale("Torso", new Vector3(1f, 1f + (0.015f * breath), 1f));
        pose.Rotate("ArmL", new Vector3(2f * breath, 0f, 0f));
        pose.Rotate("ArmR", new Vector3(-2f * breath, 0f, 0f));
    }

    private static void Run(float time, PoseWriter pose)
    {
        var phase = time / 0.6f * MathF.Tau;
        var swing = MathF.Sin(phase);
        pose.Rotate("LegL", new Vector3(38f * swing, 0f, 0f));
        pose.Rotate("LegR", new Vector3(-38f * swing, 0f, 0f));
        pose.Rotate("ArmL", new Vector3(-32f * swing, 0f, 0f));
        pose.Rotate("ArmR", new Vector3(32f * swing, 0f, 0f));
        pose.Rotate("Torso", new Vector3(8f, 4f * swing, 0f));
        // The absolute cosine lifts the body twice per cycle, once for each step.
        pose.Move("Model", new Vector3(0f, 0.07f * MathF.Abs(MathF.Cos(phase)), 0f));
    }

    private static void Chop(float time, PoseWriter pose)
    {
        // Wind up over the first half, strike fast, settle.
        var t = time / 0.45f;
        // The arm goes from 0 to -150 degrees at t = 0.5, to 45 at t = 0.7 (-150 + 195), then back
        // to 0 at t = 1. Smooth's clamp holds the last term at zero until t passes 0.7.
        var angle = t < 0.5f ? -150f * Smooth(t / 0.5f) : -150f + (195f * Smooth((t - 0.5f) / 0.2f)) - (45f * Smooth((t - 0.7f) / 0.3f));
        pose.Rotate("ArmR", new Vector3(angle, 0f, 0f));
        pose.Rotate("ArmL", new Vector3(angle * 0.6f, 0f, 0f));
        pose.Rotate("Torso", new Vector3(t < 0.5f ? -6f * Smooth(t / 0.5f) : 10f * Smooth((t - 0.5f) / 0.2f), 0f, 0f));
    }

    private static void Death(float time, PoseWriter pose)
    {
        // The fall is complete at 0.7 s; the clamp holds the pose for the rest of the 1 s clip.
        var fall = Smooth(time / 0.7f);
        pose.Rotate("Model", new Vector3(84f * fall, 0f, 0f));
        pose.Move("Model", new Vector3(0f, 0.12f * fall, 0f));
        pose.Rotate("ArmL", new Vector3(-70f * fall, 0f, -20f * fall));
        pose.Rotate("ArmR", new Vector3(-70f * fall, 0f, 20f * fall));
    }

    private static float Smooth(float x)
    {
        // Eases in and out with zero slope at both ends: 0.25 gives about 0.156, 0.5 gives 0.5.
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - (2f * x));
    }
}
