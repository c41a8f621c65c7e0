/*
 * Builds levels as JSON text with chosen numbers of trees, decorations, bonfires and fog cells,
 * and checks them against LevelLimits. BoundsLevel.Json writes the text and takes its positions
 * from Grid, which keeps things inside the ground and away from the player at the origin. The
 * tests read that text directly or start a whole game from it through a catalog and a host. Each
 * refusal case must break one limit and no other rule, because the test accepts a single error
 * only.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Lumberlight.Content.Levels;
using Lumberlight.Content.Startup;
using Lumberlight.Engine;

namespace Lumberlight.Content.Tests.Levels;

/// <summary>What one level may hold in all: a level at every limit is valid, one past any limit is refused by name.</summary>
public sealed class LevelBoundsTests
{
    [Fact]
    public void A_level_at_every_limit_at_once_is_valid()
    {
        // The fog has no named limit here: 32 by 32 cells at resolution 13 give 1024 * 13 * 13 =
        // 173056 vertices. One step more in either number is refused in the cases below.
        var json = BoundsLevel.Json(LevelLimits.MaxTrees, LevelLimits.MaxDecorations, LevelLimits.MaxBonfires, 32, 13, forestTrees: 0);

        var errors = LevelFileReader.Read("bounds.json", json, out var level);

        Assert.Empty(errors);
        Assert.NotNull(level);
    }

    [Fact]
    public void A_level_at_every_limit_starts_in_seconds_plays_and_quits_at_once()
    {
        var json = BoundsLevel.Json(LevelLimits.MaxTrees, LevelLimits.MaxDecorations, LevelLimits.MaxBonfires, 32, 13, forestTrees: 0);
        // The loader ignores the name it is given and returns the big level, so no file is needed.
        var catalog = LevelCatalog.FromList("[\"bounds.json\"]", _ => json);
        using var host = new GameHost();
        var clock = Stopwatch.StartNew();

        Assert.True(StartupScene.Build(catalog));
        host.RunFrames(120);
        // Covers building the scene as well as the 120 frames. The restart that follows sets the
        // clock to zero, so the quit is timed alone.
        var started = clock.Elapsed;
        clock.Restart();
        host.Quit();
        var quit = clock.Elapsed;

        // Generous for a busy machine: on an idle one the start takes about a second and the quit a tenth.
        Assert.True(started < TimeSpan.FromSeconds(20), $"start and 120 frames took {started.TotalSeconds:F1} s");
        Assert.True(quit < TimeSpan.FromSeconds(5), $"the quit took {quit.TotalSeconds:F1} s");
    }

    /// <summary>
    /// Forest trees count with listed ones: 600 + 401 = 1001. The fog cases part the two fog
    /// limits: 33 * 33 = 1089 cells at resolution 2 make only 4356 vertices, so the cell limit
    /// alone breaks, while 32 * 32 cells at resolution 14 make 1024 * 196 = 200704 vertices with
    /// the cell count still allowed.
    /// </summary>
    [Theory]
    [InlineData(1001, 0, 0, 10, 13, 0, "$.trees", "1001 trees in all")]
    [InlineData(600, 0, 0, 10, 13, 401, "$.trees", "1001 trees in all (the trees list and every forest's count)")]
    [InlineData(0, 1001, 0, 10, 13, 0, "$.decorations", "1001 decorations")]
    [InlineData(0, 0, 65, 10, 13, 0, "$.bonfires", "65 bonfires")]
    [InlineData(0, 0, 0, 33, 2, 0, "$.fog.cells", "1089 fog cells in all")]
    [InlineData(0, 0, 0, 32, 14, 0, "$.fog.cellResolution", "200704 fog vertices in all")]
    public void One_past_a_limit_is_refused_with_the_limit_named(int trees, int decorations, int bonfires, int fogCells, int fogResolution, int forestTrees, string path, string message)
    {
        // At least two bonfires are needed, one lit and one unlit. With fewer, the level would
        // also break the bonfire rule and the single-error check below would fail.
        var json = BoundsLevel.Json(trees, decorations, Math.Max(2, bonfires), fogCells, fogResolution, forestTrees);

        var errors = LevelFileReader.Read("big.json", json, out var level);

        Assert.Null(level);
        var error = Assert.Single(errors);
        Assert.Equal(path, error.Path);
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
        Assert.Contains("more than a level may hold: at most", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_text_larger_than_a_level_file_may_be_is_refused_before_it_is_parsed()
    {
        // The name alone fills the whole byte limit, and the JSON around it takes the text past
        // it. The text also lacks the required player, fire and bonfires, so a lone size error
        // shows that those rules were not reached.
        var json = "{ \"name\": \"" + new string('x', (int)LevelLimits.MaxFileBytes) + "\" }";

        var error = Assert.Single(LevelFileReader.Read("huge.json", json, out _));

        Assert.Contains("larger than a level may be", error.Message, StringComparison.Ordinal);
    }
}

/// <summary>Levels that hold many things, laid out on a grid clear of the player's start.</summary>
internal static class BoundsLevel
{
    private static readonly string[] TreeKinds = ["pine", "birch", "oak"];
    private static readonly string[] DecorationKinds = ["rock", "bush", "log", "mushrooms", "stump"];

    /// <summary>
    /// Writes the sections in a fixed order, each but the last ending in a comma, with fog last to
    /// close the object. The first bonfire is lit and counts towards the total; the others leave
    /// out "lit" and so are unlit. Numbers are written in the invariant culture because a decimal
    /// comma would split one coordinate into two array entries.
    /// </summary>
    public static string Json(int trees, int decorations, int bonfires, int fogCells, int fogResolution, int forestTrees)
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"{{ \"name\": \"Bounds\", \"ground\": {{ \"size\": [400, 400] }}, \"player\": {{ \"position\": [0, 0] }}, \"fire\": {{}},\n");
        s.Append("\"bonfires\": [ { \"position\": [0, 4], \"lit\": true }");
        // Each list uses its own offset within a grid cell (0.3, 0.5 and 0.1), which keeps things
        // of different lists from sharing the same spots in grids of equal size.
        foreach (var (x, z) in Grid(bonfires - 1, 0.3f))
        {
            s.Append(CultureInfo.InvariantCulture, $", {{ \"position\": [{x}, {z}] }}");
        }

        s.Append("],\n\"trees\": [");
        var i = 0;
        foreach (var (x, z) in Grid(trees, 0.5f))
        {
            // The separator goes before each entry but the first, as JSON written this way must
            // not end in a comma. The 3 must match the length of TreeKinds, as the 5 below must
            // match DecorationKinds.
            s.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : "")}{{ \"position\": [{x}, {z}], \"kind\": \"{TreeKinds[i % 3]}\" }}");
            i++;
        }

        s.Append("],\n\"decorations\": [");
        i = 0;
        foreach (var (x, z) in Grid(decorations, 0.1f))
        {
            s.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : "")}{{ \"kind\": \"{DecorationKinds[i % 5]}\", \"position\": [{x}, {z}] }}");
            i++;
        }

        s.Append("],\n");
        if (forestTrees > 0)
        {
            s.Append(CultureInfo.InvariantCulture, $"\"forests\": [ {{ \"area\": [-190, -190, 190, 190], \"count\": {forestTrees} }} ],\n");
        }

        s.Append(CultureInfo.InvariantCulture, $"\"fog\": {{ \"cells\": [{fogCells}, {fogCells}], \"cellResolution\": {fogResolution} }} }}");
        return s.ToString();
    }

    /// <summary>
    /// Spreads count points row by row over the smallest square grid that holds them. For 1001
    /// points the side is 32, as 31 * 31 = 961 is too few, and the step is 396 / 32 = 12.375; with
    /// offset 0.5 the first point is (-191.81, -191.81). A count of zero or less yields nothing.
    /// </summary>
    private static IEnumerable<(float X, float Z)> Grid(int count, float offset)
    {
        // Slightly less than half of the 400-unit ground, so points stay inside its edge at 200.
        const float half = 198f;
        var side = (int)Math.Ceiling(Math.Sqrt(Math.Max(count, 1)));
        var step = 2 * half / side;
        for (var i = 0; i < count; i++)
        {
            var x = MathF.Round(-half + ((i % side) + offset) * step, 2);
            var z = MathF.Round(-half + ((i / side) + offset) * step, 2);
            // Points near the origin would stand on the player's start, so they move 8 along x and
            // end between 2 and 14. A single point with offset 0.5 falls on (0, 0) and becomes (8,
            // 0).
            if (MathF.Abs(x) < 6 && MathF.Abs(z) < 6)
            {
                x += 8;
            }

            yield return (x, z);
        }
    }
}
