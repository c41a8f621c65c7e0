namespace Lumberlight.Content.Levels;

/// <summary>
/// A patch of trees scattered by a seeded rule inside a rectangle, keeping clear of the player's start,
/// the bonfires and each other. The same file always gives the same forest.
/// </summary>
public sealed class ForestEntry
{
    /// <summary>minX, minZ, maxX, maxZ.</summary>
    public required float[] area { get; init; }

    public int count { get; init; } = 20;

    public int seed { get; init; } = 1;

    /// <summary>Least distance between two trees.</summary>
    public float spacing { get; init; } = 2.5f;

    /// <summary>Least distance from the player's start and from every bonfire.</summary>
    public float clearing { get; init; } = 4f;

    public string[] kinds { get; init; } = ["pine", "birch", "oak"];

    /// <summary>Smallest and largest size factor.</summary>
    public float[] scale { get; init; } = [0.85f, 1.25f];
}
