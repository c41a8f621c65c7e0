/*
 * Starts the built executable without a window and judges it by its exit code, its output and the
 * files it leaves. The runs cover the choice of language at start-up, the check of the shipped
 * levels, and a level file given on the command line, once broken and once playable. Runs that
 * play get a temporary data folder, so they neither read nor change a player's own preferences,
 * and a frame limit, so that they end by themselves.
 */
namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>The executable playing the game's own levels, headless.</summary>
public sealed class GameRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-game-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    /// <summary>
    /// The option wins over the system's locale, and both are cut down to a lower-case language
    /// code: "de_DE.UTF-8", "de-DE" and "DE" all give "de". A locale that cannot be read gives
    /// "en". A language without a localization, here "it", is still reported as chosen, followed by
    /// a warning.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", null, "Language: de", null)]
    [InlineData("de_DE.UTF-8", "it", "Language: it", "Haven't localization for it")]
    [InlineData("en_US.UTF-8", "de-DE", "Language: de", null)]
    [InlineData("en_US.UTF-8", "DE", "Language: de", null)]
    [InlineData("de_DE.UTF-8", "en-US", "Language: en", null)]
    [InlineData("@@@", null, "Language: en", null)]
    [InlineData("x y", "de", "Language: de", null)]
    public void Headless_start_up_reports_the_language_and_the_analytics_status(string lang, string? option, string languageLine, string? warning)
    {
        List<string> args = ["--headless", "--frames", "30", "--data-dir", _folder];
        if (option is not null)
        {
            args.AddRange(["--lang", option]);
        }

        // LC_ALL takes precedence over LANG by POSIX rules, so one set on the test machine must
        // not reach the game and hide the locale under test.
        var outcome = ExecutableRunner.Run(args, new Dictionary<string, string?>(NoDisplay) { ["LANG"] = lang, ["LC_ALL"] = null });

        Assert.True(outcome.ExitCode == 0, outcome.StandardError);
        // Trimming also removes a carriage return, which matters because IndexOf looks for a line
        // equal to the expected one, not one that contains it.
        var lines = outcome.StandardError.Split('\n', StringSplitOptions.TrimEntries);
        var at = Array.IndexOf(lines, languageLine);
        Assert.True(at >= 0, outcome.StandardError);
        if (warning is not null)
        {
            // The warning has to be on the line right after the language, so its position is
            // checked along with its text.
            Assert.Contains(warning, lines[at + 1], StringComparison.Ordinal);
        }

        // In cases that expect a warning the searched text is empty, so this check passes by
        // design. With no option the search is for the bare prefix, which rules out the warning
        // for any language.
        Assert.DoesNotContain("Haven't localization for " + option?.Split('-')[0], warning is null ? outcome.StandardError : "", StringComparison.Ordinal);
        // Only the malformed locales among the cases contain '@' or a space. They are reported
        // exactly once, even in the "x y" case, where the option settles the language.
        if (lang.Contains('@', StringComparison.Ordinal) || lang.Contains(' ', StringComparison.Ordinal))
        {
            Assert.Single(lines, l => l.StartsWith("warning: The system's locale '" + lang + "'", StringComparison.Ordinal));
        }

        Assert.Contains("GA Init: True", outcome.StandardError, StringComparison.Ordinal);
        // The folder is new for this test case, so the file can only come from this run.
        var prefs = File.ReadAllText(Path.Combine(_folder, "preferences.json"));
        Assert.Contains("music_volume", prefs, StringComparison.Ordinal);
    }

    [Fact]
    public void Shipped_levels_validate()
    {
        var outcome = ExecutableRunner.Run(["--validate-levels"], NoDisplay);
        Assert.True(outcome.ExitCode == 0, outcome.StandardError);
        Assert.Contains("0 broken", outcome.StandardOutput, StringComparison.Ordinal);
    }

    [Fact]
    public void Broken_level_file_is_named_with_its_place_and_the_game_exits_with_one()
    {
        var file = Path.Combine(_folder, "mine.json");
        // The text is valid JSON and its one flaw is the tree kind "palm", so the message must
        // lead to that value: $.trees[0].kind, with list positions counted from 0.
        File.WriteAllText(file, "{\n  \"player\": { \"position\": [0, 0] },\n  \"fire\": {},\n  \"bonfires\": [ { \"position\": [0, 4], \"lit\": true } ],\n  \"trees\": [ { \"position\": [1, 1], \"kind\": \"palm\" } ]\n}");

        var check = ExecutableRunner.Run(["--validate-levels", "--level-file", file], NoDisplay);
        Assert.Equal(1, check.ExitCode);
        Assert.Contains("mine.json: $.trees[0].kind: 'palm' is not one of", check.StandardError, StringComparison.Ordinal);

        // The same file must also stop a normal start: with its only level unusable the game exits
        // with 1 instead of running its five frames.
        var play = ExecutableRunner.Run(["--headless", "--frames", "5", "--data-dir", _folder, "--level-file", file], NoDisplay);
        Assert.Equal(1, play.ExitCode);
        Assert.Contains("no level can be played", play.StandardError, StringComparison.Ordinal);
    }

    [Fact]
    public void A_designer_level_file_is_played_as_the_only_level()
    {
        var file = Path.Combine(_folder, "mine.json");
        // The level names neither trees nor other optional parts, so this also shows that a file
        // may leave them out.
        File.WriteAllText(file, """{ "name": "Mine", "player": { "position": [0, 0] }, "fire": {}, "bonfires": [ { "position": [0, 4], "lit": true }, { "position": [0, 14], "lit": false } ] }""");
        var outcome = ExecutableRunner.Run(["--headless", "--frames", "10", "--data-dir", _folder, "--level-file", file], NoDisplay);
        Assert.True(outcome.ExitCode == 0, outcome.StandardError);
        Assert.DoesNotContain("error", outcome.StandardError, StringComparison.OrdinalIgnoreCase);
    }
}
