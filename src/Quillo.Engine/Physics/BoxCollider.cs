using System.Numerics;

namespace Quillo.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, turned and scaled with its node.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeStale = true;
        }
    }

    internal override void ComputeShape(in Matrix4x4 world, out WorldShape shape)
    {
        var s = size;
        shape = default;
        shape.IsSphere = false;
        shape.Center = Vector3.Transform(center, world);
        shape.AxisX = Axis(world.M11, world.M12, world.M13, Vector3.UnitX, MathF.Abs(s.X), out shape.Half.X);
        shape.AxisY = Axis(world.M21, world.M22, world.M23, Vector3.UnitY, MathF.Abs(s.Y), out shape.Half.Y);
        shape.AxisZ = Axis(world.M31, world.M32, world.M33, Vector3.UnitZ, MathF.Abs(s.Z), out shape.Half.Z);
        var extent = Vector3.Abs(shape.AxisX) * shape.Half.X + Vector3.Abs(shape.AxisY) * shape.Half.Y + Vector3.Abs(shape.AxisZ) * shape.Half.Z;
        shape.Min = shape.Center - extent;
        shape.Max = shape.Center + extent;
    }

    // A matrix row is the world image of a local axis: its direction is the axis, its length the scale along it.
    private static Vector3 Axis(float x, float y, float z, Vector3 fallback, float size, out float half)
    {
        var row = new Vector3(x, y, z);
        var length = row.Length();
        if (length < 1e-8f)
        {
            half = 0;
            return fallback;
        }
        half = size * 0.5f * length;
        return row / length;
    }
}
