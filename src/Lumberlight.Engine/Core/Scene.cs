namespace Lumberlight.Engine;

/// <summary>
/// The running scene: root objects, the per-frame callback lists, pending starts and destructions.
/// Owned by a <see cref="GameHost"/>.
/// </summary>
public sealed partial class Scene
{
    private readonly List<GameObject> _roots = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _startBatch = [];
    private readonly List<EngineObject> _pendingDestroy = [];
    private readonly List<(EngineObject Target, double Due)> _delayedDestroy = [];
    private readonly List<Component> _scratch = [];
    private readonly List<GameObject> _dying = [];
    private readonly Stack<List<Component>> _lists = new();
    private readonly UpdateList _updates = new(Callback.Update);
    private readonly UpdateList _lateUpdates = new(Callback.LateUpdate);
    private readonly UpdateList _fixedUpdates = new(Callback.FixedUpdate);
    private int _sequence;

    internal Scene(GameHost host)
    {
        Host = host;
        Coroutines = new CoroutineRunner(host.Clock);
    }

    public GameHost Host { get; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal CoroutineRunner Coroutines { get; }

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go))
        {
            _roots.Add(go);
            SceneChanges.Note();
        }
    }

    internal void RemoveRoot(GameObject go)
    {
        _roots.Remove(go);
        SceneChanges.Note();
    }

    /// <summary>
    /// Moves whenever what a walk over the scene's objects and components finds may have changed: an object joins
    /// or leaves the scene or a parent, is activated, deactivated or destroyed, gains or loses a component. It may
    /// also move for changes elsewhere; while it stands still, the same walk finds the same things in the same order.
    /// </summary>
    public int LayoutVersion => SceneChanges.Version;

    internal void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        _startBatch.Sort(UpdateList.Compare);
        foreach (var c in _startBatch)
        {
            if (c.State == LifecycleState.Enabled && !c.HasStarted)
            {
                c.HasStarted = true;
                c.Invoke(Callback.Start);
            }
        }

        _startBatch.Clear();
    }

    internal void RunFixedUpdates() => _fixedUpdates.Run();

    internal void RunUpdates() => _updates.Run();

    internal void RunLateUpdates() => _lateUpdates.Run();
}
