using Quillo.Engine.Core;

namespace Quillo.Engine.Host;

/// <summary>
/// The device host on the desktop. Its call table hands every method of the host contract to the service that
/// stands in for it: <see cref="Ads"/>, <see cref="Analytics"/>, <see cref="RemoteConfig"/>, <see cref="Reminders"/>,
/// <see cref="Review"/>, <see cref="Sharing"/> and <see cref="Device"/>. Readiness and timings come from
/// "host-settings.json" (<see cref="DesktopHostSettings"/>); every file lives in the data folder. What the services
/// show is drawn by one layer over the game (<see cref="DesktopHostOverlay"/>). Callbacks reach the receiver node
/// at the start of the frame after they were raised.
/// </summary>
public sealed class DesktopHost : IDeviceHost
{
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private Runtime? _runtime;
    private DesktopHostSettingsFile? _settings;
    private DesktopAds? _ads;
    private DesktopAnalytics? _analytics;
    private DesktopRemoteConfig? _remoteConfig;
    private DesktopReminders? _reminders;
    private DesktopReview? _review;
    private DesktopSharing? _sharing;
    private DesktopDevice? _device;
    private DesktopHostOverlay? _overlay;
    private int _framesSinceAttach;

    /// <summary>
    /// Closes every ad by itself when its time is up, whatever the settings file says, and never shows the review card
    /// (unattended runs such as autoplay, where nobody would dismiss them).
    /// </summary>
    public bool AutoCloseAds { get; set; }

    /// <summary>The wall clock of the host's files (time stamps, reminder due times); tests set their own.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>The settings as last read from the host settings file.</summary>
    public DesktopHostSettings Settings => Attached(_settings).Current;

    public DesktopAds Ads => Attached(_ads);
    public DesktopAnalytics Analytics => Attached(_analytics);
    public DesktopRemoteConfig RemoteConfig => Attached(_remoteConfig);
    public DesktopReminders Reminders => Attached(_reminders);
    public DesktopReview Review => Attached(_review);
    public DesktopSharing Sharing => Attached(_sharing);
    public DesktopDevice Device => Attached(_device);

