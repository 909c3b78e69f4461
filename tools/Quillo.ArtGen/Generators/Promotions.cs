/*
 * Draws each title from one index, which selects both its background colours and its emblem. Icon
 * and Picture paint on the caller's canvas: Card lays the gradient, Motif puts the emblem over it,
 * and Picture adds sparkles. AdvertFrame makes and returns its own canvas, animating marbles
 * directly for title 1 and otherwise moving the Motif emblem over spreading ripples. Motif and
 * Marble take a centre and a scale or radius, so the same drawing serves every picture size.
 */
using System.Numerics;
using Quillo.ArtGen.Imaging;
using Quillo.ArtGen.Modeling;
using static Quillo.ArtGen.Generators.UiStyle;

namespace Quillo.ArtGen.Generators;

/// <summary>
/// App icons (192 × 192) and promotion pictures (400 × 240) of the app shell's titles, in the shell's order: this
/// game (cannons and a wall), then the promoted titles — marbles, a hopping fizz bubble, a pond with a lily pad —
/// and the looping advert frames of two of them (<see cref="AdvertFrame"/>).
/// </summary>
public static class Promotions
{
    /// <summary>
    /// The position here is the title index used throughout: Backgrounds and the cases in Motif
    /// must keep the same order. An index beyond Backgrounds throws, while Motif alone would fall
    /// through to the pond.
    /// </summary>
    public static readonly string[] Titles = { "Quillo", "Marblo", "Fizzhop", "Pondle" };

    private static readonly (Rgba Top, Rgba Bottom)[] Backgrounds =
    {
        (Rgba.Hex("#7FD8FF"), Rgba.Hex("#3A8DF5")),
        (Rgba.Hex("#C39BFF"), Rgba.Hex("#6A3FD8")),
        (Rgba.Hex("#B5F06A"), Rgba.Hex("#34B85A")),
        (Rgba.Hex("#6FE8D8"), Rgba.Hex("#1B96B0")),
    };

    public static void Icon(Canvas c, int title)
    {
        Card(c, Sdf.Box(4, 4, 188, 188, 44), 4, 188, title);
        Motif(c, title, 96, 100, 1f);
    }

    public static void Picture(Canvas c, int title)
    {
        Card(c, Sdf.Box(4, 4, 396, 236, 36), 4, 236, title);
        Motif(c, title, 200, 124, 1.25f);
        Sparkle(c, 60, 60, 14);
        Sparkle(c, 344, 70, 10);
        Sparkle(c, 330, 190, 12);
    }

    /// <summary>
    /// One frame, at <paramref name="t"/> (0 to 1) of its loop, of a square advert of <paramref name="size"/> pixels:
    /// the marbles circle one another (title 1), or the lily pad bobs while ripples spread (title 3). Opaque, and
    /// drawn to the edges, since the advert's frame rounds the corners.
    /// </summary>
    public static Canvas AdvertFrame(int title, int size, float t)
    {
        var c = new Canvas(size, size);
        // Lengths below are written for a 192 pixel square and multiplied by k. Every movement
        // completes whole cycles as t goes from 0 to 1, so t = 1 repeats t = 0; a looping sequence
        // of n frames should use i / n and stop before 1.
        var k = size / 192f;
        c.Flood(Paints.Vertical(0, Backgrounds[title].Top, size, Backgrounds[title].Bottom));
        c.Fill(Sdf.Above(size * 0.42f), Rgba.White.WithAlpha(0.12f));
        var angle = t * MathF.Tau;
        float cx = size / 2f, cy = size / 2f;
        if (title == 1)
        {
            var colors = new[] { Rgba.Hex("#FF5FA8"), Rgba.Hex("#3FE0FF"), Palette.Gold };
            for (var i = 0; i < 3; i++)
            {
                var a = angle + i * MathF.Tau / 3;
                // The absolute sine lifts a marble by 0 to 6 units and never pushes it below its
                // orbit; adding i staggers the three bounces. Marbles are painted in index order,
                // so where two overlap the later one is on top wherever it is on the orbit.
                var bounce = MathF.Abs(MathF.Sin(angle * 2 + i)) * 6 * k;
                Marble(c, cx + MathF.Cos(a) * 44 * k, cy + MathF.Sin(a) * 30 * k - bounce, 26 * k, colors[i]);
            }
        }
        else
        {
            for (var ring = 0; ring < 3; ring++)
            {
                // The rings are a third of a cycle apart: at t = 0 they have grown 0, 1/3 and 2/3,
                // giving radii of 30, 50.7 and 71.3 units. After a third of the loop each has
                // reached the next one's place, and a ring fades to nothing at radius 92 before it
                // restarts small, so the jump back is not seen at its outer end.
                var grow = (t + ring / 3f) % 1f;
                var r = (30 + grow * 62) * k;
                c.Fill(Sdf.Outline(Sdf.Ellipse(cx, cy + 14 * k, r, r * 0.55f), 3 * k), Rgba.White.WithAlpha(0.6f * (1 - grow)));
            }
            Motif(c, title, cx, cy + MathF.Sin(angle) * 6 * k, 0.9f * k);
        }
        Sparkle(c, 40 * k, 40 * k, (8 + 4 * MathF.Sin(angle * 2)) * k);
        Sparkle(c, 156 * k, 150 * k, (7 + 3 * MathF.Cos(angle * 2)) * k);
        return c;
    }

    /// <summary>
    /// The top and bottom passed in must match the shape's own extent, since the gradient and the
    /// pale upper band are measured from them. For the icon the band ends at 4 + 184 * 0.42 =
    /// 81.28.
    /// </summary>
    private static void Card(Canvas c, Shape card, float top, float bottom, int title)
    {
        c.Fill(card, Paints.Vertical(top, Backgrounds[title].Top, bottom, Backgrounds[title].Bottom));
        c.Fill(Sdf.Intersect(card, Sdf.Above(top + (bottom - top) * 0.42f)), Rgba.White.WithAlpha(0.12f));
    }

