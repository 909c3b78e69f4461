using System.Buffers.Binary;

namespace Quillo.Engine.Resources;

/// <summary>
/// Reads the length of a sound from its header, without decoding it: WAV from the RIFF "fmt " and "data" chunks,
/// OGG Vorbis from the identification header's sample rate and the granule position of the stream's last page.
/// </summary>
internal static class AudioHeader
{
    /// <summary>Length in seconds; false with a reason when the bytes are not a readable WAV or OGG Vorbis file.</summary>
    public static bool TryGetLength(byte[] data, string extension, out float seconds, out string error)
    {
        return extension == ".wav" ? TryWav(data, out seconds, out error) : TryOgg(data, out seconds, out error);
    }

    private static bool TryWav(byte[] d, out float seconds, out string error)
    {
        seconds = 0;
        if (d.Length < 12 || !Tag(d, 0, "RIFF") || !Tag(d, 8, "WAVE"))
        {
            error = "not a RIFF/WAVE file";
            return false;
        }
        uint byteRate = 0;
        var pos = 12;
        while (pos + 8 <= d.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(pos + 4));
            var body = pos + 8;
            if (Tag(d, pos, "fmt "))
            {
                if (size < 16 || body + 16 > d.Length)
                {
                    error = "truncated fmt chunk";
                    return false;
                }
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(body + 8));
            }
            else if (Tag(d, pos, "data"))
            {
                if (byteRate == 0)
                {
                    error = "data chunk before a usable fmt chunk";
                    return false;
                }
                // Streamed or cut files can claim more data than they hold; count what is there.
                var available = Math.Min((long)size, d.Length - body);
                seconds = (float)(available / (double)byteRate);
                error = "";
                return true;
            }
            pos = (int)Math.Min(d.Length, body + (long)size + (size & 1));
        }
        error = byteRate == 0 ? "no fmt chunk" : "no data chunk";
        return false;
    }

    private static bool TryOgg(byte[] d, out float seconds, out string error)
    {
        seconds = 0;
        if (d.Length < 27 || !Tag(d, 0, "OggS") || d[4] != 0)
        {
            error = "not an Ogg stream";
            return false;
        }
        var serial = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(14));
        var segments = d[26];
        var packet = 27 + segments;
        // Identification header: 0x01 "vorbis", version (4), channels (1), sample rate (4).
        if (packet + 16 > d.Length || d[packet] != 1 || !Tag(d, packet + 1, "vorbis"))
        {
            error = "no Vorbis identification header";
            return false;
        }
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(packet + 12));
        if (rate == 0)
        {
            error = "sample rate 0";
            return false;
        }
        for (var pos = d.Length - 27; pos >= 0; pos--)
        {
            if (d[pos] != (byte)'O' || !Tag(d, pos, "OggS") || d[pos + 4] != 0) continue;
            if (BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(pos + 14)) != serial) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(d.AsSpan(pos + 6));
            // -1 marks a page on which no packet ends; the length is on an earlier page.
            if (granule < 0) continue;
            seconds = (float)(granule / (double)rate);
            error = "";
            return true;
        }
        error = "no page with a granule position";
        return false;
    }

    private static bool Tag(byte[] d, int at, string tag)
    {
        if (at + tag.Length > d.Length) return false;
        for (var i = 0; i < tag.Length; i++)
        {
            if (d[at + i] != (byte)tag[i]) return false;
        }
        return true;
    }
}
