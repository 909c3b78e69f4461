using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.UI;

/// <summary>
/// A horizontal pager. The active children of <see cref="content"/> are the pages, laid side by side one view width
/// apart (page i at i × width from where the page's own layout puts it); a drag scrolls them and the release snaps to
/// the nearest page, or to the neighbour in the flick's direction after a fast flick. <see cref="currentPage"/> is
/// the page nearest the centre while dragging and the snap target after a release; every change of it is reported
/// once through <see cref="pageChanged"/> and <see cref="PageChanged"/>.
/// </summary>
public sealed class PagedScrollView : Component, IUiTouchTarget
{
    // Past the first or last page a drag moves the pages only half as far.
    private const float EdgeResistance = 0.5f;

    private bool _scrollEnabled = true;
    private bool _started;
    private int _page;
    private float _position; // in pages: 0 shows page 0, 1 page 1
    private bool _dragging;
    private float _dragStartX;
    private float _dragStartPosition;
    private int _dragStartPage;
    private float _lastX;
    private float _velocity;
    private bool _snapping;
    private float _snapFrom;
    private float _snapTo;
    private float _snapTime;

    /// <summary>The node whose children are the pages.</summary>
    public Node? content { get; set; }

    /// <summary>When false, drags do nothing (and the view takes no touches); paging by code still works.</summary>
    public bool scrollEnabled
    {
        get => _scrollEnabled;
        set
        {
            _scrollEnabled = value;
            if (!value && _dragging) EndDrag();
        }
    }

    public BoundHandler? pageChanged { get; set; }

    /// <summary>Raised with the new page after <see cref="pageChanged"/>.</summary>
    public event Action<int>? PageChanged;

    /// <summary>Seconds a snap takes.</summary>
    public float snapDuration { get; set; } = 0.25f;

    /// <summary>Release speed (units of the view per second) from which a drag counts as a flick.</summary>
    public float flickSpeed { get; set; } = 800f;

    /// <summary>The page at the centre; setting it jumps there without animation.</summary>
    public int currentPage
    {
        get => _page;
        set => ScrollToPage(value, animated: false);
    }

