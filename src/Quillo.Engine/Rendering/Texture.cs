namespace Quillo.Engine.Rendering;

/// <summary>A decoded RGBA8 image (top row first); the backend uploads it on first use.</summary>
public sealed class Texture
{
    public Texture(string path, int width, int height, byte[] rgba)
    {
        Path = path;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Sampled nearest-neighbour instead of smoothed (pixel art, animated GIF frames).</summary>
    public bool PointFilter { get; set; }

    /// <summary>The renderer's GPU form, which the renderer creates and alone reads; the engine never touches it.</summary>
    public object? BackendHandle { get; set; }
}
