namespace Quillo.Engine.Core;

/// <summary>The surface the game shows on: its size in pixels and whether it is in front of the player.</summary>
public interface IWindow
{
    int Width { get; }
    int Height { get; }

    /// <summary>True while the window has input focus.</summary>
    bool IsFocused { get; }

    /// <summary>True while the window is minimised (the application is paused).</summary>
    bool IsMinimized { get; }
}

/// <summary>A window that is not there: a fixed size, always focused, never minimised.</summary>
public sealed class HeadlessWindow : IWindow
{
    public HeadlessWindow(int width = 540, int height = 960)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }
    public int Height { get; set; }
    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }
}
