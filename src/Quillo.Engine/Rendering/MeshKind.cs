namespace Quillo.Engine.Rendering;

/// <summary>The built-in low-poly meshes.</summary>
public enum MeshKind
{
    Cube,
    Cylinder,
    Sphere,
    Plane,
    Quad,
}
