/*
 * Drives the in-game store and ads through a headless LevelEndSession and checks what a rewarded
 * video pays, to whom and when. A test scripts the host's answers, requests a video through
 * StoreMan, runs frames past the half-second settling time, then reads the handler's results, the
 * tracked events and the player profile. The later tests cover prices and ad intervals by group,
 * chest prizes and the order of random draws. StoreMan, PlayerMan and the ads manager are
 * singletons, so a session must exist before they are touched, and host answers must be scripted
 * before the request that triggers them.
 */
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Game.Tests.LevelEnd;

/// <summary>
/// The tests work on one global runtime and its singletons; xUnit runs classes of the same
/// collection one after another, so two sessions never overlap here.
/// </summary>
[Collection("Runtime")]
public sealed class EconomyTests
{
    /// <summary>
    /// The handler is paid by a timer that starts at the close, not by the close itself. The
    /// session answers in the next frame, so one frame after the request gives the closing time to
    /// measure from.
    /// </summary>
    [Fact]
    public void An_earned_video_pays_its_handler_once_half_a_second_after_it_closes()
    {
        using var s = new LevelEndSession();
        s.VideosEnd(skipped: false);
        var heard = new List<(bool Watched, double At)>();
        var clock = s.Game.Runtime.Clock;

        StoreMan.Instance.CheckAndShowRewardVideo("revive", w => heard.Add((w, clock.Time)));
        Assert.Equal(StoreMan.VideoPlacement, s.Host.CallsTo("showRewardVideoAd").Single().Arg(0));
        Assert.False(s.Ads.enabledInterstitialAd);
        s.Game.RunFrames(1);
        var closedAt = clock.Time;
        Assert.Empty(heard);

        // 0.45 s is 27 frames and the next 0.1 s is 6 more, so the two checks sit on either side
        // of frame 30, where the half second ends.
        s.RunSeconds(0.45f);
        Assert.Empty(heard);
        Assert.Empty(s.Tracked("WatchRVSource"));
        s.RunSeconds(0.1f);
        Assert.Equal(new[] { true }, heard.Select(h => h.Watched));
        // One frame of slack each way, because the timer can only fire on a frame boundary.
        Assert.InRange(heard[0].At - closedAt, 0.5 - 1 / 60.0, 0.5 + 1 / 60.0);
        var payload = """{"name":"revive","game":"Quillo"}""";
        // One watched video sends two events, first with the scene prefix and then under the plain
        // name, both with the same payload.
        Assert.Equal(new[] { ("Quillo_WatchRVSource", payload), ("WatchRVSource", payload) }, s.Tracked("WatchRVSource"));
        Assert.Equal(1, PlayerMan.Instance.player.rewardedAdCount);

        // A further second shows that the timer does not fire again and pay twice.
        s.RunSeconds(1f);
        Assert.Single(heard);
    }

    /// <summary>
    /// Some hosts' order is covered here: begin and end come first and the report follows 5 frames
    /// later. That is well inside the 30-frame settling time, so the result is decided from the
    /// late report and the handler hears true.
    /// </summary>
    [Fact]
    public void A_reward_report_that_arrives_after_the_close_still_counts()
    {
        using var s = new LevelEndSession();
        s.Host.OnCall("showRewardVideoAd", _ =>
        {
            s.Host.Deliver("onShowVideoAdBegin");
            s.Host.Deliver("onShowVideoAdEnd");
        });
        bool? watched = null;
        StoreMan.Instance.CheckAndShowRewardVideo("skip", w => watched = w);
        s.Game.RunFrames(5);
        s.Host.Deliver("onVideoAdFinished", """{"isSkipped":false}""");
        s.RunSeconds(0.5f);
        Assert.True(watched);
    }

