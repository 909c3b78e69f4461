using System.Diagnostics;
using System.Globalization;
using Quillo.Engine.Core;

namespace Quillo.Desktop;

/// <summary>
/// Frame times of a windowed run, printed at exit when QUILLO_FRAME_STATS=1 (the window then runs uncapped so the
/// figures are the frames' own cost, not the 60 Hz pacing). The first frames warm caches and compile shaders and
/// are left out, and a long run counts its latest 65,536 frames. When a level was played, only the frames in play
/// count: the menus around it are lighter and would flatter the figures. The launch times count from the process's start, read from the system.
/// </summary>
internal sealed class FrameStats
{
    public const string EnvironmentVariable = "QUILLO_FRAME_STATS";

    /// <summary>Printed to standard error as soon as the first frame (the splash) is presented, for a launch timed from outside.</summary>
    public const string FirstFrameLine = "frame stats: first frame presented";

    /// <summary>Printed when the game's own first frame is presented.</summary>
    public const string FirstGameFrameLine = "frame stats: first game frame presented";

    /// <summary>Start-up stages charged by the executable itself; the rest of a stage is what no other stage took.</summary>
    public const string WindowStage = "window", RuntimeStage = "runtime", BootStage = "boot (other)", StartsStage = "starts (other)", WaitStage = "waiting for the boot", FirstFrameStage = "first frame (other)";

    private const int WarmUpFrames = 5;

    // The latest frames kept, each new one over the oldest once full: 18 minutes at 60 fps, more than any bench run,
    // while a soak of hundreds of levels keeps its memory flat instead of growing by a sample every frame.
    private const int MaxSamples = 65_536;

    private Sample[] _samples = new Sample[1024];
    private long _recorded;
    // Processor time of the whole process (llvmpipe's rasterising threads included) over the frames in play: the
    // work a frame takes, which other programs on a shared machine disturb far less than its wall time.
    private double _playingCpuMs;
    private double _spanStartCpuMs = double.NaN;
    private int _count;
    private int _seen;
    private readonly long _mainTicks = Stopwatch.GetTimestamp();
    private readonly double _processToMainMs = ProcessAgeMs();
    private double _splashMs;
    private double _bootMs;
    private double _firstFrameMs;

    /// <summary>Where the launch went, stage by stage (exclusive times).</summary>
    public StageTimes Stages { get; } = new();

    private string _jitAtBoot = "";
    private string _jitAtFirstFrame = "";
    private string _stagesAtFirstFrame = "";

    public static bool Enabled => Environment.GetEnvironmentVariable(EnvironmentVariable) == "1";

    /// <summary>What one frame cost and drew.</summary>
    public struct Sample
    {
        public double FrameMs;
        public double RenderMs;
        public long Allocated;
        public long RenderAllocated;
        public int DrawCalls;
        public int Renderers;
        public int GlyphQuads;
        public int Labels;
        public bool Playing;
    }

    /// <summary>Marks the window as open with its splash presented.</summary>
    public void SplashPresented()
    {
        _splashMs = SinceMain();
        Console.Error.WriteLine(FirstFrameLine);
        Console.Error.Flush();
    }

    /// <summary>Marks the boot as done.</summary>
    public void Booted()
    {
        _bootMs = SinceMain();
        _jitAtBoot = Jit();
    }

