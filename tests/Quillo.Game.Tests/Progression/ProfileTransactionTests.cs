/*
 * Runs each purchase and claim through the real managers and compares what reached the settings
 * with what listeners heard. A Recorder hooks the settings commit, the event bus and the analytics
 * call, so one list holds the written profile texts and the other the notifications in order. The
 * tests cover a transaction that succeeds, one that fails after its steps, and nested ones where
 * the inner part fails or succeeds. The setup must finish before the Recorder is made, or its own
 * writes and events would be counted. The managers are process-wide instances, so the class stays
 * in the Runtime collection, whose tests do not run in parallel with each other.
 */
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Game.Tests.Dialogs;
using Quillo.Gameplay;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.Progression;

/// <summary>
/// Every purchase and claim reaches the settings file in one write, and whoever hears of it (bus events, analytics)
/// hears after that write, in the order its steps raise them.
/// </summary>
[Collection("Runtime")]
public sealed class ProfileTransactionTests
{
    /// <summary>The profile texts committed to the file, and each notification with whether the file held the record then.</summary>
    private sealed class Recorder
    {
        public readonly List<string> Writes = new();
        public readonly List<(string Name, bool Stored)> Heard = new();

        public Recorder(DialogSession s)
        {
            var settings = s.Runtime.Platform.Settings;
            // The hook runs for a commit of any setting, so a commit that leaves the profile text
            // as it was adds nothing. The first commit is recorded even when the profile did not
            // change, which means an empty list proves that no commit ran at all.
            settings.BeforeCommit = () =>
            {
                var text = settings.GetString(PlayerMan.PLAYER_KEY);
                if (Writes.Count == 0 || Writes[^1] != text) Writes.Add(text);
            };
            foreach (var name in new[] { Constant.UpdateDiamonds, Constant.UpdateSkin, Constant.UpdateItem })
            {
                // Whether the change is stored is worked out at the moment of the event. Checking
                // after the test's action would find the final text in place and could not tell an
                // early notification from a late one.
                NkEventDispatcher.Instance.AddEventListener(name, _ => Heard.Add((name, Stored(s))));
            }
            s.Host.OnCall("trackEvent", c => Heard.Add((c.Arg(0)!, Stored(s))));
        }

        /// <summary>
        /// Compares the stored text with the live record serialized now. While a transaction has
        /// changed the record but not yet written it, the two differ and this is false.
        /// </summary>
        private static bool Stored(DialogSession s) =>
            s.Runtime.Platform.Settings.GetString(PlayerMan.PLAYER_KEY) == PlayerMan.ToStoredText(s.Player.player);
    }

    /// <summary>
    /// The names are listed in the order the steps raise them, and the test compares the sequence,
    /// not just the set. Swapping two steps inside a transaction therefore fails here even if the
    /// final record is the same.
    /// </summary>
    public static TheoryData<string, string[]> Transactions => new()
    {
        { "challenge entry", ["UpdateDiamonds", "Quillo_ChallengeEnter"] },
        { "challenge claim", ["UpdateDiamonds"] },
        { "random unlock", ["Quillo_OwnedSkin", "UpdateSkin", "UpdateDiamonds", "Quillo_RandomGetSkin"] },
        { "chest skin", ["Quillo_OwnedSkin", "UpdateSkin", "Quillo_ClaimSkin"] },
        { "video skin", ["Quillo_OwnedSkin", "UpdateSkin", "Quillo_WatchGetSkin"] },
        { "upgrade buy", ["UpdateDiamonds", "UpdateItem", "Quillo_UpgradeCount"] },
    };

