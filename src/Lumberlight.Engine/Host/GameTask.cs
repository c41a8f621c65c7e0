namespace Lumberlight.Engine;

/// <summary>Async helpers that follow the host's clock and resume on the main thread.</summary>
public static class GameTask
{
    /// <summary>
    /// Completes after <paramref name="milliseconds"/> of unscaled host time (real time in the game,
    /// virtual time in tests). Zero or less completes at once. The code after the await runs on the main
    /// thread during the host's frame.
    /// </summary>
    public static HostDelay Delay(int milliseconds)
    {
        var host = GameHost.Current;
        return milliseconds <= 0 || host is null ? default : new HostDelay(host.Timers, milliseconds / 1000.0);
    }

    /// <summary>
    /// Calls <paramref name="callback"/> on the main thread, during the host's frame, after
    /// <paramref name="milliseconds"/> of unscaled host time. Unlike an awaited <see cref="Delay"/> it makes no
    /// task, so a caller that keeps its delegate allocates nothing. False (and no call) when there is no host
    /// or the time is zero or less: the caller does the work now.
    /// </summary>
    public static bool After(int milliseconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var host = GameHost.Current;
        if (milliseconds <= 0 || host is null)
        {
            return false;
        }

        host.Timers.Add(milliseconds / 1000.0, callback);
        return true;
    }

    /// <summary>
    /// Lets a task run without awaiting it. A failure is logged, never thrown into a caller, and nothing
    /// waits for the task (no synchronization context is told about it).
    /// </summary>
    public static void Forget(this Task task, string context = "Background task")
    {
        ArgumentNullException.ThrowIfNull(task);
        task.ContinueWith(
            static (t, state) => Log.Exception(t.Exception!.GetBaseException(), (string)state!),
            context,
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }
}
