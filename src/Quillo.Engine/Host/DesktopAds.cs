using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;

namespace Quillo.Engine.Host;

/// <summary>
/// The desktop host's pretend ads: a bottom banner strip, an interstitial that a click closes at once and that
/// closes by itself after a short time, and a rewarded video that can be closed early (then it reports skipped).
/// Readiness and timings come from the host settings; the ad callbacks go to the game in the host contract's order.
/// Like a real ad service it caps interstitials: none is ready until <see cref="DesktopHostSettings.InterstitialMinSeconds"/>
/// of the launch have passed, nor as long after the last one closed. Its clock is the frame time handed to
/// <see cref="Update"/>, so a headless run's cap counts game time.
/// </summary>
public sealed class DesktopAds
{
    public const string ChannelName = "desktop";

    private readonly DesktopHostSettingsFile _settings;
    private readonly HostCallbacks _callbacks;
    private float _elapsed;
    private double _sinceLaunch;
    private double _lastInterstitialClosed = double.NegativeInfinity;

    internal DesktopAds(DesktopHostSettingsFile settings, HostCallbacks callbacks)
    {
        _settings = settings;
        _callbacks = callbacks;
    }

    private DesktopHostSettings Settings => _settings.Current;

    public bool IsBannerShown { get; private set; }

    /// <summary>The full-screen ad now shown, if any.</summary>
    public DesktopAdKind Showing { get; private set; }

    /// <summary>Seconds left of the running ad's countdown (interstitial: until it closes by itself; video: until it is watched).</summary>
    public float SecondsLeft => Showing switch
    {
        DesktopAdKind.Interstitial => Math.Max(0, Settings.InterstitialCloseAfter - _elapsed),
        DesktopAdKind.RewardedVideo => Math.Max(0, Settings.VideoLength - _elapsed),
        _ => 0,
    };

    /// <summary>The close button (or a click on the interstitial): ends the interstitial, or ends the video (skipped when not watched to the end).</summary>
    public void Close()
    {
        switch (Showing)
        {
            case DesktopAdKind.Interstitial:
                Showing = DesktopAdKind.None;
                _lastInterstitialClosed = _sinceLaunch;
                Log.Info("desktop host: interstitial closed");
                _callbacks.Enqueue("onInterstitialAdFinished", InterstitialFinishedPayload());
                break;
            case DesktopAdKind.RewardedVideo:
                var skipped = _elapsed < Settings.VideoLength;
                Showing = DesktopAdKind.None;
                Log.Info($"desktop host: rewarded video closed, skipped: {(skipped ? "true" : "false")}");
                _callbacks.Enqueue("onVideoAdFinished", VideoFinishedPayload(skipped));
                _callbacks.Enqueue("onShowVideoAdEnd", "");
                break;
        }
    }

    /// <summary>Advances the running ad: an interstitial closes when its time is up, a video too when <paramref name="unattended"/>.</summary>
    internal void Update(float dt, bool unattended)
    {
        _sinceLaunch += dt;
        if (Showing == DesktopAdKind.None) return;
        _elapsed += dt;
        if (SecondsLeft <= 0 && (unattended || Showing == DesktopAdKind.Interstitial)) Close();
    }

    internal void ShowBanner()
    {
        if (!_settings.Refresh().BannerReady) Log.Info("desktop host: no banner ready");
        else IsBannerShown = true;
    }

    internal void RemoveBanner() => IsBannerShown = false;

    internal bool IsInterstitialReady() => InterstitialRefusal() == null;

    internal bool IsVideoReady() => _settings.Refresh().VideoReady && Showing == DesktopAdKind.None;

    internal void ShowInterstitial()
    {
        var refusal = InterstitialRefusal();
        if (refusal != null)
        {
            // Answered at once as finished, so the game's pacing never waits for an ad that will not come.
            Log.Info("desktop host: " + refusal);
            _callbacks.Enqueue("onInterstitialAdFinished", InterstitialFinishedPayload());
            return;
        }
        Showing = DesktopAdKind.Interstitial;
        _elapsed = 0;
        Log.Info(FormattableString.Invariant($"desktop host: interstitial shown at {_sinceLaunch:0.0} s"));
        _callbacks.Enqueue("onShowInterstitialAdStart", "");
    }

    internal void ShowRewardedVideo(string placement)
    {
        if (!_settings.Refresh().VideoReady || Showing != DesktopAdKind.None)
        {
            // Answered at once as ended without having begun, so the game re-enables its ads and grants nothing.
            Log.Info(Showing != DesktopAdKind.None ? "desktop host: rewarded video refused, another ad is showing" : "desktop host: no rewarded video ready");
            _callbacks.Enqueue("onShowVideoAdEnd", "");
            return;
        }
        Showing = DesktopAdKind.RewardedVideo;
        _elapsed = 0;
        Log.Info($"desktop host: rewarded video shown for {placement}");
        _callbacks.Enqueue("onShowVideoAdBegin", "");
    }

    // Why no interstitial can show now, or null when one can.
    private string? InterstitialRefusal()
    {
        var settings = _settings.Refresh();
        if (!settings.InterstitialReady) return "no interstitial ready";
        if (Showing != DesktopAdKind.None) return "interstitial refused, another ad is showing";
        var since = Math.Min(_sinceLaunch, _sinceLaunch - _lastInterstitialClosed);
        return since < settings.InterstitialMinSeconds ? "no interstitial ready, the ad service's cap holds" : null;
    }

    private static string InterstitialFinishedPayload() => new JObject { ["channelName"] = ChannelName }.ToString(Formatting.None);

    private static string VideoFinishedPayload(bool skipped) => new JObject { ["isSkipped"] = skipped }.ToString(Formatting.None);
}
