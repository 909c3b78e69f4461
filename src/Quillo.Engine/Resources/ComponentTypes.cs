using System.Reflection;
using Quillo.Engine.Core;

namespace Quillo.Engine.Resources;

/// <summary>
/// Finds component types by simple class name for the resource loader: the engine's own components, every
/// <see cref="Component"/> subclass of the assemblies the game registers when it boots, and types registered one by
/// one. Abstract types are known too, so handlers and overrides may name a base class; only a concrete type can be
/// created.
/// </summary>
internal static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();

    static ComponentTypes() => RegisterAssembly(typeof(Component).Assembly);

    public static void Register(Type type)
    {
        if (!IsUsable(type)) throw new ArgumentException($"{type.FullName} is not a component type.", nameof(type));
        lock (Gate) Add(type);
    }

    /// <summary>Makes every component type of <paramref name="assembly"/> known; registering it again does nothing.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Scanned.Add(assembly)) return;
            foreach (var type in TypesOf(assembly))
            {
                if (IsUsable(type)) Add(type);
            }
        }
    }

    /// <summary>The type with that simple name; null with <paramref name="error"/> when unknown or ambiguous.</summary>
    public static Type? Find(string name, out string? error)
    {
        lock (Gate)
        {
            if (!ByName.TryGetValue(name, out var types))
            {
                error = $"unknown component type '{name}'";
                return null;
            }
            if (types.Count > 1)
            {
                error = $"component type name '{name}' is ambiguous: " + string.Join(", ", types.Select(t => $"{t.FullName} ({t.Assembly.GetName().Name})"));
                return null;
            }
            error = null;
            return types[0];
        }
    }

    private static IEnumerable<Type> TypesOf(Assembly asm)
    {
        try
        {
            return asm.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(t => t != null)!;
        }
    }

    private static bool IsUsable(Type type) =>
        typeof(Component).IsAssignableFrom(type) && type != typeof(Component) && !type.ContainsGenericParameters;

    private static void Add(Type type)
    {
        if (!ByName.TryGetValue(type.Name, out var list))
        {
            list = new List<Type>(1);
            ByName[type.Name] = list;
        }
        if (!list.Contains(type)) list.Add(type);
    }
}
