using Quillo.Engine.Platform;
using Quillo.Gameplay;

namespace Quillo.Desktop;

/// <summary>
/// Whether the window opens multisampled. Anti-aliasing cannot be switched on after the window exists, so the
/// quality tier is worked out from the machine's memory before the game boots, by the rule the start-up scene applies.
/// </summary>
internal static class QualityAtStart
{
    /// <summary>Tiers 3 and 5 draw with 4× multisampling.</summary>
    public static bool AntiAliasing() => LoadingScene.QualityTierFor(DeviceProbe.SystemMemoryMb()) >= QualitySettings.Medium;
}
