using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Gameplay;

/// <summary>The rail under a sideways mover: a line model 6 units long, scaled in x to span the mover's two markers.</summary>
public sealed class QuilloWheelLine : Component
{
    public Node? hint1;
    public Node? hint2;

    protected override void Start()
    {
        if (!hint1.IsAlive() || !hint2.IsAlive())
        {
            Log.Error($"lack hint: {Node.Name}");
            return;
        }
        Node.LocalScale = new Vector3(MathF.Abs(hint1!.LocalPosition.X - hint2!.LocalPosition.X) / 6f, 1, 1);
    }
}
