using Quillo.Engine.Core;

namespace Quillo.Engine.UI;

/// <summary>
/// Base of a component a page of a <see cref="PagedScrollView"/> may carry to hear when the page comes into the
/// view and when it leaves it entirely.
/// </summary>
public abstract class PagedScrollItem : Component
{
    /// <summary>The page index while any part of the page is inside the view, else -1.</summary>
    public int shownIndex { get; internal set; } = -1;

    /// <summary>Called when the page (at <paramref name="index"/>) starts to overlap the view, or its index changed while shown.</summary>
    public virtual void OnShow(int index) { }

    /// <summary>Called when the page has left the view entirely.</summary>
    public virtual void OnHide() { }
}
