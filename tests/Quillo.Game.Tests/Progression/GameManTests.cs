/*
 * Checks how wins, fails, skips, challenge runs and prize draws change a player's progress, what
 * reaches the stored settings, and which events are sent to the host. Tests start a GameFixture,
 * load the player profile, then the config tables, and only then call GameMan. GameMan, PlayerMan
 * and ConfigMan are reached through static instances, so a call on one shows up in the state read
 * from another. Small generated tables and a fixed random seed keep the expected ranges short
 * enough to work out by hand.
 */
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Game.Tests.Progression;

/// <summary>
/// xunit runs the tests of one collection one after another. That matters here because the managers
/// are static instances, and a parallel test would change the same player and counters.
/// </summary>
[Collection("Runtime")]
public sealed class GameManTests
{
    /// <summary>
    /// Gives a running game whose tables hold the asked number of levels, with a new player at
    /// level 1. The caller owns the fixture and must dispose it. A test that needs another level
    /// calls ForceSetLevel afterwards, since InitData sets up the profile.
    /// </summary>
    private static GameFixture Boot(int levels, int seed = 1)
    {
        var game = new GameFixture(files: ConfigTablesTests.SmallTables(levels), onlyFiles: true);
        // Reseeding comes before the profile and tables are loaded, so whatever is drawn from here
        // on follows from the seed alone.
        game.Runtime.Random.Reseed(seed);
        PlayerMan.Instance.InitData();
        // The load error serves as the assertion message, so a table that fails to load shows its
        // reason instead of a later, unrelated failure.
        Assert.True(ConfigMan.Instance.Reload(), ConfigMan.Instance.LoadError);
        return game;
    }

    /// <summary>
    /// Looked up on each use rather than held, so after a restart and a new InitData it gives the
    /// profile loaded then.
    /// </summary>
    private static PlayerInfo Player => PlayerMan.Instance.player;

    /// <summary>
    /// Winning level 20 of 20 leads to level 21, the first without a table row of its own. Layouts
    /// are drawn from 3 up to one below the table's end, so 3 to 19 here. Levels 18, 19 and 20
    /// count as just played, which leaves 3 to 17.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void PassingTheLastTableLevelAvoidsTheLastThreeLayouts(int seed)
    {
        using var game = Boot(20, seed);
        PlayerMan.Instance.ForceSetLevel(20);

        GameMan.Instance.OnGameWin();

        Assert.Equal(21, PlayerMan.Instance.GetLevel());
        var r = Player.randomLevelId;
        Assert.InRange(r, 3, 17);
        // The list holds three ids, oldest first: 18, 19, 20 becomes 19, 20, r once the new layout
        // is added.
        Assert.Equal(new[] { 19, 20, r }, Player.lastRandomLevelIds);
        Assert.InRange(Player.randomLevelAddWall, -5, 5);
        Assert.True(GameMan.Instance.IsRandomLevel());
        Assert.Equal(r, GameMan.Instance.GetCurrentRandomLevel());
        // The config carries the player's own level number, 21, although its layout comes from
        // table level r.
        Assert.Equal(21, GameMan.Instance.GetLevelConfig().id);
    }

    [Fact]
    public void RandomLevelsNeverRepeatTheThreeBefore()
    {
        using var game = Boot(20, seed: 7);
        PlayerMan.Instance.ForceSetLevel(20);
        // Mirrors the list the game keeps: the three table levels before level 21 count as played,
        // so even the first draw has three ids to avoid.
        var played = new List<int> { 18, 19, 20 };

        for (var i = 0; i < 60; i++)
        {
            GameMan.Instance.OnGameWin();
            var r = GameMan.Instance.GetCurrentRandomLevel();
            // Checked before r is added, so the last three are the layouts that preceded it.
            Assert.DoesNotContain(r, played.TakeLast(3));
            Assert.InRange(r, 3, 19);
            played.Add(r);
        }
        Assert.Equal(played.TakeLast(3), Player.lastRandomLevelIds);
    }

