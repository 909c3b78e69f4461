/*
 * Checks how the player profile is stored, read back and repaired, and how its setters behave at
 * their limits. Tests start a GameFixture, often put text under the profile's settings key, call
 * InitData to load it, and then compare the player, the stored text and the log. Stored text must
 * be in place before InitData, because that call is what reads it. Unusable text must not be lost:
 * it is copied to a second key before a new profile takes its place. A restart followed by
 * InitData stands for a relaunch on the same settings.
 */
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Game.Tests.Framework;
using Quillo.Game.Tests.Services;
using Quillo.Progression;

namespace Quillo.Game.Tests.Progression;

/// <summary>
/// Shares its collection with the other tests that use the static managers, so xunit does not run
/// them side by side on one player.
/// </summary>
[Collection("Runtime")]
public sealed class PlayerProfileTests
{
    /// <summary>
    /// The settings key of the profile. Text that can't be fully read is copied to this key with
    /// ".unreadable" added.
    /// </summary>
    private const string Key = "quillo_player_key";

    /// <summary>
    /// The exact text of a new profile, compared as a whole, so a change in member order, number
    /// format or default value fails the test. Skin 1 is owned and selected, and level and
    /// randomLevelId start at 1. Only the creation time varies, so it is passed in.
    /// </summary>
    private static string NewProfileText(long createDt) =>
        "{\"level\":1,\"diamonds\":0,\"rated\":false,\"guided\":false,\"currentSkinId\":1,\"interstitialAdCount\":0," +
        "\"rewardedAdCount\":0,\"createDt\":" + createDt + ",\"skinTimeMap\":{},\"currentKeyCount\":0,\"keyCollectedMap\":{}," +
        "\"skinMap\":{\"1\":true},\"itemMap\":{},\"randomSkinCount\":0,\"skinGuided\":false,\"lastLoginDay\":0," +
        "\"consecutiveLoginDays\":1,\"lastClaimDailyBonusDay\":0,\"mysteryBoxProgress\":0,\"newDataGroup\":\"\"," +
        "\"clickedSkin\":false,\"upgradeCountMap\":{},\"skinPercent\":0.0,\"waitSkinId\":0,\"limitTime\":0," +
        "\"lastRandomLevelIds\":[],\"randomLevelId\":1,\"challengeLevel\":1,\"challengePlayCountDic\":{}," +
        "\"challengePassDic\":{},\"abTestGroup\":{},\"randomLevelAddWall\":0}";

    [Fact]
    public void NewPlayerIsStoredOnlyAtTheFirstChangeAndByteForByte()
    {
        using var game = new GameFixture();
        var man = PlayerMan.Instance;
        man.InitData();
        var settings = game.Runtime.Platform.Settings;
        // Loading alone writes nothing, so a player who has changed nothing leaves no entry.
        Assert.False(settings.HasKey(Key));

        man.FlushToStorage();

        // The creation time can be predicted because the fixture's clock stands still until a test
        // moves it.
        Assert.Equal(NewProfileText(game.NowMillis), settings.GetString(Key));
    }

    [Fact]
    public void StoredTextUsesNamesForEnumerationKeysAndKeepsMemberOrder()
    {
        using var game = new GameFixture();
        var man = PlayerMan.Instance;
        man.InitData();
        man.AddUpgradeCount(UpgradeType.MoreJuice);
        man.SetGroup(ABTestType.SkinPrice, "b");
        man.SetItem(ItemType.DIAMOND, 2);
        man.SetSkinPercent(0.3f);
        man.SetLastRandomLevelIds(new List<int> { 18, 19, 20 });

        // Read without a flush, so the setters themselves must have written the text.
        var text = game.Runtime.Platform.Settings.GetString(Key);

        Assert.Contains("\"itemMap\":{\"DIAMOND\":2}", text);
        Assert.Contains("\"upgradeCountMap\":{\"MoreJuice\":1}", text);
        // The float must come out as 0.3, without the extra digits that widening it to a double
        // would show.
        Assert.Contains("\"skinPercent\":0.3,", text);
        Assert.Contains("\"lastRandomLevelIds\":[18,19,20]", text);
        // These two members close the text, so anything added after them or moved between them
        // shows up here.
        Assert.EndsWith("\"abTestGroup\":{\"SkinPrice\":\"b\"},\"randomLevelAddWall\":0}", text);
    }

