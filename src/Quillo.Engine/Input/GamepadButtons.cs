namespace Quillo.Engine.Input;

/// <summary>The gamepad buttons the game reads, by their place on a standard pad (A is the bottom face button).</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    A = 1,
    B = 2,
    Start = 4,
    DpadLeft = 8,
    DpadRight = 16,
    DpadUp = 32,
    DpadDown = 64,
}
