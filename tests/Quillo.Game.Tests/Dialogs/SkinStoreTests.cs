/*
 * Runs the skin store against a generated skin table and checks paging, prices, the random unlock
 * lottery, the reward video and the frame around the current skin. The helpers at the top set up a
 * session, own skins and fix the balance; this comes before the store opens, because the opening
 * page and the button states follow from it. The lottery tests then advance time in frames or
 * seconds, since the winner is granted and the price taken only when the last hop has landed.
 * Profile, dialog stack, host events and dispatcher are read afterwards to see what really
 * happened.
 */
using System.Globalization;
using System.Numerics;
using Quillo.Engine.Audio;
using Quillo.Engine.Core;
using Quillo.Engine.Tweening;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Game.Tests.Framework;
using Quillo.Gameplay;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.Dialogs;

/// <summary>The skin store over a table of 20 skins (three pages: 9, 9 and 2), driven by touches on its screen.</summary>
[Collection("Runtime")]
public sealed class SkinStoreTests
{
    /// <summary>
    /// Builds the table as JSON with ids from 1 to count. Without an image function, or when it
    /// returns null, id 7 gets the picture "skin_7".
    /// </summary>
    private static string SkinTable(int count, Func<int, string>? image = null) =>
        "[" + string.Join(",", Enumerable.Range(1, count).Select(id => $"{{\"id\": {id}, \"image\": \"{image?.Invoke(id) ?? "skin_" + id}\"}}")) + "]";

    /// <summary>
    /// Puts the generated table in place of the game's own file, so page counts and ids do not
    /// depend on the shipped skins.
    /// </summary>
    private static DialogSession Session(int skins = 20, Func<int, string>? image = null) =>
        new(files: new Dictionary<string, string> { ["Quillo/Config/SkinConfigs.json"] = SkinTable(skins, image) });

    private static QuilloStoreComponent Open(DialogSession s)
    {
        // The null-forgiving mark holds only for a table with skins in it; with an empty one
        // CreateAndPop returns null. The frames let the store finish opening before it is touched.
        var store = QuilloStoreComponent.CreateAndPop()!;
        s.Game.RunFrames(20);
        return store;
    }

    private static void Own(DialogSession s, params int[] ids)
    {
        foreach (var id in ids) s.Player.SetClaimedSkin(id);
    }

    /// <summary>
    /// Sets an absolute balance by adding the difference, which may be negative: from 5000 to 1600
    /// it adds -3400.
    /// </summary>
    private static void Balance(DialogSession s, int diamonds) =>
        s.Player.AddDiamonds(diamonds - s.Player.GetDiamonds(), "test", "", 0, false);

    /// <summary>
    /// A sequence that was not created and one that has ended both count as not pulsing.
    /// </summary>
    private static bool Pulsing(Sequence? pulse) => pulse is { IsActive: true };

    /// <summary>
    /// Both indices start at 0 and a page holds 9, so page 1, index 2 is skin 12.
    /// </summary>
    private static QuilloSkinItemComponent Cell(QuilloStoreComponent store, int page, int index) => store.skinPageViews[page].cells[index];

    /// <summary>
    /// Goes through the cells of all pages, so a frame left behind on a hidden page is found too.
    /// The query runs when it is enumerated and thus sees the state of that moment.
    /// </summary>
    private static IEnumerable<int> FramedSkins(QuilloStoreComponent store) => store.skinPageViews.SelectMany(p => p.skinContainer!.Children)
        .Select(n => n.GetComponent<QuilloSkinItemComponent>()!).Where(c => c.spSelect!.ActiveSelf).Select(c => c.skinConfig!.id);

    private static void TapRandomUnlock(DialogSession s, QuilloStoreComponent store) => s.Tap(store.btnRandomUnlock!.Node);