    /// <summary>
    /// The setters are followed by a restart with no flush in the test. Comparing the whole stored
    /// text covers each stored member, not only those set above.
    /// </summary>
    [Fact]
    public void ProfileSurvivesARelaunch()
    {
        using var game = new GameFixture();
        var man = PlayerMan.Instance;
        man.InitData();
        man.SetLevel(12);
        man.AddDiamonds(340, "pass", "none", 0, false);
        man.SetClaimedSkin(5);
        man.SetGroup(ABTestType.MoveSpeed2, "c");
        man.SetSkinTime(5);
        var before = PlayerMan.ToStoredText(man.player);

        game.Restart();
        PlayerMan.Instance.InitData();

        Assert.Equal(before, PlayerMan.ToStoredText(PlayerMan.Instance.player));
        Assert.Equal("c", PlayerMan.Instance.GetGroup(ABTestType.MoveSpeed2));
    }

    /// <summary>
    /// Starting from level 4, a request for 5 is taken and written. An equal, lower or negative one
    /// is ignored without a write, so a late or repeated call can't undo progress.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(4, 4, false)]
    [InlineData(1, 4, false)]
    [InlineData(-2, 4, false)]
    public void SetLevelOnlyRaises(int requested, int expected, bool written)
    {
        using var game = new GameFixture();
        var man = PlayerMan.Instance;
        man.InitData();
        // A new player is at level 1; ForceSetLevel puts the level at 4 to leave room for lower
        // requests.
        man.ForceSetLevel(4);
        var storedBefore = game.SettingsFileText();

        man.SetLevel(requested);

        Assert.Equal(expected, man.GetLevel());
        Assert.Equal(written, game.SettingsFileText() != storedBefore);
    }

    /// <summary>
    /// The trial lasts 12 hours, or 43,200,000 ms. One millisecond before that it still holds, and
    /// at the exact end time it is over. Skin 8 was never given a time and counts as not on trial.
    /// </summary>
    [Fact]
    public void ExperienceSkinEndsWhenItsEndTimeIsReached()
    {
        using var game = new GameFixture();
        var man = PlayerMan.Instance;
        man.InitData();
        man.SetSkinTime(7);

        game.Now = GameFixture.StartTime.AddMilliseconds(43_199_999);
        Assert.True(man.IsExperienceSkin(7));
        game.Now = GameFixture.StartTime.AddHours(12);
        Assert.False(man.IsExperienceSkin(7));
        Assert.False(man.IsExperienceSkin(8));
    }

    [Fact]
    public void OlderTextIsRepairedAndEnumerationKeysReadByNameOrNumber()
    {
        using var game = new GameFixture();
        // Most members are absent, as in a profile saved before they existed, and one is unknown.
        // The group map mixes a number and a name as keys; 10 must be read as AdsInterval2.
        game.Runtime.Platform.Settings.SetString(Key,
            "{\"level\":7,\"diamonds\":90,\"abTestGroup\":{\"10\":\"b\",\"SkinPrice\":\"c\"},\"retiredMember\":3}");
        // The clock moves before loading, so createDt shows that a missing creation time is filled
        // with the time of the load.
        game.Now = GameFixture.StartTime.AddDays(3);

        var man = PlayerMan.Instance;
        man.InitData();
        var p = man.player;

        Assert.Equal(7, p.level);
        Assert.Equal(90, p.diamonds);
        Assert.Equal(1, p.currentSkinId);
        Assert.Equal(game.NowMillis, p.createDt);
        // The skin map is absent from the text, so ownership of skin 1 must be put back by the
        // repair.
        Assert.True(man.HasSkin(1));
        Assert.NotNull(p.skinTimeMap);
        Assert.NotNull(p.keyCollectedMap);
        Assert.NotNull(p.upgradeCountMap);
        Assert.NotNull(p.lastRandomLevelIds);
        Assert.NotNull(p.challengePlayCountDic);
        Assert.NotNull(p.challengePassDic);
        // Unlike the maps above, itemMap is not filled in and stays null, so code that reads it
        // after such a load has to allow for that.
        Assert.Null(p.itemMap);
        Assert.Equal("b", man.GetGroup(ABTestType.AdsInterval2));
        Assert.Equal("c", man.GetGroup(ABTestType.SkinPrice));
        // Level2 has no entry in the text, so it falls back to group a.
        Assert.Equal("a", man.GetGroup(ABTestType.Level2));
    }

