/*
 * Plays through the dialogs reached from the game scene by tapping real screen positions and
 * reading the dialog stack. Tests start by loading a level through Play, then look up buttons
 * under the canvas's TopUI and follow what opens. Some go across scenes or relaunches to check
 * what persists, and the last ones inspect rects and the draw list to check what the player would
 * see.
 */
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.Dialogs;

/// <summary>The dialogs the game scene opens by itself and from its buttons.</summary>
[Collection("Runtime")]
public sealed class GameViewDialogTests
{
    /// <summary>
    /// The level is forced before the scene loads, so the new view is built for it. Calling this
    /// again replaces the scene, and a view returned earlier is then stale.
    /// </summary>
    private static QuilloGameView Play(DialogSession s, int level)
    {
        s.Player.ForceSetLevel(level);
        s.Runtime.Scenes.LoadSceneNow("Quillo_GameScene");
        s.Game.RunFrames(1);
        return QuilloGameView.instance!;
    }

    /// <summary>
    /// Gives null when no request is open and throws if two are, so a doubled request cannot pass
    /// unnoticed.
    /// </summary>
    private static QuilloRateComponent? RateRequest(DialogSession s) =>
        s.Dialogs.Select(d => d.GetComponent<QuilloRateComponent>()).SingleOrDefault(r => r != null);

    /// <summary>
    /// Follows one data folder over three launches. Level 4 stays quiet and level 3 asks; level 8
    /// is then silent because this launch has already asked. After a relaunch level 8 asks again,
    /// and once Card/Rate is tapped, level 13 stays silent even in a new launch.
    /// </summary>
    [Fact]
    public void The_rate_request_comes_on_levels_3_8_13_once_per_launch_and_never_after_five_stars()
    {
        using var s = new DialogSession();
        Play(s, 4);
        Assert.Null(RateRequest(s));

        Play(s, 3);
        var rate = RateRequest(s)!;
        s.Tap(rate, "Card/Later");
        Play(s, 8);
        Assert.Null(RateRequest(s));

        s.Relaunch();
        Play(s, 8);
        rate = RateRequest(s)!;
        s.Tap(rate, "Card/Rate");
        // Relaunch brings a fresh host, so this counts market calls of the current launch only.
        Assert.Single(s.CallsTo("openApplicationMarket"));

        s.Relaunch();
        Play(s, 13);
        Assert.Null(RateRequest(s));
    }

    /// <summary>
    /// Looked up anew on each call, so no node of a replaced scene is held. Inactive nodes are
    /// found too, which the visibility checks depend on.
    /// </summary>
    private static Node TopUi(string name) => Runtime.Current.World.Find("Canvas")!.Find("TopUI/" + name)!;

    /// <summary>
    /// Single also asserts that the notice is the only dialog open.
    /// </summary>
    private static NoticeComponent Notice(DialogSession s) => s.Dialogs.Single().GetComponent<NoticeComponent>()!;

    [Fact]
    public void Without_debug_no_debug_control_shows_and_none_can_be_reached()
    {
        using var s = new DialogSession();
        var view = Play(s, 6);

        Assert.False(TopUi("Clear").ActiveInHierarchy);
        // A hidden button cannot be tapped, so the handler is called directly to show that it does
        // nothing by itself without debug. The settings keys still being there proves nothing was
        // erased.
        view.OnClearClicked();
        Assert.Empty(s.Dialogs);
        Assert.NotEmpty(s.Runtime.Platform.Settings.Keys);

        s.Tap(TopUi("Setting"));
        Assert.NotNull(s.Dialogs.Single().GetComponent<SettingComponent>());
    }

    [Fact]
    public void With_debug_settings_opens_the_level_picker_and_clear_asks_before_it_erases_anything()
    {
        using var s = new DialogSession(debug: true);
        var view = Play(s, 6);
        s.Tap(TopUi("Setting"));
        Assert.Equal(6, s.Dialogs.Single().GetComponent<QuilloDebugComponent>()!.level);
        s.Tap(s.Dialogs.Single().GetComponent<QuilloDebugComponent>()!, "Close");

        Assert.True(TopUi("Clear").ActiveInHierarchy);
        s.Tap(TopUi("Clear"));
        // With no close button showing, the player has to answer through one of the two choices
        // tapped below.
        Assert.False(DialogSession.At(Notice(s), "Close").ActiveInHierarchy);
        s.Tap(Notice(s), "Card/YesNo/Cancel");
        Assert.Empty(s.Dialogs);
        Assert.Equal(6, s.Player.GetLevel());
        Assert.Contains(AppConstant.QuilloPlayerKey, s.Runtime.Platform.Settings.Keys);

        s.Tap(TopUi("Clear"));
        s.Tap(Notice(s), "Card/YesNo/Confirm");
        // Confirming empties the settings, and the level picker that follows opens at 1 instead of
        // 6, which shows the player in memory was reset as well.
        Assert.Empty(s.Runtime.Platform.Settings.Keys);
        Assert.Equal(1, s.Dialogs.Single().GetComponent<QuilloDebugComponent>()!.level);

        view.OnStartClicked();
        Assert.False(TopUi("Clear").ActiveInHierarchy);
    }

