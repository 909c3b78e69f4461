/*
 * Draws ten square card pictures and hands them to ContentWriter as PNG bytes. For each id, Write
 * makes a fresh canvas, Tile paints the background and Motif picks the method that draws the
 * subject on top. Everything is painted back to front, so the order of calls within a method
 * decides what covers what: usually shadow, then rim, then face, then details. Coordinates are
 * pixels with y growing downwards, written for a 384-pixel canvas and centred on x 192.
 */
using System.Numerics;
using Quillo.ArtGen.Imaging;
using Quillo.ArtGen.Modeling;
using static Quillo.ArtGen.Generators.UiStyle;

namespace Quillo.ArtGen.Generators;

/// <summary>
/// The lone pictures "Quillo/Textures/challengeN" of the challenge cards, 384 × 384: a rounded tile in a colour of
/// its own with a light burst behind one motif of the game's world — a wall to break, a gem, a saw, a crowd of
/// cannons, the finish flag, a wall tower, the multiplier stairs, a target, a lightning bolt and a crown.
/// </summary>
public static class ChallengePictures
{
    public const string Folder = "Quillo/Textures";
    public const int Size = 384;
    /// <summary>
    /// Goes with Backgrounds, which needs an entry for each id, and with the cases in Motif. With a
    /// higher count and no new colours, Tile would throw on the missing index.
    /// </summary>
    public const int Count = 10;

    /// <summary>
    /// Indexed by id - 1, so the order of the pairs ties each colour to its motif.
    /// </summary>
    private static readonly (Rgba Top, Rgba Bottom)[] Backgrounds =
    {
        (Rgba.Hex("#7FD8FF"), Rgba.Hex("#2F7BEA")),
        (Rgba.Hex("#B8A2FF"), Rgba.Hex("#6A3FD8")),
        (Rgba.Hex("#FFB36B"), Rgba.Hex("#E8533A")),
        (Rgba.Hex("#9DF08A"), Rgba.Hex("#2FAE55")),
        (Rgba.Hex("#FFE07A"), Rgba.Hex("#F29A1F")),
        (Rgba.Hex("#FF9FD0"), Rgba.Hex("#D63D8C")),
        (Rgba.Hex("#7CF2E4"), Rgba.Hex("#1597A8")),
        (Rgba.Hex("#FF8E8E"), Rgba.Hex("#C7283E")),
        (Rgba.Hex("#6C7CFF"), Rgba.Hex("#27258F")),
        (Rgba.Hex("#FF9C7A"), Rgba.Hex("#6E2A8E")),
    };

    public static void Write(ContentWriter writer)
    {
        for (var id = 1; id <= Count; id++)
        {
            var c = new Canvas(Size, Size);
            Tile(c, id);
            Motif(c, id);
            writer.Write($"{Folder}/challenge{id}.png", c.ToPng());
        }
    }

    private static void Tile(Canvas c, int id)
    {
        // Ids start at 1 and the array at 0.
        var (top, bottom) = Backgrounds[id - 1];
        var tile = Sdf.Box(4, 4, Size - 4, Size - 4, 48);
        c.Fill(tile, Paints.Vertical(4, top, Size - 4, bottom));
        // Rays from the centre, then a soft glow under the motif.
        for (var i = 0; i < 12; i++)
        {
            // Twelve rays start 30 degrees apart and each is π/14, about 13 degrees, wide, so some
            // 17 degrees of plain tile show between neighbours.
            var a = i * MathF.PI / 6;
            var b = a + MathF.PI / 14;
            // The tile's farthest corner is about 272 pixels from the centre of the rays, so at
            // 384 each ray runs past the edge and the intersection with the tile trims it to the
            // rounded outline.
            var far = Size;
            var ray = Sdf.Polygon(new Vector2(192, 200), new Vector2(192 + MathF.Cos(a) * far, 200 + MathF.Sin(a) * far), new Vector2(192 + MathF.Cos(b) * far, 200 + MathF.Sin(b) * far));
            c.Fill(Sdf.Intersect(ray, tile), Rgba.White.WithAlpha(0.1f));
        }
        // The white fades from 0.45 to fully transparent at radius 140, so the glow has no visible
        // rim.
        c.Fill(Sdf.Circle(192, 200, 140), Paints.Radial(192, 200, 140, Rgba.White.WithAlpha(0.45f), Rgba.White.WithAlpha(0)), soft: 40);
        c.Fill(Sdf.Intersect(tile, Sdf.Above(150)), Rgba.White.WithAlpha(0.08f));
    }

