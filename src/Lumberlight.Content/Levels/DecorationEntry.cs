namespace Lumberlight.Content.Levels;

/// <summary>Something that only dresses the level: a rock, a bush, a fallen log, mushrooms.</summary>
public sealed class DecorationEntry
{
    public required string kind { get; init; }

    /// <summary>x and z on the ground.</summary>
    public required float[] position { get; init; }

    public float scale { get; init; } = 1f;

    public float rotation { get; init; }
}
