using System.Text.Json.Nodes;
using Quillo.ArtGen.Imaging;
using Raylib_cs;

namespace Quillo.ArtGen.Generators;

/// <summary>
/// The text atlas of each game font: "Fonts/NAME-Distance.png" holds every glyph as a signed distance field in its
/// alpha (0.5 on the outline of the glyph, rising inside, one unit of <see cref="Spread"/> pixels spanning 0.5), so
/// one quad per glyph draws it crisp at any size, with an outline and a bolder weight worked out in the shader.
/// "Fonts/NAME-Distance.json" gives the metrics at <see cref="Size"/> px:
/// <c>{ "size": 64, "spread": 10, "glyphs": [[codepoint, x, y, w, h, offsetX, offsetY, advance], …] }</c>, where the
/// rect is the glyph's cell in the atlas (its field included) and the offset places the cell's top-left corner
/// relative to the pen at the top of the line.
/// </summary>
public static class FontAtlas
{
    public const int Size = 64;
    public const int Spread = 10;

    // Glyphs are rasterised this many times finer, then the field is averaged down: edges land within a fraction of a pixel.
    private const int Oversample = 4;
    private const int AtlasWidth = 1024;
    private const int Gap = 1;

    /// <summary>Fonts under content/Fonts that get an atlas.</summary>
    public static readonly string[] Fonts = { "Quicksand-Bold" };

    /// <summary>
    /// The glyphs put in every atlas: printable ASCII, Latin-1 (×, é, ß, ñ, ã, ¿, …), the French œ, and typographic
    /// quotes (German „…“ among them), dashes, bullet, ellipsis and euro.
    /// </summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    private sealed record Cell(int Codepoint, int Width, int Height, int OffsetX, int OffsetY, float Advance, byte[] Field)
    {
        public int X;
        public int Y;
    }

    public static void Write(ContentWriter writer, string content)
    {
        foreach (var name in Fonts)
        {
            var ttf = File.ReadAllBytes(Path.Combine(content, "Fonts", name + ".ttf"));
            var cells = Rasterise(ttf);
            var height = Pack(cells);
            var rgba = new byte[AtlasWidth * height * 4];
            for (var i = 0; i < rgba.Length; i += 4) rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            var glyphs = new JsonArray();
            foreach (var c in cells.OrderBy(c => c.Codepoint))
            {
                for (var y = 0; y < c.Height; y++)
                {
                    for (var x = 0; x < c.Width; x++) rgba[((c.Y + y) * AtlasWidth + c.X + x) * 4 + 3] = c.Field[y * c.Width + x];
                }
                glyphs.Add(new JsonArray(c.Codepoint, c.X, c.Y, c.Width, c.Height, c.OffsetX, c.OffsetY, Json.Num(c.Advance)));
            }
            writer.Write($"Fonts/{name}-Distance.png", PngEncoder.Encode(AtlasWidth, height, rgba));
            writer.WriteText($"Fonts/{name}-Distance.json", Json.Format(new JsonObject { ["size"] = Size, ["spread"] = Spread, ["glyphs"] = glyphs }));
        }
    }

