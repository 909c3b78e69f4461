using System.Text;

namespace Quillo.Engine.Platform;

/// <summary>
/// Whole-file writes that never leave a torn file: the text goes to a temp file beside the target, is flushed
/// to the disk, and then renamed over the target in one step. A crash before the rename leaves the old file
/// as it was (and at most a stale temp file, which the next write replaces).
/// </summary>
internal static class AtomicFile
{
    /// <summary>The temp file a write of <paramref name="path"/> goes through.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>
    /// Writes <paramref name="text"/> as UTF-8 (no byte order mark); throws IO errors to the caller.
    /// <paramref name="beforeRename"/> runs between the flushed temp file and the rename (tests throw there to stand for a crash).
    /// </summary>
    public static void WriteAllText(string path, string text, Action? beforeRename = null)
    {
        var temp = TempPathFor(path);
        var bytes = new UTF8Encoding(false).GetBytes(text);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(flushToDisk: true);
        }
        beforeRename?.Invoke();
        File.Move(temp, path, overwrite: true);
    }
}
