using System.Globalization;

namespace Lumberlight.Content.Levels;

/// <summary>
/// How much one level may hold, in all: beyond these a level no longer plays at the frame budget, or takes
/// long to build and to tear down (the figures are in <see cref="LevelLimits"/>). Each limit broken is one error
/// that names the limit.
/// </summary>
internal static class LevelBounds
{
    public static IEnumerable<LevelError> Check(string file, LevelFile level)
    {
        long trees = level.trees.Length;
        foreach (var forest in level.forests)
        {
            trees += forest is null ? 0 : Math.Max(0, forest.count);
        }

        if (trees > LevelLimits.MaxTrees)
        {
            yield return Over(file, "$.trees", trees, LevelLimits.MaxTrees, "trees in all (the trees list and every forest's count)");
        }

        if (level.decorations.Length > LevelLimits.MaxDecorations)
        {
            yield return Over(file, "$.decorations", level.decorations.Length, LevelLimits.MaxDecorations, "decorations");
        }

        if (level.bonfires.Length > LevelLimits.MaxBonfires)
        {
            yield return Over(file, "$.bonfires", level.bonfires.Length, LevelLimits.MaxBonfires, "bonfires");
        }

        if (level.fog.cells is [var x, var z] && x > 0 && z > 0)
        {
            long cells = (long)x * z;
            var side = Math.Max(0, level.fog.cellResolution);
            if (cells > LevelLimits.MaxFogCells)
            {
                yield return Over(file, "$.fog.cells", cells, LevelLimits.MaxFogCells, "fog cells in all (cells along x times cells along z)");
            }
            else if (cells * side * side > LevelLimits.MaxFogVertices)
            {
                yield return Over(file, "$.fog.cellResolution", cells * side * side, LevelLimits.MaxFogVertices, "fog vertices in all (cells times cellResolution squared)");
            }
        }
    }

    private static LevelError Over(string file, string path, long count, long limit, string what) =>
        new(file, path, null, string.Create(CultureInfo.InvariantCulture, $"{count} {what} is more than a level may hold: at most {limit}"));
}
