using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.Rendering;

/// <summary>One particle of a <see cref="ParticleBurst"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Current edge length in world units, eased from the start size to the end size over its life.</summary>
    public float Size;

    public Color Color;
}
