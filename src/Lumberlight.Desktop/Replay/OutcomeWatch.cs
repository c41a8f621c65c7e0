using Game.Scripts.LevelManager;

namespace Lumberlight.Desktop.Replay;

/// <summary>Notes the first win or loss of a run and the frame it came in.</summary>
internal sealed class OutcomeWatch
{
    public OutcomeWatch()
    {
        Level.WinEvent += () => Note(RecordingOutcome.Win);
        Level.LoseEvent += () => Note(RecordingOutcome.Loss);
    }

    /// <summary>The frame (1-based) being run now.</summary>
    public int Frame { get; set; }

    public RecordingOutcome Outcome { get; private set; }

    public int OutcomeFrame { get; private set; }

    public static string Describe(RecordingOutcome outcome, int frame) => outcome switch
    {
        RecordingOutcome.Win => $"a win in frame {frame}",
        RecordingOutcome.Loss => $"a loss in frame {frame}",
        _ => $"{frame} frames without a win or a loss",
    };

    private void Note(RecordingOutcome outcome)
    {
        if (Outcome == RecordingOutcome.Frames)
        {
            Outcome = outcome;
            OutcomeFrame = Frame;
        }
    }
}
