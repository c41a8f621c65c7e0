namespace Lumberlight.Content.Levels;

/// <summary>Tuning of the torches the player plants; the curves map the fire's health fraction (0 to 1).</summary>
public sealed class TorchSection
{
    /// <summary>Fire health fraction → a torch's light radius in the fog.</summary>
    public CurveSection lightRadius { get; init; } = CurveSection.Polyline((0f, 3f), (0.5f, 6f), (1f, 8f));

    /// <summary>Fire health fraction → the strength of its light (0.01 to 1).</summary>
    public CurveSection revealForce { get; init; } = CurveSection.Polyline((0f, 0.6f), (1f, 1f));

    public FlameSection flame { get; init; } = new()
    {
        mainFire = CurveSection.Polyline((0f, 0.16f), (1f, 0.42f)),
        glow = CurveSection.Polyline((0f, 0.7f), (1f, 1.8f)),
        embers = CurveSection.Polyline((0f, 0.04f), (1f, 0.08f)),
    };
}
