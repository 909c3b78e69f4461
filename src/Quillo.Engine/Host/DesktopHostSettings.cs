using Newtonsoft.Json;

namespace Quillo.Engine.Host;

/// <summary>
/// The desktop host's own settings, the file "host-settings.json" in the data folder (written with these
/// defaults when absent). Editing it while the game runs takes effect at the next host query.
/// </summary>
public sealed class DesktopHostSettings
{
    public const string FileName = "host-settings.json";

    /// <summary>Whether an interstitial is loaded ("isInterstitialAdReady").</summary>
    [JsonProperty("interstitialReady")] public bool InterstitialReady { get; set; } = true;

    /// <summary>Whether a rewarded video is loaded ("isRewardVideoReady"); false is the "no video ready" state.</summary>
    [JsonProperty("videoReady")] public bool VideoReady { get; set; } = true;

    /// <summary>Whether a banner can be shown ("showBannerAd").</summary>
    [JsonProperty("bannerReady")] public bool BannerReady { get; set; } = true;

    /// <summary>Seconds before the interstitial's close button appears.</summary>
    [JsonProperty("interstitialCloseAfter")] public float InterstitialCloseAfter { get; set; } = 2f;

    /// <summary>Seconds a rewarded video runs; closing it earlier reports it skipped.</summary>
    [JsonProperty("videoLength")] public float VideoLength { get; set; } = 5f;

    /// <summary>Frames after start before remote configuration is read; "onRemoteConfigReceived" follows a frame later.</summary>
    [JsonProperty("remoteConfigDelayFrames")] public int RemoteConfigDelayFrames { get; set; } = 2;

    /// <summary>Closes ads by themselves when their time is up (unattended demo runs); off, the player closes them.</summary>
    [JsonProperty("autoCloseAds")] public bool AutoCloseAds { get; set; }

    /// <summary>Reports a tablet whatever the window shape.</summary>
    [JsonProperty("isPad")] public bool IsPad { get; set; }

    /// <summary>Reports a notched screen whatever the window shape.</summary>
    [JsonProperty("isNotch")] public bool IsNotch { get; set; }

    /// <summary>The app's own package, whose store page the rating card's rate button opens.</summary>
    [JsonProperty("packageName")] public string PackageName { get; set; } = "com.pebblora.quillogame";

    /// <summary>Clamps values that would break the ad timings (negative times, a negative delay).</summary>
    internal void Sanitize()
    {
        if (!float.IsFinite(InterstitialCloseAfter) || InterstitialCloseAfter < 0) InterstitialCloseAfter = 0;
        if (!float.IsFinite(VideoLength) || VideoLength < 0) VideoLength = 0;
        if (RemoteConfigDelayFrames < 0) RemoteConfigDelayFrames = 0;
        PackageName ??= "";
    }
}
