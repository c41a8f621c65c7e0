/*
 * Drives FramePacer with a simulated clock in seconds, so the results rest on arithmetic alone and
 * no test really waits.
 */
using Lumberlight.Desktop.Shell;

namespace Lumberlight.Desktop.Tests.Shell;

public class FramePacerTests
{
    private const double Period = 1.0 / 60.0;

    [Theory]
    [InlineData(0.004, 0.0)]
    [InlineData(0.004, 0.0009)]
    [InlineData(0.015, 0.0009)]
    public void FramesThatWakeLateStillRunAtTheTargetRate(double work, double lateWake)
    {
        var pacer = new FramePacer();
        var now = 0.0;
        const int Frames = 600;
        for (var i = 0; i < Frames; i++)
        {
            var start = now;
            now += work;
            // Next gives the time the following frame is due; the frame starts then, or at once if
            // the work ran past it, plus the late wake. Were lateness carried along, 600 wakes of
            // 0.9 ms would add 0.54 s to the expected 10 s, far outside the 2 ms allowed.
            now = Math.Max(now, pacer.Next(start, Period)) + lateWake;
        }

        Assert.Equal(Frames * Period, now, 0.002);
    }

    [Fact]
    public void AfterALongFrameTheNextFrameStartsOnePeriodLaterWithoutCatchingUp()
    {
        var pacer = new FramePacer();
        var first = pacer.Next(0.0, Period);

        // A 0.1 s hitch spans six periods. The schedule restarts from the late frame instead of
        // running the missed ones in a burst.
        var afterHitch = pacer.Next(first + 0.1, Period);
        var next = pacer.Next(afterHitch, Period);

        Assert.Equal(first + 0.1 + Period, afterHitch, 1e-9);
        Assert.Equal(afterHitch + Period, next, 1e-9);
    }
}
