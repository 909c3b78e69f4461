using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;

namespace Quillo.Engine.Host;

/// <summary>An append-only file of one JSON object per line, each flushed to the disk as it is written.</summary>
internal static class JsonLinesFile
{
    public static void Append(string path, JObject record)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            var bytes = new UTF8Encoding(false).GetBytes(record.ToString(Formatting.None) + "\n");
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
}
