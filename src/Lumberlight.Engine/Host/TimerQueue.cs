namespace Lumberlight.Engine;

/// <summary>Delays on the host's unscaled clock, completed on the main thread during the frame.</summary>
internal sealed class TimerQueue(GameClock clock)
{
    private readonly List<(double Due, TaskCompletionSource Source)> _timers = [];
    private readonly List<TaskCompletionSource> _due = [];

    public int Count => _timers.Count;

    public Task Add(double seconds)
    {
        var source = new TaskCompletionSource();
        _timers.Add((clock.UnscaledTimeAsDouble + seconds, source));
        return source.Task;
    }

    public void CompleteDue()
    {
        if (_timers.Count == 0)
        {
            return;
        }

        var now = clock.UnscaledTimeAsDouble + 1e-9;
        for (var i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].Due <= now)
            {
                _due.Add(_timers[i].Source);
            }
        }

        if (_due.Count == 0)
        {
            return;
        }

        _timers.RemoveAll(t => t.Due <= now);
        foreach (var source in _due)
        {
            source.TrySetResult();
        }

        _due.Clear();
    }

    public void CancelAll()
    {
        foreach (var (_, source) in _timers)
        {
            source.TrySetCanceled();
        }

        _timers.Clear();
    }
}
