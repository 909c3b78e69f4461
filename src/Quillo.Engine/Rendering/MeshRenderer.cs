using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.Rendering;

/// <summary>
/// Draws a built-in mesh of unit size (centred, cube and sphere 1 across, cylinder 1 across and 1 high,
/// plane 1 × 1 facing up) scaled by the node, in its material. <see cref="Bounds"/> is its world box.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshKind mesh { get; set; } = MeshKind.Cube;
    public Material? material { get; set; }

    /// <summary>Multiplies the material colour (effects fade and flash through it).</summary>
    public Color tint { get; set; } = Color.White;

    public bool castShadows { get; set; } = true;

    /// <summary>The axis-aligned world box of the mesh, from the node's transform.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var m = Node.LocalToWorld;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                if (mesh is MeshKind.Plane or MeshKind.Quad) corner.Y = 0;
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return (min, max);
        }
    }
}
