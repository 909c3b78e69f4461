using Quillo.Engine.Core;
using Quillo.Engine.Platform;

namespace Quillo.Gameplay;

/// <summary>
/// What took a piece of the group: a standing wall (with the number it still had), a block that stays put, or a
/// hazard that moves. The last one is what stopped a lost run, for the fail screen's line.
/// </summary>
public readonly record struct QuilloStopCause(QuilloStopKind Kind, int WallCount = 0)
{
    public const string WallTerm = "fail_reason_wall";
    public const string BlockTerm = "fail_reason_block";
    public const string HazardTerm = "fail_reason_hazard";

    /// <summary>The cause a piece met on touching <paramref name="other"/> (a node tagged "Wall" or "Obstacle").</summary>
    public static QuilloStopCause Of(Node other)
    {
        if (other.GetComponent<QuilloWall>() is { } wall) return new(QuilloStopKind.Wall, wall.count);
        return new(Moves(other) ? QuilloStopKind.Hazard : QuilloStopKind.Block);
    }

    /// <summary>The fail screen's short line, in the current language; empty when nothing is known.</summary>
    public string Describe(Localization localization) => Kind switch
    {
        QuilloStopKind.Wall => localization.Format(WallTerm, WallCount),
        QuilloStopKind.Block => localization.Get(BlockTerm),
        QuilloStopKind.Hazard => localization.Get(HazardTerm),
        _ => "",
    };

    // A hazard is driven by a mover on the obstacle or on a node that carries it.
    private static bool Moves(Node node)
    {
        for (var n = node; n != null && n.GetComponent<QuilloLevelComponent>() == null; n = n.Parent)
        {
            if (n.GetComponent<QuilloHammerComponent>() != null || n.GetComponent<QuilloPendulum>() != null
                || n.GetComponent<QuilloMoveLeftRight>() != null || n.GetComponent<QuilloMoveUpDown>() != null
                || n.GetComponent<QuilloRotateVelocityComponent>() != null || n.GetComponent<QuilloFlipComponent>() != null
                || n.GetComponent<Obstacle5>() != null)
            {
                return true;
            }
        }
        return false;
    }
}
