/*
 * Runs the scene's fog frame in separately timed pieces and prints their averages. Each round
 * sleeps before scheduling, before the bare wake call and before the reference batch, so these
 * start after an idle gap, while completion follows scheduling directly and the one-thread pass
 * follows the batch directly. A last loop times the allocation and release of short-lived buffers
 * by itself.
 */
using System.Diagnostics;
using Lumberlight.Engine.Jobs;
using Vetrik.FoW;

namespace Lumberlight.Benchmarks.Fog;

/// <summary>Where one fog frame's time goes: scheduling, completion, the early wake, and the bare batch against one thread.</summary>
internal static class FogFrameParts
{
    public static int Run()
    {
        JobSystem.Start(JobSystem.DefaultWorkerCount, pinCallingThread: true);
        using var scene = new FogScene(64);
        double sched = 0, fin = 0, wake = 0, batch = 0, single = 0;
        Console.WriteLine("CPUs: " + Environment.ProcessorCount + ", workers: " + JobSystem.WorkerCount + ", pinned: " + JobSystem.WorkersPinned);
        const int n = 200;
        // The first 20 rounds are warm-up: sums begin at f = 20, which leaves exactly n = 200
        // measured rounds, the count the averages divide by.
        for (var f = 0; f < n + 20; f++)
        {
            Thread.Sleep(2);
            var t0 = Stopwatch.GetTimestamp();
            scene.Fog.ScheduleVisibleCells();
            var t1 = Stopwatch.GetTimestamp();
            scene.Fog.FinishScheduled();
            var t2 = Stopwatch.GetTimestamp();
            Thread.Sleep(2);
            var t3 = Stopwatch.GetTimestamp();
            JobSystem.WakeWorkers();
            var t4 = Stopwatch.GetTimestamp();
            Thread.Sleep(2);
            var t5 = Stopwatch.GetTimestamp();
            new RefBatch(scene.References).Schedule(100, 1).Complete();
            var t6 = Stopwatch.GetTimestamp();
            foreach (var j in scene.References) j.Execute();
            var t7 = Stopwatch.GetTimestamp();
            if (f >= 20) { sched += t1 - t0; fin += t2 - t1; wake += t4 - t3; batch += t6 - t5; single += t7 - t6; }
        }
        // Turns a sum of ticks over n rounds into microseconds per round: at 1,000,000,000 ticks a
        // second, 20,000,000 ticks are 20,000 µs, or 100 µs a round.
        double us(double t) => t * 1e6 / Stopwatch.Frequency / n;
        var a0 = Stopwatch.GetTimestamp();
        // Runs 100 × n times, so the division by n in us leaves the cost for 100 cells, one
        // frame's worth.
        for (var k = 0; k < 100 * n; k++)
        {
            var b1 = new NativeArray<System.Numerics.Vector3>(64, Allocator.TempJob);
            var b2 = new NativeArray<float>(64, Allocator.TempJob);
            var b3 = new NativeArray<float>(64, Allocator.TempJob);
            b1.Dispose();
            b2.Dispose();
            b3.Dispose();
        }

        var a1 = Stopwatch.GetTimestamp();
        Console.WriteLine($"three frame-long buffers for 100 cells: {us(a1 - a0):F1} µs");
        Console.WriteLine($"schedule {us(sched):F1} µs, finish {us(fin):F1} µs, wake call {us(wake):F1} µs, bare batch {us(batch):F1} µs, one thread {us(single):F1} µs");
        JobSystem.Shutdown();
        return 0;
    }

    private readonly struct RefBatch(FogPlaneJob[] jobs) : IJobParallelFor
    {
        public void Execute(int index) => jobs[index].Execute();
    }
}
