namespace Lumberlight.Content.Levels;

/// <summary>How a piece of wood flies from where it lies into the player's pack.</summary>
public sealed class PickupSection
{
    /// <summary>Seconds one flight takes.</summary>
    public float flightTime { get; init; } = 0.6f;

    /// <summary>How far above the middle of its path the arc rises.</summary>
    public float height { get; init; } = 1.5f;
}
