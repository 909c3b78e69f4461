namespace Quillo.Engine.Input;

/// <summary>
/// One gamepad as an input source sees it this frame: whether one is plugged in, the left stick's sideways axis
/// (−1 full left … 1 full right, raw, dead zone not applied) and the buttons held down. The default is no pad.
/// </summary>
public readonly record struct GamepadState(bool Connected, float LeftStickX, GamepadButtons Held)
{
    /// <summary>A plugged-in pad with nothing touched.</summary>
    public static GamepadState Idle => new(true, 0f, GamepadButtons.None);
}
