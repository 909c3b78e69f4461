using System.Globalization;
using System.Reflection;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;
using Quillo.Engine.Platform;
using Quillo.Engine.Rendering;

namespace Quillo.Engine.Host;

/// <summary>
/// The device host on the desktop. It answers every method of the host call table for real: ads are shown by
/// the host itself over the game (a bottom banner, an interstitial whose close button appears after a countdown,
/// a rewarded video that can be closed early and then reports skipped); analytics and the login event are
/// appended to "analytics.jsonl"; remote configuration comes from "remote-config.json"; reminders are kept in
/// "reminders.json"; vibration shakes the camera; mail and store pages go through the URL opener; the review
/// request shows the host's own rating card. Readiness and timings come from "host-settings.json"
/// (<see cref="DesktopHostSettings"/>). All files live in the data folder. Callbacks reach the receiver node
/// at the start of the frame after they were raised.
/// </summary>
public sealed class DesktopHost : IDeviceHost
{
    public const string ChannelName = "desktop";
    public const string AnalyticsFileName = "analytics.jsonl";
    public const string RemoteConfigFileName = "remote-config.json";
    public const string RemindersFileName = "reminders.json";
    public const string SharedFileName = "shared.jsonl";

    /// <summary>Window shapes wider than this (width / height) count as a tablet.</summary>
    public const float TabletAspect = 0.7f;

    /// <summary>Window shapes at least this tall (height / width) count as a notched phone.</summary>
    public const float NotchAspect = 2f;

    private const float ShakeSeconds = 0.15f;
    private const float LongShakeSeconds = 0.3f;

    private readonly List<Reminder> _reminders = new();
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private Runtime? _runtime;
    private string _dataFolder = "";
    private DateTime _settingsStamp;
    private bool _settingsWritable = true;
    private bool _remindersWritable = true;
    private Dictionary<string, string>? _remoteConfig;
    private bool _remoteConfigDone;
    private int _framesSinceAttach;
    private AdKind _ad;
    private float _adElapsed;
    private Camera? _shakeCamera;
    private float _shakeLeft;
    private float _shakeTotal;
    private float _shakeStrength;
    private DesktopHostOverlay? _overlay;

    /// <summary>What the full-screen ad layer shows.</summary>
    public enum AdKind
    {
        None,
        Interstitial,
        RewardedVideo,
    }

    public DesktopHostSettings Settings { get; private set; } = new();

    /// <summary>
    /// Closes every ad by itself when its time is up, whatever the settings file says, and never leaves the review card
    /// standing (unattended runs such as autoplay, where nobody would dismiss it).
    /// </summary>
    public bool AutoCloseAds { get; set; }

    public bool IsBannerShown { get; private set; }

    /// <summary>The full-screen ad now shown, if any.</summary>
    public AdKind ShowingAd => _ad;

    public bool IsReviewCardShown { get; private set; }

    /// <summary>Seconds left of the running ad's countdown (interstitial: until it can be closed; video: until it is watched).</summary>
    public float AdSecondsLeft => _ad switch
    {
        AdKind.Interstitial => Math.Max(0, Settings.InterstitialCloseAfter - _adElapsed),
        AdKind.RewardedVideo => Math.Max(0, Settings.VideoLength - _adElapsed),
        _ => 0,
    };

    /// <summary>Whether the running ad may be closed now: an interstitial after its countdown, a video at any time.</summary>
    public bool CanCloseAd => _ad == AdKind.RewardedVideo || (_ad == AdKind.Interstitial && AdSecondsLeft <= 0);

    /// <summary>Whether the remote configuration has been read.</summary>
    public bool IsRemoteConfigReady => _remoteConfig != null;

