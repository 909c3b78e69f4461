namespace Quillo.Engine.Core;

/// <summary>
/// Runs the component hooks in the fixed order and keeps the per-frame lists. Structural changes made during
/// a pass (added components, destroyed nodes) are picked up at the frame boundaries, never mid-walk.
/// </summary>
public sealed class Lifecycle
{
    private readonly List<Component> _updatables = new();
    private readonly List<Component> _fixedUpdatables = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startScratch = new();
    private readonly List<Node> _destroyQueue = new();
    private readonly List<Node> _destroyScratch = new();
    private readonly Runtime _runtime;
    private int _updateCursor = -1;
    private int _fixedCursor = -1;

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

    private void WakeTree(Node node)
    {
        for (var i = 0; i < node.Components.Count; i++)
        {
            var c = node.Components[i];
            if (!c.Awoken && !c.IsDestroyed) Wake(c);
            if (node.IsDestroyed) return;
        }
        for (var i = 0; i < node.Children.Count; i++) WakeTree(node.Children[i]);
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
            if (info.HasUpdate) _updatables.Add(c);
            if (info.HasFixedUpdate) _fixedUpdatables.Add(c);
            if (!c.Started) _pendingStart.Add(c);
            Invoke(c, static x => x.OnEnable(), "OnEnable");
        }
        else
        {
            RemoveFrom(_updatables, c, ref _updateCursor);
            RemoveFrom(_fixedUpdatables, c, ref _fixedCursor);
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
        _runtime.Physics.ComponentLiveChanged(c);
    }

    private static void RemoveFrom(List<Component> list, Component c, ref int cursor)
    {
        var i = list.IndexOf(c);
        if (i < 0) return;
        list.RemoveAt(i);
        if (i <= cursor) cursor--;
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

    internal void RunUpdates()
    {
        for (_updateCursor = 0; _updateCursor < _updatables.Count; _updateCursor++)
        {
            var c = _updatables[_updateCursor];
            if (!c.Started) continue;
            try
            {
                c.Update();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{c.GetType().Name}.Update");
            }
        }
        _updateCursor = -1;
    }

    internal void RunFixedUpdates()
    {
        for (_fixedCursor = 0; _fixedCursor < _fixedUpdatables.Count; _fixedCursor++)
        {
            var c = _fixedUpdatables[_fixedCursor];
            if (!c.Started) continue;
            try
            {
                c.FixedUpdate();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{c.GetType().Name}.FixedUpdate");
            }
        }
        _fixedCursor = -1;
    }

    internal void QueueDestroy(Node node)
    {
        if (!node.IsDestroyed && !_destroyQueue.Contains(node)) _destroyQueue.Add(node);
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
        foreach (var c in node.Components.ToArray())
        {
            DestroyComponent(c);
        }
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
            RemoveFrom(_updatables, c, ref _updateCursor);
            RemoveFrom(_fixedUpdatables, c, ref _fixedCursor);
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
