namespace Quillo.Engine.Resources;

/// <summary>"@A/B": a node of the same instance; the target is filled in once the whole file is parsed.</summary>
internal sealed class NodeRefValue : ValueSource
{
    public NodeTemplate? Target { get; set; }

    public override object? Produce(InstanceBuild build) => build.Nodes[Target!.Index];

    public override ValueSource Remap(IReadOnlyDictionary<object, object> map) =>
        new NodeRefValue { Target = (NodeTemplate)map[Target!] };
}
