namespace Quillo.Engine.Host;

/// <summary>What the desktop host's full-screen ad layer shows.</summary>
public enum DesktopAdKind
{
    None,
    Interstitial,
    RewardedVideo,
}