    [Fact]
    public void Twenty_skins_make_three_pages_700_apart_and_a_drag_turns_the_page_with_its_dot_and_buttons()
    {
        using var s = Session();
        // Fills the first page, so that its lack of locked skins, and not the balance, is what
        // disables the random unlock.
        Own(s, Enumerable.Range(1, 9).ToArray());
        Balance(s, 5000);
        var store = Open(s);

        Assert.Equal(new[] { 9, 9, 2 }, store.skinPageViews.Select(p => p.cells.Count));
        Assert.Equal(new[] { 0f, 700f, 1400f }, store.skinPageViews.Select(p => p.Node.GetComponent<RectTransform>()!.anchoredPosition.X));
        // Cells sit 200 apart around the page's centre, filled row by row from the top left. The
        // two skins of the last page therefore take the left and middle places of the top row, and
        // the ninth cell of a full page is at the bottom right.
        Assert.Equal(new[] { new Vector3(-200, 200, 0), new Vector3(0, 200, 0) },
            store.skinPageViews[2].cells.Select(c => c.Node.GetComponent<RectTransform>()!.anchoredPosition));
        Assert.Equal(new Vector3(200, -200, 0), Cell(store, 0, 8).Node.GetComponent<RectTransform>()!.anchoredPosition);
        Assert.Equal(new[] { true, false, false }, store.indicators.Select(d => d.ActiveSelf));
        Assert.Same(store.skinPageViews[0], store.currentSkinPageView);
        Assert.False(store.btnRandomUnlock!.interactable); // page 0 is all owned

        var view = store.pageView!.Node.GetComponent<RectTransform>()!.GetScreenRect();
        // Drags along the middle of the page view from near its right edge to near its left, which
        // brings in the next page.
        var y = view.y + view.height / 2;
        s.Game.Touches.Drag(new Vector2(view.xMax - 20, y), new Vector2(view.x + 20, y), 8);
        s.Game.Touches.Release();
        s.RunSeconds(0.6f);

        Assert.Equal(1, store.currentPageIndex);
        Assert.Same(store.skinPageViews[1], store.currentSkinPageView);
        Assert.Equal(new[] { false, true, false }, store.indicators.Select(d => d.ActiveSelf));
        // Page 1 has locked skins and 5000 covers the price, so turning the page alone brings the
        // button back.
        Assert.True(store.btnRandomUnlock.interactable);
        Assert.True(Pulsing(store.randomSequence));
        Assert.False(Pulsing(store.freeDiamondSequence));
    }

    /// <summary>
    /// The pairs sit on both sides of each limit: 1600 is enough in group a, while 1599 lacks 1. In
    /// the last two rows money is plentiful but no skin is locked, first on the open page only (2
    /// to 9), then in the whole table (2 to 20), and just the latter shows the all-unlocked face.
    /// </summary>
    public static TheoryData<string, int, int[], bool, bool, int> ButtonStates => new()
    {
        // group, balance, owned besides skin 1, random unlock reacts, all-unlocked face, diamonds a press says are missing
        { "a", 1600, [], true, false, 0 },
        { "a", 1599, [], false, false, 1 },
        { "b", 1000, [], true, false, 0 },
        { "b", 999, [], false, false, 1 },
        { "c", 1200, [], true, false, 0 },
        { "B", 1200, [], false, false, 400 }, // groups are case-sensitive: "B" pays the default 1600
        { "a", 9999, Enumerable.Range(2, 8).ToArray(), false, false, 0 },
        { "a", 9999, Enumerable.Range(2, 19).ToArray(), false, true, 0 },
    };

