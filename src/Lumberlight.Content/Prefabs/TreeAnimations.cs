using Lumberlight.Engine.Animation;

namespace Lumberlight.Content.Prefabs;

/// <summary>A tree stands still until "TreeDamage", then shakes once; every further hit starts the shake again.</summary>
internal static class TreeAnimations
{
    private const float ShakeLength = 0.4f;

    public static AnimatorController Build()
    {
        var controller = new AnimatorController("Tree");
        controller.AddParameter("TreeDamage", AnimatorControllerParameterType.Trigger);
        var still = controller.AddState("Still");
        var shake = controller.AddState("Shake", new AnimationClip("Shake", ShakeLength, Shake));
        controller.defaultState = still;
        controller.AddAnyStateTransition(shake).AddCondition(AnimatorConditionMode.If, 0f, "TreeDamage");
        shake.AddTransition(still).WithExitTime(1f);
        return controller;
    }

    // A quick sway of the whole model about its root that dies away.
    private static void Shake(float time, PoseWriter pose)
    {
        var t = time / ShakeLength;
        var fade = 1f - t;
        pose.Rotate("Model", new System.Numerics.Vector3(7f * fade * MathF.Sin(t * MathF.Tau * 2.5f), 0f, 4f * fade * MathF.Sin(t * MathF.Tau * 3.5f)));
    }
}
