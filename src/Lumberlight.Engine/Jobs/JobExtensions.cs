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
}
