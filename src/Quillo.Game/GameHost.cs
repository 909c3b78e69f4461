using Quillo.Engine.Core;
using Quillo.Engine.Input;
using Quillo.Engine.Resources;
using Quillo.Framework;
using Quillo.Progression;

namespace Quillo;

/// <summary>
/// Boots the game on a runtime: the same content, scenes and managers whether a window shows it or not.
/// The executable drives it frame by frame from its window loop; tests and --headless drive it with
/// <see cref="RunFrames"/> and <see cref="RunUntil"/> at a fixed frame delta, touching through <see cref="Touches"/>.
/// </summary>
public sealed class GameHost : IDisposable
{
    public GameHost(GameHostOptions options)
    {
        Options = options;
        if (options.InputSource == null && options.Headless)
        {
            Touches = new ScriptedInput();
            options.InputSource = Touches;
        }
        ResourceStore.RegisterComponentAssembly(typeof(GameHost).Assembly);
        var runtimeOptions = new RuntimeOptions
        {
            App = GameNames.App,
            DataDir = options.DataDir,
            Seed = options.Seed,
            Headless = options.Headless,
            Window = options.Window,
            Renderer = options.Renderer,
            InputSource = options.InputSource,
            Audio = options.Audio,
            Host = options.Host,
            Device = options.Device,
            Stages = options.Stages,
            // The keys and the pad start on, and confirm, the top dialog's main button; sideways they walk a dialog
            // only, since over the game view they steer.
            FocusDefault = static () => DialogManager.HasInstance ? DialogManager.Instance.TopMainButton() : null,
            FocusSideways = static () => DialogManager.HasInstance && DialogManager.Instance.HasDialog(),
        };
        runtimeOptions.ContentRoots.AddRange(options.ExtraContentRoots);
        runtimeOptions.ContentRoots.Add(new FolderContentRoot(options.ContentFolder ?? DefaultContentFolder));
        Runtime = new Runtime(runtimeOptions);
    }

    /// <summary>The start-up stage of attaching the device host (its settings and files in the data folder).</summary>
    public const string DeviceHostStage = "device host";

    /// <summary>The content folder the build copies next to every output.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public GameHostOptions Options { get; }
    public Runtime Runtime { get; }

    /// <summary>The injected touch source of a headless run; null when a window supplies input.</summary>
    public ScriptedInput? Touches { get; }

    /// <summary>Set by the game when it wants the process to end (autoplay finished its levels).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Exit code the game asks for when it quits.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The running host, for the game code that must ask it to quit.</summary>
    public static GameHost? Current { get; private set; }

    /// <summary>Starts the runtime from a clean state and loads the start scene.</summary>
    public void Boot()
    {
        Current = this;
        GameReset.ResetProcessState();
        Constant.IsDebug = Options.Debug;
        using (Runtime.Stages.Measure(DeviceHostStage)) Runtime.Start();
        Runtime.Platform.Quality.Chosen = Options.Quality;
        if (Options.Headless) UseGameTimeAsWallClock();
        if (Options.StartScene != null) Runtime.Scenes.LoadSceneNow(Options.StartScene);
    }

    // A headless run is faster than real time: the game's clock (ad pacing, lent skins, day counts) follows the
    // frames from the moment of boot, so a run paces exactly as a player at 60 fps would and repeats exactly.
    private void UseGameTimeAsWallClock()
    {
        var boot = DateTime.Now;
        var clock = Runtime.Clock;
        Utils.Instance.LocalNow = () => boot.AddSeconds(clock.UnscaledTime);
    }

    /// <summary>Runs frames at the headless delta.</summary>
    public void RunFrames(int count)
    {
        for (var i = 0; i < count && !QuitRequested; i++) Runtime.Frame(GameHostOptions.HeadlessFrameDelta);
    }

    /// <summary>Runs frames until the condition holds (checked after each frame); false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (QuitRequested) return condition();
            Runtime.Frame(GameHostOptions.HeadlessFrameDelta);
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Asks the loop that drives the host to stop after this frame.</summary>
    public void RequestQuit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    public void Dispose()
    {
        Runtime.Quit();
        Runtime.Shutdown();
        GameReset.ResetProcessState();
        Constant.IsDebug = false;
        if (Current == this) Current = null;
    }
}
