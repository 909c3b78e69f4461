/*
 * Serves resource bytes and file listings from one disk folder, whose absolute path is set at
 * construction and is the only state. Read, Exists and List first pass their argument through
 * Resolve and treat its null like a missing entry. List and AllFiles convert the disk paths they
 * find back to relative ones with forward slashes.
 */
using Quillo.Engine.Core;

namespace Quillo.Engine.Resources;

/// <summary>
/// Resource files under a folder on disk (the game's "content" folder next to the executable). Relative paths use
/// forward slashes; a path that would leave the folder (rooted, or climbing out with "..") reads as absent.
/// </summary>
public sealed class FolderContentRoot : IContentRoot
{
    private readonly string _folder;

    public FolderContentRoot(string folder)
    {
        _folder = Path.GetFullPath(folder);
    }

    /// <summary>The absolute folder the files are read from.</summary>
    public string Folder => _folder;

    public byte[]? Read(string relativePath)
    {
        var full = Resolve(relativePath);
        if (full == null || !File.Exists(full)) return null;
        try
        {
            // The file can vanish or be locked after the existence check, so a failed read is
            // logged and reported as null, the same result as absence.
            return File.ReadAllBytes(full);
        }
        catch (IOException ex)
        {
            Log.Error($"resource unreadable: {relativePath}: {ex.Message}");
            return null;
        }
        catch (UnauthorizedAccessException ex)
        {
            Log.Error($"resource unreadable: {relativePath}: {ex.Message}");
            return null;
        }
    }

    public bool Exists(string relativePath)
    {
        var full = Resolve(relativePath);
        return full != null && File.Exists(full);
    }

    public IEnumerable<string> List(string relativeFolder)
    {
        var full = Resolve(relativeFolder);
        if (full == null || !Directory.Exists(full)) return Array.Empty<string>();
        var list = new List<string>();
        foreach (var file in Directory.EnumerateFiles(full))
        {
            list.Add(ToRelative(file));
        }
        // Directory enumeration promises no order, so an ordinal sort keeps the result the same
        // across machines and cultures.
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    public IEnumerable<string> AllFiles()
    {
        if (!Directory.Exists(_folder)) return Array.Empty<string>();
        var list = new List<string>();
        foreach (var file in Directory.EnumerateFiles(_folder, "*", SearchOption.AllDirectories))
        {
            list.Add(ToRelative(file));
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    private string? Resolve(string relativePath)
    {
        // Leading slashes are dropped before the rooted check, so "/a/b.json" reads as "a/b.json",
        // while a drive path on Windows still yields null.
        var normalized = relativePath.Replace('\\', '/').TrimStart('/');
        if (Path.IsPathRooted(normalized)) return null;
        var full = Path.GetFullPath(Path.Combine(_folder, normalized));
        if (full == _folder) return full;
        // GetFullPath has already collapsed any "..", and the added separator rejects siblings:
        // under /app/content, "../content2/a.json" becomes /app/content2/a.json, which lacks the
        // prefix /app/content/.
        return full.StartsWith(_folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    private string ToRelative(string fullPath) => Path.GetRelativePath(_folder, fullPath).Replace('\\', '/');
}
