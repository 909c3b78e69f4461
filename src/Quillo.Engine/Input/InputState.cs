namespace Quillo.Engine.Input;

/// <summary>
/// This frame's touches. A touch that began on an interactable widget belongs to the UI for its whole life
/// and is hidden from <see cref="Touches"/>, so a tap on a button never steers the game.
/// </summary>
public sealed class InputState
{
    // Room for a hand of fingers from the start, so the first touch of a run grows nothing.
    private readonly List<Touch> _raw = new(8);
    private readonly List<Touch> _game = new(8);
    private readonly HashSet<int> _claimed = new(8);

    /// <summary>Decides for a touch that just began whether the UI takes it (set by the UI layer).</summary>
    public Func<Touch, bool>? Claim { get; set; }

    /// <summary>Touches the UI did not take, in order.</summary>
    public IReadOnlyList<Touch> Touches => _game;

    /// <summary>Every touch of the frame, the UI's included.</summary>
    public IReadOnlyList<Touch> AllTouches => _raw;

    public bool BackPressed { get; private set; }

    /// <summary>The steering keys held this frame: −1 left, 1 right, 0 none. The game turns it into a drag.</summary>
    public float Steer { get; private set; }

    public bool IsClaimed(int fingerId) => _claimed.Contains(fingerId);

    internal void Poll(IInputSource? source)
    {
        _raw.Clear();
        _game.Clear();
        BackPressed = false;
        Steer = 0f;
        if (source == null) return;
        source.Poll(_raw, out var back);
        BackPressed = back;
        Steer = Math.Clamp(source.PollSteer(), -1f, 1f);
        foreach (var t in _raw)
        {
            if (t.Phase == TouchPhase.Began && Claim != null && Claim(t)) _claimed.Add(t.FingerId);
            var claimed = _claimed.Contains(t.FingerId);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _claimed.Remove(t.FingerId);
            if (!claimed) _game.Add(t);
        }
    }
}
