using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Resources;
using Quillo.Progression;

namespace Quillo.Gameplay;

/// <summary>
/// The finish line (tagged "Success"): touching it starts the sprint. It builds the run-out after it: two plain
/// start steps and the multiplier steps, every 5 units along the step holder's +z.
/// </summary>
public sealed class Success : Component
{
    public Node? stepHolder;
    public List<Node> steps = new();

    /// <summary>Start steps at z 0 and 5, then step i (0-based) at z 10 + 5i with multiplier 1 + 0.2i.</summary>
    public void InitSteps(int count)
    {
        var holder = stepHolder.IsAlive() ? stepHolder! : Node;
        var startStep = Resources.Load<Prefab>(AppConstant.GamePrefix + "Prefabs/LevelItems/StartStep");
        var step = Resources.Load<Prefab>(AppConstant.GamePrefix + "Prefabs/LevelItems/Step");
        startStep?.Instantiate(holder, Vector3.Zero, Quaternion.Identity);
        startStep?.Instantiate(holder, new Vector3(0, 0, 5), Quaternion.Identity);
        steps = new List<Node>(count);
        if (step == null) return;
        for (var i = 0; i < count; i++)
        {
            var node = step.Instantiate(holder, new Vector3(0, 0, 10 + 5 * i), Quaternion.Identity);
            node.GetComponent<Step>()?.Init(i + 1, 1 + 0.2f * i);
            steps.Add(node);
        }
    }
}
