using System.Numerics;

namespace Quillo.Engine.Input;

/// <summary>
/// Input injected by tests, the autoplay bot and headless runs. Each touch call queues what one finger does in a
/// future frame; a finger held down with nothing queued reports Stationary, as a real touch screen does. The keys
/// and a scripted gamepad are set for the frames to come.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Touch> _queued = new();
    private bool _down;
    private Vector2 _position;
    private bool _back;
    private bool _pause;
    private GamepadButtons _padTap;
    private int _navigate;
    private int _sideStep;
    private bool _confirm;

    /// <summary>True while the scripted finger is down.</summary>
    public bool IsDown => _down;

    public Vector2 Position => _position;

    /// <summary>Puts the finger down at a window point in the next frame.</summary>
    public void Press(Vector2 position) => _queued.Enqueue(new Touch(0, TouchPhase.Began, position));

    /// <summary>Moves the held finger to a window point in the next frame that has nothing else queued.</summary>
    public void MoveTo(Vector2 position) => _queued.Enqueue(new Touch(0, TouchPhase.Moved, position));

    /// <summary>Lifts the finger where it is.</summary>
    public void Release() => _queued.Enqueue(new Touch(0, TouchPhase.Ended, QueuedEnd()));

    /// <summary>Lifts the finger at another point, with no move before: a flick moved and released within one frame.</summary>
    public void ReleaseAt(Vector2 position) => _queued.Enqueue(new Touch(0, TouchPhase.Ended, position));

    /// <summary>Press and release on the next two frames.</summary>
    public void Tap(Vector2 position)
    {
        Press(position);
        _queued.Enqueue(new Touch(0, TouchPhase.Ended, position));
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> over <paramref name="steps"/> frames, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps)
    {
        Press(from);
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        _queued.Enqueue(new Touch(0, TouchPhase.Ended, to));
    }

    public void PressBack() => _back = true;

    /// <summary>Presses the pause key in the next frame.</summary>
    public void PressPause() => _pause = true;

    /// <summary>The steering keys held from the next frame on until changed: −1 left, 1 right, 0 none.</summary>
    public float Steer { get; set; }

    /// <summary>The gamepad from the next frame on until changed; the default is none plugged in.</summary>
    public GamepadState Pad { get; set; }

    /// <summary>Holds <paramref name="buttons"/> of the plugged-in <see cref="Pad"/> down for the next frame only, then lets go.</summary>
    public void PressPad(GamepadButtons buttons) => _padTap |= buttons;

    public float PollSteer() => Steer;

    /// <summary>Presses the up (−1) or down (1) key for the next frame.</summary>
    public void PressNavigate(int direction) => _navigate = direction;

    public int PollNavigate()
    {
        var direction = _navigate;
        _navigate = 0;
        return direction;
    }

    /// <summary>Presses the left (−1) or right (1) key for the next frame, as a step (it does not hold <see cref="Steer"/>).</summary>
    public void PressSideStep(int direction) => _sideStep = direction;

    public int PollSideStep()
    {
        var direction = _sideStep;
        _sideStep = 0;
        return direction;
    }

    /// <summary>Presses the confirm key (Enter) in the next frame.</summary>
    public void PressConfirm() => _confirm = true;

    public bool PollConfirm()
    {
        var pressed = _confirm;
        _confirm = false;
        return pressed;
    }

    public bool PollPause()
    {
        var pressed = _pause;
        _pause = false;
        return pressed;
    }

    public GamepadState PollGamepad()
    {
        var pad = Pad;
        if (_padTap != GamepadButtons.None && pad.Connected) pad = pad with { Held = pad.Held | _padTap };
        _padTap = GamepadButtons.None;
        return pad;
    }

    /// <summary>Frames still queued.</summary>
    public int Pending => _queued.Count;

    public void Poll(List<Touch> touches, out bool backPressed)
    {
        backPressed = _back;
        _back = false;
        if (_queued.Count > 0)
        {
            var t = _queued.Dequeue();
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    _down = true;
                    break;
                case TouchPhase.Moved when !_down:
                    return;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    if (!_down) return;
                    _down = false;
                    break;
            }
            _position = t.Position;
            touches.Add(t);
            return;
        }
        if (_down) touches.Add(new Touch(0, TouchPhase.Stationary, _position));
    }

    // The release position is the last queued position, or the current one when nothing is queued.
    private Vector2 QueuedEnd()
    {
        var last = _position;
        foreach (var t in _queued) last = t.Position;
        return last;
    }
}
