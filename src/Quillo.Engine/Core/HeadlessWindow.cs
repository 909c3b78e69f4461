namespace Quillo.Engine.Core;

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
