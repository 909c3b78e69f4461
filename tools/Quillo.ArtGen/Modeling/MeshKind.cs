namespace Quillo.ArtGen.Modeling;

/// <summary>The engine's built-in meshes that models are made of (unit size, centred; the cylinder stands along y).</summary>
public enum MeshKind
{
    Cube,
    Cylinder,
    Sphere,
}
