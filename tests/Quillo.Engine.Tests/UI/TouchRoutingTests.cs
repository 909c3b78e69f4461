/*
 * Checks who gets a touch: a widget of the UI or the game beneath it. Touches are scripted on
 * ui.Touch in window pixels, converted from canvas units by ui.Screen, and handled as frames run.
 * Input.AllTouches holds a touch even when the UI has it, while Input.Touches shows only those
 * left to the game, so the tests read ownership from the difference. Ownership is settled when a
 * touch begins and lasts until its release, whatever the finger slides over or whatever opens
 * beneath it. The clicks list gathers the names of pressed buttons in order.
 */
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Input;
using Quillo.Engine.UI;

namespace Quillo.Engine.Tests.UI;

[Collection("Runtime")]
public sealed class TouchRoutingTests
{
    [Fact]
    public void A_tap_on_a_button_clicks_it_and_never_reaches_the_game_while_a_tap_elsewhere_does()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var clicks = new List<string>();
        var button = UiScene.Button(canvas.Node, "play", new Vector2(0, -600), new Vector2(300, 120), clicks);
        // The button reports twice, through the shared list and through this code event; both must
        // fire once for a tap.
        var coded = 0;
        button.clicked += () => coded++;

        // The button spans x -150 to 150 and y -660 to -540, so this point is inside but off
        // centre.
        ui.Touch.Press(ui.Screen(canvas, 100, -580));
        ui.Frames();
        Assert.Single(ui.Runtime.Input.AllTouches);
        Assert.Empty(ui.Runtime.Input.Touches);
        Assert.Empty(clicks); // a click waits for the release
        ui.Touch.Release();
        ui.Frames();
        // The release frame must stay hidden too, or the game would see the end of a touch whose
        // beginning it never saw.
        Assert.Empty(ui.Runtime.Input.Touches);
        Assert.Equal(new[] { "play" }, clicks);
        Assert.Equal(1, coded);

