/*
 * Paints each guide picture onto a canvas supplied by the caller, at fixed coordinates meant for
 * 512 pixels. Later fills cover earlier ones, so Steer, Shoot and Collect call Background first,
 * then add walls, cannons and hints in the order they should overlap. Background, Wall and Group
 * hold the look the pictures share, and the static Card shape both paints the card and clips the
 * track to it.
 */
using System.Numerics;
using Quillo.ArtGen.Imaging;
using Quillo.ArtGen.Modeling;
using static Quillo.ArtGen.Generators.UiStyle;

namespace Quillo.ArtGen.Generators;

/// <summary>The three pictures of the newbie guide, 512 × 512: a card with a stretch of track seen from behind the group.</summary>
public static class Guides
{
    private static readonly Shape Card = Sdf.Box(10, 10, 502, 502, 56);

    /// <summary>Drag sideways to steer: the group, a wall to pass on the left, the hand on a double arrow.</summary>
    public static void Steer(Canvas c)
    {
        Background(c);
        Wall(c, 262, 96, 420, 134, Palette.TrackWalls[1]);
        Group(c, new[] { (221f, 226f), (291f, 226f), (186f, 292f), (256f, 292f), (326f, 292f) }, 84);
        // Each dash sits 28 higher than the one before and 7 further left: x starts at 140, 133,
        // then 126, following the slant of the track's left side.
        foreach (var y in new[] { 250f, 222f, 194f }) c.Fill(Sdf.Capsule(140 - (250 - y) * 0.25f, y, 168 - (250 - y) * 0.25f, y, 3), Rgba.White.WithAlpha(0.9f));
        Outlined(c, UiAtlas.DragArrows(256, 440, 0.95f), Rgba.White, 5, Palette.Ink);
        UiAtlas.Hand(c, 200, 338, 0.78f);
    }

    /// <summary>The front cannons fire by themselves: streams of bullets break a numbered wall.</summary>
    public static void Shoot(Canvas c)
    {
        Background(c);
        var wall = Palette.TrackWalls[0];
        Wall(c, 150, 110, 362, 170, wall);
        var fragments = new (float X, float Y, float Size, float Turn)[] { (180, 96, 12, 20), (330, 88, 10, 50), (250, 70, 9, 10), (300, 60, 7, 70), (206, 64, 8, 35) };
        foreach (var f in fragments) c.Fill(Sdf.Rotate(Sdf.RoundRect(f.X, f.Y, f.Size, f.Size, 2), f.X, f.Y, f.Turn), wall.WithAlpha(0.85f));
        foreach (var x in new[] { 196f, 256f, 316f })
        {
            for (var i = 0; i < 5; i++)
            {
                var y = 340 - i * 36;
                // Bullets shrink and close in on the middle lane as they climb, imitating
                // distance. In the lane at x 196 the last one (i = 4) lands at 256 - 60 * 0.76 =
                // 210.4, y 196, just short of the sparkle under the wall.
                var bx = 256 + (x - 256) * (1 - i * 0.06f);
                c.Fill(Sdf.Grow(Sdf.Circle(bx, y, 7 - i * 0.6f), 2), Palette.Ink.WithAlpha(0.6f));
                c.Fill(Sdf.Circle(bx, y, 7 - i * 0.6f), Palette.Gold);
            }
            Sparkle(c, 256 + (x - 256) * 0.7f, 176, 14);
        }
        Group(c, new[] { (186f, 404f), (256f, 404f), (326f, 404f) }, 90);
    }

    /// <summary>Grey cannons standing on the track join the group it touches them.</summary>
    public static void Collect(Canvas c)
    {
        Background(c);
        foreach (var x in new[] { 196f, 256f, 316f }) Cannon(c, x, 200, 72, Palette.StandingGray, ModelPainter.BehindView);
        PlusBadge(c, 356, 160, 24, Palette.ButtonGreen);
        var arc = Sdf.Polyline(7, new Vector2(150, 380), new Vector2(118, 320), new Vector2(122, 260), new Vector2(150, 214));
        var head = Sdf.Grow(Sdf.Polygon(new(172, 196), new(138, 194), new(160, 226)), 3);
        // Joining shaft and head before outlining gives one ink border around the whole arrow,
        // with no line where they meet.
        Outlined(c, Sdf.Union(arc, head), Rgba.White, 4, Palette.Ink);
        Group(c, new[] { (221f, 382f), (291f, 382f), (256f, 444f) }, 84);
    }

    private static void Background(Canvas c)
    {
        c.Fill(Sdf.Move(Card, 0, 6), Palette.Ink.WithAlpha(0.25f), soft: 10);
        c.Fill(Card, Paints.Vertical(10, Rgba.Hex("#DFF3FF"), 502, Rgba.Hex("#B9E1FF")));
        // The track runs to y 520, past the card's bottom at 502, so its layers are intersected
        // with Card to follow the rounded corners. The wider edge colour must go down first,
        // leaving a 12 pixel rim once the track covers its middle.
        var track = Sdf.Polygon(new(190, 24), new(322, 24), new(452, 520), new(60, 520));
        c.Fill(Sdf.Intersect(Sdf.Grow(track, 12), Card), Palette.TrackEdge);
        c.Fill(Sdf.Intersect(track, Card), Paints.Vertical(10, Palette.Track.Darker(0.06f), 502, Palette.Track));
        c.Fill(Sdf.Intersect(Sdf.Polygon(new(254, 24), new(258, 24), new(262, 520), new(250, 520)), Card), Rgba.Hex("#D5DDEA"));
        c.Fill(Sdf.Outline(Card, 6), Rgba.White);
    }

    private static void Wall(Canvas c, float left, float top, float right, float bottom, Rgba color)
    {
        var wall = Sdf.Box(left, top, right, bottom, 8);
        c.Fill(Sdf.Move(wall, 0, 8), Palette.Ink.WithAlpha(0.18f), soft: 8);
        c.Fill(wall, color);
        c.Fill(Sdf.Outline(wall, 4), Rgba.White.WithAlpha(0.85f));
        c.Fill(Sdf.Box(left + 10, top + 6, right - 10, top + 14, 4), Rgba.White.WithAlpha(0.35f));
    }

    private static void Group(Canvas c, (float X, float Y)[] at, int size)
    {
        // Cannons are painted in array order, so callers list the far row (smaller y) first.
        // Stepping by 3 keeps neighbours different: with seven colours, five cannons take 0, 3, 6,
        // 2, 5.
        for (var i = 0; i < at.Length; i++) Cannon(c, at[i].X, at[i].Y, size, Palette.Cannon[(i * 3) % Palette.Cannon.Length], ModelPainter.BehindView);
    }
}