    /// <summary>Records one frame; the first one also stamps the game's first frame and says so at once.</summary>
    public void Add(in Sample sample)
    {
        if (_seen == 0)
        {
            _firstFrameMs = SinceMain();
            _jitAtFirstFrame = Jit();
            _stagesAtFirstFrame = Stages.Describe();
            Console.Error.WriteLine(FirstGameFrameLine);
            Console.Error.Flush();
        }
        if (sample.Playing && double.IsNaN(_spanStartCpuMs)) _spanStartCpuMs = ProcessCpuMs();
        else if (!sample.Playing && !double.IsNaN(_spanStartCpuMs))
        {
            _playingCpuMs += ProcessCpuMs() - _spanStartCpuMs;
            _spanStartCpuMs = double.NaN;
        }
        if (_seen++ < WarmUpFrames) return;
        if (_count == _samples.Length && _count < MaxSamples) Array.Resize(ref _samples, _count * 2);
        _samples[_recorded++ % MaxSamples] = sample;
        _count = (int)Math.Min(_recorded, MaxSamples);
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public string Summary(int width, int height, bool antiAliasing)
    {
        var launch = string.Create(CultureInfo.InvariantCulture,
            $"launch: main {_processToMainMs:F0} ms, window and splash {_processToMainMs + _splashMs:F0} ms, boot {_processToMainMs + _bootMs:F0} ms, first game frame {_processToMainMs + _firstFrameMs:F0} ms after the process started; stages up to it (the boot's on a worker, beside the window's): {_stagesAtFirstFrame}; compiled by then: {_jitAtBoot} at boot, {_jitAtFirstFrame} at the first game frame");
        var playing = 0;
        for (var i = 0; i < _count; i++) if (_samples[i].Playing) playing++;
        var chosen = new List<Sample>(_count);
        for (var i = 0; i < _count; i++) if (playing == 0 || _samples[i].Playing) chosen.Add(_samples[i]);
        if (chosen.Count == 0) return "frame stats: no frames after warm-up; " + launch;

        var frames = Sorted(chosen, s => s.FrameMs);
        var renders = Sorted(chosen, s => s.RenderMs);
        var calls = Sorted(chosen, s => s.DrawCalls);
        long allocated = 0, renderAllocated = 0;
        int allocating = 0, renderers = 0, glyphs = 0, labels = 0;
        foreach (var s in chosen)
        {
            allocated += s.Allocated;
            renderAllocated += s.RenderAllocated;
            if (s.Allocated > 0) allocating++;
            renderers = Math.Max(renderers, s.Renderers);
            glyphs = Math.Max(glyphs, s.GlyphQuads);
            labels = Math.Max(labels, s.Labels);
        }
        var n = chosen.Count;
        if (!double.IsNaN(_spanStartCpuMs)) _playingCpuMs += ProcessCpuMs() - _spanStartCpuMs;
        var cpu = playing > 0 ? string.Create(CultureInfo.InvariantCulture, $"; processor time {_playingCpuMs / playing:F2} ms per playing frame") : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"frame stats: {n} {(playing > 0 ? "playing " : "")}frames at {width}x{height}{(antiAliasing ? " msaa4x" : "")}, frame median {Pick(frames, 0.5):F2} ms, p95 {Pick(frames, 0.95):F2} ms, worst {frames[^1]:F2} ms; render median {Pick(renders, 0.5):F2} ms, worst {renders[^1]:F2} ms; draw calls median {Pick(calls, 0.5):F0}, max {calls[^1]:F0}; renderers max {renderers}; glyph quads max {glyphs}; labels max {labels}; {allocated / (double)n:F0} bytes allocated per frame, {renderAllocated / (double)n:F0} of them drawing; {100.0 * allocating / n:F1} % of frames allocated{cpu}; {launch}");
    }

    // Just-in-time compiling is spread over every stage; its own total says how much a precompiled build could save.
    private static string Jit() => string.Create(CultureInfo.InvariantCulture,
        $"{System.Runtime.JitInfo.GetCompiledMethodCount():F0} methods in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms");

    private double SinceMain() => Ms(Stopwatch.GetTimestamp() - _mainTicks);

    private static double[] Sorted(List<Sample> samples, Func<Sample, double> pick)
    {
        var values = new double[samples.Count];
        for (var i = 0; i < values.Length; i++) values[i] = pick(samples[i]);
        Array.Sort(values);
        return values;
    }

    private static double Pick(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    private static double ProcessCpuMs()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    private static double ProcessAgeMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
