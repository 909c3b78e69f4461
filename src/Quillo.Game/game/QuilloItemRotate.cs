using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Gameplay;

/// <summary>A decoration that turns about its own axes by <see cref="RotateSpeed"/> Euler degrees per second while the run moves.</summary>
public sealed class QuilloItemRotate : Component
{
    public Vector3 RotateSpeed = new(0, 40, 0);

    protected override void Update()
    {
        if (!QuilloGameView.HazardsActive) return;
        Node.Rotate(RotateSpeed * Time.deltaTime);
    }
}
