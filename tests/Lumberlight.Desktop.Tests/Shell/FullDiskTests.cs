/*
 * Checks that failing or long-running output does not disturb the game. One test runs the
 * executable with its log file and its frame times both on a device that refuses writes. The
 * others work on the parts behind the frame-time report directly: FrameTimeLog must not grow with
 * the number of frames, and TimeHistogram must still give percentiles close to the exact ones.
 */
using Lumberlight.Desktop.Shell;

namespace Lumberlight.Desktop.Tests.Shell;

/// <summary>Sinks that stop taking data mid-run: one warning each, and the game goes on to a normal quit.</summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumberlight-full-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    [Fact]
    public void LogFileAndFrameTimesOnAFullDeviceWarnOnceEachAndTheRunEndsNormally()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // /dev/full takes the open and fails every write with "No space left on device".
        File.CreateSymbolicLink(Path.Combine(_folder, FileLogSink.FileName), "/dev/full");

        var outcome = ExecutableRunner.Run(["--headless", "--frames", "600", "--data-dir", _folder, "--frame-times", "/dev/full"], NoDisplay);

        Assert.True(outcome.ExitCode == 0, outcome.StandardError);
        Assert.DoesNotContain("Unhandled exception", outcome.StandardError, StringComparison.Ordinal);
        var lines = outcome.StandardError.Split('\n');
        // Single fails on two matches as well as on none, so a sink that warned again at each
        // failed write would be caught over 600 frames.
        Assert.Single(lines, l => l.Contains("The log file", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("Frame times cannot be written", StringComparison.Ordinal));
        Assert.Contains("Quitting after 600 frames", outcome.StandardError, StringComparison.Ordinal);
        // The summary still covers the whole run, so it cannot depend on rows that reached the
        // file.
        Assert.Contains("Frame times over frames 61-600", outcome.StandardError, StringComparison.Ordinal);
    }

    [Fact]
    public void FrameTimesKeepNoMemoryPerFrame()
    {
        using var log = new FrameTimeLog("/dev/null");
        // These frames come first so that one-time allocations, such as those of first use, fall
        // before the measurement starts.
        for (var i = 0; i < 1000; i++)
        {
            log.Add(i, 1.0, 2.0);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200_000; i++)
        {
            // The total cycles from 3 to 9 ms, so the measurement covers varied times and not one
            // repeated value.
            log.Add(i, 1.0 + (i % 7), 2.0);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 64 KiB over 200,000 frames is about a third of a byte each. Keeping even one double per
        // frame would take 1.6 MB and fail.
        Assert.True(allocated < 64 * 1024, $"{allocated} bytes allocated over 200,000 frames");
    }

    /// <summary>
    /// The expected percentiles are recorded times, not values between two of them. With five
    /// times, the 95th percentile has rank 4.75, rounded up to the fifth, which is 100;
    /// interpolation would give about 81 and fail.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.0, 2.0, 3.0, 4.0, 100.0 }, 3.0, 100.0)]
    [InlineData(new[] { 16.6, 16.7, 16.7, 16.8, 33.3, 16.6, 16.7, 16.7, 16.6, 16.7 }, 16.7, 33.3)]
    [InlineData(new[] { 0.0, 0.0004, 0.25 }, 0.0004, 0.25)]
    public void HistogramPercentilesLieWithinHalfAPercentOfTheExactOnes(double[] times, double median, double p95)
    {
        var histogram = new TimeHistogram();
        foreach (var t in times)
        {
            histogram.Add(t);
        }

        // The extra 0.001 ms is for times near zero, where half a percent is almost nothing: for
        // 0.0004 ms it would allow only 0.000002 ms.
        Assert.InRange(histogram.Percentile(0.5), median * 0.995 - 0.001, median * 1.005 + 0.001);
        Assert.InRange(histogram.Percentile(0.95), p95 * 0.995 - 0.001, p95 * 1.005 + 0.001);
    }
}
