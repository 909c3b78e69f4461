namespace Quillo.Engine.Core;

/// <summary>
/// Runs the component hooks in the fixed order and keeps the per-frame lists. Structural changes made during
/// a pass (added components, destroyed nodes) are picked up at the frame boundaries, never mid-walk.
/// </summary>
public sealed class Lifecycle
{
    // Sized for a dense level up front: components that wake during play (a wall's fragments) then join lists that
    // already have room.
    private readonly List<Component?> _updatables = new(1024);
    private readonly List<Component?> _fixedUpdatables = new(256);
    private readonly List<Component> _pendingStart = new(256);
    private readonly List<Component> _startScratch = new(256);
    private readonly List<Node> _destroyQueue = new(256);
    private readonly List<Node> _destroyScratch = new(256);
    private readonly Runtime _runtime;
    private bool _updatesHaveHoles;
    private bool _fixedHaveHoles;

    internal Lifecycle(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Number of components that receive per-frame hooks (for diagnostics and benchmarks).</summary>
    public int UpdatableCount => _updatables.Count;

    internal void EnterWorld(Node node)
    {
        Node.SetInWorld(node, true);
        WakeTree(node);
        RefreshTree(node);
    }

    /// <summary>Several trees enter together (a scene's roots): all are in the world before the first Awake runs.</summary>
    internal void EnterWorld(IReadOnlyList<Node> nodes)
    {
        foreach (var n in nodes) Node.SetInWorld(n, true);
        foreach (var n in nodes) WakeTree(n);
        foreach (var n in nodes) RefreshTree(n);
    }

    private void WakeTree(Node node)
    {
        for (var i = 0; i < node.Components.Count; i++)
        {
            var c = node.Components[i];
            if (!c.Awoken && !c.IsDestroyed) Wake(c);
            if (node.IsDestroyed) return;
        }
        if (node.Children.Count == 0) return;
        // A child's Awake may destroy a sibling at once; walk a snapshot so every child still gets its turn.
        foreach (var child in node.Children.ToArray())
        {
            if (!child.IsDestroyed) WakeTree(child);
        }
    }

    /// <summary>A component was just added to a node.</summary>
    internal void Created(Component c)
    {
        if (!c.Node.InWorld) return;
        Wake(c);
        if (!c.IsDestroyed) Refresh(c);
    }

    private void Wake(Component c)
    {
        c.Awoken = true;
        try
        {
            c.Awake();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{c.GetType().Name}.Awake");
        }
    }

    internal void ActivationChanged(Node node) => RefreshTree(node);

    private void RefreshTree(Node node)
    {
        for (var i = 0; i < node.Components.Count; i++) Refresh(node.Components[i]);
        for (var i = 0; i < node.Children.Count; i++) RefreshTree(node.Children[i]);
    }

    /// <summary>Re-evaluates whether a component is live and runs enable/disable on a change.</summary>
    internal void Refresh(Component c)
    {
        var live = c.Awoken && !c.IsDestroyed && c.Enabled && c.Node.InWorld && !c.Node.IsDestroyed && c.Node.ActiveInHierarchy;
        if (live == c.Live) return;
        c.Live = live;
        if (live)
        {
            var info = HookInfo.Of(c.GetType());
            if (info.HasUpdate)
            {
                c.UpdateSlot = _updatables.Count;
                _updatables.Add(c);
            }
            if (info.HasFixedUpdate)
            {
                c.FixedSlot = _fixedUpdatables.Count;
                _fixedUpdatables.Add(c);
            }
            if (!c.Started) _pendingStart.Add(c);
            Invoke(c, static x => x.OnEnable(), "OnEnable");
        }
        else
        {
            LeaveFrameLists(c);
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
        _runtime.Physics.ComponentLiveChanged(c);
    }

    // Leaving components become holes that the next pass closes, so removal is O(1) and never disturbs a walk.
    private void LeaveFrameLists(Component c)
    {
        if (c.UpdateSlot >= 0)
        {
            _updatables[c.UpdateSlot] = null;
            c.UpdateSlot = -1;
            _updatesHaveHoles = true;
        }
        if (c.FixedSlot >= 0)
        {
            _fixedUpdatables[c.FixedSlot] = null;
            c.FixedSlot = -1;
            _fixedHaveHoles = true;
        }
    }

    private static void CloseHoles(List<Component?> list, bool fixedList)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == null) continue;
            if (fixedList) c.FixedSlot = kept;
            else c.UpdateSlot = kept;
            list[kept++] = c;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    internal void RunStarts()
    {
        // Starts may add components; those start in the same pass, before the frame's updates.
        while (_pendingStart.Count > 0)
        {
            _startScratch.Clear();
            _startScratch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startScratch)
            {
                if (!c.Live || c.Started) continue;
                c.Started = true;
                Invoke(c, static x => x.Start(), "Start");
            }
        }
    }

    internal void RunUpdates() => RunPass(_updatables, ref _updatesHaveHoles, fixedList: false);

    internal void RunFixedUpdates() => RunPass(_fixedUpdatables, ref _fixedHaveHoles, fixedList: true);

    // Components added during the walk are appended past its end and get their first call next time.
    private static void RunPass(List<Component?> list, ref bool hasHoles, bool fixedList)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c == null || !c.Started) continue;
            try
            {
                if (fixedList) c.FixedUpdate();
                else c.Update();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{c.GetType().Name}.{(fixedList ? "FixedUpdate" : "Update")}");
            }
        }
        if (!hasHoles) return;
        hasHoles = false;
        CloseHoles(list, fixedList);
    }

    internal void QueueDestroy(Node node)
    {
        if (node.IsDestroyed || node.QueuedForDestroy) return;
        node.QueuedForDestroy = true;
        _destroyQueue.Add(node);
    }

    internal void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroyScratch.Clear();
            _destroyScratch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var n in _destroyScratch) DestroyNow(n);
        }
    }

    /// <summary>Destroys a subtree now: destruction hooks run children first, then the node leaves the tree.</summary>
    internal void DestroyNow(Node node)
    {
        if (node.IsDestroyed) return;
        MarkDestroyed(node);
        node.DetachFromParentForDestroy();
    }

    private void MarkDestroyed(Node node)
    {
        node.IsDestroyed = true;
        for (var i = node.Children.Count - 1; i >= 0; i--) MarkDestroyed(node.Children[i]);
        var components = node.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++) DestroyComponent(components[i]);
        _runtime.Tweens.KillTarget(node);
        _runtime.Timers.KillOwner(node);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        var wasAwoken = c.Awoken;
        if (c.Live)
        {
            c.Live = false;
            LeaveFrameLists(c);
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
        c.IsDestroyed = true;
        _runtime.Physics.ComponentLiveChanged(c);
        if (wasAwoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
    }

    /// <summary>Removes one component from its node (the node stays).</summary>
    public void DestroyComponentNow(Component c)
    {
        DestroyComponent(c);
        c.Node.DetachComponent(c);
    }

    /// <summary>Calls an application hook on every live component (pause, focus, quit).</summary>
    internal void Broadcast(Action<Component> hook, string name)
    {
        var all = new List<Component>();
        _runtime.World.FindComponents(all, includeInactive: false);
        foreach (var c in all)
        {
            if (c.Live) Invoke(c, hook, name);
        }
    }

    private static void Invoke(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{c.GetType().Name}.{name}");
        }
    }
}
