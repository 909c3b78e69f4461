/*
 * Decides whether two world shapes overlap and how to part them, for the sweep in PhysicsWorld,
 * which calls Test once the bounds meet and passes normal and depth to its push-out. Test picks a
 * routine by shape kind: centre distance for two spheres, closest point for a sphere and a box,
 * separating axes for two boxes. Box axes must be unit length and half extents non-negative, as
 * BoxCollider supplies them. A miss returns a zero normal and depth.
 */
using System.Numerics;

namespace Quillo.Engine.Physics;

/// <summary>
/// Narrow-phase tests between world shapes. Touching counts as overlapping, so a body resting on a surface keeps
/// its contact instead of flickering in and out. Each test also gives the shortest way out: the unit
/// <c>normal</c> along which <c>a</c> leaves <c>b</c> by moving <c>depth</c>.
/// </summary>
internal static class Overlap
{
    /// <summary>
    /// Compared with a squared length: for unit axes that is the squared sine of their angle, so
    /// edges within about 0.06 degrees count as parallel.
    /// </summary>
    private const float ParallelEpsilon = 1e-6f;

    public static bool Test(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        if (a.IsSphere && b.IsSphere) return Spheres(a, b, out normal, out depth);
        if (a.IsSphere) return SphereBox(a, b, out normal, out depth);
        if (b.IsSphere)
        {
            // SphereBox answers for the sphere, which is b here, so the normal is flipped to the
            // way a leaves.
            var hit = SphereBox(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return Boxes(a, b, out normal, out depth);
    }

    private static bool Spheres(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        var d = a.Center - b.Center;
        var reach = a.Radius + b.Radius;
        var dist2 = d.LengthSquared();
        // Squared distances settle a miss without a root; radii 1 and 0.5 at distance 1.2 go on to
        // give depth 0.3.
        if (dist2 > reach * reach)
        {
            normal = default;
            depth = 0;
            return false;
        }
        var dist = MathF.Sqrt(dist2);
        // Coincident centres have no direction and would divide by zero, so up is used, with the
        // full reach as depth.
        normal = dist > 1e-8f ? d / dist : Vector3.UnitY;
        depth = reach - dist;
        return true;
    }

    private static bool SphereBox(in WorldShape sphere, in WorldShape box, out Vector3 normal, out float depth)
    {
        var rel = sphere.Center - box.Center;
        var px = Vector3.Dot(rel, box.AxisX);
        var py = Vector3.Dot(rel, box.AxisY);
        var pz = Vector3.Dot(rel, box.AxisZ);
        // Clamping the centre's box coordinates to the half extents gives the nearest point of the
        // box; a centre inside stays unchanged, which leaves diff near zero.
        var qx = Math.Clamp(px, -box.Half.X, box.Half.X);
        var qy = Math.Clamp(py, -box.Half.Y, box.Half.Y);
        var qz = Math.Clamp(pz, -box.Half.Z, box.Half.Z);
        var closest = box.Center + box.AxisX * qx + box.AxisY * qy + box.AxisZ * qz;
        var diff = sphere.Center - closest;
        var dist2 = diff.LengthSquared();
        var r = sphere.Radius;
        if (dist2 > r * r)
        {
            normal = default;
            depth = 0;
            return false;
        }
        if (dist2 > 1e-12f)
        {
            var dist = MathF.Sqrt(dist2);
            normal = diff / dist;
            depth = r - dist;
            return true;
        }
        // The centre is inside the box: leave through the nearest face.
        var gx = box.Half.X - MathF.Abs(px);
        var gy = box.Half.Y - MathF.Abs(py);
        var gz = box.Half.Z - MathF.Abs(pz);
        if (gx <= gy && gx <= gz)
        {
            normal = box.AxisX * (px < 0 ? -1f : 1f);
            // The centre travels gx to the face and then a full radius beyond it: half extent 1,
            // px 0.8 and r 0.5 give 0.2 + 0.5 = 0.7.
            depth = r + gx;
        }
        else if (gy <= gz)
        {
            normal = box.AxisY * (py < 0 ? -1f : 1f);
            depth = r + gy;
        }
        else
        {
            normal = box.AxisZ * (pz < 0 ? -1f : 1f);
            depth = r + gz;
        }
        return true;
    }

    // Separating axes: the three face normals of each box and the nine edge cross products.
    private static bool Boxes(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        var t = b.Center - a.Center;
        var best = float.MaxValue;
        var bestNormal = Vector3.UnitY;
        // The chain stops at the first axis that separates the boxes. Face axes go first, and only
        // a strictly smaller penetration replaces the best, so exact ties stay with a face.
        if (!Axis(a.AxisX, a, b, t, ref best, ref bestNormal)
            || !Axis(a.AxisY, a, b, t, ref best, ref bestNormal)
            || !Axis(a.AxisZ, a, b, t, ref best, ref bestNormal)
            || !Axis(b.AxisX, a, b, t, ref best, ref bestNormal)
            || !Axis(b.AxisY, a, b, t, ref best, ref bestNormal)
            || !Axis(b.AxisZ, a, b, t, ref best, ref bestNormal)
            || !Axis(Vector3.Cross(a.AxisX, b.AxisX), a, b, t, ref best, ref bestNormal)
            || !Axis(Vector3.Cross(a.AxisX, b.AxisY), a, b, t, ref best, ref bestNormal)
            || !Axis(Vector3.Cross(a.AxisX, b.AxisZ), a, b, t, ref best, ref bestNormal)
            || !Axis(Vector3.Cross(a.AxisY, b.AxisX), a, b, t, ref best, ref bestNormal)
            || !Axis(Vector3.Cross(a.AxisY, b.AxisY), a, b, t, ref best, ref bestNormal)
            || !Axis(Vector3.Cross(a.AxisY, b.AxisZ), a, b, t, ref best, ref bestNormal)
            || !Axis(Vector3.Cross(a.AxisZ, b.AxisX), a, b, t, ref best, ref bestNormal)
            || !Axis(Vector3.Cross(a.AxisZ, b.AxisY), a, b, t, ref best, ref bestNormal)
            || !Axis(Vector3.Cross(a.AxisZ, b.AxisZ), a, b, t, ref best, ref bestNormal))
        {
            normal = default;
            depth = 0;
            return false;
        }
        normal = bestNormal;
        depth = best;
        return true;
    }

    private static bool Axis(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 t, ref float best, ref Vector3 bestNormal)
    {
        var len2 = axis.LengthSquared();
        // Near-parallel edges give no axis of their own; the face axes already cover that case.
        if (len2 < ParallelEpsilon) return true;
        var ra = Project(a, axis);
        var rb = Project(b, axis);
        var d = Vector3.Dot(t, axis);
        // All three terms carry the axis length, so the sign is valid before normalising; a gap of
        // 0.1 on an axis 0.5 long is a penetration of 0.2.
        var gap = ra + rb - MathF.Abs(d);
        if (gap < 0) return false;
        var len = MathF.Sqrt(len2);
        var penetration = gap / len;
        if (penetration < best)
        {
            best = penetration;
            // b lies towards +axis when d > 0, so a leaves it towards −axis.
            bestNormal = (d > 0 ? -axis : axis) / len;
        }
        return true;
    }

    /// <summary>
    /// Half the box's extent along the axis, times the axis length; a unit-half box turned 45
    /// degrees about Z reaches 1.414 along X.
    /// </summary>
    private static float Project(in WorldShape box, Vector3 axis) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis))
        + box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis))
        + box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));
}
