using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;
using Quillo.Progression;

namespace Quillo.Framework;

/// <summary>
/// Ad pacing and the host's ads. An interstitial shows only when no full-screen ad runs, the interval of its place
/// has passed since the place's last interstitial ended (or since start-up), 5 s have passed since the last
/// interstitial request and since the last rewarded video ended, and 10 s since that video's end. Banners,
/// rewarded videos and readiness go straight to the host. The host's ad callbacks come back through
/// <see cref="NativeCallBack"/>; their results go to the one <see cref="IAdListener"/>, and the game's audio is
/// paused while a full-screen ad runs. "Now" is the game clock (<see cref="Utils.GetCurrentTime"/>).
/// A callback payload that is not the expected JSON object is logged and read as an empty channel name, or as a
/// skipped video (no reward).
/// </summary>
public sealed class AdsManager : ManagerSingleton<AdsManager>
{
    /// <summary>Least time from an interstitial request, or a rewarded video's end, to the next interstitial.</summary>
    public const long MinGapMillis = 5000;

    /// <summary>Interstitials stay blocked this long after a rewarded video ends.</summary>
    public const long BlockAfterVideoSeconds = 10;

    /// <summary>The host placement of every interstitial.</summary>
    public const string InterstitialPlacement = "default";

    public readonly Dictionary<AdsPlace, AdPlaceInfo> adPlaceMap = new();
    public IAdListener? adListener;
    public long disableInterstitialTime;
    public long lastInterstitialTime;
    public long lastRewardedTime;
    public AdsPlace currentPlace = AdsPlace.Pass;
    public bool enabledInterstitialAd = true;
    public Action? interstitialFinishAction;
    public bool canResume;

    private static AndroidUtils Host => AndroidUtils.Instance;
    private static long Now => Utils.GetCurrentTime();

    /// <summary>Routes the host's ad callbacks here and starts pacing at the default interval until <see cref="Init"/>.</summary>
    protected override void SingletonInit()
    {
        NativeCallBack.Route("onShowInterstitialAdStart", _ => OnAdStart());
        NativeCallBack.Route("onInterstitialAdFinished", OnAdFinished);
        NativeCallBack.Route("onShowVideoAdBegin", _ => OnShowVideoAdBegin());
        NativeCallBack.Route("onVideoAdFinished", OnVideoAdFinished);
        NativeCallBack.Route("onShowVideoAdEnd", _ => OnShowVideoAdEnd());
        Init(AppConstant.DefaultAdsInterval);
    }

    /// <summary>New pacing records for every place, each counting its interval from now.</summary>
    public void Init(int defaultAdInteval)
    {
        adPlaceMap.Clear();
        var now = Now;
        foreach (var place in Enum.GetValues<AdsPlace>()) adPlaceMap[place] = new AdPlaceInfo(defaultAdInteval * 1000, now);
    }

    /// <summary>Sets the interval of every place, in seconds.</summary>
    public void SetAdInterval(int interval)
    {
        foreach (var info in adPlaceMap.Values) info.interval = interval * 1000;
    }

    public void SetAdListener(IAdListener listener) => adListener = listener;

    /// <summary>The analytics name of a place.</summary>
    public static string PlaceName(AdsPlace place) => place switch
    {
        AdsPlace.Pass => "pass",
        AdsPlace.Home => "home",
        AdsPlace.BackGround => "background",
        AdsPlace.Refresh => "refresh",
        _ => "default",
    };

    // Interstitials

    /// <summary>
    /// Asks the host for an interstitial when pacing allows; true when it was asked. Every place is paced as
    /// <see cref="AdsPlace.Pass"/>. <paramref name="endCallback"/> runs once when that ad ends, and never when this
    /// answers false: the caller then goes on by itself.
    /// </summary>
    public bool ShowInterstitial(AdsPlace place, Action? endCallback)
    {
        place = AdsPlace.Pass;
        var now = Now;
        if (!enabledInterstitialAd || now < disableInterstitialTime) return false;
        var info = adPlaceMap[place];
        var sinceShow = now - info.lastShowTime;
        Log.Info("AdsManager showInterstitial place:" + place + ", interval:" + info.interval.ToString(CultureInfo.InvariantCulture)
            + ",current interval:" + sinceShow.ToString(CultureInfo.InvariantCulture));
        if (sinceShow < info.interval) return false;
        if (!IsInterstitialAdReady(InterstitialPlacement))
        {
            TrackTwice("WatchISNotPrepared", new Dictionary<string, string> { ["name"] = PlaceName(place) });
            Log.Info("AdsManager showInterstitial place:" + place + ", ad not ready");
            return false;
        }
        if (now - lastInterstitialTime < MinGapMillis)
        {
            Log.Info("AdsManager showInterstitial interval less than 5 seconds");
            return false;
        }
        if (now - lastRewardedTime < MinGapMillis)
        {
            Log.Info("AdsManager showInterstitial rewarded video disable interstitial 5 seconds");
            return false;
        }
        info.lastShowTime = now;
        Log.Info("AdsManager showInterstitial place:" + place + " showed");
        lastInterstitialTime = now;
        currentPlace = place;
        TrackTwice("WatchISSourceStart", PlaceParameters(place));
        enabledInterstitialAd = false;
        interstitialFinishAction = endCallback;
        Host.CallStatic("showInterstitalAd", InterstitialPlacement);
        return true;
    }

    public bool IsInterstitialAdReady(string placement) => Host.CallStaticReturnInt("isInterstitialAdReady", placement) > 0;

