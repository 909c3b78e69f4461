/*
 * Exercises the dialogs shown around a run: revive, fail, pause, help, the newbie guide and the
 * tips toast, together with the buttons that change scene. A test opens a dialog with
 * CreateAndPop, passes callbacks that record what they saw, and advances time with RunFrames or
 * RunSeconds. Recording the number of open dialogs inside a callback is how the order of closing
 * and answering is checked. Scene changes need a further frame before the active scene is read.
 */
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Screens;

namespace Quillo.Game.Tests.Dialogs;

/// <summary>
/// Tests in one xUnit collection do not run in parallel. That matters here because Runtime.Current,
/// DialogManager.Instance and Time.timeScale are shared by the whole process.
/// </summary>
[Collection("Runtime")]
public sealed class InGameDialogTests
{
    [Fact]
    public void The_revive_countdown_left_alone_reads_3_2_1_0_and_closes_by_itself_reporting_no_revive()
    {
        using var s = new DialogSession();
        var answers = new List<bool>();
        var revive = ReviveComponent.CreateAndPop(answers.Add)!;
        var seen = new List<string>();
        var bars = new List<float>();

        while (revive.IsAlive() && seen.Count < 400)
        {
            // A text is added only when it differs from the last one, so the list holds the
            // changes and not one entry per frame. The first entry is read before any frame runs,
            // which is why the expected list starts with 4.
            if (seen.Count == 0 || seen[^1] != revive.countDownText!.text) seen.Add(revive.countDownText!.text);
            bars.Add(revive.progress!.fillAmount);
            s.Game.RunFrames(1);
        }

        Assert.Equal(new[] { "4", "3", "2", "1", "0" }, seen.Distinct());
        Assert.Equal(new[] { false }, answers);
        Assert.Empty(s.Dialogs);
        // One bar value is taken per frame, and four seconds at 60 frames a second make 240; the
        // range allows for a frame or so at either end.
        Assert.InRange(bars.Count, 239, 242);
        // A list equal to its own descending sort never rises, though equal neighbours are
        // allowed. The bar may therefore pause but not refill.
        Assert.Equal(bars.OrderByDescending(b => b), bars);
    }

