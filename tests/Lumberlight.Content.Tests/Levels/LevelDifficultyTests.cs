using System.Globalization;
using System.Text;
using Lumberlight.Content.Levels;

namespace Lumberlight.Content.Tests.Levels;

/// <summary>
/// The shipped levels get harder in play order, measure by measure: no level is easier than the one before
/// in any of them, and the last is harder than the first in every one.
/// </summary>
public sealed class LevelDifficultyTests
{
    // Each measure, and whether a harder level has more (+1) or less (-1) of it.
    private static readonly (string Name, int Harder, Func<LevelFile, float> Of)[] Measures =
    [
        ("unlit bonfires", +1, l => l.bonfires.Count(b => !b.lit)),
        ("longest chain", +1, l => TorchPlan.For(l).Chains.Max(c => c.Torches.Count)),
        ("trees per 1000 u²", -1, l => LevelLayout.Trees(l).Count * 1000f / (l.ground.size[0] * l.ground.size[1])),
        ("wood per 1000 u²", -1, l => LevelLayout.Trees(l).Count * l.tree.woodCount * 1000f / (l.ground.size[0] * l.ground.size[1])),
        ("fire drain /s", +1, l => l.fire.damagePerSecond),
        ("fog damage /s", +1, l => l.player.damagePerSecond),
        ("spare torches", -1, l => (LevelLayout.TorchesGiven(l) ?? 0) - TorchPlan.For(l).TorchesNeeded),
    ];

    [Fact]
    public void Every_level_is_at_least_as_hard_as_the_one_before_and_the_last_harder_than_the_first()
    {
        var levels = LevelCatalog.Shipped().Levels;
        var table = new StringBuilder();
        var faults = new List<string>();
        foreach (var (name, harder, of) in Measures)
        {
            var values = levels.Select(l => of(l.Level)).ToArray();
            table.Append(CultureInfo.InvariantCulture, $"{name,-20}").AppendJoin(' ', values.Select(v => v.ToString("0.##", CultureInfo.InvariantCulture).PadLeft(6))).AppendLine();
            for (var i = 1; i < values.Length; i++)
            {
                if ((values[i] - values[i - 1]) * harder < 0f)
                {
                    faults.Add($"{levels[i].File} is easier than {levels[i - 1].File} in {name}");
                }
            }

            if ((values[^1] - values[0]) * harder <= 0f)
            {
                faults.Add($"the last level is no harder than the first in {name}");
            }
        }

        Assert.True(faults.Count == 0, string.Join('\n', faults) + "\n" + table);
    }
}
