namespace Quillo.Engine.Rendering;

/// <summary>
/// An RGBA8 image (top row first); the backend uploads it on first use. Its pixels may be decoded only when first
/// asked for (its size is known from the file's header), on whichever thread asks first; <see cref="Rgba"/> then
/// decodes them or waits for the thread that does.
/// </summary>
public sealed class Texture
{
    private byte[]? _rgba;
    private readonly Lazy<byte[]>? _decoding;

    public Texture(string path, int width, int height, byte[] rgba)
    {
        Path = path;
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    /// <param name="decode">Decodes the pixels, once; a picture that fails to decode gives none (the backend draws it white).</param>
    public Texture(string path, int width, int height, Func<byte[]> decode)
    {
        Path = path;
        Width = width;
        Height = height;
        _decoding = new Lazy<byte[]>(decode, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, decoded now when nobody asked for them yet.</summary>
    public byte[] Rgba => _rgba ??= _decoding!.Value;

    /// <summary>Sampled nearest-neighbour instead of smoothed (pixel art, animated GIF frames).</summary>
    public bool PointFilter { get; set; }

    /// <summary>The renderer's GPU form, which the renderer creates and alone reads; the engine never touches it.</summary>
    public object? BackendHandle { get; set; }
}
