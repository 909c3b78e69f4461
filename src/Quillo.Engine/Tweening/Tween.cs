using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.Tweening;

/// <summary>
/// One animated value: a node's scale, world or local position, local Euler angles, or any float through a getter
/// and a setter. The factories start the tween at once; it reads its start value when its delay has passed, eases
/// towards the end value over <see cref="Duration"/> seconds and sets exactly the end value when it ends. A tween
/// on a destroyed node (or a destroyed node or component given as target) ends by itself without
/// <see cref="Timeline.OnComplete"/>.
/// </summary>
public sealed class Tween : Timeline
{
    private enum Channel
    {
        None,
        Scale,
        Position,
        LocalPosition,
        Euler,
        Value,
    }

    private readonly Channel _channel;
    private readonly Node? _node;
    private readonly Func<float>? _getter;
    private readonly Action<float>? _setter;
    private readonly Vector3 _to;
    private readonly float _toValue;
    private Vector3 _from;
    private float _fromValue;
    private double _delayLeft;
    private double _elapsed;
    private int _playsDone;
    private bool _started;

    private Tween(Channel channel, object? target, Node? node, Vector3 to, float toValue, float duration,
        Func<float>? getter = null, Action<float>? setter = null)
        : base(target)
    {
        _channel = channel;
        _node = node;
        _to = to;
        _toValue = toValue;
        _getter = getter;
        _setter = setter;
        Duration = NonNegative(duration, "duration");
    }

    /// <summary>Seconds of one play, after the delay.</summary>
    public float Duration { get; }

    /// <summary>Seconds waited before the first play starts (and the start value is read).</summary>
    public float StartDelay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Called after every change of the animated value.</summary>
    public Action? OnUpdate { get; set; }

    /// <summary>The time the tween takes inside a sequence: its delay and all its plays.</summary>
    internal double Span => StartDelay + (double)Duration * Math.Max(Loops, 1);

    /// <summary>Tweens the node's local scale.</summary>
    public static Tween Scale(Node node, Vector3 to, float duration) =>
        Begin(new Tween(Channel.Scale, node, node, to, 0, duration));

    /// <summary>Tweens the node's world position.</summary>
    public static Tween Move(Node node, Vector3 toWorld, float duration) =>
        Begin(new Tween(Channel.Position, node, node, toWorld, 0, duration));

    /// <summary>Tweens the node's local position.</summary>
    public static Tween LocalMove(Node node, Vector3 toLocal, float duration) =>
        Begin(new Tween(Channel.LocalPosition, node, node, toLocal, 0, duration));

    /// <summary>
    /// Tweens the node's local Euler angles. The start angles are read as signed degrees (−180 to 180) and each
    /// angle moves literally to its end value: from 0 to −90 the angle passes −45, from 90 to 0 it passes 45.
    /// </summary>
    public static Tween Rotate(Node node, Vector3 toLocalEulerDegrees, float duration) =>
        Begin(new Tween(Channel.Euler, node, node, toLocalEulerDegrees, 0, duration));

    /// <summary>Tweens any float: the start is read from <paramref name="getter"/>, each new value goes to <paramref name="setter"/>.</summary>
    public static Tween Float(object target, Func<float> getter, Action<float> setter, float to, float duration) =>
        Begin(new Tween(Channel.Value, target, null, default, to, duration, getter, setter));

