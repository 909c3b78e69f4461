namespace Quillo.Engine.Input;

/// <summary>
/// Where a frame's raw input comes from: the window's mouse, keys and gamepad, or what a test or the autoplay bot
/// scripts. The runtime calls <see cref="Poll"/> first and then the other members once each, every frame.
/// </summary>
public interface IInputSource
{
    /// <summary>Appends this frame's touches (with phases) and reports whether the back key was pressed.</summary>
    void Poll(List<Touch> touches, out bool backPressed);

    /// <summary>The sideways steering keys held this frame: −1 left, 1 right, 0 none (or both); a source without keys keeps 0.</summary>
    float PollSteer() => 0f;

    /// <summary>The up or down key pressed this frame: −1 up, 1 down, 0 neither; a source without those keys keeps 0.</summary>
    int PollNavigate() => 0;

    /// <summary>The left or right key pressed this frame: −1 left, 1 right, 0 neither (a step, where <see cref="PollSteer"/> is the hold).</summary>
    int PollSideStep() => 0;

    /// <summary>Whether the keyboard's confirm key (Enter) was pressed this frame.</summary>
    bool PollConfirm() => false;

    /// <summary>Whether the keyboard's pause key was pressed this frame.</summary>
    bool PollPause() => false;

    /// <summary>The first gamepad plugged in, raw; none when there is no pad.</summary>
    GamepadState PollGamepad() => default;
}
