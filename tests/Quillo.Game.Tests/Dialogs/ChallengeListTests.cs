/*
 * Drives the challenge list through real touches and checks what it shows, charges and reports.
 * Session boots a game with the small table and a player of a given level and balance, Open pops
 * the list and centres a card, and the tests then tap its buttons and read the player's state,
 * GameMan and the host's recorded calls. An entry depends on the centred challenge: locked below
 * its level, paid in diamonds the first time, by video after that, and not offered once completed.
 * Player and game state live in singletons, so it must be prepared after Session and before Open.
 */
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Game.Tests.Framework;
using Quillo.Gameplay;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.Dialogs;

/// <summary>The challenge list over a bare game scene, with a small challenge table of its own.</summary>
[Collection("Runtime")]
public sealed class ChallengeListTests
{
    // Challenge 1 opens at once, 2 at level 8 for 150 diamonds, 3 at level 12.
    private const string Table = """
        [
          {"id": 1, "cupCount": 3, "unlockLevel": 1, "rewardDiamond": 300, "costDiamond": 100},
          {"id": 2, "cupCount": 3, "unlockLevel": 8, "rewardDiamond": 450, "costDiamond": 150},
          {"id": 3, "cupCount": 3, "unlockLevel": 12, "rewardDiamond": 600, "costDiamond": 200}
        ]
        """;

    /// <summary>
    /// Mounts the table and a bare game scene, then sets up the player once start-up is done.
    /// Diamonds are added to the balance, so the exact sums in the tests rely on a new player
    /// starting with none.
    /// </summary>
    private static DialogSession Session(int level, int diamonds, string table = Table)
    {
        var s = new DialogSession(files: new Dictionary<string, string>
        {
            ["Quillo/Config/ChallengeLevelConfigs.json"] = table,
            ["Scenes/Quillo_GameScene.json"] = DialogSession.BareScene,
        });
        s.Player.ForceSetLevel(level);
        s.Player.AddDiamonds(diamonds, "test", "none", 0, false);
        return s;
    }

    /// <summary>Opens the list with challenge <paramref name="id"/> centred (or where it opens by itself with none).</summary>
    private static QuilloChallengeComponent Open(DialogSession s, int? id = null)
    {
        var list = QuilloChallengeComponent.CreateAndPop()!;
        // Ids count from 1 and scroll positions from 0, so challenge 2 is card 1.
        if (id != null) list.manager!.ScrollTo(id.Value - 1, animated: false);
        s.Game.RunFrames(2);
        return list;
    }

    /// <summary>
    /// A missing node reads as hidden, so a false result doesn't prove the node exists. Only the
    /// node's own flag is read, not its parents'.
    /// </summary>
    private static bool Shown(Node? node) => node != null && node.ActiveSelf;

    /// <summary>
    /// Returns the parameters of each challenge entry event, in call order. Matching on the end of
    /// the name lets a prefix stand in front of it.
    /// </summary>
    private static List<string?> Entered(DialogSession s) =>
        s.CallsTo("trackEvent").Where(c => c[0]!.EndsWith("ChallengeEnter", StringComparison.Ordinal)).Select(c => c[1]).ToList();

    /// <summary>
    /// All rows look at challenge 2, which opens at level 8: level 5 is too low, level 8 with no
    /// plays asks for diamonds, one earlier play turns that into a video, and completion removes
    /// every way in.
    /// </summary>
    [Theory]
    [InlineData(5, 0, false, "locked")]
    [InlineData(8, 0, false, "diamonds")]
    [InlineData(8, 1, false, "video")]
    [InlineData(9, 1, true, "none")]
    public void The_card_and_the_bottom_panel_show_the_centred_challenges_state(int level, int plays, bool completed, string entry)
    {
        // The player has no diamonds, yet one row expects the diamond button: what is offered
        // depends on level, plays and completion, not on the balance.
        using var s = Session(level, 0);
        for (var i = 0; i < plays; i++) s.Player.SetChallengePlayCount(2);
        if (completed) s.Player.SetChallengeCompleted(2);
        var list = Open(s, 2);
        var card = list.skinPageViews[1];

        Assert.Equal(3, list.pageCount);
        Assert.Equal(1, list.currentCenterIdx);
        Assert.Equal("Challenge 2", card.lblLevel!.text);
        Assert.Equal(entry == "locked", Shown(card.ndLock));
        Assert.Equal(completed, Shown(card.ndCompleted));
        Assert.Equal(entry is "locked" || completed, Shown(card.bottomBgImage));
        Assert.Same(s.Runtime.Resources.Load<Engine.Rendering.Sprite>("Quillo/Textures/challenge2"), card.challengeImage!.sprite);

        // The whole panel goes once the challenge is completed, but its reward text is still
        // expected to be filled in below.
        Assert.Equal(!completed, Shown(list.bottom));
        Assert.Equal(entry == "locked", Shown(list.ndLocked));
        Assert.Equal(entry == "diamonds", Shown(list.ndDiamondUnlock));
        Assert.Equal(entry == "video", Shown(list.ndWatchAdsUnlock));
        Assert.Equal("450", list.lblReward!.text);
        if (entry == "locked") Assert.Equal("Unlocks at level 8", list.lblLock!.text);
        if (entry == "diamonds") Assert.Equal("150", list.lblDiamondUnlock!.text);
    }

