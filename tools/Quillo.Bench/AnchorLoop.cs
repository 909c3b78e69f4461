using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Quillo.Bench;

/// <summary>
/// What the benchmark's anchors share, so they are timed exactly alike: the window opened as the game opens its own
/// (resizable, 4× multisampling, uncapped), a few warm-up frames, then timed frames and the processor time of the
/// whole process, reported on one line in the game's frame-stats words.
/// </summary>
internal static class AnchorLoop
{
    private const int WarmUpFrames = 5;

    public static void Open(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, title);
        Raylib.SetTargetFPS(0);
    }

    /// <summary>
    /// Draws <paramref name="count"/> timed frames after the warm-up, closes the window and prints the stats line;
    /// <paramref name="counts"/> (such as "; renderers max 200") goes before its processor time.
    /// </summary>
    public static void Run(int width, int height, int count, Action drawFrame, string counts = "")
    {
        var frames = new double[count];
        var cpuStart = 0.0;
        for (var i = 0; i < WarmUpFrames + count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            drawFrame();
            if (i == 0) Console.Error.WriteLine(WindowBench.FirstFrameLine);
            if (i == WarmUpFrames - 1) cpuStart = ProcessCpuMs();
            if (i >= WarmUpFrames) frames[i - WarmUpFrames] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var cpu = (ProcessCpuMs() - cpuStart) / count;
        Raylib.CloseWindow();
        Array.Sort(frames);
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame stats: {count} frames at {width}x{height} msaa4x, frame median {frames[count / 2]:F2} ms, p95 {frames[(int)(count * 0.95)]:F2} ms, worst {frames[^1]:F2} ms{counts}; processor time {cpu:F2} ms per playing frame"));
    }

    private static double ProcessCpuMs()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }
}
