namespace Lumberlight.Desktop.Shell;

/// <summary>
/// When the next frame may start. Deadlines lie on a grid of whole periods, so waking a little late does not
/// lower the frame rate; a frame that starts more than a period late starts a new grid instead of a rush of
/// frames to catch up.
/// </summary>
internal sealed class FramePacer
{
    private double _deadline = double.NegativeInfinity;

    /// <summary>The start time of the frame after the one that started at <paramref name="frameStart"/> (seconds).</summary>
    public double Next(double frameStart, double period)
    {
        var next = _deadline + period;
        if (next < frameStart || next > frameStart + period)
        {
            next = frameStart + period;
        }

        _deadline = next;
        return next;
    }
}
