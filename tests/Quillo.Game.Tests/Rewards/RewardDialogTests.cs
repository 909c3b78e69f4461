/*
 * Pins the order in which the reward dialogs report, grant and close. The callbacks passed to the
 * dialogs record the balance and the open dialogs at the moment they run, since that order can't
 * be seen afterwards. Button handlers are called directly, and a video's result shows only after
 * SettleVideo has run its frames. Videos count as watched unless a test calls Videos(false) or
 * NoVideo first.
 */
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Framework;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.Rewards;

[Collection("Runtime")]
public sealed class RewardDialogTests
{
    /// <summary>
    /// Looked up at each use, so the sprite is fetched after the test has built its session and not
    /// when the class loads.
    /// </summary>
    private static Sprite? Gem => Utils.GetSpriteFrame("UI", "diamond_2", false);

    [Theory]
    [InlineData(nameof(GetItemComponent.OkClicked))]
    [InlineData(nameof(GetItemComponent.CloseClicked))]
    public void TheRewardItemReportsNotWatchedAfterItLeftTheStackWithTheBannerUpMeanwhile(string button)
    {
        using var session = new RewardSession();
        var heard = new List<(bool Watched, bool StillOpen)>();
        // The callback also notes whether a dialog is still open; the expected (false, false)
        // means not watched and already off the stack.
        var dialog = GetItemComponent.CreateAndPop(Gem, "+500", w => heard.Add((w, session.Dialogs.Count > 0)), 0.5f)!;
        // Read at once, because an effect that has ended is swept from the list.
        Assert.Contains("get_items", session.SoundsNow());
        session.Game.RunFrames(2);
        Assert.Equal("+500", dialog.itemCount!.text);
        // The 0.5 passed at creation scales the picture's node in x and y only; the rect keeps its
        // width of 256.
        Assert.Equal(new System.Numerics.Vector3(0.5f, 0.5f, 1f), dialog.itemImage!.Node.LocalScale);
        Assert.Equal(256, dialog.itemImage.Node.GetComponent<Engine.UI.RectTransform>()!.width);
        Assert.Equal(new[] { "bottom" }, session.Host.CallsTo("showBannerAd").Select(c => c.Arg(0)));

        // Both buttons must behave alike, so the handler is found by name. GetMethod without flags
        // sees public methods only, so the handlers have to stay public.
        typeof(GetItemComponent).GetMethod(button)!.Invoke(dialog, null);

        Assert.Equal(new[] { (false, false) }, heard);
        Assert.Contains("button", session.SoundsNow());
        Assert.Equal(new[] { "bottom" }, session.Host.CallsTo("removeBannerAd").Select(c => c.Arg(0)));
    }

    [Fact]
    public void TheOfferClosesByItselfAfterAWatchedVideoAndStaysOpenOtherwise()
    {
        using var session = new RewardSession();
        var heard = new List<bool>();
        var offer = GetItemComponent.CreateAndPopWatchAds(Gem, "Your trial skin has run out. Keep it forever?", "Keep Forever", 1f,
            "expire_skin", heard.Add, "open_box")!;
        Assert.Contains("open_box", session.SoundsNow());
        Assert.Equal("Keep Forever", offer.buttonText!.text);
        // The text was passed with a space between its two sentences; the dialog shows them on two
        // lines.
        Assert.Equal("Your trial skin has run out.\nKeep it forever?", offer.itemCount!.text);

        // First no video is ready, then one is closed early. Neither may close the offer or call
        // back, so heard is still empty after both.
        session.NoVideo();
        offer.OnWatchAdsClicked();
        session.Videos(watched: false);
        offer.OnWatchAdsClicked();
        session.SettleVideo();
        Assert.True(offer.IsAlive());
        Assert.Empty(heard);

        session.Videos(watched: true);
        offer.OnWatchAdsClicked();
        session.SettleVideo();
        Assert.False(offer.IsAlive());
        Assert.Equal(new[] { true }, heard);
        // The reward name given to the offer reaches StoreMan as the name of the video being
        // watched.
        Assert.Equal("expire_skin", StoreMan.Instance.rewardVideoName);
    }

    [Fact]
    public void AnOfferClosedWithoutAVideoReportsNotWatched()
    {
        using var session = new RewardSession();
        var heard = new List<bool>();
        var offer = GetItemComponent.CreateAndPopWatchAds(Gem, "Free", "Free", 1f, "pass_free_skin", heard.Add, "open_box")!;
        session.Videos(watched: false);
        offer.OnWatchAdsClicked();
        session.SettleVideo();

        offer.CloseClicked();

        // One entry only: the skipped video reported nothing, and closing the offer reported
        // false.
        Assert.Equal(new[] { false }, heard);
    }