    // What the host sends: "stale" is a "not skipped" report before any request; the rest answer the request.
    [Theory]
    [InlineData("stale", "begin skipped end")]
    [InlineData("", "earned end")]
    [InlineData("", "end earned")]
    [InlineData("stale", "end")]
    public void A_reward_report_outside_its_own_video_is_dropped_and_pays_nothing(string before, string answer)
    {
        // In all four cases the handler must still hear false exactly once, so a dropped report
        // never leaves the requester waiting. A report counts only after its own video has begun:
        // "earned end" lacks the begin, and in the "stale" cases the report came before the
        // request.
        using var s = new LevelEndSession();
        using var log = new Framework.LogLines();
        void Send(string steps)
        {
            // Removing empty entries makes an empty script send nothing, which the cases without a
            // stale report rely on.
            foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                switch (step)
                {
                    case "stale" or "earned": s.Host.Deliver("onVideoAdFinished", """{"isSkipped":false}"""); break;
                    case "skipped": s.Host.Deliver("onVideoAdFinished", """{"isSkipped":true}"""); break;
                    case "begin": s.Host.Deliver("onShowVideoAdBegin"); break;
                    case "end": s.Host.Deliver("onShowVideoAdEnd"); break;
                }
            }
        }
        s.Host.OnCall("showRewardVideoAd", _ => Send(answer));
        Send(before);
        s.Game.RunFrames(2);
        var heard = new List<bool>();

        StoreMan.Instance.CheckAndShowRewardVideo("revive", heard.Add);
        s.RunSeconds(1f);

