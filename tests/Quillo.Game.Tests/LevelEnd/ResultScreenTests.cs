/*
 * Exercises the result screen in a bare scene: what it shows, what its claim, revive, skip and
 * restart buttons do, and which dialog or scene load follows. Most tests open it through
 * CreateAndPop, call a click method, run frames and then read the screen, the profile or the
 * host's calls. A claim holds isClaiming while it runs, and other claim clicks are ignored until
 * it ends. Scene loads are counted from a subscription made after the session has loaded its own
 * scene.
 */
using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Engine.Resources;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.LevelEnd;

[Collection("Runtime")]
public sealed class ResultScreenTests
{
    /// <summary>
    /// With the defaults the award is 20 × 1.5 = 30, the amount that the claim tests expect. No
    /// level-end callback is given.
    /// </summary>
    private static QuilloResultComponent Win(int level = 3, float multi = 1.5f) =>
        QuilloResultComponent.CreateAndPop(true, level, 20, multi, null)!;

    private static bool Open<T>(LevelEndSession s) where T : class => s.Game.Runtime.World.FindComponent<T>() != null;

    /// <summary>Counts loads of the game scene from now on.</summary>
    private static Func<int> SceneLoads(LevelEndSession s)
    {
        // The local is captured by both lambdas, so the returned function reads the live count and
        // not the value at the time of the call.
        var loads = 0;
        s.Game.Runtime.Scenes.Loaded += name => loads += name == "Quillo_GameScene" ? 1 : 0;
        return () => loads;
    }

