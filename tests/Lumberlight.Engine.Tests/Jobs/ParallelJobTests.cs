/*
 * Checks jobs that are split by index into batches and shared between the workers and the
 * completing thread. Most tests count hits per index, so a skipped or doubled index shows as a
 * wrong number. Others wait without completing, to prove that the workers alone get the work done,
 * or throw inside a job to see that the system carries on. Worker sleep is observed through the
 * wake and awake counts of JobSystem.
 */
using Lumberlight.Engine.Jobs;
using Lumberlight.Engine.Tests.Support;

namespace Lumberlight.Engine.Tests.Jobs;

public class ParallelJobTests
{
    /// <summary>
    /// The rows give workers, length and batch size. They include more workers than a machine may
    /// have cores, a batch size above the length (1 index, batches of 16) and an empty job.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 1)]
    [InlineData(1, 1000, 7)]
    [InlineData(2, 100, 1)]
    [InlineData(15, 5000, 3)]
    [InlineData(40, 3000, 1)]
    [InlineData(4, 1, 16)]
    [InlineData(4, 0, 1)]
    public void Every_index_runs_exactly_once_whatever_the_worker_count(int workers, int length, int batch)
    {
        using var scope = new WorkerScope(workers);
        // With length 0 the job has no index to run and must still complete; the buffer keeps one
        // element all the same.
        var hits = new NativeArray<int>(Math.Max(1, length), Allocator.Persistent);
        for (var round = 0; round < 20; round++)
        {
            var handle = new CountEach { Hits = hits }.Schedule(length, batch);
            handle.Complete();
            Assert.True(handle.IsCompleted);
        }

        for (var i = 0; i < length; i++)
        {
            Assert.Equal(20, hits[i]);
        }

        hits.Dispose();
    }

    [Fact]
    public void Batches_back_to_back_never_run_an_index_of_one_batch_in_another()
    {
        // Slots are reused at once: a worker still holding the previous batch must not claim from the next.
        using var scope = new WorkerScope(14);
        var a = new NativeArray<int>(64, Allocator.Persistent);
        var b = new NativeArray<int>(7, Allocator.Persistent);
        for (var round = 0; round < 3000; round++)
        {
            // The lengths differ on purpose: an index such as 50 claimed for the long buffer does
            // not exist in the short one. Each buffer gets 1500 of the 3000 rounds, and six rounds
            // in a row pair both buffers with batch sizes 1, 2 and 3.
            var target = round % 2 == 0 ? a : b;
            new CountEach { Hits = target }.Schedule(target.Length, 1 + (round % 3)).Complete();
        }

        Assert.All(a.ToArray(), h => Assert.Equal(1500, h));
        Assert.All(b.ToArray(), h => Assert.Equal(1500, h));
        a.Dispose();
        b.Dispose();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(15)]
    public void Workers_alone_finish_batches_posted_at_every_moment_of_their_settling_to_sleep(int workers)
    {
        // Nobody completes the batch until it is done: a wake that got lost would leave it waiting.
        using var scope = new WorkerScope(workers);
        var hits = new NativeArray<int>(40, Allocator.Persistent);
        for (var round = 0; round < 60; round++)
        {
            SpinWait.SpinUntil(() => false, TimeSpan.FromMicroseconds(round * 5));
            // Every third round wakes the workers ahead of the batch, so batches also meet workers
            // that are awake without work.
            if (round % 3 == 0)
            {
                JobSystem.WakeWorkers();
            }

            var handle = new CountEach { Hits = hits }.Schedule(hits.Length, 1 + (round % 4));
            // Complete would let this thread run the indexes itself and cover up a lost wake, so
            // the handle is only polled until the workers are done.
            Assert.True(SpinWait.SpinUntil(() => handle.IsCompleted, TimeSpan.FromSeconds(10)), "round " + round + " was left waiting");
            handle.Complete();
        }

        Assert.All(hits.ToArray(), h => Assert.Equal(60, h));
        hits.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_throwing_batch_is_reported_on_complete_and_the_workers_go_on(int workers)
    {
        using var scope = new WorkerScope(workers);
        var hits = new NativeArray<int>(200, Allocator.Persistent);
        // Index 77 falls in the range 70 to 79. Indexes 70 to 76 run, 77 throws, and 78 and 79 are
        // skipped, while the range starting at 80 is untouched by the failure.
        var handle = new ThrowAt { Hits = hits, Bad = 77 }.Schedule(200, 10);

        var error = Assert.Throws<JobFailedException>(handle.Complete);
        Assert.Equal(nameof(ThrowAt), error.JobName);
        Assert.Contains("index 77", error.Message);
        Assert.True(handle.IsCompleted);

        // Only the failing range stops early; the rest of the batch ran.
        Assert.Equal(0, hits[79]);
        Assert.Equal(1, hits[80]);
        new CountEach { Hits = hits }.Schedule(200, 10).Complete();
        // Once from the failing batch and once from the one after it.
        Assert.Equal(2, hits[199]);
        hits.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Completing_from_inside_a_job_is_refused_with_a_clear_error(int workers)
    {
        using var scope = new WorkerScope(workers);
        var inner = new CountEach { Hits = new NativeArray<int>(1, Allocator.Persistent) };
        var single = new CompleteInside { Hits = inner.Hits }.Schedule();
        // The job's inner Complete throws, and that exception fails the job like any other, so it
        // arrives here wrapped.
        var error = Assert.Throws<JobFailedException>(single.Complete);
        var refusal = Assert.IsType<InvalidOperationException>(error.InnerException);
        Assert.Contains("cannot be completed from inside a running job", refusal.Message);

        var batch = new CompleteInsideEach { Hits = inner.Hits }.Schedule(4, 1);
        Assert.Throws<JobFailedException>(batch.Complete);

        // Nothing is stuck: the system still runs jobs.
        new CountEach { Hits = inner.Hits }.Schedule(1, 1).Complete();
        // The refused jobs had already scheduled batches of their own on this element, and how
        // many of those have run is open. Only the last batch is certain, hence at least 1.
        Assert.True(inner.Hits[0] >= 1);
        inner.Hits.Dispose();
    }

    [Fact]
    public void Steady_state_batches_do_not_allocate()
    {
        using var scope = new WorkerScope(4);
        var hits = new NativeArray<int>(100, Allocator.Persistent);
        // Three rounds with the same wake and batch as the measured ones, so that first-time
        // allocations are over before counting starts.
        for (var i = 0; i < 3; i++)
        {
            JobSystem.WakeWorkers();
            new CountEach { Hits = hits }.Schedule(100, 1).Complete();
        }

        Assert.Equal(0, Allocations.Measure(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                JobSystem.WakeWorkers();
                new CountEach { Hits = hits }.Schedule(100, 1).Complete();
            }
        }));
        hits.Dispose();
    }

