using Quillo.Engine.Core;
using Quillo.Engine.Resources;

namespace Quillo.Engine.Platform;

/// <summary>The platform services of the runtime: settings store, data folder, device facts, URL opener, clipboard, localization, app settings, quality tier.</summary>
public sealed class PlatformServices
{
    private readonly RuntimeOptions _options;
    private readonly Runtime _runtime;
    private DeviceFacts? _machine;

    internal PlatformServices(RuntimeOptions options, Runtime runtime)
    {
        _options = options;
        _runtime = runtime;
        var app = options.App;
        DataFolder = Platform.DataFolder.Ensure(Platform.DataFolder.Resolve(options.DataDir, app.DataFolderName), app.DataFolderName);
        Settings = new SettingsStore(DataFolder);
        Urls = new UrlOpener();
        Localization = new Localization(LoadText, app.LocalizationFolder);
        AppSettings = new AppSettings(LoadText, DataFolder, app.AppSettingsPath);
    }

    /// <summary>The persistent data folder (exists).</summary>
    public string DataFolder { get; }

    /// <summary>The persistent key-value settings in the data folder.</summary>
    public SettingsStore Settings { get; }

    public UrlOpener Urls { get; }

    /// <summary>The clipboard of the window; null when there is none (headless runs).</summary>
    public IClipboard? Clipboard { get; set; }

    public Localization Localization { get; }

    public AppSettings AppSettings { get; }

    /// <summary>The graphics quality tier the renderer follows.</summary>
    public QualitySettings Quality { get; } = new();

    /// <summary>The device facts: those the runtime was started with, else the machine's with the window's current size.</summary>
    public DeviceFacts Device
    {
        get
        {
            if (_options.Device != null) return _options.Device;
            _machine ??= DeviceProbe.Read(_runtime.Window.Width, _runtime.Window.Height);
            if (_machine.ScreenWidth != _runtime.Window.Width || _machine.ScreenHeight != _runtime.Window.Height)
            {
                _machine = _machine with { ScreenWidth = _runtime.Window.Width, ScreenHeight = _runtime.Window.Height };
            }
            return _machine;
        }
    }

    private string? LoadText(string path) => _runtime.Resources.Load<TextAsset>(path)?.text;
}
