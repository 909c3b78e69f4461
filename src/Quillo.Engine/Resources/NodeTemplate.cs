using System.Numerics;

namespace Quillo.Engine.Resources;

/// <summary>
/// One node of a parsed prefab or scene: everything needed to build it without reading JSON again. Nested prefabs
/// are already expanded into copies of their templates, so instantiation is a plain walk.
/// </summary>
internal sealed class NodeTemplate
{
    public string Name = "";
    public string Tag = "";
    public bool Active = true;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public readonly List<ComponentTemplate> Components = new();
    public readonly List<NodeTemplate> Children = new();

    // Set when the owning template is sealed: the pre-order position of the node and the ranges its subtree covers.
    public int Index;
    public int ParentIndex = -1;
    public int SubtreeEnd;
    public int FirstComponent;
    public int ComponentEnd;

    /// <summary>The descendant at a slash-separated path of child names (first match per name); this node for "".</summary>
    public NodeTemplate? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            NodeTemplate? next = null;
            foreach (var child in current.Children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>A deep copy of this subtree whose internal references point into the copy.</summary>
    public NodeTemplate DeepClone()
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(ComponentTemplate From, ComponentTemplate To)>();
        var copy = CloneStructure(map, pairs);
        foreach (var (from, to) in pairs)
        {
            foreach (var m in from.Members) to.Members.Add(new MemberAssignment(m.Member, m.Value.Remap(map)));
        }
        return copy;
    }

    private NodeTemplate CloneStructure(Dictionary<object, object> map, List<(ComponentTemplate, ComponentTemplate)> pairs)
    {
        var copy = new NodeTemplate
        {
            Name = Name,
            Tag = Tag,
            Active = Active,
            Position = Position,
            Rotation = Rotation,
            Scale = Scale,
        };
        map[this] = copy;
        foreach (var c in Components)
        {
            var cc = new ComponentTemplate(c.Type);
            map[c] = cc;
            pairs.Add((c, cc));
            copy.Components.Add(cc);
        }
        foreach (var child in Children) copy.Children.Add(child.CloneStructure(map, pairs));
        return copy;
    }
}
