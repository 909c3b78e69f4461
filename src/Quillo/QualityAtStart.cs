using Quillo.Engine.Platform;
using Quillo.Gameplay;

namespace Quillo.Desktop;

/// <summary>
/// Whether the window opens multisampled. Anti-aliasing cannot be switched on after the window exists, so the
/// quality tier is worked out before the game boots: the one chosen on the command line, else the one the machine's
/// memory picks by the rule the start-up scene applies.
/// </summary>
internal static class QualityAtStart
{
    /// <summary>Tiers 3 and 5 draw with 4× multisampling; tier 0 smooths the scene's edges by a pass of its own.</summary>
    public static bool AntiAliasing(int? chosen) => (chosen ?? LoadingScene.QualityTierFor(DeviceProbe.SystemMemoryMb())) >= QualitySettings.Medium;
}