    /// <summary>The root node of the host's drawn layer; null until the host first showed something.</summary>
    public Node? OverlayRoot => _overlay is { IsAlive: true } ? _overlay.Root : null;

    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        var folder = runtime.Platform.DataFolder;
        Func<DateTime> clock = () => UtcNow();
        _settings = new DesktopHostSettingsFile(folder, runtime.Options.App.PackageName);
        _settings.Refresh(force: true);
        _ads = new DesktopAds(_settings, runtime.HostCallbacks);
        _analytics = new DesktopAnalytics(folder, clock);
        _remoteConfig = new DesktopRemoteConfig(folder, runtime.HostCallbacks);
        _reminders = new DesktopReminders(folder, clock);
        _sharing = new DesktopSharing(runtime.Platform, clock);
        _review = new DesktopReview(_sharing, _settings, clock);
        _device = new DesktopDevice(runtime, _settings);
        _overlay = null;
        _framesSinceAttach = 0;
    }

    public void CallStatic(string method, params object[] args) => Call(method, args, out _, out _);

    public int CallStaticReturnInt(string method, params object[] args)
    {
        Call(method, args, out var answer, out _);
        return answer;
    }

    public string? CallStaticReturnStr(string method, params object[] args)
    {
        Call(method, args, out _, out var answer);
        return answer;
    }

    public void Update()
    {
        if (_runtime == null) return;
        var dt = _runtime.Clock.UnscaledDeltaTime;
        _framesSinceAttach++;
        RemoteConfig.Update(_framesSinceAttach, Settings.RemoteConfigDelayFrames);
        Ads.Update(dt, Unattended);
        CloseOnBack();
        Device.Update(dt);
        Sharing.Update(dt);
        SyncOverlay();
    }

    // The back key (Esc, a gamepad's B) closes the card in front, as its close button does: a player without a mouse
    // is never stuck behind an ad or the review card, and the game under it never sees that press.
    private void CloseOnBack()
    {
        var adShown = Ads.Showing != DesktopAdKind.None;
        if (!adShown && !Review.IsCardShown) return;
        if (!_runtime!.Input.TakeBack()) return;
        if (adShown) Ads.Close();
        else Review.Close();
    }

    private bool Unattended => AutoCloseAds || Settings.AutoCloseAds;

    private void Call(string method, object[] args, out int intAnswer, out string? strAnswer)
    {
        intAnswer = 0;
        strAnswer = null;
        if (_runtime == null)
        {
            Log.Warning($"desktop host: {method} called before the host was attached to a runtime");
            return;
        }
        switch (method)
        {
            case "showBannerAd": Ads.ShowBanner(); break;
            case "isShowBannerAd": intAnswer = Ads.IsBannerShown ? 1 : 0; break;
            case "removeBannerAd": Ads.RemoveBanner(); break;
            case "isInterstitialAdReady": intAnswer = Ads.IsInterstitialReady() ? 1 : 0; break;
            case "showInterstitalAd": Ads.ShowInterstitial(); break;
            case "isRewardVideoReady": intAnswer = Ads.IsVideoReady() ? 1 : 0; break;
            case "showRewardVideoAd": Ads.ShowRewardedVideo(HostArgs.Text(args, 0)); break;
            case "isShowNativeAd": intAnswer = 0; break;
            case "trackEvent": Analytics.TrackEvent(HostArgs.Text(args, 0), HostArgs.Text(args, 1)); break;
            case "trackLogin": Analytics.TrackLogin(); break;
            case "isRemoteConfigReady": intAnswer = RemoteConfig.IsReady ? 1 : 0; break;
            case "getRemoteConfig": strAnswer = RemoteConfig.Get(HostArgs.Text(args, 0)); break;
            case "vibrate": Device.Vibrate(HostArgs.Text(args, 0)); break;
            case "vibrateShort": Device.VibrateShort(); break;
            case "vibrateLong": Device.VibrateLong(); break;
            case "isPad": intAnswer = Device.IsPad() ? 1 : 0; break;
            case "isNotchScreen": intAnswer = Device.IsNotch() ? 1 : 0; break;
            case "getVersion": strAnswer = DesktopDevice.Version(); break;
            case "checkGDPR": Log.Info("desktop host: checkGDPR: the desktop collects no personal data, nothing to ask"); break;
            case "scheduleNotification":
                Reminders.Schedule(HostArgs.Int(args, 0), HostArgs.Text(args, 1), HostArgs.Text(args, 2), HostArgs.Int(args, 3));
                break;
            case "unscheduleNotification": Reminders.UnscheduleAll(); break;
            case "launchAppReview": Review.Request(Unattended); break;
            case "sendEmail": Sharing.SendEmail(HostArgs.Text(args, 0), HostArgs.Text(args, 1), HostArgs.Text(args, 2)); break;
            case "systemShare": Sharing.Share(HostArgs.Text(args, 0), HostArgs.Text(args, 1)); break;
            case "openApplicationMarket":
                Sharing.OpenStorePage(HostArgs.Text(args, 0));
                Review.StorePageOpened(HostArgs.Text(args, 0));
                break;
            default:
                if (_reportedUnknown.Add(method)) Log.Warning($"desktop host: unknown method {method}");
                break;
        }
        SyncOverlay();
    }

    // The drawn layer is made the first time something shows, and again if a teardown destroyed it. The game keeps
    // above the banner strip, as it would beside a real banner.
    private void SyncOverlay()
    {
        _runtime!.GameArea.BottomStrip = Ads.IsBannerShown ? DesktopHostOverlay.BannerHeight : 0f;
        var shows = Ads.IsBannerShown || Review.IsCardShown || Ads.Showing != DesktopAdKind.None || Sharing.Toast != null;
        if (_overlay is not { IsAlive: true })
        {
            if (!shows) return;
            _overlay = new DesktopHostOverlay(this, _runtime);
        }
        _overlay.Sync(this);
    }

    private static T Attached<T>(T? service) where T : class =>
        service ?? throw new InvalidOperationException("the desktop host is not attached to a runtime yet");
}
