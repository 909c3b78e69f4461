using System.Numerics;
using Quillo.ArtGen.Imaging;
using Quillo.ArtGen.Modeling;

namespace Quillo.ArtGen.Generators;

/// <summary>
/// The house style of the UI art: glossy shapes (a deep outline of their own hue, a top-lit gradient, a soft
/// highlight and a drop shadow), white glyphs with a soft shadow for drawing on buttons, and the recurring
/// motifs (gem, chest, top-down cannon) that several sprites share.
/// </summary>
public static class UiStyle
{
    public static readonly Rgba Shadow = Palette.Ink.WithAlpha(0.3f);

    /// <summary>A glossy shape spanning <paramref name="top"/> to <paramref name="bottom"/> in y.</summary>
    public static void Glossy(Canvas c, Shape shape, Rgba color, float top, float bottom, float outline = 4, bool shadow = true)
    {
        var rim = outline > 0 ? Sdf.Grow(shape, outline) : shape;
        if (shadow) c.Fill(Sdf.Move(rim, 0, outline * 0.8f + 1.5f), Shadow, soft: outline + 3);
        if (outline > 0) c.Fill(rim, color.Darker(0.42f));
        c.Fill(shape, Paints.Vertical(top, color.Lighter(0.2f), bottom, color.Darker(0.14f)));
        var gloss = Sdf.Grow(shape, -MathF.Max(2, outline * 0.8f));
        c.Fill(gloss, Paints.Vertical(top, Rgba.White.WithAlpha(0.42f), top + (bottom - top) * 0.5f, Rgba.White.WithAlpha(0)));
    }

    /// <summary>A flat white glyph with a soft shadow under it, readable on any coloured button.</summary>
    public static void Glyph(Canvas c, Shape shape, Rgba? color = null, float shadowOffset = 3)
    {
        c.Fill(Sdf.Move(Sdf.Grow(shape, 1), 0, shadowOffset), Palette.Ink.WithAlpha(0.35f), soft: 4);
        c.Fill(shape, color ?? Rgba.White);
    }

    /// <summary>A glyph in a colour with a dark outline of its own hue (icons that stand on their own).</summary>
    public static void Outlined(Canvas c, Shape shape, Rgba color, float outline, Rgba? outlineColor = null)
    {
        var rim = Sdf.Grow(shape, outline);
        c.Fill(Sdf.Move(rim, 0, outline * 0.6f + 1), Shadow, soft: outline + 2);
        c.Fill(rim, outlineColor ?? color.Darker(0.45f));
        c.Fill(shape, color);
    }

    /// <summary>A cut gem filling the box (x, y, w, h): a table, crown and pavilion facets, a glint.</summary>
    public static void Gem(Canvas c, float x, float y, float w, float h, float outline)
    {
        Vector2 P(float u, float v) => new(x + u * w, y + v * h);
        var a = P(0.28f, 0.2f);
        var b = P(0.72f, 0.2f);
        var right = P(0.95f, 0.42f);
        var bottom = P(0.5f, 0.93f);
        var left = P(0.05f, 0.42f);
        var g1 = P(0.32f, 0.42f);
        var g2 = P(0.68f, 0.42f);
        var whole = Sdf.Polygon(a, b, right, bottom, left);
        c.Fill(Sdf.Move(Sdf.Grow(whole, outline), 0, outline * 0.8f + 1.5f), Shadow, soft: outline + 3);
        c.Fill(Sdf.Grow(whole, outline), Palette.GemDeep.Darker(0.45f));
        var light = Palette.Gem.Lighter(0.55f);
        var mid = Palette.Gem;
        var deep = Palette.GemDeep;
        c.Fill(Sdf.Polygon(a, g1, left), Palette.Gem.Lighter(0.25f));
        c.Fill(Sdf.Polygon(a, b, g2, g1), light);
        c.Fill(Sdf.Polygon(b, right, g2), mid);
        c.Fill(Sdf.Polygon(left, g1, bottom), mid.Darker(0.05f));
        c.Fill(Sdf.Polygon(g1, g2, bottom), deep.Lighter(0.15f));
        c.Fill(Sdf.Polygon(g2, right, bottom), deep);
        var seams = MathF.Max(0.6f, outline * 0.18f);
        foreach (var (p, q) in new[] { (a, g1), (b, g2), (left, right), (g1, bottom), (g2, bottom) })
        {
            c.Fill(Sdf.Capsule(p.X, p.Y, q.X, q.Y, seams), Rgba.White.WithAlpha(0.35f));
        }
        Sparkle(c, x + w * 0.36f, y + h * 0.3f, w * 0.13f);
    }

