using System.Diagnostics;

namespace Lumberlight.Desktop.Shell;

/// <summary>The host's real-time clock: frame times and frame pacing. Only the shell reads real time.</summary>
#pragma warning disable RS0030 // The host's clock is the one place that measures real time and sleeps.
internal sealed class HostClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    /// <summary>Seconds since the clock started.</summary>
    public double Now => _watch.Elapsed.TotalSeconds;

    /// <summary>Milliseconds since the operating system started this process (start-up time, for the log).</summary>
    public static double MillisecondsSinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }

    /// <summary>
    /// Sleeps until <paramref name="deadline"/> (seconds on this clock), waking up to a millisecond late;
    /// it never spins, so a paced frame leaves the processor idle.
    /// </summary>
    public void WaitUntil(double deadline)
    {
        var left = deadline - Now;
        if (left > 0)
        {
            Thread.Sleep((int)Math.Ceiling(left * 1000.0));
        }
    }
}
#pragma warning restore RS0030
