/*
 * Drives the runtime's input from a scripted source and checks what a frame makes of it. Each test
 * sets the pad or key state on `_source`, runs frames through the fixture, then reads
 * `Runtime.Input`. State set on the source is seen only once a frame has run, so every change is
 * followed by `RunFrames`. Presses are judged against the frame before, which is why button tests
 * start from an idle, connected pad.
 */
using Quillo.Engine.Input;
using Quillo.Engine.Tests.Platform;

namespace Quillo.Engine.Tests.Input;

/// <summary>A scripted gamepad through the runtime's input: the stick, the d-pad and the buttons in the keys' meanings.</summary>
[Collection("Runtime")]
public sealed class GamepadInputTests
{
    private readonly ScriptedInput _source = new();

    /// <summary>
    /// The fixture holds the same `_source` the test keeps, so later changes to it reach the
    /// running engine.
    /// </summary>
    private EngineFixture Start() => new(o => o.InputSource = _source);

    /// <summary>
    /// Travel beyond a dead zone of 0.25 is rescaled to the full range: 0.625 gives (0.625 - 0.25)
    /// / 0.75 = 0.5. Tilt past 1 is clamped, and NaN must count as no tilt.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.625f, 0.5f)]
    [InlineData(-0.625f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1.3f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void The_stick_steers_past_its_dead_zone_and_full_tilt_is_a_held_arrow_key(float axis, float steer)
    {
        using var e = Start();
        _source.Pad = new GamepadState(true, axis, GamepadButtons.None);
        e.RunFrames(1);
        Assert.Equal(steer, e.Runtime.Input.Steer, 5);
    }

    /// <summary>
    /// A held d-pad overrides the stick, even when left and right cancel to 0. The result is added
    /// to the keys and clamped: right plus key 1 stays 1, while stick -1 plus key 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(GamepadButtons.DpadLeft, 0.9f, 0f, -1f)]
    [InlineData(GamepadButtons.DpadRight, -0.9f, 0f, 1f)]
    [InlineData(GamepadButtons.DpadLeft | GamepadButtons.DpadRight, 0.9f, 0f, 0f)]
    [InlineData(GamepadButtons.DpadRight, 0f, 1f, 1f)]
    [InlineData(GamepadButtons.None, -1f, 1f, 0f)]
    public void The_d_pad_steers_as_the_arrow_keys_do_and_adds_to_them(GamepadButtons held, float stick, float keys, float steer)
    {
        using var e = Start();
        _source.Pad = new GamepadState(true, stick, held);
        _source.Steer = keys;
        e.RunFrames(1);
        Assert.Equal(steer, e.Runtime.Input.Steer, 5);
    }

    [Fact]
    public void The_d_pad_up_and_down_step_as_the_up_and_down_keys_once_per_press()
    {
        using var e = Start();
        var input = e.Runtime.Input;
        _source.Pad = GamepadState.Idle;
        // This frame connects the pad with nothing held; a button already down on the connecting
        // frame would not count as a press.
        e.RunFrames(1);

        _source.Pad = GamepadState.Idle with { Held = GamepadButtons.DpadDown };
        e.RunFrames(1);
        Assert.Equal(1, input.Navigate);
        e.RunFrames(1); // still held: no second step
        Assert.Equal(0, input.Navigate);
        _source.Pad = GamepadState.Idle;
        _source.PressNavigate(-1);
        e.RunFrames(1);
        Assert.Equal(-1, input.Navigate);
        e.RunFrames(1);
        Assert.Equal(0, input.Navigate);
    }

    [Fact]
    public void A_B_and_Start_count_once_in_the_frame_they_go_down()
    {
        using var e = Start();
        var input = e.Runtime.Input;
        _source.Pad = GamepadState.Idle;
        e.RunFrames(1);

        _source.Pad = GamepadState.Idle with { Held = GamepadButtons.A | GamepadButtons.B | GamepadButtons.Start };
        e.RunFrames(1);
        Assert.True(input.ConfirmPressed);
        Assert.True(input.BackPressed);
        Assert.True(input.PausePressed);
        e.RunFrames(1);
        Assert.False(input.ConfirmPressed || input.BackPressed || input.PausePressed);

        // Taken by its first reader, a press acts once.
        _source.Pad = GamepadState.Idle;
        // The release needs a frame of its own, or B would still count as held and give no new
        // press.
        e.RunFrames(1);
        _source.PressPad(GamepadButtons.B);
        e.RunFrames(1);
        // Taking the press clears it within the same frame, so a later reader sees nothing.
        Assert.True(input.TakeBack());
        Assert.False(input.BackPressed);
        e.RunFrames(1);
        Assert.False(input.BackPressed);
    }

    [Fact]
    public void A_pad_plugged_in_or_pulled_out_mid_run_is_logged_and_nothing_more()
    {
        using var log = new LogCapture();
        using var e = Start();
        var input = e.Runtime.Input;
        // No pad has been set yet, so the source reports its default, disconnected state.
        e.RunFrames(2);
        Assert.False(input.GamepadConnected);

        // Plugged in with A held and the stick over: it steers at once, but A presses nothing until it is let go.
        _source.Pad = new GamepadState(true, 1f, GamepadButtons.A);
        e.RunFrames(1);
        Assert.True(input.GamepadConnected);
        Assert.False(input.ConfirmPressed);
        Assert.Equal(1f, input.Steer);
        _source.Pad = GamepadState.Idle;
        e.RunFrames(1);
        _source.PressPad(GamepadButtons.A);
        e.RunFrames(1);
        Assert.True(input.ConfirmPressed);

        // Pulled out while steering and holding Start: steering stops, no press; back in with Start held, still none.
        _source.Pad = new GamepadState(true, -1f, GamepadButtons.Start);
        e.RunFrames(1);
        Assert.True(input.PausePressed);
        // The default state means disconnected, so the held tilt and Start must both drop out.
        _source.Pad = default;
        e.RunFrames(1);
        Assert.Equal(0f, input.Steer);
        Assert.False(input.PausePressed);
        _source.Pad = GamepadState.Idle with { Held = GamepadButtons.Start };
        e.RunFrames(1);
        Assert.False(input.PausePressed);

        // Two connections and one removal; starting without a pad logs no disconnection.
        Assert.Equal(2, log.With("gamepad connected").Count);
        Assert.Single(log.With("gamepad disconnected"));
    }
}
