using System.Numerics;
using Quillo.Engine.Input;
using Raylib_cs;

namespace Quillo.Desktop.Backend;

/// <summary>The mouse as finger 0 (left button), Esc as the back key, the arrow keys and A/D as steering.</summary>
internal sealed class RaylibInput : IInputSource
{
    private Vector2 _last;
    private bool _down;

    public void Poll(List<Touch> touches, out bool backPressed)
    {
        backPressed = Raylib.IsKeyPressed(KeyboardKey.Escape);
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

    /// <summary>The phase of finger 0 this frame from the button's state; null while the button is up.</summary>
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
