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
    [InlineData(MeshKind.Sphere, 0.272f, 0.272f, 0.476f, 25f, 2)]
    [InlineData(MeshKind.Sphere, 0.272f, 0.272f, 0.476f, 10f, 0)]
    // At 15 it is 15 px across seen end-on, but flying across the view it shows its length, 26 px.
    [InlineData(MeshKind.Sphere, 0.272f, 0.272f, 0.476f, 15f, 1)]
    [InlineData(MeshKind.Sphere, 0.476f, 0.272f, 0.272f, 15f, 0)]
    // A spark-sized ball, 5.5 px: the coarsest form.
    [InlineData(MeshKind.Sphere, 0.1f, 0.1f, 0.1f, 15f, 3)]
    // A barrel: its height counts, as a cylinder's outline reaches its box's corners (24 px near, 11 px far).
    [InlineData(MeshKind.Cylinder, 0.13f, 0.26f, 0.13f, 9f, 0)]
    [InlineData(MeshKind.Cylinder, 0.13f, 0.26f, 0.13f, 20f, 2)]
    // Boxes and planes have nothing to round, however small.
    [InlineData(MeshKind.Cube, 0.01f, 0.01f, 0.01f, 100f, 0)]
    [InlineData(MeshKind.Plane, 0.01f, 0.01f, 0.01f, 100f, 0)]
    // Behind the eye nothing is coarse.
    [InlineData(MeshKind.Sphere, 0.1f, 0.1f, 0.1f, -5f, 0)]
    public void Round_meshes_are_coarser_the_smaller_they_are_on_screen(MeshKind kind, float x, float y, float z, float depth, int detail)
    {
        var centre = new Vector3(0.5f, -0.3f, depth);
        var half = new Vector3(x, y, z) * 0.5f;

        Assert.Equal(detail, Camera.Detail(kind, (centre - half, centre + half)));
    }

    [Fact]
    public void Each_form_holds_up_to_where_its_outline_strays_half_a_pixel()
    {
        for (var form = 0; form < BuiltInMeshes.CoarseSegments.Length; form++)
        {
            var segments = BuiltInMeshes.CoarseSegments[form];
            var limit = MeshDetail.AtMostPixels(segments);
            Assert.Equal(0.5f, limit / 2 * (1 - MathF.Cos(MathF.PI / segments)), 4);

            var justFits = Ball(limit * 0.999f);
            var justOver = Ball(limit * 1.001f);
            Assert.Equal(form + 1, Camera.Detail(MeshKind.Sphere, justFits));
            Assert.Equal(form, Camera.Detail(MeshKind.Sphere, justOver));
        }
    }

    [Fact]
    public void Each_mesh_has_its_own_shape_number_and_only_round_kinds_have_coarse_ones()
    {
        var details = Enumerable.Range(0, BuiltInMeshes.CoarseSegments.Length + 1).ToList();
        var shapes = Enum.GetValues<MeshKind>().SelectMany(k => details.Select(d => BuiltInMeshes.Shape(k, d))).Distinct().ToList();

        Assert.Equal(BuiltInMeshes.ShapeCount, shapes.Count);
        Assert.Equal(Enum.GetValues<MeshKind>().Length + 2 * BuiltInMeshes.CoarseSegments.Length, shapes.Count);
        // The draw sort keeps a shape in four bits.
        Assert.All(shapes, s => Assert.InRange(s, 0, 15));
        Assert.All(details, d => Assert.Equal(BuiltInMeshes.Shape(MeshKind.Cube, 0), BuiltInMeshes.Shape(MeshKind.Cube, d)));
    }

    // A ball at depth one that is this many pixels across.
    private static (Vector3 Min, Vector3 Max) Ball(float pixels)
    {
        var half = pixels / PixelsPerUnit / 2;
        return (new Vector3(-half, -half, 1f - half), new Vector3(half, half, 1f + half));
    }
}
