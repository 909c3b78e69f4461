/*
 * Looks up the current runtime on every access, so values follow a runtime switch; all but
 * fixedDeltaTime throw when none is running.
 */
namespace Quillo.Engine.Core;

/// <summary>Static view of the current runtime's clock, for component code.</summary>
public static class Time
{
    /// <summary>
    /// Inside a frame's physics steps this reads the fixed 0.02 s, because Runtime.Frame swaps it
    /// in and restores it afterwards.
    /// </summary>
    public static float deltaTime => Runtime.Current.Clock.DeltaTime;
    public static float unscaledDeltaTime => Runtime.Current.Clock.UnscaledDeltaTime;
    public static float fixedDeltaTime => FrameClock.FixedStep;
    public static float time => (float)Runtime.Current.Clock.Time;
    public static float unscaledTime => (float)Runtime.Current.Clock.UnscaledTime;
    public static long frameCount => Runtime.Current.Clock.FrameCount;

    public static float timeScale
    {
        get => Runtime.Current.Clock.TimeScale;
        set => Runtime.Current.Clock.TimeScale = value;
    }
}
