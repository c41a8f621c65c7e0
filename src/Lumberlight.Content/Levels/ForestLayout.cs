/*
 * Works out tree positions as plain data, without creating any objects. Place copies the
 * hand-placed trees unchecked, then runs Scatter for each forest in file order on the same list.
 * Scatter draws random points and keeps those IsClear accepts, so each forest also avoids the
 * trees placed before it.
 */
using Lumberlight.Content.Prefabs;
using Lumberlight.Engine;

namespace Lumberlight.Content.Levels;

/// <summary>Where a level's trees stand: the ones placed by hand, then each forest patch scattered by its seed.</summary>
internal static class ForestLayout
{
    public readonly record struct Spot(string Kind, float X, float Z, float Scale, float Rotation);

    public static List<Spot> Place(LevelFile file)
    {
        var spots = new List<Spot>();
        foreach (var t in file.trees)
        {
            spots.Add(new Spot(t.kind, t.position[0], t.position[1], t.scale, t.rotation));
        }

        foreach (var forest in file.forests)
        {
            Scatter(file, forest, spots);
        }

        return spots;
    }

    private static void Scatter(LevelFile file, ForestEntry forest, List<Spot> spots)
    {
        // However small the clearing, no trunk may stand on the player's start or in a bonfire.
        var trunk = 0f;
        foreach (var kind in forest.kinds)
        {
            // Uses the widest trunk at the largest scale, since a point is tested before its
            // tree's kind and scale are drawn.
            trunk = MathF.Max(trunk, Footprints.Trunk(kind) * forest.scale[1]);
        }

        var fromStart = MathF.Max(forest.clearing, trunk + Footprints.Player);
        var fromBonfire = MathF.Max(forest.clearing, trunk + Footprints.Bonfire);
        // The order of draws decides the layout: adding, removing or swapping one below changes
        // the forest a seed gives.
        var random = new RandomSource(forest.seed);
        var placed = 0;
        // Caps the tries at 40 per wanted tree, 800 for 20 trees, so a crowded area ends with
        // fewer trees instead of looping forever.
        var attempts = forest.count * 40;
        for (var i = 0; i < attempts && placed < forest.count; i++)
        {
            var x = random.Range(forest.area[0], forest.area[2]);
            var z = random.Range(forest.area[1], forest.area[3]);
            if (!IsClear(file, forest, spots, x, z, fromStart, fromBonfire))
            {
                continue;
            }

            var kind = forest.kinds[random.Range(0, forest.kinds.Length)];
            var scale = random.Range(forest.scale[0], forest.scale[1]);
            spots.Add(new Spot(kind, x, z, scale, random.Range(0f, 360f)));
            placed++;
        }
    }

    private static bool IsClear(LevelFile file, ForestEntry forest, List<Spot> spots, float x, float z, float fromStart, float fromBonfire)
    {
        if (Near(file.player.position, x, z, fromStart))
        {
            return false;
        }

        foreach (var b in file.bonfires)
        {
            if (Near(b.position, x, z, fromBonfire))
            {
                return false;
            }
        }

        foreach (var d in file.decorations)
        {
            // Decorations keep a fixed 1.5 units clear, whatever their scale or the forest's
            // clearing.
            if (Near(d.position, x, z, 1.5f))
            {
                return false;
            }
        }

        foreach (var s in spots)
        {
            var dx = s.X - x;
            var dz = s.Z - z;
            // Measured between centres with this forest's spacing only, even against hand-placed
            // trees and those of earlier forests.
            if ((dx * dx) + (dz * dz) < forest.spacing * forest.spacing)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Compares squares, which needs no root, and a point exactly at the distance is not near: for
    /// distance 4, offsets (3, 2) give 13 &lt; 16 and are near, while (4, 0) gives 16 and is not.
    /// </summary>
    private static bool Near(float[] xz, float x, float z, float distance)
    {
        var dx = xz[0] - x;
        var dz = xz[1] - z;
        return (dx * dx) + (dz * dz) < distance * distance;
    }
}
