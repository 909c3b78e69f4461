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
