namespace Quillo.Engine.Core;

/// <summary>
/// Delayed calls in game time (used for delayed destruction). Timers owned by a node die with it.
/// Everything runs on the frame, never on a thread.
/// </summary>
public sealed class TimerQueue
{
    // Entries and room for as many timers as a busy run keeps at once, made up front so play does not allocate them.
    private const int Reserved = 64;

    private readonly List<Entry> _entries = new(Reserved);
    private readonly List<Entry> _due = new(Reserved);
    private double _now;

    private readonly Stack<Entry> _free = new(Reserved);

    public TimerQueue()
    {
        for (var i = 0; i < Reserved; i++) _free.Push(new Entry());
    }

    private sealed class Entry
    {
        public double At;
        public Action? Action;
        public Node? DestroyTarget;
        public object? Owner;
        public bool Dead;
    }

    public int Count => _entries.Count;

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> of game time have passed.</summary>
    public void After(float seconds, Action action, object? owner = null) => Add(seconds, action, null, owner);

    /// <summary>Destroys a node after a delay; pooled, since every bullet is destroyed this way.</summary>
    internal void DestroyAfter(Node node, float seconds) => Add(seconds, null, node, node);

    private void Add(float seconds, Action? action, Node? destroyTarget, object? owner)
    {
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.At = _now + seconds;
        e.Action = action;
        e.DestroyTarget = destroyTarget;
        e.Owner = owner;
        e.Dead = false;
        _entries.Add(e);
    }

    public void KillOwner(object owner)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!ReferenceEquals(e.Owner, owner)) continue;
            e.Dead = true;
            _entries.RemoveAt(i);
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
            if (!e.Dead)
            {
                try
                {
                    if (e.DestroyTarget != null) Node.Destroy(e.DestroyTarget);
                    else e.Action?.Invoke();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "timer");
                }
            }
            e.Action = null;
            e.DestroyTarget = null;
            e.Owner = null;
            _free.Push(e);
        }
        _due.Clear();
    }

    internal void Clear() => _entries.Clear();
}
