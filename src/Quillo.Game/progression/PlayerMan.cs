using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Engine.Platform;
using Quillo.Framework;

namespace Quillo.Progression;

/// <summary>
/// Owns the player's profile, <see cref="player"/>. Every operation that changes it writes the whole record as
/// JSON under <see cref="PLAYER_KEY"/> before it returns (<see cref="FlushToStorage"/>). A purchase or a claim that
/// changes several fields runs as one <see cref="Transact"/>: its changes reach the settings file in one write, so a
/// process killed at any moment leaves the whole of it or none. A stored text that cannot be read, or a
/// stored value that is no text at all, is kept aside under "quillo_player_key.unreadable" (never replaced) and the
/// game goes on with a new player; a text with bad values or members the record lacks is read as far as it goes
/// and kept aside too (<see cref="StoredJson.ReadRecord{T}"/>).
/// </summary>
public sealed class PlayerMan : ManagerSingleton<PlayerMan>
{
    public static readonly string PLAYER_KEY = AppConstant.QuilloPlayerKey;

    /// <summary>How long an experience skin is lent: 12 hours.</summary>
    public const long ExperienceSkinMillis = 43_200_000;

    public bool inited;

    /// <summary>The one profile; other managers read its fields and never hold copies.</summary>
    public PlayerInfo player = null!;

    private static SettingsStore Settings => Runtime.Current.Platform.Settings;

    private int _transactionDepth;
    private bool _unflushed;
    private readonly List<Action> _afterFlush = new();

    /// <summary>Loads the profile once per process; a missing text is a new player, stored at its first change.</summary>
    public void InitData()
    {
        if (inited) return;
        inited = true;
        var read = StoredJson.ReadRecord<PlayerInfo>(Settings, PLAYER_KEY, "starting a new player");
        player = read == null ? CreateDefault() : FixPlayer(read);
        if (read != null && Normalise(player)) FlushToStorage();
    }

    /// <summary>A new player: constructor values, every map and the list created empty, skin 1 owned.</summary>
    public static PlayerInfo CreateDefault() => new()
    {
        skinTimeMap = new Dictionary<int, long>(),
        keyCollectedMap = new Dictionary<int, bool>(),
        skinMap = new Dictionary<int, bool> { [1] = true },
        itemMap = new Dictionary<ItemType, int>(),
        upgradeCountMap = new Dictionary<UpgradeType, int>(),
        lastRandomLevelIds = new List<int>(),
        challengePlayCountDic = new Dictionary<int, int>(),
        challengePassDic = new Dictionary<int, bool>(),
        abTestGroup = new Dictionary<ABTestType, string>(),
    };

    /// <summary>Creates the maps and the list a stored text lacked (skin 1 owned in a new skin map); the item map is left as read.</summary>
    public static PlayerInfo FixPlayer(PlayerInfo record)
    {
        record.skinMap ??= new Dictionary<int, bool> { [1] = true };
        record.skinTimeMap ??= new Dictionary<int, long>();
        record.keyCollectedMap ??= new Dictionary<int, bool>();
        record.upgradeCountMap ??= new Dictionary<UpgradeType, int>();
        record.lastRandomLevelIds ??= new List<int>();
        record.challengePlayCountDic ??= new Dictionary<int, int>();
        record.challengePassDic ??= new Dictionary<int, bool>();
        record.abTestGroup ??= new Dictionary<ABTestType, string>();
        return record;
    }

    /// <summary>The record as its stored text.</summary>
    public static string ToStoredText(PlayerInfo record) => StoredJson.Write(record);

    /// <summary>Writes the whole record under <see cref="PLAYER_KEY"/>; inside a <see cref="Transact"/> the write waits for its end.</summary>
    public void FlushToStorage()
    {
        if (_transactionDepth > 0)
        {
            _unflushed = true;
            return;
        }
        Settings.SetString(PLAYER_KEY, ToStoredText(player));
    }

