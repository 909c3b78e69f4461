using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Engine.Tweening;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Screens;

namespace Quillo.Progression;

/// <summary>
/// The economy: the one door to rewarded videos, the prices and intervals that follow the player's A/B groups,
/// skin and chest grants, and the watch-a-video-for-a-multiplier flow of the result screen. As the ad listener it
/// decides a video's outcome 0.5 s after the video closed, so a reward result that arrives late still counts; then
/// the stored result handler hears true (after "WatchRVSource" and the rewarded-ad count) or false, exactly once.
/// An earned video without a handler shows the reward dialog and pays 500 diamonds when it closes (at once, should
/// the dialog be missing). A reward belongs to its own video: only a video this manager requested and the host
/// began can earn it, with a report that comes before that video's decision; a report, begin or end the host
/// sends with no such video in flight is dropped with a log line, so it can never pay for another video. One video
/// at a time: a request made while another is in flight or settling is refused with a log line (its handler hears
/// false at once) and the one in flight keeps its name and handler.
/// </summary>
public sealed class StoreMan : ManagerSingleton<StoreMan>, IAdListener
{
    /// <summary>Seconds between a video's close and the decision on its reward.</summary>
    public const float SettleSeconds = 0.5f;

    /// <summary>Placement text of every rewarded video.</summary>
    public const string VideoPlacement = nameof(StoreMan);

    /// <summary>Reward name of the most recent request.</summary>
    public string rewardVideoName = "";

    /// <summary>Result handler of the video being shown.</summary>
    public Action<bool>? watchAdsAction;

    /// <summary>The video in flight earned its reward.</summary>
    public bool isRewarded;

    private static PlayerMan Player => PlayerMan.Instance;

    private VideoFlight _flight;

    // Where the video this manager asked for stands, from its request to its decision.
    private enum VideoFlight
    {
        None,
        Requested,
        Playing,

        /// <summary>Closed after it played: its reward report may still come until the decision.</summary>
        Closed,

        /// <summary>Closed without having begun: it can earn nothing.</summary>
        Unplayed,
    }

    /// <summary>
    /// Listens to the ad service from the start: a video is only ever requested through this manager, so whoever asks
    /// first has the economy hear how it ends even when start-up has not called <see cref="Init"/> yet.
    /// </summary>
    protected override void SingletonInit() => Init();

    /// <summary>Becomes the ad service's listener (start-up).</summary>
    public void Init() => AdsManager.Instance.SetAdListener(this);

    /// <summary>
    /// Shows a rewarded video for <paramref name="rewardName"/> when one is ready; <paramref name="resultAction"/>
    /// later hears whether it was earned. Without a ready video the handler hears false at once (a request without a
    /// handler then does nothing). A request without a handler that is earned pays the plain reward of 500 diamonds.
    /// While another video is in flight or settling the request is refused as if no video were ready.
    /// </summary>
    public void CheckAndShowRewardVideo(string rewardName, Action<bool>? resultAction)
    {
        if (_flight != VideoFlight.None)
        {
            Log.Warning($"CheckAndShowRewardVideo refused: \"{rewardName}\" asked while the video for \"{rewardVideoName}\" is {(_flight is VideoFlight.Closed or VideoFlight.Unplayed ? "settling" : "running")}");
            resultAction?.Invoke(false);
            return;
        }
        rewardVideoName = rewardName;
        var ads = AdsManager.Instance;
        if (!ads.IsRewardVideoReady())
        {
            resultAction?.Invoke(false);
            return;
        }
        watchAdsAction = resultAction;
        _flight = VideoFlight.Requested;
        ads.ShowRewardVideoAd(VideoPlacement);
    }

    // The ad listener

    public void OnShowVideoAdBegin()
    {
        Log.Info("OnShowVideoAdBegin");
        if (_flight != VideoFlight.Requested)
        {
            Log.Warning("OnShowVideoAdBegin dropped: no rewarded video was requested");
            return;
        }
        _flight = VideoFlight.Playing;
        isRewarded = false;
    }

    public void OnRewardedVideoFinished(bool isRewarded)
    {
        Log.Info("OnRewardedVideoFinished:" + isRewarded);
        if (_flight is not (VideoFlight.Playing or VideoFlight.Closed))
        {
            Log.Warning("OnRewardedVideoFinished dropped: no rewarded video is running");
            return;
        }
        this.isRewarded = isRewarded;
    }

    public void OnShowVideoAdEnd()
    {
        Log.Info("OnShowVideoAdEnd");
        switch (_flight)
        {
            case VideoFlight.Playing:
                _flight = VideoFlight.Closed;
                break;
            case VideoFlight.Requested:
                _flight = VideoFlight.Unplayed;
                isRewarded = false;
                break;
            default:
                Log.Warning("OnShowVideoAdEnd dropped: no rewarded video is running");
                return;
        }
        Tween.Delay(SettleSeconds, Settle, this);
    }

