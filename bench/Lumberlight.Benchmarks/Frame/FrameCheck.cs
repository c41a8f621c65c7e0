using System.Diagnostics;

namespace Lumberlight.Benchmarks.Frame;

/// <summary>
/// A quick look at the whole-frame benchmark's scenes outside BenchmarkDotNet: what each scene holds, and the
/// median and 95th percentile of 1,200 frames (each after 2 ms idle) with the bytes they allocated and the CPU
/// time the job workers spent in them.
/// </summary>
internal static class FrameCheck
{
    private const int Frames = 1200;

    public static int Run()
    {
        Measure("empty host", FrameScene.Empty);
        var level = FrameScene.LargestLevel();
        Measure(level + ", game camera", () => FrameScene.Level(level, allFogSeen: false));
        Measure(level + ", all fog seen", () => FrameScene.Level(level, allFogSeen: true));
        return 0;
    }

    private static void Measure(string name, Func<FrameScene> make)
    {
        using var scene = make();
        var times = new double[Frames];
        var allocated = 0L;
        var workersBefore = WorkerCpuMs();
        for (var i = 0; i < Frames; i++)
        {
            Thread.Sleep(2);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            scene.RunFrame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }

        var workerCpu = (WorkerCpuMs() - workersBefore) / Frames;
        Array.Sort(times);
        Console.WriteLine($"{name}: median {times[Frames / 2]:F3} ms, 95th percentile {times[Frames * 95 / 100]:F3} ms, {allocated} bytes in {Frames} frames, "
            + $"workers' CPU {workerCpu:F3} ms a frame; {scene.Description}");
    }

    /// <summary>The CPU time all job workers have used so far, read from /proc (0 where there is none).</summary>
    private static double WorkerCpuMs()
    {
        var total = 0L;
        foreach (var (tid, _) in Lumberlight.Engine.Jobs.JobSystem.WorkerStatistics())
        {
            var path = "/proc/self/task/" + tid + "/schedstat";
            if (File.Exists(path))
            {
                total += long.Parse(File.ReadAllText(path).Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return total / 1e6;
    }
}
