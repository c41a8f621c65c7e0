/*
 * Checks that the level number in preferences.json outlives a normal quit, a kill and a damaged
 * file, by running the game without a display on a temporary data folder and reading the stored
 * JSON afterwards. Tests that need a starting level write it with WriteLevel before the first run,
 * and StoredLevel reads it back. The kill cases poll files the running game still writes, the
 * frame times through FrameLines and the log through Shared, to know that play has got far enough
 * before they end the process.
 */
using System.Text.Json;

namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>The level reached survives however a run ends: a normal quit mid-level, a kill, a damaged file.</summary>
public sealed class SavedProgressTests : IDisposable
{
    private const string LevelKey = "Current Level Index";

    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-progress-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(false)] // quits normally after 30 frames, in the middle of the level
    [InlineData(true)] // killed with SIGKILL: nothing runs on the way out
    public void A_run_ended_mid_level_keeps_the_level_reached_and_the_next_start_reads_it(bool killed)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var preferences = Path.Combine(_folder, "preferences.json");
        // The first level has index 0, so a run that lost the stored value and began afresh would
        // not leave a 2 behind.
        WriteLevel(preferences, 2);
        if (!killed)
        {
            var quit = ExecutableRunner.Run(["--headless", "--frames", "30", "--data-dir", _folder], NoDisplay);
            Assert.True(quit.ExitCode == 0, quit.StandardError);
            Assert.Equal(2, StoredLevel(preferences));
            return;
        }

        var times = Path.Combine(_folder, "times.csv");
        using (var process = ExecutableRunner.Start(["--headless", "--data-dir", _folder, "--frame-times", times], NoDisplay))
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // Thirty frame lines show that the game is past its start and inside the level; the
            // deadline and HasExited keep a stuck or failed run from holding the loop for ever.
            while (FrameLines(times) < 30 && DateTime.UtcNow < deadline && !process.HasExited)
            {
                Thread.Sleep(20);
            }

            Assert.False(process.HasExited, "the game stopped by itself before it was killed");
            process.Kill(entireProcessTree: true);
            // The process must be gone before its files are read and the next run opens the same
            // folder.
            process.WaitForExit();
        }

        Assert.Equal(2, StoredLevel(preferences));

        var next = ExecutableRunner.Run(["--headless", "--frames", "30", "--data-dir", _folder], NoDisplay);
        Assert.True(next.ExitCode == 0, next.StandardError);
        // The start after the kill must not complain about the preferences, which shows that the
        // file was read as it stood.
        Assert.DoesNotContain("preferences", next.StandardError, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(2, StoredLevel(preferences));
        // Neither a half-written temporary file nor a copy kept aside as damaged; only the file and the copy each save keeps.
        Assert.Equal(["preferences.json", "preferences.json.bak"], Directory.GetFiles(_folder, "preferences*").Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData(false)] // quits normally in the middle of the second level
    [InlineData(true)] // killed with SIGKILL in the middle of the second level
    public void A_level_won_in_a_run_that_ends_mid_level_is_where_the_next_start_begins(bool killed)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The built-in player wins the first level in about 15 s of game time and needs about 45 s for the second.
        var preferences = Path.Combine(_folder, "preferences.json");
        // At 60 frames to the second, 1500 frames are 25 s of game time: past the first win at
        // about 15 s, and well short of the second at about 60 s.
        if (!killed)
        {
            var quit = ExecutableRunner.Run(["--headless", "--autoplay", "--frames", "1500", "--data-dir", _folder], NoDisplay);
            var said = quit.StandardOutput + quit.StandardError;
            Assert.Contains("Level: 0 is complete", said, StringComparison.Ordinal);
            Assert.DoesNotContain("Level: 1 is complete", said, StringComparison.Ordinal);
        }
        else
        {
            var times = Path.Combine(_folder, "times.csv");
            var log = Path.Combine(_folder, "lumberlight.log");
            using var process = ExecutableRunner.Start(["--headless", "--autoplay", "--data-dir", _folder, "--frame-times", times], NoDisplay);
            var deadline = DateTime.UtcNow.AddSeconds(90);
            // Stays at -1 until the log reports the first win, then holds the number of frames
            // written by then. With 900 frames at the win, the kill comes once more than 960 are
            // there.
            var wonAt = -1;
            while (DateTime.UtcNow < deadline && !process.HasExited)
            {
                if (wonAt < 0 && Shared(log).Contains("Level: 0 is complete", StringComparison.Ordinal))
                {
                    wonAt = FrameLines(times);
                }

                // A second of game time into the next level.
                if (wonAt >= 0 && FrameLines(times) > wonAt + 60)
                {
                    break;
                }

                Thread.Sleep(10);
            }

            Assert.False(process.HasExited, "the game stopped by itself before it was killed");
            Assert.True(wonAt >= 0, "the first level was not won in time");
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            // Read after the process has ended, so the log can no longer grow: the kill did fall
            // inside the second level.
            Assert.DoesNotContain("Level: 1 is complete", Shared(log), StringComparison.Ordinal);
        }

        // Both ways of ending meet here: winning level 0 must have stored index 1, although the
        // run never finished level 1.
        Assert.Equal(1, StoredLevel(preferences));

        // The next run plays the second level: the first level it completes is that one.
        var next = ExecutableRunner.Run(["--headless", "--autoplay", "--frames", "4000", "--data-dir", _folder], NoDisplay);
        // 4000 frames are about 67 s, enough for the 45 s the second level takes. First throws,
        // and so fails the test, when no level was completed at all.
        var completed = (next.StandardOutput + next.StandardError).Split('\n').First(l => l.EndsWith(" is complete", StringComparison.Ordinal));
        Assert.Equal("Level: 1 is complete", completed);
    }

    [Fact]
    public void A_preference_file_damaged_after_a_save_still_starts_at_the_level_reached()
    {
        var preferences = Path.Combine(_folder, "preferences.json");
        WriteLevel(preferences, 2);
        // The file written by hand has no backup yet; this run saves and so leaves the copy from
        // which the level can come back after the damage below.
        var first = ExecutableRunner.Run(["--headless", "--frames", "10", "--data-dir", _folder], NoDisplay);
        Assert.True(first.ExitCode == 0, first.StandardError);

        // Cut off in the middle of the first entry: nothing of it can be read.
        File.WriteAllText(preferences, "{\n  \"" + LevelKey + "\": {\n    \"type\": \"in");
        var run = ExecutableRunner.Run(["--headless", "--frames", "10", "--data-dir", _folder], NoDisplay);

        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.Contains("damaged", run.StandardError, StringComparison.Ordinal);
        // The 2 can only come from the backup, as the cut-off text holds no value.
        Assert.Equal(2, StoredLevel(preferences));
        Assert.True(File.Exists(preferences + ".corrupt"), "the damaged file was not kept aside");
    }

    [Fact]
    public void A_damaged_preference_file_is_kept_aside_and_the_game_starts_and_saves_afresh()
    {
        var preferences = Path.Combine(_folder, "preferences.json");
        // No run came before this one, so there is no backup to fall back on, unlike in the test
        // above.
        File.WriteAllText(preferences, "{ \"" + LevelKey + "\": { \"type\": \"int\", \"val");

        var run = ExecutableRunner.Run(["--headless", "--frames", "30", "--data-dir", _folder], NoDisplay);

        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.Contains("preferences", run.StandardError, StringComparison.OrdinalIgnoreCase);
        // Parsing throws on broken JSON, so this alone proves that the newly saved file is whole.
        using (JsonDocument.Parse(File.ReadAllText(preferences)))
        {
        }

        // With the live file and its backup taken out, exactly one file must remain: the one put
        // aside, under whatever name it got.
        var kept = Directory.GetFiles(_folder, "preferences*").Select(Path.GetFileName).Where(n => n is not "preferences.json" and not "preferences.json.bak").ToList();
        var aside = Assert.Single(kept);
        // The old text is still in it, so the damaged file itself was kept and not a new one.
        Assert.StartsWith("{ \"" + LevelKey, File.ReadAllText(Path.Combine(_folder, aside!)), StringComparison.Ordinal);
    }

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and only double braces insert a value.
    /// </summary>
    private static void WriteLevel(string path, int level) => File.WriteAllText(path, $$"""
        {
          "{{LevelKey}}": { "type": "int", "value": {{level}} },
          "Tutorial": { "type": "int", "value": 1 }
        }
        """);

    /// <summary>
    /// A missing key or a value that is not a number throws, which fails the calling test.
    /// </summary>
    private static int StoredLevel(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        return document.RootElement.GetProperty(LevelKey).GetProperty("value").GetInt32();
    }

    // Reads a file that the game still has open for writing.
    private static string Shared(string path)
    {
        try
        {
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            return reader.ReadToEnd();
        }
        catch (IOException)
        {
            // A log that does not exist yet counts as empty, so the polling loop just tries again.
            return "";
        }
    }

    /// <summary>
    /// Counts complete lines after the first. A heading and 30 frame lines, each ended by a line
    /// break, split into 32 pieces and give 30. An empty file gives -1 and one that cannot be
    /// opened gives 0, so the loops keep waiting.
    /// </summary>
    private static int FrameLines(string path)
    {
        try
        {
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            return reader.ReadToEnd().Split('\n').Length - 2;
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
