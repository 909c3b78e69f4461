using System.Globalization;
using Quillo.Engine.Core;

namespace Quillo.Engine.Platform;

/// <summary>
/// Keeps a file that could not be read: it is renamed to "&lt;name&gt;.unreadable-&lt;UTC timestamp&gt;" beside itself,
/// never overwritten or deleted, so the player's data can still be recovered by hand.
/// </summary>
internal static class UnreadableFile
{
    /// <summary>
    /// Moves <paramref name="path"/> aside and logs an error naming both paths; false (also logged) when the move
    /// failed, in which case the caller must not write <paramref name="path"/> either.
    /// </summary>
    public static bool MoveAside(string path, string what, string reason, string fallback)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = path + ".unreadable-" + stamp;
        for (var i = 1; File.Exists(aside); i++) aside = path + ".unreadable-" + stamp + "-" + i;
        try
        {
            File.Move(path, aside);
            Log.Error($"{what} unreadable ({reason}): {path} moved to {aside}; {fallback}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{what} unreadable ({reason}): {path} could not be moved to {aside} ({ex.Message}); {fallback}, kept in memory only");
            return false;
        }
    }

    /// <summary>
    /// Reads a JSON object file. Null with <paramref name="writable"/> true when the file is absent; null after moving
    /// it aside when it is unreadable or too large (<paramref name="writable"/> false when even the move failed).
    /// </summary>
    public static Newtonsoft.Json.Linq.JObject? ReadJsonObject(string path, string what, string fallback, out bool writable)
    {
        var text = BoundedFile.ReadText(path, what, fallback, out writable);
        if (text == null) return null;
        var reason = StrictJson.TryParseObject(text, out var obj);
        if (reason == null) return obj;
        writable = MoveAside(path, what, reason, fallback);
        return null;
    }
}
