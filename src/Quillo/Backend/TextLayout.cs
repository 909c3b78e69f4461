using System.Numerics;
using Quillo.Engine.UI;

namespace Quillo.Desktop.Backend;

/// <summary>Where lines of text go inside a rect for each alignment (window pixels, y down).</summary>
internal static class TextLayout
{
    /// <summary>Line advance as a share of the font size: the engine's, which fits labels to their rects by it.</summary>
    public const float LineSpacing = TextMetrics.LineSpacing;

    /// <summary>Height of a block of lines: every line but the last advances by the line spacing.</summary>
    public static float BlockHeight(int lines, float fontSize) => TextMetrics.BlockHeight(lines, fontSize);

    /// <summary>The top-left corner of one line of the block inside the rect.</summary>
    public static Vector2 LineOrigin(UiRectPixels rect, TextAlignment alignment, float lineWidth, int line, int lineCount, float fontSize)
    {
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var x = column switch
        {
            0 => rect.X,
            1 => rect.X + (rect.Width - lineWidth) * 0.5f,
            _ => rect.X + rect.Width - lineWidth,
        };
        var block = BlockHeight(lineCount, fontSize);
        var top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - block) * 0.5f,
            _ => rect.Y + rect.Height - block,
        };
        return new Vector2(x, top + line * fontSize * LineSpacing);
    }
}

/// <summary>A rect in window pixels: top-left corner and size.</summary>
internal readonly record struct UiRectPixels(float X, float Y, float Width, float Height);
