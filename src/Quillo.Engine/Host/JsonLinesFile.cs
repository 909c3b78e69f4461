using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;

namespace Quillo.Engine.Host;

/// <summary>An append-only file of one JSON object per line, each flushed to the disk as it is written.</summary>
internal static class JsonLinesFile
{
    /// <summary>
    /// Appends one line. With <paramref name="maxBytes"/>, a line that would take the file past that size first
    /// moves the file to <paramref name="rotatedPath"/> (replacing the one kept there) and starts it afresh, so the
    /// two files together never hold much more than twice that and the oldest lines are the ones that go.
    /// </summary>
    public static void Append(string path, JObject record, long maxBytes = 0, string? rotatedPath = null)
    {
        try
        {
            var bytes = new UTF8Encoding(false).GetBytes(record.ToString(Formatting.None) + "\n");
            if (maxBytes > 0 && rotatedPath != null) Rotate(path, rotatedPath, maxBytes - bytes.Length);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"desktop host: cannot append to {path}: {ex.Message}");
        }
    }

    /// <summary>A time stamp for a line: UTC, to the millisecond.</summary>
    public static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private static void Rotate(string path, string rotatedPath, long roomLeft)
    {
        var file = new FileInfo(path);
        if (!file.Exists || file.Length == 0 || file.Length <= roomLeft) return;
        File.Move(path, rotatedPath, overwrite: true);
        Log.Info($"desktop host: {file.Name} reached {file.Length} bytes; kept as {Path.GetFileName(rotatedPath)}, a new one begins");
    }
}
