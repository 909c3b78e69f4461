using System.Numerics;
using Quillo.Engine.Rendering;
using Raylib_cs;

namespace Quillo.Desktop.Backend;

/// <summary>
/// The low-poly built-in meshes, generated once and uploaded: unit size and centred as <see cref="MeshRenderer"/>
/// describes them. Vertex count is the budget on software GL, where every triangle costs the drawing thread its
/// set-up whatever its size, so the round shapes use few segments, and each also comes in a coarse form for
/// renderers small on screen (<see cref="MeshDetail"/> picks it).
/// Faces wind counter-clockwise seen from outside; texture v runs from the top of the image.
/// </summary>
internal sealed unsafe class BuiltInMeshes : IDisposable
{
    public const int CylinderSides = 16;

    // A sphere's outline runs along its slices seen from the side of its axis and along its rings seen down it, so
    // twice as many slices as rings give it even segments from every side for the fewest triangles.
    public const int SphereSlices = 12;
    public const int SphereRings = SphereSlices / 2;

    /// <summary>Segments round the coarse forms: an outline within half a pixel of the circle up to <see cref="MeshDetail.CoarseAtMostPixels"/>.</summary>
    public const int CoarseSegments = 10;
    public const int CoarseCylinderSides = CoarseSegments;
    public const int CoarseSphereSlices = CoarseSegments;
    public const int CoarseSphereRings = CoarseSegments / 2;

    private static readonly int Kinds = Enum.GetValues<MeshKind>().Length;

    // The kinds in order, then the coarse forms of the round ones.
    private readonly Mesh[] _meshes;

    public BuiltInMeshes()
    {
        _meshes = new Mesh[Kinds + 2];
        foreach (var kind in Enum.GetValues<MeshKind>())
        {
            _meshes[Shape(kind, coarse: false)] = Upload(Build(kind));
            if (IsRound(kind)) _meshes[Shape(kind, coarse: true)] = Upload(Build(kind, coarse: true));
        }
    }

    /// <summary>The uploaded mesh of a shape (see <see cref="Shape"/>).</summary>
    public Mesh this[int shape] => _meshes[shape];

    /// <summary>True for the kinds that have a coarse form.</summary>
    public static bool IsRound(MeshKind kind) => kind is MeshKind.Cylinder or MeshKind.Sphere;

    /// <summary>
    /// The index of a kind's mesh, fine or coarse, from 0 to 6: one number per distinct mesh, so draws of one
    /// shape group together. Kinds without a coarse form ignore <paramref name="coarse"/>.
    /// </summary>
    public static int Shape(MeshKind kind, bool coarse) => kind switch
    {
        MeshKind.Cylinder when coarse => Kinds,
        MeshKind.Sphere when coarse => Kinds + 1,
        _ => (int)kind,
    };

