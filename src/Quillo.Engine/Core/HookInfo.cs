/*
 * Finds by reflection which per-frame hooks a component type has and caches the answer, so
 * Lifecycle.Refresh pays for the lookup once per type.
 */
using System.Reflection;

namespace Quillo.Engine.Core;

/// <summary>Which per-frame hooks a component type overrides, so the frame walks only components that have work.</summary>
internal sealed class HookInfo
{
    private static readonly Dictionary<Type, HookInfo> Cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }

    public static HookInfo Of(Type type)
    {
        if (Cache.TryGetValue(type, out var info)) return info;
        info = new HookInfo
        {
            HasUpdate = Overrides(type, nameof(Component.Update)),
            HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate)),
        };
        Cache[type] = info;
        return info;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The lookup returns the most derived version, so Component is the declaring type only
        // when no class below it declares the hook.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
