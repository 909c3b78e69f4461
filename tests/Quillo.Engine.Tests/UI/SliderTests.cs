/*
 * Drives a slider through scripted touches, steering keys and gamepad states, and checks its
 * value, its change events and where its parts stand. Each test takes a fresh scene from Make,
 * with the value at 1, and disposes it. Input takes effect only as frames run, so each step is
 * scripted first and then followed by Frames or Play.
 */
using System.Numerics;
using Quillo.Engine.Input;
using Quillo.Engine.UI;

namespace Quillo.Engine.Tests.UI;

[Collection("Runtime")]
public sealed class SliderTests
{
    // A 400 × 80 track centred on the canvas: on the 540 × 960 window it spans x 170 to 370 at y 480.
    private static (UiScene Ui, Slider Slider, List<float> Changes) Make(float endInset = 0f)
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        // The insets widen the rect, not the value's run: with 30 each side it is 460 units wide
        // and 400 still carry the value.
        var slider = UiScene.Rect(canvas.Node, "volume", Vector2.Zero, new Vector2(400 + 2 * endInset, 80)).Node.AddComponent<Slider>();
        slider.endInset = endInset;
        var fill = UiScene.Rect(slider.Node, "fill", Vector2.Zero, new Vector2(400, 80)).Node.AddComponent<Image>();
        fill.type = ImageType.Filled;
        slider.fill = fill;
        slider.handle = UiScene.Rect(slider.Node, "handle", Vector2.Zero, new Vector2(60, 60));
        slider.SetValueWithoutNotify(1f);
        var changes = new List<float>();
        // Subscribed after the start value is set, so the list holds only what a test causes.
        slider.changed += changes.Add;
        return (ui, slider, changes);
    }

    [Fact]
    public void A_touch_sets_the_value_where_it_lands_and_follows_the_drag()
    {
        var (ui, slider, changes) = Make();
        using var _ = ui;
        ui.Touch.Press(new Vector2(220, 480));
        ui.Frames(2);
        // (220 - 170) / 200 = 0.25.
        Assert.Equal(0.25f, slider.value, 3);
        Assert.True(slider.selected);

        ui.Touch.MoveTo(new Vector2(500, 480)); // past the end: held at 1
        ui.Touch.Release();
        ui.Play();
        ui.Frames(1);
        Assert.Equal(1f, slider.value);
        // One change for the press and one for the drag; the release adds none.
        Assert.Equal(new[] { 0.25f, 1f }, changes.Select(c => MathF.Round(c, 3)));
        Assert.Equal(1f, slider.fill!.fillAmount);
        // The handle is placed by its anchor, whose x equals the value.
        Assert.Equal(new Vector2(1f, 0.5f), slider.handle!.anchorMin);
    }

    [Fact]
    public void A_handle_at_either_end_is_grabbed_across_its_whole_width()
    {
        // The value runs over x 170 to 370 as above; the 30-unit insets add 15 pixels each side for the 60-unit handle.
        var (ui, slider, _) = Make(endInset: 30f);
        using var _ = ui;
        ui.Play();
        ui.Frames(1);
        Assert.Equal(370f, HandleCentre(slider), 1);

        // At value 1 the handle covers x 355 to 385, so 382 still hits it.
        ui.Touch.Press(new Vector2(382, 480)); // the handle's outer half, past the value's end
        ui.Frames(2);
        ui.Touch.MoveTo(new Vector2(220, 480));
        ui.Frames(1);
        // The value comes from where the finger is, not from how far it moved: keeping the
        // 12-pixel grab offset would give 0.19.
        Assert.Equal(0.25f, slider.value, 3);

        ui.Touch.MoveTo(new Vector2(100, 480));
        ui.Touch.Release();
        ui.Frames(2);
        Assert.Equal(0f, slider.value);
        Assert.Equal(170f, HandleCentre(slider), 1);
    }

    private static float HandleCentre(Slider slider)
    {
        // Resolve yields the handle's rect and its transform to the canvas; only the X of the
        // result is used, so any height in the rect serves.
        var canvas = UiLayout.Resolve(slider.handle!.Node, out var rect, out var toCanvas)!;
        return canvas.CanvasToScreen(Vector2.Transform(new Vector2(rect.x + rect.width / 2, rect.y), toCanvas)).X;
    }

    [Fact]
    public void The_sideways_keys_step_a_selected_slider_once_per_press_then_repeat_while_held()
    {
        var (ui, slider, changes) = Make();
        using var _ = ui;
        ui.Touch.Steer = -1f;
        ui.Frames(5);
        Assert.Equal(1f, slider.value); // not selected: the keys steer the game, not this

        slider.selected = true;
        // A neutral frame ends the earlier hold, so the next tilt counts as a new press.
        ui.Touch.Steer = 0f;
        ui.Frames(1);
        ui.Touch.Steer = -1f;
        ui.Frames(1);
        Assert.Equal(0.95f, slider.value, 3);
        ui.Frames(18); // 0.3 s: still within the repeat delay
        Assert.Equal(0.95f, slider.value, 3);
        ui.Frames(12); // 0.2 s more: repeats every 0.06 s past 0.35 s
        // The key has now been held 0.5 s since its first step, so repeats at about 0.35, 0.41 and
        // 0.47 s have come: 0.95 down to 0.80.
        Assert.Equal(0.95f - 0.05f * 3, slider.value, 3);

        ui.Touch.Steer = 0f;
        ui.Frames(1);
        ui.Touch.Steer = 1f;
        ui.Frames(1);
        Assert.Equal(0.85f, slider.value, 3);
        // One first step, three repeats and one step back; the steering before selection raised no
        // change.
        Assert.Equal(5, changes.Count);
    }

    [Fact]
    public void A_gamepad_steps_it_as_the_keys_do_with_its_d_pad_and_its_stick()
    {
        var (ui, slider, _) = Make();
        using var _ = ui;
        slider.selected = true;
        ui.Touch.Pad = new GamepadState(true, 0f, GamepadButtons.None);
        ui.Frames(1);
        ui.Touch.Pad = new GamepadState(true, 0f, GamepadButtons.DpadLeft);
        ui.Frames(1);
        Assert.Equal(0.95f, slider.value, 3);
        // Back to neutral for a frame, so the stick's tilt starts a press of its own and steps
        // once, from 0.95 to 0.9.
        ui.Touch.Pad = new GamepadState(true, 0f, GamepadButtons.None);
        ui.Frames(1);
        ui.Touch.Pad = new GamepadState(true, -1f, GamepadButtons.None); // the stick tilted full left
        ui.Frames(1);
        Assert.Equal(0.9f, slider.value, 3);
    }
}
