namespace Quillo.Engine.UI;

/// <summary>
/// How wide a font's text is, read from the metrics of its text atlas ("Fonts/NAME-Distance.json", the file the
/// renderer draws from), so the engine measures a label exactly as the window lays it out, headless too. Widths are
/// for a font size of 1; a codepoint the font lacks is as wide as its '?', which is what the renderer draws.
/// </summary>
public sealed class TextMetrics
{
    public const string DefaultFontPath = "Fonts/Quicksand-Bold";
    public const string AtlasSuffix = "-Distance";

    /// <summary>Line advance as a share of the font size.</summary>
    public const float LineSpacing = 1.15f;

    private readonly float[] _latin = new float[256];
    private readonly bool[] _hasLatin = new bool[256];
    private readonly Dictionary<int, float> _others = new();
    private readonly float _missing;

    private TextMetrics(IEnumerable<(int Codepoint, float Advance)> glyphs)
    {
        foreach (var (codepoint, advance) in glyphs)
        {
            if (codepoint is >= 0 and < 256)
            {
                _latin[codepoint] = advance;
                _hasLatin[codepoint] = true;
            }
            else
            {
                _others[codepoint] = advance;
            }
        }
        _missing = _hasLatin['?'] ? _latin['?'] : 0f;
    }

    /// <summary>Height of a block of lines at a font size: every line but the last advances by the line spacing.</summary>
    public static float BlockHeight(int lines, float fontSize) => fontSize + (Math.Max(lines, 1) - 1) * fontSize * LineSpacing;

    /// <summary>True when the font has its own glyph for the codepoint.</summary>
    public bool Has(int codepoint) => codepoint is >= 0 and < 256 ? _hasLatin[codepoint] : _others.ContainsKey(codepoint);

    /// <summary>Width of text[start..end) at font size 1.</summary>
    public float LineWidth(string text, int start, int end)
    {
        var width = 0f;
        for (var i = start; i < end; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            width += cp is >= 0 and < 256 ? (_hasLatin[cp] ? _latin[cp] : _missing) : _others.GetValueOrDefault(cp, _missing);
        }
        return width;
    }

    /// <summary>The widest line of the text at font size 1 and its number of lines (split at '\n').</summary>
    public float Widest(string text, out int lines)
    {
        lines = 0;
        var widest = 0f;
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            widest = MathF.Max(widest, LineWidth(text, start, end));
            lines++;
            start = end + 1;
        }
        return widest;
    }

    /// <summary>Metrics from a text atlas's metrics file (<see cref="TextAtlasFile"/>); null (with the reason) when it cannot be read.</summary>
    public static TextMetrics? Parse(string json, out string? error)
    {
        var file = TextAtlasFile.Parse(json, out error);
        if (file == null) return null;
        var list = new List<(int, float)>(file.Glyphs.Count);
        foreach (var g in file.Glyphs) list.Add((g.Codepoint, g.Advance / file.Size));
        return new TextMetrics(list);
    }
}
