namespace Lumberlight.Content.Levels;

/// <summary>
/// How much a level may hold, so that any level that passes validation plays at the frame budget, starts in a
/// few seconds and quits at once. A level at every limit at once was measured against the shipped levels.
/// </summary>
public static class LevelLimits
{
    /// <summary>The largest level file read.</summary>
    public const long MaxFileBytes = 4 << 20;

    /// <summary>Trees in the trees list and all forests together.</summary>
    public const int MaxTrees = 1000;

    public const int MaxDecorations = 1000;

    public const int MaxBonfires = 64;

    /// <summary>Fog cells along x times along z.</summary>
    public const int MaxFogCells = 1024;

    /// <summary>Fog cells times the vertices of one cell (cellResolution squared).</summary>
    public const int MaxFogVertices = 1024 * 13 * 13;
}
