namespace Quillo.Engine.Resources;

/// <summary>
/// Where a member's value comes from when an instance is built: a value converted once at load, or something of
/// the instance itself (a node, a component, a bound handler) looked up by its template position.
/// </summary>
internal abstract class ValueSource
{
    public abstract object? Produce(InstanceBuild build);

    /// <summary>The same value for a copied template tree; references follow the copy.</summary>
    public virtual ValueSource Remap(IReadOnlyDictionary<object, object> map) => this;
}
