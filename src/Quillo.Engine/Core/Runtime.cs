using Quillo.Engine.Audio;
using Quillo.Engine.Host;
using Quillo.Engine.Input;
using Quillo.Engine.Physics;
using Quillo.Engine.Platform;
using Quillo.Engine.Rendering;
using Quillo.Engine.Resources;
using Quillo.Engine.Tweening;
using Quillo.Engine.UI;

namespace Quillo.Engine.Core;

/// <summary>
/// The running engine: the live tree, the clock, physics, tweens, input, resources, platform services and the
/// backends. One runtime exists per process (<see cref="Current"/>); tests start each case from a fresh one.
/// A frame runs in a fixed order: poll input and host callbacks → physics steps of 0.02 s (step hooks, integrate,
/// contacts) → pending starts → per-frame hooks → tweens and timers → end-of-frame destruction → pending scene
/// load → render.
/// </summary>
public sealed class Runtime
{
    private static Runtime? _current;
    private float _fixedAccumulator;

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        Clock = new FrameClock();
        Random = new SeededRandom(options.Seed);
        World = new World(this);
        Lifecycle = new Lifecycle(this);
        Physics = new PhysicsWorld();
        Tweens = new TweenRunner();
        Timers = new TimerQueue();
        Input = new InputState();
        HostCallbacks = new HostCallbacks();
        Window = options.Window ?? new HeadlessWindow();
        Renderer = options.Renderer ?? new NullRenderer();
        InputSource = options.InputSource;
        Audio = options.Audio ?? new SilentAudio();
        Resources = new ResourceStore(options.ContentRoots, options.Stages);
        Platform = new PlatformServices(options, this);
        Scenes = new SceneManager(this);
        Host = options.Host;
    }

    /// <summary>The runtime of this process; fails loudly when none is running.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No runtime is running.");

    public static Runtime? CurrentOrNull => _current;

    public RuntimeOptions Options { get; }

    /// <summary>Where the start-up time went, stage by stage.</summary>
    public StageTimes Stages => Options.Stages;
    public FrameClock Clock { get; }
    public SeededRandom Random { get; }
    public World World { get; }
    public Lifecycle Lifecycle { get; }
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public TimerQueue Timers { get; }
    public InputState Input { get; }
    public HostCallbacks HostCallbacks { get; }
    public ResourceStore Resources { get; }
    public PlatformServices Platform { get; }
    public SceneManager Scenes { get; }
    public IWindow Window { get; }
    public IRenderer Renderer { get; set; }
    public IInputSource? InputSource { get; set; }
    public IAudioBackend Audio { get; set; }
    public IDeviceHost? Host { get; private set; }

    /// <summary>The part of the window the game lays out in, above any strip the host covers.</summary>
    public GameArea GameArea { get; } = new();

    private bool _paused;
    private bool _focused = true;

    /// <summary>Makes this runtime the current one and attaches the host.</summary>
    public void Start()
    {
        if (_current != null && _current != this) _current.Shutdown();
        _current = this;
        Host?.Attach(this);
    }

    /// <summary>Destroys every node and forgets this runtime; process-wide state of the game is reset by its own code.</summary>
    public void Shutdown()
    {
        if (_current != this) return;
        foreach (var root in World.Roots.ToArray()) Lifecycle.DestroyNow(root);
        Tweens.KillAll();
        Timers.Clear();
        _current = null;
    }

    /// <summary>
    /// Runs the start hooks of the components still waiting for them, ahead of the next frame, which would run them
    /// before its updates anyway. A boot with time to spare before its first frame does this, so that frame has
    /// less to do; before any frame, no physics step has run either.
    /// </summary>
    public void RunPendingStarts() => Lifecycle.RunStarts();

    /// <summary>Runs one frame of <paramref name="delta"/> unscaled seconds in the fixed order.</summary>
    public void Frame(float delta)
    {
        Clock.BeginFrame(delta);
        CheckWindowState();
        Input.Poll(InputSource);
        HostCallbacks.Deliver(World);
        Host?.Update();

        _fixedAccumulator += Clock.FrameDelta;
        Clock.InFixedStep = true;
        Clock.DeltaTime = FrameClock.FixedStep;
        while (_fixedAccumulator >= FrameClock.FixedStep - 1e-6f)
        {
            _fixedAccumulator -= FrameClock.FixedStep;
            Lifecycle.RunFixedUpdates();
            Physics.Step(FrameClock.FixedStep);
        }
        Clock.InFixedStep = false;
        Clock.RestoreFrameDelta();

        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Tweens.Update(Clock.FrameDelta, Clock.UnscaledDeltaTime);
        Timers.Advance(Clock.FrameDelta);
        Audio.Update(Clock.UnscaledDeltaTime);
        Lifecycle.FlushDestroyed();
        Scenes.ApplyPending();
        // What this frame made (a scene just loaded, a dialog opened by a tap) starts before it is first drawn, so its
        // first picture already shows what its start hooks set up: a store's balance and cells, a screen's texts.
        Lifecycle.RunStarts();
        Renderer.Render(this);
    }

    /// <summary>Tells every live component that the application was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        Lifecycle.Broadcast(c => c.OnApplicationPause(paused), nameof(Component.OnApplicationPause));
    }

    public void SetFocused(bool focused)
    {
        Lifecycle.Broadcast(c => c.OnApplicationFocus(focused), nameof(Component.OnApplicationFocus));
    }

    /// <summary>Runs the quit hooks; the caller ends the process afterwards.</summary>
    public void Quit()
    {
        Lifecycle.Broadcast(c => c.OnApplicationQuit(), nameof(Component.OnApplicationQuit));
    }

    // On the desktop a window that is minimised or loses focus is the application going to the background;
    // focus changes are reported as well, before the pause they cause.
    private void CheckWindowState()
    {
        var focused = Window.IsFocused;
        if (focused != _focused)
        {
            _focused = focused;
            SetFocused(focused);
        }
        var paused = Window.IsMinimized || !focused;
        if (paused != _paused)
        {
            _paused = paused;
            SetPaused(paused);
        }
    }
}
