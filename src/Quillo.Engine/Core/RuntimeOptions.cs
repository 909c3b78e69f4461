using Quillo.Engine.Audio;
using Quillo.Engine.Host;
using Quillo.Engine.Input;
using Quillo.Engine.Rendering;
using Quillo.Engine.Resources;

namespace Quillo.Engine.Core;

/// <summary>How a runtime is put together: content roots, data folder, seed and the backends.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Where resources are read from, first match wins (an in-memory root before the content folder lets a test mount fixtures).</summary>
    public List<IContentRoot> ContentRoots { get; } = new();

    /// <summary>The names the engine needs from the game: data folder, localization, app settings, host atlas, package.</summary>
    public AppNames App { get; set; } = new();

    /// <summary>The persistent data folder; null means the user's data home followed by <see cref="AppNames.DataFolderName"/>.</summary>
    public string? DataDir { get; set; }

    public int Seed { get; set; } = 1;

    /// <summary>True when no window exists (tests, --headless).</summary>
    public bool Headless { get; set; } = true;

    public IWindow? Window { get; set; }
    public IRenderer? Renderer { get; set; }
    public IInputSource? InputSource { get; set; }
    public IAudioBackend? Audio { get; set; }
    public IDeviceHost? Host { get; set; }

    /// <summary>Device facts to report instead of the machine's (tests use it to pick a memory size or a language).</summary>
    public Platform.DeviceFacts? Device { get; set; }

    /// <summary>
    /// The button the confirm key presses while nothing has the focus, and where the focus walk starts (the game's
    /// top dialog's main button); null: none.
    /// </summary>
    public Func<UI.Button?>? FocusDefault { get; set; }

    /// <summary>Whether the sideways keys' steps walk the focus now (where the game does not steer by them); null: never.</summary>
    public Func<bool>? FocusSideways { get; set; }

    /// <summary>Where the start-up time goes; the window's frame stats print it.</summary>
    public StageTimes Stages { get; set; } = new();
}
