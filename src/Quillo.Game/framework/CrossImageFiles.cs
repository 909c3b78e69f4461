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
        var folder = Runtime.Current.Platform.DataFolder;
        string[] parts;
        try
        {
            parts = Directory.GetFiles(folder, "*" + PartSuffix);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cross Prom could not look for stale image parts in {folder}: {ex.Message}");
            return;
        }
        foreach (var part in parts)
        {
            var stem = Path.GetFileName(part)[..^PartSuffix.Length];
            if (stem.Length != 32 || !stem.All(Uri.IsHexDigit) || stem.Any(char.IsUpper)) continue;
            Log.Info("Cross Prom removed a stale image part: " + Path.GetFileName(part));
            Delete(part);
        }
    }
}
