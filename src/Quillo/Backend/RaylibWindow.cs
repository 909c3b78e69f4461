using Quillo.Engine.Core;
using Raylib_cs;

namespace Quillo.Desktop.Backend;

/// <summary>
/// The desktop window: resizable, 60 frames a second, Esc left to the game as its back key.
/// Creating it opens the window, so the caller must have checked that a display exists.
/// </summary>
internal sealed class RaylibWindow : IWindow, IDisposable
{
    public const string Title = "Quillo";

    private bool _open;

    /// <param name="antiAliasing">4× multisampling, chosen once at start by the quality tier (it costs about 4.5 ms a frame on software GL).</param>
    /// <param name="targetFps">Frame pacing; 0 runs uncapped (frame-time measurements).</param>
    public RaylibWindow(int width, int height, bool antiAliasing, int targetFps = 60)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (antiAliasing) flags |= ConfigFlags.Msaa4xHint;
        // raylib logs to standard output, which belongs to the game's own results (--levels lines); the failures
        // that matter (shaders, fonts, audio) are checked and logged by the backend itself.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetTargetFPS(targetFps);
        Raylib.SetExitKey(KeyboardKey.Null);
        _open = true;
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool IsMinimized => Raylib.IsWindowMinimized();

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
