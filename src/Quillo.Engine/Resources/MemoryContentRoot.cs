using System.Text;

namespace Quillo.Engine.Resources;

/// <summary>Resource files held in memory, so a test can mount a fixture level or screen as a JSON string.</summary>
public sealed class MemoryContentRoot : IContentRoot
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    /// <summary>Adds (or replaces) a text file, stored as UTF-8; the path carries its extension ("Quillo/Prefabs/Wall.json").</summary>
    public MemoryContentRoot Add(string relativePath, string text) => Add(relativePath, Encoding.UTF8.GetBytes(text));

    /// <summary>Adds (or replaces) a binary file.</summary>
    public MemoryContentRoot Add(string relativePath, byte[] bytes)
    {
        _files[Normalize(relativePath)] = bytes;
        return this;
    }

    public byte[]? Read(string relativePath) => _files.TryGetValue(Normalize(relativePath), out var b) ? b : null;

    public bool Exists(string relativePath) => _files.ContainsKey(Normalize(relativePath));

    public IEnumerable<string> List(string relativeFolder)
    {
        var folder = Normalize(relativeFolder).TrimEnd('/');
        var list = new List<string>();
        foreach (var path in _files.Keys)
        {
            var slash = path.LastIndexOf('/');
            var parent = slash < 0 ? "" : path[..slash];
            if (parent == folder) list.Add(path);
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    public IEnumerable<string> AllFiles()
    {
        var list = new List<string>(_files.Keys);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').TrimStart('/');
}