    /// <summary>A four-pointed white glint.</summary>
    public static void Sparkle(Canvas c, float cx, float cy, float r)
    {
        c.Fill(Sdf.Star(cx, cy, r, r * 0.22f, 4), Rgba.White.WithAlpha(0.95f));
        c.Fill(Sdf.Circle(cx, cy, r * 0.5f), Rgba.White.WithAlpha(0.35f), soft: r * 0.6f);
    }

    /// <summary>A treasure chest in the box (x, y) of width w (height 0.86 w), closed or open with a glow and its loot.</summary>
    public static void Chest(Canvas c, float x, float y, float w, bool open)
    {
        float X(float u) => x + u * w;
        float Y(float v) => y + v * w;
        var line = MathF.Max(2, w * 0.022f);
        var woodDark = Rgba.Hex("#5A2E14");
        var wood = Rgba.Hex("#C77A3E");
        var gold = Palette.Gold;

        if (open)
        {
            c.Fill(Sdf.Circle(X(0.5f), Y(0.38f), w * 0.42f), Paints.Radial(X(0.5f), Y(0.38f), w * 0.42f, gold.Lighter(0.6f).WithAlpha(0.9f), gold.WithAlpha(0)), soft: w * 0.2f);
            var lidBack = Sdf.Box(X(0.12f), Y(0.08f), X(0.88f), Y(0.3f), w * 0.07f);
            c.Fill(Sdf.Grow(lidBack, line), woodDark);
            c.Fill(lidBack, Paints.Vertical(Y(0.08f), Rgba.Hex("#8A4A22"), Y(0.3f), Rgba.Hex("#6B3A1C")));
            c.Fill(Sdf.Box(X(0.12f), Y(0.26f), X(0.88f), Y(0.31f), 2), gold.Darker(0.1f));
        }

        var body = Sdf.Box(X(0.1f), Y(0.4f), X(0.9f), Y(0.82f), w * 0.06f);
        c.Fill(Sdf.Move(Sdf.Grow(body, line), 0, line + 2), Shadow, soft: line + 4);
        c.Fill(Sdf.Grow(body, line), woodDark);
        c.Fill(body, Paints.Vertical(Y(0.4f), wood.Lighter(0.1f), Y(0.82f), wood.Darker(0.22f)));
        foreach (var v in new[] { 0.56f, 0.7f }) c.Fill(Sdf.Box(X(0.1f), Y(v) - line * 0.4f, X(0.9f), Y(v) + line * 0.4f, 1), woodDark.WithAlpha(0.35f));

        if (open)
        {
            c.Fill(Sdf.Box(X(0.14f), Y(0.34f), X(0.86f), Y(0.46f), w * 0.04f), Rgba.Hex("#3A1F0E"));
            Gem(c, X(0.18f), Y(0.24f), w * 0.2f, w * 0.18f, line * 0.6f);
            c.Fill(Sdf.Grow(Sdf.Circle(X(0.5f), Y(0.32f), w * 0.07f), line * 0.6f), gold.Darker(0.45f));
            c.Fill(Sdf.Circle(X(0.5f), Y(0.32f), w * 0.07f), Paints.Vertical(Y(0.25f), gold.Lighter(0.3f), Y(0.39f), gold.Darker(0.1f)));
            Gem(c, X(0.62f), Y(0.26f), w * 0.18f, w * 0.16f, line * 0.6f);
        }
        else
        {
            var lid = Sdf.Union(Sdf.Box(X(0.08f), Y(0.22f), X(0.92f), Y(0.44f), w * 0.05f), Sdf.Box(X(0.08f), Y(0.14f), X(0.92f), Y(0.36f), w * 0.11f));
            c.Fill(Sdf.Grow(lid, line), woodDark);
            c.Fill(lid, Paints.Vertical(Y(0.14f), wood.Lighter(0.25f), Y(0.44f), wood.Darker(0.05f)));
            c.Fill(Sdf.Grow(Sdf.Box(X(0.1f), Y(0.16f), X(0.9f), Y(0.26f), w * 0.05f), -line), Rgba.White.WithAlpha(0.18f));
        }

        // Gold bands and rim.
        var bandTop = open ? 0.4f : 0.14f;
        foreach (var u in new[] { 0.24f, 0.76f })
        {
            var band = Sdf.Box(X(u - 0.045f), Y(bandTop), X(u + 0.045f), Y(0.82f), 2);
            c.Fill(Sdf.Grow(band, line * 0.6f), gold.Darker(0.45f));
            c.Fill(band, Paints.Vertical(Y(bandTop), gold.Lighter(0.3f), Y(0.82f), gold.Darker(0.15f)));
        }
        var rim = Sdf.Box(X(0.07f), Y(0.4f), X(0.93f), Y(0.47f), 3);
        c.Fill(Sdf.Grow(rim, line * 0.6f), gold.Darker(0.45f));
        c.Fill(rim, Paints.Vertical(Y(0.4f), gold.Lighter(0.35f), Y(0.47f), gold.Darker(0.1f)));
        var plate = Sdf.RoundRect(X(0.5f), Y(0.5f), w * 0.085f, w * 0.1f, w * 0.03f);
        c.Fill(Sdf.Grow(plate, line * 0.6f), gold.Darker(0.45f));
        c.Fill(plate, Paints.Vertical(Y(0.4f), gold.Lighter(0.35f), Y(0.6f), gold.Darker(0.1f)));
        if (!open) c.Fill(Sdf.Union(Sdf.Circle(X(0.5f), Y(0.49f), w * 0.022f), Sdf.RoundRect(X(0.5f), Y(0.53f), w * 0.01f, w * 0.03f, 1)), woodDark);
        if (open)
        {
            Sparkle(c, X(0.2f), Y(0.16f), w * 0.06f);
            Sparkle(c, X(0.82f), Y(0.2f), w * 0.05f);
        }
    }

