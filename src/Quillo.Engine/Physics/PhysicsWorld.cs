using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.Physics;

/// <summary>The contact layer: colliders, rigid bodies, gravity and enter-once contacts, stepped at 0.02 s.</summary>
public sealed class PhysicsWorld
{
    /// <summary>Global gravity in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal void ComponentLiveChanged(Component c)
    {
    }

    internal void Step(float dt)
    {
    }
}
