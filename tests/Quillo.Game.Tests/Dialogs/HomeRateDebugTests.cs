/*
 * Covers the home screen, the rate request and the debug level picker, each opened in a
 * DialogSession and operated by taps or direct handler calls. Results are read from the
 * component's labels, the player, the settings store and the calls recorded for the host. Where a
 * change has to last, the test relaunches the session and reads PlayerMan.Instance again, which
 * separates what was stored from what was only in memory.
 */
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.Dialogs;

[Collection("Runtime")]
public sealed class HomeRateDebugTests
{
    /// <summary>
    /// Looks at root nodes only and demands exactly one match, so it throws when the menu scene is
    /// not the loaded one.
    /// </summary>
    private static QuilloMainHome Home() => Runtime.Current.World.Roots.Select(r => r.GetComponent<QuilloMainHome>()).Single(h => h != null)!;

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1.2f)]
    public void The_home_screen_shows_the_level_with_the_banner_up_and_its_background_larger_on_a_tablet(int pad, float scale)
    {
        // The tablet flag is set through setUp so that it is in place when the menu scene starts
        // and sizes its background.
        using var s = new DialogSession(scene: "Quillo_MenuScene", setUp: h => h.SetInt("isPad", pad));
        s.Game.RunFrames(1);
        var home = Home();

        Assert.Equal(new Vector3(scale), home.bg!.LocalScale);
        // Comparing the whole list also proves that the banner was asked for once, not just that
        // it was asked for.
        Assert.Equal(new[] { "bottom" }, s.CallsTo("showBannerAd").Select(c => c[0]));
        Assert.Equal("Level 1", home.lblLevel!.text);
    }

    [Fact]
    public void Start_plays_the_players_level_and_leaving_home_drops_the_banner_its_sounds_and_its_dialogs()
    {
        using var s = new DialogSession(scene: "Quillo_MenuScene");
        s.Player.ForceSetLevel(4);
        var home = Home();
        // This dialog is left open on purpose, to show that changing the scene clears the stack.
        NoticeComponent.CreateAndPopYes("left open", null);

        home.StartClicked();
        // The click has to be picked up before any frame runs, while it is still the sole entry in
        // the effects list.
        var click = AudioPlayer.Instance.effects.Single();
        s.Game.RunFrames(2);

        Assert.Equal("Quillo_GameScene", s.Runtime.Scenes.ActiveScene);
        Assert.Equal(4, QuilloGameView.instance!.config.id);
        Assert.Empty(s.Dialogs);
        Assert.Contains(new[] { "bottom" }, s.CallsTo("removeBannerAd"));
        // The click was let go of by the player's list, not cut off.
        Assert.DoesNotContain(click, AudioPlayer.Instance.effects);
    }

    [Fact]
    public void Clear_asks_first_keeps_everything_on_no_and_on_yes_erases_for_good()
    {
        using var s = new DialogSession(scene: "Quillo_MenuScene");
        s.Game.RunFrames(1);
        // Level, diamonds and the music switch all differ from a new player's values, so the
        // checks below can tell a kept state from an erased one.
        s.Player.ForceSetLevel(9);
        s.Player.AddDiamonds(300, "test", "none", 0, false);
        AudioPlayer.Instance.SetMusicOn(false);
        var home = Home();
        var clear = s.Runtime.World.Find("Canvas")!.Find("Clear")!;

        s.Tap(clear);
        var notice = s.Dialogs.Single().GetComponent<NoticeComponent>()!;
        Assert.Equal("Erase", notice.lbYes!.text);
        s.Tap(notice, "Card/YesNo/Cancel");
        Assert.Empty(s.Dialogs);
        Assert.Equal(9, s.Player.GetLevel());
        Assert.False(AudioPlayer.Instance.IsMusicOn());

        s.Tap(clear);
        s.Tap(s.Dialogs.Single().GetComponent<NoticeComponent>()!, "Card/YesNo/Confirm");
        // Storage, the visible label, the player in memory and the music switch are checked one by
        // one, since emptying the store alone would leave the live objects with their old values.
        Assert.Empty(s.Runtime.Platform.Settings.Keys);
        Assert.Equal("Level 1", home.lblLevel!.text);
        Assert.Equal(1, s.Player.GetLevel());
        Assert.True(AudioPlayer.Instance.IsMusicOn());

        // The next change writes a new player's profile, not the old one.
        s.Player.AddDiamonds(5, "test", "none", 0, false);
        s.Relaunch();
        Assert.Equal(1, PlayerMan.Instance.GetLevel());
        // The default balance is taken from CreateDefault, so the check holds if that amount
        // changes. Had the old profile been written back, the 300 diamonds added earlier would
        // show up here.
        Assert.Equal(PlayerMan.CreateDefault().diamonds + 5, PlayerMan.Instance.GetDiamonds());
    }

    [Fact]
    public void Five_stars_open_the_store_page_and_the_player_stays_rated_after_a_relaunch()
    {
        using var s = new DialogSession();
        var rate = QuilloRateComponent.CreateAndPop()!;

        s.Tap(rate, "Card/Rate");

        Assert.Equal(new[] { AppConstant.PackageName }, s.CallsTo("openApplicationMarket").Select(c => c[0]));
        Assert.Empty(s.Dialogs);
        // The relaunch makes the rated flag come from storage.
        s.Relaunch();
        Assert.True(PlayerMan.Instance.player.rated);
    }

    [Theory]
    [InlineData("Card/Later")]
    [InlineData("Close")]
    public void Closing_the_rate_request_leaves_the_player_unrated(string pressed)
    {
        using var s = new DialogSession();
        var rate = QuilloRateComponent.CreateAndPop()!;

        s.Tap(rate, pressed);

        Assert.Empty(s.Dialogs);
        Assert.Empty(s.CallsTo("openApplicationMarket"));
        Assert.False(s.Player.player.rated);
    }

    /// <summary>
    /// At level 1 the decrease button must change neither the number nor its label.
    /// </summary>
    [Fact]
    public void The_debug_picker_never_goes_below_level_1()
    {
        using var s = new DialogSession();
        var picker = QuilloDebugComponent.CreateAndPop()!;
        Assert.Equal("Level:1", picker.lblLevel!.text);

        s.Tap(picker, "Card/Decrease");

        Assert.Equal(1, picker.level);
        Assert.Equal("Level:1", picker.lblLevel.text);
    }

    [Fact]
    public void Three_steps_up_from_level_4_and_confirm_plays_level_7_and_stores_it()
    {
        using var s = new DialogSession();
        s.Player.ForceSetLevel(4);
        var picker = QuilloDebugComponent.CreateAndPop()!;
        Assert.Equal("Level:4", picker.lblLevel!.text);

        // Three presses move the picker from 4 to 7, but the player stays on 4, as the picker
        // holds its own level until Confirm. The gold switch is tapped in between to show that it
        // neither moves nor confirms the level.
        for (var i = 0; i < 3; i++) s.Tap(picker, "Card/Add");
        s.Tap(DialogSession.At(picker, "Card/Gold/Switch"));
        Assert.Equal(4, s.Player.GetLevel());
        Assert.Equal("Level:7", picker.lblLevel.text);

        s.Tap(picker, "Card/Confirm");
        s.Game.RunFrames(1);

        Assert.Equal("Quillo_GameScene", s.Runtime.Scenes.ActiveScene);
        Assert.Equal(7, QuilloGameView.instance!.config.id);
        Assert.Equal(7, s.Player.GetLevel());
    }
}