    /// <summary>
    /// The first skin's cannon, drawn in 3D in <paramref name="body"/> colour, <paramref name="size"/> pixels
    /// square, centred on (cx, cy): the same look as the store pictures and the pieces on the track.
    /// </summary>
    public static void Cannon(Canvas c, float cx, float cy, int size, Rgba body, Vector3 view)
    {
        var model = CannonModels.Model(1);
        var surfaces = Materials.All().ToDictionary(m => m.Name, m => new Surface(m.Color, m.Gloss));
        var picture = ModelPainter.Paint(model.AllParts.ToList(),
            part => model.Body.Contains(part) ? new Surface(body, 0.75f) : surfaces[part.Material], size, 0.04f, view);
        c.Draw(picture, (int)MathF.Round(cx - size / 2f), (int)MathF.Round(cy - size / 2f));
    }

    /// <summary>A round badge with a white plus.</summary>
    public static void PlusBadge(Canvas c, float cx, float cy, float r, Rgba color)
    {
        Glossy(c, Sdf.Circle(cx, cy, r), color, cy - r, cy + r, MathF.Max(2, r * 0.14f));
        var arm = r * 0.55f;
        var t = r * 0.17f;
        c.Fill(Sdf.Union(Sdf.RoundRect(cx, cy, arm, t, t), Sdf.RoundRect(cx, cy, t, arm, t)), Rgba.White);
    }
}