    public void OnInterstitialAdEnd(string channelName)
    {
    }

    private void Settle()
    {
        _flight = VideoFlight.None;
        if (isRewarded)
        {
            isRewarded = false;
            OnRewardedVideoRewarded();
            return;
        }
        var action = watchAdsAction;
        watchAdsAction = null;
        action?.Invoke(false);
    }

    /// <summary>An earned video: reported twice, counted, then the handler hears true, or the plain reward is paid.</summary>
    private void OnRewardedVideoRewarded()
    {
        var parameters = new Dictionary<string, string> { ["name"] = rewardVideoName, ["game"] = AppConstant.CurrentGameName };
        AnalyseManager.Instance.TrackEvent("WatchRVSource", parameters, false);
        AnalyseManager.Instance.TrackEvent("WatchRVSource", parameters, true);
        Player.AddRewardedAdCount();
        var action = watchAdsAction;
        watchAdsAction = null;
        if (action != null)
        {
            action(true);
            return;
        }
        var reason = "reward_video_" + rewardVideoName;
        var diamonds = GetWatchAdsDiamonds();
        void Pay(bool _) => Player.AddDiamonds(diamonds, reason, "none", 0, true);
        var sprite = Utils.GetSpriteFrame("UI", "diamond_2", false);
        if (GetItemComponent.CreateAndPop(sprite, "+" + diamonds.ToString(CultureInfo.InvariantCulture), Pay) == null) Pay(false);
    }

    // Prices and pacing by A/B group (groups compare case-sensitively)

    /// <summary>Interstitial interval of the player's <see cref="ABTestType.AdsInterval2"/> group, handed to the ad service.</summary>
    public void RefreshAdsInterval() => AdsManager.Instance.SetAdInterval(GetAdsInterval());

    /// <summary>Seconds: group "b" 35, "c" 25, any other 30.</summary>
    public int GetAdsInterval() => Player.GetGroup(ABTestType.AdsInterval2) switch
    {
        "b" => 35,
        "c" => 25,
        _ => 30,
    };

    /// <summary>Random skin price: group "b" 1000, "c" 1200, any other 1600 diamonds.</summary>
    public int GetRandomCostDiamonds() => Player.GetGroup(ABTestType.SkinPrice) switch
    {
        "b" => 1000,
        "c" => 1200,
        _ => 1600,
    };

    public int GetWatchAdsDiamonds() => Constant.WatchAdsDiamonds;

    // Grants

    /// <summary>The skin becomes owned and selected in one write, and "ClaimSkin" is reported.</summary>
    public void ClaimSkin(SkinConfig skinCfg) => Player.Transact(() =>
    {
        Player.SetClaimedSkin(skinCfg.id);
        Player.SetCurrentSkinId(skinCfg.id);
        Player.AfterFlush(() => AnalyseManager.Instance.TrackEvent("ClaimSkin", new Dictionary<string, string>
        {
            ["skinId"] = skinCfg.id.ToString(CultureInfo.InvariantCulture),
        }, false));
    });

    /// <summary>A chest prize: diamonds through the profile, a skin through <see cref="ClaimSkin"/>, anything else nothing.</summary>
    public void ClaimBoxReward(BoxConfig boxConfig)
    {
        switch (boxConfig.type)
        {
            case ItemType.DIAMOND:
                Player.AddDiamonds(boxConfig.count, "box_reward", "", 0, true);
                break;
            case ItemType.SKIN when boxConfig.skinConfig != null:
                ClaimSkin(boxConfig.skinConfig);
                break;
            case ItemType.SKIN:
                Log.Warning("ClaimBoxReward: a skin prize without its skin; nothing granted");
                break;
        }
    }

    /// <summary>
    /// The multiplier for a video: drawn first (a diamond level's weighted draw, or the pass-win draw), then the
    /// video; when it is earned the lucky spin reveals the multiplier and <paramref name="callback"/> hears it as
    /// the spin closes; otherwise the callback hears 0.
    /// </summary>
    public void CheckAndGetRandomMulti(string name, bool diamondLevel, int[] range, Action<int> callback)
    {
        var multi = diamondLevel ? GameMan.Instance.GetDiamondsLevelMulti() : GameMan.Instance.GetPassWinMulti();
        CheckAndShowRewardVideo(name, watched =>
        {
            if (!watched)
            {
                callback(0);
                return;
            }
            if (LuckySpinComponent.CreateAndPop(multi, range, () => callback(multi)) == null) callback(multi);
        });
    }
}
