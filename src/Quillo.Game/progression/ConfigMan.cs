using Newtonsoft.Json;
using Quillo.Engine.Core;
using Quillo.Engine.Resources;
using Quillo.Framework;

namespace Quillo.Progression;

/// <summary>
/// The design tables, read from the game's text resources under the game prefix. Rows are looked up by
/// position: row k of a table is id k, and ids that break that, or an upgrade or challenge table without entries,
/// are warned about by file. A table that is missing or malformed is an error that names the file:
/// <see cref="Reload"/> answers false and <see cref="LoadError"/> holds the message that the start-up shows; the
/// tables read before keep their rows.
/// </summary>
public sealed class ConfigMan : ManagerSingleton<ConfigMan>
{
    public static readonly string LEVEL_CONFIG = "Config/LevelConfigs";
    public static readonly string SKIN_CONFIGS = "Config/SkinConfigs";
    public static readonly string UPGRADE_CONFIGS = "Config/UpgradeConfigs";
    public static readonly string CHALLENGE_LEVEL_CONFIGS = "Config/ChallengeLevelConfigs";

    public List<LevelConfig> levelConfigs = new();
    public List<SkinConfig> skinConfigs = new();
    public UpgradeConfig upgradeConfig = new();
    public List<ChallengeLevelConfig> challengeLevelConfigs = new();

    private readonly List<string> _errors = new();

    /// <summary>What went wrong in the last <see cref="Reload"/>, one line per file; empty when all tables loaded.</summary>
    public string LoadError => string.Join("\n", _errors);

    /// <summary>Loads the skins, the upgrades, the challenges and then the levels; false when any table failed.</summary>
    public bool Reload()
    {
        _errors.Clear();
        var skins = LoadRows<SkinConfig>(SKIN_CONFIGS, s => s.id, requireRows: true);
        if (skins != null) skinConfigs = skins;
        var upgrade = loadConfig<UpgradeConfig>(UPGRADE_CONFIGS);
        if (upgrade != null) upgradeConfig = Normalised(upgrade);
        if (upgrade != null && upgradeConfig.upgradeCost1.Length == 0) Warn(UPGRADE_CONFIGS, "no upgrade prices (upgradeCost1 is empty), so no upgrade can be bought");
        var challenges = LoadRows<ChallengeLevelConfig>(CHALLENGE_LEVEL_CONFIGS, c => c.id, requireRows: false);
        if (challenges != null) challengeLevelConfigs = challenges;
        if (challenges is { Count: 0 }) Warn(CHALLENGE_LEVEL_CONFIGS, "no rows, so there is no challenge");
        ReloadABTest();
        return _errors.Count == 0;
    }

    /// <summary>Loads the level table; every A/B group reads the same file.</summary>
    public void ReloadABTest()
    {
        var levels = LoadRows<LevelConfig>(LEVEL_CONFIG, l => l.id, requireRows: true);
        if (levels != null) levelConfigs = levels;
    }

    /// <summary>The start-up stage of reading the design tables.</summary>
    public const string TablesStage = "tables";

    /// <summary>The text resource at the game prefix + <paramref name="path"/> read as <typeparamref name="T"/>; none (and an error naming the file) when it is missing or malformed.</summary>
    public T? loadConfig<T>(string path) where T : class
    {
        var fullPath = AppConstant.GamePrefix + path;
        var asset = Resources.Load<TextAsset>(fullPath);
        if (asset == null)
        {
            Fail(fullPath, "missing");
            return null;
        }
        using var _ = Runtime.Current.Stages.Measure(TablesStage);
        try
        {
            using var reader = new JsonTextReader(new StringReader(asset.text));
            var value = JsonSerializer.Create(new JsonSerializerSettings()).Deserialize<T>(reader);
            if (reader.Read()) throw new JsonReaderException("text after the JSON value");
            if (value == null) Fail(fullPath, "empty");
            return value;
        }
        catch (JsonException ex)
        {
            Fail(fullPath, FirstLine(ex.Message));
            return null;
        }
    }

