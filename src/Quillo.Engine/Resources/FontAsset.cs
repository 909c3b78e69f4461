namespace Quillo.Engine.Resources;

/// <summary>A TrueType font resource; the backend rasterises it.</summary>
public sealed class FontAsset
{
    public FontAsset(string path, byte[] data)
    {
        Path = path;
        Data = data;
    }

    public string Path { get; }
    public byte[] Data { get; }
}
