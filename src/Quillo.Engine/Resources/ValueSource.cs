using System.Collections;
using System.Reflection;
using Quillo.Engine.Core;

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

/// <summary>"@A/B": a node of the same instance; the target is filled in once the whole file is parsed.</summary>
internal sealed class NodeRefValue : ValueSource
{
    public NodeTemplate? Target { get; set; }

    public override object? Produce(InstanceBuild build) => build.Nodes[Target!.Index];

    public override ValueSource Remap(IReadOnlyDictionary<object, object> map) =>
        new NodeRefValue { Target = (NodeTemplate)map[Target!] };
}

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

/// <summary>
/// "TypeName.MethodName": the method on a component of that type, searched when the instance is built — first in
/// the subtree of the file that names it, then in the whole instance, then in the live tree.
/// </summary>
internal sealed class HandlerValue : ValueSource
{
    public HandlerValue(Type componentType, MethodInfo method, string where)
    {
        ComponentType = componentType;
        Method = method;
        Where = where;
    }

    public Type ComponentType { get; }
    public MethodInfo Method { get; }

    /// <summary>File and JSON path of the binding, for the error when no target exists.</summary>
    public string Where { get; }

    /// <summary>Root of the file that names the handler; null for a scene (the whole instance).</summary>
    public NodeTemplate? ContextRoot { get; set; }

    public override object? Produce(InstanceBuild build)
    {
        var target = build.FindComponent(ComponentType, ContextRoot) ?? FindInWorld(ComponentType);
        if (target != null) return new BoundHandler(target, Method);
        Log.Error($"{Where}: no {ComponentType.Name} for handler {ComponentType.Name}.{Method.Name} in the instance or the live tree");
        return null;
    }

    public override ValueSource Remap(IReadOnlyDictionary<object, object> map) =>
        new HandlerValue(ComponentType, Method, Where) { ContextRoot = ContextRoot == null ? null : (NodeTemplate)map[ContextRoot] };

    private static Component? FindInWorld(Type type)
    {
        var world = Runtime.CurrentOrNull?.World;
        if (world == null) return null;
        foreach (var root in world.Roots)
        {
            var hit = FindIn(root, type);
            if (hit != null) return hit;
        }
        return null;
    }

    private static Component? FindIn(Node node, Type type)
    {
        if (node.IsDestroyed) return null;
        var own = node.GetComponent(type);
        if (own != null) return own;
        foreach (var child in node.Children)
        {
            var hit = FindIn(child, type);
            if (hit != null) return hit;
        }
        return null;
    }
}

/// <summary>A list or array member; every instance gets its own collection.</summary>
internal sealed class ListValue : ValueSource
{
    private readonly Type _collectionType;
    private readonly Type _elementType;
    private readonly ValueSource[] _items;

    public ListValue(Type collectionType, Type elementType, ValueSource[] items)
    {
        _collectionType = collectionType;
        _elementType = elementType;
        _items = items;
    }

    public override object? Produce(InstanceBuild build)
    {
        if (_collectionType.IsArray)
        {
            var array = Array.CreateInstance(_elementType, _items.Length);
            for (var i = 0; i < _items.Length; i++) array.SetValue(_items[i].Produce(build), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(_collectionType, _items.Length)!;
        foreach (var item in _items) list.Add(item.Produce(build));
        return list;
    }

    public override ValueSource Remap(IReadOnlyDictionary<object, object> map)
    {
        var items = new ValueSource[_items.Length];
        for (var i = 0; i < items.Length; i++) items[i] = _items[i].Remap(map);
        return new ListValue(_collectionType, _elementType, items);
    }
}
