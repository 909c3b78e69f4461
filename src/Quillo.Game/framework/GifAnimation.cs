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

    /// <summary>The widest and tallest GIF taken, in pixels.</summary>
    public const int MaxSide = 1024;

    /// <summary>The most memory the decoded frames may take (every frame is kept as full-size RGBA): 32 MiB.</summary>
    public const long MaxDecodedBytes = 32L * 1024 * 1024;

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
    /// Reads a GIF's structure without decoding a pixel: its size and how many frames it holds. False, with
    /// <paramref name="error"/> naming <paramref name="name"/>, when the bytes are no GIF, are cut short, or the GIF
    /// is larger than <see cref="MaxSide"/> on a side or its decoded frames would pass <see cref="MaxDecodedBytes"/>,
    /// so a picture too big to hold is refused before anything is decoded or kept.
    /// </summary>
    public static bool Check(string name, ReadOnlySpan<byte> bytes, out string error)
    {
        error = "";
        if (!HasGifSignature(bytes))
        {
            error = $"{name} is not a GIF image";
            return false;
        }
        if (bytes.Length < 13)
        {
            error = $"{name} is cut short";
            return false;
        }
        int width = bytes[6] | bytes[7] << 8, height = bytes[8] | bytes[9] << 8;
        if (width > MaxSide || height > MaxSide)
        {
            error = $"{name} is {width} x {height} pixels, larger than {MaxSide} x {MaxSide}";
            return false;
        }
        var at = 13 + ColorTableSize(bytes[10]);
        long frames = 0;
        while (true)
        {
            if (at >= bytes.Length)
            {
                error = $"{name} is cut short";
                return false;
            }
            var block = bytes[at++];
            if (block == 0x3B) return true;
            if (block == 0x21)
            {
                at++;
            }
            else if (block == 0x2C)
            {
                if (at + 9 > bytes.Length)
                {
                    error = $"{name} is cut short";
                    return false;
                }
                int frameWidth = bytes[at + 4] | bytes[at + 5] << 8, frameHeight = bytes[at + 6] | bytes[at + 7] << 8;
                if (frameWidth > MaxSide || frameHeight > MaxSide)
                {
                    error = $"{name} has a frame of {frameWidth} x {frameHeight} pixels, larger than {MaxSide} x {MaxSide}";
                    return false;
                }
                at += 9 + ColorTableSize(bytes[at + 8]) + 1;
                frames++;
                if (frames * width * height * 4 > MaxDecodedBytes)
                {
                    error = $"{name} would take more than {MaxDecodedBytes / (1024 * 1024)} MiB decoded ({width} x {height}, {frames}+ frames)";
                    return false;
                }
            }
            else
            {
                error = $"{name} holds an unknown block 0x{block:X2}";
                return false;
            }
            // Data sub-blocks up to the empty one that ends them.
            while (at < bytes.Length && bytes[at] != 0) at += bytes[at] + 1;
            at++;
        }
    }

    // Bytes of the colour table a packed field announces: its flag in the top bit, its size in the low three.
    private static int ColorTableSize(byte packed) => (packed & 0x80) != 0 ? 3 << ((packed & 0x07) + 1) : 0;

    /// <summary>
    /// Decodes a GIF; none with <paramref name="error"/> set when the bytes are not a GIF, are too large to take
    /// (<see cref="Check"/>) or do not decode. <paramref name="name"/> names the frame textures ("name#0", "name#1", …).
    /// </summary>
    public static GifAnimation? Decode(string name, byte[] bytes, out string error)
    {
        if (!Check(name, bytes, out error)) return null;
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
