using System.Numerics;

namespace Quillo.Engine.Physics;

/// <summary>A collider's shape in world space for one step: an oriented box or a sphere, with its axis-aligned bounds.</summary>
internal struct WorldShape
{
    public bool IsSphere;
    public Vector3 Center;

    /// <summary>Unit axes of a box.</summary>
    public Vector3 AxisX, AxisY, AxisZ;

    /// <summary>Half extents of a box along its axes.</summary>
    public Vector3 Half;

    public float Radius;
    public Vector3 Min, Max;

    public void Translate(Vector3 offset)
    {
        Center += offset;
        Min += offset;
        Max += offset;
    }
}
