/*
 * Times how quickly threads pick up a posted batch. Run sleeps, stamps _posted and schedules Hold,
 * whose Execute writes its start time and CPU number into the static arrays under its own index.
 * Complete returns before Run reads those arrays, which are then reused for the next frame.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Lumberlight.Engine.Jobs;

namespace Lumberlight.Benchmarks.Jobs;

/// <summary>
/// How long after a batch is posted (following a 2 ms idle gap) each thread starts on it: a batch of one
/// index per thread, each held for 500 µs so that no thread takes two. Prints the start times in order,
/// averaged over 200 frames, and each CPU's average.
/// </summary>
internal static class WakeLatency
{
    private const int Frames = 200;
    private const int Warmup = 20;

    private static readonly long[] Starts = new long[64];
    private static readonly int[] Cpus = new int[64];
    private static long _posted;

    public static int Run()
    {
        JobSystem.Start(JobSystem.DefaultWorkerCount, pinCallingThread: true);
        // The extra one is the calling thread, which also takes part; 15 workers give 16 indices.
        // The cap keeps every index inside Starts and Cpus.
        var threads = Math.Min(Starts.Length, JobSystem.WorkerCount + 1);
        var byRank = new double[threads];
        var byCpu = new double[1024];
        var perCpu = new int[1024];
        var sorted = new long[threads];
        for (var f = 0; f < Frames + Warmup; f++)
        {
            Thread.Sleep(2);
            // Must be set before scheduling, because Hold derives its deadline from it.
            _posted = Stopwatch.GetTimestamp();
            default(Hold).Schedule(threads, 1).Complete();
            if (f < Warmup)
            {
                continue;
            }

            for (var i = 0; i < threads; i++)
            {
                sorted[i] = Starts[i] - _posted;
                // A CPU number outside the tables is counted under 0.
                var cpu = Cpus[i] is >= 0 and < 1024 ? Cpus[i] : 0;
                byCpu[cpu] += sorted[i];
                perCpu[cpu]++;
            }

            // Sorting breaks the link between an index and its CPU, so the per-CPU sums are taken
            // first.
            Array.Sort(sorted);
            for (var i = 0; i < threads; i++)
            {
                byRank[i] += sorted[i];
            }
        }

        Console.WriteLine("CPUs: " + Environment.ProcessorCount + ", workers: " + JobSystem.WorkerCount + ", pinned: " + JobSystem.WorkersPinned);
        Console.WriteLine("start after posting, µs, in order: " + string.Join(" ", byRank.Select(t => Micro(t / Frames).ToString("F0"))));
        // A CPU may run several indices in a frame or none, so its sum is divided by its own
        // count, not by Frames.
        Console.WriteLine("by CPU, µs: " + string.Join(" ", Enumerable.Range(0, byCpu.Length).Where(c => perCpu[c] > 0).Select(c => c + ":" + Micro(byCpu[c] / perCpu[c]).ToString("F0"))));
        JobSystem.Shutdown();
        return 0;
    }

    private static double Micro(double ticks) => ticks * 1e6 / Stopwatch.Frequency;

    [DllImport("libc")]
    private static extern int sched_getcpu();

    private readonly struct Hold : IJobParallelFor
    {
        public void Execute(int index)
        {
            Starts[index] = Stopwatch.GetTimestamp();
            Cpus[index] = OperatingSystem.IsLinux() ? sched_getcpu() : 0;
            // Counted from posting, not from this index's start: an index starting at 100 µs spins
            // for 400 µs, and one starting after 500 µs returns at once.
            var until = _posted + (Stopwatch.Frequency / 2000);
            while (Stopwatch.GetTimestamp() < until)
            {
            }
        }
    }
}
