using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.UI;

namespace Quillo.Engine.Tests.UI;

[Collection("Runtime")]
public sealed class CarouselViewTests
{
    private sealed class Card : CarouselItem
    {
    }

    // A carousel across a 1080-wide canvas (540 px window: half a pixel per unit), cards 600 wide and 640 apart.
    private sealed class Row
    {
        public Row(UiScene ui, int count, int start)
        {
            Canvas = ui.Canvas();
            var view = UiScene.Rect(Canvas.Node, "view", Vector2.Zero, new Vector2(1080, 900));
            var content = UiScene.Rect(view.Node, "content", Vector2.Zero, new Vector2(1080, 900));
            var cards = new List<CarouselItem>();
            for (var i = 0; i < count; i++) cards.Add(UiScene.Rect(content.Node, $"card{i}", Vector2.Zero, new Vector2(600, 700)).Node.AddComponent<Card>());
            View = view.Node.AddComponent<CarouselView>();
            View.SetItems(cards, start);
            Cards = cards;
        }

        public Canvas Canvas { get; }
        public CarouselView View { get; }
        public List<CarouselItem> Cards { get; }

        public float ScreenX(int i) => Cards[i].Node.GetComponent<RectTransform>()!.GetScreenRect().center.X;
        public float Alpha(int i) => Cards[i].Node.GetComponent<CanvasGroup>()!.alpha;
    }

    [Theory]
    [InlineData(0, 0, -1)]
    [InlineData(5, 2, 2)]
    [InlineData(5, -2, 0)]
    [InlineData(5, 9, 4)]
    [InlineData(1, 1, 0)]
    public void The_start_index_is_clamped_into_the_row_and_an_empty_row_has_no_centre(int count, int start, int centre)
    {
        using var ui = new UiScene();
        var row = new Row(ui, count, start);
        ui.Frames();
        Assert.Equal(centre, row.View.centerIndex);
        Assert.Equal(Math.Max(centre, 0), row.View.scrollPosition);
        Assert.All(row.Cards, c => Assert.Same(row.View, c.carousel));
        if (count > 0) Assert.Equal(270, row.ScreenX(centre), 2);
    }

    [Fact]
    public void The_centred_card_is_full_size_and_bright_and_its_neighbours_smaller_and_dimmed_beside_it()
    {
        using var ui = new UiScene();
        var row = new Row(ui, 5, 2);
        ui.Frames();

        Assert.Equal(Vector3.One, row.Cards[2].Node.LocalScale);
        Assert.Equal((1f, 1f), (row.Alpha(2), row.Cards[2].focus));
        foreach (var side in new[] { 1, 3 })
        {
            Assert.Equal(new Vector3(0.8f, 0.8f, 1f), row.Cards[side].Node.LocalScale);
            Assert.Equal((0.5f, 0f), (row.Alpha(side), row.Cards[side].focus));
        }
        Assert.Equal(270 - 320, row.ScreenX(1), 2);
        Assert.Equal(270 + 320, row.ScreenX(3), 2);
        // Two spacings away nothing is drawn.
        Assert.Equal(0f, row.Alpha(0));
        Assert.Equal(0f, row.Alpha(4));

        // Halfway between two cards both stand at the same size, between centre and side.
        row.View.ScrollTo(3, animated: true);
        for (var i = 0; i < 30 && row.View.scrollPosition < 2.5f; i++) ui.Frames();
        var half = row.View.scrollPosition - 2f;
        Assert.Equal(1f - 0.2f * half, row.Cards[2].Node.LocalScale.X, 3);
        Assert.Equal(1f - 0.2f * (1f - half), row.Cards[3].Node.LocalScale.X, 3);
        Assert.Equal(half, row.Cards[3].focus, 3);
        ui.Frames(30);
        Assert.Equal(3, row.View.centerIndex);
        Assert.Equal(3f, row.View.scrollPosition);
    }

    [Theory]
    [InlineData(400, 30, 1)]  // a slow drag past half a spacing brings the next card
    [InlineData(200, 30, 0)]  // a slow drag short of half springs back
    [InlineData(200, 10, 1)]  // the same short drag flicked (1200 units/s) goes on to the next card
    [InlineData(-200, 10, 0)] // a flick before the first card stays on it
    [InlineData(3000, 60, 4)] // a long drag past the last card ends on the last
    public void A_drag_snaps_the_nearest_card_to_the_centre_unless_flicked(float leftwards, int frames, int expected)
    {
        using var ui = new UiScene();
        var row = new Row(ui, 5, 0);
        ui.Frames();

        ui.Touch.Press(ui.Screen(row.Canvas, 300, 0));
        for (var i = 1; i <= frames; i++) ui.Touch.MoveTo(ui.Screen(row.Canvas, 300 - leftwards * i / frames, 0));
        ui.Play();
        Assert.True(row.View.isDragging);
        if (leftwards >= 3000) Assert.InRange(row.View.scrollPosition, 4.01f, 4f + 0.5f * 3000 / 640); // resisted past the end
        ui.Touch.Release();
        ui.Frames(40);

        Assert.False(row.View.isDragging);
        Assert.Equal(expected, row.View.centerIndex);
        Assert.Equal(expected, row.View.scrollPosition);
        Assert.Equal(270, row.ScreenX(expected), 2);
        Assert.Empty(ui.Runtime.Input.Touches);
    }

    [Fact]
    public void The_centre_follows_the_finger_during_a_drag_and_a_tap_on_a_neighbour_centres_it()
    {
        using var ui = new UiScene();
        var row = new Row(ui, 5, 2);
        ui.Frames();

        ui.Touch.Press(ui.Screen(row.Canvas, 300, 0));
        for (var i = 1; i <= 8; i++) ui.Touch.MoveTo(ui.Screen(row.Canvas, 300 - 20 * i, 0));
        ui.Play();
        Assert.Equal(2.25f, row.View.scrollPosition, 3);
        Assert.Equal(0.25f, row.Alpha(4), 3); // 1.75 spacings out: half faded from the side's 0.5
        Assert.Equal(0f, row.Alpha(0));
        for (var i = 9; i <= 20; i++) ui.Touch.MoveTo(ui.Screen(row.Canvas, 300 - 20 * i, 0));
        ui.Play();
        Assert.Equal(2f + 400f / 640f, row.View.scrollPosition, 3);
        Assert.Equal(3, row.View.centerIndex);
        ui.Touch.Release();
        ui.Frames(40);
        Assert.Equal(3, row.View.centerIndex);

        ui.Touch.Tap(ui.Screen(row.Canvas, -450, 0)); // on card 2, now the left neighbour
        ui.Play();
        ui.Frames(40);
        Assert.Equal(2f, row.View.scrollPosition);

        ui.Touch.Tap(ui.Screen(row.Canvas, 100, 0)); // on the centred card: it stays
        ui.Play();
        ui.Frames(40);
        Assert.Equal(2f, row.View.scrollPosition);
    }
}