    /// <summary>
    /// Runs <paramref name="change"/> as one transaction: every change it makes to the record reaches the settings
    /// file in one write when it ends, and the events and analytics its steps raise (<see cref="AfterFlush"/>) follow
    /// that write in the order the steps raised them. Transactions nest; the outermost one writes. A change that
    /// throws is undone whole before the exception goes on: the record is as it was when that transaction began, and
    /// what its steps wrote or queued for after the write is dropped, so a purchase never stays half made.
    /// </summary>
    public void Transact(Action change)
    {
        var before = ToStoredText(player);
        var queued = _afterFlush.Count;
        var unflushed = _unflushed;
        _transactionDepth++;
        try
        {
            change();
        }
        catch (Exception ex)
        {
            player = StoredJson.ToRecord<PlayerInfo>(StoredJson.Parse(before, out _)!);
            _afterFlush.RemoveRange(queued, _afterFlush.Count - queued);
            _unflushed = unflushed;
            Log.Warning($"profile: a transaction failed and was undone ({ex.GetType().Name}: {ex.Message})");
            throw;
        }
        finally
        {
            _transactionDepth--;
            if (_transactionDepth == 0) EndTransaction();
        }
    }

    /// <summary>
    /// Runs <paramref name="notification"/> (an event or an analytics report of a change) now, or, inside a
    /// <see cref="Transact"/>, right after its write, so nobody hears of a change the file does not hold yet.
    /// </summary>
    public void AfterFlush(Action notification)
    {
        if (_transactionDepth > 0) _afterFlush.Add(notification);
        else notification();
    }

    private void EndTransaction()
    {
        if (_unflushed)
        {
            _unflushed = false;
            FlushToStorage();
        }
        if (_afterFlush.Count == 0) return;
        var queued = _afterFlush.ToArray();
        _afterFlush.Clear();
        foreach (var notification in queued) notification();
    }

    /// <summary>Most wall shift a random level stores, either way.</summary>
    public const int MaxRandomWallShift = 5;

    /// <summary>Random-level ids remembered at most.</summary>
    public const int RememberedRandomLevels = 3;

    /// <summary>
    /// Brings stored values that no operation could have made back into range, one warning each: a level below 1
    /// is 1 (a fraction was already rounded by the reader), the skin progress is 0 to 1 (not a number is 0), the
    /// random wall shift is −5 to 5. True when something changed.
    /// </summary>
    public static bool Normalise(PlayerInfo record)
    {
        var level = Math.Max(record.level, 1);
        var percent = float.IsNaN(record.skinPercent) ? 0f : Math.Clamp(record.skinPercent, 0f, 1f);
        var wall = Math.Clamp(record.randomLevelAddWall, -MaxRandomWallShift, MaxRandomWallShift);
        var changed = Changed("level", record.level, level) | Changed("skinPercent", record.skinPercent, percent)
            | Changed("randomLevelAddWall", record.randomLevelAddWall, wall);
        (record.level, record.skinPercent, record.randomLevelAddWall) = (level, percent, wall);
        return changed;
    }

    /// <summary>
    /// Brings the stored ids that name table rows into the tables as loaded, one warning each, and writes when
    /// something changed: a selected skin the catalogue lacks is skin 1; a random layout outside the level table is
    /// drawn anew (1); remembered layouts outside the table are forgotten and at most the last three are kept; an
    /// upgrade level is 0 up to the number of its prices in <paramref name="upgradeCosts"/> (a type without a price
    /// list is only kept from going below 0).
    /// </summary>
    public void FitToTables(int skinCount, int maxLevel, Func<UpgradeType, int[]?>? upgradeCosts = null)
    {
        var skin = player.currentSkinId >= 1 && player.currentSkinId <= skinCount ? player.currentSkinId : 1;
        var layout = player.randomLevelId >= 1 && player.randomLevelId <= maxLevel ? player.randomLevelId : 1;
        var ids = player.lastRandomLevelIds ?? new List<int>();
        var kept = ids.Where(id => id >= 1 && id <= maxLevel).TakeLast(RememberedRandomLevels).ToList();
        var changed = Changed("currentSkinId", player.currentSkinId, skin) | Changed("randomLevelId", player.randomLevelId, layout);
        if (!kept.SequenceEqual(ids))
        {
            Log.Warning($"stored lastRandomLevelIds [{string.Join(",", ids)}] out of range; read as [{string.Join(",", kept)}]");
            changed = true;
        }
        (player.currentSkinId, player.randomLevelId, player.lastRandomLevelIds) = (skin, layout, kept);
        changed |= FitUpgradeLevels(upgradeCosts);
        if (changed) FlushToStorage();
    }

