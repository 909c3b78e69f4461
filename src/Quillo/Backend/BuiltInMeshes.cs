using System.Numerics;
using Quillo.Engine.Rendering;
using Raylib_cs;

namespace Quillo.Desktop.Backend;

/// <summary>
/// The low-poly built-in meshes, generated once and uploaded: unit size and centred as <see cref="MeshRenderer"/>
/// describes them. Vertex count is the budget on software GL, where every triangle costs the drawing thread its
/// set-up whatever its size, so the round shapes use few segments, and each also comes in coarser forms for
/// renderers small on screen (<see cref="MeshDetail"/> picks one).
/// Faces wind counter-clockwise seen from outside; texture v runs from the top of the image.
/// </summary>
internal sealed unsafe class BuiltInMeshes : IDisposable
{
    public const int CylinderSides = 16;

    // A sphere's outline runs along its slices seen from the side of its axis and along its rings seen down it, so
    // twice as many slices as rings give it even segments from every side for the fewest triangles.
    public const int SphereSlices = 12;
    public const int SphereRings = SphereSlices / 2;

    /// <summary>
    /// Segments round each coarse form of a round shape, coarser in turn: detail 1 has the first, detail 2 the
    /// second and so on. A coarse sphere has half as many rings as slices, like the fine one.
    /// </summary>
    public static readonly int[] CoarseSegments = [10, 8, 6];

    private static readonly int Kinds = Enum.GetValues<MeshKind>().Length;

    /// <summary>How many distinct meshes there are: every kind, then the coarse forms of the two round ones.</summary>
    public static readonly int ShapeCount = Kinds + 2 * CoarseSegments.Length;

    private readonly Mesh[] _meshes;

    public BuiltInMeshes()
    {
        _meshes = new Mesh[ShapeCount];
        foreach (var kind in Enum.GetValues<MeshKind>())
        {
            var forms = IsRound(kind) ? CoarseSegments.Length : 0;
            for (var detail = 0; detail <= forms; detail++) _meshes[Shape(kind, detail)] = Upload(Build(kind, detail));
        }
    }

    /// <summary>The uploaded mesh of a shape (see <see cref="Shape"/>).</summary>
    public Mesh this[int shape] => _meshes[shape];

    /// <summary>True for the kinds that have coarse forms.</summary>
    public static bool IsRound(MeshKind kind) => kind is MeshKind.Cylinder or MeshKind.Sphere;

    /// <summary>
    /// The index of a kind's mesh at a detail (0 fine, then the coarse forms in turn), below <see cref="ShapeCount"/>:
    /// one number per distinct mesh, so draws of one shape group together. Kinds without coarse forms ignore
    /// <paramref name="detail"/>.
    /// </summary>
    public static int Shape(MeshKind kind, int detail) => detail == 0 || !IsRound(kind)
        ? (int)kind
        : Kinds + (kind == MeshKind.Sphere ? CoarseSegments.Length : 0) + detail - 1;

    /// <summary>The geometry of a built-in mesh at a detail, before upload (tests check its shape).</summary>
    internal static MeshData Build(MeshKind kind, int detail = 0)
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
                data.Cylinder(detail == 0 ? CylinderSides : CoarseSegments[detail - 1]);
                break;
            case MeshKind.Sphere:
                var slices = detail == 0 ? SphereSlices : CoarseSegments[detail - 1];
                data.Sphere(slices / 2, slices);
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