    [Theory]
    [MemberData(nameof(ButtonStates))]
    public void Exactly_one_big_button_pulses_and_the_random_unlock_reacts_only_to_a_covered_price_on_a_page_with_a_locked_skin(
        string group, int balance, int[] owned, bool reacts, bool allUnlocked, int missing)
    {
        using var s = Session();
        // Group, skins and balance have to be set before the store opens, since price and button
        // states are checked as they stand right after opening.
        s.Player.SetGroup(ABTestType.SkinPrice, group);
        Own(s, owned);
        Balance(s, balance);
        var store = Open(s);

        // A short balance keeps the greyed button pressable, so that a press can say what is missing.
        Assert.Equal(reacts || missing > 0, store.btnRandomUnlock!.interactable);
        Assert.Equal(reacts, Pulsing(store.randomSequence));
        Assert.Equal(!reacts, Pulsing(store.freeDiamondSequence));
        Assert.Equal((!allUnlocked, allUnlocked), (store.ndRandomUnlockNormal!.ActiveSelf, store.ndRandomUnlockAllUnlocked!.ActiveSelf));
        Assert.Equal(StoreMan.Instance.GetRandomCostDiamonds().ToString(CultureInfo.InvariantCulture), store.lbGetSkinDiamonds!.text);
        Assert.Equal("+500", store.lbFreeDiamonds!.text);
        var pulsed = reacts ? store.ndRandomUnlock! : store.ndFreeDiamonds!;
        var still = reacts ? store.ndFreeDiamonds! : store.ndRandomUnlock!;
        // Samples both buttons 24 times, two frames apart, to catch a whole swing of the pulse.
        // The pulsing one must come close to 1.05 and 0.95 without passing them, and the other
        // must stay at exactly 1.
        var scales = Enumerable.Range(0, 24).Select(_ =>
        {
            s.Game.RunFrames(2);
            return (pulsed.LocalScale.X, still.LocalScale.X);
        }).ToList();
        Assert.InRange(scales.Max(p => p.Item1), 1.04f, 1.05f);
        Assert.InRange(scales.Min(p => p.Item1), 0.95f, 0.96f);
        Assert.All(scales, p => Assert.Equal(1f, p.Item2));

        // Counted beforehand, so that only events caused by the press below are compared.
        var unlocks = s.Host.CallsTo("trackEvent").Count(c => c.Arg(0) == "Quillo_RandomGetSkin");
        using var log = new LogLines();
        Assert.False(store.lbShortage!.Node.ActiveSelf);
        store.DiamondGetSkinClicked(); // a stale or bypassed button state still starts nothing it cannot pay for
        Assert.Equal(missing > 0, store.lbShortage.Node.ActiveSelf);
        if (missing > 0) Assert.Equal(missing + " more diamonds needed", store.lbShortage.text);
        // Long enough for both outcomes: a started lottery of 30 hops lands, and the shortage line
        // disappears.
        s.RunSeconds(3.5f);
        Assert.False(store.lbShortage.Node.ActiveSelf); // the line goes again by itself
        Assert.Equal(reacts ? 1 : 0, s.Host.CallsTo("trackEvent").Count(c => c.Arg(0) == "Quillo_RandomGetSkin") - unlocks);
        Assert.True(s.Player.GetDiamonds() >= 0);
        // The warning belongs to the case where money is no obstacle but the page has no locked
        // skin; a short balance shows the line instead.
        if (!reacts && missing == 0) Assert.Contains(log.Texts(LogLevel.Warning), t => t.StartsWith("QuilloStoreComponent: random unlock refused", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("a", 1600)]
    [InlineData("b", 1000)]
    [InlineData("c", 1200)]
    public void A_lottery_on_a_page_with_one_locked_skin_hops_30_times_onto_it_then_charges_the_price_once_and_shows_plus_one(string group, int price)
    {
        using var s = Session();
        s.Player.SetGroup(ABTestType.SkinPrice, group);
        // Skin 1 is owned from the start, so 7 is the only locked skin of the first page and the
        // result of the draw is certain.
        Own(s, 2, 3, 4, 5, 6, 8, 9);
        Balance(s, price);
        var store = Open(s);
        // Records each balance change as it is announced, which would also reveal a charge
        // followed by a refund.
        var changes = new List<int>();
        NkEventDispatcher.Instance.AddEventListener(Constant.UpdateDiamonds, e => changes.Add(((DiamondsUpdate)e.data!).delta));
        var locked = Cell(store, 0, 6);
        var framed = new List<int>();
        // A track is reused once it has ended, so a hop is a track with a new voice.
        var hops = new HashSet<(AudioSource, int)>();

        TapRandomUnlock(s, store);
        Assert.True(store.InLottery);
        Assert.False(store.pageView!.scrollEnabled);
        // Paging, leaving and both big buttons are locked while the lottery runs, so that its page
        // and price stay the ones it began with.
        Assert.All(new[] { store.btnRandomUnlock!, store.btnWatchAds!, store.btnBack! }, b => Assert.False(b.interactable));
        Assert.False(Pulsing(store.randomSequence));
        Assert.False(Pulsing(store.freeDiamondSequence));
        // The pulse is not just stopped; the button returns to its normal size instead of freezing
        // in mid-swing.
        Assert.Equal(Vector3.One, store.ndRandomUnlock!.LocalScale);
        // The limit of 200 frames lets a lottery that does not end fail the checks below rather
        // than hang the test.
        for (var frame = 0; frame < 200 && store.InLottery; frame++)
        {
            framed.AddRange(FramedSkins(store));
            foreach (var sound in AudioPlayer.Instance.effects.Where(e => e.IsAlive() && e.Node.GetComponent<AudioData>()!.name.EndsWith("scatter_1", StringComparison.Ordinal))) hops.Add((sound, sound.Voice));
            // The balance must be untouched in each frame of the draw: the price is taken at the
            // landing, not at the press.
            Assert.Equal(price, s.Player.GetDiamonds());
            s.Game.RunFrames(1);
        }

        Assert.False(store.InLottery);
        Assert.Equal(30, hops.Count);
        // With a single candidate each hop stays on 7, and the frame around current skin 1 must be
        // gone while the draw runs.
        Assert.All(framed, id => Assert.Equal(7, id));
        Assert.True(s.Player.HasSkin(7));
        Assert.Equal(7, s.Player.GetCurrentSkinId());
        Assert.Equal(0, s.Player.GetDiamonds());
        // One entry of minus the price: a single charge, announced once.
        Assert.Equal(new[] { -price }, changes);
        Assert.Equal(new[] { "{\"skinId\":\"7\"}" }, s.Host.CallsTo("trackEvent").Where(c => c.Arg(0) == "Quillo_RandomGetSkin").Select(c => c.Arg(1)));
        Assert.True(locked.spSkin!.Node.ActiveSelf);
        Assert.True(store.pageView.scrollEnabled);
        Assert.False(store.btnRandomUnlock!.interactable); // nothing left to pay with
        Assert.True(store.btnBack!.interactable && store.btnWatchAds!.interactable);
        Assert.Equal("skin_7", store.spCurrentSkin!.sprite!.name);

        // The reward dialog waits a moment after the landing: at 0.15 seconds the store is still
        // alone, at 0.25 the reward lies on top of it.
        s.RunSeconds(0.15f);
        Assert.Single(s.Dialogs);
        s.RunSeconds(0.1f);
        var reward = s.Dialogs[^1].GetComponent<GetItemComponent>()!;
        Assert.Equal("+1", reward.itemCount!.text);
        Assert.Equal("skin_7", reward.itemImage!.sprite!.name);
    }

    [Fact]
    public void The_back_key_and_the_back_button_do_nothing_during_a_lottery_and_nothing_runs_after_the_store_closed()
    {
        using var s = Session();
        Balance(s, 5000);
        var store = Open(s);
        TapRandomUnlock(s, store);
        // About a third of the way through the draw, so the attempts below meet a lottery that is
        // still running.
        s.RunSeconds(1f);

        s.Game.Touches.PressBack();
        s.Game.RunFrames(2);
        s.Tap(store.btnBack!.Node);
        // Calls the handler directly as well, so the refusal is shown to lie in the handler and
        // not only in the disabled button.
        store.CloseClicked();
        Assert.True(store.IsAlive() && store.InLottery);
        Balance(s, 5100); // a balance change meanwhile unlocks nothing
        Assert.All(new[] { store.btnRandomUnlock!, store.btnWatchAds!, store.btnBack }, b => Assert.False(b.interactable));
        Assert.False(Pulsing(store.randomSequence) || Pulsing(store.freeDiamondSequence));

        // CloseAll does close the store in spite of the lottery. The 3 seconds afterwards reach
        // past the time at which it would have landed.
        DialogManager.Instance.CloseAll(); // the scene ends under a running lottery
        s.RunSeconds(3f);
        Assert.Equal(5100, s.Player.GetDiamonds());
        // Only the skin owned from the start is left, so the abandoned draw granted nothing, and
        // the unchanged 5100 shows that it charged nothing.
        Assert.Equal(1, s.Player.player.skinMap!.Count(p => p.Value));
        Assert.Empty(s.Dialogs);
        Assert.Equal(0, NkEventDispatcher.Instance.DispatchEvent(Constant.UpdateSkin, null)); // neither the store nor a cell still listens
        Assert.Equal(0, NkEventDispatcher.Instance.DispatchEvent(Constant.UpdateDiamonds, new DiamondsUpdate(5000, 0)));

        s.Game.Touches.PressBack();
        // A newly opened store does close on the back key, so the lock of the abandoned lottery
        // has not carried over.
        var again = Open(s);
        s.Game.Touches.PressBack();
        s.Game.RunFrames(2);
        Assert.False(again.IsAlive());
    }

    [Fact]
    public void Pressing_an_owned_cell_makes_it_current_with_one_frame_across_pages_and_a_locked_cell_says_how_it_is_won()
    {
        using var s = Session();
        Own(s, 4, 12);
        var store = Open(s);
        // The frame starts on skin 1, the current skin of a fresh profile.
        Assert.Equal(new[] { 1 }, FramedSkins(store));
        Assert.Equal("skin_1", store.spCurrentSkin!.sprite!.name);

        // The page is set directly instead of by a drag; its cells have to be on screen before
        // they can be tapped.
        store.pageView!.currentPage = 1;
        s.Game.RunFrames(2);
        s.Tap(Cell(store, 1, 2).Node); // skin 12
        Assert.Equal(12, s.Player.GetCurrentSkinId());
        // The old frame was on page 0 and the new one is on page 1, so the change has to reach the
        // cells of both pages.
        Assert.Equal(new[] { 12 }, FramedSkins(store));
        Assert.Equal("skin_12", store.spCurrentSkin.sprite!.name);

        Assert.Empty(Toasts(s));
        s.Tap(Cell(store, 1, 0).Node); // skin 10, locked
        Assert.Equal(12, s.Player.GetCurrentSkinId());
        Assert.Equal(new[] { 12 }, FramedSkins(store));
        Assert.False(Cell(store, 1, 0).spSkin!.Node.ActiveSelf);
        Assert.True(Cell(store, 1, 0).spLock!.ActiveSelf);
        // Exactly one toast, naming the price of 1600 that applies when no price group was set.
        var toast = Assert.Single(Toasts(s));
        Assert.Equal("Win it with Random Unlock\n(1600 diamonds) or in a chest", toast);
        s.RunSeconds(2.5f);
        Assert.Empty(Toasts(s));
    }

    /// <summary>
    /// Toasts are direct children of the dialog canvas and not entries of the dialog stack, so they
    /// are collected from there. Children that are not toasts, or whose toast is gone, are filtered
    /// out by IsAlive.
    /// </summary>
    private static List<string> Toasts(DialogSession s) => s.Runtime.World.Find(DialogManager.CanvasName)!.Children
        .Select(n => n.GetComponent<TipsComponent>()).Where(t => t.IsAlive()).Select(t => t!.lbTips!.text).ToList();

    /// <summary>
    /// The page is (id - 1) / 9, rounded down. 9 and 10 test the border between two pages: 8 / 9
    /// gives 0 and 9 / 9 gives 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(19, 2)]
    [InlineData(20, 2)]
    public void The_store_opens_on_the_page_that_holds_the_current_skin(int current, int page)
    {
        using var s = Session();
        // The skin is claimed before it is made current, so the profile is one that a player could
        // really have.
        Own(s, current);
        s.Player.SetCurrentSkinId(current);
        var store = Open(s);

        Assert.Equal(page, store.currentPageIndex);
        Assert.Equal(page, store.pageView!.currentPage);
        Assert.Same(store.skinPageViews[page], store.currentSkinPageView);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == page), store.indicators.Select(d => d.ActiveSelf));
        Assert.Equal(new[] { current }, FramedSkins(store));
    }

