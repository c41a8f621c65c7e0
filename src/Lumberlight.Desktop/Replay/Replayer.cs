using Lumberlight.Desktop.Shell;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Manager = Game.Scripts.LevelManager.LevelManager;

namespace Lumberlight.Desktop.Replay;

/// <summary>
/// --replay: feeds a recording's input into the host frame by frame, through the same input state the
/// shell's reader fills, and checks after every frame that the game stands where it stood when recorded.
/// At the end it says "Replay: same outcome", or names the first frame that differs (exit 1).
/// </summary>
internal sealed class Replayer : IFrameHook
{
    /// <summary>Larger files are not recordings this game makes (about 60 bytes a frame before compression).</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    private readonly Recording _recording;
    private readonly OutcomeWatch _outcome = new();
    private readonly FocusPause _focus = new(ShellMenu.Open);
    private int _next;
    private string? _firstDifference;

    public Replayer(GameHost host, Recording recording, ShippedLevel level)
    {
        _recording = recording;
        PreferenceSnapshot.Restore(recording.Preferences);
        Manager.StartLevelOverride = level.Index;
        host.GetSystem<PhysicsWorld>().multiThreaded = false;
        if (recording.Build != ShippedLevel.BuildId())
        {
            Log.Warning("The recording was made by another build of the game; it may not repeat exactly.");
        }
    }

    public bool Done => _next >= _recording.Frames.Count;

    /// <summary>
    /// Reads and checks a recording before anything starts: a file of another version, a damaged or cut file,
    /// or one made on a level this build does not ship gives an error, never a partial replay.
    /// </summary>
    public static Recording? Load(string path, out ShippedLevel? level, out string? error)
    {
        level = null;
        var read = RegularFile.TryReadAll(path, MaxFileBytes, out var data, out var problem);
        if (read != RegularFile.Outcome.Read)
        {
            error = read == RegularFile.Outcome.Missing ? "there is no such file" : problem;
            return null;
        }

        var recording = Recording.FromBytes(data, out error);
        if (recording is null)
        {
            return null;
        }

        level = ShippedLevel.ByFile(recording.LevelFile);
        if (level is null)
        {
            error = $"it was recorded on the level '{recording.LevelFile}', which this build does not ship";
            return null;
        }

        if (!level.Hash.AsSpan().SequenceEqual(recording.LevelHash))
        {
            Log.Warning($"The level '{recording.LevelFile}' has changed since the recording was made; the replay may differ.");
        }

        return recording;
    }

    public void BeforeFrame(GameHost host, ref float deltaTime, bool focused)
    {
        if (Done)
        {
            return;
        }

        var frame = _recording.Frames[_next];
        frame.Apply(host);
        deltaTime = frame.DeltaTime;
        _outcome.Frame = _next + 1;
        _focus.Update(host, frame.Focused);
    }

    public void AfterFrame(GameHost host)
    {
        if (Done)
        {
            return;
        }

        var recorded = _recording.Frames[_next];
        _next++;
        if (_firstDifference is null && PlayState.Of(host).Difference(recorded.State) is { } difference)
        {
            _firstDifference = $"frame {_next}: {difference}";
        }
    }

    public int Finish(GameHost host)
    {
        var expected = OutcomeWatch.Describe(_recording.Outcome, _recording.OutcomeFrame);
        var outcome = _outcome.Outcome;
        var actual = OutcomeWatch.Describe(outcome, outcome == RecordingOutcome.Frames ? _next : _outcome.OutcomeFrame);
        if (_firstDifference is null && expected == actual && _next == _recording.Frames.Count)
        {
            Console.Out.WriteLine($"Replay: same outcome ({expected}).");
            return ExitCodes.Success;
        }

        Console.Out.WriteLine($"Replay: differs from the recording from {_firstDifference ?? $"frame {_next}: the outcome"}; recorded {expected}, replayed {actual}.");
        return ExitCodes.Failure;
    }
}
