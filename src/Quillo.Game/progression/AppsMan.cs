using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Framework;

namespace Quillo.Progression;

/// <summary>
/// The shell around the titles: which title is current (and so the resource, scene and analytics prefixes), the
/// interstitial interval per title, the play counters and the titles to promote.
/// </summary>
public sealed class AppsMan : ManagerSingleton<AppsMan>
{
    /// <summary>The current title; 0 until the first selection.</summary>
    public AppName currentAppName;

    /// <summary>Titles entered since the last play-count report.</summary>
    public int currentPlayCount;

    /// <summary>Title prefix → interstitial interval in seconds.</summary>
    public Dictionary<string, int> adsIntervalMap = new();

    public List<PromCfg> promCfgs = new();

    /// <summary>Selections per title in this process (not stored).</summary>
    public Dictionary<AppName, int> playedCountMap = new();

    public bool crossOpened;

    // Titles that keep the longer interstitial interval.
    private static readonly HashSet<AppName> LongIntervalApps = new() { AppName.Tiltwood, AppName.Orbly, AppName.Snapline, AppName.Jellop };

    /// <summary>The prefix of a title: its member name for 0..20, "" otherwise.</summary>
    public static string GetAppPrefix(AppName appName) =>
        (int)appName is >= 0 and <= (int)AppName.Quillo ? appName.ToString() : "";

    /// <summary>The prefix of the current title. No caller in this game; kept as part of the app shell's interface.</summary>
    public string GetCurrentAppPrefix() => GetAppPrefix(currentAppName);

    public AppName GetCurrentName() => currentAppName;

    /// <summary>Start-up: the interval table, the ad pacing, the promotion list, the login report and the server request.</summary>
    public void Init()
    {
        adsIntervalMap.Clear();
        for (var app = AppName.Marblo; app <= AppName.Quillo; app++)
        {
            adsIntervalMap[GetAppPrefix(app)] = LongIntervalApps.Contains(app) ? AppConstant.LongAdsInterval : AppConstant.DefaultAdsInterval;
        }
        AdsManager.Instance.Init(AppConstant.DefaultAdsInterval);
        promCfgs.Clear();
        promCfgs.Add(new PromCfg(AppName.Quillo, "icon_18", "icon_1", "app_name", 9));
        promCfgs.Add(new PromCfg(AppName.Marblo, "icon_19", "icon_2", "prom_title_marblo", 9));
        promCfgs.Add(new PromCfg(AppName.Fizzhop, "icon_20", "icon_3", "prom_title_fizzhop", 9));
        promCfgs.Add(new PromCfg(AppName.Pondle, "icon_21", "icon_4", "prom_title_pondle", 12));
        AnalyseManager.Instance.TrackLoginEvent();
        RequestServerCfg();
    }

    /// <summary>No server serves shell overrides to this application.</summary>
    public void RequestServerCfg() => Log.Info("RequestServerCfg");

    /// <summary>
    /// Makes a title current: the title being left exits first (its music stops), then the new one is entered
    /// (prefixes, interval, counters and the "Common_EnterGame" report).
    /// </summary>
    public void SelectApp(AppName appName)
    {
        OnAppExited();
        currentAppName = appName;
        OnAppEntered(appName);
        if (appName == AppName.None)
        {
            AppConstant.GamePrefix = "";
            AppConstant.ScenePrefix = "";
            AppConstant.CurrentGameName = "None";
            AdsManager.Instance.SetAdInterval(AppConstant.DefaultAdsInterval);
            return;
        }
        playedCountMap[appName] = playedCountMap.TryGetValue(appName, out var count) ? count + 1 : 1;
        var prefix = GetAppPrefix(appName);
        AppConstant.GamePrefix = prefix + "/";
        AppConstant.ScenePrefix = prefix + "_";
        AppConstant.CurrentGameName = prefix;
        AdsManager.Instance.SetAdInterval(GetAdsInterval(appName));
        currentPlayCount++;
        AnalyseManager.Instance.TrackEvent("Common_EnterGame", new Dictionary<string, string> { ["name"] = prefix }, true);
    }