        Assert.Equal(new[] { false }, heard);
        Assert.Empty(s.Tracked("WatchRVSource"));
        Assert.Equal(0, PlayerMan.Instance.player.rewardedAdCount);
        Assert.Contains("OnRewardedVideoFinished dropped: no rewarded video is running", log.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// The stages are the points at which a second request can arrive: before the begin, after the
    /// report, and in the settling time after the end. The first two are both logged as "running".
    /// </summary>
    [Theory]
    [InlineData("requested", "running")]
    [InlineData("playing", "running")]
    [InlineData("settling", "settling")]
    public void A_video_request_while_another_is_in_flight_is_refused_and_the_first_keeps_its_handler(string stage, string logged)
    {
        using var s = new LevelEndSession();
        using var log = new Framework.LogLines();
        s.Host.SetInt("isRewardVideoReady", 1);
        var store = StoreMan.Instance;
        var heard = new List<string>();
        void Deliver(params string[] steps)
        {
            // Only the finish report carries a payload; begin and end are delivered with an empty
            // text.
            foreach (var step in steps) s.Host.Deliver(step, step == "onVideoAdFinished" ? """{"isSkipped":false}""" : "");
            s.Game.RunFrames(1);
        }

        store.CheckAndShowRewardVideo("revive", w => heard.Add("revive " + w));
        if (stage != "requested") Deliver("onShowVideoAdBegin", "onVideoAdFinished");
        if (stage == "settling")
        {
            Deliver("onShowVideoAdEnd");
            // 0.2 s is 12 frames, so the first video is closed but its 30-frame settling time is
            // still going.
            s.RunSeconds(0.2f);
        }

        // Both requests are refused at once: the one with a handler hears false before the call
        // returns, and the one without a handler must not later turn the first video into a plain
        // reward.
        store.CheckAndShowRewardVideo("skip", w => heard.Add("skip " + w));
        store.CheckAndShowRewardVideo("skin_store", null); // the plain reward's request
        Assert.Equal(new[] { "skip False" }, heard);

        // Brings the first video to its end from whichever stage it was left in, so that all three
        // cases finish with one complete, earned video.
        if (stage == "requested") Deliver("onShowVideoAdBegin", "onVideoAdFinished");
        if (stage != "settling") Deliver("onShowVideoAdEnd");
        s.RunSeconds(1.5f);

        Assert.Equal(new[] { "skip False", "revive True" }, heard);
        Assert.Single(s.Host.CallsTo("showRewardVideoAd"));
        Assert.Equal(1, PlayerMan.Instance.player.rewardedAdCount);
        Assert.Equal(0, PlayerMan.Instance.GetDiamonds());
        // With no dialog and no diamonds, the refused request without a handler has left nothing
        // behind; only "revive" was paid and tracked.
        Assert.Null(s.Game.Runtime.World.FindComponent<Screens.GetItemComponent>());
        Assert.All(s.Tracked("WatchRVSource"), t => Assert.Equal("""{"name":"revive","game":"Quillo"}""", t.Params));
        Assert.Contains($"CheckAndShowRewardVideo refused: \"skip\" asked while the video for \"revive\" is {logged}", log.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// Guards against state carried from one video to the next. Each wait of 0.6 s is 36 frames,
    /// enough for the answering frame plus the 30 of settling, so the second request is not refused
    /// as still in flight.
    /// </summary>
    [Fact]
    public void Two_videos_in_a_row_pay_each_requester_once_for_its_own_video()
    {
        using var s = new LevelEndSession();
        s.VideosEnd(skipped: false);
        var heard = new List<bool>();

        StoreMan.Instance.CheckAndShowRewardVideo("revive", heard.Add);
        s.RunSeconds(0.6f);
        StoreMan.Instance.CheckAndShowRewardVideo("skin_store", null);
        s.RunSeconds(0.6f);
        // The second video had no handler, so its 500 diamonds are paid only when this dialog is
        // dismissed.
        s.Game.Runtime.World.FindComponent<Screens.GetItemComponent>()!.OkClicked();
        s.RunSeconds(1f);

        Assert.Equal(new[] { true }, heard);
        Assert.Equal(500, PlayerMan.Instance.GetDiamonds());
        Assert.Equal(2, PlayerMan.Instance.player.rewardedAdCount);
        // Two entries per video, since the event goes out under two names.
        Assert.Equal(new[] { "revive", "revive", "skin_store", "skin_store" },
            s.Tracked("WatchRVSource").Select(t => Newtonsoft.Json.Linq.JObject.Parse(t.Params)["name"]!.ToString()));
    }

    /// <summary>
    /// Without a request, a full begin, report and end sequence must not be taken for a video
    /// without a handler, which would pay 500 diamonds. Each callback is dropped with its own
    /// warning, in the order sent.
    /// </summary>
    [Fact]
    public void Reports_and_ends_with_no_video_requested_pay_no_plain_reward()
    {
        using var s = new LevelEndSession();
        using var log = new Framework.LogLines();

        s.Host.Deliver("onShowVideoAdBegin");
        s.Host.Deliver("onVideoAdFinished", """{"isSkipped":false}""");
        s.Host.Deliver("onShowVideoAdEnd");
        s.RunSeconds(1f);

        Assert.Null(s.Game.Runtime.World.FindComponent<Screens.GetItemComponent>());
        Assert.Equal(0, PlayerMan.Instance.GetDiamonds());
        Assert.Equal(new[]
        {
            "OnShowVideoAdBegin dropped: no rewarded video was requested",
            "OnRewardedVideoFinished dropped: no rewarded video is running",
            "OnShowVideoAdEnd dropped: no rewarded video is running",
        }, log.Texts(LogLevel.Warning).Where(l => l.Contains("dropped", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The first case shows a video that is skipped; in the second none is ready, although the
    /// script would answer it as earned if it were shown.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_skipped_or_missing_video_tells_the_handler_false_and_pays_nothing(bool videoReady, bool skipped)
    {
        using var s = new LevelEndSession();
        s.Host.SetInt("isRewardVideoReady", videoReady ? 1 : 0);
        s.VideosEnd(skipped);
        var heard = new List<bool>();

        StoreMan.Instance.CheckAndShowRewardVideo("multi_claim", heard.Add);
        // With no video ready there is nothing to wait for, so the handler hears false before the
        // request returns, and the host is not asked to show anything.
        if (!videoReady) Assert.Equal(new[] { false }, heard);
        s.RunSeconds(1f);

        Assert.Equal(new[] { false }, heard);
        Assert.Empty(s.Tracked("WatchRVSource"));
        Assert.Equal(0, PlayerMan.Instance.player.rewardedAdCount);
        Assert.Equal(videoReady ? 1 : 0, s.Host.CallsTo("showRewardVideoAd").Count);
    }

    /// <summary>
    /// A null handler selects the plain reward: a dialog offering 500 diamonds. The balance changes
    /// on dismissal, so the listener must still be empty while the dialog is open.
    /// </summary>
    [Fact]
    public void An_earned_video_without_a_handler_shows_the_plain_reward_and_pays_it_when_dismissed()
    {
        using var s = new LevelEndSession();
        s.VideosEnd(skipped: false);
        var changes = new List<DiamondsUpdate>();
        NkEventDispatcher.Instance.AddEventListener("UpdateDiamonds", e => changes.Add((DiamondsUpdate)e.data!));

        StoreMan.Instance.CheckAndShowRewardVideo("skin_store", null);
        s.RunSeconds(0.6f);
        var dialog = s.Game.Runtime.World.FindComponent<Screens.GetItemComponent>()!;
        Assert.Equal("+500", dialog.itemCount!.text);
        Assert.Equal("diamond_2", dialog.itemImage!.sprite!.name);
        Assert.Empty(changes);

        dialog.OkClicked();
        Assert.Equal(500, PlayerMan.Instance.GetDiamonds());
        Assert.Equal(500, changes.Single().delta);
    }

    /// <summary>
    /// The two settings are independent groups. The last case uses capital letters and gets the
    /// figures of group "a" (1600 and 30 s), so group names are matched by case and an unmatched
    /// one falls back to those values.
    /// </summary>
    [Theory]
    [InlineData("a", "a", 1600, 30)]
    [InlineData("b", "b", 1000, 35)]
    [InlineData("c", "c", 1200, 25)]
    [InlineData("B", "C", 1600, 30)]
    public void Prices_and_the_interstitial_interval_follow_the_groups(string skinPrice, string adsInterval, int price, int seconds)
    {
        using var s = new LevelEndSession();
        var player = PlayerMan.Instance;
        player.SetGroup(ABTestType.SkinPrice, skinPrice);
        player.SetGroup(ABTestType.AdsInterval2, adsInterval);
        StoreMan.Instance.RefreshAdsInterval();

        Assert.Equal(price, StoreMan.Instance.GetRandomCostDiamonds());
        // Intervals are held in milliseconds, so 30 seconds reads as 30000, and the refresh
        // reaches all ad places in the map.
        Assert.All(s.Ads.adPlaceMap.Values, p => Assert.Equal(seconds * 1000, p.interval));
        Assert.Equal(500, StoreMan.Instance.GetWatchAdsDiamonds());
    }

    /// <summary>
    /// Here nothing calls RefreshAdsInterval from the test: registering the remote configuration
    /// has to store group "c" and apply its 25 seconds by itself.
    /// </summary>
    [Fact]
    public void A_group_change_from_remote_configuration_applies_the_new_interval_at_once()
    {
        using var s = new LevelEndSession();
        s.Host.SetInt("isRemoteConfigReady", 1).SetString("getRemoteConfig", "ai2_group", "c");
        Quillo.Gameplay.GameMan.Instance.RegisterRemoteConfig();
        Assert.All(s.Ads.adPlaceMap.Values, p => Assert.Equal(25_000, p.interval));
    }

    /// <summary>
    /// The third prize has a type that is neither diamonds nor a skin. Comparing the stored profile
    /// text before and after it catches a change to any saved field, not just the balance.
    /// </summary>
    [Fact]
    public void Chest_prizes_grant_diamonds_or_a_skin_and_anything_else_nothing()
    {
        using var s = new LevelEndSession();
        var store = StoreMan.Instance;
        var player = PlayerMan.Instance;
        var skin = ConfigMan.Instance.skinConfigs[4];

        store.ClaimBoxReward(new BoxConfig(ItemType.DIAMOND, 45));
        store.ClaimBoxReward(new BoxConfig(ItemType.SKIN, 1, skin));
        var before = PlayerManText();
        store.ClaimBoxReward(new BoxConfig((ItemType)7, 99));

        Assert.Equal(45, player.GetDiamonds());
        Assert.True(player.HasSkin(skin.id));
        // A skin won from the chest is put on as well as owned.
        Assert.Equal(skin.id, player.GetCurrentSkinId());
        Assert.Equal("{\"skinId\":\"" + skin.id + "\"}", s.Tracked("ClaimSkin").Single().Params);
        Assert.Equal(before, PlayerManText());

        static string PlayerManText() => PlayerMan.ToStoredText(PlayerMan.Instance.player);
    }

    /// <summary>
    /// Drawing before the video fixes how far the shared random sequence advances, whatever the
    /// video's outcome.
    /// </summary>
    [Fact]
    public void The_multiplier_is_drawn_before_the_video_and_a_refused_video_reports_zero()
    {
        using var s = new LevelEndSession();
        s.Host.SetInt("isRewardVideoReady", 0);
        var random = s.Game.Runtime.Random;
        random.Reseed(5);
        // A twin generator with the same seed repeats the two expected draws, a percent roll and
        // then 5 to 20 (the upper bound 21 is excluded). If the store made fewer, more or
        // different draws, the next numbers compared at the end would be very unlikely to agree.
        var expected = new SeededRandom(5);
        expected.Range(0, 100);
        expected.Range(5, 21);
        var heard = new List<int>();

        StoreMan.Instance.CheckAndGetRandomMulti("multi_claim", false, Constant.MultiClaimRange, heard.Add);

        Assert.Equal(new[] { 0 }, heard);
        Assert.Equal(expected.Range(0, 1_000_000), random.Range(0, 1_000_000));
    }
}
