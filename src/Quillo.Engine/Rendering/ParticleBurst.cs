using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.Rendering;

/// <summary>
/// A one-shot burst of small particles simulated in the engine (fireworks, sparks, debris). <see cref="Play"/>
/// emits <see cref="count"/> particles scaled by the quality tier's particle share at the node's world position;
/// each flies off at a random speed in the spread, falls under the physics gravity times
/// <see cref="gravityFactor"/>, shrinks or grows from <see cref="startSize"/> to <see cref="endSize"/>, and dies at
/// <see cref="lifetime"/>. Particles do not follow the node after emission. The renderer draws
/// <see cref="Particles"/>; the particle array is reused between plays.
/// </summary>
public sealed class ParticleBurst : Component
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;

    /// <summary>Particles of one burst at the highest quality tier.</summary>
    public int count { get; set; } = 20;

    public float minSpeed { get; set; } = 2f;
    public float maxSpeed { get; set; } = 5f;

    /// <summary>Seconds each particle lives.</summary>
    public float lifetime { get; set; } = 1f;

    public float startSize { get; set; } = 0.2f;
    public float endSize { get; set; }

    /// <summary>Each particle takes one of these at random; white when the list is empty.</summary>
    public List<Color> colors { get; set; } = new() { Color.White };

    /// <summary>Multiplies the physics gravity; 0 floats.</summary>
    public float gravityFactor { get; set; } = 1f;

    public BurstSpread spread { get; set; } = BurstSpread.Sphere;

    /// <summary>Half-angle of the cone in degrees, for <see cref="BurstSpread.Cone"/>.</summary>
    public float coneAngle { get; set; } = 30f;

    /// <summary>Bursts once when the component starts.</summary>
    public bool playOnStart { get; set; } = true;

    /// <summary>The living particles.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    /// <summary>True while any particle of the last burst lives.</summary>
    public bool IsPlaying => _alive > 0;

    /// <summary>
    /// Replaces the living particles by a new burst. The number emitted is <see cref="count"/> times the quality
    /// tier's particle share, rounded, and at least one when both are above zero.
    /// </summary>
    public void Play()
    {
        var runtime = Runtime.Current;
        var emit = EmitCount(count, runtime.Platform.Quality.ParticleScale);
        if (_particles.Length < emit) _particles = new Particle[emit];
        _alive = emit;
        if (emit == 0) return;

        var random = runtime.Random;
        var origin = Node.Position;
        var axis = Node.Up;
        var low = MathF.Min(minSpeed, maxSpeed);
        var high = MathF.Max(minSpeed, maxSpeed);
        var life = MathF.Max(lifetime, 0f);
        for (var i = 0; i < emit; i++)
        {
            var direction = spread == BurstSpread.Cone ? InCone(random, axis, coneAngle) : OnSphere(random);
            _particles[i] = new Particle
            {
                Position = origin,
                Velocity = direction * random.Range(low, high),
                Age = 0f,
                Lifetime = life,
                Size = startSize,
                Color = colors.Count == 0 ? Color.White : colors[random.Range(0, colors.Count)],
            };
        }
    }

    /// <summary>Removes every living particle at once.</summary>
    public void Clear() => _alive = 0;

    /// <summary>Makes room for a burst now, so a pooled effect's first <see cref="Play"/> allocates nothing.</summary>
    public void Reserve()
    {
        var emit = EmitCount(count, Runtime.Current.Platform.Quality.ParticleScale);
        if (_particles.Length < emit) _particles = new Particle[emit];
    }

    protected internal override void Start()
    {
        if (playOnStart) Play();
    }

    protected internal override void Update()
    {
        if (_alive == 0) return;
        var runtime = Runtime.Current;
        Simulate(runtime.Clock.DeltaTime, runtime.Physics.Gravity * gravityFactor);
    }

    private void Simulate(float dt, Vector3 gravity)
    {
        var i = 0;
        while (i < _alive)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Size = startSize + (endSize - startSize) * (p.Age / p.Lifetime);
            i++;
        }
    }

    private static int EmitCount(int count, float scale)
    {
        if (count <= 0 || !(scale > 0f)) return 0;
        return Math.Max(1, (int)MathF.Round(count * scale, MidpointRounding.AwayFromZero));
    }

    private static Vector3 OnSphere(SeededRandom random)
    {
        var z = random.Range(-1f, 1f);
        var angle = random.Range(0f, 2f * MathF.PI);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    private static Vector3 InCone(SeededRandom random, Vector3 axis, float halfAngleDegrees)
    {
        axis = axis.LengthSquared() > 0f ? Vector3.Normalize(axis) : Vector3.UnitY;
        var cosMax = MathF.Cos(Math.Clamp(halfAngleDegrees, 0f, 180f) * MathUtil.Deg2Rad);
        var cosTheta = random.Range(cosMax, 1f);
        var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
        var angle = random.Range(0f, 2f * MathF.PI);
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return axis * cosTheta + (u * MathF.Cos(angle) + v * MathF.Sin(angle)) * sinTheta;
    }
}
