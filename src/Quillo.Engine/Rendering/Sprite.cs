using System.Numerics;

namespace Quillo.Engine.Rendering;

/// <summary>A UI picture: a texture and, for sliced drawing, its border in pixels (left, bottom, right, top).</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Vector4 border = default)
    {
        this.name = name;
        Texture = texture;
        Border = border;
    }

    public string name { get; }
    public Texture Texture { get; }
    public Vector4 Border { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;
}

/// <summary>A sprite atlas resource: a folder of PNGs, one sprite per file name.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites;

    public SpriteAtlas(string path, Dictionary<string, Sprite> sprites)
    {
        Path = path;
        _sprites = sprites;
    }

    public string Path { get; }
    public IEnumerable<string> Names => _sprites.Keys;

    public Sprite? GetSprite(string name) => _sprites.TryGetValue(name, out var s) ? s : null;
}