    /// <summary>
    /// The rows are JSON that is cut off, text that isn't JSON, an array, a bare null, and a valid
    /// object with text after it. None counts as a profile, not even the last, whose level could
    /// have been read.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":7,")]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"level\":7} trailing")]
    public void UnreadableTextIsKeptAsideAndANewPlayerStarts(string broken)
    {
        using var game = new GameFixture();
        game.ExpectError("stored quillo_player_key unreadable");
        var settings = game.Runtime.Platform.Settings;
        settings.SetString(Key, broken);

        PlayerMan.Instance.InitData();
        // SetLevel only raises, so this also proves that level 7 was not taken from the broken
        // text: had it been, the level would stay 7 instead of becoming 2.
        PlayerMan.Instance.SetLevel(2);

        Assert.Equal(2, PlayerMan.Instance.GetLevel());
        Assert.Equal(broken, settings.GetString(Key + ".unreadable"));
        Assert.True(Log.Contains("kept under quillo_player_key.unreadable"));
    }

    /// <summary>
    /// Here the settings file holds a bare JSON value where a string is expected. The rows include
    /// an integer too large for a signed 64-bit number and a text that looks like a date, both of
    /// which a careless reader could alter while copying.
    /// </summary>
    [Theory]
    [InlineData(Key, "12345678901234567890")]
    [InlineData(Key, "{\"level\":7,\"diamonds\":[1,2],\"note\":\"2024-03-10T09:30:00\"}")]
    [InlineData(Key, "2.5")]
    [InlineData(Key, "[true,null]")]
    [InlineData(Key, "null")]
    [InlineData("app_player_key", "{\"playCount\":{\"Quillo\":3}}")]
    [InlineData("app_player_key", "false")]
    public void AStoredValueOfTheWrongTypeIsKeptAsideAsItWas(string key, string value)
    {
        var dir = Directory.CreateTempSubdirectory("quillo-wrongtype-").FullName;
        try
        {
            // The file is written by hand before the fixture starts, because SetString could only
            // put a string under the key.
            File.WriteAllText(Path.Combine(dir, "settings.json"), $"{{\"{key}\": {value}, \"music_on\": 1}}");
            // The inner block ends the game before the file is read, so the checks below see what
            // it left on disk.
            using (var game = new GameFixture(dataDir: dir))
            {
                using var log = new LogLines();
                game.ExpectError($"stored {key} unreadable (a JSON ");
                AppPlayerMan.Instance.InitData();
                PlayerMan.Instance.InitData();
                // Both profiles are changed in each row, so whichever key was damaged gets a new
                // text written over it.
                PlayerMan.Instance.SetLevel(2);
                AppPlayerMan.Instance.SetPlayed(AppName.Quillo);

                Assert.Equal(2, PlayerMan.Instance.GetLevel());
                // Exactly one error may name the kept copy; loading must not report the same value
                // twice.
                Assert.Single(log.Texts(LogLevel.Error), l => l.Contains($"kept under {key}.unreadable;", StringComparison.Ordinal));
            }
            var file = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
            // The copy must keep its JSON type. Had 2.5 been saved as a string, it would come back
            // in quotes and not match.
            Assert.Equal(value, file[key + ".unreadable"]!.ToString(Newtonsoft.Json.Formatting.None));
            Assert.Equal(Newtonsoft.Json.Linq.JTokenType.String, file[key]!.Type);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The first broken text stays under ".unreadable", and the second, found after a relaunch,
    /// goes to ".unreadable-2". Without the number, a second failure would wipe out the only copy
    /// of the first.
    /// </summary>
    [Fact]
    public void AKeptCopyIsNeverReplacedByALaterOne()
    {
        using var game = new GameFixture();
        game.ExpectError("stored quillo_player_key unreadable");
        var settings = game.Runtime.Platform.Settings;
        settings.SetString(Key, "{broken one");
        PlayerMan.Instance.InitData();

        game.Restart();
        // Fetched again because the restart may leave the earlier reference pointing at the old
        // platform's settings.
        settings = game.Runtime.Platform.Settings;
        settings.SetString(Key, "{broken two");
        PlayerMan.Instance.InitData();

        Assert.Equal("{broken one", settings.GetString(Key + ".unreadable"));
        Assert.Equal("{broken two", settings.GetString(Key + ".unreadable-2"));
    }

    /// <summary>
    /// The JSON is sound and only one value has the wrong type. Diamonds falls back to 0 while
    /// level 9 and skin 4 are read, and the full text is still kept because the value "lots" would
    /// be lost at the next write.
    /// </summary>
    [Fact]
    public void AMemberWithABadValueKeepsItsDefaultAndTheRestIsRead()
    {
        using var game = new GameFixture();
        game.ExpectError("stored quillo_player_key unreadable (bad values at diamonds");
        const string text = "{\"level\":9,\"diamonds\":\"lots\",\"skinMap\":{\"1\":true,\"4\":true}}";
        var settings = game.Runtime.Platform.Settings;
        settings.SetString(Key, text);

        PlayerMan.Instance.InitData();

        Assert.Equal(9, PlayerMan.Instance.GetLevel());
        Assert.Equal(0, PlayerMan.Instance.GetDiamonds());
        Assert.True(PlayerMan.Instance.HasSkin(4));
        Assert.Equal(text, settings.GetString(Key + ".unreadable"));
    }

    /// <summary>
    /// A misspelt name leaves valid JSON, so the load succeeds and the value would vanish unnoticed
    /// at the next write. The warning lists the unknown names, joined by commas, and gives a path
    /// such as items[0].nmae for a nested one.
    /// </summary>
    [Theory]
    [InlineData(Key, "{\"lewel\":12,\"diamonds\":40}", "lewel")]
    [InlineData(Key, "{\"level\":3,\"skinMap\":{\"1\":true},\"dimonds\":5,\"skinPercnt\":0.5}", "dimonds, skinPercnt")]
    [InlineData("app_player_key", "{\"playCount\":{\"Quillo\":3},\"latestPlayAp\":20}", "latestPlayAp")]
    [InlineData(CrossPromoManager.CrossKey, "{\"open\":true,\"items\":[{\"loaded\":true,\"url\":\"u\",\"nmae\":\"Marblo\"}]}", "items[0].nmae")]
    public void AStoredMemberWithADamagedNameIsNamedInAWarningAndItsTextKeptAside(string key, string text, string named)
    {
        using var game = new GameFixture();
        PromotionHost.Use(game, "");
        var settings = game.Runtime.Platform.Settings;
        settings.SetString(key, text);
        // Log capture must start before the loads below, or it would miss their warnings.
        using var log = new LogLines();

        // All three stores are loaded in each row; the key in the expected warning picks out the
        // one that was damaged.
        PlayerMan.Instance.InitData();
        AppPlayerMan.Instance.InitData();
        CrossPromoManager.Instance.Prepare();

        var warning = Assert.Single(log.Texts(LogLevel.Warning), w => w.StartsWith($"stored {key}: unknown member", StringComparison.Ordinal));
        Assert.Contains($" {named} read as nothing; the text is kept under {key}.unreadable", warning);
        Assert.Equal(text, settings.GetString(key + ".unreadable"));
        // An unknown name is only a warning, unlike a bad value, which is logged as an error.
        Assert.Empty(log.Texts(LogLevel.Error));
    }

    [Fact]
    public void DiamondsChangeWithoutALowerBoundAndAnnounceTheChange()
    {
        using var game = new GameFixture();
        // The empty reason in the first AddDiamonds call causes this error, but the 30 diamonds
        // are added all the same.
        game.ExpectError("error addDiamonds unknown reason:");
        var man = PlayerMan.Instance;
        man.InitData();
        var seen = new List<DiamondsUpdate>();
        NkEventDispatcher.Instance.AddEventListener("UpdateDiamonds", e => seen.Add((DiamondsUpdate)e.data!));

        man.AddDiamonds(30, "", "none", 0, false);
        man.AddDiamonds(-50, "random_skin", "skin", 1, true);

        Assert.Equal(-20, man.GetDiamonds());
        // The event carries the new balance first and the change second: 0 + 30 gives (30, 30),
        // then 30 - 50 gives (-20, -50).
        Assert.Equal(new[] { (30, 30), (-20, -50) }, seen.Select(u => (u.diamonds, u.delta)));
        Assert.Contains("\"diamonds\":-20,", game.Runtime.Platform.Settings.GetString(Key));
        // Neither the silent gain nor the spend made a sound or a buzz.
        Assert.False(AudioPlayer.Instance.IsPlayingEffect("add_diamonds"));
        Assert.Empty(game.Scripted.CallsTo("vibrateShort"));

        // Sound and buzz need both a gain and a last argument of true. The first call had a gain
        // with false, the second a loss with true.
        man.AddDiamonds(10, "level_win", "none", 0, true);
        Assert.True(AudioPlayer.Instance.IsPlayingEffect("add_diamonds"));
        Assert.Single(game.Scripted.CallsTo("vibrateShort"));
    }

    /// <summary>
    /// The rows come in pairs around each limit. Adding 5 to int.MaxValue - 5 lands on the limit
    /// without a warning; adding 6 stops there and warns. The last row adds the two extremes, which
    /// gives -1 and needs no limit.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 5, int.MaxValue, false)]
    [InlineData(int.MaxValue - 5, 6, int.MaxValue, true)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, true)]
    [InlineData(int.MinValue + 5, -5, int.MinValue, false)]
    [InlineData(int.MinValue + 5, -6, int.MinValue, true)]
    [InlineData(int.MinValue, int.MinValue, int.MinValue, true)]
    [InlineData(-1, int.MinValue, int.MinValue, true)]
    [InlineData(int.MaxValue, int.MinValue, -1, false)]
    public void ABalanceStopsAtThe32BitLimitsInsteadOfWrapping(int balance, int change, int expected, bool saturates)
    {
        using var game = new GameFixture();
        using var log = new LogLines();
        var man = PlayerMan.Instance;
        man.InitData();
        // Set directly on the player, so the event and log line checked below come from the one
        // AddDiamonds call.
        man.player.diamonds = balance;
        var seen = new List<DiamondsUpdate>();
        NkEventDispatcher.Instance.AddEventListener("UpdateDiamonds", e => seen.Add((DiamondsUpdate)e.data!));

        man.AddDiamonds(change, "pass", "none", 0, false);

        Assert.Equal(expected, man.GetDiamonds());
        // The event gives the change that took effect, not the one asked for: 6 asked at
        // int.MaxValue - 5 is announced as 5. The subtraction is done in 64 bits so that it can't
        // wrap before the cast.
        Assert.Equal((expected, (int)((long)expected - balance)), (seen[0].diamonds, seen[0].delta));
        Assert.Contains($"\"diamonds\":{expected},", game.Runtime.Platform.Settings.GetString(Key));
        Assert.Equal(saturates, log.Texts(LogLevel.Warning).Any(l => l.StartsWith("AddDiamonds: ", StringComparison.Ordinal)
            && l.EndsWith($"the balance stops at {expected} (pass)", StringComparison.Ordinal)));
        // The stored form is still a 32-bit int: a relaunch reads the same balance back.
        game.Restart();
        PlayerMan.Instance.InitData();
        Assert.Equal(expected, PlayerMan.Instance.GetDiamonds());
    }

    /// <summary>
    /// Skin 1 is selected from the start, so the first call changes nothing. Of the two calls for
    /// skin 3, only the first raises the event, which spares listeners needless work.
    /// </summary>
    [Fact]
    public void SelectingTheSelectedSkinRaisesNothing()
    {
        using var game = new GameFixture();
        var man = PlayerMan.Instance;
        man.InitData();
        var raised = 0;
        NkEventDispatcher.Instance.AddEventListener("UpdateSkin", _ => raised++);

        man.SetCurrentSkinId(1);
        man.SetCurrentSkinId(3);
        man.SetCurrentSkinId(3);

        Assert.Equal(1, raised);
    }

    [Fact]
    public void ATakenBackSkinCanBeOwnedAgainAndCountsAsAnEntry()
    {
        using var game = new GameFixture();
        var man = PlayerMan.Instance;
        man.InitData();
        man.SetSkinTime(6);
        man.SetClaimedSkin(6);
        man.SetClaimedSkin(9);
        // Clearing the trial takes back ownership too, even though skin 6 had been claimed.
        man.ClearExperienceSkin(6);
        Assert.False(man.HasSkin(6));
        // Drops the events of the earlier claims, so the single one expected below belongs to the
        // second claim of skin 6.
        game.Scripted.ClearCalls();

        man.SetClaimedSkin(6);

        Assert.True(man.HasSkin(6));
        Assert.Equal(0, man.GetSkinTime(6));
        var call = Assert.Single(game.Scripted.CallsTo("trackEvent"));
        Assert.Equal("Quillo_OwnedSkin", call.Arg(0));
        // The count covers the entries of the skin map: 1 from the start, then 6 and 9.
        Assert.Equal("{\"count\":\"3\"}", call.Arg(1));
    }

    /// <summary>
    /// A group that was never set reads as a, though a new profile stores no entry for it. Empty
    /// and null are ignored rather than clearing the group, so a missing remote value can't move a
    /// player out of b.
    /// </summary>
    [Fact]
    public void GroupsDefaultToAAndAnEmptyGroupChangesNothing()
    {
        using var game = new GameFixture();
        var man = PlayerMan.Instance;
        man.InitData();
        Assert.Equal("a", man.GetGroup(ABTestType.SkinProgress2));

        man.SetGroup(ABTestType.SkinProgress2, "b");
        man.SetGroup(ABTestType.SkinProgress2, "");
        man.SetGroup(ABTestType.SkinProgress2, null);

        Assert.Equal("b", man.GetGroup(ABTestType.SkinProgress2));
    }

    /// <summary>
    /// There is no flush between the call and the check, so the upgrade must already be in the
    /// settings when AddUpgradeCount returns. An upgrade with no entry counts from 0, hence the 1.
    /// </summary>
    [Fact]
    public void AnUpgradeLevelIsWrittenAtOnce()
    {
        using var game = new GameFixture();
        var man = PlayerMan.Instance;
        man.InitData();

        man.AddUpgradeCount(UpgradeType.MoreJuice);

        Assert.Contains("\"upgradeCountMap\":{\"MoreJuice\":1}", game.Runtime.Platform.Settings.GetString(Key));
        Assert.Equal(1, man.GetUpgradeCount(UpgradeType.MoreJuice));
    }
}