    /// <summary>True while interstitials are blocked for a time (after a rewarded video).</summary>
    public bool IsInterstitialDisabled() => Now < disableInterstitialTime;

    public void SetInterstitialShowed(AdsPlace place)
    {
        if (adPlaceMap.TryGetValue(place, out var info)) info.lastShowTime = Now;
    }

    /// <summary>Switches interstitials on or off by hand. No caller in this game; kept as part of the ad service's interface.</summary>
    public void EnabledInterstitial(bool e) => enabledInterstitialAd = e;

    public void DisableInterstitialWithTime(long seconds) => disableInterstitialTime = Now + seconds * 1000;

    // Rewarded videos

    public bool IsRewardVideoReady() => Host.CallStaticReturnInt("isRewardVideoReady") > 0;

    /// <summary>Shows a rewarded video when one is ready (callers check first and report failure themselves); nothing otherwise.</summary>
    public void ShowRewardVideoAd(string placement)
    {
        if (!IsRewardVideoReady()) return;
        enabledInterstitialAd = false;
        Host.CallStatic("showRewardVideoAd", placement);
    }

    // Banners and native ads

    /// <summary>Shows the banner unless the host reports it already up.</summary>
    public void ShowBannerAd(string placement)
    {
        if (IsShowBannerAds(placement)) return;
        Host.CallStatic("showBannerAd", placement);
    }

    public void RemoveBannerAd(string placement) => Host.CallStatic("removeBannerAd", placement);

    public bool IsShowBannerAds(string placement) => Host.CallStaticReturnInt("isShowBannerAd", placement) > 0;

    /// <summary>Native ads are not displayed: the host is only asked about the placement.</summary>
    public void ShowNativeAd(string placement, int x, int y) => IsShowNativeAd(placement);

    public void RemoveNativeAd(string placement) => IsShowNativeAd(placement);

    public bool IsShowNativeAd(string placement) => Host.CallStaticReturnInt("isShowNativeAd", placement) > 0;

    // Host callbacks

    public void OnAdStart() => PauseAudio();

    public void OnAdFinished(string str)
    {
        var channelName = ReadChannelName(str);
        Log.Info("channel :" + channelName + " show interstitial ads finished");
        adListener?.OnInterstitialAdEnd(channelName);
        var finish = interstitialFinishAction;
        interstitialFinishAction = null;
        finish?.Invoke();
        SetInterstitialShowed(currentPlace);
        TrackTwice("WatchISSourceEnd", PlaceParameters(currentPlace));
        enabledInterstitialAd = true;
        ResumeAudio();
    }

    public void OnShowVideoAdBegin()
    {
        Log.Info("AdsManager OnShowVideoAdBegin");
        if (adListener != null)
        {
            Log.Info("AdsManager OnShowVideoAdBegin 2");
            adListener.OnShowVideoAdBegin();
        }
        PauseAudio();
    }

    public void OnVideoAdFinished(string str)
    {
        Log.Info("NativeCallBack OnVideoAdFinished");
        var skipped = ReadIsSkipped(str);
        adListener?.OnRewardedVideoFinished(!skipped);
    }

    public void OnShowVideoAdEnd()
    {
        Log.Info("AdsManager OnShowVideoAdEnd");
        adListener?.OnShowVideoAdEnd();
        enabledInterstitialAd = true;
        DisableInterstitialWithTime(BlockAfterVideoSeconds);
        lastRewardedTime = Now;
        ResumeAudio();
    }

    // Audio around full-screen ads: effects stop, music pauses, and only what was paused here resumes.

    private void PauseAudio()
    {
        canResume = false;
        var audio = AudioPlayer.Instance;
        if (!audio.IsEffectOn()) return;
        canResume = true;
        audio.StopAllEffects();
        audio.PauseMusics();
    }

    private void ResumeAudio()
    {
        if (canResume) AudioPlayer.Instance.ResumeMusics();
        canResume = false;
    }

    private static Dictionary<string, string> PlaceParameters(AdsPlace place) => new()
    {
        ["name"] = PlaceName(place),
        ["game"] = AppConstant.CurrentGameName,
    };

    // Sent under the prefixed name first, then under the plain one.
    private static void TrackTwice(string name, Dictionary<string, string> parameters)
    {
        AnalyseManager.Instance.TrackEvent(name, parameters, false);
        AnalyseManager.Instance.TrackEvent(name, parameters, true);
    }

    private static string ReadChannelName(string payload)
    {
        var token = ReadField(payload, "onInterstitialAdFinished", "channelName", JTokenType.String, "the channel is left empty");
        return token != null ? (string)token! : "";
    }

    private static bool ReadIsSkipped(string payload) =>
        ReadField(payload, "onVideoAdFinished", "isSkipped", JTokenType.Boolean, "counted as skipped, no reward") is not { } token || (bool)token;

    // The member of the payload object, or none (logged with what is done instead) when the payload is not such an object.
    private static JToken? ReadField(string payload, string callback, string field, JTokenType type, string fallback)
    {
        JObject? obj = null;
        try
        {
            obj = JToken.Parse(payload) as JObject;
        }
        catch (JsonException)
        {
        }
        var token = obj?[field];
        if (token != null && token.Type == type) return token;
        var what = obj == null ? "payload is not a JSON object: \"" + payload + "\"" : $"no {type} \"{field}\" in {payload}";
        Log.Warning("AdsManager " + callback + ": " + what + "; " + fallback);
        return null;
    }
}
