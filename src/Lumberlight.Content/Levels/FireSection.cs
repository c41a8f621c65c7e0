namespace Lumberlight.Content.Levels;

/// <summary>The level's fire network as a whole.</summary>
public sealed class FireSection
{
    public HealthSection health { get; init; } = new() { max = 100f, current = 50f };
}
