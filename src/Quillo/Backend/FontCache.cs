using Quillo.Engine.Core;
using Quillo.Engine.Resources;
using Quillo.Engine.UI;
using Raylib_cs;
using EngineTexture = Quillo.Engine.Rendering.Texture;

namespace Quillo.Desktop.Backend;

/// <summary>
/// The faces labels are drawn with. A font resource "Fonts/NAME" is drawn from the distance atlas the art tool bakes
/// beside it ("Fonts/NAME-Distance", a PNG and its metrics): one quad per glyph, crisp at every size. The default
/// face is <see cref="DefaultFontPath"/>; a label's own font without a usable atlas falls back to it (logged once),
/// and should the default be unusable too, or the text shader not compile, text is drawn plain in raylib's built-in font.
/// </summary>
internal sealed class FontCache : IDisposable
{
    public const string DefaultFontPath = TextMetrics.DefaultFontPath;
    public const string AtlasSuffix = TextMetrics.AtlasSuffix;

    private readonly Dictionary<FontAsset, TextFace> _faces = new(ReferenceEqualityComparer.Instance);
    private readonly GpuTextures _textures;
    private readonly TextShader _shader;
    private readonly StageTimes _stages;
    private TextFace? _default;

    public FontCache(GpuTextures textures, TextShader shader, StageTimes stages)
    {
        _textures = textures;
        _shader = shader;
        _stages = stages;
    }

    /// <summary>Starts decoding the default face's atlas picture off the calling thread and reads its metrics, ahead of the first frame, which is left only the upload.</summary>
    public static void Preload(Runtime runtime)
    {
        runtime.Resources.DecodeSoon(DefaultFontPath + AtlasSuffix);
        runtime.Resources.Load<TextAsset>(DefaultFontPath + AtlasSuffix);
    }

    /// <summary>The face for a label: its own font, else the default one.</summary>
    public TextFace Get(FontAsset? asset, Runtime runtime)
    {
        if (asset == null) return Default(runtime);
        if (_faces.TryGetValue(asset, out var face)) return face;
        face = Load(asset.Path, runtime) ?? Default(runtime);
        _faces[asset] = face;
        return face;
    }

    public void Dispose()
    {
        _faces.Clear();
        _default = null;
    }

    private TextFace Default(Runtime runtime)
    {
        if (_default != null) return _default;
        var face = Load(DefaultFontPath, runtime);
        if (face == null) Log.Warning("renderer: default font unavailable, using the built-in pixel font");
        _default = face ?? TextFace.FromRaylibFont(Raylib.GetFontDefault());
        return _default;
    }

    private TextFace? Load(string fontPath, Runtime runtime)
    {
        if (!_shader.Valid) return null;
        using var _ = _stages.Measure(RaylibRenderer.TextAtlasStage);
        var atlasPath = fontPath + AtlasSuffix;
        var texture = runtime.Resources.Load<EngineTexture>(atlasPath);
        var metrics = runtime.Resources.Load<TextAsset>(atlasPath);
        if (texture == null || metrics == null)
        {
            Log.Warning($"renderer: font {fontPath} has no text atlas {atlasPath} (.png and .json); the art tool makes it");
            return null;
        }
        var face = TextFace.FromDistanceAtlas(_textures.Get(texture), metrics.text, out var error);
        if (face == null) Log.Warning($"renderer: text atlas {atlasPath}.json cannot be read: {error}");
        return face;
    }
}
