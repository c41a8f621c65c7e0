using Lumberlight.Desktop.Shell;
using Lumberlight.Engine;
using Lumberlight.Engine.Physics;
using Manager = Game.Scripts.LevelManager.LevelManager;

namespace Lumberlight.Desktop.Replay;

/// <summary>
/// --record: notes every frame's time step and input, and where the game stood after it; the recording is
/// written when the run ends (to a temporary file first, so a half-written recording never replaces one).
/// Physics steps on one thread, so that the replay repeats the run exactly. A second after the level is won
/// or lost the run ends: the recording holds the outcome and what followed it at once.
/// </summary>
internal sealed class Recorder : IFrameHook
{
    private readonly string _path;
    private readonly List<FrameRecord> _frames = [];
    private readonly List<(string Key, object Value)> _preferences;
    private readonly OutcomeWatch _outcome = new();
    private FrameRecord? _pending;
    private int _levelIndex = -1;

    public Recorder(GameHost host, string path)
    {
        _path = path;
        _preferences = PreferenceSnapshot.Take();
        host.GetSystem<PhysicsWorld>().multiThreaded = false;
    }

    /// <summary>Frames recorded after the win or loss before the run ends.</summary>
    public const int FramesAfterOutcome = 60;

    public bool Done => _outcome.Outcome != RecordingOutcome.Frames && _frames.Count >= _outcome.OutcomeFrame + FramesAfterOutcome;

    public void BeforeFrame(GameHost host, ref float deltaTime, bool focused)
    {
        _outcome.Frame = _frames.Count + 1;
        _pending = FrameRecord.Capture(host, deltaTime, focused);
    }

    public void AfterFrame(GameHost host)
    {
        if (_pending is null)
        {
            return;
        }

        _frames.Add(_pending with { State = PlayState.Of(host) });
        _pending = null;
        if (_levelIndex < 0 && EngineObject.FindFirstObjectByType<Manager>() is { CurrentLevel: not null } manager)
        {
            _levelIndex = manager.CurrentLevelIndex;
        }
    }

    public int Finish(GameHost host)
    {
        var level = ShippedLevel.ByIndex(Math.Max(_levelIndex, 0));
        if (level is null)
        {
            Console.Error.WriteLine("Lumberlight: nothing was recorded: no shipped level was playing.");
            return ExitCodes.Failure;
        }

        var outcome = _outcome.Outcome;
        var recording = new Recording
        {
            Build = ShippedLevel.BuildId(),
            Seed = host.Options.Seed,
            LevelIndex = level.Index,
            LevelFile = level.File,
            LevelHash = level.Hash,
            Preferences = _preferences,
            Frames = _frames,
            Outcome = outcome,
            OutcomeFrame = outcome == RecordingOutcome.Frames ? _frames.Count : _outcome.OutcomeFrame,
        };

        var temporary = _path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(_path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllBytes(temporary, recording.ToBytes());
            File.Move(temporary, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Lumberlight: the recording could not be written to {_path}: {e.Message}");
            TryDelete(temporary);
            return ExitCodes.Failure;
        }

        Console.Out.WriteLine($"Recording saved to {_path}: level {level.File}, {OutcomeWatch.Describe(outcome, recording.OutcomeFrame)}.");
        return ExitCodes.Success;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the error above says the recording failed.
        }
    }
}
