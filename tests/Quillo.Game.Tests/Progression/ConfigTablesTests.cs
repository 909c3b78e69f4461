/*
 * Checks how ConfigMan loads the design tables for levels, skins, upgrades and challenges, and how
 * prizes find their sprites. One test reads the shipped tables; the others give the fixture small
 * in-memory files, change one of them and call Reload. Reload has three outcomes: a clean load, a
 * load with warnings for empty or disordered tables, and a refusal that returns false and fills
 * LoadError. SmallTables is also used by the sprite tests here and by the GameMan tests, so
 * changing its rows affects them too.
 */
using Quillo.Engine.Core;
using Quillo.Game.Tests.Framework;
using Quillo.Progression;

namespace Quillo.Game.Tests.Progression;

[Collection("Runtime")]
public sealed class ConfigTablesTests
{
    /// <summary>
    /// These paths are the keys of the file set handed to the fixture and also the names expected
    /// in warnings and errors.
    /// </summary>
    private const string Levels = "Quillo/Config/LevelConfigs.json";
    private const string Skins = "Quillo/Config/SkinConfigs.json";
    private const string Upgrades = "Quillo/Config/UpgradeConfigs.json";
    private const string Challenges = "Quillo/Config/ChallengeLevelConfigs.json";

    /// <summary>A complete set of small tables; a case replaces or drops one file.</summary>
    public static Dictionary<string, string> SmallTables(int levels = 3) => new()
    {
        [Levels] = "[" + string.Join(",", Enumerable.Range(1, levels).Select(i => $"{{\"id\":{i},\"cupCount\":3}}")) + "]",
        [Skins] = "[{\"id\":1,\"image\":\"skin_1\",\"type\":1},{\"id\":2,\"image\":\"skin_2\",\"type\":\"WatchAds\"},{\"id\":3,\"image\":\"skin_3\",\"type\":\"Reward\"}]",
        [Upgrades] = "{\"upgradeCost1\":[100,200]}",
        [Challenges] = "[{\"id\":1,\"unlockLevel\":2,\"rewardDiamond\":300,\"costDiamond\":100},{\"id\":2,\"unlockLevel\":3,\"rewardDiamond\":450,\"costDiamond\":150}]",
    };

    [Fact]
    public void ShippedTablesLoadAndHangTogether()
    {
        // No files are passed in, so this test reads the tables the game ships with.
        using var game = new GameFixture();
        using var log = new LogLines();
        var config = ConfigMan.Instance;

        Assert.True(config.Reload(), config.LoadError);
        Assert.DoesNotContain(log.Texts(LogLevel.Warning), l => l.StartsWith("design table", StringComparison.Ordinal));

        Assert.True(config.levelConfigs.Count >= 40);
        // Rows are looked up by position, so the ids must run from 1 without gaps. A wrong order
        // would return another row without any error.
        Assert.Equal(Enumerable.Range(1, config.levelConfigs.Count), config.levelConfigs.Select(l => l.id));
        Assert.True(config.skinConfigs.Count >= 20);
        Assert.Equal(Enumerable.Range(1, config.skinConfigs.Count), config.skinConfigs.Select(s => s.id));
        Assert.All(config.skinConfigs, s => Assert.Equal("skin_" + s.id, s.image));
        Assert.Equal(SkinRewardType.Normal, config.skinConfigs[0].type);
        // Each reward type needs at least one skin in the shipped table.
        foreach (var type in Enum.GetValues<SkinRewardType>()) Assert.Contains(config.skinConfigs, s => s.type == type);

        var costs = config.GetUpgradeCosts(UpgradeType.MoreJuice)!;
        Assert.NotEmpty(costs);
        // Zipping the list with itself shifted by one pairs neighbours: 100, 200, 300 gives (100,
        // 200) and (200, 300). Equal prices fail as well.
        Assert.True(costs.Zip(costs.Skip(1)).All(p => p.First < p.Second), "upgrade prices rise");

        var challenges = config.challengeLevelConfigs;
        Assert.True(challenges.Count >= 8);
        Assert.Equal(Enumerable.Range(1, challenges.Count), challenges.Select(c => c.id));
        Assert.True(challenges.Zip(challenges.Skip(1)).All(p => p.First.unlockLevel < p.Second.unlockLevel));
        // A challenge may unlock at most ten levels past the table, and winning it must bring in
        // more than it costs.
        Assert.All(challenges, c => Assert.True(c.unlockLevel <= config.GetMaxLevel() + 10 && c.rewardDiamond > c.costDiamond && c.costDiamond > 0));
    }

    [Fact]
    public void LookupsBeyondTheTables()
    {
        var tables = SmallTables();
        // The ids rise but skip from 2 to 9, which separates the highest id from the number of
        // rows.
        tables[Levels] = "[{\"id\":1},{\"id\":2},{\"id\":9}]";
        using var game = new GameFixture(files: tables, onlyFiles: true);
        var config = ConfigMan.Instance;
        Assert.True(config.Reload(), config.LoadError);

        Assert.Equal(9, config.GetMaxLevel());
        // There are three rows, so level 4 is past the end. The lookup still returns a config
        // carrying the requested id and zero cups, never null, whereas a missing challenge gives
        // null.
        var beyond = config.GetLevelConfig(4);
        Assert.Equal((4, 0), (beyond.id, beyond.cupCount));
        Assert.Same(config.levelConfigs[1], config.GetLevelConfig(2));
        Assert.Null(config.GetChallengeConfig(3));
        Assert.Equal(150, config.GetChallengeConfig(2)!.costDiamond);
        Assert.Equal(SkinRewardType.WatchAds, config.GetSkinConfig(2)!.type);
        Assert.Equal(new[] { 100, 200 }, config.GetUpgradeCosts(UpgradeType.MoreJuice));
        // An upgrade type without prices gives null, although the matching list in the config
        // exists and is empty.
        Assert.Null(config.GetUpgradeCosts((UpgradeType)2));
        Assert.Empty(config.upgradeConfig.upgradeCost2);
    }

