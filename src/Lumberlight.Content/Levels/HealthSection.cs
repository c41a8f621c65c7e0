namespace Lumberlight.Content.Levels;

/// <summary>A health's maximum and, optionally, the value it starts at (full health when left out).</summary>
public sealed class HealthSection
{
    public float max { get; init; } = 100f;

    public float? current { get; init; }

    public float Start => current ?? max;
}
