namespace Quillo.Engine.Core;

/// <summary>Liveness checks that treat destroyed nodes and components as none.</summary>
public static class NodeExtensions
{
    public static bool IsAlive(this Node? node) => node != null && !node.IsDestroyed;
    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed && !c.Node.IsDestroyed;
}