    private static void Motif(Canvas c, int id)
    {
        // Only id 10 reaches the default among those Write passes; a new id needs its own case, or
        // it would be drawn as a crown.
        switch (id)
        {
            case 1: Wall(c); break;
            case 2:
                Gem(c, 92, 92, 200, 190, 6);
                Sparkle(c, 300, 96, 22);
                Sparkle(c, 84, 290, 16);
                break;
            case 3: Saw(c); break;
            case 4: Crowd(c); break;
            case 5: Flag(c); break;
            case 6: Tower(c); break;
            case 7: Stairs(c); break;
            case 8: Target(c); break;
            case 9: Bolt(c); break;
            default: Crown(c); break;
        }
    }

    // Three coloured wall blocks with a cannon firing at them.
    private static void Wall(Canvas c)
    {
        var colours = new[] { Rgba.Hex("#B07CFF"), Rgba.Hex("#5FE0D0"), Rgba.Hex("#FF8FB8") };
        for (var i = 0; i < 3; i++)
        {
            // Blocks 72 wide at a step of 80 leave gaps of 8: they start at 78, 158 and 238.
            var x = 78 + i * 80;
            var block = Sdf.Box(x, 70, x + 72, 170, 12);
            // The two numbers after the colour are the shape's top and bottom y, here 70 and 170.
            // Every Glossy call in this class keeps to that, so change them along with the shape.
            Glossy(c, block, colours[i], 70, 170, 5);
        }
        // Shots at y 200, 226 and 252 fill the space between the wall's lower edge at 170 and the
        // cannon, which is drawn last.
        for (var j = 0; j < 3; j++) c.Fill(Sdf.Circle(192, 200 + j * 26, 9), Palette.Gold);
        Cannon(c, 192, 300, 150, Palette.Cannon[0], ModelPainter.BehindView);
    }

    private static void Saw(Canvas c)
    {
        var blade = Sdf.Star(192, 196, 120, 88, 14, 0.1f);
        // The same outline serves three times: moved down 8 as the shadow, grown by 5 as the dark
        // rim, then at its own size as the face. The ring and hub follow on top.
        c.Fill(Sdf.Move(blade, 0, 8), Shadow, soft: 10);
        c.Fill(Sdf.Grow(blade, 5), Palette.DangerDark);
        c.Fill(blade, Paints.Radial(160, 160, 180, Rgba.Hex("#F4F6FA"), Rgba.Hex("#9AA3B5")));
        c.Fill(Sdf.Outline(Sdf.Circle(192, 196, 62), 10), Palette.Danger);
        Glossy(c, Sdf.Circle(192, 196, 34), Palette.Danger, 162, 230, 5);
        c.Fill(Sdf.Circle(192, 196, 10), Palette.DangerDark);
    }

    // A wedge of six cannons rolling forward.
    private static void Crowd(Canvas c)
    {
        // Listed from the back row to the front, with y rising from 112 to 268, so nearer cannons
        // are painted over those behind. The third number indexes Palette.Cannon, which therefore
        // needs at least six entries.
        var spots = new (float X, float Y, int Colour)[] { (192, 112, 3), (132, 190, 1), (252, 190, 5), (72, 268, 2), (192, 268, 0), (312, 268, 4) };
        foreach (var (x, y, colour) in spots) Cannon(c, x, y, 124, Palette.Cannon[colour], ModelPainter.FrontView);
    }