        ui.Touch.Tap(ui.Screen(canvas, 0, 300));
        ui.Frames();
        // A tap covers two frames, so the game gets to see both the beginning and the end.
        Assert.Equal(TouchPhase.Began, Assert.Single(ui.Runtime.Input.Touches).Phase);
        ui.Frames();
        Assert.Equal(TouchPhase.Ended, Assert.Single(ui.Runtime.Input.Touches).Phase);
        Assert.Single(clicks);
    }

    /// <summary>
    /// The mask ends at x 200 and the cell spans 100 to 300. At 150 the cell is hit; at 250 its
    /// rect is still there but masked away, so the touch falls to "under", which spans 200 to 300.
    /// </summary>
    [Fact]
    public void A_masked_button_takes_touches_only_on_its_part_inside_the_mask()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var clicks = new List<string>();
        UiScene.Button(canvas.Node, "under", new Vector2(250, 0), new Vector2(100, 100), clicks);
        var panel = UiScene.Rect(canvas.Node, "panel", Vector2.Zero, new Vector2(400, 400));
        panel.Node.AddComponent<RectMask>();
        UiScene.Button(panel.Node, "cell", new Vector2(200, 0), new Vector2(200, 100), clicks);

        ui.Touch.Tap(ui.Screen(canvas, 150, 0));
        ui.Touch.Tap(ui.Screen(canvas, 250, 0));
        ui.Play();
        Assert.Equal(new[] { "cell", "under" }, clicks);
    }

    [Fact]
    public void A_pressed_button_shrinks_and_a_release_outside_it_does_not_click()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var clicks = new List<string>();
        var button = UiScene.Button(canvas.Node, "b", Vector2.Zero, new Vector2(200, 200), clicks);
        // A resting scale other than 1 shows that pressing multiplies the button's own scale and
        // that letting go restores it, instead of setting it to 1.
        button.Node.LocalScale = new Vector3(2, 2, 1);

        ui.Touch.Press(ui.Screen(canvas, 0, 0));
        ui.Frames();
        Assert.True(button.isPressed);
        Assert.Equal(new Vector3(2 * Button.PressedScale, 2 * Button.PressedScale, 1), button.Node.LocalScale);

        // At scale 2 the button reaches 200 units from its centre, so 500 is clearly off it.
        ui.Touch.MoveTo(ui.Screen(canvas, 500, 0));
        ui.Frames();
        Assert.Equal(new Vector3(2, 2, 1), button.Node.LocalScale); // dragged off: shown at rest
        ui.Touch.Release();
        ui.Frames();
        Assert.False(button.isPressed);
        Assert.Equal(new Vector3(2, 2, 1), button.Node.LocalScale);
        Assert.Empty(clicks);
        Assert.Empty(ui.Runtime.Input.Touches); // the touch stayed the UI's after leaving the button
    }

    /// <summary>
    /// A click needs three things: the touch began on the button, ended on it, and nothing lay over
    /// it at the end. Each block below breaks one of them, and the last tap meets them all.
    /// </summary>
    [Fact]
    public void Only_a_touch_that_began_on_a_button_and_ends_on_it_on_top_presses_it()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var clicks = new List<string>();
        UiScene.Button(canvas.Node, "under", new Vector2(0, 400), new Vector2(300, 200), clicks);

        // Began off the button, slid onto it and lifted there: the game's drag, not a press.
        ui.Touch.Press(ui.Screen(canvas, 0, -300));
        ui.Touch.MoveTo(ui.Screen(canvas, 0, 400));
        ui.Touch.Release();
        ui.Play();
        Assert.Empty(clicks);

        // A dialog that opens under a held finger never takes that touch, though it ends on the dialog's button.
        ui.Touch.Press(ui.Screen(canvas, 0, -300));
        ui.Frames();
        // The higher sort order puts the dialog over the first canvas, with a button exactly where
        // the finger already rests.
        var dialog = ui.Canvas(sortOrder: 10, name: "dialog");
        UiScene.Button(dialog.Node, "dialog", new Vector2(0, -300), new Vector2(300, 200), clicks);
        ui.Frames(3);
        ui.Touch.Release();
        ui.Play();
        Assert.Empty(clicks);
        // The touch began as the game's and must also end there, otherwise the game would wait for
        // a release that never comes.
        Assert.Equal(TouchPhase.Ended, Assert.Single(ui.Runtime.Input.Touches).Phase);

        // Held on a button while a dialog opens over it: the release lands on the dialog, so neither is pressed.
        ui.Touch.Press(ui.Screen(canvas, 0, 400));
        ui.Frames();
        // The cover is larger than the button beneath it and centred on the same point, so the
        // finger no longer rests on the button that it pressed.
        UiScene.Button(dialog.Node, "cover", new Vector2(0, 400), new Vector2(500, 300), clicks);
        ui.Frames();
        ui.Touch.Release();
        ui.Play();
        Assert.Empty(clicks);

        // A fresh tap shows that the dialog's button can be pressed, so its earlier silence was
        // due to where the touch began.
        ui.Touch.Tap(ui.Screen(canvas, 0, -300));
        ui.Play();
        Assert.Equal(new[] { "dialog" }, clicks);
    }

    [Fact]
    public void Buttons_that_cannot_take_a_touch_leave_it_to_what_lies_beneath()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var clicks = new List<string>();
        var under = UiScene.Button(canvas.Node, "under", Vector2.Zero, new Vector2(400, 400), clicks);
        var off = UiScene.Button(canvas.Node, "off", Vector2.Zero, new Vector2(200, 200), clicks);
        var centre = ui.Screen(canvas, 0, 0);

        // Three ways to take a button out are tried one at a time. Each is undone before the next,
        // so a pass cannot be owed to the one before.
        off.interactable = false;
        Assert.Same(under, UiInput.Raycast(ui.Runtime, centre));
        off.interactable = true;
        off.Node.SetActive(false);
        Assert.Same(under, UiInput.Raycast(ui.Runtime, centre));
        off.Node.SetActive(true);
        off.Enabled = false;
        Assert.Same(under, UiInput.Raycast(ui.Runtime, centre));

        // "off" is still disabled here, so with "under" switched off as well no widget is left to
        // take the tap.
        under.interactable = false;
        ui.Touch.Tap(centre);
        ui.Frames();
        Assert.Single(ui.Runtime.Input.Touches); // nothing took it: the game gets it
        ui.Play();
        Assert.Empty(clicks);
    }

    [Fact]
    public void The_top_most_of_overlapping_widgets_takes_the_touch()
    {
        using var ui = new UiScene();
        var low = ui.Canvas(sortOrder: 0, name: "low");
        var high = ui.Canvas(sortOrder: 10, name: "high");
        var clicks = new List<string>();
        UiScene.Button(high.Node, "high", new Vector2(-300, 0), new Vector2(200, 200), clicks);
        UiScene.Button(low.Node, "first", Vector2.Zero, new Vector2(200, 200), clicks);
        UiScene.Button(low.Node, "second", new Vector2(50, 0), new Vector2(200, 200), clicks);
        var cover = UiScene.Rect(low.Node, "cover", new Vector2(-300, 0), new Vector2(400, 400));
        UiScene.Button(cover.Node, "child", Vector2.Zero, new Vector2(100, 100), clicks);

        // Later siblings draw over earlier ones; a higher sort order beats any child order of a lower canvas.
        foreach (var (x, expected) in new[] { (20f, "second"), (-60f, "first"), (-300f, "high") })
        {
            ui.Touch.Tap(ui.Screen(low, x, 0));
            ui.Play();
            Assert.Equal(expected, clicks[^1]);
        }

        // Below the low canvas's order of 0, the same point now belongs to "child". The new order
        // must count for the next touch without rebuilding anything.
        high.sortOrder = -1;
        ui.Touch.Tap(ui.Screen(low, -300, 0));
        ui.Play();
        Assert.Equal("child", clicks[^1]);
    }

    [Fact]
    public void A_raycast_image_swallows_touches_and_a_non_interactable_group_lets_them_through()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var clicks = new List<string>();
        UiScene.Button(canvas.Node, "behind", Vector2.Zero, new Vector2(200, 200), clicks);
        // Anchors from corner to corner with no extra size make the overlay fill the canvas, so it
        // covers the button completely.
        var overlay = UiScene.Rect(canvas.Node, "overlay", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        var image = overlay.Node.AddComponent<Image>();

        ui.Touch.Tap(ui.Screen(canvas, 0, 0));
        ui.Play();
        Assert.Equal(new[] { "behind" }, clicks); // a plain image is only a picture

        image.raycastTarget = true;
        ui.Touch.Tap(ui.Screen(canvas, 0, 0));
        ui.Frames();
        // The swallowed touch reaches neither the button nor the game.
        Assert.Empty(ui.Runtime.Input.Touches);
        ui.Play();
        Assert.Single(clicks);

        // The image is still a raycast target here; the group on the same node overrides that, and
        // the second click gets through.
        overlay.Node.AddComponent<CanvasGroup>().interactable = false;
        ui.Touch.Tap(ui.Screen(canvas, 0, 0));
        ui.Play();
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void A_tap_flips_a_toggle_and_its_graphic()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var toggle = UiScene.Rect(canvas.Node, "sound", Vector2.Zero, new Vector2(150, 80)).Node.AddComponent<Toggle>();
        var check = new Node("check");
        check.SetParent(toggle.Node, false);
        // The toggle shows its state by switching this node on and off. It starts off, so the node
        // is inactive after the first frames.
        toggle.graphic = check;
        var states = new List<bool>();
        var bound = 0;
        toggle.changed += states.Add;
        toggle.onValueChanged = new BoundHandler(() => bound++);
        ui.Frames();
        Assert.False(check.ActiveSelf);

        // Two taps go there and back, so the test sees both directions and ends in the starting
        // state.
        foreach (var _ in new[] { 1, 2 })
        {
            ui.Touch.Tap(ui.Screen(canvas, 10, 10));
            ui.Play();
        }
        Assert.Equal(new[] { true, false }, states);
        Assert.Equal(2, bound);
        Assert.False(check.ActiveSelf);

        // Setting the state quietly updates the graphic at once, without a frame, but adds nothing
        // to the recorded states.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.ActiveSelf);
        Assert.Equal(2, states.Count);
    }

    /// <summary>
    /// The touch belonged to the button, so after the button is gone it must neither click nor pass
    /// to the game halfway through.
    /// </summary>
    [Fact]
    public void A_widget_destroyed_while_pressed_drops_the_touch_quietly()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var clicks = new List<string>();
        var button = UiScene.Button(canvas.Node, "b", Vector2.Zero, new Vector2(200, 200), clicks);
        ui.Touch.Press(ui.Screen(canvas, 0, 0));
        ui.Frames();
        Node.Destroy(button.Node);
        // A frame runs between destroying and releasing, so the input code meets the missing
        // widget while the finger is still down.
        ui.Frames();
        ui.Touch.Release();
        ui.Frames();
        Assert.Empty(clicks);
        Assert.Empty(ui.Runtime.Input.Touches);

        // A new touch at the same spot finds no widget and goes to the game, so nothing of the old
        // press lingers.
        ui.Touch.Tap(ui.Screen(canvas, 0, 0));
        ui.Frames();
        Assert.Single(ui.Runtime.Input.Touches);
    }
}
