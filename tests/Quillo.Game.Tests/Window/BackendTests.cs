using System.Numerics;
using Quillo.Desktop.Backend;
using Quillo.Engine.Input;
using Quillo.Engine.Rendering;

namespace Quillo.Game.Tests.Window;

/// <summary>The backend's pure parts: the mouse-to-touch phases and the shape of the built-in meshes.</summary>
public sealed class BackendTests
{
    [Fact]
    public void Mouse_becomes_finger_0_with_began_moved_stationary_and_ended()
    {
        var input = new RaylibInput();
        var a = new Vector2(10, 20);
        var b = new Vector2(30, 20);
        // (pressed, down, released, position) per frame → phase
        (bool, bool, bool, Vector2, TouchPhase?)[] frames =
        [
            (false, false, false, a, null),
            (true, true, false, a, TouchPhase.Began),
            (false, true, false, a, TouchPhase.Stationary),
            (false, true, false, b, TouchPhase.Moved),
            (false, true, false, b, TouchPhase.Stationary),
            (false, false, true, b, TouchPhase.Ended),
            (false, false, false, b, null),
            // A click whose press and release land in one frame still begins and then ends.
            (true, false, true, a, TouchPhase.Began),
            (false, false, false, a, TouchPhase.Ended),
            (false, false, false, a, null),
        ];
        for (var i = 0; i < frames.Length; i++)
        {
            var (pressed, down, released, position, expected) = frames[i];
            Assert.True(expected == input.NextPhase(pressed, down, released, position), $"frame {i}");
        }
    }

    [Theory]
    [InlineData(MeshKind.Cube, 24, 12)]
    [InlineData(MeshKind.Plane, 4, 2)]
    [InlineData(MeshKind.Quad, 8, 4)]
    [InlineData(MeshKind.Cylinder, (BuiltInMeshes.CylinderSides + 1) * 2 + (BuiltInMeshes.CylinderSides + 1) * 2, BuiltInMeshes.CylinderSides * 4)]
    [InlineData(MeshKind.Sphere, (BuiltInMeshes.SphereRings + 1) * (BuiltInMeshes.SphereSlices + 1), (BuiltInMeshes.SphereRings - 1) * BuiltInMeshes.SphereSlices * 2)]
    public void Built_in_meshes_are_low_poly_unit_sized_and_face_outwards(MeshKind kind, int vertices, int triangles)
    {
        var mesh = BuiltInMeshes.Build(kind);

        Assert.Equal(vertices, mesh.Positions.Count);
        Assert.Equal(triangles, mesh.Indices.Count / 3);
        foreach (var p in mesh.Positions) Assert.All(new[] { p.X, p.Y, p.Z }, c => Assert.InRange(c, -0.5001f, 0.5001f));
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
        foreach (var uv in mesh.TexCoords) Assert.All(new[] { uv.X, uv.Y }, c => Assert.InRange(c, 0f, 1f));
        // Counter-clockwise winding: each triangle's own normal points the way its vertex normals do (else culling hides it).
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            int i0 = mesh.Indices[t], i1 = mesh.Indices[t + 1], i2 = mesh.Indices[t + 2];
            var face = Vector3.Cross(mesh.Positions[i1] - mesh.Positions[i0], mesh.Positions[i2] - mesh.Positions[i0]);
            Assert.True(face.Length() > 1e-6f, $"degenerate triangle {t / 3} of {kind}");
            var along = mesh.Normals[i0] + mesh.Normals[i1] + mesh.Normals[i2];
            Assert.True(Vector3.Dot(face, along) > 0, $"triangle {t / 3} of {kind} winds clockwise");
        }
    }
}
