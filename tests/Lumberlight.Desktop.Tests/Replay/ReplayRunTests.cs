/*
 * Runs the built game headless in a separate process, first to record a file and then to replay
 * it, and judges by exit code and printed text. Altered recordings are made by reading a good
 * file, copying its values into a new Recording with a few replaced, and writing that out. Each
 * test instance has its own temporary folder for recordings and data directories, which Dispose
 * deletes.
 */
using System.Numerics;
using Lumberlight.Desktop.Replay;
using Lumberlight.Desktop.Tests.Shell;

namespace Lumberlight.Desktop.Tests.Replay;

/// <summary>--record and --replay through the executable, headless.</summary>
public sealed class ReplayRunTests : IDisposable
{
    /// <summary>
    /// A null value makes ExecutableRunner remove the variable, so the child sees no DISPLAY even
    /// when the tests have one.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_recorded_run_replays_with_the_same_outcome_and_a_changed_state_is_named_by_its_frame()
    {
        var file = Path.Combine(_folder, "run.llrec");
        var record = ExecutableRunner.Run(["--headless", "--frames", "120", "--level", "1", "--record", file, "--data-dir", Path.Combine(_folder, "a")], NoDisplay);
        Assert.True(record.ExitCode == 0, record.StandardError);
        Assert.Contains("level birch-hollow.json, 120 frames without a win or a loss", record.StandardOutput, StringComparison.Ordinal);

        // The replay gets a data directory of its own, so a preferences.json found there could
        // only come from the replay.
        var replay = ExecutableRunner.Run(["--headless", "--replay", file, "--data-dir", Path.Combine(_folder, "b")], NoDisplay);
        Assert.True(replay.ExitCode == 0, replay.StandardOutput + replay.StandardError);
        Assert.Contains("Replay: same outcome (120 frames without a win or a loss).", replay.StandardOutput, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_folder, "b", "preferences.json")), "a replay leaves the player's preferences alone");

        // The same input with the player recorded elsewhere from frame 30 on.
        var recording = Recording.FromBytes(File.ReadAllBytes(file), out _)!;
        // The message counts frames from 1 and this index from 0, so index 29 is frame 30. Only
        // the recorded position moves, by one unit along x; the input stays as it was, so the
        // replayed player and the file part at that frame.
        var frames = recording.Frames.Select((f, i) => i >= 29 ? f with { State = f.State with { Position = f.State.Position + new Vector3(1f, 0f, 0f) } } : f).ToList();
        var changed = Path.Combine(_folder, "changed.llrec");
        // Going through ToBytes keeps the file well formed, so the replay runs and fails on the
        // state, not on a damaged file.
        File.WriteAllBytes(changed, new Recording
        {
            Build = recording.Build, Seed = recording.Seed, LevelIndex = recording.LevelIndex, LevelFile = recording.LevelFile,
            LevelHash = recording.LevelHash, Preferences = recording.Preferences, Frames = frames,
            Outcome = recording.Outcome, OutcomeFrame = recording.OutcomeFrame,
        }.ToBytes());
        var differs = ExecutableRunner.Run(["--headless", "--replay", changed], NoDisplay);
        Assert.Equal(1, differs.ExitCode);
        Assert.Contains("Replay: differs from the recording from frame 30: the player is at", differs.StandardOutput, StringComparison.Ordinal);
    }

    [Fact]
    public void Recordings_that_cannot_be_played_are_refused_before_anything_starts()
    {
        var good = Path.Combine(_folder, "good.llrec");
        Assert.Equal(0, ExecutableRunner.Run(["--headless", "--frames", "10", "--record", good, "--data-dir", _folder], NoDisplay).ExitCode);
        var bytes = File.ReadAllBytes(good);

        var cut = Path.Combine(_folder, "cut.llrec");
        // Cuts into the last eight bytes, which begin with the body's checksum.
        File.WriteAllBytes(cut, bytes[..(bytes.Length - 7)]);
        AssertRefused(cut, "the file is cut short");

        var recording = Recording.FromBytes(bytes, out _)!;
        var elsewhere = Path.Combine(_folder, "elsewhere.llrec");
        // The hash and the frames stay those of the good recording; the refusal has to come from
        // the level's name.
        File.WriteAllBytes(elsewhere, new Recording
        {
            Build = recording.Build, Seed = recording.Seed, LevelIndex = 0, LevelFile = "deep-woods.json",
            LevelHash = recording.LevelHash, Preferences = recording.Preferences, Frames = recording.Frames,
            Outcome = recording.Outcome, OutcomeFrame = recording.OutcomeFrame,
        }.ToBytes());
        AssertRefused(elsewhere, "it was recorded on the level 'deep-woods.json', which this build does not ship");

        AssertRefused(Path.Combine(_folder, "none.llrec"), "there is no such file");

        // Naming a level beside a recording is a mistake in the options, which exits with 2; a
        // recording that cannot be played exits with 1.
        var conflict = ExecutableRunner.Run(["--headless", "--replay", good, "--level", "1"], NoDisplay);
        Assert.Equal(2, conflict.ExitCode);
    }

    /// <summary>
    /// Expects the reason on standard error and exit code 1. The missing "Replay:" and "Language:"
    /// lines show that the refusal came before a replay was judged and before start-up reported its
    /// language.
    /// </summary>
    private void AssertRefused(string file, string reason)
    {
        var outcome = ExecutableRunner.Run(["--headless", "--replay", file, "--data-dir", _folder], NoDisplay);
        Assert.Equal(1, outcome.ExitCode);
        Assert.True(outcome.StandardError.Contains($"the recording '{file}' cannot be played: {reason}", StringComparison.Ordinal), outcome.StandardError);
        Assert.DoesNotContain("Replay:", outcome.StandardOutput, StringComparison.Ordinal);
        Assert.DoesNotContain("Language:", outcome.StandardError, StringComparison.Ordinal);
    }
}
