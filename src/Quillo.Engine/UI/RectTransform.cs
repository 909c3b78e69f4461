using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.UI;

/// <summary>
/// Rect layout of a UI node inside its parent's rect. The anchors pick a point or a stretch span of the parent rect,
/// the pivot is the node's origin inside its own rect, the anchored position moves the pivot away from the anchor
/// reference point, and the size delta is added to the anchor span. The node's local position is kept at the pivot,
/// so its local scale and rotation apply around the pivot and its world position reads in canvas units. Moving the
/// node directly (a tween on its position, a flying icon placed at a point) moves the anchored position with it;
/// until the node is first laid out on a canvas, though, the anchored position is the truth and a node position set
/// earlier is overwritten. A UI node without a rect transform fills its parent's rect.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f);
    private Vector3 _anchoredPosition;

    // The fields are the truth until the first layout; after it, a node position that differs from the one last
    // written means someone moved the node.
    private bool _dirty = true;
    private Vector3 _writtenLocal;
    private Vector2 _anchorReference;
    private UiRect _rect = new(-50f, -50f, 100f, 100f);

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value);
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value);
    }

    public Vector2 pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value);
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value);
    }

    /// <summary>The pivot's offset from the anchor reference point, in parent units; z goes to the node's local z.</summary>
    public Vector3 anchoredPosition
    {
        get
        {
            AdoptDirectMoves();
            return _anchoredPosition;
        }
        set
        {
            _anchoredPosition = value;
            _dirty = true;
            Relayout();
        }
    }

    /// <summary>The rect in the node's own space (the pivot at the origin), as of the latest layout.</summary>
    public UiRect rect
    {
        get
        {
            Relayout();
            return _rect;
        }
    }

    /// <summary>Current width; setting it changes the size delta so the rect gets that width.</summary>
    public float width
    {
        get => rect.width;
        set => sizeDelta = new Vector2(_sizeDelta.X + value - rect.width, _sizeDelta.Y);
    }

    /// <summary>Current height; setting it changes the size delta so the rect gets that height.</summary>
    public float height
    {
        get => rect.height;
        set => sizeDelta = new Vector2(_sizeDelta.X, _sizeDelta.Y + value - rect.height);
    }

    public void SetAnchoredPosition(float x, float y) => anchoredPosition = new Vector3(x, y, anchoredPosition.Z);

    /// <summary>Axis-aligned bounds of the rect in canvas units (rotation and scale included); empty off a canvas.</summary>
    public UiRect GetWorldRect()
    {
        if (UiLayout.Resolve(Node, out var local, out var toCanvas) == null) return default;
        return UiLayout.Bounds(local, toCanvas);
    }

    /// <summary>Axis-aligned bounds of the rect in window pixels (origin top left); empty off a canvas.</summary>
    public UiRect GetScreenRect()
    {
        var canvas = UiLayout.Resolve(Node, out var local, out var toCanvas);
        if (canvas == null) return default;
        var bounds = UiLayout.Bounds(local, toCanvas);
        var a = canvas.CanvasToScreen(new Vector2(bounds.xMin, bounds.yMax));
        var b = canvas.CanvasToScreen(new Vector2(bounds.xMax, bounds.yMin));
        return UiRect.FromMinMax(a, b);
    }

    /// <summary>True when the window pixel falls inside the (possibly rotated and scaled) rect.</summary>
    public bool ContainsScreenPoint(Vector2 windowPixel)
    {
        var canvas = UiLayout.Resolve(Node, out var local, out var toCanvas);
        return canvas != null && UiLayout.Contains(local, toCanvas, canvas.ScreenToCanvas(windowPixel));
    }

    // The rect as the layout that just ran left it (the UI walks read it right after Layout).
    internal UiRect RectUnchecked => _rect;

    /// <summary>Lays the node out in its parent's rect and writes its local position; the UI walks call it each frame.</summary>
    internal void Layout(in UiRect parentRect)
    {
        AdoptDirectMoves();
        var spanMin = parentRect.min + parentRect.size * _anchorMin;
        var spanMax = parentRect.min + parentRect.size * _anchorMax;
        var span = spanMax - spanMin;
        var size = span + _sizeDelta;
        _anchorReference = spanMin + span * _pivot;
        _rect = new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var local = new Vector3(_anchorReference + new Vector2(_anchoredPosition.X, _anchoredPosition.Y), _anchoredPosition.Z);
        if (Node.LocalPosition != local) Node.LocalPosition = local;
        _writtenLocal = local;
        _dirty = false;
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        AdoptDirectMoves();
        field = value;
        _dirty = true;
        Relayout();
    }

    private void AdoptDirectMoves()
    {
        if (_dirty || Node == null) return;
        var now = Node.LocalPosition;
        if (now == _writtenLocal) return;
        _anchoredPosition = new Vector3(now.X - _anchorReference.X, now.Y - _anchorReference.Y, now.Z);
        _writtenLocal = now;
    }

    // Lays out now when the node is on a canvas, so the node's position is right before the next frame's walk.
    private void Relayout()
    {
        if (Node != null) UiLayout.Resolve(Node, out _, out _);
    }
}
