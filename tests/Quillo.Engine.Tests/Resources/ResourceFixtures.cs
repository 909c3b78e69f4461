/*
 * Supplies the component classes and binary files that the resource tests load. The components
 * expose public members of many types, plus counters that show which handlers ran and what was set
 * before Awake. FixtureFiles builds PNG, WAV and Ogg bytes in memory, so tests choose sizes and
 * lengths exactly and need no files on disk. Its images are complete, while its sounds carry
 * correct headers around silent or empty data.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.Resources;

namespace Quillo.Engine.Tests.Resources;

/// <summary>A component with one member of every kind a prefab can set; it records what it saw when it woke.</summary>
public sealed class FixtureWall : Component
{
    public int count;
    public long big;
    public float speed;
    public double weight;
    public string label = "";
    public bool armed;
    public Vector2 size;
    public Vector3 offset;
    public Vector4 border;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public MeshKind shape;
    public Node? lblCount;
    public FixtureGun? gun;
    public List<Node> fragments = new();
    public int[] steps = Array.Empty<int>();
    public BoundHandler? onHit;
    public Material? material;
    public Sprite? icon;
    public Prefab? spawn;

    public int awakeCalls;
    /// <summary>
    /// Starts at -1, which a woken component with an untouched count would not show, since it would
    /// record 0.
    /// </summary>
    public int countInAwake = -1;
    public Node? labelInAwake;
    public int fragmentsInAwake = -1;

    protected internal override void Awake()
    {
        // Copies the values as they are at this moment, so a test can tell whether the prefab's
        // members and node links were set before waking or only afterwards.
        awakeCalls++;
        countInAwake = count;
        labelInAwake = lblCount;
        fragmentsInAwake = fragments.Count;
    }
}

/// <summary>A base class that handlers may name.</summary>
public abstract class FixtureTool : Component
{
    public int uses;

    public void Use() => uses++;
}

public sealed class FixtureGun : FixtureTool
{
    public int hits;

    public float power { get; set; } = 1f;

    /// <summary>
    /// Has no setter, so it can be read but not assigned, in contrast to power.
    /// </summary>
    public int shots => hits;

    public void Fire() => hits++;

    /// <summary>
    /// Adds its argument, so the total shows that the argument arrived: Fire followed by Aim(5)
    /// leaves hits at 6.
    /// </summary>
    public void Aim(int degrees) => hits += degrees;
}

public sealed class FixtureButton : Component
{
    public BoundHandler? onClick;
}

/// <summary>Two component classes with one simple name, for the ambiguity check.</summary>
public static class FixtureDuplicatesA
{
    public sealed class FixtureTwin : Component
    {
    }
}

public static class FixtureDuplicatesB
{
    public sealed class FixtureTwin : Component
    {
    }
}

/// <summary>Builds small binary resources for tests: PNG images, WAV and OGG headers.</summary>
public static class FixtureFiles
{
    /// <summary>
    /// Expects width * height * 4 bytes, in rows from the top with red, green, blue and alpha per
    /// pixel. A shorter array makes the row copy throw.
    /// </summary>
    public static byte[] Png(int width, int height, byte[] rgba)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter type, and 0 means the bytes are stored unfiltered.
            // A 2 by 1 image thus has 9 raw bytes: 1 + 8.
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        var compressed = new MemoryStream();
        // The stream must be closed before the result is read, because closing writes the last
        // block and the checksum. leaveOpen keeps the target usable.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 with colour type 6, which is RGBA. The three bytes left at zero select the
        // standard compression and filtering, without interlacing.
        header[8] = 8;
        header[9] = 6;
        PngChunk(png, "IHDR", header);
        PngChunk(png, "IDAT", compressed.ToArray());
        PngChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>A PCM WAV with a padded odd-sized chunk before "data", so chunk walking is exercised.</summary>
    public static byte[] Wav(int sampleRate, int channels, int bitsPerSample, int frames)
    {
        // Bytes per frame across all channels: 16-bit mono gives 2, so 22050 frames make 44100
        // data bytes.
        var blockAlign = channels * bitsPerSample / 8;
        var dataSize = frames * blockAlign;
        var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Placeholder for the RIFF size, filled in below when the total length is known.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * blockAlign);
        w.Write((short)blockAlign);
        w.Write((short)bitsPerSample);
        w.Write(Encoding.ASCII.GetBytes("LIST"));
        // The size says 3 but four bytes follow, as chunks are padded to an even length. A reader
        // that skips only 3 lands on the pad byte and misses "data".
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataSize);
        w.Write(new byte[dataSize]);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out its own eight bytes of id and size.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>An Ogg Vorbis stream skeleton: the identification page, a page ending at <paramref name="lastGranule"/>, and a trailing page on which no packet ends.</summary>
    public static byte[] Ogg(int sampleRate, long lastGranule)
    {
        // The sample rate lands at offset 12 of the packet, after the type, the name, four version
        // bytes and the channel count.
        var ident = new MemoryStream();
        ident.WriteByte(1);
        ident.Write(Encoding.ASCII.GetBytes("vorbis"));
        ident.Write(new byte[4]);
        ident.WriteByte(2);
        var rate = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(rate, sampleRate);
        ident.Write(rate);
        ident.Write(new byte[13]);
        var ms = new MemoryStream();
        OggPage(ms, 0, ident.ToArray());
        // The granule is a sample position, so the length is lastGranule / sampleRate: 72000 /
        // 48000 gives 1.5 seconds.
        OggPage(ms, lastGranule, new byte[40]);
        OggPage(ms, -1, new byte[10]);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes a page with a single segment, whose length must fit one byte, so keep the body below
    /// 255 bytes. The flags, sequence number and checksum stay zero.
    /// </summary>
    private static void OggPage(Stream s, long granule, byte[] body)
    {
        var header = new byte[27];
        Encoding.ASCII.GetBytes("OggS").CopyTo(header, 0);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(14), 0x1234);
        header[26] = 1;
        s.Write(header);
        s.WriteByte((byte)body.Length);
        s.Write(body);
    }

    /// <summary>
    /// The length counts the data alone, whereas the checksum covers the type and the data.
    /// </summary>
    private static void PngChunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typeBytes.Concat(data).ToArray()));
        s.Write(crc);
    }

    /// <summary>
    /// The CRC that PNG uses, computed bit by bit from the lowest bit, with all bits set at the
    /// start and inverted at the end. For the bytes of "IEND" it gives 0xAE426082.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
