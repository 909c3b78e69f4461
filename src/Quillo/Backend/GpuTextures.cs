/*
 * Turns engine textures into raylib textures on demand. Get returns the handle already stored on
 * the texture, or has Upload check the pixels, send them to the GPU and record the result for
 * Dispose. Upload calls raylib's GPU functions, so the window must be open before the first Get.
 */
using Quillo.Engine.Core;
using Raylib_cs;
using EngineTexture = Quillo.Engine.Rendering.Texture;

namespace Quillo.Desktop.Backend;

/// <summary>Uploads engine textures on first use and keeps the GPU copy on the texture itself.</summary>
internal sealed class GpuTextures : IDisposable
{
    /// <summary>
    /// Holds only textures created here; White belongs to raylib and stays out, so Dispose never
    /// unloads it.
    /// </summary>
    private readonly List<Texture2D> _uploaded = new();
    private readonly StageTimes _stages;

    public GpuTextures(StageTimes stages)
    {
        _stages = stages;
    }

    private sealed class Handle
    {
        public Texture2D Texture;
    }

    /// <summary>The GPU texture for an engine texture, uploaded (bilinear) the first time; a bad image gives raylib's white texture.</summary>
    public Texture2D Get(EngineTexture texture)
    {
        if (texture.BackendHandle is Handle h) return h.Texture;
        // Starts after the cache check, so only first uses are timed.
        using var _ = _stages.Measure(RaylibRenderer.UploadStage);
        h = new Handle { Texture = Upload(texture) };
        // A White fallback is stored too, so a bad image is checked and logged once.
        texture.BackendHandle = h;
        return h.Texture;
    }

    public void Dispose()
    {
        foreach (var t in _uploaded) Raylib.UnloadTexture(t);
        _uploaded.Clear();
    }

    private unsafe Texture2D Upload(EngineTexture texture)
    {
        // Four bytes per pixel: a 2 × 2 texture needs at least 16.
        if (texture.Width <= 0 || texture.Height <= 0 || texture.Rgba.Length < texture.Width * texture.Height * 4)
        {
            Log.Warning($"renderer: texture {texture.Path} has no usable pixels, drawn white");
            return White;
        }
        Texture2D gpu;
        // The image borrows the managed array, which must stay pinned until raylib has uploaded
        // it.
        fixed (byte* pixels = texture.Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, texture.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        _uploaded.Add(gpu);
        return gpu;
    }

    /// <summary>raylib's 1 × 1 white texture, which untextured draws sample.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
}
