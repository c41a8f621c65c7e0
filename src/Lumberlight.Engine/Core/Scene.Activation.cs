namespace Lumberlight.Engine;

/// <summary>Awake, OnEnable and OnDisable as objects and components switch on and off, and trees moving between scene and template.</summary>
public sealed partial class Scene
{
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
}
