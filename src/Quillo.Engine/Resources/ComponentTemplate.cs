namespace Quillo.Engine.Resources;

/// <summary>A component to create on a node, with the members to set on it in order.</summary>
internal sealed class ComponentTemplate
{
    public ComponentTemplate(Type type)
    {
        Type = type;
    }

    public Type Type { get; }
    public readonly List<MemberAssignment> Members = new();

    /// <summary>Pre-order position among the template's components, set when sealed.</summary>
    public int Index;

    /// <summary>Sets a member, replacing an earlier value of the same member (prefab overrides).</summary>
    public void Assign(MemberBinding member, ValueSource value)
    {
        for (var i = 0; i < Members.Count; i++)
        {
            if (Members[i].Member.Name == member.Name)
            {
                Members[i] = new MemberAssignment(member, value);
                return;
            }
        }
        Members.Add(new MemberAssignment(member, value));
    }
}
