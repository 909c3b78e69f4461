using Quillo.Engine.Platform;

namespace Quillo.Desktop;

/// <summary>
/// The quality tier the window opens with. Anti-aliasing cannot be switched on after the window exists, so the
/// tier is chosen from the machine's memory before the game boots, by the same thresholds the game applies.
/// </summary>
internal static class QualityAtStart
{
    /// <summary>The tier for a memory size in megabytes: 0 up to 2048, 3 below 3097, 5 from 3097.</summary>
    public static int TierFor(long memoryMb) => memoryMb <= 2048 ? 0 : memoryMb < 3097 ? 3 : 5;

    /// <summary>Tiers 3 and 5 draw with 4× multisampling.</summary>
    public static bool AntiAliasing() => TierFor(DeviceProbe.SystemMemoryMb()) >= 3;
}
