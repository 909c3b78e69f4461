namespace Quillo.ArtGen;

/// <summary>
/// Writes generated files under the content folder, or in check mode compares them with what is there. Files this
/// run did not produce are removed from the folders the generator owns, so a re-run leaves exactly its own output.
/// </summary>
public sealed class ContentWriter
{
    private readonly string _root;
    private readonly bool _check;
    private readonly HashSet<string> _written = new(StringComparer.Ordinal);

    public ContentWriter(string contentRoot, bool check)
    {
        _root = Path.GetFullPath(contentRoot);
        _check = check;
    }

    /// <summary>Paths (relative to the content folder) that differ from the generated output, in check mode.</summary>
    public List<string> Differences { get; } = new();

    public int FileCount => _written.Count;

    /// <param name="relativePath">Path under the content folder with '/' separators.</param>
    public void Write(string relativePath, byte[] bytes)
    {
        if (!_written.Add(relativePath)) throw new InvalidOperationException($"generated twice: {relativePath}");
        var full = Full(relativePath);
        if (_check)
        {
            if (!File.Exists(full) || !File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes)) Differences.Add(relativePath);
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes)) return;
        File.WriteAllBytes(full, bytes);
    }

    public void WriteText(string relativePath, string text) => Write(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Removes (or in check mode reports) files under <paramref name="folder"/> that this run did not write.</summary>
    public void Prune(string folder)
    {
        var full = Full(folder);
        if (!Directory.Exists(full)) return;
        foreach (var file in Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(_root, file).Replace('\\', '/');
            if (_written.Contains(relative)) continue;
            if (_check) Differences.Add(relative + " (not generated)");
            else File.Delete(file);
        }
        if (_check) return;
        foreach (var dir in Directory.EnumerateDirectories(full, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length))
        {
            if (!Directory.EnumerateFileSystemEntries(dir).Any()) Directory.Delete(dir);
        }
    }

    private string Full(string relativePath) => Path.Combine(_root, relativePath.Replace('/', Path.DirectorySeparatorChar));
}
