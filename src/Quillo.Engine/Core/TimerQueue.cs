namespace Quillo.Engine.Core;

/// <summary>
/// Delayed calls in game time (used for delayed destruction). Timers owned by a node die with it.
/// Everything runs on the frame, never on a thread.
/// </summary>
public sealed class TimerQueue
{
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private double _now;

    private sealed class Entry
    {
        public double At;
        public Action Action = null!;
        public object? Owner;
        public bool Dead;
    }

    public int Count => _entries.Count;

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> of game time have passed.</summary>
    public void After(float seconds, Action action, object? owner = null)
    {
        _entries.Add(new Entry { At = _now + seconds, Action = action, Owner = owner });
    }

    public void KillOwner(object owner)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_entries[i].Owner, owner))
            {
                _entries[i].Dead = true;
                _entries.RemoveAt(i);
            }
        }
    }

    internal void Advance(float delta)
    {
        _now += delta;
        if (_entries.Count == 0) return;
        _due.Clear();
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].At <= _now + 1e-9)
            {
                _due.Add(_entries[i]);
                _entries.RemoveAt(i);
            }
        }
        _due.Sort((a, b) => a.At.CompareTo(b.At));
        foreach (var e in _due)
        {
            if (e.Dead) continue;
            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "timer");
            }
        }
        _due.Clear();
    }

    internal void Clear() => _entries.Clear();
}
