namespace Quillo.Engine.Core;

/// <summary>
/// Game time of the runtime. The frame delta is handed in by the host loop (fixed in headless runs),
/// never read from a system clock here, so a run is exactly repeatable.
/// </summary>
public sealed class FrameClock
{
    /// <summary>The physics step length in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Scaled delta of the current frame; inside a physics step it is the step length.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime => FixedStep;
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the runtime started.</summary>
    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal float FrameDelta { get; private set; }

    internal void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        FrameDelta = unscaledDelta * TimeScale;
        DeltaTime = FrameDelta;
        Time += FrameDelta;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }

    internal void RestoreFrameDelta() => DeltaTime = FrameDelta;
}