    /// <summary>
    /// One fault can raise several warnings. The skin ids 1, 2, 2 are both duplicated and out of
    /// order, so that table appears twice, once for each text.
    /// </summary>
    [Theory]
    [InlineData(Upgrades, "{}", "no upgrade prices (upgradeCost1 is empty)")]
    [InlineData(Upgrades, "{\"upgradeCost1\":[]}", "no upgrade prices (upgradeCost1 is empty)")]
    [InlineData(Challenges, "[]", "no rows, so there is no challenge")]
    [InlineData(Levels, "[{\"id\":1},{\"id\":3},{\"id\":2}]", "ids out of order (row 2 has id 3, row 3 has id 2); rows are looked up by position")]
    [InlineData(Skins, "[{\"id\":1},{\"id\":2},{\"id\":2}]", "duplicated ids 2; rows are looked up by position")]
    [InlineData(Skins, "[{\"id\":1},{\"id\":2},{\"id\":2}]", "ids out of order (row 3 has id 2)")]
    [InlineData(Challenges, "[{\"id\":4},{\"id\":4}]", "duplicated ids 4;")]
    public void AnEmptyOrDisorderedTableLoadsWithAWarningNamingTheFile(string file, string text, string warning)
    {
        var tables = SmallTables();
        tables[file] = text;
        using var game = new GameFixture(files: tables, onlyFiles: true);
        using var log = new LogLines();

        Assert.True(ConfigMan.Instance.Reload(), ConfigMan.Instance.LoadError);

        // The start of the line is compared, so an expected text may stop early, as the one ending
        // in a semicolon does.
        Assert.Contains(log.Texts(LogLevel.Warning), l => l.StartsWith($"design table {file}: {warning}", StringComparison.Ordinal));
        // The untouched tables must stay quiet: each warning has to name the changed file.
        Assert.All(log.Texts(LogLevel.Warning), l => Assert.StartsWith($"design table {file}: ", l));
    }

    /// <summary>
    /// A null text removes the file. An empty reason matches any message, so for those rows the
    /// file name in the error is what counts, not the wording of the parse failure.
    /// </summary>
    [Theory]
    [InlineData(Levels, null, "missing")]
    [InlineData(Skins, "[{\"id\":1},", "")]
    [InlineData(Upgrades, "[1,2]", "")]
    [InlineData(Challenges, "[{\"id\":\"first\"}]", "")]
    [InlineData(Levels, "[]", "no rows")]
    [InlineData(Skins, "[{\"id\":1},null]", "row 2 is null")]
    [InlineData(Levels, "[{\"id\":1}] [{\"id\":2}]", "after")]
    public void AMissingOrMalformedTableStopsTheLoadNamingTheFile(string file, string? text, string reason)
    {
        var tables = SmallTables();
        if (text == null) tables.Remove(file);
        else tables[file] = text;
        using var game = new GameFixture(files: tables, onlyFiles: true);
        // The error is announced to the fixture before the load that logs it.
        game.ExpectError("design table " + file);

        var config = ConfigMan.Instance;

        Assert.False(config.Reload());
        Assert.StartsWith("design table " + file + " cannot be loaded: ", config.LoadError);
        Assert.Contains(reason, config.LoadError);
        // The message has to stay on one line, even when it contains the text of a parser
        // exception.
        Assert.DoesNotContain("\n", config.LoadError);
    }
}

[Collection("Runtime")]
public sealed class PrizeSpriteTests
{
    /// <summary>
    /// Both images use the same bytes, since the tests compare sprite names and not pictures.
    /// </summary>
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR4nGP4z8DwHwAFAAH/iZk9HQAAAABJRU5ErkJggg==");

    [Fact]
    public void PrizesAndSkinsShowTheirSpritesFromTheGamesAtlases()
    {
        using var game = new GameFixture(files: ConfigTablesTests.SmallTables(), onlyFiles: true, images: new Dictionary<string, byte[]>
        {
            ["Quillo/UI/icon_coin.png"] = Png,
            ["Quillo/SkinsUI/skin_2.png"] = Png,
        });
        // The image field names a different picture on purpose. The sprite found is still skin_2,
        // so the name is built from the id.
        var skin = new SkinConfig { id = 2, image = "other_picture" };

        Assert.Equal("icon_coin", new BoxConfig(ItemType.DIAMOND, 40).GetSprite()!.name);
        Assert.Equal("skin_2", new BoxConfig(ItemType.SKIN, 1, skin).GetSprite()!.name);
        Assert.Equal("skin_2", skin.GetSprite()!.name);
        Assert.Null(new BoxConfig((ItemType)7, 1).GetSprite());
        // Skin 3 has no image in this fixture. The result is null, and the log names the sprite
        // and its folder.
        Assert.Null(new SkinConfig { id = 3 }.GetSprite());
        Assert.True(Quillo.Engine.Core.Log.Contains("sprite not found: skin_3 in Quillo/SkinsUI"));
    }
}
