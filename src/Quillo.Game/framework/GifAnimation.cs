using Quillo.Engine.Rendering;
using StbImageSharp;

namespace Quillo.Framework;

/// <summary>
/// A decoded GIF: every frame as a full RGBA sprite of the image's size (frames already composed over their
/// predecessors) and how long each frame shows. Decoded once and kept, so showing it again uploads nothing new.
/// </summary>
public sealed class GifAnimation
{
    /// <summary>
    /// Frame delays at or below this many milliseconds (0 included, which many files carry) show for
    /// <see cref="DefaultFrameDelayMs"/> instead, as common viewers do, so such a GIF neither races nor stalls.
    /// </summary>
    public const int MinFrameDelayMs = 10;

    public const int DefaultFrameDelayMs = 100;

    private GifAnimation(string name, int width, int height, Sprite[] frames, float[] delays)
    {
        Name = name;
        Width = width;
        Height = height;
        Frames = frames;
        Delays = delays;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The frames in playing order; at least one.</summary>
    public IReadOnlyList<Sprite> Frames { get; }

    /// <summary>Seconds each frame shows, parallel to <see cref="Frames"/>; each above zero.</summary>
    public IReadOnlyList<float> Delays { get; }

    public int FrameCount => Frames.Count;

    /// <summary>One pass over every frame, in seconds.</summary>
    public float Duration
    {
        get
        {
            var total = 0f;
            foreach (var d in Delays) total += d;
            return total;
        }
    }

    /// <summary>True when <paramref name="bytes"/> start with a GIF signature ("GIF87a" or "GIF89a").</summary>
    public static bool HasGifSignature(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 6 && bytes[0] == 'G' && bytes[1] == 'I' && bytes[2] == 'F' && bytes[3] == '8'
        && (bytes[4] == '7' || bytes[4] == '9') && bytes[5] == 'a';

    /// <summary>
    /// Decodes a GIF; none with <paramref name="error"/> set when the bytes are not a GIF or do not decode.
    /// <paramref name="name"/> names the frame textures ("name#0", "name#1", …).
    /// </summary>
    public static GifAnimation? Decode(string name, byte[] bytes, out string error)
    {
        error = "";
        if (!HasGifSignature(bytes))
        {
            error = $"{name} is not a GIF image";
            return null;
        }
        var frames = new List<Sprite>();
        var delays = new List<float>();
        int width = 0, height = 0;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            foreach (var frame in ImageResult.AnimatedGifFramesFromStream(stream, ColorComponents.RedGreenBlueAlpha))
            {
                width = frame.Width;
                height = frame.Height;
                // The decoder composes every frame in one buffer that it reuses, so each frame keeps a copy.
                var pixels = new byte[width * height * 4];
                Array.Copy(frame.Data, pixels, pixels.Length);
                var frameName = name + "#" + frames.Count;
                frames.Add(new Sprite(frameName, new Texture(frameName, width, height, pixels) { PointFilter = true }));
                var ms = frame.DelayInMs <= MinFrameDelayMs ? DefaultFrameDelayMs : frame.DelayInMs;
                delays.Add(ms / 1000f);
            }
        }
        catch (Exception ex)
        {
            error = $"{name} does not decode as a GIF: {ex.Message}";
            return null;
        }
        if (frames.Count == 0 || width <= 0 || height <= 0)
        {
            error = $"{name} holds no GIF frame";
            return null;
        }
        return new GifAnimation(name, width, height, frames.ToArray(), delays.ToArray());
    }
}
