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

    /// <summary>Set while this thread runs a job's code, so a job cannot wait on another job from inside.</summary>
    [ThreadStatic]
    internal static int RunningJobs;

    internal void MarkPending() => Volatile.Write(ref _state, Pending);

    /// <summary>Runs the job if nobody else has claimed it; returns false when it was already taken.</summary>
    internal bool TryRun()
    {
        if (Interlocked.CompareExchange(ref _state, Running, Pending) != Pending)
        {
            return false;
        }

        RunningJobs++;
        try
        {
            Execute();
        }
        catch (Exception e)
        {
            Failure = e;
        }
        finally
        {
            RunningJobs--;
        }

        Volatile.Write(ref _state, Done);
        return true;
    }

    /// <summary>Does some of this slot's work on the calling thread; false when there was none left to take.</summary>
    internal virtual bool Help() => TryRun();

    /// <summary>Marks the slot done (for slots that finish their work in parts).</summary>
    protected void MarkDone() => Volatile.Write(ref _state, Done);

    /// <summary>Called once the job is done and its handle completed: hands the slot back to its pool.</summary>
    internal void Release()
    {
        Failure = null;
        Version++;
        Volatile.Write(ref _state, Free);
        ReturnToPool();
    }

    protected virtual void Execute()
    {
    }

    protected abstract void ReturnToPool();
}
