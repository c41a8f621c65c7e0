namespace Lumberlight.Engine.Jobs;

/// <summary>Holds a job of one struct type without boxing it; each job type has its own pool of slots.</summary>
internal sealed class JobSlot<T> : JobSlot
    where T : struct, IJob
{
    private static readonly Lock PoolGate = new();
    private static readonly Stack<JobSlot<T>> Pool = new();
    private static readonly string Name = typeof(T).Name;

    private T _job;

    internal override string JobName => Name;

    internal static JobSlot<T> Rent(in T job)
    {
        JobSlot<T>? slot = null;
        lock (PoolGate)
        {
            Pool.TryPop(out slot);
        }

        slot ??= new JobSlot<T>();
        slot._job = job;
        slot.MarkPending();
        return slot;
    }

    protected override void Execute()
    {
        try
        {
            _job.Execute();
        }
        finally
        {
            // Drop the job's references (buffers, arrays) so a pooled slot keeps nothing alive.
            _job = default;
        }
    }

    protected override void ReturnToPool()
    {
        lock (PoolGate)
        {
            Pool.Push(this);
        }
    }
}
