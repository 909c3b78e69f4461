using System.Numerics;
using Quillo.Desktop.Backend;
using Quillo.Engine.Rendering;

namespace Quillo.Game.Tests.Window;

public sealed class MeshDetailTests
{
    // The game's view at 540 × 960: a 60° field of view puts 480 / tan 30° pixels on a unit of world at depth one.
    private const float PixelsPerUnit = 831.4f;

    private static readonly MeshDetail Camera = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, PixelsPerUnit);

    [Theory]
    // A bullet stretched along its flight, seen end-on: its round cross-section is what shows (9 px far, 23 px near).
    [InlineData(MeshKind.Sphere, 0.272f, 0.272f, 0.476f, 25f, true)]
    [InlineData(MeshKind.Sphere, 0.272f, 0.272f, 0.476f, 10f, false)]
    // At 15 it is 15 px across seen end-on, but flying across the view it shows its length, 26 px.
    [InlineData(MeshKind.Sphere, 0.272f, 0.272f, 0.476f, 15f, true)]
    [InlineData(MeshKind.Sphere, 0.476f, 0.272f, 0.272f, 15f, false)]
    // A barrel: its height counts, as a cylinder's outline reaches its box's corners.
    [InlineData(MeshKind.Cylinder, 0.13f, 0.26f, 0.13f, 9f, false)]
    [InlineData(MeshKind.Cylinder, 0.13f, 0.26f, 0.13f, 20f, true)]
    // Boxes and planes have nothing to round, however small.
    [InlineData(MeshKind.Cube, 0.01f, 0.01f, 0.01f, 100f, false)]
    [InlineData(MeshKind.Plane, 0.01f, 0.01f, 0.01f, 100f, false)]
    // Behind the eye nothing is coarse.
    [InlineData(MeshKind.Sphere, 0.1f, 0.1f, 0.1f, -5f, false)]
    public void Round_meshes_are_coarse_only_while_small_on_screen(MeshKind kind, float x, float y, float z, float depth, bool coarse)
    {
        var centre = new Vector3(0.5f, -0.3f, depth);
        var half = new Vector3(x, y, z) * 0.5f;

        Assert.Equal(coarse, Camera.DrawsCoarse(kind, (centre - half, centre + half)));
    }

    [Fact]
    public void The_limit_is_where_the_coarse_outline_strays_half_a_pixel()
    {
        var limit = MeshDetail.CoarseAtMostPixels;
        Assert.Equal(0.5f, limit / 2 * (1 - MathF.Cos(MathF.PI / BuiltInMeshes.CoarseSegments)), 4);

        var justFits = limit / PixelsPerUnit * 0.999f;
        var justOver = limit / PixelsPerUnit * 1.001f;
        Assert.True(Camera.DrawsCoarse(MeshKind.Sphere, (new Vector3(-justFits / 2, -justFits / 2, 1f), new Vector3(justFits / 2, justFits / 2, 1f))));
        Assert.False(Camera.DrawsCoarse(MeshKind.Sphere, (new Vector3(-justOver / 2, -justOver / 2, 1f), new Vector3(justOver / 2, justOver / 2, 1f))));
    }

    [Fact]
    public void Each_mesh_has_its_own_shape_number_and_only_round_kinds_have_a_coarse_one()
    {
        var shapes = Enum.GetValues<MeshKind>().SelectMany(k => new[] { BuiltInMeshes.Shape(k, false), BuiltInMeshes.Shape(k, true) }).Distinct().ToList();

        Assert.Equal(Enum.GetValues<MeshKind>().Length + 2, shapes.Count);
        Assert.All(shapes, s => Assert.InRange(s, 0, 7));
        Assert.Equal(BuiltInMeshes.Shape(MeshKind.Cube, false), BuiltInMeshes.Shape(MeshKind.Cube, true));
    }
}