    [Fact]
    public void A_lottery_that_lands_after_the_balance_was_spent_grants_and_charges_nothing_and_says_what_is_missing()
    {
        using var s = Session();
        // Exactly the price, so the lottery may start, but any spending before it lands leaves too
        // little.
        Balance(s, 1600);
        var store = Open(s);
        TapRandomUnlock(s, store);
        s.RunSeconds(1f); // hop 10
        s.Player.AddDiamonds(-100, "elsewhere", "", 0, false);

        using var log = new LogLines();
        // The 20 hops left take about 2 seconds, so the lottery has landed by the end of this
        // wait.
        s.RunSeconds(2.5f);

        Assert.False(store.InLottery);
        Assert.Equal(1500, s.Player.GetDiamonds());
        Assert.Equal(new[] { 1 }, s.Player.player.skinMap!.Where(p => p.Value).Select(p => p.Key));
        Assert.DoesNotContain(s.Host.CallsTo("trackEvent"), c => c.Arg(0) == "Quillo_RandomGetSkin");
        Assert.True(store.pageView!.scrollEnabled);
        // The random unlock stays pressable although 1500 is too little, because a press on it
        // tells how much is missing.
        Assert.True(store.btnBack!.interactable && store.btnWatchAds!.interactable && store.btnRandomUnlock!.interactable);
        Assert.True(store.lbShortage!.Node.ActiveSelf);
        Assert.Equal("100 more diamonds needed", store.lbShortage.text);
        Assert.Contains(log.Texts(LogLevel.Warning), t => t.Contains("no longer covers 1600; nothing granted or taken"));
        // The first cell is left out because it holds skin 1, which is owned; the others must
        // still show their lock.
        Assert.All(store.skinPageViews[0].cells.Skip(1), c => Assert.True(c.spLock!.ActiveSelf));
        // Longer than the quarter of a second in which a won skin would have brought up its reward
        // dialog.
        s.RunSeconds(0.5f);
        Assert.Single(s.Dialogs); // no "+1"
    }

