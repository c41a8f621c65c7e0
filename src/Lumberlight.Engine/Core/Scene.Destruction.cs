/*
 * Queues destroy requests and carries them out later in RunDestructions, so a target stays alive
 * until then. RequestDestroy files it as delayed, with a due time, or as pending; RunDestructions
 * moves due entries to pending and destroys each by its type. A tree's objects are gathered in
 * _dying and its components in _scratch, lists shared by the whole scene, so tree destruction must
 * not be re-entered: callbacks only append to the queue. Shutdown sends the roots down the same
 * path.
 */
namespace Lumberlight.Engine;

/// <summary>Deferred and delayed destruction at the end of the frame, and the teardown on quit.</summary>
public sealed partial class Scene
{
    internal void RequestDestroy(EngineObject target, float delay)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        // A delayed request leaves IsDestroyRequested unset, so an immediate request made in the
        // meantime still goes through.
        if (delay > 0f)
        {
            // Due on the scaled clock: at time 10 with a delay of 2.5 the entry falls due at 12.5.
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
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedDestroy[i];
            if (due <= now + 1e-9)
            {
                _delayedDestroy.RemoveAt(i);
                // A target destroyed since it was queued is dropped by the check at the top of
                // RequestDestroy.
                RequestDestroy(target, 0f);
            }
        }

        // Count is read again on every step, so requests appended by OnDestroy callbacks are
        // handled in this same loop.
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

    /// <summary>
    /// Works in phases: every enabled component is disabled before the first OnDestroy, then late
    /// arrivals follow, then the objects are flagged, and only at the end is the tree unlinked.
    /// </summary>
    private void DestroyNow(GameObject root)
    {
        if (root.IsDestroyed)
        {
            return;
        }

        _dying.Clear();
        // Marks the tree before any callback runs, which lets CollectLateArrivals tell new
        // children from known ones.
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

        // After a third round _scratch still holds components already destroyed; refilling it
        // leaves just those that arrived during that round.
        CollectLateArrivals();
        foreach (var c in _scratch)
        {
            // Still more after three rounds: these go without callbacks.
            c.State = LifecycleState.Destroyed;
            c.IsDestroyRequested = true;
            c.IsDestroyed = true;
            // These skipped Disable, so the update lists are told here to drop them.
            MarkListsForRemoval();
        }

        _scratch.Clear();
        foreach (var go in _dying)
        {
            go.IsDestroyRequested = true;
            go.IsDestroyed = true;
            go.IsDying = false;
        }

        // Runs after all flags are set, to tell surviving parents from dying ones. For A > B > C
        // under a surviving P, only A is detached; B and C keep their links.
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
        // The list grows during this loop, so a child added here has its own children examined
        // later in the same walk.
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

    /// <summary>
    /// Leaves the component in its object's list, because the object goes too.
    /// </summary>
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

        // A component still in the Created state goes without OnDestroy.
        if (c.State != LifecycleState.Created)
        {
            c.Invoke(Callback.OnDestroy);
        }

        c.State = LifecycleState.Destroyed;
        c.IsDestroyRequested = true;
        c.IsDestroyed = true;
    }

    /// <summary>
    /// Sets a flag only; each list drops entries that are not Enabled at its next Run.
    /// </summary>
    private void MarkListsForRemoval()
    {
        _updates.MarkRemoved();
        _lateUpdates.MarkRemoved();
        _fixedUpdates.MarkRemoved();
    }

    /// <summary>
    /// Destroys one component while its object lives on, so it must also be taken off the object.
    /// That comes last, after OnDestroy has run.
    /// </summary>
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
        // Detached first, so a parent outside the tree keeps no link to it; links inside the tree
        // stay.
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
        // Collected in full before the first callback, so callbacks that add or move objects
        // cannot disturb the walk.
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
        // Delayed requests not yet due are dropped.
        _delayedDestroy.Clear();
    }
}
