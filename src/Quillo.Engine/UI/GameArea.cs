namespace Quillo.Engine.UI;

/// <summary>
/// The part of the window the game is laid out and pictured in: the whole window but a strip along its bottom that
/// the host's own layer covers (a banner). Canvases, the camera's picture and world labels keep above the strip, as
/// in a window that much shorter; only a canvas that spans the window (the host's layer) reaches under it.
/// </summary>
public sealed class GameArea
{
    /// <summary>The strip's height in canvas units of the whole window (so it keeps its share of any window); 0 for none.</summary>
    public float BottomStrip { get; set; }

    /// <summary>The strip's height in pixels for a window of this size; it never takes the whole window.</summary>
    public float StripPixels(int width, int height)
    {
        if (BottomStrip <= 0f || width <= 0 || height <= 1) return 0f;
        return MathF.Min(height - 1, BottomStrip * Canvas.ScaleFor(width, height));
    }

    /// <summary>The area's height in pixels: the window's above the strip.</summary>
    public float Height(int width, int height) => height - StripPixels(width, height);
}
