using Lumberlight.Desktop.Tests.Shell;

namespace Lumberlight.Desktop.Tests.Replay;

/// <summary>
/// Recordings of real play, made in a window with the keyboard (tools/record-play.sh makes them again after a
/// change to the first level or to how the game plays), replayed headless to the outcome they recorded. On
/// another build the state may drift a little; the outcome must stay.
/// </summary>
public sealed class KeptRecordingTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    [Theory]
    [InlineData("first-light-win.llrec", "a win in frame")]
    [InlineData("first-light-death.llrec", "a loss in frame")]
    public void A_kept_recording_ends_with_its_recorded_outcome(string file, string outcome)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Replay", "Recordings", file);
        var replay = ExecutableRunner.Run(["--headless", "--replay", path], NoDisplay);

        var hint = "\n(after a change to the first level or to the game's rules, make the recording again with tools/record-play.sh)";
        var sameOutcome = replay.StandardOutput.Contains("Replay: same outcome (" + outcome, StringComparison.Ordinal)
            || replay.StandardOutput.Contains("replayed " + outcome, StringComparison.Ordinal);
        Assert.True(sameOutcome, replay.StandardOutput + replay.StandardError + hint);
    }
}
