using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.UI;

namespace Quillo.Gameplay;

/// <summary>
/// One multiplier step of the finish run-out: a road tagged "Multi" that reports the step's multiplier, its big
/// "X" label and a row of end walls at the far end of the road, so a piece touches the road before its walls.
/// </summary>
public sealed class Step : Component
{
    public WorldLabel? lblMulti;
    public Node? road;
    public List<Node> walls = new();
    public int stepIndex;

    /// <summary>Step <paramref name="index"/> (1-based): label "X" + multiplier with one decimal, walls of 10 × index + 20.</summary>
    public void Init(int index, float multi)
    {
        if (lblMulti.IsAlive()) lblMulti!.text = "X" + multi.ToString("0.0", CultureInfo.InvariantCulture);
        stepIndex = index;
        var reward = road.IsAlive() ? road!.GetComponent<MultiReward>() : null;
        reward?.Init(multi);
        foreach (var wall in walls)
        {
            if (wall.IsAlive()) wall.GetComponent<QuilloWall>()?.SetInfo(index * 10 + 20, index);
        }
        LightStep();
    }

    /// <summary>Roads alternate r1, r2, r1 … by step.</summary>
    public void LightStep()
    {
        stepIndex = GameMaterials.Mod(stepIndex - 1, 2) + 1;
        GameMaterials.Apply(RoadSurface(), GameMaterials.Road(stepIndex));
    }

    // The road node carries the trigger; its surface is its own renderer, or the first renderer below it.
    private Node? RoadSurface()
    {
        if (!road.IsAlive()) return null;
        return road!.GetComponent<MeshRenderer>() != null ? road : road.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Node;
    }
}
