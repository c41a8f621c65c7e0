namespace Lumberlight.Content.Levels;

/// <summary>Tuning shared by every bonfire of the level; the curves map the fire's health fraction (0 to 1).</summary>
public sealed class BonfireSection
{
    /// <summary>Seconds between two pieces of wood a lit bonfire takes from the player.</summary>
    public float woodTimeRequest { get; init; } = 0.25f;

    /// <summary>Fire health fraction → the bonfire's light radius in the fog.</summary>
    public CurveSection lightRadius { get; init; } = CurveSection.Polyline((0f, 3f), (0.5f, 8f), (1f, 12f));

    /// <summary>Fire health fraction → the strength of its light (0.01 to 1).</summary>
    public CurveSection revealForce { get; init; } = CurveSection.Polyline((0f, 0.6f), (1f, 1f));

    public FlameSection flame { get; init; } = new();
}
