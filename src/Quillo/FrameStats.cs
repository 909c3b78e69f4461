using System.Diagnostics;

namespace Quillo.Desktop;

/// <summary>
/// Frame times of a windowed run, printed at exit when QUILLO_FRAME_STATS=1 (the window then runs uncapped so the
/// figures are the frames' own cost, not the 60 Hz pacing). The first frames warm caches and compile shaders and
/// are left out.
/// </summary>
internal sealed class FrameStats
{
    public const string EnvironmentVariable = "QUILLO_FRAME_STATS";
    private const int WarmUpFrames = 5;

    private double[] _frames = new double[1024];
    private double[] _renders = new double[1024];
    private int _count;
    private int _seen;
    private long _allocated;
    private long _renderAllocated;

    public static bool Enabled => Environment.GetEnvironmentVariable(EnvironmentVariable) == "1";

    /// <summary>Records one frame: its whole wall time, the part spent drawing and presenting, and the bytes each allocated.</summary>
    public void Add(long frameTicks, long renderTicks, long allocatedBytes, long renderAllocatedBytes)
    {
        if (_seen++ < WarmUpFrames) return;
        _allocated += allocatedBytes;
        _renderAllocated += renderAllocatedBytes;
        if (_count == _frames.Length)
        {
            Array.Resize(ref _frames, _count * 2);
            Array.Resize(ref _renders, _count * 2);
        }
        _frames[_count] = frameTicks * 1000.0 / Stopwatch.Frequency;
        _renders[_count] = renderTicks * 1000.0 / Stopwatch.Frequency;
        _count++;
    }

    public string Summary(int width, int height, bool antiAliasing)
    {
        if (_count == 0) return "frame stats: no frames after warm-up";
        var frames = _frames[.._count];
        var renders = _renders[.._count];
        Array.Sort(frames);
        Array.Sort(renders);
        return FormattableString.Invariant(
            $"frame stats: {_count} frames at {width}x{height}{(antiAliasing ? " msaa4x" : "")}, frame median {Pick(frames, 0.5):F2} ms, p95 {Pick(frames, 0.95):F2} ms, worst {frames[^1]:F2} ms; render median {Pick(renders, 0.5):F2} ms, worst {renders[^1]:F2} ms; {_allocated / (double)_count:F0} bytes allocated per frame, {_renderAllocated / (double)_count:F0} of them drawing");
    }

    private static double Pick(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
}
