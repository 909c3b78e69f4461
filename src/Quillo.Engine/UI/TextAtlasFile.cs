using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quillo.Engine.UI;

/// <summary>
/// The metrics file of a text atlas ("Fonts/NAME-Distance.json", written by the art tool):
/// <c>{ "size": 64, "spread": 10, "glyphs": [[codepoint, x, y, w, h, offsetX, offsetY, advance], …] }</c>.
/// One reader for the engine's measuring (<see cref="TextMetrics"/>) and the renderer's drawing, so both take the
/// same glyphs from the same rules.
/// </summary>
public sealed class TextAtlasFile
{
    private TextAtlasFile(float size, float spread, IReadOnlyList<AtlasGlyph> glyphs)
    {
        Size = size;
        Spread = spread;
        Glyphs = glyphs;
    }

    /// <summary>The font size, in atlas pixels, the glyphs were rasterised at.</summary>
    public float Size { get; }

    /// <summary>Pixels of the distance field's falloff around each glyph.</summary>
    public float Spread { get; }

    public IReadOnlyList<AtlasGlyph> Glyphs { get; }

    /// <summary>The file's contents; null (with the reason) when it cannot be read or has no positive size and spread.</summary>
    public static TextAtlasFile? Parse(string json, out string? error)
    {
        error = null;
        try
        {
            var root = JObject.Parse(json);
            var size = root.Value<float>("size");
            var spread = root.Value<float>("spread");
            if (size <= 0 || spread <= 0 || root["glyphs"] is not JArray glyphs)
            {
                error = "it needs a positive size and spread and a glyphs array";
                return null;
            }
            var list = new List<AtlasGlyph>(glyphs.Count);
            foreach (var g in glyphs)
            {
                if (g is not JArray a || a.Count != 8)
                {
                    error = $"glyph {g.ToString(Formatting.None)} is not [codepoint, x, y, w, h, offsetX, offsetY, advance]";
                    return null;
                }
                list.Add(new AtlasGlyph(a[0].Value<int>(), a[1].Value<float>(), a[2].Value<float>(), a[3].Value<float>(),
                    a[4].Value<float>(), a[5].Value<float>(), a[6].Value<float>(), a[7].Value<float>()));
            }
            return new TextAtlasFile(size, spread, list);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException)
        {
            error = e.Message;
            return null;
        }
    }
}
