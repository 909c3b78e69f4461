using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Gameplay;

/// <summary>
/// Root of a level resource. A level holds, among the root's direct children, one piece with <c>move</c> set (the
/// start piece); standing pieces tagged "Grid" (alone or under a <see cref="QuilloGridHolder"/>); walls tagged
/// "Wall"; obstacles tagged "Obstacle"; and one object tagged "Success" carrying the finish.
/// </summary>
public sealed class QuilloLevelComponent : Component
{
    /// <summary>Multiplier steps of every finish run-out.</summary>
    public const int FinishSteps = 30;

    public QuilloGrid? startGrid;
    public Success? success;

    /// <summary>
    /// Finds the start piece and the finish, and builds the finish run-out. Null when the level is complete, else
    /// what it lacks, for the report that stops the game.
    /// </summary>
    public string? Init()
    {
        startGrid = null;
        for (var i = 0; i < Node.ChildCount; i++)
        {
            var g = Node.GetChild(i).GetComponent<QuilloGrid>();
            if (g != null && g.move)
            {
                startGrid = g;
                break;
            }
        }
        var finish = Node.FindInDescendants(static n => !n.IsDestroyed && n.Tag == "Success");
        success = finish?.GetComponent<Success>();
        if (startGrid == null) return "$.children: no start piece (a direct child piece with move set)";
        if (success == null) return "$: no finish (an object tagged Success with a Success component)";
        var runOut = success.InitSteps(FinishSteps);
        return runOut == null ? null : "its finish run-out cannot be built: " + runOut;
    }

    /// <summary>Straight-line distance from the start piece to the finish line.</summary>
    public float GetDistance() =>
        startGrid.IsAlive() && success.IsAlive() ? Vector3.Distance(success!.Node.Position, startGrid!.Node.Position) : 0f;

    public QuilloGrid? GetStartGrid() => startGrid;
}
