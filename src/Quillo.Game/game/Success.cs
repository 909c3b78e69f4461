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

    /// <summary>
    /// Start steps at z 0 and 5, then step i (0-based) at z 10 + 5i with multiplier 1 + 0.2i. Null when the run-out
    /// is built, else why not: the start-step or step resource that cannot be loaded, naming the file and the place
    /// in it, or a step resource without its <see cref="Step"/>.
    /// </summary>
    public string? InitSteps(int count)
    {
        var holder = stepHolder.IsAlive() ? stepHolder! : Node;
        var startStepPath = AppConstant.GamePrefix + "Prefabs/LevelItems/StartStep";
        var stepPath = AppConstant.GamePrefix + "Prefabs/LevelItems/Step";
        var startStep = Resources.Load<Prefab>(startStepPath);
        var step = Resources.Load<Prefab>(stepPath);
        steps = new List<Node>(count);
        if (startStep == null) return Runtime.Current.Resources.Validate(startStepPath);
        if (step == null) return Runtime.Current.Resources.Validate(stepPath);
        startStep.Instantiate(holder, Vector3.Zero, Quaternion.Identity);
        startStep.Instantiate(holder, new Vector3(0, 0, 5), Quaternion.Identity);
        for (var i = 0; i < count; i++)
        {
            var node = step.Instantiate(holder, new Vector3(0, 0, 10 + 5 * i), Quaternion.Identity);
            var behaviour = node.GetComponent<Step>();
            if (behaviour == null) return stepPath + ".json: $: the root has no Step";
            behaviour.Init(i + 1, 1 + 0.2f * i);
            steps.Add(node);
        }
        return null;
    }
}
