using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Gameplay;

/// <summary>A spinner: each physics step it turns about its own axis by <see cref="rotateSpeed"/> × 1.2 degrees (per step, not per second).</summary>
public sealed class QuilloRotateVelocityComponent : Component
{
    public Vector3 rotateAxis;
    public float rotateSpeed;

    protected override void FixedUpdate()
    {
        if (!QuilloGameView.HazardsActive) return;
        Node.RotateAroundLocalAxis(rotateAxis, rotateSpeed * 1.2f);
    }
}