    private bool FitUpgradeLevels(Func<UpgradeType, int[]?>? upgradeCosts)
    {
        var levels = player.upgradeCountMap;
        if (levels == null) return false;
        var changed = false;
        foreach (var type in levels.Keys.ToList())
        {
            var stored = levels[type];
            var read = Math.Clamp(stored, 0, upgradeCosts?.Invoke(type)?.Length ?? int.MaxValue);
            levels[type] = read;
            changed |= Changed("upgradeCountMap " + type, stored, read);
        }
        return changed;
    }

    private static bool Changed<T>(string member, T stored, T read) where T : IFormattable, IEquatable<T>
    {
        if (stored.Equals(read)) return false;
        Log.Warning($"stored {member} {stored.ToString(null, CultureInfo.InvariantCulture)} out of range; read as {read.ToString(null, CultureInfo.InvariantCulture)}");
        return true;
    }

    // Level

    public int GetLevel() => player.level;

    /// <summary>Stores <paramref name="level"/> only when it is above the stored level: progress never goes back.</summary>
    public void SetLevel(int level)
    {
        if (level <= player.level) return;
        player.level = level;
        FlushToStorage();
    }

    /// <summary>Stores any level (debug screen).</summary>
    public void ForceSetLevel(int level)
    {
        player.level = level;
        FlushToStorage();
    }

    // Diamonds

    public int GetDiamonds() => player.diamonds;