    /// <summary>The reminders now planned, in the order they were planned.</summary>
    public IReadOnlyList<Reminder> Reminders => _reminders;

    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        _dataFolder = runtime.Platform.DataFolder;
        _remoteConfig = null;
        _remoteConfigDone = false;
        _framesSinceAttach = 0;
        _ad = AdKind.None;
        IsBannerShown = false;
        IsReviewCardShown = false;
        _shakeCamera = null;
        _shakeLeft = 0;
        _overlay = null;
        LoadSettings(force: true);
        LoadReminders();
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
        if (!_remoteConfigDone && _framesSinceAttach >= Settings.RemoteConfigDelayFrames) ReadRemoteConfig();
        if (_ad != AdKind.None)
        {
            _adElapsed += dt;
            if ((AutoCloseAds || Settings.AutoCloseAds) && AdSecondsLeft <= 0) CloseAd();
        }
        UpdateShake(dt);
        SyncOverlay();
    }

    /// <summary>The root node of the host's drawn layer; null until the host first showed something.</summary>
    public Node? OverlayRoot => _overlay is { IsAlive: true } ? _overlay.Root : null;

    /// <summary>The close button of the full-screen ad: ends the interstitial, or ends the video (skipped when not watched to the end).</summary>
    public void CloseAd()
    {
        switch (_ad)
        {
            case AdKind.Interstitial when CanCloseAd:
                _ad = AdKind.None;
                Log.Info("desktop host: interstitial closed");
                Enqueue("onInterstitialAdFinished", InterstitialFinishedPayload());
                break;
            case AdKind.RewardedVideo:
                var skipped = _adElapsed < Settings.VideoLength;
                _ad = AdKind.None;
                Log.Info($"desktop host: rewarded video closed, skipped: {(skipped ? "true" : "false")}");
                Enqueue("onVideoAdFinished", VideoFinishedPayload(skipped));
                Enqueue("onShowVideoAdEnd", "");
                break;
        }
        SyncOverlay();
    }

    /// <summary>The rating card's rate button: opens the app's store page and closes the card.</summary>
    public void RateFromReviewCard()
    {
        if (!IsReviewCardShown) return;
        IsReviewCardShown = false;
        SyncOverlay();
        OpenStorePage(Settings.PackageName);
    }

    /// <summary>The rating card's close button.</summary>
    public void CloseReviewCard()
    {
        IsReviewCardShown = false;
        SyncOverlay();
    }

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
            case "showBannerAd":
                LoadSettings(force: false);
                if (!Settings.BannerReady) Log.Info("desktop host: no banner ready");
                else IsBannerShown = true;
                break;
            case "isShowBannerAd":
                intAnswer = IsBannerShown ? 1 : 0;
                break;
            case "removeBannerAd":
                IsBannerShown = false;
                break;
            case "isInterstitialAdReady":
                LoadSettings(force: false);
                intAnswer = Settings.InterstitialReady && _ad == AdKind.None ? 1 : 0;
                break;
            case "showInterstitalAd":
                ShowInterstitial();
                break;
            case "isRewardVideoReady":
                LoadSettings(force: false);
                intAnswer = Settings.VideoReady && _ad == AdKind.None ? 1 : 0;
                break;
            case "showRewardVideoAd":
                ShowRewardedVideo(HostArgs.Text(args, 0));
                break;
            case "isShowNativeAd":
                intAnswer = 0;
                break;
            case "trackEvent":
                AppendAnalytics(HostArgs.Text(args, 0), HostArgs.Text(args, 1));
                break;
            case "trackLogin":
                AppendLine(AnalyticsFileName, new JObject { ["time"] = Now(), ["type"] = "login" });
                break;
            case "isRemoteConfigReady":
                intAnswer = IsRemoteConfigReady ? 1 : 0;
                break;
            case "getRemoteConfig":
                strAnswer = _remoteConfig != null && _remoteConfig.TryGetValue(HostArgs.Text(args, 0), out var value) ? value : "";
                break;
            case "vibrate":
                Vibrate(HostArgs.Text(args, 0), ShakeSeconds, 0.06f);
                break;
            case "vibrateShort":
                Vibrate("short", ShakeSeconds, 0.08f);
                break;
            case "vibrateLong":
                Vibrate("long", LongShakeSeconds, 0.12f);
                break;
            case "isPad":
                LoadSettings(force: false);
                intAnswer = Settings.IsPad || WindowAspect() > TabletAspect ? 1 : 0;
                break;
            case "isNotchScreen":
                LoadSettings(force: false);
                intAnswer = Settings.IsNotch || 1f / WindowAspect() >= NotchAspect ? 1 : 0;
                break;
            case "getVersion":
                strAnswer = Version();
                break;
            case "checkGDPR":
                Log.Info("desktop host: checkGDPR: the desktop collects no personal data, nothing to ask");
                break;
            case "scheduleNotification":
                ScheduleReminder(HostArgs.Int(args, 0), HostArgs.Text(args, 1), HostArgs.Text(args, 2), HostArgs.Int(args, 3));
                break;
            case "unscheduleNotification":
                _reminders.Clear();
                SaveReminders();
                break;
            case "launchAppReview":
                if (AutoCloseAds || Settings.AutoCloseAds)
                {
                    Log.Info("desktop host: review card skipped, nobody is there to rate");
                    break;
                }
                IsReviewCardShown = true;
                Log.Info("desktop host: review card shown");
                break;
            case "sendEmail":
                SendEmail(HostArgs.Text(args, 0), HostArgs.Text(args, 1), HostArgs.Text(args, 2));
                break;
            case "systemShare":
                Share(HostArgs.Text(args, 0), HostArgs.Text(args, 1));
                break;
            case "openApplicationMarket":
                OpenStorePage(HostArgs.Text(args, 0));
                break;
            default:
                if (_reportedUnknown.Add(method)) Log.Warning($"desktop host: unknown method {method}");
                break;
        }
        SyncOverlay();
    }

    // The drawn layer is made the first time something shows, and again if a teardown destroyed it.
    private void SyncOverlay()
    {
        var shows = IsBannerShown || IsReviewCardShown || _ad != AdKind.None;
        if (_overlay is not { IsAlive: true })
        {
            if (!shows) return;
            _overlay = new DesktopHostOverlay(this);
        }
        _overlay.Sync(this);
    }

    // ---- ads ----

    private void ShowInterstitial()
    {
        LoadSettings(force: false);
        if (!Settings.InterstitialReady || _ad != AdKind.None)
        {
            // Answered at once as finished, so the game's pacing never waits for an ad that will not come.
            Log.Info(_ad != AdKind.None ? "desktop host: interstitial refused, another ad is showing" : "desktop host: no interstitial ready");
            Enqueue("onInterstitialAdFinished", InterstitialFinishedPayload());
            return;
        }
        _ad = AdKind.Interstitial;
        _adElapsed = 0;
        Log.Info("desktop host: interstitial shown");
        Enqueue("onShowInterstitialAdStart", "");
    }

    private void ShowRewardedVideo(string placement)
    {
        LoadSettings(force: false);
        if (!Settings.VideoReady || _ad != AdKind.None)
        {
            // Answered at once as skipped and ended, so the game re-enables its ads and grants nothing.
            Log.Info(_ad != AdKind.None ? "desktop host: rewarded video refused, another ad is showing" : "desktop host: no rewarded video ready");
            Enqueue("onVideoAdFinished", VideoFinishedPayload(skipped: true));
            Enqueue("onShowVideoAdEnd", "");
            return;
        }
        _ad = AdKind.RewardedVideo;
        _adElapsed = 0;
        Log.Info($"desktop host: rewarded video shown for {placement}");
        Enqueue("onShowVideoAdBegin", "");
    }

    private static string InterstitialFinishedPayload() => new JObject { ["channelName"] = ChannelName }.ToString(Formatting.None);

    private static string VideoFinishedPayload(bool skipped) => new JObject { ["isSkipped"] = skipped }.ToString(Formatting.None);

    // ---- analytics, sharing ----

    private void AppendAnalytics(string name, string paramsText)
    {
        var line = new JObject { ["time"] = Now(), ["type"] = "event", ["name"] = name };
        var reason = StrictJson.TryParseObject(paramsText, out var parameters);
        if (reason == null)
        {
            line["params"] = parameters;
        }
        else
        {
            Log.Warning($"desktop host: trackEvent {name} parameters are not a JSON object ({reason}); kept as text");
            line["paramsText"] = paramsText;
        }
        AppendLine(AnalyticsFileName, line);
    }

    private void Share(string fileName, string message)
    {
        Log.Info($"desktop host: share {fileName}: {message}");
        AppendLine(SharedFileName, new JObject { ["time"] = Now(), ["file"] = fileName, ["message"] = message });
    }

    private void AppendLine(string fileName, JObject record)
    {
        var path = Path.Combine(_dataFolder, fileName);
        try
        {
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            var bytes = new UTF8Encoding(false).GetBytes(record.ToString(Formatting.None) + "\n");
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"desktop host: cannot append to {path}: {ex.Message}");
        }
    }

    private static string Now() => DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    // ---- remote configuration ----

    private void ReadRemoteConfig()
    {
        _remoteConfigDone = true;
        var path = Path.Combine(_dataFolder, RemoteConfigFileName);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string? text = null;
        try
        {
            if (File.Exists(path)) text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"desktop host: remote config {path} cannot be read ({ex.Message}); remote config stays not ready");
            return;
        }
        if (text == null)
        {
            Log.Info($"desktop host: remote config: no {path}, no values");
        }
        else
        {
            var reason = StrictJson.TryParseObject(text, out var obj);
            if (reason != null)
            {
                Log.Error($"desktop host: remote config {path} is not a JSON object ({reason}); remote config stays not ready");
                return;
            }
            foreach (var p in obj.Properties())
            {
                values[p.Name] = p.Value.Type switch
                {
                    JTokenType.String => (string)p.Value!,
                    JTokenType.Null => "",
                    _ => p.Value.ToString(Formatting.None),
                };
            }
        }
        _remoteConfig = values;
        Enqueue("onRemoteConfigReceived", "");
    }

    // ---- reminders ----

    /// <summary>A planned reminder: its id, when it is due (UTC) and what it says.</summary>
    public sealed record Reminder(int Id, int SecondsAhead, string DueUtc, string Text, string Action);

    private void ScheduleReminder(int seconds, string text, string action, int id)
    {
        _reminders.RemoveAll(r => r.Id == id);
        var due = DateTime.UtcNow.AddSeconds(Math.Max(0, seconds)).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        _reminders.Add(new Reminder(id, seconds, due, text, action));
        SaveReminders();
    }

    private void LoadReminders()
    {
        _reminders.Clear();
        _remindersWritable = true;
        var path = Path.Combine(_dataFolder, RemindersFileName);
        string text;
        try
        {
            if (!File.Exists(path)) return;
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _remindersWritable = UnreadableFile.MoveAside(path, "reminders file", ex.Message, "starting with no reminders");
            return;
        }
        try
        {
            var list = JsonConvert.DeserializeObject<List<ReminderRecord>>(text);
            if (list == null) return;
            foreach (var r in list) _reminders.Add(new Reminder(r.id, r.seconds, r.due ?? "", r.text ?? "", r.action ?? ""));
        }
        catch (JsonException ex)
        {
            _remindersWritable = UnreadableFile.MoveAside(path, "reminders file", ex.Message, "starting with no reminders");
        }
    }

    private void SaveReminders()
    {
        if (!_remindersWritable) return;
        var list = new List<ReminderRecord>(_reminders.Count);
        foreach (var r in _reminders) list.Add(new ReminderRecord { id = r.Id, seconds = r.SecondsAhead, due = r.DueUtc, text = r.Text, action = r.Action });
        var path = Path.Combine(_dataFolder, RemindersFileName);
        try
        {
            AtomicFile.WriteAllText(path, JsonConvert.SerializeObject(list, Formatting.Indented));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"desktop host: cannot write {path}: {ex.Message}");
        }
    }

    // The file's shape; lower-case names keep it readable by hand.
    private sealed class ReminderRecord
    {
        public int id { get; set; }
        public int seconds { get; set; }
        public string? due { get; set; }
        public string? text { get; set; }
        public string? action { get; set; }
    }

    // ---- vibration ----

    private void Vibrate(string kind, float seconds, float strength)
    {
        Log.Info($"desktop host: vibrate {kind}");
        if (_shakeCamera.IsAlive()) _shakeCamera!.shakeOffset = default;
        _shakeCamera = _runtime!.World.FindComponent<Camera>();
        if (_shakeCamera == null) return;
        _shakeLeft = seconds;
        _shakeTotal = seconds;
        _shakeStrength = strength;
    }

    // A fixed wobble that fades out: no draw on the game's seeded random source, so a run repeats exactly.
    private void UpdateShake(float dt)
    {
        if (_shakeCamera == null) return;
        if (!_shakeCamera.IsAlive())
        {
            _shakeCamera = null;
            return;
        }
        _shakeLeft -= dt;
        if (_shakeLeft <= 0)
        {
            _shakeCamera.shakeOffset = default;
            _shakeCamera = null;
            return;
        }
        var t = _shakeTotal - _shakeLeft;
        var fade = _shakeLeft / _shakeTotal;
        var a = _shakeStrength * fade;
        _shakeCamera.shakeOffset = new System.Numerics.Vector3(a * MathF.Sin(t * 90f), a * MathF.Sin(t * 73f + 1.3f), 0);
    }

    // ---- mail, store, version, window ----

    private void SendEmail(string address, string subject, string body)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            Log.Warning("desktop host: sendEmail without an address; no mail composed");
            return;
        }
        var url = "mailto:" + Uri.EscapeDataString(address.Trim()).Replace("%40", "@", StringComparison.Ordinal)
            + "?subject=" + Uri.EscapeDataString(subject)
            + "&body=" + Uri.EscapeDataString(body.ReplaceLineEndings("\r\n"));
        _runtime!.Platform.Urls.Open(url);
    }

    private void OpenStorePage(string package)
    {
        var prefix = _runtime!.Platform.AppSettings.Get("storePagePrefix");
        if (prefix.Length == 0)
        {
            Log.Info("desktop host: no store page address set; store page not opened");
            return;
        }
        if (package.Length == 0)
        {
            Log.Warning("desktop host: openApplicationMarket without a package name");
            return;
        }
        _runtime.Platform.Urls.Open(prefix + Uri.EscapeDataString(package));
    }

    private float WindowAspect()
    {
        var w = _runtime!.Window;
        return w.Height <= 0 ? 1f : w.Width / (float)w.Height;
    }

    private static string Version()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(DesktopHost).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "0.0.0";
        var plus = version.IndexOf('+');
        return plus > 0 ? version[..plus] : version;
    }

    private void Enqueue(string method, string payload) => _runtime!.HostCallbacks.Enqueue(method, payload);

    // ---- settings ----

    // Reads the settings file when it changed since the last read (always when forced); writes the defaults when it is absent.
    private void LoadSettings(bool force)
    {
        var path = Path.Combine(_dataFolder, DesktopHostSettings.FileName);
        DateTime stamp;
        try
        {
            stamp = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stamp = DateTime.MinValue;
        }
        if (!force && stamp == _settingsStamp) return;
        _settingsStamp = stamp;
        var obj = UnreadableFile.ReadJsonObject(path, "desktop host settings", "using the defaults", out _settingsWritable);
        var settings = new DesktopHostSettings();
        if (obj != null)
        {
            try
            {
                using var reader = obj.CreateReader();
                JsonSerializer.CreateDefault().Populate(reader, settings);
            }
            catch (JsonException ex)
            {
                Log.Error($"desktop host settings {path}: {ex.Message}; the values before the bad one are used, the rest are defaults");
            }
        }
        settings.Sanitize();
        Settings = settings;
        if (obj == null && _settingsWritable) WriteSettings(path);
    }

    private void WriteSettings(string path)
    {
        try
        {
            AtomicFile.WriteAllText(path, JsonConvert.SerializeObject(Settings, Formatting.Indented));
            _settingsStamp = File.GetLastWriteTimeUtc(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"desktop host: cannot write {path}: {ex.Message}");
        }
    }
}