    [Theory]
    [InlineData(true, 500)]
    [InlineData(false, 0)]
    public void The_store_video_pays_500_when_its_dialog_closes_and_nothing_without_a_video(bool ready, int paid)
    {
        using var s = Session();
        var store = Open(s);
        // Either the host plays a video that is watched to the end, or it reports that none is
        // ready.
        if (ready) s.Videos(watched: true);
        else s.Host.SetInt("isRewardVideoReady", 0);

        s.Tap(store.btnWatchAds!.Node);
        s.SettleVideo();
        // Still 0 even after a watched video: the 500 are paid only when the reward dialog is
        // closed with OK.
        Assert.Equal(0, s.Player.GetDiamonds());
        Assert.Equal("skin_store", StoreMan.Instance.rewardVideoName);
        if (ready)
        {
            var reward = s.Dialogs[^1].GetComponent<GetItemComponent>()!;
            Assert.Equal("+500", reward.itemCount!.text);
            reward.OkClicked();
        }
        else
        {
            Assert.Single(s.Dialogs);
        }

        Assert.Equal(paid, s.Player.GetDiamonds());
    }

    [Fact]
    public void Bad_tables_and_profiles_fall_back_without_touching_the_profile()
    {
        using (var s = Session())
        {
            // Emptied after the session has loaded its table, so it is the store's own check that
            // is put to the test.
            ConfigMan.Instance.skinConfigs = new List<SkinConfig>();
            // Announced beforehand because the error is an expected part of this case; the store
            // then returns null and leaves the stack empty.
            s.Game.ExpectError("the skin table is empty");
            Assert.Null(QuilloStoreComponent.CreateAndPop());
            Assert.Empty(s.Dialogs);
        }

        using (var s = Session(skins: 12, image: id => id == 2 ? "no_such_picture" : "skin_" + id))
        {
            Own(s, 2);
            // Written straight into the profile, to get a current skin of 40 that the table of 12
            // does not contain.
            s.Player.player.currentSkinId = 40;
            using var log = new LogLines();
            var store = Open(s);
            // The store shows skin 1 in place of the unknown one, yet the profile keeps its 40.
            Assert.Equal("skin_1", store.spCurrentSkin!.sprite!.name);
            Assert.Equal(40, s.Player.GetCurrentSkinId());
            var missing = Cell(store, 0, 1);
            // Skin 2 is owned, but its picture cannot be loaded, so the cell keeps the lock
            // instead of showing an empty image.
            Assert.True(missing.spLock!.ActiveSelf);
            Assert.False(missing.spSkin!.Node.ActiveSelf);
            // Going to 3 and back to 40 makes the store meet the unknown skin again; the warnings
            // must still appear only once each.
            s.Player.SetCurrentSkinId(3);
            s.Player.SetCurrentSkinId(40);
            Assert.Single(log.Texts(LogLevel.Warning), t => t.Contains("no_such_picture"));
            Assert.Single(log.Texts(LogLevel.Warning), t => t.Contains("current skin 40"));
        }
    }

    [Fact]
    public void The_skin_buttons_of_the_game_view_and_of_the_home_screen_open_the_store()
    {
        using var s = new DialogSession();
        // The level is set before the scene is loaded, so that the game view is built for level 4.
        s.Player.ForceSetLevel(4);
        s.Runtime.Scenes.LoadSceneNow("Quillo_GameScene");
        s.Game.RunFrames(2);
        s.Tap(QuilloGameView.instance!.ndSkin!);
        Assert.NotNull(s.Dialogs.Single().GetComponent<QuilloStoreComponent>());
        Assert.True(s.Player.IsClickedSkin());

        s.Runtime.Scenes.LoadSceneNow(QuilloMainHome.SceneName);
        s.Game.RunFrames(2);
        // Loading the home screen has cleared the store opened in the game view, so the dialog
        // found below is a new one.
        Assert.Empty(s.Dialogs);
        s.Tap(s.Runtime.World.Roots.Single(r => r.Name == "Canvas").Find("Skins")!);
        Assert.NotNull(s.Dialogs.Single().GetComponent<QuilloStoreComponent>());
    }
}
