namespace Quillo.Game.Tests.Services;

/// <summary>
/// Writes small GIF files for tests: a four-colour palette (0 black, 1 red, 2 green, 3 blue) and full-size frames
/// with their delays in hundredths of a second. Pixels are coded with a clear code before each one, which keeps
/// the code width fixed and the encoder trivial.
/// </summary>
public static class TinyGif
{
    public static readonly byte[][] Palette =
    {
        new byte[] { 0, 0, 0 }, new byte[] { 255, 0, 0 }, new byte[] { 0, 255, 0 }, new byte[] { 0, 0, 255 },
    };

    /// <summary>A GIF of <paramref name="width"/> × <paramref name="height"/>; each frame is one palette index per pixel.</summary>
    public static byte[] Make(int width, int height, params (byte[] Pixels, int DelayCs)[] frames) =>
        OnScreen(width, height, width, height, frames);

    /// <summary>
    /// A GIF whose screen is <paramref name="screenWidth"/> × <paramref name="screenHeight"/> and whose frames each
    /// cover only its top-left <paramref name="frameWidth"/> × <paramref name="frameHeight"/>: a few bytes on disk
    /// for a large picture once decoded.
    /// </summary>
    public static byte[] OnScreen(int screenWidth, int screenHeight, int frameWidth, int frameHeight, params (byte[] Pixels, int DelayCs)[] frames)
    {
        var gif = new List<byte>();
        gif.AddRange("GIF89a"u8.ToArray());
        AddShort(gif, screenWidth);
        AddShort(gif, screenHeight);
        gif.Add(0x91); // global colour table of 4 entries
        gif.Add(0);
        gif.Add(0);
        foreach (var rgb in Palette) gif.AddRange(rgb);
        foreach (var (pixels, delay) in frames)
        {
            gif.AddRange(new byte[] { 0x21, 0xF9, 0x04, 0x04 }); // graphic control: keep the frame in place
            AddShort(gif, delay);
            gif.Add(0);
            gif.Add(0);
            gif.Add(0x2C);
            AddShort(gif, 0);
            AddShort(gif, 0);
            AddShort(gif, frameWidth);
            AddShort(gif, frameHeight);
            gif.Add(0);
            gif.Add(2); // minimum code size: clear = 4, end = 5, 3-bit codes
            var codes = new List<int>();
            foreach (var p in pixels)
            {
                codes.Add(4);
                codes.Add(p);
            }
            codes.Add(5);
            var data = Pack(codes, 3);
            for (var i = 0; i < data.Count; i += 255)
            {
                var n = Math.Min(255, data.Count - i);
                gif.Add((byte)n);
                gif.AddRange(data.GetRange(i, n));
            }
            gif.Add(0);
        }
        gif.Add(0x3B);
        return gif.ToArray();
    }

    /// <summary>A one-colour frame of <paramref name="count"/> pixels.</summary>
    public static byte[] Fill(int count, byte index) => Enumerable.Repeat(index, count).ToArray();

    private static List<byte> Pack(List<int> codes, int width)
    {
        var bytes = new List<byte>();
        int acc = 0, bits = 0;
        foreach (var code in codes)
        {
            acc |= code << bits;
            bits += width;
            while (bits >= 8)
            {
                bytes.Add((byte)(acc & 0xFF));
                acc >>= 8;
                bits -= 8;
            }
        }
        if (bits > 0) bytes.Add((byte)acc);
        return bytes;
    }

    private static void AddShort(List<byte> to, int value)
    {
        to.Add((byte)(value & 0xFF));
        to.Add((byte)(value >> 8));
    }
}
