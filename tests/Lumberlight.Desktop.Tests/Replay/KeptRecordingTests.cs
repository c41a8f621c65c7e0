using Lumberlight.Desktop.Tests.Shell;

namespace Lumberlight.Desktop.Tests.Replay;

/// <summary>
/// Recordings of real play, made in a window with the keyboard (tools/record-play.sh makes them again after a
/// change to the first level or to how the game plays), replayed headless: the player must stand where the
/// recording says after every frame, and the outcome must come in the very frame it came when recorded.
/// </summary>
public sealed class KeptRecordingTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    [Theory]
    [InlineData("first-light-win.llrec", "a win in frame")]
    [InlineData("first-light-death.llrec", "a loss in frame")]
    public void A_kept_recording_replays_frame_for_frame(string file, string outcome)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Replay", "Recordings", file);
        var replay = ExecutableRunner.Run(["--headless", "--replay", path], NoDisplay);

        var hint = "\n(after a change to the first level or to the game's rules, make the recording again with tools/record-play.sh)";
        var said = replay.StandardOutput + replay.StandardError + hint;
        Assert.True(replay.StandardOutput.Contains("Replay: same outcome (" + outcome, StringComparison.Ordinal), said);
        Assert.True(replay.ExitCode == 0, said);
    }
}