    /// <summary>
    /// Offsets from the centre and sizes are multiplied by k, but cx and cy are already in canvas
    /// pixels and must not be scaled again.
    /// </summary>
    private static void Motif(Canvas c, int title, float cx, float cy, float k)
    {
        switch (title)
        {
            case 0:
            {
                var wall = Sdf.Box(cx - 62 * k, cy - 72 * k, cx + 62 * k, cy - 36 * k, 8 * k);
                c.Fill(wall, Rgba.White.WithAlpha(0.55f));
                c.Fill(Sdf.Outline(wall, 4 * k), Rgba.White);
                for (var i = -1; i <= 1; i++)
                {
                    for (var j = 0; j < 2; j++) c.Fill(Sdf.Circle(cx + i * 44 * k, cy - (8 + j * 16) * k, 5 * k), Palette.Gold);
                    // The colour index (i + 1) * 2 gives 0, 2 and 4, so the cannon palette needs
                    // at least five entries.
                    Cannon(c, cx + i * 46 * k, cy + 34 * k, (int)(64 * k), Palette.Cannon[(i + 1) * 2], ModelPainter.FrontView);
                }
                break;
            }
            case 1:
                Marble(c, cx - 36 * k, cy + 20 * k, 32 * k, Rgba.Hex("#FF5FA8"));
                Marble(c, cx + 36 * k, cy + 20 * k, 32 * k, Rgba.Hex("#3FE0FF"));
                Marble(c, cx, cy - 34 * k, 32 * k, Palette.Gold);
                break;
            case 2:
            {
                foreach (var (x, y, r) in new[] { (-52f, -52f, 12f), (48f, -60f, 16f), (60f, -18f, 9f), (-62f, 6f, 8f) })
                {
                    c.Fill(Sdf.Outline(Sdf.Circle(cx + x * k, cy + y * k, r * k), 4 * k), Rgba.White.WithAlpha(0.85f));
                    c.Fill(Sdf.Circle(cx + (x - r * 0.35f) * k, cy + (y - r * 0.35f) * k, r * 0.25f * k), Rgba.White);
                }
                // Only the lower half of the ellipse's outline is kept, leaving an open curve
                // under the ball.
                c.Fill(Sdf.Intersect(Sdf.Outline(Sdf.Ellipse(cx, cy + 58 * k, 50 * k, 12 * k), 4 * k), Sdf.Below(cy + 58 * k)), Rgba.White.WithAlpha(0.6f));
                var ball = Sdf.Ellipse(cx, cy + 8 * k, 40 * k, 36 * k);
                Glossy(c, ball, Palette.ButtonOrange, cy - 28 * k, cy + 44 * k, 4 * k);
                foreach (var ex in new[] { -14f, 14f })
                {
                    c.Fill(Sdf.Circle(cx + ex * k, cy, 8 * k), Rgba.White);
                    c.Fill(Sdf.Circle(cx + (ex + 2) * k, cy + 1 * k, 4 * k), Palette.Ink);
                }
                // Cutting the ring 4 units below its centre leaves a shallow arc, which reads as a
                // smile.
                c.Fill(Sdf.Intersect(Sdf.Outline(Sdf.Circle(cx, cy + 14 * k, 12 * k), 4 * k), Sdf.Below(cy + 18 * k)), Palette.Ink);
                break;
            }
            default:
            {
                foreach (var r in new[] { 74f, 56f }) c.Fill(Sdf.Outline(Sdf.Ellipse(cx, cy + 10 * k, r * k, r * 0.55f * k), 3 * k), Rgba.White.WithAlpha(0.45f));
                // The notch is a triangle from the pad's centre whose far corners lie 60 units
                // out, beyond the pad's 54 unit half-width, so the cut goes right through the rim.
                var pad = Sdf.Subtract(Sdf.Ellipse(cx, cy + 10 * k, 54 * k, 36 * k),
                    Sdf.Polygon(new Vector2(cx, cy + 10 * k), new Vector2(cx + 60 * k, cy - 20 * k), new Vector2(cx + 60 * k, cy + 2 * k)));
                Glossy(c, pad, Rgba.Hex("#5BD35B"), cy - 26 * k, cy + 46 * k, 4 * k);
                c.Fill(Sdf.Star(cx - 14 * k, cy + 4 * k, 22 * k, 9 * k, 6), Rgba.Hex("#FF8FC8"));
                c.Fill(Sdf.Circle(cx - 14 * k, cy + 4 * k, 6 * k), Palette.Gold);
                break;
            }
        }
    }

    private static void Marble(Canvas c, float cx, float cy, float r, Rgba color)
    {
        c.Fill(Sdf.Move(Sdf.Circle(cx, cy, r), 0, r * 0.12f), Palette.Ink.WithAlpha(0.3f), soft: r * 0.2f);
        // The light's centre is shifted by 0.35 r both ways, about 0.495 r in all, so the far rim
        // is 1.495 r away. A gradient radius of 1.5 r therefore reaches its darkest shade almost
        // exactly at that rim.
        c.Fill(Sdf.Circle(cx, cy, r), Paints.Radial(cx - r * 0.35f, cy - r * 0.35f, r * 1.5f, color.Lighter(0.5f), color.Darker(0.35f)));
        c.Fill(Sdf.Rotate(Sdf.Ellipse(cx - r * 0.38f, cy - r * 0.42f, r * 0.3f, r * 0.16f), cx - r * 0.38f, cy - r * 0.42f, -35), Rgba.White.WithAlpha(0.85f));
    }
}
