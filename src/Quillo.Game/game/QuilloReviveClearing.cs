using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Gameplay;

/// <summary>
/// What a revive clears before the group stands again: the walls and hazards around the spot where it fell, so the
/// revived piece is not lost again at once.
/// </summary>
public static class QuilloReviveClearing
{
    /// <summary>How far around the spot where the group fell a revive clears walls and hazards, in world units.</summary>
    public const float ReviveClearance = 2.5f;

    /// <summary>Breaks the standing walls (the end wall excepted) within reach along the track and removes the hazards within reach.</summary>
    public static void ClearAround(QuilloLevelComponent level, Vector3 point)
    {
        var walls = level.Node.GetComponentsInChildren<QuilloWall>();
        foreach (var wall in walls)
        {
            if (!wall.isEndWall && wall.count > 0 && MathF.Abs(wall.Node.Position.Z - point.Z) < ReviveClearance) wall.OnShoot(wall.count);
        }
        var obstacles = new List<Node>();
        CollectTagged(level.Node, "Obstacle", obstacles);
        foreach (var obstacle in obstacles)
        {
            if (Vector3.Distance(obstacle.Position, point) < ReviveClearance) Node.Destroy(obstacle);
        }
    }

    private static void CollectTagged(Node node, string tag, List<Node> into)
    {
        if (node.Tag == tag)
        {
            into.Add(node);
            return;
        }
        foreach (var child in node.Children) CollectTagged(child, tag, into);
    }
}
