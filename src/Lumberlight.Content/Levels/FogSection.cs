namespace Lumberlight.Content.Levels;

/// <summary>The fog grid laid over the level.</summary>
public sealed class FogSection
{
    /// <summary>Cells along x and along z (each cell is 6 units square, the grid centred on the level).</summary>
    public int[] cells { get; init; } = [10, 10];

    /// <summary>Vertices along one side of a cell.</summary>
    public int cellResolution { get; init; } = 13;

    /// <summary>
    /// The fog's colour, "#rrggbb" or "#rrggbbaa". The cells' vertex colours and their material's tint both
    /// carry it, so on screen the fog shows darker than the colour written here (its square).
    /// </summary>
    public string color { get; init; } = "#2a3348f0";
}
