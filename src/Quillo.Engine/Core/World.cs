namespace Quillo.Engine.Core;

/// <summary>The live tree: the ordered root nodes of the loaded scene plus the nodes that survive loads.</summary>
public sealed class World
{
    private readonly List<Node> _roots = new();
    private readonly Runtime _runtime;

    internal World(Runtime runtime)
    {
        _runtime = runtime;
    }

    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>Puts a parentless node into the live tree as the last root; its components wake up.</summary>
    public void AddRoot(Node node)
    {
        if (node.Parent != null) throw new InvalidOperationException("Only parentless nodes can be roots.");
        if (_roots.Contains(node)) return;
        _roots.Add(node);
        if (!node.InWorld) _runtime.Lifecycle.EnterWorld(node);
    }

    /// <summary>Adds a scene's parentless roots so that every one is in the live tree before any of them wakes.</summary>
    public void AddRoots(IReadOnlyList<Node> nodes)
    {
        foreach (var n in nodes)
        {
            if (n.Parent != null) throw new InvalidOperationException("Only parentless nodes can be roots.");
            if (!_roots.Contains(n)) _roots.Add(n);
        }
        _runtime.Lifecycle.EnterWorld(nodes);
    }

    internal void RemoveRoot(Node node) => _roots.Remove(node);

    internal void MoveRoot(Node node, int index)
    {
        if (!_roots.Remove(node)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), node);
    }

    /// <summary>Finds a live node by name, depth first over the roots; with a slash, by path from a root.</summary>
    public Node? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            foreach (var r in _roots)
            {
                if (r.Name == rootName && !r.IsDestroyed)
                {
                    var hit = r.Find(nameOrPath[(slash + 1)..]);
                    if (hit != null) return hit;
                }
            }
            return null;
        }
        foreach (var r in _roots)
        {
            if (r.IsDestroyed || r.HiddenFromHierarchy) continue;
            var hit = r.FindInDescendants(n => !n.IsDestroyed && n.Name == nameOrPath);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The first live component of type T anywhere in the tree.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            if (r.IsDestroyed) continue;
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Collects every live component of type T anywhere in the tree.</summary>
    public void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            if (!r.IsDestroyed) r.GetComponentsInChildren(into, includeInactive);
        }
    }
}
