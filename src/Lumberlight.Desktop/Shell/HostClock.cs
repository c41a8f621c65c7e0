using System.Diagnostics;

namespace Lumberlight.Desktop.Shell;

/// <summary>The host's real-time clock: frame times and frame pacing. Only the shell reads real time.</summary>
#pragma warning disable RS0030 // The host's clock is the one place that measures real time and sleeps.
internal sealed class HostClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    /// <summary>Seconds since the clock started.</summary>
    public double Now => _watch.Elapsed.TotalSeconds;

    /// <summary>Waits until <paramref name="deadline"/> (seconds on this clock): sleeps, then spins the last stretch.</summary>
    public void WaitUntil(double deadline)
    {
        const double SpinSeconds = 0.002;
        var left = deadline - Now;
        if (left > SpinSeconds)
        {
            Thread.Sleep(TimeSpan.FromSeconds(left - SpinSeconds));
        }

        while (Now < deadline)
        {
            Thread.SpinWait(64);
        }
    }
}
#pragma warning restore RS0030
