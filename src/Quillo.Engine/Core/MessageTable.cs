/*
 * Finds an instance method by name through reflection and calls it with at most one argument.
 */
using System.Reflection;

namespace Quillo.Engine.Core;

/// <summary>Calls methods by name, as host callbacks and bound button handlers need; lookups are cached per type.</summary>
internal static class MessageTable
{
    private static readonly Dictionary<(Type, string), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Type type, string method)
    {
        if (Cache.TryGetValue((type, method), out var m)) return m;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Overloads are not told apart: the first match with zero or one parameter wins.
        m = type.GetMethods(flags).FirstOrDefault(x => x.Name == method && x.GetParameters().Length <= 1);
        // A miss is stored as null, so an unknown name is searched once per type.
        Cache[(type, method)] = m;
        return m;
    }

    public static bool TryInvoke(object target, string method, object? argument)
    {
        var m = Find(target.GetType(), method);
        if (m == null) return false;
        try
        {
            m.Invoke(target, m.GetParameters().Length == 0 ? null : new[] { argument });
        }
        catch (TargetInvocationException ex)
        {
            Log.Exception(ex.InnerException ?? ex, $"{target.GetType().Name}.{method}");
        }
        // True means a method was found, even if it threw and was logged above.
        return true;
    }
}
