using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.Physics;

/// <summary>
/// Makes its node (and the colliders on it and below it) a body. A dynamic body (not kinematic) integrates its
/// velocity each physics step, with the world's gravity when <see cref="useGravity"/> and with what
/// <see cref="AddForce"/> added since the last step, and rests on solid static colliders. A kinematic body does not
/// move by itself; the game moves its node, and it still makes its colliders report contacts.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>World-space velocity in units per second (ignored for a kinematic body).</summary>
    public Vector3 velocity { get; set; }

    public bool useGravity { get; set; } = true;

    public bool isKinematic { get; set; }

    /// <summary>Kept for content that states it; contacts do not use it.</summary>
    public float mass { get; set; } = 1f;

    /// <summary>Acceleration gathered for the next physics step, then cleared.</summary>
    internal Vector3 PendingAcceleration;

    /// <summary>Index in the world's body list, −1 when not live.</summary>
    internal int BodyIndex = -1;

    /// <summary>
    /// Adds an acceleration (units per second squared, independent of <see cref="mass"/>) to the next physics step
    /// only; call it from a step hook each step to keep it acting.
    /// </summary>
    public void AddForce(Vector3 acceleration)
    {
        PendingAcceleration += acceleration;
    }
}
