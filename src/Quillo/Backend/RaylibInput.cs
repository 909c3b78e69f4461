using System.Numerics;
using Quillo.Engine.Input;
using Raylib_cs;

namespace Quillo.Desktop.Backend;

/// <summary>
/// The window's input: the mouse as finger 0 (left button), Esc as the back key, P as the pause key, Enter as the
/// confirm key, the arrow keys and A/D as steering, the arrow keys' presses as the steps between the controls on
/// screen, and the first gamepad plugged in (raw; the engine applies its dead zone and meanings).
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    // raylib keeps up to four pads; the first one plugged in plays.
    private const int PadSlots = 4;

    private Vector2 _last;
    private bool _down;
    private bool _pausePressed;
    private int _navigate;
    private int _sideStep;
    private bool _confirm;

    public void Poll(List<Touch> touches, out bool backPressed)
    {
        // raylib samples a key's state once a frame, so a key pressed and let go within one frame is not "pressed";
        // its queue of this frame's presses misses none (and holds no repeats).
        backPressed = false;
        _pausePressed = false;
        _navigate = 0;
        _sideStep = 0;
        _confirm = false;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key == (int)KeyboardKey.Escape) backPressed = true;
            else if (key == (int)KeyboardKey.P) _pausePressed = true;
            else if (key == (int)KeyboardKey.Up) _navigate = -1;
            else if (key == (int)KeyboardKey.Down) _navigate = 1;
            else if (key == (int)KeyboardKey.Left) _sideStep = -1;
            else if (key == (int)KeyboardKey.Right) _sideStep = 1;
            else if (key is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter) _confirm = true;
        }
        var position = Raylib.GetMousePosition();
        var phase = NextPhase(
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            position);
        if (phase is { } p) touches.Add(new Touch(0, p, position));
    }

    public float PollSteer()
    {
        var left = Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A);
        var right = Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D);
        return (right ? 1f : 0f) - (left ? 1f : 0f);
    }

    public bool PollPause() => _pausePressed;

    public int PollNavigate() => _navigate;

    public int PollSideStep() => _sideStep;

    public bool PollConfirm() => _confirm;

    public GamepadState PollGamepad()
    {
        for (var pad = 0; pad < PadSlots; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            var held = GamepadButtons.None;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown)) held |= GamepadButtons.A;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight)) held |= GamepadButtons.B;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight)) held |= GamepadButtons.Start;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft)) held |= GamepadButtons.DpadLeft;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight)) held |= GamepadButtons.DpadRight;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp)) held |= GamepadButtons.DpadUp;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown)) held |= GamepadButtons.DpadDown;
            return new GamepadState(true, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), held);
        }
        return default;
    }

    /// <summary>
    /// The phase of finger 0 this frame from the button's state; null while the button is up. raylib samples the
    /// button once a frame, so a flick pressed in one frame and moved and released by the next reads as Began, then
    /// Ended at the new position: that release carries the drag's last move.
    /// </summary>
    internal TouchPhase? NextPhase(bool pressed, bool down, bool released, Vector2 position)
    {
        var last = _last;
        _last = position;
        if (pressed)
        {
            _down = true;
            return TouchPhase.Began;
        }
        if (!_down) return null;
        if (released || !down)
        {
            _down = false;
            return TouchPhase.Ended;
        }
        return position == last ? TouchPhase.Stationary : TouchPhase.Moved;
    }
}
