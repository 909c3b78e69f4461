using System.Reflection;
using Quillo.Engine.Core;

namespace Quillo.Engine.Resources;

/// <summary>
/// Finds component types by simple class name for the resource loader: every <see cref="Component"/> subclass of the
/// loaded assemblies whose name starts with "Quillo", plus types registered by hand. Abstract types are known too, so
/// handlers and overrides may name a base class; only a concrete type can be created. Assemblies
/// loaded later (the game's, once it is referenced) are picked up on the next miss.
/// </summary>
internal static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();
    private static int _assemblyCount;

    public static void Register(Type type)
    {
        if (!IsUsable(type)) throw new ArgumentException($"{type.FullName} is not a component type.", nameof(type));
        lock (Gate) Add(type);
    }

    /// <summary>The type with that simple name; null with <paramref name="error"/> when unknown or ambiguous.</summary>
    public static Type? Find(string name, out string? error)
    {
        lock (Gate)
        {
            ScanNewAssemblies(loadReferences: false);
            if (!ByName.ContainsKey(name)) ScanNewAssemblies(loadReferences: true);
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

    // The game's assembly is loaded only once code touches it; following the references of the loaded "Quillo"
    // assemblies finds it before a scene of game components is read.
    private static void ScanNewAssemblies(bool loadReferences)
    {
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        if (loadReferences)
        {
            foreach (var asm in loaded)
            {
                if (!IsOurs(asm.GetName())) continue;
                foreach (var reference in asm.GetReferencedAssemblies())
                {
                    if (!IsOurs(reference) || loaded.Any(a => AssemblyName.ReferenceMatchesDefinition(reference, a.GetName()))) continue;
                    try
                    {
                        Assembly.Load(reference);
                    }
                    catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
                    {
                        Log.Warning($"component scan: cannot load {reference.Name}: {ex.Message}");
                    }
                }
            }
            loaded = AppDomain.CurrentDomain.GetAssemblies();
        }
        if (loaded.Length == _assemblyCount) return;
        _assemblyCount = loaded.Length;
        foreach (var asm in loaded)
        {
            if (!IsOurs(asm.GetName()) || !Scanned.Add(asm)) continue;
            foreach (var type in TypesOf(asm))
            {
                if (IsUsable(type)) Add(type);
            }
        }
    }

    private static bool IsOurs(AssemblyName name) => name.Name != null && name.Name.StartsWith("Quillo", StringComparison.Ordinal);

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
