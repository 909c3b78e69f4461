namespace Quillo.Engine.Rendering;

/// <summary>How the directions of a burst are spread.</summary>
public enum BurstSpread
{
    /// <summary>Every direction alike.</summary>
    Sphere,

    /// <summary>Within <see cref="ParticleBurst.coneAngle"/> degrees of the node's world up axis.</summary>
    Cone,
}