    [Fact]
    public void The_back_button_leads_home_whose_skin_store_closes_back_to_it_and_whose_start_leads_back_to_the_level()
    {
        using var s = new DialogSession();
        Play(s, 2);

        s.Tap(TopUi("Back"));
        // The tap only starts the change of scene; this extra frame completes it before the active
        // scene is read.
        s.Game.RunFrames(1);
        Assert.Equal("Quillo_MenuScene", s.Runtime.Scenes.ActiveScene);
        Assert.Empty(s.Dialogs);

        // Fetched after the menu scene has loaded, as the game scene's canvas went with its scene.
        var canvas = s.Runtime.World.Find("Canvas")!;
        s.Tap(canvas.Find("Skins")!);
        s.Tap(s.Dialogs.Single().GetComponent<QuilloStoreComponent>()!, "Back");
        s.Game.RunFrames(30);
        Assert.Empty(s.Dialogs);
        Assert.Equal("Quillo_MenuScene", s.Runtime.Scenes.ActiveScene);

        s.Tap(canvas.Find("Start")!);
        s.Game.RunFrames(1);
        Assert.Equal("Quillo_GameScene", s.Runtime.Scenes.ActiveScene);
        // The round trip through home must neither lose nor advance the level set at the start.
        Assert.Equal(2, QuilloGameView.instance!.config.id);
    }

    [Fact]
    public void The_back_button_gives_way_when_the_run_starts()
    {
        using var s = new DialogSession();
        var view = Play(s, 2);
        Assert.True(TopUi("Back").ActiveInHierarchy);

        view.OnStartClicked();

        Assert.False(TopUi("Back").ActiveInHierarchy);
    }

    [Fact]
    public void The_back_button_advert_and_debug_button_cover_no_level_marker_and_no_other_button()
    {
        using var s = new DialogSession(debug: true);
        var view = Play(s, 2);
        // Switched on by hand, so that its area takes part in the check whether or not this level
        // would show it.
        view.skipNode!.SetActive(true);
        var top = s.Runtime.World.Find("Canvas")!.Find("TopUI")!;
        var ours = new[] { "Back", "CrossProm", "Clear" }.Select(n => top.Find(n)!).ToArray();
        // Inactive buttons count as well, since they may appear later in the same place. A node
        // can come in both as a level step or counter and as a button, hence Distinct.
        var others = view.ndLevelSteps
            .Append(top.Find("Diamonds")!)
            .Concat(top.GetComponentsInChildren<Button>(includeInactive: true).Select(b => b.Node))
            .Where(n => !ours.Contains(n))
            .Distinct()
            .ToArray();
        // Without this, an empty list would let the overlap loop pass while checking nothing.
        Assert.NotEmpty(others);

        foreach (var mine in ours)
        {
            var a = mine.GetComponent<RectTransform>()!.GetScreenRect();
            var screen = s.Runtime.Window;
            Assert.True(a.x >= 0 && a.y >= 0 && a.x + a.width <= screen.Width && a.y + a.height <= screen.Height, mine.Name + " is off screen");
            foreach (var other in others)
            {
                var b = other.GetComponent<RectTransform>()!.GetScreenRect();
                // Strict comparisons let rects share an edge: one spanning 0 to 50 and another
                // starting at 50 do not overlap, because 50 < 50 is false.
                var overlap = a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;
                Assert.False(overlap, $"{mine.Name} covers {other.Name}");
            }
        }
    }

    [Fact]
    public void The_frame_that_opens_the_store_already_draws_its_balance()
    {
        using var s = new DialogSession();
        Play(s, 6);
        s.Player.AddDiamonds(1234, "test", "test", 0, false);
        s.Tap(TopUi("Skin"));
        var items = new List<UiDrawItem>();
        // Built straight after the tap, with no further frame run, so a balance filled in one
        // frame late would fail. The profile starts without diamonds, which makes the expected
        // text exactly 1234.
        UiDrawList.Build(s.Runtime, items);
        var store = s.Dialogs.Single(d => d.GetComponent<QuilloStoreComponent>() != null);
        var counter = store.GetComponentInChildren<DiamondsComponent>()!;
        // Matching the node ties the text to the store's own counter; the view's counter behind it
        // could show the same number.
        Assert.Contains(items, i => i.Kind == UiDrawKind.Text && i.Node == counter.lblDiamond!.Node && i.Text == "1234");
    }

    [Theory]
    [InlineData("Challenge")]
    [InlineData("Skin")]
    public void A_full_screen_opened_from_the_view_covers_its_hud_so_one_diamond_counter_shows(string button)
    {
        using var s = new DialogSession();
        Play(s, 6);
        s.Tap(TopUi(button));
        s.RunSeconds(0.5f);
        var items = new List<UiDrawItem>();
        UiDrawList.Build(s.Runtime, items);
        var window = s.Runtime.Window;
        // Items are listed back to front, so the last opaque, unrotated shape spanning the window
        // hides whatever comes before it. If it sits at index 40, counters are counted from 41 on.
        // The alpha limit of 0.999 leaves room for rounding.
        var cover = items.FindLastIndex(i => i.Kind is UiDrawKind.Quad or UiDrawKind.Sliced && i.Color.a >= 0.999f && i.Rotation == 0f
            && i.Rect.xMin <= 0 && i.Rect.yMin <= 0 && i.Rect.xMax >= window.Width && i.Rect.yMax >= window.Height);
        Assert.True(cover >= 0, "nothing opaque covers the window");
        var counters = items.Skip(cover + 1)
            .Count(i => i.Kind == UiDrawKind.Text && i.Node?.Parent?.GetComponent<DiamondsComponent>() != null);
        Assert.Equal(1, counters);
    }
}
