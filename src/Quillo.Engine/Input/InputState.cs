using Quillo.Engine.Core;

namespace Quillo.Engine.Input;

/// <summary>
/// This frame's input, made from the source's raw reading. A touch that began on an interactable widget belongs to
/// the UI for its whole life and is hidden from <see cref="Touches"/>, so a tap on a button never steers the game.
/// The gamepad folds into the keys' meanings: its stick (past <see cref="StickDeadZone"/>) and d-pad into
/// <see cref="Steer"/>, Start into <see cref="PausePressed"/>, B into <see cref="BackPressed"/>; A is
/// <see cref="ConfirmPressed"/> with the Enter key. A button counts in the frame it goes down; a pad plugged in with a
/// button held presses nothing until that button is let go, and a pad pulled out simply stops counting. Its d-pad joins
/// the arrow keys' presses in <see cref="Navigate"/> (up and down) and <see cref="SideStep"/> (left and right).
/// </summary>
public sealed class InputState
{
    /// <summary>Share of the stick's travel either side of the centre that steers nothing (worn sticks rest off centre).</summary>
    public const float StickDeadZone = 0.25f;

    // Room for a hand of fingers from the start, so the first touch of a run grows nothing.
    private readonly List<Touch> _raw = new(8);
    private readonly List<Touch> _game = new(8);
    private readonly HashSet<int> _claimed = new(8);
    private bool _padConnected;
    private GamepadButtons _padHeld;

    /// <summary>Decides for a touch that just began whether the UI takes it (set by the UI layer).</summary>
    public Func<Touch, bool>? Claim { get; set; }

    /// <summary>Touches the UI did not take, in order.</summary>
    public IReadOnlyList<Touch> Touches => _game;

    /// <summary>Every touch of the frame, the UI's included.</summary>
    public IReadOnlyList<Touch> AllTouches => _raw;

    /// <summary>The back key (Esc, the pad's B) was pressed this frame and nobody took it yet (<see cref="TakeBack"/>).</summary>
    public bool BackPressed { get; private set; }

    /// <summary>The pause key (P, the pad's Start) was pressed this frame.</summary>
    public bool PausePressed { get; private set; }

    /// <summary>The pad's A or the Enter key was pressed this frame: the focused button, else the top dialog's main one.</summary>
    public bool ConfirmPressed { get; private set; }

    /// <summary>
    /// The steering held this frame, −1 full left to 1 full right, 0 none: the keys, the d-pad and the stick together.
    /// The game turns it into a drag; a full tilt of the stick is a held arrow key.
    /// </summary>
    public float Steer { get; private set; }

    /// <summary>
    /// A step up or down between the controls on screen pressed this frame (the Up and Down keys, the pad's d-pad up
    /// and down): −1 up, 1 down, 0 none.
    /// </summary>
    public int Navigate { get; private set; }

    /// <summary>
    /// A step sideways pressed this frame (the Left and Right keys, the pad's d-pad left and right): −1 left, 1 right,
    /// 0 none. The same keys held are <see cref="Steer"/>; who takes which is the screen's matter.
    /// </summary>
    public int SideStep { get; private set; }

    /// <summary>A gamepad is plugged in.</summary>
    public bool GamepadConnected => _padConnected;

    public bool IsClaimed(int fingerId) => _claimed.Contains(fingerId);

    /// <summary>Answers whether the back key was pressed this frame and takes the press, so one press acts once.</summary>
    public bool TakeBack()
    {
        var pressed = BackPressed;
        BackPressed = false;
        return pressed;
    }

    /// <summary>The stick's sideways axis with the dead zone taken out and the rest spread over 0 to 1 again.</summary>
    public static float StickSteer(float axis)
    {
        var magnitude = MathF.Abs(axis);
        if (!(magnitude > StickDeadZone)) return 0f;
        return MathF.CopySign(MathF.Min(1f, (magnitude - StickDeadZone) / (1f - StickDeadZone)), axis);
    }

    internal void Poll(IInputSource? source)
    {
        _raw.Clear();
        _game.Clear();
        BackPressed = false;
        PausePressed = false;
        ConfirmPressed = false;
        Steer = 0f;
        Navigate = 0;
        SideStep = 0;
        if (source == null) return;
        source.Poll(_raw, out var back);
        var steer = source.PollSteer();
        var pause = source.PollPause();
        var navigate = source.PollNavigate();
        var side = source.PollSideStep();
        var confirm = source.PollConfirm();
        var pad = source.PollGamepad();
        var pressed = PadPressed(pad);
        if (_padConnected)
        {
            steer += PadSteer(pad);
            back |= (pressed & GamepadButtons.B) != 0;
            pause |= (pressed & GamepadButtons.Start) != 0;
            confirm |= (pressed & GamepadButtons.A) != 0;
            if ((pressed & GamepadButtons.DpadUp) != 0) navigate--;
            if ((pressed & GamepadButtons.DpadDown) != 0) navigate++;
            if ((pressed & GamepadButtons.DpadLeft) != 0) side--;
            if ((pressed & GamepadButtons.DpadRight) != 0) side++;
        }
        ConfirmPressed = confirm;
        Navigate = Math.Sign(navigate);
        SideStep = Math.Sign(side);
        BackPressed = back;
        PausePressed = pause;
        Steer = Math.Clamp(float.IsFinite(steer) ? steer : 0f, -1f, 1f);
        foreach (var t in _raw)
        {
            if (t.Phase == TouchPhase.Began && Claim != null && Claim(t)) _claimed.Add(t.FingerId);
            var claimed = _claimed.Contains(t.FingerId);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _claimed.Remove(t.FingerId);
            if (!claimed) _game.Add(t);
        }
    }

    // The buttons that went down this frame; on the frame a pad comes, what it holds already is taken as held.
    private GamepadButtons PadPressed(GamepadState pad)
    {
        if (pad.Connected != _padConnected)
        {
            _padConnected = pad.Connected;
            _padHeld = pad.Connected ? pad.Held : GamepadButtons.None;
            Log.Info(pad.Connected ? "gamepad connected" : "gamepad disconnected");
            return GamepadButtons.None;
        }
        if (!pad.Connected) return GamepadButtons.None;
        var pressed = pad.Held & ~_padHeld;
        _padHeld = pad.Held;
        return pressed;
    }

    // The d-pad steers as the arrow keys do; without it the stick does.
    private static float PadSteer(GamepadState pad)
    {
        var left = (pad.Held & GamepadButtons.DpadLeft) != 0;
        var right = (pad.Held & GamepadButtons.DpadRight) != 0;
        if (left || right) return (right ? 1f : 0f) - (left ? 1f : 0f);
        return float.IsFinite(pad.LeftStickX) ? StickSteer(pad.LeftStickX) : 0f;
    }
}
