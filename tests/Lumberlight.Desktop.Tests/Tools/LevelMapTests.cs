/*
 * Runs the executable's level map option on a built-in level, a hand-written file and a level
 * number that does not exist, and checks exit code, output and picture. The torch warning is
 * tested directly through TorchCheck.Warning, without a process.
 */
using Lumberlight.Desktop.Shell;
using Lumberlight.Desktop.Tests.Shell;
using Lumberlight.Desktop.Tools;

namespace Lumberlight.Desktop.Tests.Tools;

/// <summary>--level-map draws a level's plan without a window; --validate-levels warns about too few torches.</summary>
public sealed class LevelMapTests : IDisposable
{
    /// <summary>
    /// Handed to each run so that drawing a map cannot come to depend on an X display.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-map-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_shipped_level_and_a_designers_file_are_drawn_and_a_missing_level_is_an_error()
    {
        // The "maps" folder does not exist yet, so the run has to create it.
        var map = Path.Combine(_folder, "maps", "first.png");
        var shipped = ExecutableRunner.Run(["--level-map", map, "--level", "0"], NoDisplay);
        Assert.True(shipped.ExitCode == 0, shipped.StandardError);
        Assert.Matches("Level map of \"First Light\" saved to .*needs \\d+ torches", shipped.StandardOutput);
        Assert.True(new FileInfo(map).Length > 1000);

        var file = Path.Combine(_folder, "mine.json");
        // One lit and one unlit bonfire 12 units apart: enough distance that the plan needs 2
        // torches.
        File.WriteAllText(file, """{ "ground": { "size": [30, 20] }, "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 2], "lit": true }, { "position": [12, 2], "lit": false } ] }""");
        // The 30 by 20 ground must come out as 528 by 432 pixels: 480 + 48 wide and 320 + 48 + 64
        // high.
        var designer = ExecutableRunner.Run(["--level-map", Path.Combine(_folder, "mine.png"), "--level-file", file], NoDisplay);
        Assert.True(designer.ExitCode == 0, designer.StandardError);
        Assert.Contains("needs 2 torches", designer.StandardOutput, StringComparison.Ordinal);

        // 16 pixels a unit, a margin of 24 around and a 64-pixel footer for the summary.
        Assert.Null(PngCheck.Check(Path.Combine(_folder, "mine.png"), (30 * 16) + 48, (20 * 16) + 48 + 64));

        // An unknown level has to end with exit code 1 and a message on standard error.
        var missing = ExecutableRunner.Run(["--level-map", map, "--level", "99"], NoDisplay);
        Assert.Equal(1, missing.ExitCode);
        Assert.Contains("there is no level 99", missing.StandardError, StringComparison.Ordinal);
    }

    /// <summary>
    /// The warning needs a known number that is smaller than the need: 5 for 7 warns, while 7 for 7
    /// is enough.
    /// </summary>
    [Theory]
    [InlineData(7, 5, true)]
    [InlineData(7, 7, false)]
    [InlineData(7, null, false)] // a level file that does not say how many it gives
    public void Validation_warns_when_the_best_plan_needs_more_torches_than_the_level_gives(int needed, int? given, bool warns)
    {
        var warning = TorchCheck.Warning("deep.json", needed, given);
        Assert.Equal(warns, warning is not null);
        if (warns)
        {
            Assert.Equal("warning: deep.json: the unlit bonfires need 7 torches even with every chain planted at its best, but the level gives 5", warning);
        }
    }
}