    /// <summary>The id of the level table's last row (0 when the table is empty).</summary>
    public int GetMaxLevel() => levelConfigs.Count == 0 ? 0 : levelConfigs[^1].id;

    /// <summary>Row <paramref name="id"/>; beyond the table a stand-alone record with that id and no cups.</summary>
    public LevelConfig GetLevelConfig(int id) =>
        id >= 1 && id <= levelConfigs.Count ? levelConfigs[id - 1] : new LevelConfig { id = id, cupCount = 0 };

    /// <summary>Row <paramref name="id"/>, or none beyond the table.</summary>
    public ChallengeLevelConfig? GetChallengeConfig(int id) =>
        id >= 1 && id <= challengeLevelConfigs.Count ? challengeLevelConfigs[id - 1] : null;

    /// <summary>True when the table has a row for skin <paramref name="id"/>.</summary>
    public bool HasSkinConfig(int id) => id >= 1 && id <= skinConfigs.Count;

    /// <summary>Row <paramref name="id"/>; ids come from the table or the profile, so none only for a damaged profile.</summary>
    public SkinConfig? GetSkinConfig(int id)
    {
        if (HasSkinConfig(id)) return skinConfigs[id - 1];
        Log.Error("error skin:" + id);
        return null;
    }

    /// <summary>The price list of an upgrade; none for a type without one.</summary>
    public int[]? GetUpgradeCosts(UpgradeType type) => type == UpgradeType.MoreJuice ? upgradeConfig.upgradeCost1 : null;

    private List<T>? LoadRows<T>(string path, Func<T, int> id, bool requireRows) where T : class
    {
        var rows = loadConfig<List<T>>(path);
        if (rows == null) return null;
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i] != null) continue;
            Fail(AppConstant.GamePrefix + path, $"row {i + 1} is null");
            return null;
        }
        if (requireRows && rows.Count == 0)
        {
            Fail(AppConstant.GamePrefix + path, "no rows");
            return null;
        }
        WarnAboutIds(path, rows.ConvertAll(r => id(r)));
        return rows;
    }

    // Rows are found by position, so an id that is not its row number names a row other than the one it heads.
    private static void WarnAboutIds(string path, List<int> ids)
    {
        var duplicated = ids.GroupBy(i => i).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (duplicated.Count > 0) Warn(path, "duplicated ids " + string.Join(", ", duplicated.Take(5)) + (duplicated.Count > 5 ? ", …" : "") + "; rows are looked up by position");
        var misplaced = Enumerable.Range(1, ids.Count).Where(row => ids[row - 1] != row).ToList();
        if (misplaced.Count == 0) return;
        var shown = string.Join(", ", misplaced.Take(5).Select(row => $"row {row} has id {ids[row - 1]}"));
        Warn(path, $"ids out of order ({shown}{(misplaced.Count > 5 ? ", …" : "")}); rows are looked up by position");
    }

    private static void Warn(string path, string what) => Log.Warning($"design table {AppConstant.GamePrefix}{path}.json: {what}");

    private static UpgradeConfig Normalised(UpgradeConfig config)
    {
        config.upgradeCost1 ??= Array.Empty<int>();
        config.upgrade1 ??= Array.Empty<float>();
        config.upgradeCost2 ??= Array.Empty<int>();
        config.upgrade2 ??= Array.Empty<float>();
        config.upgradeCost3 ??= Array.Empty<int>();
        config.upgrade3 ??= Array.Empty<float>();
        return config;
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOfAny(new[] { '\r', '\n' });
        return end < 0 ? text : text[..end];
    }

    private void Fail(string path, string reason)
    {
        var message = $"design table {path}.json cannot be loaded: {reason}";
        _errors.Add(message);
        Log.Error(message);
    }
}
