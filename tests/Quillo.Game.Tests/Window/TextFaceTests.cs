using System.Text.RegularExpressions;
using Quillo.Desktop.Backend;
using Raylib_cs;

namespace Quillo.Game.Tests.Window;

/// <summary>The baked text atlas against the texts the game shows, and how bad metrics are refused.</summary>
public sealed class TextFaceTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void Default_atlas_has_a_glyph_for_every_character_of_the_game_texts()
    {
        var metrics = File.ReadAllText(Path.Combine(Content, FontCache.DefaultFontPath + FontCache.AtlasSuffix + ".json"));
        var face = TextFace.FromDistanceAtlas(default, metrics, out var error);
        Assert.True(face != null, error);

        // Every string value of the localisation, scenes and prefabs: what labels can show without code composing it.
        var texts = Directory.EnumerateFiles(Content, "*.json", SearchOption.AllDirectories)
            .Where(f => !f.Contains("-Distance"))
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), "\"((?:[^\"\\\\]|\\\\.)*)\"").Select(m => Regex.Unescape(m.Groups[1].Value)));
        var missing = texts.SelectMany(t => t.EnumerateRunes()).Select(r => r.Value).Where(c => c >= ' ' && !face!.Has(c)).Distinct().ToList();
        Assert.True(missing.Count == 0, "no glyph for " + string.Join(", ", missing.Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'")));
        // Digits and the multiplier sign carry the game; each advances the pen.
        Assert.All("0123456789×x+-%".ToCharArray(), c => Assert.True(face!.Glyph(c).Advance > 0, $"'{c}'"));
    }

    [Theory]
    [InlineData("not json", "")]
    [InlineData("""{ "size": 0, "spread": 10, "glyphs": [] }""", "positive size")]
    [InlineData("""{ "size": 64, "spread": 10, "glyphs": [[65, 1, 2, 3]] }""", "[codepoint, x, y, w, h, offsetX, offsetY, advance]")]
    public void Unreadable_metrics_are_refused_with_the_reason(string metrics, string reason)
    {
        Assert.Null(TextFace.FromDistanceAtlas(default(Texture2D), metrics, out var error));
        Assert.Contains(reason, error);
    }
}
