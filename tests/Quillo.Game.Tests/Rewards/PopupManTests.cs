/*
 * Checks which dialog PopupMan opens after a result: the chest room for three keys, a skin lent
 * for watching a video, or an offer to keep a skin whose loan has run out. Each test has its own
 * RewardSession, whose scripted host answers the videos, and reads the outcome from the dialog
 * stack, PopupMan's counters and the player's profile. Loans are aged by moving the session's
 * clock forward.
 */
using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.Rewards;

[Collection("Runtime")]
public sealed class PopupManTests
{
    private static PopupMan Popups => PopupMan.Instance;

    /// <summary>One more result, then the after-result check; the dialog it opened, if any, is closed again.</summary>
    private static bool Result()
    {
        // The count has to rise before the check, which decides by it.
        Popups.AddResultCount();
        var shown = Popups.TryShowPassPopup(null);
        DialogManager.Instance.CloseAll();
        return shown;
    }

    [Fact]
    public void OffersComeEverySecondResultUntilSixAreShownAndReturnOnceMoreThanTenFurtherResultsPassed()
    {
        using var session = new RewardSession();
        var shownAt = new List<int>();
        for (var i = 1; i <= 30; i++)
        {
            if (Result()) shownAt.Add(Popups.resultCount);
            // At result 14 no offer is left, and that number is remembered as the start of the
            // pause. Result 25 is the first more than ten later, but offers come only on even
            // results, so the next one is at 26.
            if (Popups.resultCount == 14) Assert.Equal(14, Popups.allPopedResult);
        }

        Assert.Equal(new[] { 2, 4, 6, 8, 10, 12, 26, 28, 30 }, shownAt);
        // Results 26, 28 and 30 make up the new round of offers, so the count stands at 3 and not
        // at 9.
        Assert.Equal(3, Popups.watchAdsMap[PopupMan.SkinOffer].count);
        Assert.Equal(0, Popups.allPopedResult);
    }

    [Fact]
    public void ThreeProfileKeysOpenTheChestRoomWhateverTheCountersAndAreSpent()
    {
        using var session = new RewardSession();
        // Three of the four keys pay for the room and one is left over.
        session.Player.SetCurrentKeyCount(4);

        // The callback throws, so the test also proves that the chest room path does not call it.
        Assert.True(Popups.TryShowPassPopup(_ => throw new InvalidOperationException("not for the chest room")));

        Assert.NotNull(session.Top<QuilloBoxComponent>());
        Assert.Equal(0, Popups.lastPopCount);
        Assert.Equal(1, session.Player.player.currentKeyCount);
        DialogManager.Instance.CloseAll();
        // One key is too few for the room, and no result has been counted that would make an offer
        // due.
        Assert.False(Popups.TryShowPassPopup(null));
        Assert.Empty(session.Dialogs);
    }

    [Fact]
    public void AnOfferThatFindsNoSkinToLendOpensNothingAndKeepsItsCount()
    {
        using var session = new RewardSession();
        // Reward skins are never lent, so owning every other skin leaves nothing to offer.
        foreach (var cfg in ConfigMan.Instance.skinConfigs)
        {
            if (cfg.type != SkinRewardType.Reward) session.Player.SetClaimedSkin(cfg.id);
        }

        Assert.Null(Popups.GetRandomSkinConfig());
        Assert.False(Popups.CheckWatchAdsGetSkin(_ => { }));
        Assert.Equal(0, Popups.watchAdsMap[PopupMan.SkinOffer].count);
        // Result 2 is one at which an offer is due, so the refusal comes from the lack of a skin.
        // The result is still recorded in allPopedResult, as it is when the offers run out.
        Popups.resultCount = 2;
        Assert.False(Popups.CheckMinPopDialog(null));
        Assert.Equal(2, Popups.allPopedResult);
    }

