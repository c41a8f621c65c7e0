namespace Lumberlight.Engine;

/// <summary>
/// Components that receive one per-frame callback, kept in execution order (class order, then creation order).
/// Additions and removals made while the list is walked are applied at the next walk.
/// </summary>
internal sealed class UpdateList(Callback callback)
{
    private readonly List<Component> _items = [];
    private readonly List<Component> _pending = [];
    private bool _needsCompaction;

    public int Count => _items.Count;

    public void Add(Component component) => _pending.Add(component);

    public void MarkRemoved() => _needsCompaction = true;

    /// <summary>Calls the callback on every started, enabled component, in order.</summary>
    public void Run()
    {
        Apply();
        var count = _items.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _items[i];
            if (c.State == LifecycleState.Enabled && c.HasStarted)
            {
                c.Invoke(callback);
            }
        }
    }

    private void Apply()
    {
        if (_needsCompaction)
        {
            _items.RemoveAll(static c => c.State != LifecycleState.Enabled);
            _needsCompaction = false;
        }

        if (_pending.Count == 0)
        {
            return;
        }

        foreach (var c in _pending)
        {
            if (c.State != LifecycleState.Enabled || _items.Contains(c))
            {
                continue;
            }

            var index = _items.Count;
            while (index > 0 && Compare(_items[index - 1], c) > 0)
            {
                index--;
            }

            _items.Insert(index, c);
        }

        _pending.Clear();
    }

    internal static int Compare(Component a, Component b)
    {
        var byOrder = a.TypeInfo.Order.CompareTo(b.TypeInfo.Order);
        return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
    }
}
