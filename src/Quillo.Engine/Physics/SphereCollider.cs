/*
 * Gives the contact step a world-space sphere and its bounds, worked out from the radius, the
 * center and the node's world matrix.
 */
using System.Numerics;

namespace Quillo.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="Collider.center"/>, scaled by the node's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            // Without this, PhysicsWorld would keep the old shape of a collider that stands still.
            ShapeStale = true;
        }
    }

    internal override void ComputeShape(in Matrix4x4 world, out WorldShape shape)
    {
        var sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        // Abs keeps Min from passing Max when the radius is negative; axis scales 1, 3 and 2 turn
        // radius 0.5 into 1.5.
        var r = MathF.Abs(radius) * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        shape = default;
        shape.IsSphere = true;
        shape.Center = Vector3.Transform(center, world);
        shape.Radius = r;
        shape.Min = shape.Center - new Vector3(r);
        shape.Max = shape.Center + new Vector3(r);
    }
}
