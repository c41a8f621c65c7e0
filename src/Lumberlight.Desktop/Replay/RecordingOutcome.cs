namespace Lumberlight.Desktop.Replay;

/// <summary>How a recorded run ended: the level won or lost first, or neither before the run stopped.</summary>
internal enum RecordingOutcome : byte
{
    Frames = 0,
    Win = 1,
    Loss = 2,
}
