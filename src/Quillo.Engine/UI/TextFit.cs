using Quillo.Engine.Core;
using Quillo.Engine.Resources;

namespace Quillo.Engine.UI;

/// <summary>
/// The size a canvas label is drawn at: its font size times the runtime's text scale (the "larger text" setting),
/// shrunk as far as its text needs to fit its rect (the widest line in the width, the block of lines in the height),
/// but never below <see cref="FloorShare"/> of its font size. A text that does not fit even at the floor overflows;
/// such a text is too long for its box and must be written shorter. A label may be drawn at a minimum size as far as
/// its box has room. Measured from the font's text atlas (<see cref="TextMetrics"/>); without one a label keeps its size.
/// </summary>
public static class TextFit
{
    /// <summary>The smallest share of its font size a label shrinks to.</summary>
    public const float FloorShare = 0.6f;

    /// <summary>The factor every label's font size is multiplied by (1 by default; 1.25 for larger text).</summary>
    public static float GetScale(Runtime runtime) => UiSystem.For(runtime).TextScale;

    public static void SetScale(Runtime runtime, float scale) => UiSystem.For(runtime).TextScale = scale > 0f && float.IsFinite(scale) ? scale : 1f;

    /// <summary>The font size, in canvas units, the label is drawn at inside a rect of that size (canvas units).</summary>
    public static float Size(TextComponent label, float width, float height)
    {
        var runtime = Runtime.Current;
        var system = UiSystem.For(runtime);
        var wanted = label.fontSize * system.TextScale;
        if (!Measure(system, label, out var unitWidth, out var lines)) return wanted;
        var fit = wanted;
        if (unitWidth > 0f) fit = MathF.Min(fit, width / unitWidth);
        fit = MathF.Min(fit, height / TextMetrics.BlockHeight(lines, 1f));
        return MathF.Max(fit, MathF.Min(wanted, label.fontSize * FloorShare));
    }

    /// <summary>Share of its rect a label raised to a minimum size may fill, so it keeps a margin to the box's edges.</summary>
    public const float RaisedRoom = 0.9f;

    /// <summary>
    /// <see cref="Size(TextComponent, float, float)"/>, raised to <paramref name="minimum"/> (canvas units) as far as
    /// the rect has room for the text: a small window's tiny text grows into its box's slack, up to
    /// <see cref="RaisedRoom"/> of it, never out of the box.
    /// </summary>
    public static float Size(TextComponent label, float width, float height, float minimum)
    {
        var size = Size(label, width, height);
        if (size >= minimum || !Measure(UiSystem.For(Runtime.Current), label, out var unitWidth, out var lines)) return size;
        var room = height / TextMetrics.BlockHeight(lines, 1f);
        if (unitWidth > 0f) room = MathF.Min(room, width / unitWidth);
        return MathF.Max(size, MathF.Min(minimum, room * RaisedRoom));
    }

    /// <summary>True when the label's text fits a rect of that size (canvas units) at no less than the floor size.</summary>
    public static bool Fits(TextComponent label, float width, float height, out float size)
    {
        size = Size(label, width, height);
        var system = UiSystem.For(Runtime.Current);
        if (!Measure(system, label, out var unitWidth, out var lines)) return true;
        const float slack = 1.001f;
        return unitWidth * size <= width * slack && TextMetrics.BlockHeight(lines, size) <= height * slack;
    }

    // The text's widest line at size 1 and its line count, measured again only when the text or the face changed.
    private static bool Measure(UiSystem system, TextComponent label, out float unitWidth, out int lines)
    {
        var metrics = system.Metrics(label.font);
        unitWidth = 0f;
        lines = 1;
        if (metrics == null) return false;
        var text = label.text;
        if (!ReferenceEquals(text, label.measuredText) || !ReferenceEquals(metrics, label.measuredMetrics))
        {
            label.measuredWidth = metrics.Widest(text, out label.measuredLines);
            label.measuredText = text;
            label.measuredMetrics = metrics;
        }
        unitWidth = label.measuredWidth;
        lines = label.measuredLines;
        return true;
    }
}
