using System.Globalization;
using Newtonsoft.Json;
using Quillo.Engine.Core;

namespace Quillo.Engine.Host;

/// <summary>
/// The desktop host's own settings, the file "host-settings.json" in the data folder (written with these
/// defaults when absent). Editing it while the game runs takes effect at the next host query. The review keys
/// are the host's own record of its rating card, written by the host; a player may edit or remove them.
/// </summary>
public sealed class DesktopHostSettings
{
    public const string FileName = "host-settings.json";

    /// <summary>The longest pretend ad, in seconds.</summary>
    public const float MaxAdSeconds = 60f;

    /// <summary>The longest gap the host may keep between interstitials, in seconds (an hour).</summary>
    public const float MaxInterstitialMinSeconds = 3600f;

    /// <summary>The longest wait for the remote configuration, in frames (10 s at 60 frames a second).</summary>
    public const int MaxRemoteConfigDelayFrames = 600;

    /// <summary>Whether an interstitial is loaded ("isInterstitialAdReady"); false switches interstitials off.</summary>
    [JsonProperty("interstitialReady")] public bool InterstitialReady { get; set; } = true;

    /// <summary>Whether a rewarded video is loaded ("isRewardVideoReady"); false is the "no video ready" state.</summary>
    [JsonProperty("videoReady")] public bool VideoReady { get; set; } = true;

    /// <summary>Whether a banner can be shown ("showBannerAd"); a desktop has no banner network, so none by default.</summary>
    [JsonProperty("bannerReady")] public bool BannerReady { get; set; }

    /// <summary>
    /// Seconds, 0 to <see cref="MaxInterstitialMinSeconds"/>, that no interstitial is ready after the launch and after
    /// the last one closed, as a real ad service caps how often one person sees a full-screen ad.
    /// </summary>
    [JsonProperty("interstitialMinSeconds")] public float InterstitialMinSeconds { get; set; } = 180f;

    /// <summary>Seconds after which the interstitial closes by itself (a click closes it at once), 0 to <see cref="MaxAdSeconds"/>.</summary>
    [JsonProperty("interstitialCloseAfter")] public float InterstitialCloseAfter { get; set; } = 2f;

    /// <summary>Seconds a rewarded video runs, 0 to <see cref="MaxAdSeconds"/>; closing it earlier reports it skipped.</summary>
    [JsonProperty("videoLength")] public float VideoLength { get; set; } = 5f;

    /// <summary>Frames after start before remote configuration is read, 0 to <see cref="MaxRemoteConfigDelayFrames"/>; "onRemoteConfigReceived" follows a frame later.</summary>
    [JsonProperty("remoteConfigDelayFrames")] public int RemoteConfigDelayFrames { get; set; } = 2;

    /// <summary>Closes ads by themselves when their time is up (unattended demo runs); off, the player closes them.</summary>
    [JsonProperty("autoCloseAds")] public bool AutoCloseAds { get; set; }

    /// <summary>Reports a tablet whatever the window shape.</summary>
    [JsonProperty("isPad")] public bool IsPad { get; set; }

    /// <summary>Reports a notched screen whatever the window shape.</summary>
    [JsonProperty("isNotch")] public bool IsNotch { get; set; }

    /// <summary>The app's own package, whose store page the rating card's rate button opens; the game names it when it boots.</summary>
    [JsonProperty("packageName")] public string PackageName { get; set; } = "";

    /// <summary>The player pressed the rating card's rate button: the card never shows again.</summary>
    [JsonProperty("reviewRated")] public bool ReviewRated { get; set; }

    /// <summary>When the rating card was shown (UTC, round-trip text), oldest first; the 365-day quota counts these.</summary>
    [JsonProperty("reviewShownUtc")] public List<string> ReviewShownUtc { get; set; } = new();

    /// <summary>Brings every value into its range, each change with a log line naming the key.</summary>
    internal void Sanitize(string source)
    {
        InterstitialCloseAfter = Seconds(source, "interstitialCloseAfter", InterstitialCloseAfter, 2f, MaxAdSeconds);
        VideoLength = Seconds(source, "videoLength", VideoLength, 5f, MaxAdSeconds);
        InterstitialMinSeconds = Seconds(source, "interstitialMinSeconds", InterstitialMinSeconds, 180f, MaxInterstitialMinSeconds);
        if (RemoteConfigDelayFrames is < 0 or > MaxRemoteConfigDelayFrames)
        {
            var clamped = Math.Clamp(RemoteConfigDelayFrames, 0, MaxRemoteConfigDelayFrames);
            Log.Warning($"{source}: remoteConfigDelayFrames {RemoteConfigDelayFrames} is outside 0 to {MaxRemoteConfigDelayFrames}; {clamped} is used");
            RemoteConfigDelayFrames = clamped;
        }
        PackageName ??= "";
        ReviewShownUtc ??= new List<string>();
        var bad = ReviewShownUtc.RemoveAll(t => t == null || !TryParseUtc(t, out _));
        if (bad > 0) Log.Warning($"{source}: {bad} reviewShownUtc entries are not UTC times; dropped");
    }

    /// <summary>Reads one of <see cref="ReviewShownUtc"/>.</summary>
    internal static bool TryParseUtc(string text, out DateTime utc) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);

    /// <summary>The form <see cref="ReviewShownUtc"/> holds.</summary>
    internal static string FormatUtc(DateTime utc) => (utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    private static float Seconds(string source, string key, float value, float fallback, float max)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"{source}: {key} is not a finite number; {fallback.ToString(CultureInfo.InvariantCulture)} is used");
            return fallback;
        }
        if (value >= 0 && value <= max) return value;
        var clamped = Math.Clamp(value, 0f, max);
        Log.Warning($"{source}: {key} {value.ToString(CultureInfo.InvariantCulture)} is outside 0 to {max.ToString(CultureInfo.InvariantCulture)}; {clamped.ToString(CultureInfo.InvariantCulture)} is used");
        return clamped;
    }
}
