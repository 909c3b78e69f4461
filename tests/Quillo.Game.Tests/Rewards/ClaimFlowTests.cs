/*
 * Presses the result screen's claim button and checks what follows: coins flying to the diamond
 * counter, the counter running to the new balance, then the chest room or the next level. The
 * claim tests pop a result screen by hand in a bare RewardSession, while the counter test needs a
 * full gameplay session for the game view's own counter. All of them read shared singletons such
 * as PlayerMan, and they wait by running frames until a condition holds or a frame limit is
 * reached.
 */
using System.Globalization;
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.Rewards;

[Collection("Runtime")]
public sealed class ClaimFlowTests
{
    [Fact]
    public void AClaimFliesIntoTheResultScreensCounterWhichCountsToTheNewBalance()
    {
        using var session = new RewardSession();
        session.Player.AddDiamonds(40, "test", "none", 0, false);
        var screen = QuilloResultComponent.CreateAndPop(true, 3, 20, 1.5f, null)!;
        session.Game.RunFrames(2);
        var counter = screen.Node.GetComponentInChildren<DiamondsComponent>()!;
        Assert.Equal("40", counter.lblDiamond!.text);
        var target = EffectMan.UiPoint(screen.endEffect!);
        var distance = Vector3.Distance(EffectMan.UiPoint(screen.startEffect!), target);
        Assert.True(distance > 500, "the counter is far from the award");

        screen.ClaimClicked();
        var closest = float.MaxValue;
        Assert.True(session.Game.RunUntil(() =>
        {
            var icon = session.Game.Runtime.World.Find("DiamondView");
            // Coins exist only during the flight, so the smallest distance is kept while polling.
            if (icon != null) closest = MathF.Min(closest, Vector3.Distance(icon.Position, target));
            // The award of 20 times 1.5 is 30, which on top of the 40 already held makes 70.
            return counter.lblDiamond.text == "70";
        }, 300));

        Assert.True(closest < distance * 0.1f, $"the coins came within {closest} units of the counter, {distance} away");
        Assert.Equal(70, session.Player.GetDiamonds());
    }

    [Fact]
    public void TheGameViewsCounterShowsTheBalanceAndCountsEachChange()
    {
        using var s = new Gameplay.GameplaySession(beforeScene: _ => PlayerMan.Instance.AddDiamonds(120, "test", "none", 0, false));
        var counter = s.Game.Runtime.World.FindComponent<DiamondsComponent>()!;
        Assert.Equal("120", counter.lblDiamond!.text);

        PlayerMan.Instance.AddDiamonds(-20, "test", "none", 0, false);
        s.Game.RunFrames(20);
        // After 20 frames the count from 120 to 100 must be strictly between its ends; 40 frames
        // later it has landed.
        Assert.InRange(int.Parse(counter.lblDiamond.text, CultureInfo.InvariantCulture), 101, 119);
        s.Game.RunFrames(40);
        Assert.Equal("100", counter.lblDiamond.text);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void EveryFifthLevelTheClaimOpensTheChestRoomAndTheNextLevelLoadsAfterLeavingIt(int level, bool chests)
    {
        using var session = new RewardSession();
        var screen = QuilloResultComponent.CreateAndPop(true, level, 20, 2f, null)!;
        session.Game.RunFrames(2);
        var loads = new List<string>();
        session.Game.Runtime.Scenes.Loaded += loads.Add;

        screen.ClaimClicked();
        // Whichever comes first ends the wait, so for level 11 a null room means that the next
        // level loaded without it.
        Assert.True(session.Game.RunUntil(() => QuilloBoxComponent.instance != null || loads.Count > 0, 400));

        if (!chests)
        {
            Assert.Null(QuilloBoxComponent.instance);
            return;
        }
        var room = QuilloBoxComponent.instance!;
        Assert.Empty(loads);
        foreach (var cell in room.cells.Take(3)) cell.Node.GetComponent<Engine.UI.Button>()!.Click();
        var gift = GameMan.Instance.giftDiamonds;
        // Read after the chests are opened but before leaving, because their diamonds are paid
        // only when the room closes.
        var before = session.Player.GetDiamonds();

        room.CloseClicked();

        Assert.True(session.Game.RunUntil(() => loads.Count > 0, 400));
        Assert.Equal(new[] { "Quillo_GameScene" }, loads);
        Assert.Equal(before + gift, session.Player.GetDiamonds());
    }
}
