namespace Quillo.Engine.Rendering;

/// <summary>
/// An RGBA8 image (top row first); the backend uploads it on first use. Its pixels may still be decoding on another
/// thread when it is made (its size is known from the file's header): <see cref="Rgba"/> then waits for them.
/// </summary>
public sealed class Texture
{
    private byte[]? _rgba;
    private readonly Task<byte[]>? _decoding;

    public Texture(string path, int width, int height, byte[] rgba)
    {
        Path = path;
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    /// <param name="decoding">The pixels being decoded; a picture that fails to decode gives none (the backend draws it white).</param>
    public Texture(string path, int width, int height, Task<byte[]> decoding)
    {
        Path = path;
        Width = width;
        Height = height;
        _decoding = decoding;
    }

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, waiting for their decoding when it is still running.</summary>
    public byte[] Rgba => _rgba ??= _decoding!.GetAwaiter().GetResult();

    /// <summary>Sampled nearest-neighbour instead of smoothed (pixel art, animated GIF frames).</summary>
    public bool PointFilter { get; set; }

    /// <summary>The renderer's GPU form, which the renderer creates and alone reads; the engine never touches it.</summary>
    public object? BackendHandle { get; set; }
}
