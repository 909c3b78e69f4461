using System.Diagnostics;
using Newtonsoft.Json;
using Quillo.Desktop.Backend;
using Quillo.Engine.Core;
using Quillo.Engine.Host;
using Quillo.Engine.Input;
using Quillo.Gameplay;

namespace Quillo.Desktop;

/// <summary>
/// Entry point of the desktop game: reads the command line, picks the backends (the raylib window, or none for
/// --headless) and drives the game host frame by frame.
/// </summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitCannotGoOn = LogicMan.CannotGoOnExitCode;

    public static int Main(string[] args)
    {
        var line = CommandLine.Parse(args, out var error);
        if (line == null)
        {
            Console.Error.WriteLine($"Quillo: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (line.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        return line.Headless ? RunHeadless(line) : RunWindowed(line);
    }

    private const string WallTraceVariable = "QUILLO_WALL_TRACE";

    private static GameHostOptions HostOptions(CommandLine line) => new()
    {
        DataDir = line.DataDir,
        Seed = line.Seed,
        Headless = line.Headless,
        Autoplay = line.Autoplay,
        Levels = line.Levels,
        Debug = line.Debug,
        Quality = line.Quality,
        TraceWalls = Environment.GetEnvironmentVariable(WallTraceVariable) == "1",
        StartScene = LoadingScene.SceneName,
        // Nobody is there to close an ad while the bot plays.
        Host = new DesktopHost { AutoCloseAds = line.Autoplay },
    };

    private static int RunHeadless(CommandLine line)
    {
        using var host = new GameHost(HostOptions(line));
        Boot(host);
        var memory = FrameStats.Enabled ? new MemoryStats() : null;
        for (var frame = 0; !host.QuitRequested && (line.Frames == null || frame < line.Frames); frame++)
        {
            host.RunFrames(1);
            memory?.Frame(host.Runtime);
        }
        return host.QuitRequested ? host.ExitCode : ExitOk;
    }

    private static int RunWindowed(CommandLine line)
    {
        if (!RaylibWindow.DisplayAvailable())
        {
            Console.Error.WriteLine("Quillo: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are not set). Run it in a desktop session or under xvfb-run, or use --headless.");
            return ExitNoDisplay;
        }
        var stats = FrameStats.Enabled ? new FrameStats() : null;
        var stages = stats?.Stages ?? new StageTimes();
        var antiAliasing = QualityAtStart.AntiAliasing(line.Quality);
        using var window = new RaylibWindow(line.Width, line.Height, antiAliasing, targetFps: stats != null ? 0 : 60, contentFolder: GameHost.DefaultContentFolder);
        var options = HostOptions(line);
        options.Stages = stages;
        options.Window = window;
        options.InputSource = InputTrace.Wrap(new RaylibInput());
        // Opening the window takes this thread a good part of the launch; the game boots meanwhile on a worker
        // (content read and parsed, pictures decoded, the start scene built), which touches neither the window nor
        // GL. The host is handed over whole once the worker is done, so the engine still runs on one thread at a time.
        var booting = Task.Run(() => BootHost(options, antiAliasing, stats));
        _ = Task.Run(WarmSerializer);
        using (stages.Measure(FrameStats.WindowStage)) window.Open();
        window.PresentSplash();
        stats?.SplashPresented();
        using var renderer = new RaylibRenderer(smoothEdges: !antiAliasing, stages);
        GameHost booted;
        using (stages.Measure(FrameStats.WaitStage)) booted = booting.GetAwaiter().GetResult();
        // Disposed after the host, whose quit and shutdown may still stop sounds.
        using var audio = (RaylibAudio)options.Audio!;
        using var host = booted;
        host.Runtime.Renderer = renderer;
        host.Runtime.Platform.Clipboard = new RaylibClipboard();
        var memory = stats != null ? new MemoryStats() : null;

        var frame = 0;
        while (!window.CloseRequested && !host.QuitRequested && (line.Frames == null || frame < line.Frames))
        {
            if (line.Screenshot != null && frame == line.Frames - 1) renderer.CaptureNextFrame(line.Screenshot);
            var start = Stopwatch.GetTimestamp();
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            window.HandleKeys();
            // The first frame has no previous one to measure; it gets the nominal delta.
            if (frame == 0)
            {
                using (stages.Measure(FrameStats.FirstFrameStage)) host.Runtime.Frame(GameHostOptions.HeadlessFrameDelta);
                // Pictures the first screen did not need decode on spare cores while the splash runs.
                host.Runtime.Resources.DecodeWaitingPictures();
            }
            else
            {
                host.Runtime.Frame(line.FixedStep ? GameHostOptions.HeadlessFrameDelta : RaylibWindow.FrameDelta());
            }
            stats?.Add(new FrameStats.Sample
            {
                FrameMs = FrameStats.Ms(Stopwatch.GetTimestamp() - start),
                RenderMs = FrameStats.Ms(renderer.LastRenderTicks),
                Allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore,
                RenderAllocated = renderer.LastRenderAllocated,
                DrawCalls = renderer.SceneDrawCalls,
                Renderers = renderer.SceneRenderers,
                GlyphQuads = renderer.GlyphQuads,
                Labels = renderer.Labels,
                Playing = QuilloGameView.instance?.gameStep is GameStep.Start or GameStep.PreWin,
            });
            memory?.Frame(host.Runtime);
            frame++;
        }
        // A window closed, or out of frames, while the stop screen showed still says that the game could not go on.
        var exit = host.QuitRequested ? host.ExitCode : LogicMan.HasInstance && LogicMan.Instance.stopReason != null ? ExitCannotGoOn : ExitOk;
        // A run that ended before its last frame (closed, or the game quit) still saves what it showed last.
        if (line.Screenshot != null && renderer.LastCaptureSaved == null) renderer.SavePresentedFrame(line.Screenshot);
        if (stats != null) Console.Error.WriteLine(stats.Summary(window.Width, window.Height, antiAliasing));
        return renderer.LastCaptureSaved == false ? ExitFailed : exit;
    }

    // The boot of a windowed run, on a worker: the sound device, the runtime, the default text atlas set decoding on
    // the pool, the start scene built and started. Nothing is drawn: the renderer is made and handed in by the window's thread.
    private static GameHost BootHost(GameHostOptions options, bool antiAliasing, FrameStats? stats)
    {
        options.Audio = new RaylibAudio(options.Stages);
        GameHost host;
        using (options.Stages.Measure(FrameStats.RuntimeStage)) host = new GameHost(options);
        FontCache.Preload(host.Runtime);
        host.Runtime.Platform.Quality.Changed += (tier, expensive) =>
        {
            var wants = host.Runtime.Platform.Quality.Msaa;
            if (expensive && wants != antiAliasing) Log.Info($"renderer: quality tier {tier} asks for multisampling {(wants ? "on" : "off")}, but it is fixed when the window opens; it stays {(antiAliasing ? "on" : "off")}");
        };
        using (options.Stages.Measure(FrameStats.BootStage)) Boot(host);
        using (options.Stages.Measure(FrameStats.StartsStage)) host.Runtime.RunPendingStarts();
        stats?.Booted();
        return host;
    }

    // The JSON serializer's first use costs tens of milliseconds of compiling, and the boot needs it early (the device
    // host's settings, then the design tables): a second worker pays that beside the first. Nothing is kept.
    private static void WarmSerializer()
    {
        var text = JsonConvert.SerializeObject(new DesktopHostSettings(), Formatting.Indented);
        using var reader = new JsonTextReader(new StringReader(text));
        JsonSerializer.CreateDefault().Populate(reader, new DesktopHostSettings());
    }

    // Boots into the start scene; should its resource be missing, the demo scene still shows that the window path works.
    private static void Boot(GameHost host)
    {
        host.Boot();
        if (host.Runtime.World.Roots.Count == 0) DemoScene.Build();
    }
}