    /// <summary>Number of active children of <see cref="content"/>.</summary>
    public int pageCount
    {
        get
        {
            if (!content.IsAlive()) return 0;
            var count = 0;
            var children = content!.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (!children[i].IsDestroyed && children[i].ActiveSelf) count++;
            }
            return count;
        }
    }

    /// <summary>The scroll position in pages (0 shows page 0 centred, 1.5 sits halfway between pages 1 and 2).</summary>
    public float scrollPosition => _position;

    /// <summary>True while a touch drags the pages.</summary>
    public bool isDragging => _dragging;

    /// <summary>
    /// Moves to a page (clamped to the pages there are), sliding there or jumping. Before the view starts it only
    /// picks the page to open on.
    /// </summary>
    public void ScrollToPage(int page, bool animated)
    {
        if (!_started)
        {
            _page = Math.Max(0, page);
            return;
        }
        var last = Math.Max(0, pageCount - 1);
        page = Math.Clamp(page, 0, last);
        _dragging = false;
        SetPage(page);
        if (animated)
        {
            StartSnap(page);
        }
        else
        {
            _snapping = false;
            _position = page;
            Layout();
        }
    }

    protected internal override void Start()
    {
        _started = true;
        _position = _page = Math.Clamp(_page, 0, Math.Max(0, pageCount - 1));
        Layout();
    }

    protected internal override void Update()
    {
        if (_snapping && !_dragging)
        {
            _snapTime += Time.unscaledDeltaTime;
            var t = snapDuration <= 0 ? 1f : MathUtil.Clamp01(_snapTime / snapDuration);
            var eased = 1f - (1f - t) * (1f - t);
            _position = MathUtil.Lerp(_snapFrom, _snapTo, eased);
            if (t >= 1f)
            {
                _position = _snapTo;
                _snapping = false;
            }
        }
        var count = pageCount;
        if (!_dragging && count > 0 && _page > count - 1) ScrollToPage(count - 1, animated: true);
        Layout();
    }

    protected internal override void OnDisable()
    {
        if (_dragging) EndDrag();
        if (!content.IsAlive()) return;
        var pages = content!.Children;
        for (var i = 0; i < pages.Count; i++)
        {
            var item = pages[i].GetComponent<PagedScrollItem>();
            if (item != null && item.shownIndex >= 0) Hide(item);
        }
    }

    bool IUiTouchTarget.AcceptsTouch => _scrollEnabled && IsActiveAndEnabled;
    bool IUiTouchTarget.YieldsDragToScroll => false;

    void IUiTouchTarget.TouchBegan(Vector2 position)
    {
        if (!_scrollEnabled || !TryLocal(position, out var local)) return;
        _dragging = true;
        _snapping = false;
        _dragStartX = _lastX = local.X;
        _dragStartPosition = _position;
        _dragStartPage = _page;
        _velocity = 0;
    }

    void IUiTouchTarget.TouchMoved(Vector2 position) => Drag(position, release: false);

    void IUiTouchTarget.TouchEnded(Vector2 position, bool canceled)
    {
        if (!_dragging) return;
        if (!canceled) Drag(position, release: true);
        EndDrag();
    }

    // A release where the finger already was keeps the speed it had, so a flick is judged by its last move.
    private void Drag(Vector2 position, bool release)
    {
        if (!_dragging || !TryLocal(position, out var local)) return;
        var width = ViewWidth();
        if (width <= 0) return;
        if (release && local.X == _lastX) return;
        var dt = Time.unscaledDeltaTime;
        if (dt > 0) _velocity = MathUtil.Lerp(_velocity, (local.X - _lastX) / dt, 0.5f);
        _lastX = local.X;
        var raw = _dragStartPosition - (local.X - _dragStartX) / width;
        var last = Math.Max(0, pageCount - 1);
        if (raw < 0) raw *= EdgeResistance;
        else if (raw > last) raw = last + (raw - last) * EdgeResistance;
        _position = raw;
        SetPage(Math.Clamp((int)MathF.Round(raw), 0, last));
        Layout();
    }

    private void EndDrag()
    {
        _dragging = false;
        var last = Math.Max(0, pageCount - 1);
        var target = Math.Clamp((int)MathF.Round(_position), 0, last);
        if (MathF.Abs(_velocity) >= flickSpeed && target == _dragStartPage)
        {
            // The finger moving left brings the next page in.
            target = Math.Clamp(_dragStartPage + (_velocity < 0 ? 1 : -1), 0, last);
        }
        SetPage(target);
        StartSnap(target);
    }

    private void StartSnap(int page)
    {
        _snapFrom = _position;
        _snapTo = page;
        _snapTime = 0;
        _snapping = _snapFrom != _snapTo;
    }

    private void SetPage(int page)
    {
        if (page == _page) return;
        _page = page;
        pageChanged?.Invoke();
        try
        {
            PageChanged?.Invoke(page);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"PagedScrollView '{Node.Name}' page change");
        }
    }

    // Places the content and the pages, and tells page items that came into or left the view.
    private void Layout()
    {
        if (!content.IsAlive() || !Node.IsAlive()) return;
        var width = ViewWidth();
        if (width <= 0) return;
        SetX(content!, -_position * width);
        var index = 0;
        var pages = content!.Children;
        for (var i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            if (page.IsDestroyed || !page.ActiveSelf) continue;
            SetX(page, index * width);
            var item = page.GetComponent<PagedScrollItem>();
            if (item != null)
            {
                var visible = IsActiveAndEnabled && MathF.Abs(index - _position) < 1f;
                if (visible && item.shownIndex != index) Show(item, index);
                else if (!visible && item.shownIndex >= 0) Hide(item);
            }
            index++;
        }
    }

    private float ViewWidth()
    {
        var rt = Node.GetComponent<RectTransform>();
        if (rt != null) return rt.rect.width;
        return UiLayout.Resolve(Node, out var rect, out _) != null ? rect.width : 0f;
    }

    private bool TryLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = UiLayout.Resolve(Node, out _, out var toCanvas);
        if (canvas == null || !Matrix3x2.Invert(toCanvas, out var inverse)) return false;
        local = Vector2.Transform(canvas.ScreenToCanvas(screen), inverse);
        return true;
    }

    private static void SetX(Node node, float x)
    {
        var rt = node.GetComponent<RectTransform>();
        if (rt != null)
        {
            var p = rt.anchoredPosition;
            if (p.X != x) rt.anchoredPosition = new Vector3(x, p.Y, p.Z);
            return;
        }
        var local = node.LocalPosition;
        if (local.X != x) node.LocalPosition = new Vector3(x, local.Y, local.Z);
    }

    private static void Show(PagedScrollItem item, int index)
    {
        item.shownIndex = index;
        try
        {
            item.OnShow(index);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{item.GetType().Name}.OnShow");
        }
    }

    private static void Hide(PagedScrollItem item)
    {
        item.shownIndex = -1;
        try
        {
            item.OnHide();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{item.GetType().Name}.OnHide");
        }
    }
}
