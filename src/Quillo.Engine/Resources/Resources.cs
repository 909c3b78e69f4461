using Quillo.Engine.Resources;

namespace Quillo.Engine.Core;

/// <summary>The running runtime's resources by path (see <see cref="ResourceStore"/>): <c>Resources.Load&lt;Prefab&gt;("Quillo/Prefabs/LevelItems/Bullet")</c>.</summary>
public static class Resources
{
    /// <summary>The cached or newly loaded resource; null (and one logged line) when it is missing or broken.</summary>
    public static T? Load<T>(string path) where T : class => Runtime.Current.Resources.Load<T>(path);

    /// <summary>Whether the resource exists; nothing is logged.</summary>
    public static bool Exists<T>(string path) where T : class => Runtime.Current.Resources.Exists<T>(path);

    /// <summary>Loads a prefab and instantiates it under <paramref name="parent"/>, or as a new root; null when it cannot be loaded.</summary>
    public static Node? Instantiate(string path, Node? parent = null) => Runtime.Current.Resources.Instantiate(path, parent);
}
