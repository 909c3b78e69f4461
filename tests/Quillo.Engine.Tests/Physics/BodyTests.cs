/*
 * Runs rigid bodies through fixed physics steps and compares position and velocity with values
 * worked out by hand. One test drops a moving box onto a track to cover contact and sliding; the
 * other integrates a free body under gravity, added acceleration and the kinematic flag. Each
 * builds its nodes after the fixture has started and then advances time only through the fixture.
 */
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Physics;

namespace Quillo.Engine.Tests.Physics;

[Collection("Runtime")]
public sealed class BodyTests
{
    [Fact]
    public void A_falling_fragment_comes_to_rest_on_the_track_and_keeps_sliding_along_it()
    {
        using var fx = new EngineFixture();
        PhysicsScene.Box("Track", Vector3.Zero, new Vector3(10, 1, 10));
        var wall = new Node("Wall") { LocalPosition = new Vector3(-1, 1, 0) };
        var fragment = PhysicsScene.Box("Fragment", new Vector3(1, 2, 0), new Vector3(0.5f), parent: wall);
        var body = fragment.AddComponent<Rigidbody>();
        body.velocity = new Vector3(1, 0, 0);
        var heard = fragment.Listen();

        // The fragment starts at world (0, 3, 0), its wall's position plus its own. The track's
        // top is at 0.5 and the fragment's half height is 0.25, so it rests at 0.75. At 1 unit per
        // second, 100 steps of 0.02 s carry it to x = 2, so landing must cost no sideways speed.
        fx.Step(100);

        Assert.Equal(0.75f, fragment.Position.Y, 0.01f);
        Assert.Equal(2f, fragment.Position.X, 0.05f);
        Assert.Equal(0f, body.velocity.Y, 0.001f);
        Assert.Equal(1f, body.velocity.X, 0.001f);
        Assert.Equal(new[] { "Track" }, heard.Hits);

        fx.Step(50);
        Assert.Equal(0.75f, fragment.Position.Y, 0.01f);
    }

    /// <summary>
    /// With n = 50 and a = -9.81, v = -9.81 · 50 · 0.02 = -9.81 and the drop is -9.81 · 0.0004 ·
    /// 1275 = -5.0031. An added 9.81 cancels world gravity exactly, and a kinematic body ignores
    /// both sources.
    /// </summary>
    [Theory]
    // after 50 steps of 0.02 s: semi-implicit Euler gives v = n·a·dt and a drop of a·dt²·n(n+1)/2
    [InlineData(true, false, 0f, -9.81f, -5.0031f)]
    [InlineData(false, false, 0f, 0f, 0f)]
    [InlineData(true, true, 0f, 0f, 0f)]
    [InlineData(false, false, -19.62f, -19.62f, -10.0062f)] // own gravity at twice the world's
    [InlineData(true, false, 9.81f, 0f, 0f)]
    [InlineData(false, true, -19.62f, 0f, 0f)]
    public void Bodies_integrate_gravity_and_added_acceleration_unless_kinematic(bool useGravity, bool kinematic, float addedY, float velocityY, float dropY)
    {
        using var fx = new EngineFixture();
        var node = new Node("Body") { LocalPosition = new Vector3(0, 20, 0) };
        var body = node.AddComponent<Rigidbody>();
        body.useGravity = useGravity;
        body.isKinematic = kinematic;
        node.AddComponent<StepAcceleration>().Acceleration = new Vector3(0, addedY, 0);
        fx.RunFrames(1, 0f); // starts the step hook before the first step

        fx.Step(50);

        Assert.Equal(velocityY, body.velocity.Y, 0.001f);
        Assert.Equal(20f + dropY, node.Position.Y, 0.01f);
    }
}
