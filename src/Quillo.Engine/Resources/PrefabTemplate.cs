using Quillo.Engine.Core;

namespace Quillo.Engine.Resources;

/// <summary>
/// A validated prefab (one root) or scene (any number of roots), flattened in pre-order so an instance is built by
/// one walk over arrays: no JSON, no name lookups, no type searches.
/// </summary>
internal sealed class PrefabTemplate
{
    private PrefabTemplate(string file, NodeTemplate[] roots, NodeTemplate[] nodes, ComponentTemplate[] components)
    {
        File = file;
        Roots = roots;
        Nodes = nodes;
        Components = components;
    }

    /// <summary>The resource file it was read from, for messages.</summary>
    public string File { get; }

    public NodeTemplate[] Roots { get; }
    public NodeTemplate[] Nodes { get; }
    public ComponentTemplate[] Components { get; }

    /// <summary>Numbers the nodes and components of finished trees; the trees must not change afterwards.</summary>
    public static PrefabTemplate Seal(string file, IReadOnlyList<NodeTemplate> roots)
    {
        var nodes = new List<NodeTemplate>();
        var components = new List<ComponentTemplate>();
        foreach (var root in roots) Number(root, -1, nodes, components);
        return new PrefabTemplate(file, roots.ToArray(), nodes.ToArray(), components.ToArray());
    }

    private static void Number(NodeTemplate node, int parent, List<NodeTemplate> nodes, List<ComponentTemplate> components)
    {
        node.Index = nodes.Count;
        node.ParentIndex = parent;
        nodes.Add(node);
        node.FirstComponent = components.Count;
        foreach (var c in node.Components)
        {
            c.Index = components.Count;
            components.Add(c);
        }
        foreach (var child in node.Children) Number(child, node.Index, nodes, components);
        node.SubtreeEnd = nodes.Count;
        node.ComponentEnd = components.Count;
    }

    /// <summary>
    /// Builds a detached instance: every node (inactive ones already inactive), every component attached without
    /// its creation hook, every member set. Entering the live tree afterwards wakes the components.
    /// </summary>
    public InstanceBuild Build()
    {
        var nodes = new Node[Nodes.Length];
        var components = new Component[Components.Length];
        for (var i = 0; i < Nodes.Length; i++)
        {
            var t = Nodes[i];
            var node = new Node(t.Name, detached: true)
            {
                Tag = t.Tag,
                LocalPosition = t.Position,
                LocalRotation = t.Rotation,
                LocalScale = t.Scale,
            };
            if (t.ParentIndex >= 0) node.SetParent(nodes[t.ParentIndex], worldPositionStays: false);
            foreach (var ct in t.Components)
            {
                var c = (Component)Activator.CreateInstance(ct.Type)!;
                node.Attach(c, runCreation: false);
                components[ct.Index] = c;
            }
            if (!t.Active) node.SetActive(false);
            nodes[i] = node;
        }
        var build = new InstanceBuild(this, nodes, components);
        foreach (var ct in Components)
        {
            var c = components[ct.Index];
            foreach (var m in ct.Members)
            {
                try
                {
                    m.Member.Set(c, m.Value.Produce(build));
                }
                catch (Exception ex)
                {
                    Log.Exception(ex.InnerException ?? ex, $"{File}: setting {ct.Type.Name}.{m.Member.Name}");
                }
            }
        }
        return build;
    }
}
