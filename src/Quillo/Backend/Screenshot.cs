using Quillo.Engine.Core;
using Raylib_cs;

namespace Quillo.Desktop.Backend;

/// <summary>Saves what the window shows as a PNG (raylib's own screenshot call ignores folders, so this reads the screen back).</summary>
internal static class Screenshot
{
    /// <summary>Reads the frame drawn so far and writes it to <paramref name="path"/>, creating its folder; false (and a log line) on failure.</summary>
    public static bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var image = Raylib.LoadImageFromScreen();
            var saved = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!saved)
            {
                Log.Error($"screenshot: could not write {full}");
                return false;
            }
            Log.Info($"screenshot: {full}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot: could not write {path}: {ex.Message}");
            return false;
        }
    }
}