    [Theory]
    [MemberData(nameof(Transactions))]
    public void A_transaction_is_one_write_and_is_heard_of_only_after_it_in_its_steps_order(string transaction, string[] heard)
    {
        using var s = new DialogSession();
        var player = s.Player;
        player.AddDiamonds(5000, "test", "", 0, false);
        var skin = ConfigMan.Instance.skinConfigs[6];
        var challenge = ConfigMan.Instance.GetChallengeConfig(1)!;
        // The component sits on a bare node with no labels or child nodes wired up, so this case
        // also needs the click to work without them.
        var item = transaction == "upgrade buy" ? new Node("Upgrade").AddComponent<UpgradeItem>() : null;
        if (transaction == "video skin")
        {
            player.SetWaitSkinId(skin.id);
            player.SetSkinPercent(1f);
            s.Videos(watched: true);
        }
        // Frames run before the snapshot and the recorder, so commits and events caused by the
        // setup in those frames stay out of the comparison.
        s.Game.RunFrames(2);
        var before = PlayerMan.ToStoredText(player.player);
        var recorder = new Recorder(s);

        switch (transaction)
        {
            case "challenge entry": Assert.True(GameMan.Instance.challenges.EnterForDiamonds(challenge)); break;
            case "challenge claim": Assert.True(GameMan.Instance.challenges.Claim(1)); break;
            case "random unlock": GameMan.Instance.OnRandomSkinOwned(skin); break;
            case "chest skin": StoreMan.Instance.ClaimBoxReward(new BoxConfig(ItemType.SKIN, 1, skin)); break;
            case "upgrade buy": item!.OnUpgradeClicked(); break;
            case "video skin":
                QuilloGetSkinComponent.CreateAndPop(null)!.WatchAdsClicked();
                s.SettleVideo();
                // The recorder's first entry is removed because it belongs to the video and not to
                // the skin. What remains must be the single write of the skin transaction.
                recorder.Writes.RemoveAt(0); // the video's own write of the rewarded-ad count
                break;
        }

        var after = PlayerMan.ToStoredText(player.player);
        Assert.NotEqual(before, after);
        // One entry equal to the final text rules out two things at once: a second write, and a
        // write of a half-done state followed by the rest.
        Assert.Equal(new[] { after }, recorder.Writes);
        // Events ending in WatchRVSource are left out of the order check, but the check below
        // still requires that the file held the record when they were heard.
        Assert.Equal(heard, recorder.Heard.Select(h => h.Name).Where(n => !n.EndsWith("WatchRVSource", StringComparison.Ordinal)));
        Assert.All(recorder.Heard, h => Assert.True(h.Stored, h.Name + " was heard before the file held the change"));
        // Spot checks of the amounts. The chest skin has no case here and relies on the general
        // checks above.
        switch (transaction)
        {
            case "challenge entry":
                Assert.Equal((5000 - challenge.costDiamond, 1), (player.GetDiamonds(), player.GetChallengePlayCount(1)));
                break;
            case "challenge claim":
                Assert.Equal((5000 + challenge.rewardDiamond, true), (player.GetDiamonds(), player.IsChallengeCompleted(1)));
                break;
            case "random unlock":
                // The first random unlock takes 1,600 of the 5,000 diamonds, leaving 3,400, and
                // the new skin becomes the current one.
                Assert.Equal((3400, 1, skin.id), (player.GetDiamonds(), player.player.randomSkinCount, player.GetCurrentSkinId()));
                break;
            case "video skin":
                Assert.Equal((0, 0f, skin.id), (player.player.waitSkinId, player.player.skinPercent, player.GetCurrentSkinId()));
                break;
            case "upgrade buy":
                // The first upgrade costs 200, so 5,000 becomes 4,800.
                Assert.Equal((4800, 1), (player.GetDiamonds(), player.GetUpgradeCount(UpgradeType.MoreJuice)));
                break;
        }
    }

    /// <summary>
    /// Each name needs a case in the switch below. A name without one would change nothing, and the
    /// NotEqual check inside the action would fail the test.
    /// </summary>
    public static TheoryData<string> Faults => new() { "challenge entry", "challenge claim", "random unlock", "chest skin", "video skin", "upgrade buy" };

