using System.Globalization;
using Lumberlight.Engine.Jobs;

namespace Lumberlight.Engine.Tests.Jobs;

public class EarlyWakeCostTests
{
    /// <summary>
    /// A frame wakes every worker early, then brings less work than there are workers (a few fog cells on
    /// screen): the workers left without any must go back to sleep soon after the work came, not wait out
    /// the whole early-wake window. Read from each worker thread's CPU time, so a busy machine can only make
    /// the workers look cheaper.
    /// </summary>
    [Fact]
    public void Workers_woken_early_sleep_again_soon_after_the_work_came_even_when_they_got_none()
    {
        // Thread CPU times are read from /proc (kernels without scheduler statistics have none to read).
        if (!OperatingSystem.IsLinux() || !File.Exists("/proc/self/task/" + Environment.ProcessId + "/schedstat"))
        {
            return;
        }

        const int workers = 6;
        const int frames = 40;
        using var scope = new WorkerScope(workers);
        var hits = new NativeArray<int>(1, Allocator.Persistent);
        RunFrames(hits, 3);
        var tids = Array.ConvertAll(JobSystem.WorkerStatistics(), s => s.ThreadId);
        Assert.All(tids, t => Assert.NotEqual(0, t));

        var before = Array.ConvertAll(tids, CpuNanoseconds);
        RunFrames(hits, frames);
        var spent = 0L;
        for (var i = 0; i < tids.Length; i++)
        {
            spent += CpuNanoseconds(tids[i]) - before[i];
        }

        hits.Dispose();

        // Left awake, each worker would spin for about a millisecond a frame; going back to sleep about 30 µs
        // after the work came costs a small part of that.
        var perWorkerAndFrame = spent / 1000.0 / workers / frames;
        Assert.True(perWorkerAndFrame < 350, $"{perWorkerAndFrame:F0} µs of CPU per worker and frame");
    }

    private static void RunFrames(NativeArray<int> hits, int frames)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            JobSystem.WakeWorkers();
            new Count { Hits = hits }.Schedule(1, 1).Complete();
            Thread.Sleep(4);
        }
    }

    private static long CpuNanoseconds(int tid)
    {
        var text = File.ReadAllText("/proc/self/task/" + tid + "/schedstat");
        return long.Parse(text.AsSpan(0, text.IndexOf(' ', StringComparison.Ordinal)), CultureInfo.InvariantCulture);
    }

    private struct Count : IJobParallelFor
    {
        public NativeArray<int> Hits;

        public readonly void Execute(int index) => Interlocked.Increment(ref Hits[index]);
    }
}