    [Fact]
    public void A_first_entry_with_exactly_the_price_takes_it_all_and_the_next_visit_offers_the_video()
    {
        using var s = Session(8, 150);
        var list = Open(s, 2);
        s.Tap(list.ndDiamondUnlock!);

        // 150 − 150 leaves 0: a balance equal to the price is enough.
        Assert.Equal(0, s.Player.GetDiamonds());
        Assert.True(GameMan.Instance.isChallenge);
        Assert.Equal(2, GameMan.Instance.challengeLevel);
        Assert.Equal(1, s.Player.GetChallengePlayCount(2));
        Assert.Equal(new[] { """{"level":"2"}""" }, Entered(s));
        Assert.False(list.IsAlive());

        // The entry raised the play count to 1, so the same challenge now asks for a video
        // instead.
        var again = Open(s, 2);
        Assert.False(Shown(again.ndDiamondUnlock));
        Assert.True(Shown(again.ndWatchAdsUnlock));
    }

    [Theory]
    [InlineData(true, false, true)]   // watched: entered
    [InlineData(true, true, false)]   // closed early: nothing
    [InlineData(false, false, false)] // no video ready: nothing
    public void A_later_entry_costs_a_video_and_enters_the_card_centred_when_it_was_pressed(bool ready, bool skipped, bool enters)
    {
        // At level 12 challenge 3 is open too, and both have been played once. Either could be
        // entered by video, so entering the wrong one would show in the counts below.
        using var s = Session(12, 0);
        s.Player.SetChallengePlayCount(2);
        s.Player.SetChallengePlayCount(3);
        if (ready) s.Videos(watched: !skipped);
        else s.Host.SetInt("isRewardVideoReady", 0);
        var list = Open(s, 2);
        s.Tap(list.ndWatchAdsUnlock!);
        list.manager!.ScrollTo(2, animated: false); // the finger moves on while the video plays
        // Lets the video be decided; until then neither outcome can be read.
        s.SettleVideo();

        Assert.Equal(enters, GameMan.Instance.isChallenge);
        // Challenge 2 goes from 1 play to 2 only when entered. Challenge 3 must stay at 1 although
        // it is the centred card by the time the video ends.
        Assert.Equal(enters ? 2 : 1, s.Player.GetChallengePlayCount(2));
        Assert.Equal(1, s.Player.GetChallengePlayCount(3));
        Assert.Equal(enters ? new[] { """{"level":"2"}""" } : Array.Empty<string>(), Entered(s));
        Assert.Equal(!enters, list.IsAlive());
        Assert.Equal(0, s.Player.GetDiamonds());
    }

    [Theory]
    [InlineData(false, 100, false)] // shortage dialog closed: the retry finds too little and the list stays
    [InlineData(true, 450, true)]   // +500 watched: the retry pays 150 of 600 and enters
    public void Too_few_diamonds_open_the_shortage_dialog_and_its_close_tries_the_entry_once_more(bool watch, int balance, bool enters)
    {
        // 100 diamonds is 50 short of challenge 2's price, so the first press can't pay.
        using var s = Session(8, 100);
        s.Videos(watched: true);
        var list = Open(s, 2);
        s.Tap(list.ndDiamondUnlock!);
        // Dialogs lists the bottom one first, so the last is the one just opened. The failed
        // attempt must leave the balance untouched.
        var lack = s.Dialogs[^1].GetComponent<LackDiamondsComponent>()!;
        Assert.NotNull(lack);
        Assert.Equal(100, s.Player.GetDiamonds());
        Assert.False(GameMan.Instance.isChallenge);

        if (watch)
        {
            s.Tap(lack, "Card/Watch");
            s.SettleVideo();
            // The watched reward is announced in a dialog of its own, which has to be closed
            // before the outcome is read.
            s.Tap(s.Dialogs[^1].GetComponent<GetItemComponent>()!.btnClose!.Node);
        }
        else
        {
            s.Tap(lack.btnClose!.Node);
        }

        Assert.Equal(balance, s.Player.GetDiamonds());
        Assert.Equal(enters, GameMan.Instance.isChallenge);
        Assert.Equal(!enters, list.IsAlive());
        Assert.False(lack.IsAlive());
    }

