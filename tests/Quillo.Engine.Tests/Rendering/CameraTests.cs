/*
 * Pins the orientation of Camera.WorldToScreen for a camera with its default placement: world +x
 * moves right, world +y moves towards smaller pixel y, and a point at negative z, behind the
 * camera, gives null.
 */
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;

namespace Quillo.Engine.Tests.Rendering;

[Collection("Runtime")]
public sealed class CameraTests
{
    [Fact]
    public void World_right_and_up_show_to_the_right_and_top_of_the_picture()
    {
        using var fx = new EngineFixture();
        var camera = new Node("cam").AddComponent<Camera>();
        var centre = camera.WorldToScreen(new Vector3(0, 0, 10), 540, 960)!.Value;
        var right = camera.WorldToScreen(new Vector3(1, 0, 10), 540, 960)!.Value;
        var up = camera.WorldToScreen(new Vector3(0, 1, 10), 540, 960)!.Value;
        // A point straight ahead lands at half the picture width, 540 / 2 = 270.
        Assert.Equal(270, centre.X, 0.01);
        Assert.True(right.X > centre.X, "+x must be right of centre");
        Assert.True(up.Y < centre.Y, "+y must be above centre");
        Assert.Null(camera.WorldToScreen(new Vector3(0, 0, -10), 540, 960));
    }
}
