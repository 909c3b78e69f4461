using Quillo.Engine.Audio;
using Quillo.Engine.Core;
using Quillo.Engine.Host;
using Quillo.Engine.Input;
using Quillo.Engine.Platform;
using Quillo.Engine.Rendering;
using Quillo.Engine.Resources;

namespace Quillo;

/// <summary>How to start the game: the backends, the data folder, the seed and the scene to boot into.</summary>
public sealed class GameHostOptions
{
    /// <summary>The frame delta of headless runs: fixed, so a run repeats exactly.</summary>
    public const float HeadlessFrameDelta = 1f / 60f;

    public string? DataDir { get; set; }
    public int Seed { get; set; } = 1;
    public bool Headless { get; set; } = true;

    /// <summary>The scene loaded at boot; null boots into an empty world.</summary>
    public string? StartScene { get; set; }

    public IWindow? Window { get; set; }
    public IRenderer? Renderer { get; set; }
    public IInputSource? InputSource { get; set; }
    public IAudioBackend? Audio { get; set; }
    public IDeviceHost? Host { get; set; }
    public DeviceFacts? Device { get; set; }

    /// <summary>Roots searched before the content folder (tests mount fixtures here).</summary>
    public List<IContentRoot> ExtraContentRoots { get; } = new();

    /// <summary>The content folder; defaults to "content" next to the running assembly.</summary>
    public string? ContentFolder { get; set; }

    /// <summary>The steering bot plays (windowed it is a demo).</summary>
    public bool Autoplay { get; set; }

    /// <summary>With autoplay: levels to play before the game quits; 0 = no limit.</summary>
    public int Levels { get; set; }

    /// <summary>The debug controls of the game view are on for this run (<see cref="Progression.Constant.IsDebug"/>).</summary>
    public bool Debug { get; set; }

    /// <summary>The quality tier chosen for this run (<see cref="Engine.Platform.QualitySettings.Chosen"/>); null: the machine's memory picks it.</summary>
    public int? Quality { get; set; }

    /// <summary>
    /// A log line for every wall warning that goes up and every piece a track wall takes (<c>QUILLO_WALL_TRACE=1</c>),
    /// to count how early walls warn; off, play builds none of those strings.
    /// </summary>
    public bool TraceWalls { get; set; }

    /// <summary>Where the start-up time goes (the window's frame stats print it).</summary>
    public StageTimes Stages { get; set; } = new();
}
