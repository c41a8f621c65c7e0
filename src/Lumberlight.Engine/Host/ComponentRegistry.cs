namespace Lumberlight.Engine;

/// <summary>
/// The live components a system advances each frame. Walking goes over a snapshot, so components may come
/// and go while the walk runs; nothing is allocated once the snapshot has grown to fit.
/// </summary>
internal sealed class ComponentRegistry<T>
    where T : Component
{
    private readonly List<T> _items = [];
    private T[] _snapshot = new T[16];

    public IReadOnlyList<T> Items => _items;

    public void Register(T item)
    {
        if (!_items.Contains(item))
        {
            _items.Add(item);
        }
    }

    public void Unregister(T item) => _items.Remove(item);

    /// <summary>Calls <paramref name="advance"/> on every item that is enabled on an active object.</summary>
    public void ForEachEnabled(Action<T, float> advance, float deltaTime)
    {
        var count = _items.Count;
        if (_snapshot.Length < count)
        {
            _snapshot = new T[count * 2];
        }

        _items.CopyTo(_snapshot);
        for (var i = 0; i < count; i++)
        {
            var item = _snapshot[i];
            if (item.isActiveAndEnabled)
            {
                advance(item, deltaTime);
            }
        }

        Array.Clear(_snapshot, 0, count);
    }
}
