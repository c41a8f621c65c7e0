namespace Lumberlight.Content.Levels;

/// <summary>Tuning shared by every tree of the level.</summary>
public sealed class TreeSection
{
    public HealthSection health { get; init; } = new() { max = 30f };

    /// <summary>Pieces of wood a felled tree throws out.</summary>
    public int woodCount { get; init; } = 3;

    public int shootOutForce { get; init; } = 120;
}
