using System.Numerics;

namespace Quillo.ArtGen.Modeling;

/// <summary>
/// One node of a model: a built-in mesh placed by position, Euler rotation in degrees (applied z, then x, then y, as
/// the engine does) and scale, drawn in a material given by its name under "Quillo/Colors/".
/// </summary>
public sealed record ModelPart(string Name, MeshKind Mesh, Vector3 Position, Vector3 Rotation, Vector3 Scale, string Material)
{
    /// <summary>Local to world, for row vectors (v' = v × M) as System.Numerics composes them.</summary>
    public Matrix4x4 Transform =>
        Matrix4x4.CreateScale(Scale)
        * Matrix4x4.CreateRotationZ(Rotation.Z * MathF.PI / 180)
        * Matrix4x4.CreateRotationX(Rotation.X * MathF.PI / 180)
        * Matrix4x4.CreateRotationY(Rotation.Y * MathF.PI / 180)
        * Matrix4x4.CreateTranslation(Position);
}
