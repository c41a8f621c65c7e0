namespace Lumberlight.Content.Levels;

/// <summary>The fog grid laid over the level.</summary>
public sealed class FogSection
{
    /// <summary>Cells along x and along z.</summary>
    public int[] cells { get; init; } = [10, 10];

    /// <summary>Vertices along one side of a cell.</summary>
    public int cellResolution { get; init; } = 13;
}
