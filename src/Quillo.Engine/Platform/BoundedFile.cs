using System.Globalization;
using System.Text;

namespace Quillo.Engine.Platform;

/// <summary>
/// Reads the data folder's files whole, but never more than <see cref="MaxBytes"/> of one: a file that is larger
/// (hand-edited, or filled by something gone wrong) is refused and moved aside like an unreadable one, so a stray
/// file can neither stall the start nor exhaust the memory, and nothing in it is lost.
/// </summary>
internal static class BoundedFile
{
    /// <summary>The largest data file read: 1 MiB, far above anything the game or the host writes.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>What became of a read.</summary>
    public enum Outcome
    {
        Read,
        Absent,

        /// <summary>Too large or unreadable: moved aside (logged), the path is free to write.</summary>
        MovedAside,

        /// <summary>Too large or unreadable, and even the move failed (logged): the caller must not write over it.</summary>
        KeptInPlace,
    }

    /// <summary>As <see cref="ReadText(string, string, string, out Outcome)"/>; <paramref name="writable"/> is false only when the file was kept in place.</summary>
    public static string? ReadText(string path, string what, string fallback, out bool writable)
    {
        var text = ReadText(path, what, fallback, out Outcome outcome);
        writable = outcome != Outcome.KeptInPlace;
        return text;
    }

    /// <summary>
    /// The file's text (UTF-8, or the encoding its byte order mark names); null when it is absent, or when it is too
    /// large or cannot be read: then it is moved aside, logged with <paramref name="what"/> and <paramref name="fallback"/>.
    /// </summary>
    public static string? ReadText(string path, string what, string fallback, out Outcome outcome)
    {
        outcome = Outcome.Absent;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            bytes = ReadAtMost(stream, MaxBytes + 1);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            outcome = UnreadableFile.MoveAside(path, what, ex.Message, fallback) ? Outcome.MovedAside : Outcome.KeptInPlace;
            return null;
        }
        if (bytes.Length > MaxBytes)
        {
            var reason = "larger than " + MaxBytes.ToString(CultureInfo.InvariantCulture) + " bytes";
            outcome = UnreadableFile.MoveAside(path, what, reason, fallback) ? Outcome.MovedAside : Outcome.KeptInPlace;
            return null;
        }
        outcome = Outcome.Read;
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    // Reads up to count bytes, so a file that grows while it is read still cannot pass the limit.
    private static byte[] ReadAtMost(Stream stream, int count)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (buffer.Length < count)
        {
            var read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, count - buffer.Length));
            if (read == 0) break;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
