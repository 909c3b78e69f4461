using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Quillo.Bench;

/// <summary>
/// The anchor the window benchmark measures the game against: a bare raylib window opened exactly as the game
/// opens its own (resizable, 4× multisampling, uncapped) that only clears each frame. It is run as a child process
/// like the game and reports in the game's frame-stats words, so its launch and frames are timed the same way.
/// </summary>
internal static class BareWindow
{
    public const string Mode = "bare";
    private const int WarmUpFrames = 5;

    /// <param name="args">width, height, frames.</param>
    public static int Run(string[] args)
    {
        var width = int.Parse(args[0], CultureInfo.InvariantCulture);
        var height = int.Parse(args[1], CultureInfo.InvariantCulture);
        var count = int.Parse(args[2], CultureInfo.InvariantCulture);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Quillo bench anchor");
        Raylib.SetTargetFPS(0);
        var frames = new double[count];
        var cpuStart = 0.0;
        for (var i = 0; i < WarmUpFrames + count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(150, 200, 255, 255));
            Raylib.EndDrawing();
            if (i == 0) Console.Error.WriteLine(WindowBench.FirstFrameLine);
            if (i == WarmUpFrames - 1) cpuStart = ProcessCpuMs();
            if (i >= WarmUpFrames) frames[i - WarmUpFrames] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var cpu = (ProcessCpuMs() - cpuStart) / count;
        Raylib.CloseWindow();
        Array.Sort(frames);
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame stats: {count} frames at {width}x{height} msaa4x, frame median {frames[count / 2]:F2} ms, p95 {frames[(int)(count * 0.95)]:F2} ms, worst {frames[^1]:F2} ms; processor time {cpu:F2} ms per playing frame"));
        return 0;
    }

    private static double ProcessCpuMs()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }
}
