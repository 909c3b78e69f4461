namespace Quillo.Framework;

/// <summary>The host's report of a finished interstitial ("onInterstitialAdFinished").</summary>
public sealed class InterstitialReturnInfo
{
    /// <summary>The ad channel that served the ad.</summary>
    public string channelName = "";
}
