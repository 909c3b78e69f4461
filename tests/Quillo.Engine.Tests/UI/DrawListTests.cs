/*
 * Checks the list of draw items that UiDrawList.Build makes from a UI scene: which items appear,
 * in what order, and with what window pixels, colours and clips. A test sets up a UiScene, hangs
 * nodes on a canvas, and compares the built items with numbers worked out by hand. The default
 * window is 540 × 960, so a canvas unit is half a pixel, and canvas y points up while window y
 * points down. The scene is disposed when its test ends; only the Bar sprite is shared between
 * tests. Builds here follow changes directly, with no frame stepped in between.
 */
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.UI;

namespace Quillo.Engine.Tests.UI;

/// <summary>
/// xUnit runs classes with the same collection name one after another, so these tests do not
/// overlap with the other "Runtime" classes.
/// </summary>
[Collection("Runtime")]
public sealed class DrawListTests
{
    /// <summary>
    /// The 4 and 2 pixel borders matter to the sliced test, which expects them halved to 2 and 1.
    /// Tests compare this sprite by reference, so it has to stay one shared instance.
    /// </summary>
    private static readonly Sprite Bar = new("bar", new Texture("bar", 64, 16, new byte[64 * 16 * 4]), new Vector4(4, 2, 4, 2));

    /// <summary>
    /// Position and size are in canvas units, measured from the parent's centre: size (400, 100)
    /// becomes 200 × 50 pixels in the default window.
    /// </summary>
    private static Image AddImage(Node parent, string name, Vector2 position, Vector2 size)
    {
        var image = UiScene.Rect(parent, name, position, size).Node.AddComponent<Image>();
        image.sprite = Bar;
        return image;
    }

    /// <summary>
    /// Passes when the distance over all four components is under 0.001. Callers pad a
    /// two-component value with zeros, which then add nothing to the distance.
    /// </summary>
    private static void Near(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Fills a new list on each call, so items taken from an earlier build stay as they were while
    /// a test changes the scene and builds again.
    /// </summary>
    private static List<UiDrawItem> Build(UiScene ui)
    {
        var items = new List<UiDrawItem>();
        UiDrawList.Build(ui.Runtime, items);
        return items;
    }

    /// <summary>
    /// Horizontal origin 0 fills from the left and 1 from the right, where the strip starts at 170
    /// + 200 - 50 = 320. Vertical origin 0 fills from the bottom: y grows downwards, so a 12.5
    /// pixel strip starts at 455 + 50 - 12.5 = 492.5, and its uv starts at 0.75 because v grows
    /// downwards too.
    /// </summary>
    public static TheoryData<FillMethod, int, UiRect, UiRect> Fills => new()
    {
        // a 400 × 100 bar centred on a 540 × 960 window is (170, 455, 200, 50) in pixels; fill amount 0.25
        { FillMethod.Horizontal, 0, new UiRect(170, 455, 50, 50), new UiRect(0, 0, 0.25f, 1) },
        { FillMethod.Horizontal, 1, new UiRect(320, 455, 50, 50), new UiRect(0.75f, 0, 0.25f, 1) },
        { FillMethod.Vertical, 0, new UiRect(170, 492.5f, 200, 12.5f), new UiRect(0, 0.75f, 1, 0.25f) },
        { FillMethod.Vertical, 1, new UiRect(170, 455, 200, 12.5f), new UiRect(0, 0, 1, 0.25f) },
    };

    /// <summary>
    /// A linear fill cuts the rect and the uv by the same share, so the visible part of the picture
    /// is cropped and not squeezed. The item stays a plain quad.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fills))]
    public void A_filled_image_draws_only_its_filled_part(FillMethod method, int origin, UiRect rect, UiRect uv)
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var bar = AddImage(canvas.Node, "progress", Vector2.Zero, new Vector2(400, 100));
        bar.type = ImageType.Filled;
        bar.fillMethod = method;
        bar.fillOrigin = origin;
        bar.fillAmount = 0.25f;

        var item = Assert.Single(Build(ui));
        Assert.Equal(UiDrawKind.Quad, item.Kind);
        Assert.Equal(rect, item.Rect);
        Assert.Equal(uv, item.Uv);
        Assert.Equal(new Vector2(270, 480), item.Pivot); // the rect's centre stays the turning point
        Assert.Same(Bar, item.Sprite);
    }

