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
            while (FrameLines(times) < 30 && DateTime.UtcNow < deadline && !process.HasExited)
            {
                Thread.Sleep(20);
            }

            Assert.False(process.HasExited, "the game stopped by itself before it was killed");
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        Assert.Equal(2, StoredLevel(preferences));

        var next = ExecutableRunner.Run(["--headless", "--frames", "30", "--data-dir", _folder], NoDisplay);
        Assert.True(next.ExitCode == 0, next.StandardError);
        Assert.DoesNotContain("preferences", next.StandardError, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(2, StoredLevel(preferences));
        // Neither a half-written temporary file nor a copy kept aside as damaged.
        Assert.Equal(["preferences.json"], Directory.GetFiles(_folder, "preferences*").Select(Path.GetFileName));
    }

    [Fact]
    public void A_damaged_preference_file_is_kept_aside_and_the_game_starts_and_saves_afresh()
    {
        var preferences = Path.Combine(_folder, "preferences.json");
        File.WriteAllText(preferences, "{ \"" + LevelKey + "\": { \"type\": \"int\", \"val");

        var run = ExecutableRunner.Run(["--headless", "--frames", "30", "--data-dir", _folder], NoDisplay);

        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.Contains("preferences", run.StandardError, StringComparison.OrdinalIgnoreCase);
        using (JsonDocument.Parse(File.ReadAllText(preferences)))
        {
        }

        var kept = Directory.GetFiles(_folder, "preferences*").Select(Path.GetFileName).Where(n => n != "preferences.json").ToList();
        var aside = Assert.Single(kept);
        Assert.StartsWith("{ \"" + LevelKey, File.ReadAllText(Path.Combine(_folder, aside!)), StringComparison.Ordinal);
    }

    private static void WriteLevel(string path, int level) => File.WriteAllText(path, $$"""
        {
          "{{LevelKey}}": { "type": "int", "value": {{level}} },
          "Tutorial": { "type": "int", "value": 1 }
        }
        """);

    private static int StoredLevel(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        return document.RootElement.GetProperty(LevelKey).GetProperty("value").GetInt32();
    }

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
