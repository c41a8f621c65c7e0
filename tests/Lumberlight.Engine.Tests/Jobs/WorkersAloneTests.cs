using System.Diagnostics;
using Lumberlight.Engine.Jobs;

namespace Lumberlight.Engine.Tests.Jobs;

public class WorkersAloneTests
{
    /// <summary>
    /// Nobody helps here: the test thread only watches. Batches of every size and single jobs arrive at every
    /// point of the workers' spin-then-sleep cycle, some right after an early wake whose wakes are still on
    /// their way; each must be finished by workers that someone woke.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(15)]
    [InlineData(40)]
    public void Workers_alone_finish_every_batch_and_job_whenever_it_comes(int workers)
    {
        using var scope = new WorkerScope(workers);
        var hits = new NativeArray<int>(100, Allocator.Persistent);
        var random = new Random(workers);
        var lost = 0;
        for (var round = 0; round < 400; round++)
        {
            Idle(random.Next(0, 1500));
            if (random.Next(3) == 0)
            {
                JobSystem.WakeWorkers();
                Idle(random.Next(0, 50));
            }

            var handle = random.Next(2) == 0
                ? new CountEach { Hits = hits }.Schedule(random.Next(1, 101), 1 + random.Next(3))
                : new CountOne { Hits = hits }.Schedule();
            if (!SpinWait.SpinUntil(() => handle.IsCompleted, TimeSpan.FromSeconds(5)))
            {
                lost++;
            }

            handle.Complete();
        }

        hits.Dispose();
        Assert.Equal(0, lost);
    }

    private static void Idle(int microseconds)
    {
        var until = Stopwatch.GetTimestamp() + (Stopwatch.Frequency * microseconds / 1_000_000);
        while (Stopwatch.GetTimestamp() < until)
        {
            Thread.SpinWait(20);
        }
    }

    private struct CountEach : IJobParallelFor
    {
        public NativeArray<int> Hits;

        public readonly void Execute(int index) => Interlocked.Increment(ref Hits[index]);
    }

    private struct CountOne : IJob
    {
        public NativeArray<int> Hits;

        public readonly void Execute() => Interlocked.Increment(ref Hits[0]);
    }
}
