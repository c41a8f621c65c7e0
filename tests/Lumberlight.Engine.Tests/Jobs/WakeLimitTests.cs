using Lumberlight.Engine.Jobs;

namespace Lumberlight.Engine.Tests.Jobs;

public class WakeLimitTests
{
    /// <summary>
    /// A batch worth only a few workers wakes no more sleepers than it says, early or on posting, and still
    /// runs every index exactly once (the workers woken and the completing thread share it); with a limit of
    /// 0 it wakes nobody.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_batch_wakes_at_most_the_workers_it_is_worth_and_runs_every_index_once(int wakeAtMost)
    {
        using var scope = new WorkerScope(8);
        var hits = new NativeArray<int>(200, Allocator.Persistent);
        try
        {
            // The early wake and the posting each (a worker woken early that waited out its time before the
            // batch came, as on a loaded machine, sleeps again and the posting may wake another).
            for (var round = 0; round < 5; round++)
            {
                var wakes = AsleepWakes();
                JobSystem.WakeWorkers(wakeAtMost);
                Assert.InRange(AsleepWakes() - wakes, 0, wakeAtMost);
                wakes = AsleepWakes();
                new Count { Hits = hits }.Schedule(hits.Length, 1, wakeAtMost).Complete();
                Assert.InRange(AsleepWakes() - wakes, 0, wakeAtMost);
            }

            Assert.All(hits.ToArray(), h => Assert.Equal(5, h));
        }
        finally
        {
            hits.Dispose();
        }
    }

    /// <summary>
    /// A batch worth one or two workers, posted at every moment of the workers' settling to sleep (some still
    /// awake and counted, about to sleep), with an early wake as small: the workers alone finish it, as nobody
    /// completes it until it is done. A wake withheld because a settling worker was counted would leave it waiting.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(15, 1)]
    [InlineData(15, 2)]
    public void Workers_alone_finish_small_batches_posted_while_they_settle_to_sleep(int workers, int wakeAtMost)
    {
        using var scope = new WorkerScope(workers);
        var hits = new NativeArray<int>(40, Allocator.Persistent);
        try
        {
            for (var round = 0; round < 80; round++)
            {
                SpinWait.SpinUntil(() => false, TimeSpan.FromMicroseconds(round * 5));
                if (round % 3 == 0)
                {
                    JobSystem.WakeWorkers(wakeAtMost);
                }

                var handle = new Count { Hits = hits }.Schedule(hits.Length, 1 + (round % 4), wakeAtMost);
                Assert.True(SpinWait.SpinUntil(() => handle.IsCompleted, TimeSpan.FromSeconds(10)), "round " + round + " was left waiting");
                handle.Complete();
            }

            Assert.All(hits.ToArray(), h => Assert.Equal(80, h));
        }
        finally
        {
            hits.Dispose();
        }
    }

    /// <summary>The wakes so far, once every worker sleeps again (so none is still on its way).</summary>
    private static long AsleepWakes()
    {
        Assert.True(SpinWait.SpinUntil(() => JobSystem.AwakeWorkerCount == 0, TimeSpan.FromSeconds(5)), "the workers never went to sleep");
        return JobSystem.WorkerWakeCount;
    }

    private struct Count : IJobParallelFor
    {
        public NativeArray<int> Hits;

        public readonly void Execute(int index) => Interlocked.Increment(ref Hits[index]);
    }
}
