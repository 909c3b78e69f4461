using Quillo.Engine.UI;
using Raylib_cs;

namespace Quillo.Desktop.Backend;

/// <summary>
/// A font ready to draw: its atlas texture and the quad of every glyph. A distance-field face (see
/// <see cref="FromDistanceAtlas"/>) draws through <see cref="TextShader"/>, which gives it its outline and weight;
/// a bitmap face (raylib's built-in font, the last fallback) draws plain. A codepoint the face lacks draws as '?'.
/// </summary>
internal sealed class TextFace
{
    private readonly GlyphQuad[] _latin = new GlyphQuad[256];
    private readonly bool[] _hasLatin = new bool[256];
    private readonly Dictionary<int, GlyphQuad> _others = new();
    private readonly GlyphQuad _missing;

    private TextFace(Texture2D texture, float baseSize, float spread, IEnumerable<(int Codepoint, GlyphQuad Quad)> glyphs)
    {
        Texture = texture;
        BaseSize = baseSize;
        Spread = spread;
        foreach (var (codepoint, quad) in glyphs)
        {
            if (codepoint is >= 0 and < 256)
            {
                _latin[codepoint] = quad;
                _hasLatin[codepoint] = true;
            }
            else
            {
                _others[codepoint] = quad;
            }
        }
        _missing = _hasLatin['?'] ? _latin['?'] : default;
    }

    public Texture2D Texture { get; }

    /// <summary>Pixel size the metrics are given at.</summary>
    public float BaseSize { get; }

    /// <summary>Base pixels from the glyph's edge to where its field reaches 0 or 1; 0 for a bitmap face.</summary>
    public float Spread { get; }

    public bool IsDistanceField => Spread > 0;

    /// <summary>True when the face has its own glyph for the codepoint.</summary>
    public bool Has(int codepoint) => codepoint is >= 0 and < 256 ? _hasLatin[codepoint] : _others.ContainsKey(codepoint);

    public GlyphQuad Glyph(int codepoint)
    {
        if (codepoint is >= 0 and < 256) return _hasLatin[codepoint] ? _latin[codepoint] : _missing;
        return _others.TryGetValue(codepoint, out var quad) ? quad : _missing;
    }

    /// <summary>Width in pixels of text[start..end) at the given font size.</summary>
    public float Measure(string text, int start, int end, float size)
    {
        var width = 0f;
        for (var i = start; i < end; i++) width += Glyph(CodepointAt(text, ref i)).Advance;
        return width * size / BaseSize;
    }

    /// <summary>The codepoint at text[i], stepping i over the second half of a surrogate pair.</summary>
    public static int CodepointAt(string text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }

    /// <summary>
    /// A face from a baked distance atlas and its metrics:
    /// <c>{ "size": 64, "spread": 10, "glyphs": [[codepoint, x, y, w, h, offsetX, offsetY, advance], …] }</c>.
    /// Null (with the reason) when the metrics cannot be read.
    /// </summary>
    public static TextFace? FromDistanceAtlas(Texture2D texture, string metrics, out string? error)
    {
        var file = TextAtlasFile.Parse(metrics, out error);
        if (file == null) return null;
        var list = new List<(int, GlyphQuad)>(file.Glyphs.Count);
        foreach (var g in file.Glyphs) list.Add((g.Codepoint, new GlyphQuad(new Rectangle(g.X, g.Y, g.Width, g.Height), g.OffsetX, g.OffsetY, g.Advance)));
        return new TextFace(texture, file.Size, file.Spread, list);
    }

    /// <summary>A bitmap face from a raylib font (its glyph padding kept around each quad, as raylib draws it).</summary>
    public static unsafe TextFace FromRaylibFont(Font font)
    {
        var list = new List<(int, GlyphQuad)>(font.GlyphCount);
        float pad = font.GlyphPadding;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            var rec = font.Recs[i];
            var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            list.Add((glyph.Value, new GlyphQuad(source, glyph.OffsetX - pad, glyph.OffsetY - pad, glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width)));
        }
        return new TextFace(font.Texture, font.BaseSize, 0f, list);
    }
}
