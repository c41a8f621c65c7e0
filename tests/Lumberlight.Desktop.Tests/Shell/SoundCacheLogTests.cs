/*
 * Plants an unreadable sound cache in a fresh data folder, runs the game for three frames and
 * checks that it still exits normally, reports the cache both on standard error and in
 * lumberlight.log, and replaces the file.
 */
namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>What the sound cache says at start-up, on its own thread, is in the run's log file too.</summary>
public sealed class SoundCacheLogTests : IDisposable
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-sound-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_damaged_sound_cache_is_made_anew_and_the_log_file_says_so()
    {
        var cache = Path.Combine(_folder, "sounds.cache");
        File.WriteAllText(cache, "not the game's sounds");

        var run = ExecutableRunner.Run(["--headless", "--frames", "3", "--data-dir", _folder], NoDisplay);

        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.Contains("cached sounds", run.StandardError, StringComparison.Ordinal);
        Assert.Contains("cached sounds", File.ReadAllText(Path.Combine(_folder, "lumberlight.log")), StringComparison.Ordinal);
        // The planted text is only 21 bytes long, so a size above 1000 shows that it was replaced.
        Assert.True(new FileInfo(cache).Length > 1000, "the cache was not made anew");
    }
}
