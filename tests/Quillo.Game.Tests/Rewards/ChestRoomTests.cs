/*
 * Checks the chest room: which prizes the chests give, how keys and reward videos limit the
 * opening, and how leaving pays out. The tests start a RewardSession, create the room through Open
 * and click its cells. Each cell keeps its own prize, while the keys, the number of opened chests,
 * the gathered diamonds and the prizes not yet drawn sit on the GameMan singleton, read here as
 * Visit. Diamonds from chests only gather in giftDiamonds and reach the player's balance on
 * leaving, whereas a skin is granted as soon as its chest opens.
 */
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Game.Tests.Rewards;

[Collection("Runtime")]
public sealed class ChestRoomTests
{
    /// <summary>
    /// The callback is for the end of the visit: the room calls it once it has closed, not when the
    /// close button is clicked.
    /// </summary>
    private static QuilloBoxComponent Open(RewardSession session, Action? callback = null)
    {
        var room = QuilloBoxComponent.CreateAndPop(callback);
        Assert.NotNull(room);
        session.Game.RunFrames(1);
        return room!;
    }

    private static GameMan Visit => GameMan.Instance;

    /// <summary>
    /// Clicks the button component directly, without the hit test of a real tap, so it doesn't
    /// matter whether something covers the chest.
    /// </summary>
    private static void OpenChest(QuilloBoxItemComponent cell) => cell.Node.GetComponent<Engine.UI.Button>()!.Click();

    /// <summary>
    /// Each seed is one full visit of nine chests. The best prize is told by reference, as the same
    /// object in configs, in boxConfigs and in the cell's data.
    /// </summary>
    [Fact]
    public void TheFirstThreeChestsNeverHoldTheBestPrize()
    {
        using var session = new RewardSession();
        var foundInFourToSix = 0;
        for (var seed = 1; seed <= 300; seed++)
        {
            session.Game.Runtime.Random.Reseed(seed);
            var room = Open(session);
            Assert.Equal(ItemType.SKIN, room.configs[0].type);
            var best = room.configs[0];
            // Since 7 and 9 share no factor, the nine sort keys are all different and each seed
            // gives a full order without repeats. Seed 1 starts with cells 5, 0 and 4, whose keys
            // are 0, 1 and 2.
            var order = Enumerable.Range(0, 9).OrderBy(i => (i * 7 + seed) % 9).ToList();
            for (var k = 0; k < 3; k++)
            {
                var cell = room.cells[order[k]];
                OpenChest(cell);
                Assert.NotSame(best, cell.data);
                Assert.Equal(ItemType.DIAMOND, cell.data!.type);
            }
            // Drawn prizes leave boxConfigs, so after three chests the best one must still be
            // there, in first place.
            Assert.Same(best, Visit.boxConfigs[0]);
            // The three starting keys are spent; setting six at once stands for the two videos
            // that would refill them.
            Visit.currentKeyCount = 6;
            for (var k = 3; k < 9; k++) OpenChest(room.cells[order[k]]);
            Assert.Empty(Visit.boxConfigs);
            if (order.Skip(3).Take(3).Any(i => ReferenceEquals(room.cells[i].data, best))) foundInFourToSix++;
            // The skin found later is granted: give it back so the next visit offers it again.
            session.Player.ClearExperienceSkin(best.skinConfig!.id);
            // Closes the dialog itself instead of clicking the close button, so the next seed
            // needn't wait for a diamond flight.
            DialogManager.Instance.Close(room.Node);
        }
        // Chests four to six hold it at reduced odds: about a fifth of the visits, where even odds would give half.
        Assert.InRange(foundInFourToSix, 24, 105);
    }

