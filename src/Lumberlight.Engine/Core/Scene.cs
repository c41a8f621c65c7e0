namespace Lumberlight.Engine;

/// <summary>
/// The running scene: root objects, the per-frame callback lists, pending starts and destructions.
/// Owned by a <see cref="GameHost"/>.
/// </summary>
public sealed class Scene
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
        }
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    // ----- activation -----

    /// <summary>Runs Awake and OnEnable for everything under <paramref name="root"/> that is now active.</summary>
    internal void Activate(GameObject root)
    {
        var list = RentList();
        CollectActive(root, list);
        foreach (var c in list)
        {
            if (c.Sequence == 0)
            {
                c.Sequence = ++_sequence;
            }
        }

        list.Sort(UpdateList.Compare);
        foreach (var c in list)
        {
            if (!c.IsDestroyed && c.gameObject.activeInHierarchy)
            {
                AwakeAndEnable(c);
            }
        }

        ReturnList(list);
    }

    // Switching objects on and off happens during play; the lists it walks are reused (callbacks may nest switches).
    private List<Component> RentList() => _lists.TryPop(out var list) ? list : new List<Component>();

    private void ReturnList(List<Component> list)
    {
        list.Clear();
        _lists.Push(list);
    }

    internal void AwakeAndEnable(Component c)
    {
        if (c is Transform)
        {
            return;
        }

        if (c.Sequence == 0)
        {
            c.Sequence = ++_sequence;
        }

        if (c.State == LifecycleState.Created)
        {
            c.State = LifecycleState.Asleep;
            c.Invoke(Callback.Awake);
        }

        if (c.State == LifecycleState.Asleep && c.enabled && !c.IsDestroyed && c.gameObject.activeInHierarchy)
        {
            Enable(c);
        }
    }

    private void Enable(Component c)
    {
        c.State = LifecycleState.Enabled;
        if (c.TypeInfo.HasUpdate)
        {
            _updates.Add(c);
        }

        if (c.TypeInfo.HasLateUpdate)
        {
            _lateUpdates.Add(c);
        }

        if (c.TypeInfo.HasFixedUpdate)
        {
            _fixedUpdates.Add(c);
        }

        if (!c.HasStarted)
        {
            _pendingStart.Add(c);
        }

        c.Invoke(Callback.OnEnable);
    }

    private void Disable(Component c)
    {
        c.State = LifecycleState.Asleep;
        MarkListsForRemoval();
        c.Invoke(Callback.OnDisable);
    }

    /// <summary>Runs OnDisable for everything under <paramref name="root"/> that was enabled and stops their coroutines.</summary>
    internal void Deactivate(GameObject root)
    {
        var list = RentList();
        CollectAll(root, list);
        foreach (var c in list)
        {
            if (c.State == LifecycleState.Enabled)
            {
                Disable(c);
            }

            c.StopAllCoroutines();
        }

        ReturnList(list);
    }

    internal void OnEnabledChanged(Component c)
    {
        if (c.State == LifecycleState.Created || c.IsDestroyed || !c.gameObject.activeInHierarchy)
        {
            return;
        }

        if (c.enabled && c.State == LifecycleState.Asleep)
        {
            Enable(c);
        }
        else if (!c.enabled && c.State == LifecycleState.Enabled)
        {
            Disable(c);
        }
    }

    /// <summary>A tree moved between the scene and a template (or between scenes).</summary>
    internal static void MoveTree(GameObject root, Scene? from, Scene? to, bool wasActive)
    {
        if (from is not null && wasActive)
        {
            from.Deactivate(root);
        }

        SetSceneRecursive(root, to);
        if (to is not null && root.activeInHierarchy)
        {
            to.Activate(root);
        }
    }

    internal static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        foreach (var child in go.transform.Children)
        {
            SetSceneRecursive(child.gameObject, scene);
        }
    }

    // ----- frame phases -----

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

    // ----- destruction -----

    internal void RequestDestroy(EngineObject target, float delay)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        if (delay > 0f)
        {
            _delayedDestroy.Add((target, Host.Clock.TimeAsDouble + delay));
            return;
        }

        if (!target.IsDestroyRequested)
        {
            target.IsDestroyRequested = true;
            _pendingDestroy.Add(target);
        }
    }

    /// <summary>End of frame: due delayed destructions, then every pending one, including those requested meanwhile.</summary>
    internal void RunDestructions()
    {
        var now = Host.Clock.TimeAsDouble;
        for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedDestroy[i];
            if (due <= now + 1e-9)
            {
                _delayedDestroy.RemoveAt(i);
                RequestDestroy(target, 0f);
            }
        }

        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            switch (_pendingDestroy[i])
            {
                case GameObject go:
                    DestroyNow(go);
                    break;
                case Component c:
                    DestroyNow(c);
                    break;
            }
        }

        _pendingDestroy.Clear();
    }

    private void DestroyNow(GameObject root)
    {
        if (root.IsDestroyed)
        {
            return;
        }

        _dying.Clear();
        AddDying(root);
        _scratch.Clear();
        CollectAll(root, _scratch);
        foreach (var c in _scratch)
        {
            c.StopAllCoroutines();
            if (c.State == LifecycleState.Enabled)
            {
                Disable(c);
            }
        }

        foreach (var c in _scratch)
        {
            DestroyComponent(c);
        }

        // The callbacks may have added components or children to the dying tree, or moved objects out of it:
        // all of that goes too, with its own OnDisable and OnDestroy.
        for (var pass = 0; pass < 3 && CollectLateArrivals(); pass++)
        {
            foreach (var c in _scratch)
            {
                c.StopAllCoroutines();
                if (c.State == LifecycleState.Enabled)
                {
                    Disable(c);
                }
            }

            foreach (var c in _scratch)
            {
                DestroyComponent(c);
            }
        }

        CollectLateArrivals();
        foreach (var c in _scratch)
        {
            // Still more after three rounds: these go without callbacks.
            c.State = LifecycleState.Destroyed;
            c.IsDestroyRequested = true;
            c.IsDestroyed = true;
            MarkListsForRemoval();
        }

        _scratch.Clear();
        foreach (var go in _dying)
        {
            go.IsDestroyRequested = true;
            go.IsDestroyed = true;
            go.IsDying = false;
        }

        foreach (var go in _dying)
        {
            var parent = go.transform.parent;
            if (parent is null)
            {
                RemoveRoot(go);
            }
            else if (!parent.gameObject.IsDestroyed)
            {
                go.transform.DetachFromParentRaw();
            }
        }

        _dying.Clear();
    }

    private void AddDying(GameObject go)
    {
        go.IsDying = true;
        _dying.Add(go);
        foreach (var child in go.transform.Children)
        {
            AddDying(child.gameObject);
        }
    }

    /// <summary>Fills the scratch list with live components on dying objects, taking in children that arrived under them.</summary>
    private bool CollectLateArrivals()
    {
        _scratch.Clear();
        for (var i = 0; i < _dying.Count; i++)
        {
            var go = _dying[i];
            foreach (var child in go.transform.Children)
            {
                if (!child.gameObject.IsDying)
                {
                    child.gameObject.IsDying = true;
                    _dying.Add(child.gameObject);
                }
            }

            foreach (var c in go.Components)
            {
                if (!c.IsDestroyed)
                {
                    _scratch.Add(c);
                }
            }
        }

        return _scratch.Count > 0;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        // A callback may have enabled it again since its OnDisable.
        if (c.State == LifecycleState.Enabled)
        {
            Disable(c);
        }

        if (c.State != LifecycleState.Created)
        {
            c.Invoke(Callback.OnDestroy);
        }

        c.State = LifecycleState.Destroyed;
        c.IsDestroyRequested = true;
        c.IsDestroyed = true;
    }

    private void MarkListsForRemoval()
    {
        _updates.MarkRemoved();
        _lateUpdates.MarkRemoved();
        _fixedUpdates.MarkRemoved();
    }

    private void DestroyNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        c.StopAllCoroutines();
        if (c.State == LifecycleState.Enabled)
        {
            Disable(c);
        }

        if (c.State != LifecycleState.Created)
        {
            c.Invoke(Callback.OnDestroy);
        }

        c.State = LifecycleState.Destroyed;
        c.IsDestroyed = true;
        c.gameObject.RemoveComponent(c);
    }

    private static void MarkTreeDestroyed(GameObject go)
    {
        go.IsDestroyRequested = true;
        go.IsDestroyed = true;
        foreach (var child in go.transform.Children)
        {
            MarkTreeDestroyed(child.gameObject);
        }
    }

    /// <summary>Templates take no callbacks, so destroying one is immediate.</summary>
    internal static void DestroyTemplateTree(GameObject root)
    {
        root.transform.DetachFromParentRaw();
        var all = new List<Component>();
        CollectAll(root, all);
        foreach (var c in all)
        {
            c.State = LifecycleState.Destroyed;
            c.IsDestroyRequested = true;
            c.IsDestroyed = true;
        }

        MarkTreeDestroyed(root);
    }

    /// <summary>Application quit: OnApplicationQuit on every enabled component, then the whole scene goes.</summary>
    internal void Shutdown()
    {
        var all = new List<Component>();
        foreach (var root in _roots)
        {
            CollectAll(root, all);
        }

        foreach (var c in all)
        {
            if (c.State == LifecycleState.Enabled)
            {
                c.Invoke(Callback.OnApplicationQuit);
            }
        }

        foreach (var root in _roots.ToArray())
        {
            RequestDestroy(root, 0f);
        }

        RunDestructions();
        _delayedDestroy.Clear();
    }

    // ----- lookups -----

    internal void FindComponents<T>(List<T> results, bool includeInactive)
        where T : class
    {
        foreach (var root in _roots)
        {
            if (!root.IsDestroyed)
            {
                root.GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindWithTag(root, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindWithTag(GameObject go, string tag)
    {
        if (!go.activeSelf || go.IsDestroyed)
        {
            return null;
        }

        if (go.CompareTag(tag))
        {
            return go;
        }

        foreach (var child in go.transform.Children)
        {
            var found = FindWithTag(child.gameObject, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Depth first: an object's components in the order they were added, then its children.</summary>
    internal static void CollectAll(GameObject go, List<Component> into)
    {
        into.AddRange(go.Components);
        foreach (var child in go.transform.Children)
        {
            CollectAll(child.gameObject, into);
        }
    }

    private static void CollectActive(GameObject go, List<Component> into)
    {
        if (!go.activeSelf)
        {
            return;
        }

        into.AddRange(go.Components);
        foreach (var child in go.transform.Children)
        {
            CollectActive(child.gameObject, into);
        }
    }
}
