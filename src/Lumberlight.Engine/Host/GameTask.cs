namespace Lumberlight.Engine;

/// <summary>Async helpers that follow the host's clock and resume on the main thread.</summary>
public static class GameTask
{
    /// <summary>
    /// Completes after <paramref name="milliseconds"/> of unscaled host time (real time in the game,
    /// virtual time in tests). Zero or less completes at once.
    /// </summary>
    public static Task Delay(int milliseconds)
    {
        var host = GameHost.Current;
        if (milliseconds <= 0 || host is null)
        {
            return Task.CompletedTask;
        }

        return host.Timers.Add(milliseconds / 1000.0);
    }

    /// <summary>Runs a task without awaiting it; a failure is logged, never thrown into a caller.</summary>
    public static async void Forget(this Task task, string context = "Background task")
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            Log.Exception(e, context);
        }
    }
}