    /// <summary>
    /// Three starting keys and two videos worth three keys each make exactly nine openings, so the
    /// visit ends with no key and no chest left.
    /// </summary>
    [Fact]
    public void AVisitOpensNineChestsWithVideoRefillsToThreeKeysAndThenOffersTheAllOpenedButton()
    {
        using var session = new RewardSession();
        var room = Open(session);
        Assert.Equal(9, room.cells.Count);
        Assert.Equal(3, Visit.currentKeyCount);
        Assert.False(room.ndWatchAds!.ActiveSelf);
        Assert.False(room.ndAllCompleted!.ActiveSelf);
        var positions = room.cells.Select(c => c.Node.GetComponent<Engine.UI.RectTransform>()!.anchoredPosition).ToList();
        // The cells fill column by column from the bottom left, 175 units apart: cell i has x = (i
        // / 3 - 1) * 175 and y = (i % 3 - 1) * 175 in whole-number division, so cell 1 lies above
        // cell 0, not beside it.
        Assert.Equal(new Vector3(-175, -175, 0), positions[0]);
        Assert.Equal(new Vector3(-175, 0, 0), positions[1]);
        Assert.Equal(new Vector3(175, 175, 0), positions[8]);

        // A real tap on the first chest opens it.
        session.Tap(room.cells[4].Node);
        Assert.True(room.cells[4].opened);
        OpenChest(room.cells[0]);
        OpenChest(room.cells[1]);
        Assert.Equal(0, Visit.currentKeyCount);
        Assert.Equal(3, Visit.unlockBoxCount);
        Assert.True(room.ndWatchAds.ActiveSelf);

        for (var round = 0; round < 2; round++)
        {
            room.WatchAdsClicked();
            session.SettleVideo();
            Assert.Equal(3, Visit.currentKeyCount);
            Assert.False(room.ndWatchAds.ActiveSelf);
            // ToList fixes the three chests before the first click, because opening a chest
            // changes the flag that the filter reads.
            foreach (var cell in room.cells.Where(c => !c.opened).Take(3).ToList()) OpenChest(cell);
        }

        Assert.Equal(9, Visit.unlockBoxCount);
        Assert.Equal(2, session.VideosShown);
        // The keys are at zero again, but with no closed chest left a video would buy nothing, so
        // the other button shows instead.
        Assert.False(room.ndWatchAds.ActiveSelf);
        Assert.True(room.ndAllCompleted.ActiveSelf);
        var diamonds = room.cells.Where(c => c.data!.type == ItemType.DIAMOND).Sum(c => c.data!.count);
        Assert.Equal(diamonds, Visit.giftDiamonds);
        // Eight chests hold diamonds, two with 40 to 49 and six with 10 to 19, which gives 140 to
        // 212. The ninth holds the skin and adds nothing.
        Assert.InRange(diamonds, 2 * 40 + 6 * 10, 2 * 49 + 6 * 19);
    }

    [Fact]
    public void AWatchedVideoSetsTheKeysToThreeRatherThanAddingThree()
    {
        using var session = new RewardSession();
        var room = Open(session);
        OpenChest(room.cells[0]);
        OpenChest(room.cells[1]);
        Assert.Equal(1, Visit.currentKeyCount);

        // Both clicks come before the video settles, and the second must not start another one.
        // One key was left, so adding three would give 4 where 3 is expected.
        room.WatchAdsClicked();
        room.WatchAdsClicked();
        session.SettleVideo();

        Assert.Equal(3, Visit.currentKeyCount);
        Assert.Equal(1, session.VideosShown);
        Assert.False(room.isWatching);
    }

    /// <summary>
    /// With true a video is shown and refused; with false there is none to show. The two differ
    /// only in the number of videos shown: no key is given, and isWatching must be down again in
    /// either case.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARefusedOrMissingVideoLeavesTheKeysSpentAndTheVideoButtonUp(bool videoReady)
    {
        using var session = new RewardSession();
        var room = Open(session);
        foreach (var cell in room.cells.Take(3)) OpenChest(cell);
        if (videoReady) session.Videos(watched: false);
        else session.NoVideo();

        room.WatchAdsClicked();
        session.SettleVideo();

        Assert.Equal(0, Visit.currentKeyCount);
        Assert.True(room.ndWatchAds!.ActiveSelf);
        Assert.False(room.isWatching);
        Assert.Equal(videoReady ? 1 : 0, session.VideosShown);
    }

    [Fact]
    public void TapsOnAnOpenedChestOrWithoutAKeyOnlyPlayTheButtonSound()
    {
        using var session = new RewardSession();
        var room = Open(session);
        OpenChest(room.cells[0]);
        var prize = room.cells[0].data;
        // Two seconds of frames let the sounds of the opening pass, so that SoundsNow holds only
        // what the next click plays.
        session.Game.RunFrames(120);

        OpenChest(room.cells[0]);
        Assert.Equal(new[] { "button" }, session.SoundsNow());
        Assert.Same(prize, room.cells[0].data);
        Assert.Equal(2, Visit.currentKeyCount);

        OpenChest(room.cells[1]);
        OpenChest(room.cells[2]);
        session.Game.RunFrames(120);
        var gift = Visit.giftDiamonds;
        // No key is left here, so the chest must stay closed and add nothing to the gathered
        // diamonds.
        OpenChest(room.cells[3]);
        Assert.Equal(new[] { "button" }, session.SoundsNow());
        Assert.False(room.cells[3].opened);
        Assert.Equal(gift, Visit.giftDiamonds);
        Assert.Equal(3, Visit.unlockBoxCount);
    }

    [Fact]
    public void AllSkinsOwnedMakesTheBestPrizeOneHundredDiamondsShownAtDoubleScale()
    {
        using var session = new RewardSession();
        // Done before the room opens, because the prizes checked below belong to that visit and
        // depend on the skins owned at its start.
        session.OwnAllSkins();
        var room = Open(session);

        Assert.Equal(ItemType.DIAMOND, room.configs[0].type);
        Assert.Equal(100, room.configs[0].count);
        Assert.Equal("icon_coin", room.spTopReward!.sprite!.name);
        Assert.Equal(new Vector3(2, 2, 2), room.spTopReward.Node.LocalScale);
        Assert.Equal(96, room.spTopReward.Node.GetComponent<Engine.UI.RectTransform>()!.width);
    }