    /// <summary>
    /// Grants (positive) or spends (negative) diamonds, writes, and raises "UpdateDiamonds" with the new balance
    /// and the change made. No lower bound: callers check the balance before spending. A result beyond the 32-bit
    /// range stops at its limit (logged), so a balance never wraps to the other sign. A grant without a reason is
    /// logged as an error and still applied. <paramref name="buyItemName"/> and <paramref name="buyItemCount"/>
    /// only describe the purchase.
    /// </summary>
    public void AddDiamonds(int diamonds, string reason, string buyItemName, int buyItemCount, bool hasAudio)
    {
        if (diamonds > 0)
        {
            if (string.IsNullOrEmpty(reason)) Log.Error("error addDiamonds unknown reason:" + reason);
            if (hasAudio)
            {
                AudioPlayer.Instance.PlayEffectByKey("add_diamonds");
                AudioPlayer.Instance.VibrateShort();
            }
        }
        var before = player.diamonds;
        var wanted = (long)before + diamonds;
        player.diamonds = (int)Math.Clamp(wanted, int.MinValue, int.MaxValue);
        if (player.diamonds != wanted)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"AddDiamonds: {before} {diamonds:+0;-0} is beyond the 32-bit range; the balance stops at {player.diamonds} ({reason})"));
        }
        FlushToStorage();
        var update = new DiamondsUpdate(player.diamonds, player.diamonds - before);
        AfterFlush(() => NkEventDispatcher.Instance.DispatchEvent(Constant.UpdateDiamonds, update));
    }

    // Skins

    public bool HasSkin(int id) => player.skinMap != null && player.skinMap.TryGetValue(id, out var owned) && owned;

    public int GetCurrentSkinId() => player.currentSkinId;

    /// <summary>Selects a skin; raises "UpdateSkin" only when the selection changes.</summary>
    public void SetCurrentSkinId(int id)
    {
        if (id == player.currentSkinId) return;
        player.currentSkinId = id;
        FlushToStorage();
        AfterFlush(() => NkEventDispatcher.Instance.DispatchEvent(Constant.UpdateSkin, null));
    }

    /// <summary>Records a skin as owned and reports "OwnedSkin" with the number of skin entries (taken-back ones included).</summary>
    public void SetClaimedSkin(int id)
    {
        player.skinMap ??= new Dictionary<int, bool>();
        player.skinMap[id] = true;
        var count = player.skinMap.Count.ToString(CultureInfo.InvariantCulture);
        AfterFlush(() => AnalyseManager.Instance.TrackEvent("OwnedSkin", new Dictionary<string, string> { ["count"] = count }, false));
        FlushToStorage();
    }

    /// <summary>Takes a skin back: its entry stays, as not owned.</summary>
    public void RemoveClaimedSkin(int id)
    {
        player.skinMap ??= new Dictionary<int, bool>();
        player.skinMap[id] = false;
        FlushToStorage();
    }

    /// <summary>Lends a skin for 12 hours from now.</summary>
    public void SetSkinTime(int skinId)
    {
        player.skinTimeMap ??= new Dictionary<int, long>();
        player.skinTimeMap[skinId] = Utils.GetCurrentTime() + ExperienceSkinMillis;
        FlushToStorage();
    }

    /// <summary>The end of a skin's loan; 0 when it is not lent.</summary>
    public long GetSkinTime(int skinId) =>
        player.skinTimeMap != null && player.skinTimeMap.TryGetValue(skinId, out var end) ? end : 0;

    /// <summary>True while a lent skin's loan has time left (a loan ending exactly now is over).</summary>
    public bool IsExperienceSkin(int skinId) =>
        player.skinTimeMap != null && player.skinTimeMap.TryGetValue(skinId, out var end) && end - Utils.GetCurrentTime() > 0;

    /// <summary>Ends a loan: the skin leaves the loan map and is taken back.</summary>
    public void ClearExperienceSkin(int skinId)
    {
        player.skinTimeMap?.Remove(skinId);
        RemoveClaimedSkin(skinId);
    }

    public void AddRandomSkinCount()
    {
        player.randomSkinCount++;
        FlushToStorage();
    }

    public void SetClickedSkin()
    {
        player.clickedSkin = true;
        FlushToStorage();
    }

    public bool IsClickedSkin() => player.clickedSkin;

    public void SetSkinPercent(float percent)
    {
        player.skinPercent = percent;
        FlushToStorage();
    }

    public void SetWaitSkinId(int skinId)
    {
        player.waitSkinId = skinId;
        FlushToStorage();
    }

    // Upgrades

    /// <summary>
    /// One more level of an upgrade, written at once (a level left for a later write was lost to a closed game, with
    /// its diamonds already gone); raises "UpdateItem" and reports "UpgradeCount".
    /// </summary>
    public void AddUpgradeCount(UpgradeType type)
    {
        player.upgradeCountMap ??= new Dictionary<UpgradeType, int>();
        player.upgradeCountMap[type] = player.upgradeCountMap.TryGetValue(type, out var count) ? count + 1 : 1;
        FlushToStorage();
        AfterFlush(() =>
        {
            NkEventDispatcher.Instance.DispatchEvent(Constant.UpdateItem, null);
            AnalyseManager.Instance.TrackEvent("UpgradeCount", new Dictionary<string, string> { ["type"] = type.ToString() }, false);
        });
    }

    public int GetUpgradeCount(UpgradeType type) =>
        player.upgradeCountMap != null && player.upgradeCountMap.TryGetValue(type, out var count) ? count : 0;

    // Items

    public int GetItemCount(ItemType type) =>
        player.itemMap != null && player.itemMap.TryGetValue(type, out var count) ? count : 0;

    public void AddItem(ItemType type, int count) => SetItem(type, GetItemCount(type) + count);

    /// <summary>Uses one item; false (and nothing changes) when none is left. No caller in this game; kept as part of the profile manager's interface.</summary>
    public bool UseItem(ItemType type)
    {
        var count = GetItemCount(type);
        if (count <= 0) return false;
        SetItem(type, count - 1);
        return true;
    }

    public void SetItem(ItemType type, int count)
    {
        player.itemMap ??= new Dictionary<ItemType, int>();
        player.itemMap[type] = count;
        FlushToStorage();
        AfterFlush(() => NkEventDispatcher.Instance.DispatchEvent(Constant.UpdateItem, null));
    }

    // Random levels

    public void SetRandomLevel(int id)
    {
        player.randomLevelId = id;
        FlushToStorage();
    }

    /// <summary>Stores the wall shift of the current random level.</summary>
    public void SetRandomWallCount(int count)
    {
        player.randomLevelAddWall = count;
        FlushToStorage();
    }

    /// <summary>Stores the given list object itself.</summary>
    public void SetLastRandomLevelIds(List<int> ids)
    {
        player.lastRandomLevelIds = ids;
        FlushToStorage();
    }

    // Challenges

    /// <summary>Records one more start of a challenge.</summary>
    public void SetChallengePlayCount(int id)
    {
        player.challengePlayCountDic ??= new Dictionary<int, int>();
        player.challengePlayCountDic[id] = GetChallengePlayCount(id) + 1;
        FlushToStorage();
    }

    public int GetChallengePlayCount(int id) =>
        player.challengePlayCountDic != null && player.challengePlayCountDic.TryGetValue(id, out var count) ? count : 0;

    public bool IsChallengeCompleted(int id) =>
        player.challengePassDic != null && player.challengePassDic.TryGetValue(id, out var done) && done;

    public void SetChallengeCompleted(int id)
    {
        player.challengePassDic ??= new Dictionary<int, bool>();
        player.challengePassDic[id] = true;
        FlushToStorage();
    }

    // No caller in this game; kept as part of the profile manager's interface.
    public int GetChallengeLevel() => player.challengeLevel;

    // A/B groups

    /// <summary>The player's group of a test; "a" when none is stored.</summary>
    public string GetGroup(ABTestType type) =>
        player.abTestGroup != null && player.abTestGroup.TryGetValue(type, out var group) && !string.IsNullOrEmpty(group) ? group : "a";

    /// <summary>Stores a group; null or empty changes nothing.</summary>
    public void SetGroup(ABTestType type, string? group)
    {
        if (string.IsNullOrEmpty(group)) return;
        player.abTestGroup ??= new Dictionary<ABTestType, string>();
        player.abTestGroup[type] = group;
        FlushToStorage();
    }

    /// <summary>Stores the free data-group tag.</summary>
    public void SetGroup(string group)
    {
        player.newDataGroup = group ?? "";
        FlushToStorage();
    }

    // Other

    public void SetRated()
    {
        player.rated = true;
        FlushToStorage();
    }

    public void AddRewardedAdCount()
    {
        player.rewardedAdCount++;
        FlushToStorage();
    }

    // No caller in this game; kept as part of the profile manager's interface.
    public void SetGuided()
    {
        player.guided = true;
        FlushToStorage();
    }

    // No caller in this game; kept as part of the profile manager's interface.
    public void AddInterstitialAdCount()
    {
        player.interstitialAdCount++;
        FlushToStorage();
    }

    // No caller in this game; kept as part of the profile manager's interface.
    public void AddCurrentKeyCount(int count = 1) => SetCurrentKeyCount(player.currentKeyCount + count);

    /// <summary>Takes keys away, never below 0.</summary>
    public void ReduceCurrentKeyCount(int count = 1) => SetCurrentKeyCount(Math.Max(0, player.currentKeyCount - count));

    public void SetCurrentKeyCount(int count)
    {
        player.currentKeyCount = count;
        FlushToStorage();
    }

    // No caller in this game; kept as part of the profile manager's interface.
    public void AddKeyCollectedLevel(int level)
    {
        player.keyCollectedMap ??= new Dictionary<int, bool>();
        player.keyCollectedMap[level] = true;
        FlushToStorage();
    }

    // No caller in this game; kept as part of the profile manager's interface.
    public bool IsKeyColledted(int level) =>
        player.keyCollectedMap != null && player.keyCollectedMap.TryGetValue(level, out var collected) && collected;

    public void SetMysteryBoxProgress(int progress)
    {
        player.mysteryBoxProgress = progress;
        FlushToStorage();
    }

    // No caller in this game; kept as part of the profile manager's interface.
    public void ResetMysteryBoxProgress() => SetMysteryBoxProgress(0);

    // No caller in this game; kept as part of the profile manager's interface.
    public void SetLimitTime(long time)
    {
        player.limitTime = time;
        FlushToStorage();
    }

    /// <summary>The local day number on which the record was made. No caller in this game; kept as part of the profile manager's interface.</summary>
    public int GetRegisterDay() => Utils.GetDayByTs(player.createDt);

    /// <summary>Today's local day number.</summary>
    public int CurrentDay() => Utils.GetDayByTs(Utils.GetCurrentTime());

    /// <summary>
    /// The login streak: the day after the last login check adds a day, a later day starts again at 1, the same
    /// day changes nothing. Writes when something changed. No caller in this game; kept as part of the profile
    /// manager's interface.
    /// </summary>
    public void CheckConsecutiveLoginDay()
    {
        var today = CurrentDay();
        if (today == player.lastLoginDay) return;
        player.consecutiveLoginDays = today == player.lastLoginDay + 1 ? player.consecutiveLoginDays + 1 : 1;
        player.lastLoginDay = today;
        FlushToStorage();
    }

    // No caller in this game; kept as part of the profile manager's interface.
    public void SetLastClaimDailyBonusDay()
    {
        player.lastClaimDailyBonusDay = CurrentDay();
        FlushToStorage();
    }
}
