namespace Lumberlight.Content.Levels;

/// <summary>One tree placed by hand.</summary>
public sealed class TreeEntry
{
    /// <summary>x and z on the ground.</summary>
    public required float[] position { get; init; }

    public string kind { get; init; } = "pine";

    public float scale { get; init; } = 1f;

    /// <summary>Turn about the vertical axis in degrees.</summary>
    public float rotation { get; init; }
}
