/*
 * Checks the axe, the starting items, pickup flight and pool sizes against fixed ranges, adding
 * what fails to the validator's shared error list. Check calls Gear last among the section rules,
 * before it decides whether to test the player's start.
 */
using Lumberlight.Engine.Physics;

namespace Lumberlight.Content.Levels;

/// <summary>The rules for the axe, the starting items, the flight of pickups and the pool's counts.</summary>
internal sealed partial class LevelValidator
{
    private void Gear(LevelFile level)
    {
        var axe = level.player.axe;
        Range(axe.damage, "$.player.axe.damage", 0, 1_000_000);
        Range(axe.delay, "$.player.axe.delay", 0f, 10f);
        Range(axe.cooldown, "$.player.axe.cooldown", 0.05f, 60f);
        for (var i = 0; i < axe.mask.Length; i++)
        {
            // A null entry is reported by Present and goes no further; a negative index means the
            // name is no known layer.
            if (Present(axe.mask[i], $"$.player.axe.mask[{i}]") is { } layer && Layers.IndexOf(layer) < 0)
            {
                Add($"$.player.axe.mask[{i}]", "'" + layer + "' is not a layer");
            }
        }

        // Ordinal comparison is case-sensitive, so "Torch" and "torch" count as two items.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < level.player.items.Length; i++)
        {
            var at = $"$.player.items[{i}]";
            if (Present(level.player.items[i], at) is not { } entry)
            {
                continue;
            }

            // Blank names are caught before they reach the set, so two blanks give two naming
            // errors and no duplicate error.
            if (string.IsNullOrWhiteSpace(entry.item))
            {
                Add(at + ".item", "must name an item");
            }
            else if (!names.Add(entry.item))
            {
                Add(at + ".item", "'" + entry.item + "' is listed twice (only the first would count)");
            }

            Range(entry.count, at + ".count", 0, 100_000);
        }

        Range(level.pickup.flightTime, "$.pickup.flightTime", 0.05f, 30f);
        Range(level.pickup.height, "$.pickup.height", 0f, 50f);
        Range(level.pool.wood, "$.pool.wood", 1, 1000);
        Range(level.pool.treeDestroy, "$.pool.treeDestroy", 1, 100);
    }
}
