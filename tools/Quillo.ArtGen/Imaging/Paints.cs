namespace Quillo.ArtGen.Imaging;

/// <summary>Gradients for fills.</summary>
public static class Paints
{
    /// <summary>From <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1, held beyond both.</summary>
    public static Paint Vertical(float y0, Rgba top, float y1, Rgba bottom) => (_, y) => Rgba.Lerp(top, bottom, Math.Clamp((y - y0) / (y1 - y0), 0, 1));

    public static Paint Linear(float x0, float y0, Rgba from, float x1, float y1, Rgba to)
    {
        var dx = x1 - x0;
        var dy = y1 - y0;
        var len2 = dx * dx + dy * dy;
        return (x, y) => Rgba.Lerp(from, to, Math.Clamp(((x - x0) * dx + (y - y0) * dy) / len2, 0, 1));
    }

    public static Paint Radial(float cx, float cy, float r, Rgba inner, Rgba outer) => (x, y) =>
        Rgba.Lerp(inner, outer, Math.Clamp(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r, 0, 1));
}
