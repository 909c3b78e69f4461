/*
 * Collects triangles as two parallel lists, where corner i has Positions[i] and Normals[i], and
 * three entries in a row form one triangle.
 */
using System.Numerics;

namespace Quillo.ArtGen.Modeling;

/// <summary>A triangle soup with one normal per corner.</summary>
public sealed class TriangleMesh
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();

    public void Add(Vector3 a, Vector3 na, Vector3 b, Vector3 nb, Vector3 c, Vector3 nc)
    {
        Positions.Add(a);
        Positions.Add(b);
        Positions.Add(c);
        Normals.Add(na);
        Normals.Add(nb);
        Normals.Add(nc);
    }
}
