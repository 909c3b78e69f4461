using System.Reflection;
using Quillo.Engine.Core;

namespace Quillo.Engine.Resources;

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