    /// <summary>Calls <paramref name="callback"/> once <paramref name="seconds"/> have passed (as its <see cref="Timeline.OnComplete"/>).</summary>
    public static Tween Delay(float seconds, Action callback, object? target = null)
    {
        var tween = new Tween(Channel.None, target, null, default, 0, seconds) { OnComplete = callback };
        return Begin(tween);
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first play; set before the tween starts.</summary>
    public Tween SetDelay(float seconds)
    {
        StartDelay = NonNegative(seconds, "delay");
        if (!_started) _delayLeft = StartDelay;
        Parent?.Relayout();
        return this;
    }

    /// <summary>Plays <paramref name="count"/> times, or for ever with −1 (not inside a sequence: loop the sequence instead).</summary>
    public Tween SetLoops(int count)
    {
        if (count == -1 && Parent != null)
        {
            Log.Warning("Tween: a tween inside a sequence cannot loop for ever; loop the sequence instead");
            return this;
        }
        Loops = CheckedLoops(count, "Tween");
        Parent?.Relayout();
        return this;
    }

    /// <summary>Runs on unscaled time, so it moves while the game's time scale is 0.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    internal override double Step(double dt)
    {
        if (!IsActive) return dt;
        if (!TargetAlive())
        {
            EndWithoutCompletion();
            return dt;
        }
        if (_delayLeft > 0)
        {
            if (dt < _delayLeft - Epsilon)
            {
                _delayLeft -= dt;
                return 0;
            }
            dt = Math.Max(0, dt - _delayLeft);
            _delayLeft = 0;
        }
        if (!_started)
        {
            Capture();
            _started = true;
        }
        while (true)
        {
            _elapsed += dt;
            if (_elapsed < Duration - Epsilon)
            {
                Apply(Easing.Evaluate(Ease, (float)(_elapsed / Duration)), atEnd: false);
                return 0;
            }
            var leftover = Math.Max(0, _elapsed - Duration);
            Apply(1f, atEnd: true);
            _playsDone++;
            if (Loops >= 0 && _playsDone >= Loops)
            {
                Finish();
                return leftover;
            }
            _elapsed = 0;
            if (leftover <= 0 || Duration <= Epsilon) return 0;
            // An endless tween skips whole plays of a long frame instead of replaying each one.
            dt = Loops < 0 ? leftover % Duration : leftover;
        }
    }

    /// <summary>Puts a finished step of a looping sequence back to its beginning; its start value is read again.</summary>
    internal void Rewind()
    {
        if (Killed || TargetLost) return;
        Revive();
        _started = false;
        _elapsed = 0;
        _playsDone = 0;
        _delayLeft = StartDelay;
    }

    /// <summary>Forces the end of the last play (a sequence step whose time is up).</summary>
    internal void EndNow()
    {
        if (IsActive) CompleteNow();
    }

    private protected override void CompleteNow()
    {
        if (!TargetAlive())
        {
            EndWithoutCompletion();
            return;
        }
        if (!_started)
        {
            Capture();
            _started = true;
        }
        Apply(1f, atEnd: true);
        Finish();
    }

    private bool TargetAlive() => _channel switch
    {
        Channel.Scale or Channel.Position or Channel.LocalPosition or Channel.Euler => _node.IsAlive() && !IsGone(Target),
        _ => !IsGone(Target),
    };

    private void Capture()
    {
        switch (_channel)
        {
            case Channel.Scale:
                _from = _node!.LocalScale;
                break;
            case Channel.Position:
                _from = _node!.Position;
                break;
            case Channel.LocalPosition:
                _from = _node!.LocalPosition;
                break;
            case Channel.Euler:
                var e = _node!.LocalEulerAngles;
                _from = new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z));
                break;
            case Channel.Value:
                _fromValue = _getter!();
                break;
        }
    }

    private void Apply(float eased, bool atEnd)
    {
        switch (_channel)
        {
            case Channel.None:
                return;
            case Channel.Scale:
                _node!.LocalScale = atEnd ? _to : Vector3.Lerp(_from, _to, eased);
                break;
            case Channel.Position:
                _node!.Position = atEnd ? _to : Vector3.Lerp(_from, _to, eased);
                break;
            case Channel.LocalPosition:
                _node!.LocalPosition = atEnd ? _to : Vector3.Lerp(_from, _to, eased);
                break;
            case Channel.Euler:
                _node!.LocalEulerAngles = atEnd ? _to : Vector3.Lerp(_from, _to, eased);
                break;
            case Channel.Value:
                _setter!(atEnd ? _toValue : _fromValue + (_toValue - _fromValue) * eased);
                break;
        }
        Run(OnUpdate, nameof(OnUpdate));
    }

    private static float Signed(float degrees)
    {
        var d = MathUtil.Wrap360(degrees);
        return d > 180f ? d - 360f : d;
    }

    private static float NonNegative(float seconds, string what)
    {
        if (seconds >= 0 && float.IsFinite(seconds)) return seconds;
        Log.Warning($"Tween: {what} {seconds} is not a non-negative number of seconds; using 0");
        return 0;
    }

    private static Tween Begin(Tween tween)
    {
        tween.Register();
        return tween;
    }
}
