/*
 * Checks the life of single jobs: scheduling, running on workers or on the completing thread,
 * completing, and reuse of the slots behind handles. The tests vary the worker count, with 0
 * meaning that jobs wait for Complete and run on the caller. Jobs are structs that report through
 * a NativeArray, which must outlive them, so buffers are disposed after completion. RunFrame is
 * the shared schedule, complete and dispose cycle for the allocation tests.
 */
using Lumberlight.Engine.Jobs;
using Lumberlight.Engine.Tests.Support;

namespace Lumberlight.Engine.Tests.Jobs;

public class JobSchedulingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void JobWritesResultsIntoPersistentBuffer(int workers)
    {
        using var scope = new WorkerScope(workers);
        var input = new NativeArray<float>([1f, 2.5f, -3f, 0.1f], Allocator.TempJob);
        var output = new NativeArray<float>(input.Length, Allocator.Persistent);

        var handle = new DoubleJob { Input = input, Output = output }.Schedule();
        handle.Complete();

        Assert.True(handle.IsCompleted);
        Assert.Equal([2f, 5f, -6f, 0.2f], output.ToArray());
        input.Dispose();
        output.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(14)]
    public void CompleteAllRunsEveryJobExactlyOnce(int workers)
    {
        using var scope = new WorkerScope(workers);
        const int count = 2000;
        var hits = new NativeArray<int>(count, Allocator.Persistent);
        var handles = new List<JobHandle>();
        for (var round = 0; round < 3; round++)
        {
            handles.Clear();
            for (var i = 0; i < count; i++)
            {
                handles.Add(new CountJob { Hits = hits, Index = i }.Schedule());
            }

            JobHandle.CompleteAll(handles);
            Assert.All(handles, h => Assert.True(h.IsCompleted));
        }

        // Each job owns one index and is scheduled once in each of three rounds, so a lost job
        // would leave less than 3 and a repeated one more.
        Assert.All(hits.ToArray(), h => Assert.Equal(3, h));
        hits.Dispose();
    }

    [Fact]
    public void WithoutWorkersJobsWaitForCompleteAndRunOnTheCallingThread()
    {
        using var scope = new WorkerScope(0);
        var thread = new NativeArray<int>(1, Allocator.Persistent);

        var handle = new ThreadIdJob { ThreadId = thread }.Schedule();
        Assert.False(handle.IsCompleted);
        // A new buffer is cleared, so 0 means that the job has not written its thread id yet.
        Assert.Equal(0, thread[0]);

        handle.Complete();
        Assert.Equal(Environment.CurrentManagedThreadId, thread[0]);
        thread.Dispose();
    }

    [Fact]
    public void SleepingWorkersWakeWhenAJobIsScheduled()
    {
        using var scope = new WorkerScope(2);
        var thread = new NativeArray<int>(1, Allocator.Persistent);

        // Long enough for the workers to give up spinning and block.
        SpinWait.SpinUntil(() => false, TimeSpan.FromMilliseconds(20));
        var handle = new ThreadIdJob { ThreadId = thread }.Schedule();

        // Polls instead of calling Complete, which could run the job on this thread and hide a
        // worker that never woke.
        Assert.True(SpinWait.SpinUntil(() => handle.IsCompleted, TimeSpan.FromSeconds(10)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread[0]);
        handle.Complete();
        thread.Dispose();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(15)]
    public void WorkersAloneFinishEveryBurstWhileTheySettleToSleep(int workers)
    {
        // Bursts land at every moment of the workers' spin-then-sleep cycle; no wake-up may get lost.
        using var scope = new WorkerScope(workers);
        var hits = new NativeArray<int>(20, Allocator.Persistent);
        var handles = new JobHandle[20];
        for (var round = 0; round < 60; round++)
        {
            // The condition is never true, so this is a plain timed wait. It grows by 5 µs a
            // round, from 0 to 295 µs, to move the burst along the workers' way to sleep.
            SpinWait.SpinUntil(() => false, TimeSpan.FromMicroseconds(round * 5));
            for (var i = 0; i < handles.Length; i++)
            {
                handles[i] = new CountJob { Hits = hits, Index = i }.Schedule();
            }

            // The workers must finish the burst unaided; CompleteAll comes only afterwards, when
            // nothing is left for this thread to run.
            Assert.True(SpinWait.SpinUntil(() => Array.TrueForAll(handles, h => h.IsCompleted), TimeSpan.FromSeconds(10)));
            JobHandle.CompleteAll(handles);
        }

        Assert.All(hits.ToArray(), h => Assert.Equal(60, h));
        hits.Dispose();
    }

    [Fact]
    public void CompletedAndDefaultHandlesCompleteAgainWithoutEffect()
    {
        using var scope = new WorkerScope(2);
        var hits = new NativeArray<int>(1, Allocator.Persistent);
        var handle = new CountJob { Hits = hits, Index = 0 }.Schedule();
        handle.Complete();

        // The slot behind the first handle is reused by the next job; the old handle must not wait on it.
        var next = new CountJob { Hits = hits, Index = 0 }.Schedule();
        Assert.True(handle.IsCompleted);
        handle.Complete();
        default(JobHandle).Complete();
        // The same handle twice and a default one in a single call: the job behind them still runs
        // once, which makes 2 hits with the first job.
        JobHandle.CompleteAll(next, next, default);

        Assert.True(default(JobHandle).IsCompleted);
        Assert.Equal(2, hits[0]);
        hits.Dispose();
    }

    [Fact]
    public void JobsQueuedAtShutdownStillRunWhenCompleted()
    {
        // Started and shut down by hand, not through a WorkerScope, because the shutdown has to
        // fall between scheduling and completing. With 0 workers the job is sure to be still
        // queued then.
        JobSystem.Start(0);
        var hits = new NativeArray<int>(1, Allocator.Persistent);
        var handle = new CountJob { Hits = hits, Index = 0 }.Schedule();
        JobSystem.Shutdown();

        handle.Complete();
        Assert.Equal(1, hits[0]);
        hits.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void SteadyStateSchedulingDoesNotAllocate(int workers)
    {
        using var scope = new WorkerScope(workers);
        var handles = new JobHandle[100];
        // Two frames run before measuring, so that one-time costs such as filling the pools are
        // not counted.
        RunFrame(handles);
        RunFrame(handles);

        Assert.Equal(0, Allocations.Measure(() =>
        {
            for (var frame = 0; frame < 20; frame++)
            {
                RunFrame(handles);
            }
        }));
    }

    [Fact]
    public void AFrameWhoseJobsAllWaitAtOnceDoesNotAllocate()
    {
        // Workers held up by a loaded machine leave a whole frame of jobs waiting in the queue at once, more
        // than ever before; with no workers at all that happens every frame. The queue must have room for them.
        using var scope = new WorkerScope(0);
        var handles = new JobHandle[1000];
        var slots = new JobSlot[handles.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            // All slots are rented before any is released. Releasing each at once would let one
            // slot serve every turn, and the pool would not hold the 1000 that the measured frame
            // needs together.
            slots[i] = JobSlot<CountJob>.Rent(default);
        }

        foreach (var slot in slots)
        {
            slot.Release();
        }

        // Gives back a buffer of the size the measured frame will ask for, so that its memory can
        // be reused.
        new NativeArray<int>(handles.Length, Allocator.TempJob).Dispose();
        // Warms up the schedule and complete path with a single job. The queue has then never held
        // more than one, so the measured frame is the first to fill it with 1000.
        RunFrame(handles.AsSpan(0, 1));

        // This counter covers the current thread only, which is enough here: without workers,
        // scheduling and running both happen on it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        RunFrame(handles);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void RunFrame(Span<JobHandle> handles)
    {
        var output = new NativeArray<int>(handles.Length, Allocator.TempJob);
        for (var i = 0; i < handles.Length; i++)
        {
            handles[i] = new CountJob { Hits = output, Index = i }.Schedule();
        }

        JobHandle.CompleteAll(handles);
        // The jobs write into this buffer, so it may be disposed only after CompleteAll has
        // returned.
        output.Dispose();
    }

    private struct DoubleJob : IJob
    {
        public NativeArray<float> Input;
        public NativeArray<float> Output;

        public readonly void Execute()
        {
            for (var i = 0; i < Input.Length; i++)
            {
                Output[i] = Input[i] * 2f;
            }
        }
    }

    private struct CountJob : IJob
    {
        public NativeArray<int> Hits;
        public int Index;

        /// <summary>
        /// The indexer returns a reference into the shared memory, so the increment reaches the
        /// buffer itself although the job holds a copy of the NativeArray.
        /// </summary>
        public readonly void Execute() => Interlocked.Increment(ref Hits[Index]);
    }

    private struct ThreadIdJob : IJob
    {
        public NativeArray<int> ThreadId;

        public readonly void Execute() => ThreadId[0] = Environment.CurrentManagedThreadId;
    }
}