    /// <summary>The geometry of a built-in mesh, fine or coarse, before upload (tests check its shape).</summary>
    internal static MeshData Build(MeshKind kind, bool coarse = false)
    {
        var data = new MeshData();
        switch (kind)
        {
            case MeshKind.Cube:
                data.Quad(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
                data.Quad(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
                data.Quad(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
                data.Quad(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
                data.Quad(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
                data.Quad(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
                break;
            case MeshKind.Plane:
                data.Ground(Vector3.UnitY);
                break;
            case MeshKind.Quad:
                // Seen from both sides: effects and shadows lie flat and the camera may pass over either side.
                data.Ground(Vector3.UnitY);
                data.Ground(-Vector3.UnitY);
                break;
            case MeshKind.Cylinder:
                data.Cylinder(coarse ? CoarseCylinderSides : CylinderSides);
                break;
            case MeshKind.Sphere:
                data.Sphere(coarse ? CoarseSphereRings : SphereRings, coarse ? CoarseSphereSlices : SphereSlices);
                break;
        }
        return data;
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh
        {
            VertexCount = data.Positions.Count,
            TriangleCount = data.Indices.Count / 3,
            Vertices = Raylib.New<float>((uint)data.Positions.Count * 3),
            Normals = Raylib.New<float>((uint)data.Positions.Count * 3),
            TexCoords = Raylib.New<float>((uint)data.Positions.Count * 2),
            Indices = Raylib.New<ushort>((uint)data.Indices.Count),
        };
        for (var i = 0; i < data.Positions.Count; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            var uv = data.TexCoords[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = uv.X;
            mesh.TexCoords[i * 2 + 1] = uv.Y;
        }
        for (var i = 0; i < data.Indices.Count; i++) mesh.Indices[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (var i = 0; i < _meshes.Length; i++) Raylib.UnloadMesh(_meshes[i]);
    }
}

/// <summary>Vertices (position, normal, texture coordinate) and triangle indices of a mesh being built.</summary>
internal sealed class MeshData
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> TexCoords { get; } = new();
    public List<ushort> Indices { get; } = new();

    /// <summary>A cube face of the unit cube with outward normal n; u × v = n so the face winds counter-clockwise.</summary>
    public void Quad(Vector3 n, Vector3 u, Vector3 v)
    {
        var first = (ushort)Positions.Count;
        var centre = n * 0.5f;
        Add(centre - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
        Add(centre + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
        Add(centre + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
        Add(centre - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
        Triangles(first);
    }

    /// <summary>A flat 1 × 1 square through the origin facing up or down; the image lies with its top towards +z.</summary>
    public void Ground(Vector3 n)
    {
        var first = (ushort)Positions.Count;
        // Corners counter-clockwise seen from the side the normal points to.
        var corners = n.Y > 0
            ? new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, -0.5f) }
            : new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f) };
        foreach (var c in corners) Add(c, n, new Vector2(c.X + 0.5f, 0.5f - c.Z));
        Triangles(first);
    }

    /// <summary>An upright cylinder 1 across and 1 high: a side with a seam (so texture wraps once) and two caps.</summary>
    public void Cylinder(int sides)
    {
        var first = (ushort)Positions.Count;
        for (var i = 0; i <= sides; i++)
        {
            var a = i / (float)sides * MathF.Tau;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var u = i / (float)sides;
            Add(n * 0.5f - new Vector3(0, 0.5f, 0), n, new Vector2(u, 1));
            Add(n * 0.5f + new Vector3(0, 0.5f, 0), n, new Vector2(u, 0));
        }
        for (var i = 0; i < sides; i++)
        {
            var b0 = (ushort)(first + i * 2);
            var t0 = (ushort)(b0 + 1);
            var b1 = (ushort)(b0 + 2);
            var t1 = (ushort)(b0 + 3);
            Indices.AddRange([b0, b1, t1, b0, t1, t0]);
        }
        Cap(sides, 0.5f, Vector3.UnitY);
        Cap(sides, -0.5f, -Vector3.UnitY);
    }

    private void Cap(int sides, float y, Vector3 n)
    {
        var centre = (ushort)Positions.Count;
        Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (var i = 0; i < sides; i++)
        {
            var a = i / (float)sides * MathF.Tau;
            var p = new Vector3(MathF.Sin(a) * 0.5f, y, MathF.Cos(a) * 0.5f);
            Add(p, n, new Vector2(0.5f + p.X, 0.5f - p.Z));
        }
        for (var i = 0; i < sides; i++)
        {
            var a = (ushort)(centre + 1 + i);
            var b = (ushort)(centre + 1 + (i + 1) % sides);
            if (n.Y > 0) Indices.AddRange([centre, a, b]);
            else Indices.AddRange([centre, b, a]);
        }
    }

    /// <summary>A sphere 1 across from rings of latitude and slices of longitude.</summary>
    public void Sphere(int rings, int slices)
    {
        var first = (ushort)Positions.Count;
        for (var r = 0; r <= rings; r++)
        {
            var phi = r / (float)rings * MathF.PI;
            for (var s = 0; s <= slices; s++)
            {
                var theta = s / (float)slices * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                Add(n * 0.5f, n, new Vector2(s / (float)slices, r / (float)rings));
            }
        }
        var row = slices + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < slices; s++)
            {
                var tl = (ushort)(first + r * row + s);
                var tr = (ushort)(tl + 1);
                var bl = (ushort)(tl + row);
                var br = (ushort)(bl + 1);
                // The pole rows would give degenerate triangles: keep one triangle there.
                if (r != 0) Indices.AddRange([bl, tr, tl]);
                if (r != rings - 1) Indices.AddRange([bl, br, tr]);
            }
        }
    }

    private void Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        TexCoords.Add(uv);
    }

    private void Triangles(ushort first)
    {
        Indices.AddRange([first, (ushort)(first + 1), (ushort)(first + 2), first, (ushort)(first + 2), (ushort)(first + 3)]);
    }
}
