namespace Lumberlight.Engine.Jobs;

/// <summary>One scheduled job: its state, and what it threw. Slots are pooled and reused.</summary>
internal abstract class JobSlot
{
    internal const int Free = 0;
    internal const int Pending = 1;
    internal const int Running = 2;
    internal const int Done = 3;

    private int _state;

    /// <summary>Grows by one each time the slot goes back to its pool, so old handles see their job as done.</summary>
    internal int Version;

    internal Exception? Failure;

    internal int State => Volatile.Read(ref _state);

    internal abstract string JobName { get; }

    internal void MarkPending() => Volatile.Write(ref _state, Pending);

    /// <summary>Runs the job if nobody else has claimed it; returns false when it was already taken.</summary>
    internal bool TryRun()
    {
        if (Interlocked.CompareExchange(ref _state, Running, Pending) != Pending)
        {
            return false;
        }

        try
        {
            Execute();
        }
        catch (Exception e)
        {
            Failure = e;
        }

        Volatile.Write(ref _state, Done);
        return true;
    }

    /// <summary>Called once the job is done and its handle completed: hands the slot back to its pool.</summary>
    internal void Release()
    {
        Failure = null;
        Version++;
        Volatile.Write(ref _state, Free);
        ReturnToPool();
    }

    protected abstract void Execute();

    protected abstract void ReturnToPool();
}
