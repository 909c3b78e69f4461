using System.Text.Json.Nodes;
using Quillo.ArtGen.Imaging;

namespace Quillo.ArtGen.Generators;

/// <summary>
/// The materials under content/Quillo/Colors:
/// <list type="bullet">
/// <item>cannon/c1 … c7 — glossy piece bodies by number (red, orange, yellow, green, cyan, blue, purple); bullets share them;</item>
/// <item>cannon/Gray — bodies of standing pieces; cannon/barrel — dark glossy barrels;</item>
/// <item>cannon/gold, cannon/wood, cannon/accent — fixed trims of the skin models (crowns, wheels, domes, fins);</item>
/// <item>obstacle/o1 … o3 — translucent track walls (blue, purple, teal);</item>
/// <item>"Step 1" … "Step 20" — translucent end walls of the finish run-out, a rainbow from red to magenta;</item>
/// <item>road/r1, road/r2 — the alternating unlit roads of the run-out;</item>
/// <item>track/track, track/edge, track/start, track/line — the light track, its raised edges, the plain start steps, lane marks;</item>
/// <item>finish/white, finish/black — the squares of a finish line built from tiles; finish/checker — the same as one
/// textured strip (12 × 2 squares, made for a strip six times as wide as deep); finish/banner — posts and arch;</item>
/// <item>hazard/danger, hazard/dark — obstacles in red and near black; hazard/stripes — red and white hazard stripes;
/// hazard/metal — blades, hammers, weights; hazard/glass — see-through guards; hazard/rail — the rails of sideways movers;</item>
/// <item>deco/gem — the gold gems that decorate the track.</item>
/// </list>
/// </summary>
public static class Materials
{
    public const string CheckerTexture = "Quillo/Colors/finish/checker_texture";
    public const string StripesTexture = "Quillo/Colors/hazard/stripes_texture";

    public static IReadOnlyList<MaterialRecipe> All()
    {
        var list = new List<MaterialRecipe>();
        for (var i = 0; i < Palette.Cannon.Length; i++) list.Add(new($"cannon/c{i + 1}", Palette.Cannon[i], true, 0.75f));
        list.Add(new("cannon/Gray", Palette.StandingGray, true, 0.45f));
        list.Add(new("cannon/barrel", Palette.Barrel, true, 0.85f));
        list.Add(new("cannon/gold", Palette.Gold, true, 0.9f));
        list.Add(new("cannon/wood", Palette.Wood, true, 0.25f));
        list.Add(new("cannon/accent", Palette.Accent, true, 0.6f));

        for (var i = 0; i < Palette.TrackWalls.Length; i++) list.Add(new($"obstacle/o{i + 1}", Palette.TrackWalls[i], true, 0.5f));
        for (var i = 1; i <= Palette.StepColorCount; i++) list.Add(new($"Step {i}", Palette.Step(i), true, 0.5f));

        list.Add(new("road/r1", Palette.RoadOdd, false, 0f));
        list.Add(new("road/r2", Palette.RoadEven, false, 0f));

        list.Add(new("track/track", Palette.Track, true, 0.12f));
        list.Add(new("track/edge", Palette.TrackEdge, true, 0.3f));
        list.Add(new("track/start", Rgba.Hex("#B0B9C8"), true, 0.12f));
        list.Add(new("track/line", Rgba.Hex("#939DB0"), true, 0.1f));

        list.Add(new("finish/white", Rgba.White, true, 0.1f));
        list.Add(new("finish/black", Palette.Ink, true, 0.1f));
        list.Add(new("finish/checker", Rgba.White, true, 0.1f, CheckerTexture));
        list.Add(new("finish/banner", Rgba.Hex("#FF5C8A"), true, 0.5f));

        list.Add(new("hazard/danger", Palette.Danger, true, 0.7f));
        list.Add(new("hazard/dark", Palette.DangerDark, true, 0.5f));
        list.Add(new("hazard/stripes", Rgba.White, true, 0.5f, StripesTexture));
        list.Add(new("hazard/metal", Rgba.Hex("#B9C2D0"), true, 0.85f));
        list.Add(new("hazard/glass", Rgba.Hex("#BFD9FF59"), true, 0.6f));
        list.Add(new("hazard/rail", Rgba.Hex("#4E5666"), true, 0.7f));

        list.Add(new("deco/gem", Palette.Gold, true, 0.9f));
        return list;
    }

    public static void Write(ContentWriter writer)
    {
        foreach (var m in All())
        {
            var json = new JsonObject { ["color"] = m.Color.ToHex(), ["lit"] = m.Lit, ["gloss"] = Json.Num(m.Gloss) };
            if (m.Texture != null) json["texture"] = m.Texture;
            writer.WriteText(m.ResourcePath + ".json", Json.Format(json));
        }
        writer.Write(CheckerTexture + ".png", Checker().ToPng());
        writer.Write(StripesTexture + ".png", Stripes().ToPng());
    }

    // 12 × 2 squares: square on a finish strip six times as wide as it is deep.
    private static Canvas Checker()
    {
        const int cell = 16;
        var c = new Canvas(cell * 12, cell * 2);
        c.Flood((x, y) => ((int)(x / cell) + (int)(y / cell)) % 2 == 0 ? Rgba.White : Palette.Ink);
        return c;
    }

    // Diagonal bands that tile in both directions, anti-aliased along their edges.
    private static Canvas Stripes()
    {
        const int size = 64;
        const float period = size / 2f;
        var c = new Canvas(size, size);
        c.Flood((_, _) => Rgba.Hex("#FFF4F0"));
        c.Fill((x, y) =>
        {
            var m = ((x + y - period / 4) % period + period) % period;
            if (m > period / 2) m -= period;
            return (MathF.Abs(m) - period / 4) / MathF.Sqrt(2);
        }, Palette.Danger);
        return c;
    }
}
