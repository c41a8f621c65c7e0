namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>
/// The host is made while the sound bank loads and the sound device opens; the music that starts with the first
/// level finds its event in the bank all the same (an empty bank would say so with a warning and stay silent).
/// </summary>
public sealed class StartupSoundTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-startup-sound-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void A_window_starts_its_music_from_the_loaded_bank() => AssertMusicFound("--frames", "3", "--size", "640x360");

    [Fact]
    public void A_headless_game_starts_its_music_from_the_loaded_bank() => AssertMusicFound("--frames", "3", "--headless");

    private void AssertMusicFound(params string[] extra)
    {
        var outcome = ExecutableRunner.Run(["--data-dir", Path.Combine(_folder, extra.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)), .. extra]);

        Assert.True(outcome.ExitCode == 0, outcome.StandardError);
        Assert.DoesNotContain("unknown event path", outcome.StandardError + outcome.StandardOutput, StringComparison.Ordinal);
        Assert.Contains("Start-up: first frame after ", outcome.StandardError, StringComparison.Ordinal);
    }
}