    /// <summary>
    /// Display and payout round separately: 1.33 is shown as 1.3, but 20 × 1.33 = 26.6 is cut to
    /// 26. The value 2.8000002 covers float noise, which must neither show up in the text nor
    /// change the 56.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "1.5", 30)]
    [InlineData(1.33f, "1.3", 26)]
    [InlineData(2.8000002f, "2.8", 56)]
    [InlineData(2f, "2", 40)]
    [InlineData(1f, "1", 20)]
    public void The_win_shows_the_base_reward_the_multiplier_and_the_truncated_award(float multi, string shown, int award)
    {
        using var s = new LevelEndSession();
        var screen = Win(7, multi);

        Assert.Equal("20", screen.rewardText!.text);
        Assert.Equal(shown, screen.lblMulti!.text);
        Assert.Equal(award.ToString(CultureInfo.InvariantCulture), screen.lblResult!.text);
        Assert.Equal(award, screen.awardCount);
        Assert.Equal("Claim", screen.lblNext!.text);
        Assert.Equal("Claim x5-x20", screen.watchAdsClaimText!.text);
        Assert.Equal("Level 7", screen.lblLevel!.text);
        Assert.True(screen.successView!.ActiveSelf);
        Assert.False(screen.failView!.ActiveSelf);
        Assert.Equal("vibrateShort", s.Host.MethodNames().Last(m => m.StartsWith("vibrate", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The payment is tied to the first coin's landing, so the balance changes while other coins
    /// are still in flight, and the screen stays until they are done.
    /// </summary>
    [Fact]
    public void A_plain_claim_pays_once_on_the_first_coin_then_the_next_level_loads()
    {
        using var s = new LevelEndSession();
        var loads = SceneLoads(s);
        var changes = new List<int>();
        NkEventDispatcher.Instance.AddEventListener("UpdateDiamonds", e => changes.Add(((DiamondsUpdate)e.data!).delta));
        var screen = Win();

        screen.ClaimClicked();
        // The first click starts the claim. The second click and the video click must do nothing,
        // not even play the button sound again or request a video.
        screen.ClaimClicked();
        screen.WatchAdsClaimClicked();
        Assert.Empty(s.Host.CallsTo("showRewardVideoAd"));
        Assert.Equal(new[] { "Sounds/button" }, s.EffectNames().Where(n => n == "Sounds/button"));

        Assert.True(s.Game.RunUntil(() => changes.Count > 0, 120));
        Assert.Equal(new[] { 30 }, changes);
        Assert.True(EffectMan.Instance.ActiveFlights > 0);
        Assert.True(s.Game.RunUntil(() => EffectMan.Instance.ActiveFlights == 0, 120));
        // 0.9 s is 54 frames with the screen still alive, and the load must follow within 12 more,
        // so the next level comes about a second after the last coin.
        s.RunSeconds(0.9f);
        Assert.True(screen.IsAlive());
        Assert.True(s.Game.RunUntil(() => loads() == 1, 12));
        Assert.False(DialogManager.Instance.HasDialog());
        Assert.Equal(30, PlayerMan.Instance.GetDiamonds());
        Assert.Equal(new[] { 30 }, changes);
    }

    [Fact]
    public void A_multiplied_claim_spins_the_drawn_multiplier_and_pays_it_on_the_award()
    {
        using var s = new LevelEndSession();
        s.VideosEnd(skipped: false);
        var screen = Win();
        // Reseeded after the screen is built and just before the click, so the claim's own draws
        // are the first from this seed and yield 7.
        s.Game.Runtime.Random.Reseed(SeedDrawing(7));

        screen.WatchAdsClaimClicked();
        // A plain claim during the video claim is ignored; otherwise the player would get 30 as
        // well as the 210.
        screen.ClaimClicked();
        Assert.True(s.Game.RunUntil(() => Open<LuckySpinComponent>(s), 60));
        Assert.Equal(7, s.Game.Runtime.World.FindComponent<LuckySpinComponent>()!.multiNum);
        Assert.True(s.Game.RunUntil(() => PlayerMan.Instance.GetDiamonds() > 0, 400));

        // The row reads 20 × 1.5 × 7 above the 210 it adds up to.
        Assert.Equal(("20", "1.5", "7"), (screen.rewardText!.text, screen.lblMulti!.text, screen.lblSpin!.text));
        Assert.True(screen.ndSpin!.ActiveSelf);
        Assert.Equal("210", screen.lblResult!.text);
        Assert.Equal(210, PlayerMan.Instance.GetDiamonds());
        Assert.Contains("vibrateLong", s.Host.MethodNames());
        // Splitting the parameters at the quotation marks puts the value of the first field, the
        // request's name, at index 3.
        Assert.Equal("multi_claim", s.Tracked("WatchRVSource")[0].Params.Split('"')[3]);
    }

    /// <summary>
    /// Takes the multipliers from the steps that the finish really builds, so float error in their
    /// values is part of the test.
    /// </summary>
    [Fact]
    public void Every_step_of_the_run_out_shows_its_multiplier_with_at_most_one_decimal_and_pays_it_unrounded()
    {
        using var s = new LevelEndSession();
        var success = Resources.Instantiate("Quillo/Prefabs/LevelItems/Finish")!.GetComponent<Success>()!;
        success.InitSteps(30);
        Assert.Equal(30, success.steps.Count);
        foreach (var step in success.steps)
        {
            var component = step.GetComponent<Step>()!;
            var multi = component.road!.GetComponent<MultiReward>()!.multi;
            var screen = Win(3, multi);
            var shown = screen.lblMulti!.text;
            Assert.Matches(@"^\d+(\.\d)?$", shown);
            // The step's label keeps a decimal, as in "X2.0", while the screen drops it and shows
            // "2", so ".0" is added back before comparing.
            Assert.Equal(component.lblMulti!.text, "X" + (shown.Contains('.') ? shown : shown + ".0"));
            Assert.Equal(((int)(multi * 20)).ToString(CultureInfo.InvariantCulture), screen.lblResult!.text);
            screen.Close();
        }
    }

    /// <summary>
    /// Covers a skipped video and one that is not ready. Both must release isClaiming without a
    /// spin or a payment, after which the plain claim still pays its 30.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_that_brings_no_multiplier_leaves_the_screen_usable(bool videoReady)
    {
        using var s = new LevelEndSession();
        s.Host.SetInt("isRewardVideoReady", videoReady ? 1 : 0);
        s.VideosEnd(skipped: true);
        var screen = Win();

        screen.WatchAdsClaimClicked();
        Assert.True(s.Game.RunUntil(() => !screen.isClaiming, 60));
        Assert.False(Open<LuckySpinComponent>(s));
        Assert.Equal(0, PlayerMan.Instance.GetDiamonds());

        screen.ClaimClicked();
        Assert.True(s.Game.RunUntil(() => PlayerMan.Instance.GetDiamonds() == 30, 120));
    }

    /// <summary>
    /// Group "a" adds 30 points a win and "b" adds 25. The fourth win of "a" would reach 120 and is
    /// capped at 100%.
    /// </summary>
    [Theory]
    [InlineData("a", new[] { "30%", "60%", "90%", "100%" })]
    [InlineData("b", new[] { "25%", "50%", "75%", "100%" })]
    public void The_skin_bar_steps_by_the_group_and_the_fourth_win_fills_it(string group, string[] steps)
    {
        using var s = new LevelEndSession();
        PlayerMan.Instance.SetGroup(ABTestType.SkinProgress2, group);
        var shown = new List<string>();
        var masks = new List<float>();
        string? firstSkin = null;
        foreach (var _ in steps)
        {
            var screen = Win();
            var start = screen.lblProgress!.text;
            // Waits slightly longer than the bar's animation, so the text and the mask are read at
            // their final values.
            s.RunSeconds(QuilloResultComponent.ProgressSeconds + 0.05f);
            shown.Add(screen.lblProgress.text);
            masks.Add(screen.skinMask!.fillAmount);
            // The skin picked on the first win must stay until the bar is full, so later screens
            // are compared with that first sprite.
            firstSkin ??= screen.skin1!.sprite!.name;
            Assert.Equal(firstSkin, screen.skin2!.sprite!.name);
            // The current text is already in the list, so the one before it is at [^2]. The bar
            // has to start where the last win left it, and at 0% the first time.
            Assert.Equal(shown.Count == 1 ? "0%" : shown[^2], start);
            screen.Close();
        }
        Assert.Equal(steps, shown);
        // The mask covers the part not yet earned: 30% of progress leaves a fill of 0.7.
        Assert.Equal(steps.Select(p => 1 - int.Parse(p.TrimEnd('%'), CultureInfo.InvariantCulture) / 100f), masks, new ToleranceComparer(1e-5f));
        Assert.Equal(1f, PlayerMan.Instance.player.skinPercent);
        Assert.Equal("skin_" + PlayerMan.Instance.player.waitSkinId, firstSkin);
    }

    /// <summary>
    /// With no skin left to win, a victory must not add progress either, so the stored 0.6 stays as
    /// it was.
    /// </summary>
    [Fact]
    public void With_every_skin_owned_the_bar_is_hidden_and_left_alone()
    {
        using var s = new LevelEndSession();
        foreach (var cfg in ConfigMan.Instance.skinConfigs) PlayerMan.Instance.SetClaimedSkin(cfg.id);
        PlayerMan.Instance.SetSkinPercent(0.6f);

        var screen = Win();

        Assert.False(screen.ndSkin!.ActiveSelf);
        Assert.Equal(0.6f, PlayerMan.Instance.player.skinPercent);
    }

    /// <summary>
    /// Compares the rectangles as laid out on screen: the caption's upper y edge may touch the
    /// panel's lower one but not pass it, or the panel would cover the text.
    /// </summary>
    [Fact]
    public void The_skin_caption_stands_clear_of_the_reward_panel_drawn_after_it()
    {
        using var s = new LevelEndSession();
        var screen = Win();
        s.Game.RunFrames(2);

        var caption = screen.ndSkin!.Find("Caption")!.GetComponent<RectTransform>()!.GetScreenRect();
        var panel = screen.successView!.Find("Reward")!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(caption.yMax <= panel.y, $"caption {caption} runs under the reward panel {panel}");
    }

    /// <summary>
    /// Progress of 90% plus one win is capped at 1, so this claim owes both a skin unlock and, as
    /// level 10 is a multiple of five, a chest room. They must open one after the other, and the
    /// next level loads only once the second has closed.
    /// </summary>
    [Fact]
    public void A_full_bar_opens_the_skin_unlock_before_the_chest_room_of_a_fifth_level()
    {
        using var s = new LevelEndSession();
        var loads = SceneLoads(s);
        PlayerMan.Instance.SetSkinPercent(0.9f);
        var screen = Win(level: 10);
        Assert.Equal("90%", screen.lblProgress!.text);

        screen.ClaimClicked();
        Assert.True(s.Game.RunUntil(() => Open<QuilloGetSkinComponent>(s), 300));
        Assert.False(Open<QuilloBoxComponent>(s));
        Assert.Equal(1f, PlayerMan.Instance.player.skinPercent);

        // Closing the unlock resets the progress and the waiting skin, so the next win starts a
        // new bar, and then opens the chest room in the same call.
        s.Game.Runtime.World.FindComponent<QuilloGetSkinComponent>()!.CloseClicked();
        Assert.Equal(0f, PlayerMan.Instance.player.skinPercent);
        Assert.Equal(0, PlayerMan.Instance.player.waitSkinId);
        Assert.True(Open<QuilloBoxComponent>(s));

        s.Game.Runtime.World.FindComponent<QuilloBoxComponent>()!.CloseClicked();
        Assert.True(s.Game.RunUntil(() => loads() == 1, 300));
        Assert.False(DialogManager.Instance.HasDialog());
    }

    [Fact]
    public void A_level_that_is_not_a_fifth_goes_straight_to_the_next_level()
    {
        using var s = new LevelEndSession();
        var loads = SceneLoads(s);
        Win(level: 11).ClaimClicked();
        Assert.True(s.Game.RunUntil(() => loads() == 1, 300));
        Assert.False(Open<QuilloBoxComponent>(s));
    }

    /// <summary>
    /// The callback hears false, the dialog closes and the ad is requested within the click itself,
    /// while the scene load takes effect in the next frame. The interval is set to zero so that the
    /// ad is due.
    /// </summary>
    [Fact]
    public void Restart_closes_with_no_revive_reloads_the_level_and_asks_for_an_interstitial()
    {
        using var s = new LevelEndSession();
        var loads = SceneLoads(s);
        var heard = new List<bool>();
        s.Ads.SetAdInterval(0);
        var screen = QuilloResultComponent.CreateAndPop(false, 4, 0, 0, heard.Add)!;
        Assert.True(screen.failView!.ActiveSelf);
        Assert.Contains("Sounds/level_failed", s.EffectNames());

        screen.RestartClicked();

        Assert.Equal(new[] { false }, heard);
        Assert.False(DialogManager.Instance.HasDialog());
        Assert.Single(s.Host.CallsTo("showInterstitalAd"));
        s.Game.RunFrames(1);
        Assert.Equal(1, loads());
    }

    /// <summary>
    /// With no video ready, both buttons must leave the screen open and the callback unheard, so
    /// the player can try again.
    /// </summary>
    [Fact]
    public void Skip_and_revive_act_only_after_a_watched_video()
    {
        using var s = new LevelEndSession();
        var loads = SceneLoads(s);
        var heard = new List<bool>();
        s.Host.SetInt("isRewardVideoReady", 0);
        var screen = QuilloResultComponent.CreateAndPop(false, 1, 0, 0, heard.Add)!;

        screen.SkipClicked();
        screen.ReviveClicked();
        s.RunSeconds(1f);
        Assert.True(screen.IsAlive());
        Assert.Empty(heard);

        s.Host.SetInt("isRewardVideoReady", 1);
        s.VideosEnd(skipped: false);
        screen.ReviveClicked();
        s.RunSeconds(0.6f);
        Assert.Equal(new[] { true }, heard);
        Assert.False(screen.IsAlive());

        // Skip needs a new screen, as the revive closed the first. The load count of one at the
        // end belongs to the skip alone: reviving must not reload the scene.
        var level = PlayerMan.Instance.GetLevel();
        QuilloResultComponent.CreateAndPop(false, level, 0, 0, heard.Add)!.SkipClicked();
        s.RunSeconds(0.6f);
        Assert.Equal(level + 1, PlayerMan.Instance.GetLevel());
        Assert.Equal(1, loads());
    }

    /// <summary>
    /// The success count is set before the win so that this screen is a rating turn. 0.95 s is 57
    /// frames and the next 0.1 s is 6 more, so the request must fall around frame 60.
    /// </summary>
    [Fact]
    public void Notification_and_rating_turns_come_a_second_after_the_screen_opens()
    {
        using var s = new LevelEndSession();
        GameMan.Instance.successCount = 1;
        Win();
        s.RunSeconds(0.95f);
        Assert.Empty(s.Host.CallsTo("launchAppReview"));
        s.RunSeconds(0.1f);
        Assert.Single(s.Host.CallsTo("launchAppReview"));
    }

    /// <summary>
    /// The sound has to be the first effect that a click adds, which is why the entry at the old
    /// list length is checked and not merely the presence of the name.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_button_of_both_panels_plays_the_button_sound_first(bool success)
    {
        using var s = new LevelEndSession();
        s.Host.SetInt("isRewardVideoReady", 0);
        // This first screen serves only to count the buttons. Each button then gets a fresh
        // screen, since a click can close the screen or start a claim that blocks the rest.
        var count = QuilloResultComponent.CreateAndPop(success, 2, 20, 1, _ => { })!.Node
            .GetComponentsInChildren<Engine.UI.Button>().Count;
        Assert.True(count >= 2);
        for (var i = 0; i < count; i++)
        {
            DialogManager.Instance.CloseAll();
            s.Game.RunFrames(1);
            var screen = QuilloResultComponent.CreateAndPop(success, 2, 20, 1, _ => { })!;
            var button = screen.Node.GetComponentsInChildren<Engine.UI.Button>()[i];
            var before = AudioPlayer.Instance.effects.Count;
            button.Click();
            Assert.Equal("Sounds/button", AudioPlayer.Instance.effects[before].Node.Name);
        }
    }

    /// <summary>
    /// Uses the real desktop host with a temporary data folder, whose settings file decides whether
    /// a video is ready. It goes through both ways of getting no multiplier: no video at all, and
    /// one closed before it was earned.
    /// </summary>
    [Fact]
    public void The_desktop_hosts_missing_video_and_skipped_video_leave_the_claim_free()
    {
        var dataDir = Directory.CreateTempSubdirectory("quillo-levelend-").FullName;
        File.WriteAllText(Path.Combine(dataDir, "host-settings.json"), """{ "videoReady": false, "interstitialReady": false }""");
        var host = new Engine.Host.DesktopHost();
        try
        {
            // Declared inside the try block so that the session is disposed before the finally
            // block deletes the folder it works in.
            using var s = new LevelEndSession(host, dataDir);
            s.Ads.SetAdInterval(0);
            Assert.False(s.Ads.ShowInterstitial(AdsPlace.Pass, null));
            Assert.Equal(2, File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl")).Count(l => l.Contains("WatchISNotPrepared")));

            var screen = Win();
            screen.WatchAdsClaimClicked();
            // Checked without running a frame: a missing video has to release the claim within the
            // click.
            Assert.False(screen.isClaiming);
            Assert.Equal(Engine.Host.DesktopAdKind.None, host.Ads.Showing);

            File.WriteAllText(Path.Combine(dataDir, "host-settings.json"), """{ "videoReady": true }""");
            // Moves the write time five seconds ahead, so the changed settings differ in timestamp
            // from the first version even when both are written almost at once.
            File.SetLastWriteTimeUtc(Path.Combine(dataDir, "host-settings.json"), DateTime.UtcNow.AddSeconds(5));
            screen.WatchAdsClaimClicked();
            Assert.True(screen.isClaiming);
            s.Game.RunFrames(2);
            Assert.Equal(Engine.Host.DesktopAdKind.RewardedVideo, host.Ads.Showing);
            // Closing straight away ends the video unearned, so the claim is released with no spin
            // and no diamonds.
            host.Ads.Close();
            Assert.True(s.Game.RunUntil(() => !screen.isClaiming, 60));
            Assert.False(Open<LuckySpinComponent>(s));
            Assert.Equal(0, PlayerMan.Instance.GetDiamonds());
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>A seed whose next draw of the pass-win multiplier (a percent roll, then 5 to 20) is <paramref name="multi"/>.</summary>
    private static int SeedDrawing(int multi)
    {
        // Must repeat the game's draws in the same order, or the seed found would not give the
        // wanted number. The search has no limit, so pass only values from 5 to 20; anything else
        // would loop without finding a seed.
        for (var seed = 0; ; seed++)
        {
            var random = new SeededRandom(seed);
            random.Range(0, 100);
            if (random.Range(5, 21) == multi) return seed;
        }
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must therefore share a hash code, which
        /// only a constant can guarantee.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
