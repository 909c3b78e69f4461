using Quillo.Engine.Core;

namespace Quillo.Engine.Resources;

/// <summary>The nodes and components of one instance being built, indexed like its template.</summary>
internal sealed class InstanceBuild
{
    public InstanceBuild(PrefabTemplate template, Node[] nodes, Component[] components)
    {
        Template = template;
        Nodes = nodes;
        Components = components;
    }

    public PrefabTemplate Template { get; }
    public Node[] Nodes { get; }
    public Component[] Components { get; }

    /// <summary>The instance's roots, in template order.</summary>
    public Node[] Roots
    {
        get
        {
            var roots = new Node[Template.Roots.Length];
            for (var i = 0; i < roots.Length; i++) roots[i] = Nodes[Template.Roots[i].Index];
            return roots;
        }
    }

    /// <summary>The first component of the type in pre-order: inside <paramref name="within"/>'s subtree first, then anywhere in the instance.</summary>
    public Component? FindComponent(Type type, NodeTemplate? within)
    {
        if (within != null)
        {
            for (var i = within.FirstComponent; i < within.ComponentEnd; i++)
            {
                if (type.IsInstanceOfType(Components[i])) return Components[i];
            }
        }
        for (var i = 0; i < Components.Length; i++)
        {
            if (type.IsInstanceOfType(Components[i])) return Components[i];
        }
        return null;
    }
}
