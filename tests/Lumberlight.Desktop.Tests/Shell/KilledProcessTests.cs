/*
 * Starts the game on a preferences file that already holds a reached level, kills it once frames
 * are being played, and checks that the file still holds that level. A second, normal run on the
 * same folder must then accept the file without complaint. The frame-time file serves as the sign
 * of life: its growing number of rows tells the test from outside that the game is in its loop.
 */
using System.Text.Json;

namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>A game killed outright (SIGKILL, nothing runs on the way out) in the middle of a level loses no progress.</summary>
public sealed class KilledProcessTests : IDisposable
{
    private const string LevelKey = "Current Level Index";

    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-killed-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_process_killed_mid_level_keeps_the_level_reached_and_the_next_start_reads_it()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var preferences = Path.Combine(_folder, "preferences.json");
        // With two dollar signs only doubled braces insert a value, so the single ones stay as
        // JSON. Level 2 differs from a fresh start, so a reset to the defaults would show.
        File.WriteAllText(preferences, $$"""
            {
              "{{LevelKey}}": { "type": "int", "value": 2 },
              "Tutorial": { "type": "int", "value": 1 }
            }
            """);

        var times = Path.Combine(_folder, "times.csv");
        // No frame limit is given, so the game cannot finish by itself and the kill meets it while
        // it is running.
        using (var process = ExecutableRunner.Start(["--headless", "--data-dir", _folder, "--frame-times", times], NoDisplay))
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // Waits for 30 frames, but ends early if the game exits, so that a failed start is
            // reported at once and not after 60 seconds.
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
        // Any message about preferences, in whatever case, would mean that the second start had
        // trouble with the file.
        Assert.DoesNotContain("preferences", next.StandardError, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(2, StoredLevel(preferences));
        // Neither a half-written temporary file nor a copy kept aside as damaged.
        Assert.Equal(["preferences.json"], Directory.GetFiles(_folder, "preferences*").Select(Path.GetFileName));
    }

    private static int StoredLevel(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        return document.RootElement.GetProperty(LevelKey).GetProperty("value").GetInt32();
    }

    private static int FrameLines(string path)
    {
        try
        {
            // The game still has the file open for writing, so the reader must allow that sharing
            // or the open could fail.
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            // Takes off the header and the piece after the last line break: a header and two rows
            // split into four pieces, giving 2. A row still being written is that last piece and
            // is not counted. An empty file gives -1, which also means keep waiting.
            return reader.ReadToEnd().Split('\n').Length - 2;
        }
        catch (IOException)
        {
            // The file does not exist until the game has created it; that counts as no frames yet.
            return 0;
        }
    }
}