    /// <summary>
    /// With five table levels, each call draws again from the whole table, including levels 1 and
    /// 2, and the drawn layout is not kept. A caller that needs one layout for a whole run must
    /// hold on to the result itself.
    /// </summary>
    [Fact]
    public void SmallTablesDrawAnewEveryTimeAndStoreNothing()
    {
        using var game = Boot(5);
        PlayerMan.Instance.ForceSetLevel(6);
        // Taken after ForceSetLevel, so a difference later could only come from the draws.
        var storedBefore = game.SettingsFileText();

        var draws = Enumerable.Range(0, 200).Select(_ => GameMan.Instance.GetCurrentRandomLevel()).ToHashSet();

        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, draws.Order());
        Assert.Equal(storedBefore, game.SettingsFileText());
        // 1 is the value a new profile starts with, so the 200 draws left it untouched.
        Assert.Equal(1, Player.randomLevelId);
    }

    [Fact]
    public void TheCurrentRandomLevelIsDrawnOnce()
    {
        using var game = Boot(20);
        PlayerMan.Instance.ForceSetLevel(25);
        // 1 is also a new profile's value and lies below the drawn range of 3 to 19.
        Player.randomLevelId = 1;

        var first = GameMan.Instance.GetCurrentRandomLevel();
        // Read after the first call, because a draw may set the wall shift together with the
        // layout. The second call must then leave both alone.
        var wall = Player.randomLevelAddWall;

        Assert.Equal(first, GameMan.Instance.GetCurrentRandomLevel());
        Assert.Equal(wall, Player.randomLevelAddWall);
    }

    [Fact]
    public void AStoredLayoutTheTableNoLongerHasIsDrawnAnew()
    {
        using var game = Boot(20);
        PlayerMan.Instance.ForceSetLevel(30);
        // Layout 33 lies past the end of a 20-level table, as it could after the table shrinks. It
        // must be replaced by a drawn one, not used for a lookup.
        PlayerMan.Instance.SetRandomLevel(33);

        Assert.InRange(GameMan.Instance.GetCurrentRandomLevel(), 3, 19);
    }

    /// <summary>
    /// The win moves level 20 to 21 and draws a layout; the skip moves on to 22 without drawing.
    /// The skip also clears the fail count, while the success count stays at the 1 earned by the
    /// win.
    /// </summary>
    [Fact]
    public void SkippingARandomLevelKeepsItsLayoutAndWallShift()
    {
        using var game = Boot(20);
        PlayerMan.Instance.ForceSetLevel(20);
        GameMan.Instance.OnGameWin();
        var layout = Player.randomLevelId;
        var wall = Player.randomLevelAddWall;
        GameMan.Instance.failedCount = 2;

        GameMan.Instance.SkipLevel();

        Assert.Equal(22, PlayerMan.Instance.GetLevel());
        Assert.Equal(0, GameMan.Instance.failedCount);
        Assert.Equal(1, GameMan.Instance.successCount);
        Assert.Equal(layout, GameMan.Instance.GetCurrentRandomLevel());
        Assert.Equal(wall, Player.randomLevelAddWall);
        Assert.DoesNotContain(game.Scripted.CallsTo("trackEvent"), c => c.Arg(0) != "Quillo_LevelPass");
    }

    /// <summary>
    /// Six levels leave only layouts 3, 4 and 5 to draw. After three wins all of them are among the
    /// last three, so the next draw is possible only by letting the oldest go. A layout can
    /// therefore return after two others, but not sooner.
    /// </summary>
    [Fact]
    public void ASixLevelTableForgetsTheOldestLayoutWhenNoneIsFree()
    {
        using var game = Boot(6, seed: 3);
        PlayerMan.Instance.ForceSetLevel(6);
        var played = new List<int>();

        for (var i = 0; i < 12; i++)
        {
            GameMan.Instance.OnGameWin();
            played.Add(Player.randomLevelId);
        }

        Assert.All(played, r => Assert.InRange(r, 3, 5));
        Assert.Equal(new[] { 3, 4, 5 }, played.Take(3).Order());
        for (var i = 2; i < played.Count; i++) Assert.DoesNotContain(played[i], new[] { played[i - 1], played[i - 2] });
    }

    /// <summary>
    /// The rows cover a win inside the table, 5 to 6, and one that leaves it, 20 to 21, where a
    /// layout must be drawn and saved as well.
    /// </summary>
    [Theory]
    [InlineData(5, 6)]
    [InlineData(20, 21)]
    public void AWinIsOnTheDiskBeforeItsLevelPassReachesTheHost(int level, int next)
    {
        using var game = Boot(20);
        PlayerMan.Instance.ForceSetLevel(level);
        string? onDiskAtPass = null;
        // The handler runs while the event is being sent, so it captures the settings as they are
        // at that moment. If the event never came, the text would stay null and the parse below
        // would fail.
        game.Scripted.OnCall("trackEvent", c =>
        {
            if (c.Arg(0) == "Quillo_LevelPass") onDiskAtPass = game.SettingsFileText();
        });

        GameMan.Instance.OnGameWin();

        // A process killed while the host takes the event relaunches on the next level, with its layout drawn.
        var stored = Newtonsoft.Json.Linq.JObject.Parse(onDiskAtPass!);
        // The profile is stored as a string inside the settings JSON, so it takes a second parse.
        var profile = Newtonsoft.Json.Linq.JObject.Parse((string)stored["quillo_player_key"]!);
        Assert.Equal(next, (int)profile["level"]!);
        Assert.Equal(Player.randomLevelId, (int)profile["randomLevelId"]!);
        Assert.Equal(new[] { "Quillo_LevelPass" }, game.Scripted.CallsTo("trackEvent").Select(c => c.Arg(0)));
    }

    /// <summary>
    /// Level 3 is the last of the table, so its fail and win are reported. The same two calls at
    /// level 4 send nothing, yet the win still raises the level to 5 and counts as a success.
    /// </summary>
    [Fact]
    public void WinsAndFailsAreReportedForTableLevelsOnly()
    {
        using var game = Boot(3);
        PlayerMan.Instance.ForceSetLevel(3);
        var gm = GameMan.Instance;

        gm.OnGameEnd(0.567f);
        gm.OnGameWin();
        gm.OnGameEnd(0.99f);
        gm.OnGameWin();

        var events = game.Scripted.CallsTo("trackEvent").Select(c => (c.Arg(0)!, c.Arg(1)!)).ToArray();
        Assert.Equal(new[]
        {
            ("Quillo_LevelFail", "{\"level\":\"3\",\"level-3\":\"56\"}"),
            ("Quillo_LevelPass", "{\"level\":\"3\"}"),
        }, events);
        Assert.Equal(5, PlayerMan.Instance.GetLevel());
        // The fail count is 0 because a win clears it; the fail that follows starts it again at 1.
        Assert.Equal((2, 0), (gm.successCount, gm.failedCount));
        gm.OnGameEnd(0.1f);
        Assert.Equal(1, gm.failedCount);
    }

    /// <summary>
    /// A failed challenge is counted under its own id and leaves the fail count of normal levels at
    /// 0.
    /// </summary>
    [Fact]
    public void AChallengeRunReportsItsFailAndNothingElse()
    {
        using var game = Boot(3);
        var gm = GameMan.Instance;

        gm.StartChallenge(2);
        gm.OnGameEnd(0.251f);

        Assert.Equal(0, gm.failedCount);
        Assert.Equal(1, PlayerMan.Instance.GetChallengePlayCount(2));
        Assert.Equal(new[]
        {
            ("Quillo_ChallengeEnter", "{\"level\":\"2\"}"),
            ("Quillo_ChallengeFail", "{\"level\":\"2\",\"level-2\":\"25\"}"),
        }, game.Scripted.CallsTo("trackEvent").Select(c => (c.Arg(0)!, c.Arg(1)!)));

        gm.StopChallenge();
        Assert.False(gm.isChallenge);
    }

    /// <summary>
    /// Both lookups answer -1 when there is nothing to give. By the last check challenge 2 is
    /// completed and the level has moved from 3 to 4, so no challenge is newly unlocked.
    /// </summary>
    [Fact]
    public void ChallengeLookups()
    {
        using var game = Boot(3);
        var gm = GameMan.Instance;
        PlayerMan.Instance.ForceSetLevel(3);

        Assert.Equal(1, gm.GetMinUnFinishedChallengeId());
        Assert.Equal(2, gm.challenges.GetNewUnlockId());
        PlayerMan.Instance.SetChallengeCompleted(1);
        Assert.Equal(2, gm.GetMinUnFinishedChallengeId());
        PlayerMan.Instance.SetChallengeCompleted(2);
        Assert.Equal(-1, gm.GetMinUnFinishedChallengeId());
        PlayerMan.Instance.ForceSetLevel(4);
        Assert.Equal(-1, gm.challenges.GetNewUnlockId());
    }

    /// <summary>
    /// Rating is due at 1, 6 and 11 wins, five apart, and the reminder at 2, so no row asks for
    /// both at once.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    [InlineData(5, false, false)]
    [InlineData(6, true, false)]
    [InlineData(11, true, false)]
    public void RatingAndReminderPacing(int wins, bool rate, bool reminders)
    {
        using var game = Boot(3);
        GameMan.Instance.successCount = wins;

        Assert.Equal(rate, GameMan.Instance.ShouldShowRate());
        Assert.Equal(reminders, GameMan.Instance.ShouldShowNotification());
    }

    [Fact]
    public void WeightedDrawsStayInTheirBands()
    {
        using var game = Boot(3);
        var gm = GameMan.Instance;

        var claims = Enumerable.Range(0, 2000).Select(_ => gm.GetPassWinMulti()).ToHashSet();
        // The second argument of Range is a count: 16 values from 5 are 5 to 20, and 2000 draws
        // must hit them all.
        Assert.Equal(Enumerable.Range(5, 16), claims.Order());
        var levels = Enumerable.Range(0, 2000).Select(_ => gm.GetDiamondsLevelMulti()).ToList();
        Assert.All(levels, m => Assert.InRange(m, 5, 20));
        Assert.Contains(20, levels);
        // The low band, 5 to 7, must come up less often than 8 to 13.
        Assert.True(levels.Count(m => m <= 7) < levels.Count(m => m is >= 8 and <= 13));

        // Both rows have 0 in third place, so neither outweighs the other; the result is then the
        // first row's 1.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(1, gm.GetRandomCfg(new[] { new[] { 1, 1, 0 }, new[] { 2, 2, 0 } })));
    }

    [Fact]
    public void SkinPromiseAndSkinDraws()
    {
        using var game = Boot(3);
        var gm = GameMan.Instance;
        var skins = ConfigMan.Instance.skinConfigs;

        var promised = gm.GetOrGenerateSkinId();
        // Skin 1 is owned from the start, so of the three skins only 2 and 3 can be promised. The
        // promise holds until that skin is owned.
        Assert.Contains(promised, new[] { 2, 3 });
        Assert.Equal(promised, gm.GetOrGenerateSkinId());

        PlayerMan.Instance.SetSkinPercent(0.9f);
        // Ids start at 1 and follow table order, so the skin with id n sits at index n - 1.
        gm.OnWatchAdsSkinOwned(skins[promised - 1]);
        Assert.Equal(promised, PlayerMan.Instance.GetCurrentSkinId());
        var next = gm.GetOrGenerateSkinId();
        // The two ids add up to 5: if 2 was promised first, 3 is left, and the other way round.
        Assert.Equal(5 - promised, next);
        Assert.Equal(0f, Player.skinPercent);

        gm.OnRandomSkinOwned(skins[next - 1]);
        Assert.True(gm.IsSkinAllUnlocked(skins));
        Assert.Null(gm.GetRandomSkinCfg(skins));
        // 0 means there is no skin left to promise.
        Assert.Equal(0, gm.GetOrGenerateSkinId());
        // Only the skin from the random draw is counted; the one gained by watching an ad is not.
        Assert.Equal(1, Player.randomSkinCount);
        Assert.Contains(game.Scripted.CallsTo("trackEvent"), c => c.Arg(0) == "Quillo_RandomGetSkin" && c.Arg(1) == $"{{\"skinId\":\"{next}\"}}");
        Assert.True(gm.IsSkinAllUnlocked(new List<SkinConfig>()));
    }

    /// <summary>
    /// A visit has nine prizes: the best one first, then two of 40 to 49 and the rest of 10 to 19.
    /// RandomBox takes the prize it returns out of boxConfigs, so nine calls empty the list and a
    /// tenth gives null.
    /// </summary>
    [Fact]
    public void ChestPrizesKeepTheBestPrizeOutOfTheFirstThreeChests()
    {
        using var game = Boot(3, seed: 11);
        var gm = GameMan.Instance;

        for (var visit = 0; visit < 30; visit++)
        {
            gm.boxConfigs = gm.GetBoxRewards();
            var best = gm.boxConfigs[0];
            Assert.Equal((ItemType.SKIN, 1), (best.type, best.count));
            Assert.All(gm.boxConfigs.Skip(1).Take(2), p => Assert.InRange(p.count, 40, 49));
            Assert.All(gm.boxConfigs.Skip(3), p => Assert.InRange(p.count, 10, 19));
            // The loop counts with the game's own unlockBoxCount, because RandomBox goes by it to
            // hold back the best prize while fewer than three chests are open.
            for (gm.unlockBoxCount = 0; gm.unlockBoxCount < 9; gm.unlockBoxCount++)
            {
                var prize = gm.RandomBox()!;
                if (gm.unlockBoxCount < 3) Assert.NotSame(best, prize);
            }
            Assert.Empty(gm.boxConfigs);
            Assert.Null(gm.RandomBox());
        }

        // Together with skin 1 this makes all three owned, so the best prize turns from a skin
        // into 100 diamonds.
        PlayerMan.Instance.SetClaimedSkin(2);
        PlayerMan.Instance.SetClaimedSkin(3);
        var allOwned = gm.GetBoxRewards()[0];
        Assert.Equal((ItemType.DIAMOND, 100), (allOwned.type, allOwned.count));
    }

    [Fact]
    public void ProgressPastTheTableIsWhatARelaunchReads()
    {
        // Uses the fixture's default tables instead of Boot's small ones, so expected levels are
        // worked out from GetMaxLevel.
        using var game = new GameFixture();
        game.Scripted.SetInt("isRemoteConfigReady", 1).SetString("getRemoteConfig", "lv2_group", "b");
        PlayerMan.Instance.InitData();
        Assert.True(ConfigMan.Instance.Reload(), ConfigMan.Instance.LoadError);
        GameMan.Instance.RegisterRemoteConfig();
        var max = ConfigMan.Instance.GetMaxLevel();
        PlayerMan.Instance.ForceSetLevel(max - 1);
        // From max - 1 the first win reaches max, still in the table; the next two reach max + 1
        // and max + 2, and each draws a layout.
        for (var i = 0; i < 3; i++) GameMan.Instance.OnGameWin();
        var expected = PlayerMan.ToStoredText(Player);

        game.Restart();
        // RegisterRemoteConfig is not called again, so group b can only come from the stored
        // profile.
        PlayerMan.Instance.InitData();
        Assert.True(ConfigMan.Instance.Reload(), ConfigMan.Instance.LoadError);

        Assert.Equal(expected, PlayerMan.ToStoredText(Player));
        Assert.Equal(max + 2, PlayerMan.Instance.GetLevel());
        Assert.Equal(3, Player.lastRandomLevelIds!.Count);
        Assert.Equal(Player.lastRandomLevelIds[^1], GameMan.Instance.GetCurrentRandomLevel());
        Assert.Equal("b", PlayerMan.Instance.GetGroup(ABTestType.Level2));
    }
}
