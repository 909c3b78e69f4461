/*
 * Plays fixture levels in the real game scene by running frames until a game step or screen
 * appears, then claims, retries or revives and checks where the game goes next. The scripted host
 * stands in for ads, and tests that need its callbacks add a NativeCallBack node before delivering
 * them. Views are captured before a claim or retry, because a new level is recognised by a
 * different QuilloGameView instance. Frame limits double as timing checks.
 */
using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Game.Tests.Gameplay;
using Quillo.Gameplay;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.LevelEnd;

/// <summary>Whole levels in the real game scene, from the end of the run through the result screen to the next level.</summary>
[Collection("Runtime")]
public sealed class LevelEndFlowTests
{
    /// <summary>
    /// Looked up afresh on each read, so it turns null once the screen is closed; keep a local copy
    /// to go on using one particular screen.
    /// </summary>
    private static QuilloResultComponent? Screen => Runtime.Current.World.FindComponent<QuilloResultComponent>();

    /// <summary>
    /// Sends a touch to the middle of the button's screen rectangle rather than calling its
    /// handler, so layout and hit testing are part of what is checked.
    /// </summary>
    private static void Tap(GameplaySession s, Button button)
    {
        s.Game.Touches.Tap(button.Node.GetComponent<RectTransform>()!.GetScreenRect().center);
        s.Game.RunFrames(2);
    }

    [Fact]
    public void A_won_level_opens_the_win_screen_after_the_delays_and_its_claim_leads_to_the_next_level()
    {
        using var s = new GameplaySession(FixtureLevels.Level(12));
        s.StartRun();
        Assert.True(s.Game.RunUntil(() => s.View.gameStep == GameStep.Win, 1500));
        var view = s.View;

        // Brackets the delay: nothing after 80 frames, open by frame 90, so the screen comes about
        // 1.4 s after the win at 60 frames a second.
        s.Game.RunFrames(80);
        Assert.Null(Screen);
        var bannersBefore = s.Game.Scripted.CallsTo("showBannerAd").Count();
        Assert.True(s.Game.RunUntil(() => Screen != null, 10));
        var screen = Screen!;
        Assert.True(screen.success);
        // The cast drops the fraction, so a multiplier of 1.33 would show 26 and not 27. The same
        // figure must reach the balance after the claim.
        Assert.Equal(((int)(20 * view.rewardMulti)).ToString(CultureInfo.InvariantCulture), screen.lblResult!.text);
        Assert.Contains("Sounds/level_win", AudioPlayer.Instance.effects.Select(e => e.Node.Name));
        // The scripted host never reports the banner up, so the screen's own request reaches it.
        Assert.Equal(bannersBefore + 1, s.Game.Scripted.CallsTo("showBannerAd").Count());

        s.Game.RunFrames(20);
        Tap(s, screen.btnClaim!);
        Assert.True(screen.isClaiming);
        // The instance may be null between two scenes, so both conditions are needed to be sure
        // that the next level's view is there.
        Assert.True(s.Game.RunUntil(() => QuilloGameView.instance != null && QuilloGameView.instance != view, 300));
        Assert.Equal((int)(20 * view.rewardMulti), PlayerMan.Instance.GetDiamonds());
        Assert.Equal(2, s.View.config.id);
        Assert.False(DialogManager.Instance.HasDialog());
    }

    [Fact]
    public void The_win_screen_waits_for_an_interstitial_to_end()
    {
        using var s = new GameplaySession(FixtureLevels.Level(12));
        new Node(NativeCallBack.NodeName).AddComponent<NativeCallBack>();
        // An interval of zero removes the wait between ads, so the interstitial is due on the
        // first win.
        AdsManager.Instance.SetAdInterval(0);
        s.StartRun();
        Assert.True(s.Game.RunUntil(() => s.View.gameStep == GameStep.Win, 1500));
        var frames = 0;
        // The increment is always above zero; it is there only to count how often the condition is
        // tried, which gives the delay of about 60 frames before the ad is requested.
        Assert.True(s.Game.RunUntil(() => ++frames > 0 && s.Game.Scripted.CallsTo("showInterstitalAd").Count == 1, 200));
        Assert.InRange(frames, 59, 61);

        // Two seconds without the ad's end must not open the screen. After the end is delivered it
        // takes a further 21 to 30 frames, so the wait starts from the ad's end.
        s.Game.RunFrames(120);
        Assert.Null(Screen);
        s.Game.Scripted.Deliver("onInterstitialAdFinished", """{"channelName":"test"}""");
        s.Game.RunFrames(20);
        Assert.Null(Screen);
        Assert.True(s.Game.RunUntil(() => Screen != null, 10));
    }

