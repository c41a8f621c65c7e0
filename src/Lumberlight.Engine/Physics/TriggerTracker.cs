namespace Lumberlight.Engine.Physics;

/// <summary>
/// Turns the trigger pairs seen in each step into enter, stay and exit callbacks. Pairs are recorded during the
/// step (from worker threads too) and dispatched on the main thread after it, in a stable order: first every
/// exit, then every enter, then a stay for every pair touching in this step, the new ones included. So the
/// step a contact begins gives its enter and then its first stay.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly Lock _overflowGate = new();
    private readonly List<TriggerPair> _overflow = [];
    private readonly List<TriggerPair> _found = [];
    private readonly Dictionary<long, TriggerPair> _active = [];
    private readonly HashSet<long> _seen = [];
    private readonly List<TriggerPair> _next = [];
    private readonly List<TriggerPair> _exits = [];
    private readonly List<(TriggerPair Pair, Collider Gone)> _pendingExits = [];
    private readonly List<(TriggerPair Pair, TriggerPhase Phase, Collider? Gone)> _events = [];
    private readonly List<long> _keys = [];

    // Pairs recorded in the current step, each thread taking the next index. No lock here: a lock that one
    // thread finds held makes its wait handle the first time, which would be an allocation in a steady frame.
    private TriggerPair[] _recorded = new TriggerPair[64];
    private int _recordedCount;
    private readonly List<Component> _receivers = [];

    public int ActiveCount => _active.Count;

    public void Record(Collider a, Collider b)
    {
        var pair = TriggerPair.Of(a, b);
        var recorded = _recorded;
        var index = Interlocked.Increment(ref _recordedCount) - 1;
        if (index < recorded.Length)
        {
            recorded[index] = pair;
            return;
        }

        // More pairs than room this step: kept aside, and the next step has room for them all.
        lock (_overflowGate)
        {
            _overflow.Add(pair);
        }
    }

    /// <summary>A collider left the simulation: its contacts end, and the other side hears so at the next step.</summary>
    public void EndContactsOf(Collider gone)
    {
        _keys.Clear();
        foreach (var (key, pair) in _active)
        {
            if (pair.A == gone || pair.B == gone)
            {
                _keys.Add(key);
                _pendingExits.Add((pair, gone));
            }
        }

        foreach (var key in _keys)
        {
            _active.Remove(key);
        }
    }

    /// <summary>
    /// Keeps bodies from falling asleep while they touch a trigger: a sleeping body drops out of the pair
    /// search and would look as if it had left.
    /// </summary>
    public void KeepTouchingBodiesAwake(List<Rigidbody> bodies, int step)
    {
        foreach (var pair in _active.Values)
        {
            MarkTouching(pair.A, step);
            MarkTouching(pair.B, step);
        }

        foreach (var rb in bodies)
        {
            var touching = rb.TouchedTriggerStep == step;
            if (touching != rb.StaysAwake && rb.Body is { } body)
            {
                rb.StaysAwake = touching;
                body.DeactivationTime = touching ? PhysicsWorld.NeverSleep : PhysicsWorld.SleepDelay;
                if (touching)
                {
                    body.SetActivationState(true);
                }
            }
        }
    }

    public void Dispatch()
    {
        _events.Clear();
        foreach (var (pair, gone) in _pendingExits)
        {
            _events.Add((pair, TriggerPhase.Exit, gone));
        }

        _pendingExits.Clear();
        TakeRecorded();
        _found.Sort(TriggerPair.Compare);
        _seen.Clear();
        _next.Clear();
        foreach (var pair in _found)
        {
            if (_seen.Add(pair.Key) && pair.A.IsRegistered && pair.B.IsRegistered)
            {
                _next.Add(pair);
            }
        }

        _found.Clear();
        _exits.Clear();
        foreach (var (key, pair) in _active)
        {
            if (!_seen.Contains(key))
            {
                _exits.Add(pair);
            }
        }

        _exits.Sort(TriggerPair.Compare);
        foreach (var pair in _exits)
        {
            _events.Add((pair, TriggerPhase.Exit, null));
        }

        foreach (var pair in _next)
        {
            if (!_active.ContainsKey(pair.Key))
            {
                _events.Add((pair, TriggerPhase.Enter, null));
            }
        }

        // The step a contact begins counts as its first stay too, so whatever acts on a stay acts at once.
        foreach (var pair in _next)
        {
            _events.Add((pair, TriggerPhase.Stay, null));
        }

        _active.Clear();
        foreach (var pair in _next)
        {
            _active[pair.Key] = pair;
        }

        for (var i = 0; i < _events.Count; i++)
        {
            var (pair, phase, gone) = _events[i];
            if (phase != TriggerPhase.Exit && (!pair.A.IsRegistered || !pair.B.IsRegistered))
            {
                continue;
            }

            if (gone != pair.A)
            {
                Deliver(pair.A, phase, pair.B);
            }

            if (gone != pair.B)
            {
                Deliver(pair.B, phase, pair.A);
            }
        }

        _events.Clear();
    }

    public void Clear()
    {
        TakeRecorded();
        _found.Clear();
        _active.Clear();
        _pendingExits.Clear();
    }

    /// <summary>Moves the step's recorded pairs into <see cref="_found"/>; called between steps, when nothing records.</summary>
    private void TakeRecorded()
    {
        var count = Math.Min(_recordedCount, _recorded.Length);
        _found.AddRange(_recorded.AsSpan(0, count));
        Array.Clear(_recorded, 0, count);
        lock (_overflowGate)
        {
            _found.AddRange(_overflow);
            _overflow.Clear();
        }

        if (_recordedCount > _recorded.Length)
        {
            _recorded = new TriggerPair[Math.Max(_recordedCount, _recorded.Length * 2)];
        }

        _recordedCount = 0;
    }

    private static void MarkTouching(Collider c, int step)
    {
        if (c.OwnBody is null && c.Owner is { } rb)
        {
            rb.TouchedTriggerStep = step;
        }
    }

    private void Deliver(Collider receiver, TriggerPhase phase, Collider other)
    {
        if (receiver.IsDestroyed || receiver.gameObject.IsDestroyed)
        {
            return;
        }

        _receivers.Clear();
        _receivers.AddRange(receiver.gameObject.Components);
        var body = receiver.Owner;
        if (body is not null && !body.IsDestroyed && body.gameObject != receiver.gameObject)
        {
            _receivers.AddRange(body.gameObject.Components);
        }

        foreach (var c in _receivers)
        {
            c.InvokeTrigger(phase, other);
        }

        _receivers.Clear();
    }
}
