namespace Lumberlight.Engine;

/// <summary>
/// Delays on the host's unscaled clock; their continuations run on the main thread during the frame.
/// A delay may be started from any thread.
/// </summary>
internal sealed class TimerQueue(GameClock clock)
{
    private readonly Lock _gate = new();
    private readonly List<(double Due, Action Continuation)> _timers = [];
    private readonly List<Action> _due = [];

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _timers.Count;
            }
        }
    }

    public void Add(double seconds, Action continuation)
    {
        lock (_gate)
        {
            _timers.Add((clock.UnscaledTimeAsDouble + seconds, continuation));
        }
    }

    public void CompleteDue()
    {
        lock (_gate)
        {
            if (_timers.Count == 0)
            {
                return;
            }

            var now = clock.UnscaledTimeAsDouble + 1e-9;
            for (var i = _timers.Count - 1; i >= 0; i--)
            {
                if (_timers[i].Due <= now)
                {
                    _due.Add(_timers[i].Continuation);
                    _timers.RemoveAt(i);
                }
            }
        }

        // Oldest first, outside the lock: continuations that start new delays add to the list for a later frame.
        for (var i = _due.Count - 1; i >= 0; i--)
        {
            try
            {
                _due[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Delayed continuation");
            }
        }

        _due.Clear();
    }

    /// <summary>The host is going away: pending delays never end.</summary>
    public void CancelAll()
    {
        lock (_gate)
        {
            _timers.Clear();
        }
    }
}
