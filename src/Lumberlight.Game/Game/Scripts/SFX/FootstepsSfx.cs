using Lumberlight.Engine;

namespace Game.Scripts.SFX;

/// <summary>The footstep sound, called by the run animation each time a foot lands.</summary>
public sealed class FootstepsSfx : Component
{
    private const string StepPath = "event:/Step";
    private const float PitchRange = 0.2f;

    public void PlaySfx() => SfxController.PlaySfx(StepPath, PitchRange);
}