    [Fact]
    public void TheShortageDialogClosedWithoutAVideoCallsBackWhileStillOpenWithTheBalanceUnchanged()
    {
        using var session = new RewardSession();
        var before = session.Player.GetDiamonds();
        var heard = new List<(int Balance, bool StillOpen)>();
        // Unlike the reward item, this dialog calls back while it is still on the stack, which the
        // true in the expected pair records.
        var lack = LackDiamondsComponent.CreateAndPop(() => heard.Add((session.Player.GetDiamonds(), session.Dialogs.Count > 0)))!;
        Assert.Contains("warning", session.SoundsNow());
        Assert.Equal("+500", lack.diamondText!.text);

        session.NoVideo();
        lack.OkClicked();
        Assert.True(lack.IsAlive());
        lack.CloseClicked();
        // The second close checks that the callback runs once; a repeat would add a second entry
        // to heard.
        lack.CloseClicked();

        Assert.Equal(new[] { (before, true) }, heard);
        Assert.False(lack.IsAlive());
        Assert.Empty(session.Dialogs);
    }

    [Fact]
    public void AWatchedShortageVideoShowsFiveHundredThenBooksThemBeforeTheCallbackAndClosesLast()
    {
        using var session = new RewardSession();
        var before = session.Player.GetDiamonds();
        var heard = new List<(int Balance, int OpenDialogs)>();
        var lack = LackDiamondsComponent.CreateAndPop(() => heard.Add((session.Player.GetDiamonds(), session.Dialogs.Count)))!;

        lack.OkClicked();
        session.SettleVideo();

        // The reward dialog now lies over the shortage dialog. It shows the 500, but the balance
        // changes only when it is closed.
        var reward = session.Top<GetItemComponent>();
        Assert.NotNull(reward);
        Assert.Equal("+500", reward!.itemCount!.text);
        Assert.Equal("diamond_2", reward.itemImage!.sprite!.name);
        Assert.Equal(before, session.Player.GetDiamonds());
        Assert.Empty(heard);

        reward.OkClicked();

        // The reward item has left the stack, the shortage dialog has not yet.
        Assert.Equal(new[] { (before + 500, 1) }, heard);
        Assert.Empty(session.Dialogs);
        Assert.Equal(before + 500, session.Player.GetDiamonds());
        // A single change of 500 shows that the diamonds were booked once and with one event.
        Assert.Equal(new[] { 500 }, session.DiamondChanges);
    }

    [Fact]
    public void TheSkinUnlockClosedWithoutWatchingGrantsNothing()
    {
        using var session = new RewardSession();
        // The waiting skin is set before the dialog opens, because the dialog shows that skin's
        // picture.
        session.Player.SetWaitSkinId(5);
        var closed = 0;
        var unlock = QuilloGetSkinComponent.CreateAndPop(() => closed++)!;
        Assert.Equal("skin_5", unlock.skin!.sprite!.name);

        session.Videos(watched: false);
        unlock.WatchAdsClicked();
        session.SettleVideo();
        Assert.True(unlock.IsAlive());
        unlock.CloseClicked();

        Assert.Equal(1, closed);
        Assert.False(session.Player.HasSkin(5));
        // The skin stays the waiting one, since nothing was granted.
        Assert.Equal(5, session.Player.player.waitSkinId);
    }

    [Fact]
    public void AWatchedSkinUnlockOwnsAndSelectsTheSkinAndClosesWithItsRewardDialog()
    {
        using var session = new RewardSession();
        session.Player.SetWaitSkinId(7);
        // Progress starts at 1 so that the 0 checked below proves the unlock reset it.
        session.Player.SetSkinPercent(1);
        var closed = 0;
        var unlock = QuilloGetSkinComponent.CreateAndPop(() => closed++)!;

        unlock.WatchAdsClicked();
        session.SettleVideo();

        Assert.True(session.Player.HasSkin(7));
        Assert.Equal(7, session.Player.GetCurrentSkinId());
        Assert.Equal(0f, session.Player.player.skinPercent);
        Assert.Equal(0, session.Player.player.waitSkinId);
        var reward = session.Top<GetItemComponent>()!;
        Assert.Equal("+1", reward.itemCount!.text);
        Assert.Equal("skin_7", reward.itemImage!.sprite!.name);
        // The skin is already owned and selected here, but the unlock's callback waits until the
        // reward dialog on top is closed.
        Assert.Equal(0, closed);

        reward.OkClicked();

        Assert.Equal(1, closed);
        Assert.Empty(session.Dialogs);
        Assert.Single(session.Host.CallsTo("trackEvent"), c => c.Arg(0)!.EndsWith("WatchGetSkin", StringComparison.Ordinal));
    }
}