    private static void Flag(Canvas c)
    {
        c.Fill(Sdf.Move(Sdf.Capsule(120, 60, 120, 330, 9), 4, 6), Shadow, soft: 8);
        c.Fill(Sdf.Capsule(120, 60, 120, 330, 9), Rgba.Hex("#5A6275"));
        c.Fill(Sdf.Circle(120, 56, 16), Palette.Gold);
        // The corners are slightly out of square, which makes the cloth look as if it waves; the
        // shadow, rim and checks all derive from this one shape.
        var cloth = Sdf.Polygon(new Vector2(128, 76), new Vector2(320, 92), new Vector2(308, 206), new Vector2(128, 196));
        c.Fill(Sdf.Move(Sdf.Grow(cloth, 5), 0, 6), Shadow, soft: 8);
        c.Fill(Sdf.Grow(cloth, 5), Palette.Ink);
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 6; col++)
            {
                // A straight grid of 32-pixel squares, six across from x 128 to 320 and four down
                // from y 76 to 204, is cut to the slanted cloth. Squares whose row and column add
                // up to an even number are white.
                var square = Sdf.Intersect(cloth, Sdf.Box(128 + col * 32, 76 + row * 32, 160 + col * 32, 108 + row * 32, 0));
                c.Fill(square, (row + col) % 2 == 0 ? Rgba.White : Palette.Ink);
            }
        }
        // Half-transparent ground strip, painted last so that it lies over the foot of the pole.
        c.Fill(Sdf.Box(80, 318, 304, 344, 12), Rgba.White.WithAlpha(0.55f));
    }

    // Walls stacked into a tower, each narrower than the one below.
    private static void Tower(Canvas c)
    {
        var colours = new[] { Rgba.Hex("#5FE0D0"), Rgba.Hex("#FFD36B"), Rgba.Hex("#B07CFF"), Rgba.Hex("#FF8FB8") };
        for (var i = 0; i < 4; i++)
        {
            // Half-widths run 140, 114, 88, 62 from the bottom up. Blocks are 54 high at a step of
            // 62, which leaves gaps of 8, and the topmost ends at y 60, where the star is set.
            var half = 140 - i * 26;
            var y = 300 - i * 62;
            Glossy(c, Sdf.Box(192 - half, y - 54, 192 + half, y, 12), colours[i], y - 54, y, 5);
        }
        c.Fill(Sdf.Star(192, 62, 34, 15, 5), Palette.Gold);
    }

    // The run-out's alternating stairs climbing to the right.
    private static void Stairs(Canvas c)
    {
        for (var i = 0; i < 5; i++)
        {
            // Steps are 60 wide but only 56 apart, so each covers the last 4 pixels of the one
            // before and no background shows between them. Their tops climb from 300 to 108 while
            // the bottoms all stay at 330.
            var x = 54 + i * 56;
            var top = 300 - i * 48;
            Glossy(c, Sdf.Box(x, top, x + 60, 330, 8), i % 2 == 0 ? Palette.RoadEven : Palette.RoadOdd, top, 330, 4);
        }
        // A big times sign over the top step.
        var cross = Sdf.Union(Sdf.Capsule(246, 58, 322, 134, 16), Sdf.Capsule(322, 58, 246, 134, 16));
        // Drawn after the stairs, because the sign reaches down to y 134 and beyond, past the last
        // step's top at 108; the ink outline sets it off from the step.
        Outlined(c, cross, Rgba.White, 6, Palette.Ink);
    }

    private static void Target(Canvas c)
    {
        c.Fill(Sdf.Move(Sdf.Circle(192, 196, 132), 0, 8), Shadow, soft: 10);
        // Largest first, since each disc covers the middle of the one before. Radii fall by 26, so
        // every band is 26 wide around a gold centre of radius 28.
        var rings = new[] { (132f, Rgba.White), (106f, Palette.Danger), (80f, Rgba.White), (54f, Palette.Danger), (28f, Palette.Gold) };
        foreach (var (r, colour) in rings) c.Fill(Sdf.Circle(192, 196, r), colour);
        c.Fill(Sdf.Outline(Sdf.Circle(192, 196, 132), 6), Palette.Danger.Darker(0.4f));
        // A bullet stuck in the bull's eye.
        c.Fill(Sdf.Capsule(192, 196, 296, 92, 9), Palette.Barrel);
        c.Fill(Sdf.Polygon(new Vector2(288, 80), new Vector2(322, 74), new Vector2(316, 108)), Palette.Gold);
    }

    private static void Bolt(Canvas c)
    {
        var bolt = Sdf.Polygon(new Vector2(222, 42), new Vector2(104, 214), new Vector2(180, 214), new Vector2(150, 344), new Vector2(284, 160), new Vector2(204, 160), new Vector2(246, 42));
        // The glow goes under the bolt and fades to nothing at radius 150.
        c.Fill(Sdf.Circle(192, 196, 150), Paints.Radial(192, 196, 150, Palette.Gold.WithAlpha(0.55f), Palette.Gold.WithAlpha(0)), soft: 50);
        Glossy(c, bolt, Palette.Gold, 42, 344, 7);
        Sparkle(c, 92, 92, 20);
        Sparkle(c, 306, 286, 18);
    }

    private static void Crown(Canvas c)
    {
        var crown = Sdf.Polygon(new Vector2(70, 120), new Vector2(132, 190), new Vector2(192, 90), new Vector2(252, 190), new Vector2(314, 120),
            new Vector2(292, 290), new Vector2(92, 290));
        Glossy(c, crown, Palette.Gold, 90, 290, 7);
        // The band starts at y 270, 20 pixels above the crown's lower edge, and is painted over it
        // to hide the join.
        Glossy(c, Sdf.Box(86, 270, 298, 312, 10), Palette.Gold.Darker(0.08f), 270, 312, 6);
        // Balls of radius 16 sit 8 to 10 pixels above the three points at y 120, 90 and 120, so
        // they cover the sharp tips.
        foreach (var (x, y) in new[] { (70f, 112f), (192f, 80f), (314f, 112f) }) Glossy(c, Sdf.Circle(x, y, 16), Palette.Gold, y - 16, y + 16, 4);
        Gem(c, 166, 196, 52, 50, 3);
        c.Fill(Sdf.Circle(116, 246, 14), Palette.Danger);
        c.Fill(Sdf.Circle(268, 246, 14), Palette.ButtonGreen);
    }
}
