/*
 * Checks how canvases and rect transforms turn anchors, pivots, sizes and window dimensions into
 * positions. Canvas space has its origin at the window centre with y up, in units fitted to a 1080
 * × 1920 reference; screen space starts at the top left with y down, in pixels. The tests read the
 * same layout from several sides: world rect, screen rect, node position and anchored position,
 * which must agree. Rects can be read straight after a change, while a new window size is followed
 * by a stepped frame before it is read.
 */
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.UI;

namespace Quillo.Engine.Tests.UI;

[Collection("Runtime")]
public sealed class LayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the canvas is the window
    /// divided by it. For 1080 × 1080 that is min(1, 0.5625) = 0.5625, giving 1920 units each way.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)] // the reference aspect: exactly the reference size
    [InlineData(1280, 960, 0.5f, 2560f, 1920f)] // wider: the height decides, the canvas grows sideways
    [InlineData(540, 1200, 0.5f, 1080f, 2400f)] // taller: the width decides
    [InlineData(1080, 1080, 0.5625f, 1920f, 1920f)]
    public void Canvas_fits_the_reference_resolution_into_the_window(int w, int h, float scale, float cw, float ch)
    {
        using var ui = new UiScene(w, h);
        var canvas = ui.Canvas();
        Assert.Equal(scale, canvas.scaleFactor, 4);
        Assert.Equal(new UiRect(-cw / 2, -ch / 2, cw, ch), canvas.CanvasRect);
    }

    [Fact]
    public void Screen_and_canvas_points_convert_both_ways()
    {
        using var ui = new UiScene(1280, 960);
        var canvas = ui.Canvas();
        Assert.Equal(Vector2.Zero, canvas.ScreenToCanvas(new Vector2(640, 480)));
        Assert.Equal(new Vector2(-1280, 960), canvas.ScreenToCanvas(Vector2.Zero)); // top left, y up
        // Points off the centre, one at a half pixel, would show a lost offset or flipped sign.
        // Three decimals leave room for float rounding.
        foreach (var p in new[] { new Vector2(13, 17), new Vector2(1279, 2), new Vector2(640.5f, 959) })
        {
            var back = canvas.CanvasToScreen(canvas.ScreenToCanvas(p));
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
        }
    }

    /// <summary>
    /// The anchors pick a point or span of the parent, sizeDelta is added to that span, and
    /// anchoredPosition moves the pivot from the anchor. Third row: the top left anchor is (-540,
    /// 960), the pivot lands at (-520, 930), and with a top left pivot the 100 high rect starts at
    /// y 830.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Rects => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → world rect on a 1080 × 1920 canvas
        { new(0.5f), new(0.5f), new(0.5f), new(10, 20), new(200, 100), new UiRect(-90, -30, 200, 100) },
        { new(0.5f), new(0.5f), new(0, 1), Vector2.Zero, new(200, 100), new UiRect(0, -100, 200, 100) },
        { new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(200, 100), new UiRect(-520, 830, 200, 100) },
        { new(1, 0), new(1, 0), new(1, 0), Vector2.Zero, new(50, 60), new UiRect(490, -960, 50, 60) },
        { Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new UiRect(-540, -960, 1080, 1920) },
        { Vector2.Zero, Vector2.One, new(0.5f), new(0, -10), new(-40, -100), new UiRect(-520, -920, 1040, 1820) },
        { new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 150), new UiRect(-540, 810, 1080, 150) }, // top bar
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void Anchors_pivot_position_and_size_place_the_rect(Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size, UiRect expected)
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var rt = UiScene.Rect(canvas.Node, "r", pos, size, min, max, pivot);
        Assert.Equal(expected, rt.GetWorldRect());
    }

    [Fact]
    public void Child_rects_nest_in_their_parent_and_nodes_without_a_rect_transform_fill_their_parent()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var panel = UiScene.Rect(canvas.Node, "panel", new Vector2(100, 0), new Vector2(400, 300));
        // A plain node between two rects must pass its parent's rect on. The panel spans x -100 to
        // 300 and y -150 to 150, so the corner's pivot lands at (300, 150).
        var holder = new Node("holder");
        holder.SetParent(panel.Node, false);
        var corner = UiScene.Rect(holder, "corner", Vector2.Zero, new Vector2(50, 50), new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1));
        Assert.Equal(new UiRect(250, 100, 50, 50), corner.GetWorldRect());
        // The world position of a rect-transformed node is its pivot in canvas units.
        Assert.Equal(new Vector3(300, 150, 0), corner.Node.Position);
    }

    [Fact]
    public void Scale_and_rotation_apply_around_the_pivot()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        // The pivot is the middle of the left edge, so scaling grows the rect to the right and
        // equally up and down: 400 wide, and 100 to each side of y 0.
        var rt = UiScene.Rect(canvas.Node, "r", Vector2.Zero, new Vector2(200, 100), pivot: new Vector2(0, 0.5f));
        rt.Node.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new UiRect(0, -100, 400, 200), rt.GetWorldRect());

        // The scale is reset so that the turn is measured alone.
        rt.Node.LocalScale = Vector3.One;
        rt.Node.LocalEulerAngles = new Vector3(0, 0, 90);
        // The world rect is the upright box around the turned rect: the 200 width now points up
        // and the 100 height spans x -50 to 50.
        var turned = rt.GetWorldRect();
        Assert.Equal(-50, turned.xMin, 3);
        Assert.Equal(50, turned.xMax, 3);
        Assert.Equal(0, turned.yMin, 3);
        Assert.Equal(200, turned.yMax, 3);
        Assert.True(rt.ContainsScreenPoint(ui.Screen(canvas, 0, 150)));
        // This point lies inside the unturned rect, so it fails only if the hit test takes the
        // rotation into account.
        Assert.False(rt.ContainsScreenPoint(ui.Screen(canvas, 150, 0)));
    }

    [Fact]
    public void Edge_anchored_rects_follow_the_window_edges_when_it_is_resized()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var corner = UiScene.Rect(canvas.Node, "corner", new Vector2(-10, -10), new Vector2(100, 100), Vector2.One, Vector2.One, Vector2.One);
        ui.Frames();
        // The canvas corner (540, 960) less 10 puts the pivot at (530, 950), and the rect starts
        // 100 below and left of it. On screen that is x 270 + 430 / 2 = 485, y 480 - 950 / 2 = 5.
        Assert.Equal(new UiRect(430, 850, 100, 100), corner.GetWorldRect());
        Assert.Equal(new UiRect(485, 5, 50, 50), corner.GetScreenRect());

        // Height still limits the scale to 0.5, so the canvas only grows to 2560 units wide. The
        // pivot moves to x 1280 - 10 = 1270, while the anchored position must not change.
        ui.Window.Width = 1280;
        ui.Frames();
        Assert.Equal(new UiRect(1225, 5, 50, 50), corner.GetScreenRect());
        Assert.Equal(new Vector3(-10, -10, 0), corner.anchoredPosition);
        Assert.Equal(new Vector3(1270, 950, 0), corner.Node.Position);
    }

    [Fact]
    public void Moving_the_node_directly_moves_its_anchored_position()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var icon = UiScene.Rect(canvas.Node, "icon", Vector2.Zero, new Vector2(80, 80), new Vector2(0, 1), new Vector2(0, 1));
        // The anchor is the canvas's top left, (-540, 960), so a node at the centre is (540, -960)
        // away from it.
        icon.Node.Position = new Vector3(0, 0, 0); // placed at the canvas centre, as a flying icon is
        Assert.Equal(new Vector3(540, -960, 0), icon.anchoredPosition);
        // A layout pass must keep the directly set position and not put the old one back.
        ui.Frames();
        Assert.Equal(new UiRect(-40, -40, 80, 80), icon.GetWorldRect());

        icon.SetAnchoredPosition(100, -100);
        Assert.Equal(new Vector3(-440, 860, 0), icon.Node.Position);
    }
}
