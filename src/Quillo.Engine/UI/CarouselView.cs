using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.UI;

/// <summary>
/// A centring carousel: a row of item views, one of them at the centre of the view and its neighbours beside it,
/// smaller and dimmed. Unlike <see cref="PagedScrollView"/>, whose pages are each a full view wide, the items stand
/// <see cref="spacing"/> apart so the neighbours show at the sides. A drag moves the row; the release snaps the
/// nearest item to the centre, or the next one in the flick's direction after a fast flick; a tap on a neighbour
/// brings it to the centre. Items move along x from the centre of their parent, which should stand centred on this
/// view (give them centre anchors). Only items less than two spacings from the centre are drawn, fading out beyond
/// one and a half.
/// </summary>
public sealed class CarouselView : Component, IUiTouchTarget
{
    // A touch that travels less than this (canvas units) is a tap.
    private const float TapSlop = 20f;

    // Items this many spacings or more from the centre are not drawn; they fade out over the last half spacing.
    private const float DrawnRange = 2f;

    private CarouselItem[] _items = Array.Empty<CarouselItem>();
    private CanvasGroup?[] _groups = Array.Empty<CanvasGroup?>();
    private readonly SnapScroller _scroll = new(easePower: 3); // positions in items: 0 centres item 0

    /// <summary>Distance between the centres of neighbouring items, in their parent's units.</summary>
    public float spacing { get; set; } = 640f;

    /// <summary>Scale of an item one spacing or more from the centre (the centred item has 1).</summary>
    public float sideScale { get; set; } = 0.8f;

    /// <summary>Opacity of an item one spacing or more from the centre (the centred item has 1).</summary>
    public float sideAlpha { get; set; } = 0.5f;

    /// <summary>Seconds a snap takes.</summary>
    public float snapDuration { get; set; } = 0.3f;

    /// <summary>Release speed (units of the view per second) from which a drag counts as a flick.</summary>
    public float flickSpeed { get; set; } = 800f;

    /// <summary>The item views, in row order.</summary>
    public IReadOnlyList<CarouselItem> items => _items;

    /// <summary>
    /// The index of the item nearest the centre (while dragging too); −1 with no items.
    /// </summary>
    public int centerIndex => _items.Length == 0 ? -1 : Math.Clamp((int)MathF.Round(_scroll.position), 0, _items.Length - 1);

    /// <summary>The row's position in items (0 centres item 0, 1.5 sits halfway between items 1 and 2).</summary>
    public float scrollPosition => _scroll.position;

    /// <summary>True while a touch drags the row.</summary>
    public bool isDragging => _scroll.dragging;

    /// <summary>
    /// Shows <paramref name="views"/> as the row, with <paramref name="startIndex"/> (clamped into the row) centred at
    /// once. Each view's carousel becomes this one.
    /// </summary>
    public void SetItems(IReadOnlyList<CarouselItem> views, int startIndex)
    {
        _items = new CarouselItem[views.Count];
        _groups = new CanvasGroup?[views.Count];
        for (var i = 0; i < views.Count; i++)
        {
            _items[i] = views[i];
            views[i].carousel = this;
        }
        _scroll.JumpTo(Clamp(startIndex));
        Layout();
    }

    /// <summary>Brings item <paramref name="index"/> (clamped into the row) to the centre, sliding there or jumping.</summary>
    public void ScrollTo(int index, bool animated)
    {
        var target = Clamp(index);
        if (animated)
        {
            _scroll.SnapTo(target);
            return;
        }
        _scroll.JumpTo(target);
        Layout();
    }

    protected internal override void Update()
    {
        _scroll.Update(snapDuration);
        Layout();
    }

    protected internal override void OnDisable()
    {
        if (_scroll.dragging) EndDrag(tap: false, 0f);
    }

    bool IUiTouchTarget.AcceptsTouch => IsActiveAndEnabled && _items.Length > 0;
    bool IUiTouchTarget.YieldsDragToScroll => false;

    void IUiTouchTarget.TouchBegan(Vector2 position)
    {
        if (!TryLocalX(position, out var x)) return;
        _scroll.Begin(x, centerIndex);
    }

    void IUiTouchTarget.TouchMoved(Vector2 position) => Drag(position, release: false);

    void IUiTouchTarget.TouchEnded(Vector2 position, bool canceled)
    {
        if (!_scroll.dragging) return;
        if (!canceled) Drag(position, release: true);
        var tap = !canceled && _scroll.travel < TapSlop;
        EndDrag(tap, tap && TryLocalX(position, out var x) ? x : 0f);
    }

    private void Drag(Vector2 position, bool release)
    {
        if (!_scroll.dragging || spacing <= 0 || !TryLocalX(position, out var x)) return;
        if (_scroll.Move(x, spacing, Math.Max(0, _items.Length - 1), release)) Layout();
    }

    // A tap off the centred item brings the item under the finger to the centre.
    private void EndDrag(bool tap, float tapX)
    {
        var target = _scroll.Release(Math.Max(0, _items.Length - 1), flickSpeed);
        if (tap && spacing > 0) target = Clamp((int)MathF.Round(_scroll.position + tapX / spacing));
        _scroll.SnapTo(target);
    }

    private int Clamp(int index) => _items.Length == 0 ? 0 : Math.Clamp(index, 0, _items.Length - 1);

    // Places, scales and fades every item by its distance from the centre.
    private void Layout()
    {
        var position = _scroll.position;
        for (var i = 0; i < _items.Length; i++)
        {
            var item = _items[i];
            if (!item.IsAlive()) continue;
            var offset = i - position;
            var side = MathUtil.Clamp01(MathF.Abs(offset));
            item.focus = 1f - side;
            var node = item.Node;
            var rt = node.GetComponent<RectTransform>();
            if (rt != null)
            {
                var p = rt.anchoredPosition;
                var x = offset * spacing;
                if (p.X != x) rt.anchoredPosition = new Vector3(x, p.Y, p.Z);
            }
            var scale = MathUtil.Lerp(1f, sideScale, side);
            if (node.LocalScale.X != scale) node.LocalScale = new Vector3(scale, scale, 1f);
            var group = _groups[i] ??= node.GetComponent<CanvasGroup>() ?? node.AddComponent<CanvasGroup>();
            // Beyond one and a half spacings an item fades out, so a wide view never shows one pop in or out.
            var fade = MathUtil.Clamp01((DrawnRange - MathF.Abs(offset)) * 2f);
            group.alpha = MathUtil.Lerp(1f, sideAlpha, side) * fade;
        }
    }

    // The touch's x in this view's own space, measured from its pivot.
    private bool TryLocalX(Vector2 screen, out float x)
    {
        x = 0;
        var canvas = UiLayout.Resolve(Node, out _, out var toCanvas);
        if (canvas == null || !Matrix3x2.Invert(toCanvas, out var inverse)) return false;
        x = Vector2.Transform(canvas.ScreenToCanvas(screen), inverse).X;
        return true;
    }
}
