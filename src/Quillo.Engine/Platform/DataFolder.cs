using Quillo.Engine.Core;

namespace Quillo.Engine.Platform;

/// <summary>Finds and creates the persistent data folder.</summary>
public static class DataFolder
{
    /// <summary>
    /// The folder given on the command line, else $XDG_DATA_HOME (when it is an absolute path) or ~/.local/share,
    /// followed by the game's <paramref name="appFolderName"/>.
    /// </summary>
    public static string Resolve(string? dataDir, string appFolderName)
    {
        if (!string.IsNullOrWhiteSpace(dataDir)) return Path.GetFullPath(dataDir);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? Path.GetTempPath();
            dataHome = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(dataHome, appFolderName);
    }

    /// <summary>
    /// Creates <paramref name="folder"/> when missing. When that fails, the game still runs on a folder under the
    /// system temp folder (an error line names both), so nothing the player does this run is refused.
    /// </summary>
    public static string Ensure(string folder, string appFolderName)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var fallback = Path.Combine(Path.GetTempPath(), appFolderName + "-" + Environment.UserName);
            Log.Error($"data folder {folder} cannot be created ({ex.Message}); using {fallback} for this run");
            Directory.CreateDirectory(fallback);
            return fallback;
        }
    }
}
