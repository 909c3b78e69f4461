/*
 * Turns raw RGBA pixels into a complete PNG held in memory. Encode checks the buffer, then writes
 * the signature and the IHDR, IDAT and IEND chunks in the order the format demands. Pixels go
 * through Filter, which puts a filter-type byte before each row, and then Compress, which makes
 * one zlib stream for a single IDAT chunk. WriteChunk frames each chunk with its length and
 * checksum. No state is carried between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quillo.ArtGen.Imaging;

/// <summary>
/// Writes 8-bit RGBA PNG files (colour type 6, no interlace). Each row takes the filter with the smallest sum of
/// absolute byte values, the usual heuristic that keeps smooth gradients small; the output is the same for the same pixels.
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <param name="rgba">Straight-alpha pixels, top row first, 4 bytes each.</param>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs at least one pixel");
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));

        using var output = new MemoryStream();
        output.Write(Signature);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", Compress(Filter(width, height, rgba)));
        WriteChunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    private static byte[] Compress(byte[] raw)
    {
        using var buffer = new MemoryStream();
        // Disposing the zlib stream writes its last block and trailer, so this must finish before
        // the buffer is read.
        using (var z = new ZLibStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        return buffer.ToArray();
    }

    private static byte[] Filter(int width, int height, byte[] rgba)
    {
        var stride = width * 4;
        var raw = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = rgba.AsSpan(y * stride, stride);
            // Predictions read the unfiltered pixels, not the filtered output, because a decoder
            // has already restored those neighbours; above the first row they count as zero.
            var above = y > 0 ? rgba.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            var bestScore = long.MaxValue;
            byte bestType = 0;
            for (byte type = 0; type <= 4; type++)
            {
                long score = 0;
                for (var i = 0; i < stride; i++)
                {
                    int a = i >= 4 ? row[i - 4] : 0;
                    int b = above.IsEmpty ? 0 : above[i];
                    int c = i >= 4 && !above.IsEmpty ? above[i - 4] : 0;
                    var predicted = type switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) >> 1,
                        _ => Paeth(a, b, c),
                    };
                    // Wraps modulo 256, which the decoder undoes by adding: 5 predicted as 10
                    // stores 251, and 251 + 10 wraps back to 5.
                    var v = (byte)(row[i] - predicted);
                    candidate[i] = v;
                    // Scores the byte as a signed distance from zero, so 251 costs 5.
                    score += v < 128 ? v : 256 - v;
                }
                // Strictly less, so a tie keeps the lower filter type. The row is copied out
                // because the next type overwrites candidate.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = type;
                    candidate.CopyTo(best, 0);
                }
            }
            raw[y * (stride + 1)] = bestType;
            best.CopyTo(raw, y * (stride + 1) + 1);
        }
        return raw;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. For a = 50, b = 60, c = 50 the estimate is 60, so
    /// b wins. Ties must go to a, then b, then c, or decoders would rebuild different pixels.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum runs over the type and then the data, but not the length.
        var crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }
}