    [Fact]
    public void ASkinFoundInAChestIsOwnedAndSelectedAtOnceAndSurvivesARelaunch()
    {
        using var session = new RewardSession();
        var room = Open(session);
        var best = room.configs[0];
        // Nine keys allow each chest to be opened without a video. Nine chests share nine prizes,
        // so the loop meets the best one at the latest on the last chest.
        Visit.currentKeyCount = 9;
        // Past the third chest the best prize can come; open until it does.
        foreach (var cell in room.cells)
        {
            OpenChest(cell);
            if (ReferenceEquals(cell.data, best)) break;
        }
        var found = room.cells.Single(c => ReferenceEquals(c.data, best));
        var id = best.skinConfig!.id;
        Assert.True(session.Player.HasSkin(id));
        Assert.Equal(id, session.Player.GetCurrentSkinId());
        Assert.False(found.lbCount!.Node.ActiveSelf);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), found.sprItem!.Node.LocalScale);
        // A skin icon sits SkinDrop units below the height of 14 and is drawn at half scale, with
        // its count label hidden.
        Assert.Equal(14 - QuilloBoxItemComponent.SkinDrop, found.sprItem.Node.GetComponent<Engine.UI.RectTransform>()!.anchoredPosition.Y);

        session.Game.Restart();
        LogicMan.Instance.StartGame();
        // Read through the static instance after the restart and StartGame, so these hold only if
        // the skin and the selection were saved.
        Assert.True(PlayerMan.Instance.HasSkin(id));
        Assert.Equal(id, PlayerMan.Instance.GetCurrentSkinId());
    }

    /// <summary>
    /// The order checked is: click, flight, payment on the first arrival, end of the flight, a
    /// pause of about a second, then closing and the callback.
    /// </summary>
    [Fact]
    public void LeavingGrantsTheVisitsDiamondsOnceOnTheFirstArrivingDiamondThenClosesAndCallsBack()
    {
        using var session = new RewardSession();
        var calledBack = 0;
        var room = Open(session, () => calledBack++);
        foreach (var cell in room.cells.Take(3)) OpenChest(cell);
        var gift = Visit.giftDiamonds;
        var before = session.Player.GetDiamonds();
        // Emptied so that the list holds only what leaving pays; it must end with one entry.
        session.DiamondChanges.Clear();
        // The diamonds start from the average position of the opened chests, here cells 0, 1 and
        // 2.
        var flightStart = (room.cells[0].Node.Position + room.cells[1].Node.Position + room.cells[2].Node.Position) / 3;

        // Three clicks on two buttons must start one flight and pay once.
        room.CloseClicked();
        room.CloseClicked();
        room.AllCompletedClicked();

        Assert.Equal(1, EffectMan.Instance.ActiveFlights);
        var icon = session.Game.Runtime.World.Find("DiamondView");
        Assert.NotNull(icon);
        Assert.True(Vector3.Distance(flightStart, icon!.Position) < 0.01f);
        Assert.True(session.Game.RunUntil(() => session.DiamondChanges.Count > 0, 300));
        Assert.Equal(new[] { gift }, session.DiamondChanges);
        Assert.Equal(before + gift, session.Player.GetDiamonds());
        Assert.True(EffectMan.Instance.ActiveFlights > 0, "granted as the first diamond arrives, while the rest still fly");
        Assert.True(room.IsAlive());

        Assert.True(session.Game.RunUntil(() => EffectMan.Instance.ActiveFlights == 0, 300));
        // The room is still there 0.9 s after the last diamond lands and gone at 1.1 s, so the
        // pause lies between the two. The callback must wait for it as well.
        session.RunSeconds(0.9f);
        Assert.True(room.IsAlive());
        Assert.Equal(0, calledBack);
        session.RunSeconds(0.2f);
        Assert.False(room.IsAlive());
        Assert.Empty(session.Dialogs);
        Assert.Equal(1, calledBack);
        Assert.Null(QuilloBoxComponent.instance);
        Assert.Equal(new[] { gift }, session.DiamondChanges);
    }

    /// <summary>
    /// With no opened chest there is no position to average, so the flight starts from the
    /// container. A change of 0 is still announced, which lets the usual leaving steps run on to
    /// the closing, but without the sound of added diamonds.
    /// </summary>
    [Fact]
    public void LeavingWithoutOpeningAChestGrantsNothingAndFliesFromTheMiddleOfTheChests()
    {
        using var session = new RewardSession();
        var room = Open(session);
        var before = session.Player.GetDiamonds();
        session.DiamondChanges.Clear();

        room.CloseClicked();

        var icon = session.Game.Runtime.World.Find("DiamondView");
        Assert.True(Vector3.Distance(room.ndContainer!.Position, icon!.Position) < 0.01f);
        Assert.True(session.Game.RunUntil(() => session.DiamondChanges.Count > 0, 300));
        Assert.Equal(new[] { 0 }, session.DiamondChanges);
        Assert.Equal(before, session.Player.GetDiamonds());
        Assert.DoesNotContain("add_diamonds", session.SoundsNow());
        Assert.True(session.Game.RunUntil(() => !room.IsAlive(), 300));
    }
}