    [Fact]
    public void AWatchedExperienceOfferLendsTheSkinForTwelveHoursAndShowsIt()
    {
        using var session = new RewardSession();
        var heard = new List<bool>();
        Assert.True(Popups.CheckWatchAdsGetSkin(heard.Add));
        var offer = session.Top<GetItemComponent>()!;
        Assert.Equal("pass_free_skin", offer.rewardName);
        Assert.Equal("Free", offer.buttonText!.text);
        // The picked skin is read back from the sprite's name: "skin_7" would give 7.
        var id = int.Parse(offer.itemImage!.sprite!.name["skin_".Length..], CultureInfo.InvariantCulture);
        var cfg = ConfigMan.Instance.GetSkinConfig(id)!;
        Assert.NotEqual(SkinRewardType.Reward, cfg.type);
        Assert.False(session.Player.HasSkin(id));

        offer.OnWatchAdsClicked();
        session.SettleVideo();

        Assert.Equal(new[] { true }, heard);
        Assert.True(session.Player.HasSkin(id));
        Assert.Equal(id, session.Player.GetCurrentSkinId());
        // The end of a loan is stored as an absolute time, so exact equality needs a clock that
        // has not moved since the grant.
        Assert.Equal(session.Game.NowMillis + PlayerMan.ExperienceSkinMillis, session.Player.GetSkinTime(id));
        Assert.True(session.Player.IsExperienceSkin(id));
        var shown = session.Top<GetItemComponent>()!;
        Assert.Equal(GetItemComponent.TwoLines("This skin is yours for the next 12 hours!"), shown.itemCount!.text);
        Assert.Same(offer.itemImage.sprite, shown.itemImage!.sprite);
    }

    [Fact]
    public void AnExperienceOfferClosedWithoutWatchingGrantsNothingAndReportsNotWatched()
    {
        using var session = new RewardSession();
        var heard = new List<bool>();
        var skinBefore = session.Player.GetCurrentSkinId();
        Popups.CheckWatchAdsGetSkin(heard.Add);

        session.Top<GetItemComponent>()!.CloseClicked();

        Assert.Equal(new[] { false }, heard);
        Assert.Empty(session.Dialogs);
        Assert.Equal(skinBefore, session.Player.GetCurrentSkinId());
        Assert.Empty(session.Player.player.skinTimeMap!);
    }

    [Fact]
    public void EachExpiredLoanOffersToKeepItsSkinInItsOwnDialogAndALoanWithTimeLeftIsLeftAlone()
    {
        using var session = new RewardSession();
        foreach (var id in new[] { 2, 3, 5 })
        {
            session.Player.SetSkinTime(id);
            session.Player.SetClaimedSkin(id);
        }
        session.Player.SetCurrentSkinId(3);
        // Skins 2 and 3 are lent at hour 0 and skin 5 at hour 6. At hour 12 the first two have
        // used up their twelve hours and skin 5 has six left.
        session.Game.Now = session.Game.Now.AddHours(6);
        session.Player.SetSkinTime(5);
        session.Game.Now = session.Game.Now.AddHours(6);

        Assert.True(Popups.CheckExpiredSkin());

        var offers = session.Dialogs.Select(d => d.GetComponent<GetItemComponent>()!).ToList();
        // Dialogs are listed bottom first, so index 1 is the one on top.
        Assert.Equal(new[] { "skin_2", "skin_3" }, offers.Select(o => o.itemImage!.sprite!.name));
        Assert.All(offers, o => Assert.Equal("expire_skin", o.rewardName));
        Assert.All(offers, o => Assert.Equal("Keep Forever", o.buttonText!.text));

        // The top one (skin 3, the current skin) is kept for a video; the other (skin 2) is declined.
        offers[1].OnWatchAdsClicked();
        session.SettleVideo();
        Assert.True(session.Player.HasSkin(3));
        // Without a time entry an owned skin no longer expires, which is what keeping it means.
        Assert.False(session.Player.player.skinTimeMap!.ContainsKey(3));
        Assert.Equal(3, session.Player.GetCurrentSkinId());

        offers[0].CloseClicked();
        Assert.False(session.Player.HasSkin(2));
        Assert.False(session.Player.player.skinTimeMap!.ContainsKey(2));
        // Declining skin 2 also sets the current skin, 3 until now, to 1.
        Assert.Equal(1, session.Player.GetCurrentSkinId());

        Assert.True(session.Player.IsExperienceSkin(5));
        // Both expired loans are settled and skin 5 is still running, so a second check opens
        // nothing.
        Assert.False(Popups.CheckExpiredSkin());
    }
}
