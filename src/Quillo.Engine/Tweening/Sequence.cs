using Quillo.Engine.Core;

namespace Quillo.Engine.Tweening;

/// <summary>
/// Tweens, intervals and callbacks laid out on one time line and played in order. <see cref="Append"/> starts a
/// step when the steps before it have ended, <see cref="Join"/> starts a tween together with the previously appended
/// step, <see cref="AppendInterval"/> waits and <see cref="AppendCallback"/> calls back at that point. Time left over
/// when a step ends mid-frame goes straight into the next step. With <see cref="SetLoops"/> the whole sequence
/// starts over from its first step, and each tween reads its start value again when its turn comes. A tween
/// added here is advanced only by the sequence. If the target of the sequence or of any of its tweens is
/// destroyed, the sequence ends by itself without <see cref="Timeline.OnComplete"/>.
/// </summary>
public sealed class Sequence : Timeline
{
    private readonly List<Entry> _steps = new();
    private double _elapsed;
    private double _duration;
    private int _playsDone;
    private bool _layoutDirty;

    private sealed class Entry
    {
        public Tween? Tween;
        public Action? Callback;
        public double Interval;
        public bool Joined;
        public double At;
        public double Consumed;
        public bool Done;

        public double Length => Tween?.Span ?? Interval;
    }

    private Sequence(object? target) : base(target)
    {
    }

    /// <summary>Creates an empty sequence that starts at once; steps are appended right after.</summary>
    public static Sequence Create(object? target = null)
    {
        var sequence = new Sequence(target);
        sequence.Register();
        return sequence;
    }

    /// <summary>Seconds of one play of the whole sequence.</summary>
    public float Duration
    {
        get
        {
            EnsureLayout();
            return (float)_duration;
        }
    }

    /// <summary>Adds a tween that starts when every step before it has ended.</summary>
    public Sequence Append(Tween tween) => Add(tween, joined: false);

    /// <summary>Adds a tween that starts together with the previously appended step.</summary>
    public Sequence Join(Tween tween) => Add(tween, joined: true);

    public Sequence AppendInterval(float seconds)
    {
        if (!(seconds >= 0) || !float.IsFinite(seconds))
        {
            Log.Warning($"Sequence: interval {seconds} is not a non-negative number of seconds; using 0");
            seconds = 0;
        }
        return AddStep(new Entry { Interval = seconds });
    }

    public Sequence AppendCallback(Action callback) => AddStep(new Entry { Callback = callback });

    /// <summary>Plays <paramref name="count"/> times, or for ever with −1.</summary>
    public Sequence SetLoops(int count)
    {
        Loops = CheckedLoops(count, "Sequence");
        return this;
    }

    /// <summary>Runs on unscaled time, so it plays while the game's time scale is 0.</summary>
    public Sequence SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>True when the sequence belongs to <paramref name="target"/> or animates it in one of its tweens.</summary>
    internal bool Involves(object target)
    {
        if (ReferenceEquals(Target, target)) return true;
        foreach (var step in _steps)
        {
            if (step.Tween != null && ReferenceEquals(step.Tween.Target, target)) return true;
        }
        return false;
    }

    /// <summary>A step tween changed its delay or loops: positions are recomputed before the next advance.</summary>
    internal void Relayout() => _layoutDirty = true;

    internal override double Step(double dt)
    {
        if (!IsActive) return dt;
        if (!CheckTarget()) return dt;
        EnsureLayout();
        while (true)
        {
            _elapsed += dt;
            var playEnded = _elapsed >= _duration - Epsilon;
            var now = playEnded ? _duration : _elapsed;
            if (!Advance(now)) return dt;
            if (!playEnded) return 0;

            var leftover = Math.Max(0, _elapsed - _duration);
            _playsDone++;
            if (Loops >= 0 && _playsDone >= Loops)
            {
                Finish();
                return leftover;
            }
            Restart();
            // An empty or instant sequence plays once per frame rather than spinning here for ever.
            if (leftover <= 0 || _duration <= Epsilon) return 0;
            dt = Loops < 0 ? leftover % _duration : leftover;
        }
    }

    private protected override void CompleteNow()
    {
        if (!CheckTarget()) return;
        EnsureLayout();
        if (!Advance(_duration)) return;
        Finish();
    }

    /// <summary>Brings every step up to sequence time <paramref name="now"/>; false when the sequence ended on the way.</summary>
    private bool Advance(double now)
    {
        for (var i = 0; i < _steps.Count; i++)
        {
            var step = _steps[i];
            if (step.Done) continue;
            if (step.At > now + Epsilon) continue;
            if (step.Tween != null)
            {
                var tween = step.Tween;
                var length = step.Length;
                var upTo = Math.Min(now - step.At, length);
                var dt = Math.Max(0, upTo - step.Consumed);
                step.Consumed += dt;
                tween.Step(dt);
                if (tween.TargetLost)
                {
                    EndWithoutCompletion();
                    return false;
                }
                if (step.Consumed >= length - Epsilon)
                {
                    tween.EndNow();
                    step.Done = true;
                }
            }
            else if (step.Callback != null)
            {
                step.Done = true;
                Run(step.Callback, "callback");
            }
            else if (step.At + step.Interval <= now + Epsilon)
            {
                step.Done = true;
            }
            if (!IsActive) return false;
            if (!CheckTarget()) return false;
        }
        return true;
    }

    /// <summary>Steps that had not finished stop with the sequence, so their handles report inactive too.</summary>
    private protected override void Ended()
    {
        foreach (var step in _steps) step.Tween?.Kill();
    }

    private void Restart()
    {
        _elapsed = 0;
        foreach (var step in _steps)
        {
            step.Done = false;
            step.Consumed = 0;
            step.Tween?.Rewind();
        }
    }

    private Sequence Add(Tween tween, bool joined)
    {
        if (tween.Parent != null)
        {
            Log.Warning("Sequence: the tween is already a step of a sequence; not added again");
            return this;
        }
        if (tween.Loops < 0)
        {
            Log.Warning("Sequence: a tween inside a sequence cannot loop for ever; it plays once");
            tween.SetLoops(1);
        }
        tween.Parent = this;
        tween.Rewind();
        return AddStep(new Entry { Tween = tween, Joined = joined });
    }

    private Sequence AddStep(Entry step)
    {
        if (!IsActive)
        {
            Log.Warning("Sequence: steps added to a finished or killed sequence are ignored");
            if (step.Tween != null) step.Tween.Kill();
            return this;
        }
        _steps.Add(step);
        _layoutDirty = true;
        return this;
    }

    private void EnsureLayout()
    {
        if (!_layoutDirty) return;
        _layoutDirty = false;
        double cursor = 0, lastStart = 0;
        foreach (var step in _steps)
        {
            var length = step.Length;
            if (step.Joined)
            {
                step.At = lastStart;
                cursor = Math.Max(cursor, lastStart + length);
            }
            else
            {
                step.At = cursor;
                lastStart = cursor;
                cursor += length;
            }
        }
        _duration = cursor;
    }
}