    // The title being left: every music track stops, paused ones too, so music switched back on in the next title
    // cannot resume the one left behind.
    private static void OnAppExited()
    {
        if (AudioPlayer.HasInstance) AudioPlayer.Instance.StopMusics();
    }

    private static void OnAppEntered(AppName appName) => AppPlayerMan.Instance.SetPlayed(appName);

    /// <summary>The interval of a title; <see cref="AppConstant.DefaultAdsInterval"/> when it has none.</summary>
    public int GetAdsInterval(AppName appName) =>
        adsIntervalMap.TryGetValue(GetAppPrefix(appName), out var seconds) ? seconds : AppConstant.DefaultAdsInterval;

    /// <summary>
    /// A title to promote, never <paramref name="excludeAppName"/>: among the least-selected titles of this
    /// process, one of those with the highest priority, uniformly. None when no other title is listed.
    /// </summary>
    public PromCfg? GetRandomPromCfg(AppName excludeAppName)
    {
        var min = 10000;
        foreach (var cfg in promCfgs)
        {
            if (cfg.name != excludeAppName) min = Math.Min(min, PlayedCount(cfg.name));
        }
        var top = 0;
        foreach (var cfg in promCfgs)
        {
            if (cfg.name != excludeAppName && PlayedCount(cfg.name) == min) top = Math.Max(top, cfg.priority);
        }
        var finalists = new List<PromCfg>();
        foreach (var cfg in promCfgs)
        {
            if (cfg.name != excludeAppName && PlayedCount(cfg.name) == min && cfg.priority == top) finalists.Add(cfg);
        }
        return finalists.Count == 0 ? null : finalists[Runtime.Current.Random.Range(0, finalists.Count)];
    }

    /// <summary>Reports <paramref name="actionName"/> (unprefixed) with the title's prefix.</summary>
    public void LogAppAction(string actionName, AppName appName) =>
        AnalyseManager.Instance.TrackEvent(actionName, new Dictionary<string, string> { ["name"] = GetAppPrefix(appName) }, true);

    /// <summary>Reports the titles entered since the last report, when there were any.</summary>
    public void FlushTrackLog()
    {
        if (currentPlayCount <= 0) return;
        AnalyseManager.Instance.TrackEvent("Common_PlayCount", new Dictionary<string, string>
        {
            ["count"] = currentPlayCount.ToString(CultureInfo.InvariantCulture),
        }, true);
        currentPlayCount = 0;
    }

    public bool IsUnion() => false;

    /// <summary>Whether the cross-promotion was opened. No caller in this game; kept as part of the app shell's interface.</summary>
    public bool IsCrossOpened() => crossOpened;

    /// <summary>Whether the device language is Chinese. No caller in this game; kept as part of the app shell's interface.</summary>
    public bool IsChinese()
    {
        var language = Runtime.Current.Platform.Device.Language;
        return string.Equals(language, "ChineseSimplified", StringComparison.Ordinal)
            || string.Equals(language, "ChineseTraditional", StringComparison.Ordinal)
            || string.Equals(language, "Chinese", StringComparison.Ordinal);
    }

    /// <summary>The profile's diamonds while this game is current, else 0 (for the framework's dialogs).</summary>
    public int GetDiamonds() => currentAppName == AppName.Quillo ? PlayerMan.Instance.GetDiamonds() : 0;

    /// <summary>Diamonds of a plain rewarded video while this game is current, else 0.</summary>
    public int GetWatchAdsDiamonds() => currentAppName == AppName.Quillo ? Constant.WatchAdsDiamonds : 0;

    /// <summary>A rewarded video for the framework's dialogs, through the economy while this game is current; nothing otherwise (the handler is not called).</summary>
    public void CheckAndShowRewardVideo(string rewardName, Action<bool>? resultAction)
    {
        if (currentAppName == AppName.Quillo) StoreMan.Instance.CheckAndShowRewardVideo(rewardName, resultAction);
    }

    private int PlayedCount(AppName app) => playedCountMap.TryGetValue(app, out var count) ? count : 0;
}
