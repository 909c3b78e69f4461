/*
 * Builds a new triangle list for a cube, cylinder or sphere, centred on the origin and one unit
 * across. Build picks the shape, and the private method for it fills a fresh TriangleMesh. Corners
 * run counterclockwise seen from outside, with unit normals pointing outwards.
 */
using System.Numerics;

namespace Quillo.ArtGen.Modeling;

/// <summary>
/// Unit meshes shaped like the engine's built-ins, for drawing pictures of models. They are finer than the
/// in-game meshes: a picture is drawn once, so smooth outlines cost nothing.
/// </summary>
public static class MeshBuilder
{
    /// <summary>
    /// Kinds other than Cube and Cylinder fall to the sphere, so a new MeshKind needs its own arm
    /// here.
    /// </summary>
    public static TriangleMesh Build(MeshKind kind) => kind switch
    {
        MeshKind.Cube => Cube(),
        MeshKind.Cylinder => Cylinder(40),
        _ => Sphere(20, 32),
    };

    private static TriangleMesh Cube()
    {
        var m = new TriangleMesh();
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // u must not be parallel to n, or the cross product would be zero. For n = +x, u is y
            // and v is z.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var p00 = c - u * 0.5f - v * 0.5f;
            var p10 = c + u * 0.5f - v * 0.5f;
            var p11 = c + u * 0.5f + v * 0.5f;
            var p01 = c - u * 0.5f + v * 0.5f;
            m.Add(p00, n, p10, n, p11, n);
            m.Add(p00, n, p11, n, p01, n);
        }
        return m;
    }

    private static TriangleMesh Cylinder(int sides)
    {
        var m = new TriangleMesh();
        var top = new Vector3(0, 0.5f, 0);
        var bottom = -top;
        for (var i = 0; i < sides; i++)
        {
            var a0 = i * MathF.Tau / sides;
            var a1 = (i + 1) * MathF.Tau / sides;
            var n0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var n1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var b0 = n0 * 0.5f + bottom;
            var b1 = n1 * 0.5f + bottom;
            var t0 = n0 * 0.5f + top;
            var t1 = n1 * 0.5f + top;
            m.Add(b0, n0, b1, n1, t1, n1);
            m.Add(b0, n0, t1, n1, t0, n0);
            // The caps repeat the rim points with vertical normals, which keeps the rim a sharp
            // edge in the shading.
            m.Add(top, Vector3.UnitY, t0, Vector3.UnitY, t1, Vector3.UnitY);
            m.Add(bottom, -Vector3.UnitY, b1, -Vector3.UnitY, b0, -Vector3.UnitY);
        }
        return m;
    }

    private static TriangleMesh Sphere(int rings, int slices)
    {
        var m = new TriangleMesh();
        Vector3 Point(int ring, int slice)
        {
            var theta = ring * MathF.PI / rings;
            var phi = slice * MathF.Tau / slices;
            return new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
        }
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = Point(r, s);
                var b = Point(r + 1, s);
                var c = Point(r + 1, s + 1);
                var d = Point(r, s + 1);
                // At ring 0, a and d meet in the pole, so this triangle would have no area; at the
                // last ring b and c do. That leaves 2 × 32 × 19 = 1216 triangles.
                if (r > 0) m.Add(a * 0.5f, a, b * 0.5f, b, d * 0.5f, d);
                if (r < rings - 1) m.Add(b * 0.5f, b, c * 0.5f, c, d * 0.5f, d);
            }
        }
        return m;
    }
}
