using Quillo.Engine.Core;
using Quillo.Engine.Resources;
using Raylib_cs;

namespace Quillo.Desktop.Backend;

/// <summary>
/// Rasterises TrueType fonts once into a 96 px atlas with bilinear filtering (crisp from about 30 to 120 px).
/// The default face is the resource <see cref="DefaultFontPath"/>; a label's own <see cref="FontAsset"/> gets its
/// own atlas. A font that cannot be read falls back to the default face, and that to raylib's built-in one.
/// </summary>
internal sealed class FontCache : IDisposable
{
    public const string DefaultFontPath = "Fonts/Quicksand-Bold";
    public const int AtlasSize = 96;

    /// <summary>The glyphs put in every atlas: printable ASCII, Latin-1 (×, é, …) and typographic quotes, dashes, bullet, ellipsis and euro.</summary>
    internal static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<FontAsset, Font> _fonts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Font> _loaded = new();
    private Font? _default;

    /// <summary>The face for a label: its own font, else the default one.</summary>
    public Font Get(FontAsset? asset, Runtime runtime)
    {
        if (asset == null) return Default(runtime);
        if (_fonts.TryGetValue(asset, out var font)) return font;
        font = Load(asset) ?? Default(runtime);
        _fonts[asset] = font;
        return font;
    }

    public void Dispose()
    {
        foreach (var f in _loaded) Raylib.UnloadFont(f);
        _loaded.Clear();
        _fonts.Clear();
        _default = null;
    }

    private Font Default(Runtime runtime)
    {
        if (_default is { } known) return known;
        var asset = runtime.Resources.Load<FontAsset>(DefaultFontPath);
        var font = asset != null ? Load(asset) : null;
        if (font == null) Log.Warning("renderer: default font unavailable, using the built-in pixel font");
        _default = font ?? Raylib.GetFontDefault();
        return _default.Value;
    }

    private Font? Load(FontAsset asset)
    {
        if (asset.Data.Length == 0)
        {
            Log.Warning($"renderer: font {asset.Path} is empty");
            return null;
        }
        var font = Raylib.LoadFontFromMemory(".ttf", asset.Data, AtlasSize, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            Log.Warning($"renderer: font {asset.Path} could not be read");
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _loaded.Add(font);
        return font;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        return list.ToArray();
    }
}
