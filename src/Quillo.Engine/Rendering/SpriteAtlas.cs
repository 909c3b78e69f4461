namespace Quillo.Engine.Rendering;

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
