namespace Quillo.Engine.Resources;

/// <summary>"@A/B" for a component-typed member: the first component of that type on the node.</summary>
internal sealed class ComponentRefValue : ValueSource
{
    public ComponentRefValue(Type componentType)
    {
        ComponentType = componentType;
    }

    public Type ComponentType { get; }
    public ComponentTemplate? Target { get; set; }

    public override object? Produce(InstanceBuild build) => build.Components[Target!.Index];

    public override ValueSource Remap(IReadOnlyDictionary<object, object> map) =>
        new ComponentRefValue(ComponentType) { Target = (ComponentTemplate)map[Target!] };
}