    [Fact]
    public void Entries_recheck_the_centred_challenge_instead_of_trusting_the_buttons_shown()
    {
        using var s = Session(5, 1000);
        var list = Open(s, 2); // locked at level 5
        // Shows buttons the list itself keeps hidden for a locked challenge and calls their
        // handlers directly. With 1000 diamonds and a video ready, the lock is the only thing left
        // to refuse the entry.
        list.ndDiamondUnlock!.SetActive(true);
        list.ndWatchAdsUnlock!.SetActive(true);
        s.Videos(watched: true);
        list.DiamondUnlockClicked();
        list.WatchAdUnlockClicked();
        s.SettleVideo();

        Assert.Equal(1000, s.Player.GetDiamonds());
        Assert.False(GameMan.Instance.isChallenge);
        Assert.Empty(s.CallsTo("showRewardVideoAd"));
        // The one open dialog is the list itself, so no shortage dialog was opened either.
        Assert.Single(s.Dialogs);
    }

    [Fact]
    public void The_bottom_panel_follows_the_centred_card_once_per_change_and_diamonds_refresh_only_the_cards()
    {
        using var s = Session(12, 0);
        var list = Open(s, 1);
        Assert.Equal("300", list.lblReward!.text);

        // A marker text: it survives for as long as the list doesn't write the label again.
        list.lblReward.text = "stale";
        s.Game.RunFrames(5);
        Assert.Equal("stale", list.lblReward.text); // not rewritten while the same card stays centred

        list.manager!.ScrollTo(2, animated: true); // slides past card 2 on its way to 3
        // Records the label after each frame, but only when it differs from the last one seen. The
        // result is the sequence of changes: the marker, then card 2's 450, then card 3's 600.
        var seen = new List<string>();
        for (var i = 0; i < 40; i++)
        {
            s.Game.RunFrames(1);
            if (seen.Count == 0 || seen[^1] != list.lblReward.text) seen.Add(list.lblReward.text);
        }
        Assert.Equal(new[] { "stale", "450", "600" }, seen);

        foreach (var card in list.skinPageViews) card.lblLevel!.text = "stale";
        list.lblReward.text = "stale";
        // No frame runs between this call and the checks, so the cards must refresh within the
        // call itself, while the panel's marker stays.
        s.Player.AddDiamonds(10, "test", "none", 0, false);
        Assert.Equal(new[] { "Challenge 1", "Challenge 2", "Challenge 3" }, list.skinPageViews.Select(c => c.lblLevel!.text));
        Assert.Equal("stale", list.lblReward.text);
    }

    [Theory]
    [InlineData(0, 0)] // none completed: the first card
    [InlineData(1, 1)] // the first completed: the second card
    [InlineData(3, 0)] // all completed: the first unfinished id is −1, and the list opens on the first card
    public void The_list_opens_on_the_first_challenge_not_completed(int completed, int centred)
    {
        using var s = Session(12, 0);
        for (var id = 1; id <= completed; id++) s.Player.SetChallengeCompleted(id);
        var list = Open(s);
        Assert.Equal(centred, list.manager!.centerIndex);
        Assert.Equal(centred, list.currentCenterIdx);
        // With all three completed the centred card is a completed one, so the panel is hidden.
        Assert.Equal(completed < 3, Shown(list.bottom));
    }

    [Fact]
    public void A_card_without_its_picture_keeps_the_cards_own_picture_and_warns_once()
    {
        // Eleven challenges, all open at level 1. With $$ only double braces are filled in, so
        // single ones stay as JSON.
        var rows = string.Join(",", Enumerable.Range(1, 11).Select(i =>
            $$"""{"id": {{i}}, "cupCount": 3, "unlockLevel": 1, "rewardDiamond": 10, "costDiamond": 10}"""));
        using var log = new LogLines();
        using var s = Session(1, 0, "[" + rows + "]");
        var list = Open(s, 11);
        var card = list.skinPageViews[10];
        Assert.Equal("icon_challenge", card.challengeImage!.sprite!.name);
        // Adding diamonds refreshes the cards, so the missing picture comes up a second time. The
        // warning must still be logged only once.
        s.Player.AddDiamonds(10, "test", "none", 0, false);
        Assert.Equal("icon_challenge", card.challengeImage.sprite!.name);
        Assert.Single(log.Texts(LogLevel.Warning), t => t.Contains("Quillo/Textures/challenge11", StringComparison.Ordinal));
        // The neighbouring card has its picture, so the fallback applies to card 11 alone.
        Assert.Equal("challenge10", list.skinPageViews[9].challengeImage!.sprite!.name);
    }

    [Fact]
    public void The_back_button_and_the_back_key_close_the_list_without_entering()
    {
        // Level and balance would both allow an entry, so the unchanged 500 diamonds show that
        // closing didn't start one.
        using var s = Session(8, 500);
        var list = Open(s, 2);
        s.Tap(list.btnBack!.Node);
        Assert.False(list.IsAlive());

        list = Open(s, 2);
        s.Game.Touches.PressBack();
        s.Game.RunFrames(2);
        Assert.False(list.IsAlive());
        Assert.Equal(500, s.Player.GetDiamonds());
        Assert.False(GameMan.Instance.isChallenge);
    }
}
