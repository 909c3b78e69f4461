using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.UI;

/// <summary>
/// Rect and transform arithmetic shared by the layout, the touch hit test and the draw list. Each UI node has a rect
/// in its own space and a matrix from that space to its canvas's space (row vectors, as System.Numerics).
/// </summary>
internal static class UiLayout
{
    /// <summary>The node's local position, rotation and scale as a 2D affine matrix to its parent's space.</summary>
    public static Matrix3x2 LocalMatrix(Node node)
    {
        var m = Matrix4x4.CreateScale(node.LocalScale) * Matrix4x4.CreateFromQuaternion(node.LocalRotation);
        var p = node.LocalPosition;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, p.X, p.Y);
    }

    /// <summary>Lays out a child in its parent's rect and derives its own rect and matrix.</summary>
    public static void Step(Node child, in UiRect parentRect, in Matrix3x2 parentToCanvas, out UiRect rect, out Matrix3x2 toCanvas)
    {
        var rt = child.GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.Layout(parentRect);
            rect = rt.RectUnchecked;
        }
        else
        {
            rect = parentRect;
        }
        toCanvas = LocalMatrix(child) * parentToCanvas;
    }

    /// <summary>
    /// Lays out the chain from the nearest canvas down to <paramref name="node"/>; returns that canvas, or null when
    /// the node is on no canvas.
    /// </summary>
    public static Canvas? Resolve(Node node, out UiRect rect, out Matrix3x2 toCanvas)
    {
        var canvas = node.GetComponent<Canvas>();
        if (canvas != null)
        {
            rect = canvas.CanvasRect;
            toCanvas = Matrix3x2.Identity;
            return canvas;
        }
        var parent = node.Parent;
        if (parent == null || parent.IsDestroyed)
        {
            rect = default;
            toCanvas = Matrix3x2.Identity;
            return null;
        }
        canvas = Resolve(parent, out var parentRect, out var parentToCanvas);
        if (canvas == null)
        {
            rect = default;
            toCanvas = Matrix3x2.Identity;
            return null;
        }
        Step(node, parentRect, parentToCanvas, out rect, out toCanvas);
        return canvas;
    }

    public static bool Contains(in UiRect rect, in Matrix3x2 toCanvas, Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(toCanvas, out var inverse)) return false;
        return rect.Contains(Vector2.Transform(canvasPoint, inverse));
    }

    /// <summary>Axis-aligned bounds of the rect's four transformed corners.</summary>
    public static UiRect Bounds(in UiRect rect, in Matrix3x2 toCanvas)
    {
        var a = Vector2.Transform(rect.min, toCanvas);
        var b = Vector2.Transform(new Vector2(rect.xMax, rect.yMin), toCanvas);
        var c = Vector2.Transform(rect.max, toCanvas);
        var d = Vector2.Transform(new Vector2(rect.xMin, rect.yMax), toCanvas);
        return UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>
    /// Where a local rect lands in the window: its unrotated pixel rect, the pivot it turns about (the node's origin)
    /// and the clockwise screen rotation in degrees, plus the pixels per local unit along x and y.
    /// </summary>
    public static void Project(in UiRect rect, in Matrix3x2 toCanvas, Canvas canvas, float canvasScale,
        out UiRect screenRect, out Vector2 pivot, out float rotation, out float pixelsX, out float pixelsY)
    {
        var sx = MathF.Sqrt(toCanvas.M11 * toCanvas.M11 + toCanvas.M12 * toCanvas.M12);
        var sy = MathF.Sqrt(toCanvas.M21 * toCanvas.M21 + toCanvas.M22 * toCanvas.M22);
        pixelsX = sx * canvasScale;
        pixelsY = sy * canvasScale;
        // Canvas space has y up, so a counter-clockwise canvas angle is a clockwise-negative screen angle.
        rotation = sx > 0 ? -MathF.Atan2(toCanvas.M12, toCanvas.M11) * MathUtil.Rad2Deg : 0f;
        if (MathF.Abs(rotation) < 1e-4f) rotation = 0f;
        pivot = canvas.CanvasToScreen(new Vector2(toCanvas.M31, toCanvas.M32));
        screenRect = new UiRect(pivot.X + rect.x * pixelsX, pivot.Y - rect.yMax * pixelsY, rect.width * pixelsX, rect.height * pixelsY);
    }
}