    [Fact]
    public void Continue_with_no_video_ready_keeps_the_countdown_running()
    {
        using var s = new DialogSession(setUp: h => h.SetInt("isRewardVideoReady", 0));
        var answers = new List<bool>();
        var revive = ReviveComponent.CreateAndPop(answers.Add)!;

        s.Tap(revive, "Card/Continue");
        var left = revive.time;
        s.RunSeconds(1);

        Assert.False(revive.stopped);
        // After one second nearly a full second must be gone, with 0.1 s of slack. The four
        // seconds that follow carry the countdown past its end, which gives the single false.
        Assert.True(revive.time < left - 0.9f);
        Assert.Empty(s.CallsTo("showRewardVideoAd"));
        s.RunSeconds(4);
        Assert.Equal(new[] { false }, answers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Continue_freezes_the_countdown_for_the_video_and_only_a_watched_one_revives(bool watched)
    {
        // Both cases share the start: pressing Continue stops the clock at once. The five seconds
        // afterwards are longer than the whole countdown, so a clock still running would have
        // closed the dialog and reported false.
        using var s = new DialogSession();
        s.Videos(watched);
        var answers = new List<bool>();
        var revive = ReviveComponent.CreateAndPop(answers.Add)!;

        s.Tap(revive, "Card/Continue");
        var frozenAt = revive.time;
        s.SettleVideo();
        s.RunSeconds(5);

        Assert.Single(s.CallsTo("showRewardVideoAd"));
        if (watched)
        {
            Assert.Equal(new[] { true }, answers);
            Assert.Empty(s.Dialogs);
            return;
        }
        // An unwatched video gives no answer by itself: the dialog stays open with its time
        // unchanged, and the player still has to decline.
        Assert.Empty(answers);
        Assert.Equal(frozenAt, revive.time);
        s.Tap(revive, "Card/NoThanks");
        Assert.Equal(new[] { false }, answers);
    }

    [Fact]
    public void The_fail_dialog_keeps_the_banner_up_restart_calls_back_after_closing_and_home_goes_to_the_menu()
    {
        using var s = new DialogSession();
        var restarts = new List<int>();
        // The callback stores the stack size it finds. The 0 expected below means that the dialog
        // had already left the stack when restart was called.
        var fail = FailComponent.CreateAndPop(() => restarts.Add(s.Dialogs.Count))!;
        Assert.Equal(new[] { "bottom" }, s.CallsTo("showBannerAd").Select(c => c[0]));

        s.Tap(fail, "Card/Restart");
        Assert.Equal(new[] { 0 }, restarts);
        Assert.Equal(new[] { "bottom" }, s.CallsTo("removeBannerAd").Select(c => c[0]));

        // The second dialog would add -1 if Home also ran the restart callback, so an unchanged
        // list proves that it does not.
        fail = FailComponent.CreateAndPop(() => restarts.Add(-1))!;
        s.Tap(fail, "Card/Home");
        s.Game.RunFrames(1);
        Assert.Equal(new[] { 0 }, restarts);
        Assert.Equal(QuilloMainHome.SceneName, s.Runtime.Scenes.ActiveScene);
        Assert.Equal("Quillo_MenuScene", QuilloMainHome.SceneName);
    }

    [Theory]
    [InlineData("Card/Resume", "resume")]
    [InlineData("Card/Restart", "restart")]
    public void Pause_runs_the_openers_action_while_still_open_and_then_closes(string pressed, string expected)
    {
        using var s = new DialogSession();
        var seen = new List<(string, int)>();
        var pause = PauseComponent.CreateAndPop(() => seen.Add(("resume", s.Dialogs.Count)), () => seen.Add(("restart", s.Dialogs.Count)))!;

        s.Tap(pause, pressed);

        // The count of 1 is the reverse of the fail dialog's order: pause is still on the stack
        // when the opener's action runs. An action that counts or opens dialogs has to allow for
        // that.
        Assert.Equal(new[] { (expected, 1) }, seen);
        Assert.Empty(s.Dialogs);
    }

    [Fact]
    public void Pause_home_restores_normal_speed_and_without_a_title_selection_goes_to_the_menu()
    {
        using var s = new DialogSession();
        using var log = new Framework.LogLines();
        var pause = PauseComponent.CreateAndPop(null, null)!;
        // The pop-in is allowed to reach full size first, because the next line stops scaled time.
        s.Game.RunUntil(() => pause.Node.LossyScale.X == 1f, 30);
        Time.timeScale = 0f;

        pause.HomeClicked();
        s.Game.RunFrames(1);

        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("Quillo_MenuScene", s.Runtime.Scenes.ActiveScene);
        Assert.Contains(log.Texts(LogLevel.Info), t => t.Contains("SelectScene is not part of this build", StringComparison.Ordinal));
    }

    /// <summary>
    /// The scene exists only because the session is given a file for it, which makes this the
    /// counterpart of the pause test, where home falls back to the menu.
    /// </summary>
    [Fact]
    public void The_shared_back_button_goes_to_the_title_selection_when_the_build_has_one()
    {
        var select = """{ "roots": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ] } ] }""";
        using var s = new DialogSession(files: new Dictionary<string, string> { ["Scenes/SelectScene.json"] = select });
        var back = new Node("Back").AddComponent<BackComponent>();
        Time.timeScale = 0.5f;

        back.OnBackClicked();
        s.Game.RunFrames(1);

        Assert.Equal("SelectScene", s.Runtime.Scenes.ActiveScene);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_scene_button_loads_the_scene_its_layout_names_and_without_one_says_so()
    {
        using var s = new DialogSession();
        using var log = new Framework.LogLines();
        var button = new Node("ToMenu").AddComponent<BackToMainMenu>();

        button.OnButtonClick();
        s.Game.RunFrames(1);
        // With no name set the button must leave the bare scene active and log a warning, not
        // throw.
        Assert.Equal(DialogSession.BareSceneName, s.Runtime.Scenes.ActiveScene);
        Assert.Contains(log.Texts(LogLevel.Warning), t => t.Contains("no scene name", StringComparison.Ordinal));

        button = new Node("ToMenu").AddComponent<BackToMainMenu>();
        button.sceneName = "Quillo_MenuScene";
        button.OnButtonClick();
        s.Game.RunFrames(1);
        Assert.Equal("Quillo_MenuScene", s.Runtime.Scenes.ActiveScene);
    }

    [Fact]
    public void The_help_starts_with_the_left_hint_and_turns_the_other_way_after_each_3_s_switch()
    {
        using var s = new DialogSession();
        var help = HelpComponent.CreateAndPop()!;
        float Turn()
        {
            var before = help.ndControl!.LocalEulerAngles.Z;
            s.Game.RunFrames(1);
            // Brings the change in angle into the range from -180 up to 180, so a step across the
            // 0/360 seam keeps its sign. Going from 359 to 2.33 gives -356.67, plus 180 is
            // -176.67, wrapped 183.33, minus 180 is 3.33.
            return MathUtil.Wrap360(help.ndControl.LocalEulerAngles.Z - before + 180f) - 180f;
        }
        bool[] Marks() => new[] { help.ndLeftUp!, help.ndLeftDown!, help.ndRightUp!, help.ndRightDown! }.Select(n => n.ActiveSelf).ToArray();

        // The label is broken into lines to fit, so the breaks are turned back into spaces before
        // it is compared with the localized text.
        Assert.Equal(Runtime.Current.Platform.Localization.Get("left_help"), help.lblTips!.text.Replace('\n', ' '));
        Assert.Equal(new[] { false, true, true, false }, Marks());
        // 200 degrees a second is about 3.33 degrees in one frame; the sign gives the direction.
        Assert.Equal(200f / 60f, Turn(), 2);

        s.RunSeconds(3);
        Assert.Equal(Runtime.Current.Platform.Localization.Get("right_help"), help.lblTips.text.Replace('\n', ' '));
        Assert.Equal(new[] { true, false, false, true }, Marks());
        Assert.Equal(-200f / 60f, Turn(), 2);

        s.RunSeconds(3);
        Assert.True(help.leftRotation);
        Assert.Equal(200f / 60f, Turn(), 2);

        s.Tap(help, "Card/GotIt");
        Assert.Empty(s.Dialogs);
        // The sequence that drives the switches must be gone once the dialog closes, or it would
        // go on working on destroyed nodes.
        Assert.Null(help.sequence);
    }

    [Fact]
    public void On_a_notch_screen_the_help_trails_thin_by_how_much_taller_the_screen_is_than_16_by_9()
    {
        using var s = new DialogSession(setUp: h => h.SetInt("isNotchScreen", 1));
        var window = s.Runtime.Window;
        // The factor is how much taller the window is than the layout's aspect. At 1.25 the trail
        // multiplier becomes 0.8 and the tail size 24 / 1.25 = 19.2.
        var a = (float)((double)window.Height / window.Width / HelpComponent.LayoutAspect);

        var help = HelpComponent.CreateAndPop()!;

        Assert.Equal(1f / a, help.redTail!.widthMultiplier, 4);
        Assert.Equal(1f / a, help.blueTail!.widthMultiplier, 4);
        Assert.Equal(24f / a, help.redTail.Node.GetComponent<RectTransform>()!.sizeDelta.Y, 3);
    }

    [Fact]
    public void The_newbie_guide_shows_without_the_pop_in_pages_1_to_3_with_their_dots_and_closes_on_the_fourth_press()
    {
        using var s = new DialogSession();
        var guide = NewbieComponent.CreateAndPop()!;
        // No frame has run yet, so a full scale at this point means that the guide skipped the
        // growing animation.
        Assert.Equal(1f, guide.Node.LocalScale.X);
        Assert.NotNull(DialogManager.Instance.overLay);

        // Next is pressed once on each of the three pages, and the guide is gone after the third
        // press. Exactly one dot, the current page's, may be lit at a time.
        for (var page = 1; page <= 3; page++)
        {
            Assert.Equal("guide_" + page, guide.image!.sprite!.name);
            Assert.Equal(Runtime.Current.Platform.Localization.Get("newbie_" + page), guide.text!.text.Replace('\n', ' '));
            Assert.Equal(Enumerable.Range(1, 3).Select(i => i == page), guide.indicators.Select(d => d.ActiveSelf));
            s.Tap(guide, "Card/Next");
        }

        Assert.False(guide.IsAlive());
        Assert.Empty(s.Dialogs);
    }

    [Fact]
    public void The_tips_toast_sits_over_everything_at_the_centre_off_the_stack_and_goes_when_its_animation_ends()
    {
        using var s = new DialogSession();
        var under = NoticeComponent.CreateAndPopYes("under the toast", null)!;
        var toast = TipsComponent.CreateAndPop("Not enough diamonds yet!")!;
        var canvas = s.Runtime.World.Find(DialogManager.CanvasName)!;

        Assert.Equal("Not enough diamonds yet!", toast.lbTips!.text);
        Assert.Same(canvas, toast.Node.Parent);
        // Being the last child of the canvas puts the toast in front of its siblings.
        Assert.Same(toast.Node, canvas.Children[^1]);
        Assert.Equal(System.Numerics.Vector3.Zero, toast.Node.GetComponent<RectTransform>()!.anchoredPosition);
        // The toast is not on the stack, so the notice under it stays the only open dialog, both
        // while the toast shows and after it has gone.
        Assert.Equal(new[] { under.Node }, s.Dialogs);

        s.RunSeconds(1f);
        Assert.True(toast.IsAlive());
        s.RunSeconds(1f);
        Assert.False(toast.IsAlive());
        Assert.Equal(new[] { under.Node }, s.Dialogs);
    }
}
