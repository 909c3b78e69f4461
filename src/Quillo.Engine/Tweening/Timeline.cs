using Quillo.Engine.Core;

namespace Quillo.Engine.Tweening;

/// <summary>
/// Something the tween runner advances in game time: a single <see cref="Tween"/> or a <see cref="Sequence"/>.
/// It is active from creation until it completes, is killed, or its target is destroyed; after that the runner
/// drops it. Time is kept in double precision and a finished step hands its leftover time on, so chains of
/// steps do not drift by frame-sized amounts.
/// </summary>
public abstract class Timeline
{
    /// <summary>Time differences below this count as equal, absorbing float noise in frame deltas.</summary>
    private protected const double Epsilon = 1e-6;

    private protected Timeline(object? target)
    {
        Target = target;
    }

    /// <summary>What the timeline animates or belongs to; <see cref="TweenRunner.KillTarget"/> matches on it.</summary>
    public object? Target { get; }

    /// <summary>True until the timeline completes, is killed or loses its target.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once it ran to its end (or was killed with completion).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Runs on unscaled time (ignores the time scale); inside a sequence the sequence's clock decides.</summary>
    public bool IsUnscaled { get; private protected set; }

    /// <summary>Number of plays; −1 plays for ever. Each play starts over from the start values.</summary>
    public int Loops { get; private protected set; } = 1;

    /// <summary>Called once when the timeline completes; never when it is killed without completion or its target is destroyed.</summary>
    public Action? OnComplete { get; set; }

    /// <summary>The sequence this timeline is a step of; such a timeline is advanced only by that sequence.</summary>
    internal Sequence? Parent { get; set; }

    /// <summary>Ended because its target node or component was destroyed.</summary>
    internal bool TargetLost { get; private set; }

    /// <summary>Killed by a caller (not completed, target still alive).</summary>
    internal bool Killed { get; private set; }

    /// <summary>
    /// Stops the timeline. With <paramref name="complete"/> it first jumps to its end: end values are applied,
    /// pending sequence callbacks run and <see cref="OnComplete"/> is called.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            CompleteNow();
            return;
        }
        Killed = true;
        IsActive = false;
        Ended();
    }

    /// <summary>Advances by <paramref name="dt"/> seconds and returns the part of it left over after the timeline finished.</summary>
    internal abstract double Step(double dt);

    /// <summary>Jumps to the end of the current play and completes.</summary>
    private protected abstract void CompleteNow();

    private protected static int CheckedLoops(int count, string owner)
    {
        if (count == -1 || count >= 1) return count;
        Log.Warning($"{owner}: loop count {count} is not −1 or positive; playing once");
        return 1;
    }

    private protected static bool IsGone(object? target) => target switch
    {
        Node n => !n.IsAlive(),
        Component c => !c.IsAlive(),
        _ => false,
    };

    private protected bool CheckTarget()
    {
        if (!IsGone(Target)) return true;
        EndWithoutCompletion();
        return false;
    }

    private protected void EndWithoutCompletion()
    {
        TargetLost = true;
        IsActive = false;
        Ended();
    }

    /// <summary>Runs when the timeline stops without completing (killed or target lost).</summary>
    private protected virtual void Ended()
    {
    }

    private protected void Finish()
    {
        IsActive = false;
        IsComplete = true;
        Run(OnComplete, "OnComplete");
    }

    /// <summary>Makes a finished step of a looping sequence playable again.</summary>
    private protected void Revive()
    {
        IsActive = true;
        IsComplete = false;
    }

    private protected void Run(Action? action, string what)
    {
        if (action == null) return;
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{GetType().Name}.{what}");
        }
    }

    /// <summary>Hands a new timeline to the running runtime's runner; with no runtime it is logged and never runs.</summary>
    private protected void Register()
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime == null)
        {
            Log.Error($"{GetType().Name}: no runtime is running; it will not run");
            Killed = true;
            IsActive = false;
            return;
        }
        runtime.Tweens.Add(this);
    }
}