    [Fact]
    public void A_multiplied_claim_in_the_game_pays_the_drawn_multiple_after_the_spin()
    {
        using var s = new GameplaySession(FixtureLevels.Level(12));
        new Node(NativeCallBack.NodeName).AddComponent<NativeCallBack>();
        var host = s.Game.Scripted;
        // The host answers from within the show request with a complete, earned video, so no later
        // step has to deliver anything.
        host.OnCall("showRewardVideoAd", _ =>
        {
            host.Deliver("onShowVideoAdBegin");
            host.Deliver("onVideoAdFinished", """{"isSkipped":false}""");
            host.Deliver("onShowVideoAdEnd");
        });
        s.StartRun();
        Assert.True(s.Game.RunUntil(() => Screen != null, 1800));
        var screen = Screen!;
        var award = screen.awardCount;

        screen.WatchAdsClaimClicked();
        Assert.True(s.Game.RunUntil(() => Runtime.Current.World.FindComponent<LuckySpinComponent>() != null, 60));
        // The multiplier is read while the spin is open, since the payout comes only after it has
        // closed. The balance must then be the whole product: an award of 20 with a 7 pays 140,
        // with no separate plain award on top.
        var multi = Runtime.Current.World.FindComponent<LuckySpinComponent>()!.multiNum;
        Assert.InRange(multi, 5, 20);
        Assert.True(s.Game.RunUntil(() => PlayerMan.Instance.GetDiamonds() > 0, 400));
        Assert.Equal(multi * award, PlayerMan.Instance.GetDiamonds());
    }

    /// <summary>
    /// Retry must build a new view that waits at TapToStart while the level id stays 1, so a loss
    /// does not advance the player.
    /// </summary>
    [Fact]
    public void A_lost_level_opens_the_fail_screen_and_retry_plays_it_again()
    {
        using var s = new GameplaySession(FixtureLevels.Level(40, FixtureLevels.Wall("W", 0, 8, 50)));
        s.StartRun();
        Assert.True(s.Game.RunUntil(() => s.View.gameStep == GameStep.End, 600));
        var view = s.View;
        Assert.True(s.Game.RunUntil(() => Screen != null, 80));
        var screen = Screen!;
        Assert.False(screen.success);
        Assert.True(screen.failView!.ActiveSelf);

        s.Game.RunFrames(20);
        Tap(s, screen.btnRestart!);
        Assert.True(s.Game.RunUntil(() => QuilloGameView.instance != null && QuilloGameView.instance != view, 10));
        Assert.Equal(1, s.View.config.id);
        Assert.Equal(GameStep.TapToStart, s.View.gameStep);
    }

    /// <summary>
    /// Reviving continues the same run: the view is the same instance and goes from End back to
    /// Start, whereas retry replaces it. Reaching Win afterwards shows that the wall no longer
    /// blocks the group.
    /// </summary>
    [Fact]
    public void A_watched_revive_clears_the_wall_that_stopped_the_group_and_the_run_goes_on_to_a_win()
    {
        using var s = new GameplaySession(FixtureLevels.Level(40, FixtureLevels.Wall("W", 0, 8, 50)));
        s.StartRun();
        Assert.True(s.Game.RunUntil(() => s.View.gameStep == GameStep.End, 600));
        var view = s.View;
        Assert.True(s.Game.RunUntil(() => Screen != null, 80));

        s.Game.RunFrames(20);
        var receiver = new Node(NativeCallBack.NodeName);
        receiver.AddComponent<NativeCallBack>();
        // Keeps the callback receiver alive across scene loads, so the host's reports still have a
        // node to reach.
        Node.DontDestroyOnLoad(receiver);
        Screen!.ReviveClicked();
        // The report has to fall between begin and end here; the 120 frames allowed next cover the
        // half second of settling before the revive takes effect.
        s.Game.Scripted.Deliver("onShowVideoAdBegin");
        s.Game.Scripted.Deliver("onVideoAdFinished", """{"isSkipped":false}""");
        s.Game.Scripted.Deliver("onShowVideoAdEnd");
        Assert.True(s.Game.RunUntil(() => view.gameStep == GameStep.Start, 120));
        Assert.Same(view, QuilloGameView.instance);
        Assert.Null(Screen);
        Assert.Single(QuilloGridHelper.Instance.grids);
        Assert.True(s.Game.RunUntil(() => view.gameStep == GameStep.Win, 2000));
    }
}
