namespace Lumberlight.Content.Levels;

/// <summary>Tuning of the torches the player plants; the curves map the fire's health fraction (0 to 1).</summary>
public sealed class TorchSection
{
    /// <summary>Fire health fraction → a torch's light radius in the fog.</summary>
    public CurveSection lightRadius { get; init; } = CurveSection.Polyline((0f, 2.5f), (0.5f, 5.5f), (1f, 7f));

    /// <summary>Fire health fraction → the strength of its light (0.01 to 1).</summary>
    public CurveSection revealForce { get; init; } = CurveSection.Polyline((0f, 0.6f), (1f, 1f));

    public FlameSection flame { get; init; } = new()
    {
        mainFire = CurveSection.Polyline((0f, 0.12f), (1f, 0.3f)),
        glow = CurveSection.Polyline((0f, 0.5f), (1f, 1.1f)),
        embers = CurveSection.Polyline((0f, 0.03f), (1f, 0.07f)),
    };
}
