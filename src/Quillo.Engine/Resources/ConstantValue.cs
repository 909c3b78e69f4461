namespace Quillo.Engine.Resources;

/// <summary>A value converted at load time and shared by every instance (numbers, strings, vectors, resources).</summary>
internal sealed class ConstantValue : ValueSource
{
    public ConstantValue(object? value)
    {
        Value = value;
    }

    public object? Value { get; }

    public override object? Produce(InstanceBuild build) => Value;
}
