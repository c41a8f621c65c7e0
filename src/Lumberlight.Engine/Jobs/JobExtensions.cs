namespace Lumberlight.Engine.Jobs;

public static class JobExtensions
{
    /// <summary>Queues a copy of the job for the worker threads and returns its handle.</summary>
    public static JobHandle Schedule<T>(this T job)
        where T : struct, IJob
    {
        var slot = JobSlot<T>.Rent(job);
        JobSystem.Enqueue(slot);
        return new JobHandle(slot, slot.Version);
    }

    /// <summary>
    /// Runs a copy of the job for every index from 0 to <paramref name="length"/> − 1, in ranges of
    /// <paramref name="batchSize"/> indices that the workers (and the thread that completes it) claim in turn.
    /// </summary>
    public static JobHandle Schedule<T>(this T job, int length, int batchSize)
        where T : struct, IJobParallelFor => job.Schedule(length, batchSize, int.MaxValue);

    /// <summary>
    /// Like <see cref="Schedule{T}(T, int, int)"/>, for a batch worth only <paramref name="wakeAtMost"/> workers:
    /// posting it wakes no more sleepers than that (workers already awake still take part).
    /// </summary>
    public static JobHandle Schedule<T>(this T job, int length, int batchSize, int wakeAtMost)
        where T : struct, IJobParallelFor
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfLessThan(batchSize, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(wakeAtMost);
        var slot = ParallelSlot<T>.Rent(job, length, batchSize, wakeAtMost);
        JobSystem.Post(slot);
        return new JobHandle(slot, slot.Version);
    }
}
