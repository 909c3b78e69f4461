using System.Globalization;
using Quillo.Engine.Core;

namespace Quillo.Engine.Input;

/// <summary>
/// An input source that logs what the one it wraps reads, one "input:" line per event: a touch's begin, moves and end (not its frames at rest)
/// with its position, the back, confirm, pause and step keys, and each change of the steering. A driver outside the process
/// (the window tests' xdotool) waits for these lines to know the game has seen a press, instead of guessing how long
/// a frame takes on a busy machine. Off unless <see cref="Variable"/> is "1", so play builds no strings for it.
/// </summary>
public sealed class InputTrace : IInputSource
{
    /// <summary>The environment variable that switches the trace on.</summary>
    public const string Variable = "QUILLO_INPUT_TRACE";

    private readonly IInputSource _inner;
    private float _steer;

    private InputTrace(IInputSource inner) => _inner = inner;

    /// <summary>The source itself, or it traced when <see cref="Variable"/> is "1".</summary>
    public static IInputSource Wrap(IInputSource source) =>
        Environment.GetEnvironmentVariable(Variable) == "1" ? new InputTrace(source) : source;

    public void Poll(List<Touch> touches, out bool backPressed)
    {
        var first = touches.Count;
        _inner.Poll(touches, out backPressed);
        for (var i = first; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Stationary) continue;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"input: {t.Phase.ToString().ToLowerInvariant()} {t.Position.X:0},{t.Position.Y:0}"));
        }
        if (backPressed) Log.Info("input: back");
    }

    public float PollSteer()
    {
        var steer = _inner.PollSteer();
        if (steer != _steer) Log.Info(string.Create(CultureInfo.InvariantCulture, $"input: steer {steer:0.##}"));
        _steer = steer;
        return steer;
    }

    public int PollNavigate()
    {
        var step = _inner.PollNavigate();
        if (step != 0) Log.Info(string.Create(CultureInfo.InvariantCulture, $"input: navigate {step}"));
        return step;
    }

    public int PollSideStep()
    {
        var step = _inner.PollSideStep();
        if (step != 0) Log.Info(string.Create(CultureInfo.InvariantCulture, $"input: side step {step}"));
        return step;
    }

    public bool PollConfirm()
    {
        var confirm = _inner.PollConfirm();
        if (confirm) Log.Info("input: confirm");
        return confirm;
    }

    public bool PollPause()
    {
        var pause = _inner.PollPause();
        if (pause) Log.Info("input: pause");
        return pause;
    }

    public GamepadState PollGamepad() => _inner.PollGamepad();
}
