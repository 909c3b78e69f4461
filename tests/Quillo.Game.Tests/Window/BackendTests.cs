using System.Numerics;
using Quillo.Desktop.Backend;
using Quillo.Engine.Input;
using Quillo.Engine.Rendering;
using Quillo.Engine.UI;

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
            // A flick moved and released by the next frame: no move, the release at the new point carries it.
            (true, true, false, a, TouchPhase.Began),
            (false, false, true, b, TouchPhase.Ended),
        ];
        for (var i = 0; i < frames.Length; i++)
        {
            var (pressed, down, released, position, expected) = frames[i];
            Assert.True(expected == input.NextPhase(pressed, down, released, position), $"frame {i}");
        }
    }

    [Theory]
    [InlineData(MeshKind.Cube, 0, 24, 12)]
    [InlineData(MeshKind.Plane, 0, 4, 2)]
    [InlineData(MeshKind.Quad, 0, 8, 4)]
    [InlineData(MeshKind.Cylinder, 0, (BuiltInMeshes.CylinderSides + 1) * 2 + (BuiltInMeshes.CylinderSides + 1) * 2, BuiltInMeshes.CylinderSides * 4)]
    [InlineData(MeshKind.Sphere, 0, (BuiltInMeshes.SphereRings + 1) * (BuiltInMeshes.SphereSlices + 1), (BuiltInMeshes.SphereRings - 1) * BuiltInMeshes.SphereSlices * 2)]
    // The coarse forms of 10, 8 and 6 segments.
    [InlineData(MeshKind.Cylinder, 1, 11 * 2 + 11 * 2, 10 * 4)]
    [InlineData(MeshKind.Cylinder, 3, 7 * 2 + 7 * 2, 6 * 4)]
    [InlineData(MeshKind.Sphere, 1, 6 * 11, 4 * 10 * 2)]
    [InlineData(MeshKind.Sphere, 2, 5 * 9, 3 * 8 * 2)]
    [InlineData(MeshKind.Sphere, 3, 4 * 7, 2 * 6 * 2)]
    public void Built_in_meshes_are_low_poly_unit_sized_and_face_outwards(MeshKind kind, int detail, int vertices, int triangles)
    {
        var mesh = BuiltInMeshes.Build(kind, detail);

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

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 10f, 20f)]
    [InlineData(TextAlignment.MiddleCenter, 60f, 50f)]
    [InlineData(TextAlignment.LowerRight, 110f, 80f)]
    [InlineData(TextAlignment.MiddleRight, 110f, 50f)]
    [InlineData(TextAlignment.LowerCenter, 60f, 80f)]
    public void Text_lines_sit_where_the_alignment_puts_them(TextAlignment alignment, float x, float y)
    {
        // A 200 x 100 rect at (10, 20), one line 100 px wide and 40 px high.
        var origin = TextLayout.LineOrigin(new UiRectPixels(10, 20, 200, 100), alignment, 100, 0, 1, 40);
        Assert.Equal(new Vector2(x, y), origin);
    }

    [Fact]
    public void Later_lines_of_a_centred_block_step_down_and_the_block_stays_centred()
    {
        var rect = new UiRectPixels(0, 0, 100, 300);
        var first = TextLayout.LineOrigin(rect, TextAlignment.MiddleCenter, 50, 0, 3, 40);
        var last = TextLayout.LineOrigin(rect, TextAlignment.MiddleCenter, 50, 2, 3, 40);
        Assert.Equal(40 * TextLayout.LineSpacing * 2, last.Y - first.Y, 3);
        Assert.Equal(300 - (last.Y + 40), first.Y, 3);
    }
}

/// <summary>The view-volume test that decides which renderers are submitted.</summary>
public sealed class FrustumTests
{
    // A camera at the origin looking down +Z (left-handed, as the engine's), 60° tall field, 9:16, clip 0.1 to 300.
    private static readonly Frustum View = new(
        Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY) *
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 3, 9f / 16f, 0.1f, 300f));

    [Theory]
    [InlineData(0, 0, 10, true)]        // straight ahead
    [InlineData(0, 0, -10, false)]      // behind the camera
    [InlineData(0, 0, 310, false)]      // beyond the far plane
    [InlineData(30, 0, 10, false)]      // far off to the side
    [InlineData(0, 30, 10, false)]      // far above
    [InlineData(3.4, 0, 10, true)]      // straddles the right edge: part of it shows
    [InlineData(0, 0, 299.8, true)]     // straddles the far plane
    public void Only_boxes_wholly_outside_the_view_are_dropped(float x, float y, float z, bool kept)
    {
        var centre = new Vector3(x, y, z);
        Assert.Equal(kept, View.MayContain(centre - new Vector3(0.5f), centre + new Vector3(0.5f)));
    }

    [Fact]
    public void A_long_box_through_the_camera_is_kept()
    {
        // The road: it starts behind the camera and runs far ahead.
        Assert.True(View.MayContain(new Vector3(-4, -2, -50), new Vector3(4, -1, 500)));
    }
}

/// <summary>The splash the window presents before the game boots.</summary>
public sealed class SplashTests
{
    [Fact]
    public void Splash_is_the_start_up_scenes_sky_so_the_first_game_frame_does_not_flash()
    {
        var scene = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Scenes", Quillo.Gameplay.LoadingScene.SceneName + ".json")));
        var camera = scene.SelectTokens("$..components[?(@.type == 'Camera')]").Single();
        Assert.Equal(Hex(RaylibWindow.SplashTop), (string?)camera["skyTop"], ignoreCase: true);
        Assert.Equal(Hex(RaylibWindow.SplashBottom), (string?)camera["skyBottom"], ignoreCase: true);
    }

    private static string Hex(Raylib_cs.Color c) => $"#{c.R:X2}{c.G:X2}{c.B:X2}";
}