    /// <summary>
    /// Each purchase or claim run inside a transaction that then fails: the record is back as it was, the file was
    /// not written, nobody heard of the change, and the next change writes normally.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_transaction_that_throws_is_undone_whole(string transaction)
    {
        using var s = new DialogSession();
        var player = s.Player;
        player.AddDiamonds(5000, "test", "", 0, false);
        var skin = ConfigMan.Instance.skinConfigs[6];
        var challenge = ConfigMan.Instance.GetChallengeConfig(1)!;
        // The play count is set before the snapshot is taken, so it is part of the state that the
        // undo must bring back.
        if (transaction == "challenge claim") player.SetChallengePlayCount(1);
        var item = transaction == "upgrade buy" ? new Node("Upgrade").AddComponent<UpgradeItem>() : null;
        s.Game.RunFrames(2);
        var before = PlayerMan.ToStoredText(player.player);
        var recorder = new Recorder(s);

        // The purchase runs inside an outer transaction, so its own work has completed when the
        // outer one throws. The undo must therefore also take back what an inner transaction had
        // finished.
        var fault = Assert.Throws<InvalidOperationException>(() => player.Transact(() =>
        {
            switch (transaction)
            {
                case "challenge entry": Assert.True(GameMan.Instance.challenges.EnterForDiamonds(challenge)); break;
                case "challenge claim": Assert.True(GameMan.Instance.challenges.Claim(1)); break;
                case "random unlock": GameMan.Instance.OnRandomSkinOwned(skin); break;
                case "chest skin": StoreMan.Instance.ClaimBoxReward(new BoxConfig(ItemType.SKIN, 1, skin)); break;
                // The skin is granted directly, without the popup or a played video. The video's
                // own write of the ad count would otherwise break the expectation that nothing was
                // written.
                case "video skin": GameMan.Instance.OnWatchAdsSkinOwned(skin); break;
                case "upgrade buy": item!.OnUpgradeClicked(); break;
            }
            // Proves that the steps changed the record before the fault. Without it, a purchase
            // that did nothing would pass the undo check below.
            Assert.NotEqual(before, PlayerMan.ToStoredText(player.player));
            throw new InvalidOperationException("fault after the steps");
        }));

        Assert.Equal("fault after the steps", fault.Message);
        Assert.Equal(before, PlayerMan.ToStoredText(player.player));
        Assert.Empty(recorder.Writes);
        // The entry's report follows its own transaction by design: it is not a change of the record.
        Assert.DoesNotContain(recorder.Heard, h => h.Name != "Quillo_ChallengeEnter");
        Assert.Contains(Log.Lines, l => l.Text.Contains("a transaction failed and was undone", StringComparison.Ordinal));

        // One more diamond shows that the transaction state was closed after the fault: the change
        // is written at once, as the only write, and 5,001 shows that no cost or reward of the
        // undone purchase is left.
        player.AddDiamonds(1, "test", "", 0, false);
        Assert.Equal(new[] { PlayerMan.ToStoredText(player.player) }, recorder.Writes);
        Assert.Equal(5001, player.GetDiamonds());
    }

    [Fact]
    public void An_inner_transaction_that_throws_is_undone_alone_and_the_outer_one_goes_on()
    {
        using var s = new DialogSession();
        var recorder = new Recorder(s);

        s.Player.Transact(() =>
        {
            s.Player.AddDiamonds(10, "test", "", 0, false);
            // The exception is caught inside the outer action, so the outer transaction sees a
            // normal return and carries on.
            Assert.Throws<InvalidOperationException>(() => s.Player.Transact(() =>
            {
                s.Player.SetClaimedSkin(7);
                // Takes the balance from 10 back to 0. If the undo missed it, the written text
                // would show 0 diamonds instead of 10.
                s.Player.AddDiamonds(-10, "test", "", 0, false);
                throw new InvalidOperationException("inner fault");
            }));
            s.Player.SetLevel(4);
        });

        var written = Assert.Single(recorder.Writes);
        // The match relies on level and diamonds being neighbours in the stored text, so
        // reordering those fields breaks this check and the one in the next test.
        Assert.Contains("\"level\":4,\"diamonds\":10,", written);
        Assert.False(s.Player.HasSkin(7));
        // Diamonds changed twice but only one event is heard: the one queued by the inner
        // transaction was dropped along with its change.
        Assert.Equal(new[] { ("UpdateDiamonds", true) }, recorder.Heard);
    }

    [Fact]
    public void Transactions_nest_and_the_outermost_writes_once()
    {
        using var s = new DialogSession();
        var recorder = new Recorder(s);

        s.Player.Transact(() =>
        {
            s.Player.AddDiamonds(10, "test", "", 0, false);
            s.Player.Transact(() => s.Player.SetLevel(4));
            // Checked after the inner transaction has ended normally but while the outer one is
            // still open: ending the inner one must neither write nor notify.
            Assert.Empty(recorder.Writes);
            Assert.Empty(recorder.Heard);
            // A change made after the inner transaction still belongs to the outer one and must
            // land in the same write.
            s.Player.SetSkinPercent(0.5f);
        });

        var written = Assert.Single(recorder.Writes);
        Assert.Contains("\"level\":4,\"diamonds\":10,", written);
        Assert.Contains("\"skinPercent\":0.5,", written);
        Assert.Equal(new[] { ("UpdateDiamonds", true) }, recorder.Heard);
    }
}