    /// <summary>
    /// The two ends of the range need no pie: 0 yields no item at all and 1 yields an ordinary
    /// quad, even though the fill method is radial.
    /// </summary>
    [Fact]
    public void Empty_full_and_radial_fills()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var bar = AddImage(canvas.Node, "timer", Vector2.Zero, new Vector2(200, 200));
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Radial360;
        bar.fillOrigin = 2;

        bar.fillAmount = 0;
        Assert.Empty(Build(ui));
        bar.fillAmount = 1;
        Assert.Equal(UiDrawKind.Quad, Assert.Single(Build(ui)).Kind);
        bar.fillAmount = 0.6f;
        var pie = Assert.Single(Build(ui));
        Assert.Equal(UiDrawKind.RadialFill, pie.Kind);
        Assert.Equal((2, 0.6f, true), (pie.FillOrigin, pie.FillAmount, pie.FillClockwise));
        // A pie keeps the whole rect, unlike a linear fill that shrinks it: 200 units make 100
        // pixels, so it starts at 270 - 50 = 220 and 480 - 50 = 430.
        Assert.Equal(new UiRect(220, 430, 100, 100), pie.Rect);
    }

    /// <summary>
    /// The icon sits under both groups and the title only under the panel's, so their expected
    /// alphas show that a group affects its own subtree and not its siblings.
    /// </summary>
    [Fact]
    public void Alpha_multiplies_down_through_canvas_groups_and_a_faded_out_subtree_draws_nothing()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var panel = UiScene.Rect(canvas.Node, "panel", Vector2.Zero, new Vector2(800, 800));
        panel.Node.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UiScene.Rect(panel.Node, "inner", Vector2.Zero, new Vector2(400, 400));
        var innerGroup = inner.Node.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.5f;
        var image = AddImage(inner.Node, "icon", Vector2.Zero, new Vector2(100, 100));
        image.color = new Color(1, 0, 0, 0.8f);
        var label = UiScene.Rect(panel.Node, "title", Vector2.Zero, new Vector2(400, 100)).Node.AddComponent<Label>();
        label.text = "Level 7";
        label.outlineWidth = 4;
        label.outlineColor = new Color(0, 0, 0, 1);

        var items = Build(ui);
        Assert.Equal(2, items.Count);
        // 0.8 × 0.5 × 0.5 = 0.2. Halving a float is exact, so plain equality is enough here.
        Assert.Equal(new Color(1, 0, 0, 0.2f), items[0].Color);
        Assert.Equal(UiDrawKind.Text, items[1].Kind);
        Assert.Equal(0.5f, items[1].Color.a);
        // The outline has its own colour, so the group alpha must reach it separately from the
        // text colour.
        Assert.Equal(0.5f, items[1].OutlineColor.a);
        Assert.Equal(24f, items[1].FontSize); // 48 canvas units at half scale
        Assert.Equal(2f, items[1].OutlineWidth);

        // Only the inner group goes to zero. The title lies outside it and must still be drawn.
        innerGroup.alpha = 0;
        Assert.Equal("title", Assert.Single(Build(ui)).Node!.Name);
    }

    /// <summary>
    /// The top canvas is created first on purpose: creation order would put "t" in front, so only
    /// sorting by sortOrder gives the expected list.
    /// </summary>
    [Fact]
    public void Canvases_draw_by_sort_order_and_nodes_depth_first_in_child_order()
    {
        using var ui = new UiScene();
        var top = ui.Canvas(sortOrder: 5, name: "top");
        var bottom = ui.Canvas(sortOrder: 0, name: "bottom");
        AddImage(top.Node, "t", Vector2.Zero, new Vector2(10, 10));
        var a = AddImage(bottom.Node, "a", Vector2.Zero, new Vector2(10, 10));
        AddImage(a.Node, "a1", Vector2.Zero, new Vector2(10, 10));
        AddImage(bottom.Node, "b", Vector2.Zero, new Vector2(10, 10));
        var hidden = AddImage(bottom.Node, "hidden", Vector2.Zero, new Vector2(10, 10));
        // An inactive node must leave no item, although it is still a child of the canvas.
        hidden.Node.SetActive(false);
        var names = Build(ui).Select(i => i.Node!.Name);
        Assert.Equal(new[] { "a", "a1", "b", "t" }, names);
    }

    /// <summary>
    /// Rect describes the picture before turning, and the rotation is carried separately. The
    /// centre is 270 + 100 / 2 = 320, so the 200 × 100 pixel rect starts at (220, 430).
    /// </summary>
    [Fact]
    public void Sliced_borders_and_turned_rects_come_in_window_pixels()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var frame = AddImage(canvas.Node, "frame", new Vector2(100, 0), new Vector2(400, 200));
        frame.type = ImageType.Sliced;
        frame.Node.LocalEulerAngles = new Vector3(0, 0, 90);

        var item = Assert.Single(Build(ui));
        Assert.Equal(UiDrawKind.Sliced, item.Kind);
        Near(new Vector4(2, 1, 2, 1), item.Border); // sprite pixels are canvas units, drawn at half scale
        Near(new Vector4(320, 480, 0, 0), new Vector4(item.Pivot, 0, 0));
        Near(new Vector4(220, 430, 200, 100), new Vector4(item.Rect.x, item.Rect.y, item.Rect.width, item.Rect.height));
        Assert.Equal(-90f, item.Rotation, 3); // counter-clockwise on screen
        // Origin is the pivot measured from the rect's own corner, here half of 200 × 100.
        Near(new Vector4(100, 50, 0, 0), new Vector4(item.Origin, 0, 0));

        // Two side borders of 2 pixels need 4, but 6 units give only 3 pixels, so each shrinks to
        // 1.5. The top and bottom borders fit into 100 pixels and keep their 1.
        var thin = AddImage(canvas.Node, "thin", Vector2.Zero, new Vector2(6, 200));
        thin.type = ImageType.Sliced;
        Assert.Equal(new Vector4(1.5f, 1, 1.5f, 1), Build(ui)[1].Border); // 3 px wide: the side borders share it
    }

    [Fact]
    public void World_labels_sit_under_the_ui_at_their_projected_point_and_hide_behind_the_camera()
    {
        using var ui = new UiScene();
        // The camera looks along +z from z = -10. The label's offset cancels the wall's height, so
        // the label point is the world origin and projects to the window centre (270, 480).
        var camera = new Node("camera") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        var wall = new Node("wall") { LocalPosition = new Vector3(0, 1, 0) };
        var number = wall.AddComponent<WorldLabel>();
        number.SetNumber(12);
        number.offset = new Vector3(0, -1, 0);
        number.fontSize = 60;
        var canvas = ui.Canvas();
        AddImage(canvas.Node, "hud", Vector2.Zero, new Vector2(10, 10));

        var items = Build(ui);
        Assert.Equal(2, items.Count);
        Assert.Equal("12", items[0].Text);
        Assert.Equal(270, items[0].Pivot.X, 3);
        Assert.Equal(480, items[0].Pivot.Y, 3);
        Assert.Equal(30f, items[0].FontSize);
        Assert.Equal("hud", items[1].Node!.Name);

        // The font size scales by reference distance over real distance: 30 × 5 / 10 = 15.
        number.referenceDistance = 5; // sized for 5 units away, seen from 10
        Assert.Equal(15f, Build(ui)[0].FontSize, 3);

        wall.SetActive(false);
        Assert.Single(Build(ui));
        // The wall is switched on again so that the next missing label can only be due to the
        // camera.
        wall.SetActive(true);
        camera.Node.LocalPosition = new Vector3(0, 0, 10); // the wall is now behind it
        Assert.Single(Build(ui));
    }

    /// <summary>
    /// Culling goes by the picture's rect: "straddling" spans x 345 to 395 and crosses the mask
    /// edge at 370, so it stays whole, while "beyond" starts at 595 and is dropped.
    /// </summary>
    [Fact]
    public void A_mask_brackets_its_subtree_with_clips_nested_masks_cut_to_the_overlap_and_pictures_outside_are_left_out()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        // 400 × 400 canvas units at the centre of a 540 × 960 window: (170, 380, 200, 200) in pixels
        var panel = UiScene.Rect(canvas.Node, "panel", Vector2.Zero, new Vector2(400, 400));
        panel.Node.AddComponent<RectMask>();
        AddImage(panel.Node, "inside", Vector2.Zero, new Vector2(100, 100));
        AddImage(panel.Node, "straddling", new Vector2(200, 0), new Vector2(100, 100));
        AddImage(panel.Node, "beyond", new Vector2(700, 0), new Vector2(100, 100));
        var label = UiScene.Rect(panel.Node, "caption", new Vector2(700, 0), new Vector2(100, 100)).Node.AddComponent<Label>();
        label.text = "far"; // text may overflow its rect, so it stays for the scissor to cut
        var strip = UiScene.Rect(panel.Node, "strip", new Vector2(200, 0), new Vector2(200, 100));
        strip.Node.AddComponent<RectMask>();
        AddImage(strip.Node, "in strip", new Vector2(0, 0), new Vector2(50, 50));
        AddImage(canvas.Node, "after", Vector2.Zero, new Vector2(10, 10));

        var items = Build(ui);
        string Describe(UiDrawItem i) => i.Kind switch
        {
            UiDrawKind.ClipBegin => "clip " + i.Rect,
            UiDrawKind.ClipEnd => "end",
            _ => i.Node!.Name,
        };
        // The strip covers x 320 to 420 and is cut at the panel's edge, 370, which leaves 50
        // pixels. When it closes, the outer clip is stated again instead of an end item, so clip
        // begins and ends do not pair up; the single end closes the outermost mask.
        Assert.Equal(new[]
        {
            "clip " + new UiRect(170, 380, 200, 200), "inside", "straddling", "caption",
            "clip " + new UiRect(320, 455, 50, 50), "in strip",
            "clip " + new UiRect(170, 380, 200, 200),
            "end", "after",
        }, items.Select(Describe));

        // With the panel's mask off, the far picture returns, although at x 595 it lies outside
        // the 540 pixel window.
        panel.Node.GetComponent<RectMask>()!.Enabled = false;
        Assert.Contains(Build(ui), i => i.Node?.Name == "beyond");
    }

    [Fact]
    public void Rebuilding_an_unchanged_ui_allocates_nothing()
    {
        using var ui = new UiScene();
        new Node("camera") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        new Node("piece").AddComponent<WorldLabel>().SetNumber(3);
        var canvas = ui.Canvas();
        var group = UiScene.Rect(canvas.Node, "group", Vector2.Zero, new Vector2(500, 500));
        group.Node.AddComponent<CanvasGroup>().alpha = 0.9f;
        AddImage(group.Node, "a", Vector2.Zero, new Vector2(100, 100)).type = ImageType.Sliced;
        var bar = AddImage(group.Node, "bar", Vector2.Zero, new Vector2(100, 100));
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.5f;
        var label = UiScene.Rect(group.Node, "l", Vector2.Zero, new Vector2(100, 100)).Node.AddComponent<Label>();
        UiScene.Button(group.Node, "b", Vector2.Zero, new Vector2(100, 100));
        group.Node.AddComponent<RectMask>();
        // One list serves all the builds. The calls before the measurement let it grow to full
        // size and let first-time work happen outside the counted stretch.
        var items = new List<UiDrawItem>();
        label.SetNumber(5);
        UiDrawList.Build(ui.Runtime, items);
        UiInput.Raycast(ui.Runtime, new Vector2(270, 480));

        // This counter covers the current thread only, so allocations on other threads cannot
        // disturb the exact comparison.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            label.SetNumber(5);
            // Moving the group makes positions change in each pass, so the test also covers
            // recomputed layout. The offset stops at 49 units and the button reaches 50 from its
            // centre, so the ray at the window centre stays on it.
            group.Node.LocalPosition = new Vector3(i, 0, 0);
            UiDrawList.Build(ui.Runtime, items);
            UiInput.Raycast(ui.Runtime, new Vector2(270, 480));
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(6, items.Count); // four items inside the mask's two clip items
    }
}
