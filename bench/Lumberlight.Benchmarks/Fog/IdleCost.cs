/*
 * Compares two counters per worker over a paced run: CPU time as the kernel reports it, and the
 * busy ticks the job system records. Both are read before and after the frame loop, and the
 * difference of the two growths is the time spent on waking, spinning and looking for work. Scene
 * checks and 60 warm-up frames come before the first reading, so their cost is left out.
 */
using System.Diagnostics;
using Lumberlight.Engine.Jobs;

namespace Lumberlight.Benchmarks.Fog;

/// <summary>
/// What the workers cost beyond the work they do: 600 frames of a 60 Hz game (the fog work of each frame
/// with 64 revealers, then the rest of the 16.7 ms asleep), reading every worker thread's CPU time from
/// /proc/self/task and taking off the time each spent running jobs.
/// </summary>
internal static class IdleCost
{
    private const int Frames = 600;

    public static int Run()
    {
        if (!OperatingSystem.IsLinux())
        {
            Console.WriteLine("The idle-cost measurement reads /proc and runs on Linux only.");
            return 1;
        }

        JobSystem.Start(JobSystem.DefaultWorkerCount, pinCallingThread: true);
        using var scene = new FogScene(64);
        scene.CheckBitIdentical();
        for (var i = 0; i < 60; i++)
        {
            scene.RunFogFrame();
        }

        var stats = JobSystem.WorkerStatistics();
        // Baselines are matched to the later readings by array index, so the set of workers and
        // their order must stay the same until the second reading.
        var cpuBefore = stats.Select(s => CpuNanoseconds(s.ThreadId)).ToArray();
        var busyBefore = stats.Select(s => s.BusyTicks).ToArray();
        var period = Stopwatch.Frequency / 60;
        var next = Stopwatch.GetTimestamp();
        long mainTicks = 0;
        for (var frame = 0; frame < Frames; frame++)
        {
            // The deadline advances by a fixed period instead of restarting from the current time,
            // so oversleeping does not add up. A late frame leaves nothing to sleep, and the
            // following ones catch up.
            next += period;
            var start = Stopwatch.GetTimestamp();
            scene.RunFogFrame();
            mainTicks += Stopwatch.GetTimestamp() - start;
            var left = next - Stopwatch.GetTimestamp();
            if (left > 0)
            {
                // Converts stopwatch ticks to 100 ns TimeSpan ticks, multiplying first to keep
                // precision: at 1,000,000,000 ticks a second, 10,000,000 left become 100,000, a 10
                // ms sleep.
                Thread.Sleep(TimeSpan.FromTicks(left * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            }
        }

        var after = JobSystem.WorkerStatistics();
        double cpu = 0;
        double busy = 0;
        Console.WriteLine("worker  tid     cpu ms  jobs ms  beyond jobs µs/frame");
        for (var i = 0; i < after.Length; i++)
        {
            var c = (CpuNanoseconds(after[i].ThreadId) - cpuBefore[i]) / 1e6;
            var b = (after[i].BusyTicks - busyBefore[i]) * 1000.0 / Stopwatch.Frequency;
            cpu += c;
            busy += b;
            // The last column spreads the surplus over the frames: 12 ms beyond jobs is 12,000 µs,
            // or 20 µs for each of 600 frames.
            Console.WriteLine($"{i + 1,6}  {after[i].ThreadId,-6} {c,7:F2}  {b,7:F2}  {(c - b) * 1000 / Frames,8:F1}");
        }

        Console.WriteLine($"CPUs: {Environment.ProcessorCount}, workers: {after.Length}, pinned: {JobSystem.WorkersPinned}");
        Console.WriteLine($"fog frame on the main thread: {mainTicks * 1e6 / Stopwatch.Frequency / Frames:F1} µs per frame");
        Console.WriteLine($"all workers over {Frames} frames: CPU {cpu:F1} ms, running jobs {busy:F1} ms");
        Console.WriteLine($"idle cost: {(cpu - busy) / Frames:F3} ms per frame summed over every worker (goal: under 2 ms)");
        JobSystem.Shutdown();
        return 0;
    }

    private static long CpuNanoseconds(int tid)
    {
        // The first field of schedstat is the thread's time on the CPU in nanoseconds; the text up
        // to the first space is all that is parsed.
        var text = File.ReadAllText("/proc/self/task/" + tid + "/schedstat");
        return long.Parse(text.AsSpan(0, text.IndexOf(' ')), System.Globalization.CultureInfo.InvariantCulture);
    }
}
