/*
 * Checks what happens to an exception thrown inside a job: it is held until the handle is
 * completed and then comes out wrapped in a JobFailedException. FailingJob supplies the failures,
 * while CountJob shows that other jobs still run beside and after them.
 */
using Lumberlight.Engine.Jobs;

namespace Lumberlight.Engine.Tests.Jobs;

public class JobFailureTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void ExceptionInAJobComesOutOfComplete(int workers)
    {
        using var scope = new WorkerScope(workers);
        var handle = new FailingJob { Message = "cell 7 has no vertices" }.Schedule();

        var error = Assert.Throws<JobFailedException>(handle.Complete);

        Assert.Equal(nameof(FailingJob), error.JobName);
        Assert.Contains("FailingJob", error.Message);
        Assert.Contains("cell 7 has no vertices", error.Message);
        var inner = Assert.IsType<InvalidOperationException>(error.InnerException);
        // The inner exception keeps the stack trace of the place in the job where it was thrown.
        Assert.Contains(nameof(FailingJob.Execute), inner.StackTrace);
        Assert.True(handle.IsCompleted);
        // The failure is reported once; completing the same handle again must not throw.
        handle.Complete();
    }

    [Fact]
    public void CompleteAllFinishesEveryJobThenThrowsTheFirstFailureAndLogsTheRest()
    {
        using var scope = new WorkerScope(2);
        using var log = new LogCapture();
        var hits = new NativeArray<int>(1, Allocator.Persistent);
        JobHandle[] handles =
        [
            new FailingJob { Message = "first" }.Schedule(),
            new CountJob { Hits = hits }.Schedule(),
            new FailingJob { Message = "second" }.Schedule(),
            new CountJob { Hits = hits }.Schedule(),
        ];

        // The failure thrown is the first in handle order, whichever job failed first in time. The
        // second can only be logged, as one call throws one exception.
        var error = Assert.Throws<JobFailedException>(() => JobHandle.CompleteAll(handles));

        Assert.Contains("first", error.Message);
        Assert.Equal(2, hits[0]);
        Assert.All(handles, h => Assert.True(h.IsCompleted));
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("second", StringComparison.Ordinal));

        // The system keeps working after failures.
        new CountJob { Hits = hits }.Schedule().Complete();
        Assert.Equal(3, hits[0]);
        hits.Dispose();
    }

    private struct FailingJob : IJob
    {
        public string Message;

        public readonly void Execute() => throw new InvalidOperationException(Message);
    }

    private struct CountJob : IJob
    {
        public NativeArray<int> Hits;

        /// <summary>
        /// Two of these jobs may run at once on the same element, so the increment has to be
        /// atomic.
        /// </summary>
        public readonly void Execute() => Interlocked.Increment(ref Hits[0]);
    }
}
