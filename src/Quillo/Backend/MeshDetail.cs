using System.Numerics;
using Quillo.Engine.Rendering;

namespace Quillo.Desktop.Backend;

/// <summary>
/// Picks the form of a round mesh (<see cref="BuiltInMeshes"/>) from how wide a renderer is on screen: the coarsest
/// whose outline still stays within half a pixel of the true circle at that width (<see cref="AtMostPixels"/>), so
/// the picture looks the same while the rasteriser sets up far fewer triangles.
/// </summary>
internal readonly struct MeshDetail
{
    // The limits of the coarse forms in turn, widest first.
    private static readonly float[] Limits = BuiltInMeshes.CoarseSegments.Select(AtMostPixels).ToArray();

    private readonly Vector3 _eye;
    private readonly Vector3 _forward;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly float _pixelsPerUnit;

    /// <param name="pixelsPerUnit">Screen pixels per unit of world at a depth of one.</param>
    public MeshDetail(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float pixelsPerUnit)
    {
        _eye = eye;
        _forward = forward;
        _right = right;
        _up = up;
        _pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The widest a round shape of <paramref name="segments"/> segments may be on screen, in pixels: w / 2 × (1 − cos(π / n)) ≤ 0.5.</summary>
    public static float AtMostPixels(int segments) => 1f / (1f - MathF.Cos(MathF.PI / segments));

    /// <summary>
    /// The detail a renderer of <paramref name="kind"/> whose world box is <paramref name="bounds"/> is drawn at
    /// (see <see cref="BuiltInMeshes.Shape"/>): 0, the fine form, unless it is round, in front of the eye and small
    /// enough on screen for a coarse one.
    /// </summary>
    public int Detail(MeshKind kind, (Vector3 Min, Vector3 Max) bounds)
    {
        if (!BuiltInMeshes.IsRound(kind)) return 0;
        var depth = Vector3.Dot((bounds.Min + bounds.Max) * 0.5f - _eye, _forward);
        if (depth <= 0f) return 0;
        var size = bounds.Max - bounds.Min;
        var span = MathF.Max(Across(kind, size, _right), Across(kind, size, _up)) * _pixelsPerUnit;
        for (var detail = Limits.Length; detail > 0; detail--)
        {
            if (span <= Limits[detail - 1] * depth) return detail;
        }
        return 0;
    }

    // The shape's extent along a screen axis, from its world box. A sphere stretched along the box's axes (a bullet
    // in flight) is an ellipsoid, whose extent is the length of the box scaled by the axis; a rotated one fills less
    // than its box, so this errs fine. A cylinder may reach the box's corners, so it takes the box's own extent.
    private static float Across(MeshKind kind, Vector3 size, Vector3 axis) => kind == MeshKind.Sphere
        ? (size * axis).Length()
        : Vector3.Dot(size, Vector3.Abs(axis));
}
