/*
 * Checks a horizontally paged view: dragging, flicking, paging from code, and the notices sent to
 * listeners and pages. Pager builds a view with stretched pages and records both change channels,
 * and PageLog records what a page hears. Distances are in canvas units, where a page is 1080 wide
 * and half a page 540; scrollPosition counts pages. Gestures are scripted on ui.Touch and take
 * effect as Play and Frames advance the scene, so the extra frames after a gesture let the view
 * settle.
 */
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.UI;

namespace Quillo.Engine.Tests.UI;

[Collection("Runtime")]
public sealed class PagedScrollViewTests
{
    /// <summary>
    /// Writes the callbacks in the order they come, so a test can check both that a page was shown
    /// and that hiding followed.
    /// </summary>
    private sealed class PageLog : PagedScrollItem
    {
        public readonly List<string> Calls = new();
        public override void OnShow(int index) => Calls.Add($"show {index}");
        public override void OnHide() => Calls.Add("hide");
    }

    private sealed class Pager
    {
        /// <summary>
        /// Builds the whole tree before any frame runs, so a test can still change the view, such
        /// as its opening page, before it starts.
        /// </summary>
        public Pager(UiScene ui, int pages)
        {
            Canvas = ui.Canvas();
            var view = UiScene.Rect(Canvas.Node, "view", Vector2.Zero, new Vector2(1080, 800));
            var content = UiScene.Rect(view.Node, "content", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
            for (var i = 0; i < pages; i++)
            {
                // The pages are created on top of one another, each filling the content. It is the
                // view that spreads them one view width apart once frames run.
                var page = UiScene.Rect(content.Node, $"page{i}", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
                Pages.Add(page.Node.AddComponent<PageLog>());
            }
            View = view.Node.AddComponent<PagedScrollView>();
            View.content = content.Node;
            // Both ways of listening are recorded, the code event with its page index and the
            // bound handler as a bare count, so tests can see that they fire equally often.
            View.PageChanged += Changes.Add;
            View.pageChanged = new BoundHandler(() => Bound++);
        }

        public Canvas Canvas { get; }
        public PagedScrollView View { get; }
        public List<PageLog> Pages { get; } = new();
        public List<int> Changes { get; } = new();
        public int Bound { get; private set; }

        /// <summary>
        /// Gives the page's centre in window pixels; 270 means that it fills the middle of the
        /// default window.
        /// </summary>
        public float PageScreenX(int page) => Pages[page].Node.GetComponent<RectTransform>()!.GetScreenRect().center.X;
    }

    [Fact]
    public void A_drag_past_half_a_page_snaps_to_the_next_page_and_reports_it_once()
    {
        using var ui = new UiScene();
        var pager = new Pager(ui, 3);
        ui.Frames();
        Assert.Equal(270, pager.PageScreenX(0), 2);
        Assert.Equal(810, pager.PageScreenX(1), 2); // one view width (540 px) to the right

        // 600 canvas units to the left, slowly (well under the flick speed) and then held still before the release.
        ui.Touch.Press(ui.Screen(pager.Canvas, 300, 0));
        // Thirty steps of 20 units make 600, just over the 540 of half a page.
        for (var i = 1; i <= 30; i++) ui.Touch.MoveTo(ui.Screen(pager.Canvas, 300 - 20 * i, 0));
        ui.Play();
        ui.Frames(10);
        Assert.True(pager.View.isDragging);
        // The change is reported while the finger is still down, as soon as the halfway point is
        // passed; the release must not report it again.
        Assert.Equal(new[] { 1 }, pager.Changes);
        ui.Touch.Release();
        ui.Frames(30);

        Assert.False(pager.View.isDragging);
        Assert.Equal(1, pager.View.currentPage);
        Assert.Equal(1f, pager.View.scrollPosition);
        Assert.Equal(270, pager.PageScreenX(1), 2);
        Assert.Equal(new[] { 1 }, pager.Changes);
        Assert.Equal(1, pager.Bound);
        // The view took the drag, so the game must not see this touch.
        Assert.Empty(ui.Runtime.Input.Touches);
    }

    /// <summary>
    /// The drag is 300 units, under half a page, so only speed can turn the page. Over 15 frames
    /// that is 20 units a frame; over 40 frames it is 7.5, or 450 units a second at the same frame
    /// rate.
    /// </summary>
    [Theory]
    [InlineData(40, 1, 0)] // a slow short drag springs back
    [InlineData(15, 1, 1)] // the same distance flicked (1200 units/s) goes on to the next page
    [InlineData(15, -1, 0)] // a flick past the first page stays on it
    public void Short_drags_spring_back_unless_flicked(int frames, int direction, int expectedPage)
    {
        using var ui = new UiScene();
        var pager = new Pager(ui, 3);
        ui.Frames();
        var from = ui.Screen(pager.Canvas, 0, 0);
        // A positive direction moves the finger left, which brings in the next page.
        var to = ui.Screen(pager.Canvas, -300 * direction, 0);
        ui.Touch.Drag(from, to, frames);
        ui.Play();
        ui.Frames(30);
        Assert.Equal(expectedPage, pager.View.currentPage);
        Assert.Equal(expectedPage, pager.View.scrollPosition);
        Assert.Equal(expectedPage == 0 ? Array.Empty<int>() : new[] { expectedPage }, pager.Changes);
    }

    [Fact]
    public void With_scrolling_off_a_drag_goes_to_the_game_and_code_still_pages()
    {
        using var ui = new UiScene();
        var pager = new Pager(ui, 3);
        // A view with scrolling off does not claim the touch, so it shows up among the game's
        // touches.
        pager.View.scrollEnabled = false;
        ui.Frames();
        ui.Touch.Drag(ui.Screen(pager.Canvas, 300, 0), ui.Screen(pager.Canvas, -300, 0), 5);
        ui.Frames();
        Assert.Single(ui.Runtime.Input.Touches);
        ui.Play();
        ui.Frames(30);
        Assert.Equal(0, pager.View.currentPage);

        pager.View.ScrollToPage(5, animated: true); // clamped to the last page
        // The page changes at once, while scrollPosition needs the following frames to arrive.
        Assert.Equal(2, pager.View.currentPage);
        ui.Frames(30);
        Assert.Equal(2f, pager.View.scrollPosition);
        // Page 1 is only passed on the way and is not reported.
        Assert.Equal(new[] { 2 }, pager.Changes);
    }

    [Fact]
    public void A_sideways_drag_that_starts_on_a_button_in_a_page_scrolls_instead_of_clicking()
    {
        using var ui = new UiScene();
        var pager = new Pager(ui, 2);
        var clicks = new List<string>();
        var button = UiScene.Button(pager.Pages[0].Node, "card", Vector2.Zero, new Vector2(600, 600), clicks);
        ui.Frames();

        // The tap proves that the button works, so the missing click after the drag comes from the
        // scrolling.
        ui.Touch.Tap(ui.Screen(pager.Canvas, 0, 0));
        ui.Play();
        Assert.Equal(new[] { "card" }, clicks);

        // The drag starts inside the button, which reaches 300 units from its centre, and travels
        // 600, enough to turn the page.
        ui.Touch.Drag(ui.Screen(pager.Canvas, 250, 0), ui.Screen(pager.Canvas, -350, 0), 30);
        ui.Play();
        ui.Frames(30);
        Assert.Single(clicks);
        // The button was pressed first and shrank, so handing the touch to the view must also
        // restore its scale.
        Assert.Equal(Vector3.One, button.Node.LocalScale);
        Assert.Equal(1, pager.View.currentPage);
    }

    [Fact]
    public void Page_items_hear_when_they_come_into_view_and_leave_it()
    {
        using var ui = new UiScene();
        var pager = new Pager(ui, 3);
        pager.View.currentPage = 2; // before the view starts: the page it opens on
        ui.Frames();
        Assert.Equal(2f, pager.View.scrollPosition);
        // Opening on a page is not a change, and the pages before it are not scrolled past, so
        // they hear nothing.
        Assert.Empty(pager.Changes);
        Assert.Equal(new[] { "show 2" }, pager.Pages[2].Calls);
        Assert.Empty(pager.Pages[1].Calls);

        pager.View.ScrollToPage(0, animated: true);
        ui.Frames(30);
        // The animation from page 2 to 0 crosses page 1, which is shown and hidden on the way
        // although it is never the current page.
        Assert.Equal(new[] { "show 1", "hide" }, pager.Pages[1].Calls);
        Assert.Equal(new[] { "show 2", "hide" }, pager.Pages[2].Calls);
        Assert.Equal(new[] { "show 0" }, pager.Pages[0].Calls);
    }
}
