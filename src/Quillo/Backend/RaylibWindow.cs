using Quillo.Engine.Core;
using Raylib_cs;

namespace Quillo.Desktop.Backend;

/// <summary>
/// The desktop window: titled and with the game's icon, resizable, 60 frames a second, Esc left to the game as its
/// back key, F11 switching between the window and full screen. <see cref="Open"/> opens it (the caller must have
/// checked that a display exists); until then it reports the size asked for, focused and not minimised, and touches
/// no raylib state, so the game may boot on another thread while this one opens the window.
/// </summary>
internal sealed class RaylibWindow : IWindow, IDisposable
{
    public const string Title = "Quillo";

    /// <summary>The game's app icon, under the content folder.</summary>
    public const string IconPath = "Quillo/UI/icon_1.png";

    private readonly int _width;
    private readonly int _height;
    private readonly bool _antiAliasing;
    private readonly int _targetFps;
    private readonly string? _contentFolder;
    private volatile bool _open;

    /// <param name="antiAliasing">4× multisampling, chosen once at start by the quality tier (it costs about 4.5 ms a frame on software GL).</param>
    /// <param name="targetFps">Frame pacing; 0 runs uncapped (frame-time measurements).</param>
    /// <param name="contentFolder">Where the icon is read from; without it the window keeps the system's icon.</param>
    public RaylibWindow(int width, int height, bool antiAliasing, int targetFps = 60, string? contentFolder = null)
    {
        _width = width;
        _height = height;
        _antiAliasing = antiAliasing;
        _targetFps = targetFps;
        _contentFolder = contentFolder;
    }

    /// <summary>Opens the window (and returns it); call it once, on the thread that draws.</summary>
    public RaylibWindow Open()
    {
        var flags = ConfigFlags.ResizableWindow;
        if (_antiAliasing) flags |= ConfigFlags.Msaa4xHint;
        // raylib logs to standard output, which belongs to the game's own results (--levels lines); the failures
        // that matter (shaders, fonts, audio) are checked and logged by the backend itself.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_width, _height, Title);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetTargetFPS(_targetFps);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (_contentFolder != null) SetIcon(Path.Combine(_contentFolder, IconPath));
        _open = true;
        return this;
    }

    /// <summary>The start-up scene's sky, top and bottom: the splash the window shows while the game boots.</summary>
    public static readonly Raylib_cs.Color SplashTop = new(0x7E, 0xC8, 0xFF, 255);
    public static readonly Raylib_cs.Color SplashBottom = new(0xE8, 0xF5, 0xFF, 255);

    /// <summary>Presents one frame of the start-up scene's sky at once, before the game has booted, so the window never opens blank.</summary>
    public void PresentSplash()
    {
        Raylib.BeginDrawing();
        ScreenClear.Clear(SplashBottom);
        Raylib.DrawRectangleGradientV(0, 0, Width, Height, SplashTop, SplashBottom);
        Raylib.EndDrawing();
    }

    /// <summary>F11 switches between the window and full screen (a borderless window the size of the monitor).</summary>
    public void HandleKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
    }

    private static void SetIcon(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning("window: no icon at " + path + "; the window keeps the system's icon");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Log.Warning("window: the icon " + path + " cannot be read; the window keeps the system's icon");
            return;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    public int Width => _open ? Raylib.GetScreenWidth() : _width;
    public int Height => _open ? Raylib.GetScreenHeight() : _height;
    public bool IsFocused => !_open || Raylib.IsWindowFocused();
    public bool IsMinimized => _open && Raylib.IsWindowMinimized();

    /// <summary>True once the player asked to close the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Seconds the last frame took, clamped so a stall (a dragged window, a debugger) never becomes one huge step.</summary>
    public static float FrameDelta(float maxDelta = 0.1f) => Math.Min(Raylib.GetFrameTime(), maxDelta);

    /// <summary>True when an X11 or Wayland display is there to open a window on; without one raylib crashes the process.</summary>
    public static bool DisplayAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}
