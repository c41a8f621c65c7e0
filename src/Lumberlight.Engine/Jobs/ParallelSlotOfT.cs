/*
 * Rent takes a slot from the pool for its job type or makes one, stores the job and opens the
 * batch; ExecuteIndex then runs that one stored copy, shared by the helping threads.
 */
namespace Lumberlight.Engine.Jobs;

/// <summary>Holds a parallel job of one struct type without boxing it; each type has its own pool of slots.</summary>
internal sealed class ParallelSlot<T> : ParallelSlot
    where T : struct, IJobParallelFor
{
    private static readonly Lock PoolGate = new();
    private static readonly Stack<ParallelSlot<T>> Pool = new();
    private static readonly string Name = typeof(T).Name;

    private T _job;

    internal override string JobName => Name;

    internal static ParallelSlot<T> Rent(in T job, int length, int batch, int wakeLimit = int.MaxValue)
    {
        ParallelSlot<T>? slot;
        lock (PoolGate)
        {
            Pool.TryPop(out slot);
        }

        slot ??= new ParallelSlot<T>();
        slot._job = job;
        slot.WakeLimit = wakeLimit;
        // Comes last, because opening makes indices claimable and the job must be in place by
        // then.
        slot.Open(length, batch);
        return slot;
    }

    protected override void ExecuteIndex(int index) => _job.Execute(index);

    protected override void ReturnToPool()
    {
        // Clears references the job may hold, so the pooled slot keeps nothing alive.
        _job = default;
        lock (PoolGate)
        {
            Pool.Push(this);
        }
    }
}