    private static unsafe List<Cell> Rasterise(byte[] ttf)
    {
        var cells = new List<Cell>();
        var fine = Size * Oversample;
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* codepoints = Codepoints)
        {
            glyphs = Raylib.LoadFontData(data, ttf.Length, fine, codepoints, Codepoints.Length, FontType.Default);
        }
        if (glyphs == null) throw new InvalidOperationException("the font could not be read");
        try
        {
            for (var i = 0; i < Codepoints.Length; i++)
            {
                var g = glyphs[i];
                var w = g.Image.Width;
                var h = g.Image.Height;
                var coverage = new ReadOnlySpan<byte>(g.Image.Data, w * h);
                var advance = (g.AdvanceX != 0 ? g.AdvanceX : w) / (float)Oversample;
                cells.Add(Field(g.Value, coverage, w, h, g.OffsetX, g.OffsetY, advance));
            }
            // The rasteriser gives the no-break space no advance; it is a space that keeps French "!" and "%" on their word's line.
            var space = cells.Find(c => c.Codepoint == ' ');
            var noBreak = cells.FindIndex(c => c.Codepoint == 0xA0);
            if (space != null && noBreak >= 0 && cells[noBreak].Advance == 0) cells[noBreak] = cells[noBreak] with { Advance = space.Advance };
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, Codepoints.Length);
        }
        return cells;
    }

    // The glyph's field on the coarse grid: the fine bitmap is placed on a canvas aligned with that grid, its exact
    // distance transform taken, and each coarse texel gets the mean signed distance of the fine pixels it covers.
    private static Cell Field(int codepoint, ReadOnlySpan<byte> coverage, int w, int h, int fineX, int fineY, float advance)
    {
        var left = FloorDiv(fineX, Oversample) - Spread;
        var top = FloorDiv(fineY, Oversample) - Spread;
        var right = CeilDiv(fineX + w, Oversample) + Spread;
        var bottom = CeilDiv(fineY + h, Oversample) + Spread;
        var cw = right - left;
        var ch = bottom - top;
        var fw = cw * Oversample;
        var fh = ch * Oversample;
        var inside = new bool[fw * fh];
        var dx = fineX - left * Oversample;
        var dy = fineY - top * Oversample;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++) inside[(y + dy) * fw + x + dx] = coverage[y * w + x] >= 128;
        }
        var toInside = DistanceTransform.Squared(inside, fw, fh, target: true);
        var toOutside = DistanceTransform.Squared(inside, fw, fh, target: false);
        var field = new byte[cw * ch];
        for (var y = 0; y < ch; y++)
        {
            for (var x = 0; x < cw; x++)
            {
                var sum = 0f;
                for (var sy = 0; sy < Oversample; sy++)
                {
                    for (var sx = 0; sx < Oversample; sx++)
                    {
                        var p = (y * Oversample + sy) * fw + x * Oversample + sx;
                        // Pixel centres sit half a pixel from the edge between inside and outside.
                        sum += inside[p] ? MathF.Sqrt(toOutside[p]) - 0.5f : 0.5f - MathF.Sqrt(toInside[p]);
                    }
                }
                var distance = sum / (Oversample * Oversample) / Oversample;
                field[y * cw + x] = (byte)Math.Clamp(MathF.Round((0.5f + distance / (2f * Spread)) * 255f), 0f, 255f);
            }
        }
        return new Cell(codepoint, cw, ch, left, top, advance, field);
    }

    // Shelves of cells, tallest first, a gap of empty field between neighbours; returns the atlas height, no more
    // than the shelves need (rounded up to 8 rows): the game decodes it at start.
    private static int Pack(List<Cell> cells)
    {
        int x = Gap, y = Gap, shelf = 0;
        foreach (var c in cells.OrderByDescending(c => c.Height).ThenBy(c => c.Codepoint))
        {
            if (x + c.Width + Gap > AtlasWidth)
            {
                x = Gap;
                y += shelf + Gap;
                shelf = 0;
            }
            c.X = x;
            c.Y = y;
            x += c.Width + Gap;
            shelf = Math.Max(shelf, c.Height);
        }
        var used = y + shelf + Gap;
        return (used + 7) / 8 * 8;
    }

    /// <summary>
    /// Every character a localization file under content/Quillo/Localization uses that the atlas lacks, as
    /// "FILE: U+XXXX 'c'" lines (one per file and character); line breaks are not glyphs.
    /// </summary>
    public static List<string> MissingGlyphs(string content)
    {
        var have = new HashSet<int>(Codepoints);
        var missing = new List<string>();
        var folder = Path.Combine(content, "Quillo", "Localization");
        if (!Directory.Exists(folder)) return missing;
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var seen = new SortedSet<int>();
            foreach (var text in Texts(File.ReadAllText(file)))
            {
                for (var i = 0; i < text.Length; i++)
                {
                    var cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
                    if (cp is not ('\n' or '\r' or '\t') && !have.Contains(cp)) seen.Add(cp);
                }
            }
            foreach (var cp in seen) missing.Add($"{Path.GetFileName(file)}: U+{cp:X4} '{char.ConvertFromUtf32(cp)}'");
        }
        return missing;
    }

    // The terms' texts; a file that is not a JSON object is taken as it stands (the game reports it on its own).
    private static IEnumerable<string> Texts(string json)
    {
        try
        {
            if (JsonNode.Parse(json) is JsonObject terms) return terms.Select(t => t.Value?.ToString() ?? "");
        }
        catch (System.Text.Json.JsonException)
        {
        }
        return [json];
    }

    private static int FloorDiv(int a, int b) => (int)MathF.Floor(a / (float)b);

    private static int CeilDiv(int a, int b) => (int)MathF.Ceiling(a / (float)b);

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange([0x152, 0x153, 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC]);
        return list.ToArray();
    }
}
