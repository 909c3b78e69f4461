/*
 * Runs ParticleBurst inside an EngineFixture and checks how many particles it emits, how they
 * move, and when they die. Time advances only through RunFrames, at 1/60 s a frame. A burst plays
 * by itself in its first frame unless playOnStart is false, so each test sets the fields before
 * running any frame.
 */
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;

namespace Quillo.Engine.Tests.Rendering;

[Collection("Runtime")]
public sealed class ParticleBurstTests
{
    /// <summary>
    /// The emitted number is the count times the tier's particle scale, with fractions ending at
    /// the next whole number: 10 at 0.75 is 7.5 and gives 8, 1 at 0.5 gives 1, and zero stays zero.
    /// </summary>
    [Theory]
    [InlineData(0, 20, 10)]
    [InlineData(3, 20, 15)]
    [InlineData(5, 20, 20)]
    [InlineData(3, 10, 8)]
    [InlineData(0, 1, 1)]
    [InlineData(5, 0, 0)]
    public void The_burst_size_follows_the_quality_tier(int level, int count, int emitted)
    {
        using var fx = new EngineFixture();
        fx.Runtime.Platform.Quality.SetQualityLevel(level, applyExpensiveChanges: true);
        var burst = new Node("Firework").AddComponent<ParticleBurst>();
        burst.count = count;

        fx.RunFrames(1);

        Assert.Equal(emitted, burst.Particles.Length);
    }

    [Fact]
    public void A_cone_burst_flies_out_within_its_angle_takes_listed_colours_and_dies_at_its_lifetime()
    {
        using var fx = new EngineFixture();
        var origin = new Vector3(1, 2, 3);
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);
        var burst = new Node("Sparks") { LocalPosition = origin }.AddComponent<ParticleBurst>();
        // Must be set before the first frame, or the burst would start then and the timing below
        // would be off.
        burst.playOnStart = false;
        burst.count = 50;
        burst.spread = BurstSpread.Cone;
        burst.coneAngle = 20f;
        burst.minSpeed = 2f;
        burst.maxSpeed = 4f;
        burst.gravityFactor = 0f;
        burst.lifetime = 0.5f;
        burst.startSize = 0.4f;
        burst.endSize = 0f;
        burst.colors = new List<Color> { red, blue };
        fx.RunFrames(1);
        Assert.False(burst.IsPlaying);

        burst.Play();
        fx.RunFrames(15); // 0.25 s, half the life

        Assert.Equal(50, burst.Particles.Length);
        var cosLimit = MathF.Cos(20f * MathUtil.Deg2Rad) - 1e-4f;
        foreach (var p in burst.Particles)
        {
            var offset = p.Position - origin;
            // Without gravity the distance is speed times time, so 0.25 s puts each particle 0.5
            // to 1 unit from the origin.
            Assert.InRange(offset.Length(), 2f * 0.25f - 1e-3f, 4f * 0.25f + 1e-3f);
            // The cosine shrinks as the angle grows, so staying within 20 degrees of straight up
            // means a dot product of at least about 0.94.
            Assert.True(Vector3.Dot(Vector3.Normalize(offset), Vector3.UnitY) >= cosLimit);
            Assert.Contains(p.Color, new[] { red, blue });
            // Halfway through its life a particle is halfway from size 0.4 to 0.
            Assert.Equal(0.2f, p.Size, 3);
        }

        // These frames complete 30 in total, or 0.5 s, which is the whole lifetime.
        fx.RunFrames(15);
        Assert.False(burst.IsPlaying);
        Assert.Equal(0, burst.Particles.Length);
    }

    [Fact]
    public void Particles_fall_under_the_physics_gravity_times_their_factor()
    {
        using var fx = new EngineFixture();
        var burst = new Node("Debris").AddComponent<ParticleBurst>();
        burst.count = 4;
        burst.minSpeed = 0f;
        burst.maxSpeed = 0f;
        burst.gravityFactor = 2f;
        burst.lifetime = 10f;
        fx.RunFrames(1); // emitted and stepped once in the same frame

        fx.RunFrames(59);

        // Semi-implicit steps of dt over n frames drop g·dt²·n(n+1)/2.
        const float dt = 1f / 60f;
        // With 60 steps this gives about -9.97, where the continuous formula would give -9.81; the
        // test therefore depends on velocity being updated before position.
        var expected = -9.81f * 2f * dt * dt * 60 * 61 / 2f;
        foreach (var p in burst.Particles) Assert.Equal(expected, p.Position.Y, 2);
    }
}
