using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.Resources;

/// <summary>
/// A prefab resource: a validated node tree read once from JSON (see <see cref="PrefabLoader"/> for the format)
/// and instantiated from its template as often as needed, cheaply enough for bullets.
/// </summary>
public sealed class Prefab
{
    internal Prefab(string path)
    {
        Path = path;
    }

    /// <summary>The resource path it was loaded from ("Quillo/Prefabs/LevelItems/Wall").</summary>
    public string Path { get; }

    public string name => System.IO.Path.GetFileName(Path);

    internal PrefabTemplate? Template { get; set; }

    /// <summary>Why the prefab has no template, when its load failed after another resource already referred to it.</summary>
    internal string? Error { get; set; }

    /// <summary>
    /// Builds an instance with its prefab transform. With a parent it becomes that node's last child (keeping its
    /// local transform), otherwise a new root of the live tree; either way its components wake up after every
    /// member has been set.
    /// </summary>
    public Node Instantiate(Node? parent = null) => Place(Build(), parent);

    /// <summary>Builds an instance at a local position and rotation under <paramref name="parent"/> (or in world space).</summary>
    public Node Instantiate(Node? parent, Vector3 localPosition, Quaternion localRotation)
    {
        var root = Build();
        root.LocalPosition = localPosition;
        root.LocalRotation = localRotation;
        return Place(root, parent);
    }

    private Node Build()
    {
        if (Template != null) return Template.Build().Nodes[0];
        // Only a prefab whose own load failed while another one held a reference to it gets here.
        Log.Error($"prefab {Path} cannot be instantiated: {Error ?? "it is still loading"}");
        return new Node(name, detached: true);
    }

    private static Node Place(Node root, Node? parent)
    {
        if (parent != null) root.SetParent(parent, worldPositionStays: false);
        else Runtime.Current.World.AddRoot(root);
        return root;
    }

    public override string ToString() => $"Prefab({Path})";
}
