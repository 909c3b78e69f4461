using Quillo.Engine.Core;

namespace Quillo.Framework;

/// <summary>
/// The promoted titles' image files in the data folder, each named by the lower-case hex MD5 of its address. A file
/// is written whole: the bytes go to "NAME.part", renamed once complete, so a run stopped midway leaves at most a
/// part file, which the next start sweeps away; only names of this form are ever touched.
/// </summary>
internal static class CrossImageFiles
{
    private const string PartSuffix = ".part";

    public static string PathOf(string? imageUrl) => Path.Combine(Runtime.Current.Platform.DataFolder, Utils.MD5Hash(imageUrl ?? ""));

    /// <summary>Writes the file whole; false (logged, nothing left behind) when the disk refuses.</summary>
    public static bool WriteWhole(string path, byte[] bytes)
    {
        var temp = path + PartSuffix;
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cross Prom image not saved to {path}: {ex.Message}");
            Delete(temp);
            return false;
        }
    }

    public static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cross Prom could not remove {path}: {ex.Message}");
        }
    }

    /// <summary>Removes the part files a stopped run left.</summary>
    public static void RemoveStaleParts()
    {
        foreach (var part in Listed("*" + PartSuffix))
        {
            if (!IsImageName(Path.GetFileName(part)[..^PartSuffix.Length])) continue;
            Log.Info("Cross Prom removed a stale image part: " + Path.GetFileName(part));
            Delete(part);
        }
    }

    /// <summary>
    /// Deletes the cached images that no title of the record names: those of titles that left the record (a new
    /// image address replaced theirs) and any other file of an image's name, so the folder holds at most the
    /// record's images. Never one the record names.
    /// </summary>
    public static void RemoveUnnamed(IEnumerable<CrossLocalItem> record)
    {
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in record) named.Add(Path.GetFileName(PathOf(item.imageUrl)));
        foreach (var file in Listed("*"))
        {
            var name = Path.GetFileName(file);
            if (!IsImageName(name) || named.Contains(name)) continue;
            Log.Info("Cross Prom removed an image no title of the record names: " + name);
            Delete(file);
        }
    }

    // Only names this class writes: 32 lower-case hex digits.
    private static bool IsImageName(string name) => name.Length == 32 && name.All(char.IsAsciiHexDigitLower);

    private static string[] Listed(string pattern)
    {
        var folder = Runtime.Current.Platform.DataFolder;
        try
        {
            return Directory.GetFiles(folder, pattern);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cross Prom could not look through {folder}: {ex.Message}");
            return Array.Empty<string>();
        }
    }
}
