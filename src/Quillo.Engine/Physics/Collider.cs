using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.Physics;

/// <summary>
/// A shape that takes part in contacts. It follows its node's world transform. A collider is tested against
/// another when at least one of the two moves with a <see cref="Rigidbody"/> (on its node or an ancestor) and they
/// do not move with the same one; trigger and solid colliders both report contacts through
/// <see cref="Component.OnContact"/>. Only solid colliders of dynamic bodies are pushed out of solid static ones.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;

    /// <summary>Offset of the shape's centre in the node's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeStale = true;
        }
    }

    /// <summary>A trigger reports contacts but never pushes a body.</summary>
    public bool isTrigger { get; set; }

    /// <summary>Changes each time the collider enters the test, so pairs from an earlier stay never carry over.</summary>
    internal int PhysicsId;

    /// <summary>Live in the physics world (set and cleared by the world as the component's liveness changes).</summary>
    internal bool Registered;

    /// <summary>Present in the world's sorted array (removal is lazy, at the next step).</summary>
    internal bool InOrder;

    /// <summary>Registered and in the live tree at the start of the current step.</summary>
    internal bool Testing;

    /// <summary>World shape and bounds as computed at the current step.</summary>
    internal WorldShape Shape;

    /// <summary>The shape must be computed again whatever its node's transform: it was parked or its size changed.</summary>
    internal bool ShapeStale = true;

    /// <summary>The node's <see cref="Node.TransformVersion"/> the shape and body were found at.</summary>
    internal int ShapeVersion;

    /// <summary>The world's count of bodies coming and going when <see cref="Body"/> was found.</summary>
    internal int BodiesVersion;

    /// <summary>The nearest live body on the node or an ancestor, as found at the step its shape was last computed.</summary>
    internal Rigidbody? Body;

    /// <summary>Fills <paramref name="shape"/> from the node's world matrix.</summary>
    internal abstract void ComputeShape(in Matrix4x4 world, out WorldShape shape);
}
