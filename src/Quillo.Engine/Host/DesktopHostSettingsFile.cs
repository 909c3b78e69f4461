using Newtonsoft.Json;
using Quillo.Engine.Core;
using Quillo.Engine.Platform;

namespace Quillo.Engine.Host;

/// <summary>
/// The file behind <see cref="DesktopHostSettings"/>: read again whenever it changed on the disk, written with the
/// defaults when absent, moved aside (and the defaults used) when it cannot be read or is too large.
/// </summary>
internal sealed class DesktopHostSettingsFile
{
    private readonly string _path;
    private readonly string _packageName;
    private DateTime _stamp;
    private bool _writable = true;

    /// <param name="packageName">The package the game names, the default of <see cref="DesktopHostSettings.PackageName"/>.</param>
    public DesktopHostSettingsFile(string folder, string packageName)
    {
        _path = Path.Combine(folder, DesktopHostSettings.FileName);
        _packageName = packageName;
    }

    /// <summary>The settings as last read.</summary>
    public DesktopHostSettings Current { get; private set; } = new();

    /// <summary>Reads the file when it changed since the last read (always when <paramref name="force"/>d).</summary>
    public DesktopHostSettings Refresh(bool force = false)
    {
        var stamp = Stamp();
        if (!force && stamp == _stamp) return Current;
        _stamp = stamp;
        var obj = UnreadableFile.ReadJsonObject(_path, "desktop host settings", "using the defaults", out _writable);
        var settings = new DesktopHostSettings { PackageName = _packageName };
        if (obj != null)
        {
            try
            {
                using var reader = obj.CreateReader();
                JsonSerializer.CreateDefault().Populate(reader, settings);
            }
            catch (JsonException ex)
            {
                Log.Error($"desktop host settings {_path}: {ex.Message}; the values before the bad one are used, the rest are defaults");
            }
        }
        settings.Sanitize(_path);
        Current = settings;
        if (obj == null && _writable) Write();
        return Current;
    }

    /// <summary>Applies <paramref name="change"/> to the settings as the disk now holds them and writes them back.</summary>
    public void Change(Action<DesktopHostSettings> change)
    {
        change(Refresh());
        if (_writable) Write();
        else Log.Warning($"desktop host: {_path} was kept in place unread; the change stays in memory");
    }

    private void Write()
    {
        try
        {
            AtomicFile.WriteAllText(_path, JsonConvert.SerializeObject(Current, Formatting.Indented));
            _stamp = Stamp();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"desktop host: cannot write {_path}: {ex.Message}");
        }
    }

    private DateTime Stamp()
    {
        try
        {
            return File.Exists(_path) ? File.GetLastWriteTimeUtc(_path) : DateTime.MinValue;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return DateTime.MinValue;
        }
    }
}