    [Fact]
    public void Workers_fall_asleep_soon_after_an_early_wake_or_a_batch()
    {
        using var scope = new WorkerScope(3);
        // Starts from a state where all three workers sleep; one still awake would not need waking
        // and the counter could fall short of 3.
        Assert.True(SpinWait.SpinUntil(() => JobSystem.AwakeWorkerCount == 0, TimeSpan.FromSeconds(5)));

        // Woken ahead of work that never comes, they wait about a millisecond and sleep again. The awake
        // spell is too short to catch by polling on a busy machine, so the wake is read from a counter
        // that only grows: every worker ran again, and every one is asleep afterwards.
        var wakesBefore = JobSystem.WorkerWakeCount;
        JobSystem.WakeWorkers();
        Assert.True(SpinWait.SpinUntil(() => JobSystem.WorkerWakeCount >= wakesBefore + 3, TimeSpan.FromSeconds(5)));
        Assert.True(SpinWait.SpinUntil(() => JobSystem.AwakeWorkerCount == 0, TimeSpan.FromSeconds(5)));

        var hits = new NativeArray<int>(64, Allocator.Persistent);
        new CountEach { Hits = hits }.Schedule(64, 1).Complete();
        Assert.All(hits.ToArray(), h => Assert.Equal(1, h));
        // Having had work must not keep the workers awake: they settle again after a batch as they
        // do after an idle wake.
        Assert.True(SpinWait.SpinUntil(() => JobSystem.AwakeWorkerCount == 0, TimeSpan.FromSeconds(5)));
        Assert.Equal(3, JobSystem.WorkerStatistics().Length);
        hits.Dispose();
    }

    private struct CountEach : IJobParallelFor
    {
        public NativeArray<int> Hits;

        public readonly void Execute(int index) => Interlocked.Increment(ref Hits[index]);
    }

    private struct ThrowAt : IJobParallelFor
    {
        public NativeArray<int> Hits;
        public int Bad;

        public readonly void Execute(int index)
        {
            if (index == Bad)
            {
                // Thrown before the increment, so the bad index itself stays uncounted.
                throw new InvalidOperationException("index " + index + " failed");
            }

            Interlocked.Increment(ref Hits[index]);
        }
    }

    private struct CompleteInside : IJob
    {
        public NativeArray<int> Hits;

        /// <summary>
        /// Scheduling from inside a job is accepted; it is the Complete call that is refused,
        /// because a job must not wait for another one.
        /// </summary>
        public readonly void Execute() => new CountEach { Hits = Hits }.Schedule(1, 1).Complete();
    }

    private struct CompleteInsideEach : IJobParallelFor
    {
        public NativeArray<int> Hits;

        public readonly void Execute(int index) => new CountEach { Hits = Hits }.Schedule(1, 1).Complete();
    }
}
