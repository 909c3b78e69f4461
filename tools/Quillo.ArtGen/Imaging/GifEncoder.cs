namespace Quillo.ArtGen.Imaging;

/// <summary>
/// Writes an endlessly looping GIF89a from opaque RGBA frames of one size: one palette of up to 256 colours shared by
/// every frame (median cut over all their pixels, weighted by how often a colour occurs), each frame whole and
/// LZW-coded. Deterministic: the same frames give the same bytes.
/// </summary>
public static class GifEncoder
{
    private const int MaxColors = 256;
    private const int MinCodeSize = 8;
    private const int ClearCode = 1 << MinCodeSize;
    private const int EndCode = ClearCode + 1;
    private const int MaxCode = 4096;

    /// <param name="frames">RGBA8 pixels, top row first, <paramref name="width"/> × <paramref name="height"/> each; alpha is ignored.</param>
    /// <param name="delayCs">How long each frame shows, in hundredths of a second.</param>
    public static byte[] Encode(int width, int height, IReadOnlyList<byte[]> frames, int delayCs)
    {
        if (frames.Count == 0) throw new ArgumentException("a GIF needs a frame", nameof(frames));
        var palette = Palette(frames);
        var lookup = new Dictionary<int, byte>();
        var gif = new List<byte>();
        gif.AddRange("GIF89a"u8.ToArray());
        AddShort(gif, width);
        AddShort(gif, height);
        gif.Add(0xF7); // global colour table of 256 entries, 8 bits per primary
        gif.Add(0);
        gif.Add(0);
        for (var i = 0; i < MaxColors; i++)
        {
            var rgb = i < palette.Length ? palette[i] : 0;
            gif.Add((byte)(rgb >> 16));
            gif.Add((byte)(rgb >> 8));
            gif.Add((byte)rgb);
        }
        gif.AddRange(new byte[] { 0x21, 0xFF, 11 });
        gif.AddRange("NETSCAPE2.0"u8.ToArray());
        gif.AddRange(new byte[] { 3, 1, 0, 0, 0 }); // loop for ever
        var indices = new byte[width * height];
        foreach (var frame in frames)
        {
            for (var p = 0; p < indices.Length; p++)
            {
                var rgb = frame[p * 4] << 16 | frame[p * 4 + 1] << 8 | frame[p * 4 + 2];
                if (!lookup.TryGetValue(rgb, out var index))
                {
                    index = Nearest(palette, rgb);
                    lookup[rgb] = index;
                }
                indices[p] = index;
            }
            gif.AddRange(new byte[] { 0x21, 0xF9, 4, 0x04 }); // graphic control: the frame stays until the next
            AddShort(gif, delayCs);
            gif.Add(0);
            gif.Add(0);
            gif.Add(0x2C);
            AddShort(gif, 0);
            AddShort(gif, 0);
            AddShort(gif, width);
            AddShort(gif, height);
            gif.Add(0);
            gif.Add(MinCodeSize);
            var data = Compress(indices);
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

    // Median cut: the box holding the most pixels splits at its weighted median along its widest channel, until
    // there are enough boxes; each box gives its weighted mean. Ties fall to the lower index, so the result is stable.
    private static int[] Palette(IReadOnlyList<byte[]> frames)
    {
        var counts = new Dictionary<int, int>();
        foreach (var frame in frames)
        {
            for (var p = 0; p < frame.Length; p += 4)
            {
                var rgb = frame[p] << 16 | frame[p + 1] << 8 | frame[p + 2];
                counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
            }
        }
        var colors = counts.OrderBy(c => c.Key).ToArray();
        if (colors.Length <= MaxColors) return colors.Select(c => c.Key).ToArray();
        var boxes = new List<KeyValuePair<int, int>[]> { colors };
        while (boxes.Count < MaxColors)
        {
            var pick = -1;
            long most = 0;
            for (var i = 0; i < boxes.Count; i++)
            {
                if (boxes[i].Length < 2) continue;
                long pixels = boxes[i].Sum(c => (long)c.Value);
                if (pixels > most)
                {
                    most = pixels;
                    pick = i;
                }
            }
            if (pick < 0) break;
            var box = boxes[pick];
            var shift = WidestChannel(box);
            var sorted = box.OrderBy(c => (c.Key >> shift) & 0xFF).ThenBy(c => c.Key).ToArray();
            var half = most / 2;
            long run = 0;
            var cut = 1;
            for (; cut < sorted.Length - 1; cut++)
            {
                run += sorted[cut - 1].Value;
                if (run >= half) break;
            }
            boxes[pick] = sorted[..cut];
            boxes.Insert(pick + 1, sorted[cut..]);
        }
        return boxes.Select(Mean).ToArray();
    }

    private static int WidestChannel(KeyValuePair<int, int>[] box)
    {
        var best = 16;
        var widest = -1;
        foreach (var shift in new[] { 16, 8, 0 })
        {
            int lo = 255, hi = 0;
            foreach (var c in box)
            {
                var v = (c.Key >> shift) & 0xFF;
                lo = Math.Min(lo, v);
                hi = Math.Max(hi, v);
            }
            if (hi - lo > widest)
            {
                widest = hi - lo;
                best = shift;
            }
        }
        return best;
    }

    private static int Mean(KeyValuePair<int, int>[] box)
    {
        long r = 0, g = 0, b = 0, n = 0;
        foreach (var c in box)
        {
            r += (long)((c.Key >> 16) & 0xFF) * c.Value;
            g += (long)((c.Key >> 8) & 0xFF) * c.Value;
            b += (long)(c.Key & 0xFF) * c.Value;
            n += c.Value;
        }
        return (int)((r + n / 2) / n) << 16 | (int)((g + n / 2) / n) << 8 | (int)((b + n / 2) / n);
    }

    private static byte Nearest(int[] palette, int rgb)
    {
        int r = (rgb >> 16) & 0xFF, g = (rgb >> 8) & 0xFF, b = rgb & 0xFF;
        var best = 0;
        var bestDistance = int.MaxValue;
        for (var i = 0; i < palette.Length; i++)
        {
            int dr = ((palette[i] >> 16) & 0xFF) - r, dg = ((palette[i] >> 8) & 0xFF) - g, db = (palette[i] & 0xFF) - b;
            var d = 3 * dr * dr + 4 * dg * dg + 2 * db * db;
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = i;
        }
        return (byte)best;
    }

    // Variable-width LZW as GIF decoders read it: codes grow a bit once the next free code needs it, and the table
    // starts over (a clear code) when it is full.
    private static List<byte> Compress(byte[] indices)
    {
        var output = new BitPacker();
        var table = new Dictionary<int, int>();
        var codeSize = MinCodeSize + 1;
        var next = EndCode + 1;
        output.Add(ClearCode, codeSize);
        var prefix = (int)indices[0];
        for (var i = 1; i < indices.Length; i++)
        {
            var k = indices[i];
            var key = prefix << 8 | k;
            if (table.TryGetValue(key, out var code))
            {
                prefix = code;
                continue;
            }
            output.Add(prefix, codeSize);
            table[key] = next++;
            if (next > 1 << codeSize && codeSize < 12) codeSize++;
            if (next == MaxCode)
            {
                output.Add(ClearCode, codeSize);
                table.Clear();
                codeSize = MinCodeSize + 1;
                next = EndCode + 1;
            }
            prefix = k;
        }
        output.Add(prefix, codeSize);
        output.Add(EndCode, codeSize);
        return output.Finish();
    }

    private sealed class BitPacker
    {
        private readonly List<byte> _bytes = new();
        private int _acc;
        private int _bits;

        public void Add(int code, int width)
        {
            _acc |= code << _bits;
            _bits += width;
            while (_bits >= 8)
            {
                _bytes.Add((byte)_acc);
                _acc >>= 8;
                _bits -= 8;
            }
        }

        public List<byte> Finish()
        {
            if (_bits > 0) _bytes.Add((byte)_acc);
            return _bytes;
        }
    }

    private static void AddShort(List<byte> to, int value)
    {
        to.Add((byte)(value & 0xFF));
        to.Add((byte)(value >> 8));
    }
}
