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
    private readonly SnapScroller _scroll = new(easePower: 2); // positions in pages: 0 shows page 0, 1 page 1
    private bool _scrollEnabled = true;
    private bool _started;
    private int _page;

    /// <summary>The node whose children are the pages.</summary>
    public Node? content { get; set; }

    /// <summary>When false, drags do nothing (and the view takes no touches); paging by code still works.</summary>
    public bool scrollEnabled
    {
        get => _scrollEnabled;
        set
        {
            _scrollEnabled = value;
            if (!value && _scroll.dragging) EndDrag();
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
    public float scrollPosition => _scroll.position;

    /// <summary>True while a touch drags the pages.</summary>
    public bool isDragging => _scroll.dragging;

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
        _scroll.Drop(); // before the page change is heard, so listeners never see a drag that no longer counts
        SetPage(page);
        if (animated)
        {
            _scroll.SnapTo(page);
        }
        else
        {
            _scroll.JumpTo(page);
            Layout();
        }
    }

    protected internal override void Start()
    {
        _started = true;
        _scroll.position = _page = Math.Clamp(_page, 0, Math.Max(0, pageCount - 1));
        Layout();
    }

    protected internal override void Update()
    {
        _scroll.Update(snapDuration);
        var count = pageCount;
        if (!_scroll.dragging && count > 0 && _page > count - 1) ScrollToPage(count - 1, animated: true);
        Layout();
    }

    protected internal override void OnDisable()
    {
        if (_scroll.dragging) EndDrag();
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
        _scroll.Begin(local.X, _page);
    }

    void IUiTouchTarget.TouchMoved(Vector2 position) => Drag(position, release: false);

    void IUiTouchTarget.TouchEnded(Vector2 position, bool canceled)
    {
        if (!_scroll.dragging) return;
        if (!canceled) Drag(position, release: true);
        EndDrag();
    }

    private void Drag(Vector2 position, bool release)
    {
        if (!_scroll.dragging || !TryLocal(position, out var local)) return;
        var width = ViewWidth();
        if (width <= 0) return;
        var last = Math.Max(0, pageCount - 1);
        if (!_scroll.Move(local.X, width, last, release)) return;
        SetPage(Math.Clamp((int)MathF.Round(_scroll.position), 0, last));
        Layout();
    }

    private void EndDrag()
    {
        var target = _scroll.Release(Math.Max(0, pageCount - 1), flickSpeed);
        SetPage(target);
        _scroll.SnapTo(target);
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
        var position = _scroll.position;
        SetX(content!, -position * width);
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
                var visible = IsActiveAndEnabled && MathF.Abs(index - position) < 1f;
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
