using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Gameplay;

/// <summary>
/// Progression between levels: which level the game view loads, the bookkeeping of a won, failed or skipped
/// level, random levels beyond the table, the pacing counters of the rating prompt and the reminders, the A/B
/// groups from remote configuration, the reward draws, the skin to promise next, the chest visit and the
/// challenge runs. Its own counters last for the process; whatever must survive a restart goes through
/// <see cref="PlayerMan"/>.
/// </summary>
public sealed class GameMan : ManagerSingleton<GameMan>
{
    /// <summary>Every level whose number is a multiple of this ends in the chest room (and shows the chest in the level row).</summary>
    public const int ChestLevelEvery = 5;

    public static bool IsChestLevel(int level) => level % ChestLevelEvery == 0;

    /// <summary>Remote-configuration keys of the A/B tests, in the order they are refreshed.</summary>
    public static readonly (string Key, ABTestType Type)[] RemoteGroupKeys =
    {
        ("ai2_group", ABTestType.AdsInterval2),
        ("sp_group", ABTestType.SkinPrice),
        ("spr2_group", ABTestType.SkinProgress2),
        ("ms2_group", ABTestType.MoveSpeed2),
        ("lv2_group", ABTestType.Level2),
    };

    /// <summary>Levels won since launch.</summary>
    public int successCount;

    /// <summary>Normal levels lost since the last win or skip.</summary>
    public int failedCount;

    /// <summary>The rating dialog was offered since launch (set by the game view).</summary>
    public bool showedRate;

    /// <summary>
    /// The runs of the game scene are challenge runs: from <see cref="StartChallenge"/> until <see cref="StopChallenge"/>,
    /// or until a lost challenge run is left other than by playing on (<see cref="PlayOnLostChallenge"/>).
    /// </summary>
    public bool isChallenge;

    /// <summary>Id of the challenge being played.</summary>
    public int challengeLevel;

    /// <summary>The challenge whose run was won and whose won dialog is still to come or open; 0 when none.</summary>
    public int wonChallengeLevel;

    /// <summary>The challenge whose run was just lost, while its fail screen may still play it on; 0 when none.</summary>
    public int lostChallengeLevel;

    /// <summary>Challenge mode (the unlock check after a win) is off in this game; tests switch it on.</summary>
    public bool challengeEnabled;

    /// <summary>Lowest table level a random level may reuse.</summary>
    public int minRandomLevel = 3;

    /// <summary>The chest visit: prizes not yet drawn.</summary>
    public List<BoxConfig> boxConfigs = new();

    /// <summary>The chest visit: chests opened so far.</summary>
    public int unlockBoxCount;

    /// <summary>The chest visit: keys left (not the profile's key counter).</summary>
    public int currentKeyCount;

    /// <summary>The chest visit: diamonds won and not yet granted.</summary>
    public int giftDiamonds;

    private static PlayerMan Player => PlayerMan.Instance;
    private static ConfigMan Config => ConfigMan.Instance;
    private static SeededRandom Random => Runtime.Current.Random;

    // Progression

    /// <summary>The row of the player's level; beyond the table a record whose id is still the level number.</summary>
    public LevelConfig GetLevelConfig() => Config.GetLevelConfig(Player.GetLevel());

    /// <summary>True beyond the last row of the level table.</summary>
    public bool IsRandomLevel() => Player.GetLevel() > Config.GetMaxLevel();

    /// <summary>
    /// The table level whose layout the current random level reuses: the stored one once drawn, else a new draw.
    /// A stored id the table no longer has (a shorter table after an update) is drawn anew.
    /// </summary>
    public int GetCurrentRandomLevel()
    {
        var stored = Player.player.randomLevelId;
        return stored > 1 && stored <= Config.GetMaxLevel() ? stored : CalculateRandomLevel();
    }

    /// <summary>
    /// Draws the layout of a random level. With a table of 5 levels or fewer: any table level, nothing stored.
    /// Otherwise a level from <see cref="minRandomLevel"/> to one below the last, never one of the three
    /// remembered ones (on the first level past the table those are the last three table levels); the draw, the
    /// updated memory and a wall shift of −5 to 5 are stored.
    /// When every candidate is remembered — possible only with a table of 6 — the oldest remembered ids are
    /// forgotten until one is free, so a draw always ends.
    /// </summary>
    public int CalculateRandomLevel()
    {
        var max = Config.GetMaxLevel();
        if (max <= 5) return Random.Range(1, max + 1);

        if (Player.GetLevel() == max + 1) Player.SetLastRandomLevelIds(new List<int> { max - 2, max - 1, max });
        var remembered = Player.player.lastRandomLevelIds ?? new List<int>();
        while (remembered.Count > 3) remembered.RemoveAt(0);

        var low = minRandomLevel;
        var high = max - 1;
        var free = FreeCandidates(low, high, remembered);
        while (free.Count == 0 && remembered.Count > 0)
        {
            remembered.RemoveAt(0);
            free = FreeCandidates(low, high, remembered);
        }
        var r = free.Count > 0 ? free[Random.Range(0, free.Count)] : Math.Clamp(low, 1, max);

        remembered.Add(r);
        if (remembered.Count > 3) remembered.RemoveAt(0);
        Log.Info("lastRandomLevelIds:" + string.Join(",", remembered));
        Player.SetLastRandomLevelIds(remembered);
        Player.SetRandomLevel(r);
        Player.SetRandomWallCount(Random.Range(-5, 6));
        return r;
    }

    private static List<int> FreeCandidates(int low, int high, List<int> remembered)
    {
        var free = new List<int>();
        for (var id = low; id <= high; id++)
        {
            if (!remembered.Contains(id)) free.Add(id);
        }
        return free;
    }

    /// <summary>
    /// A level was won: the result counted, the counters, the next level and, past the table, its layout, then
    /// "LevelPass" for a table level. The win is stored before it is reported, so a process killed in between never
    /// plays the won level again. A challenge run is booked the same way and its won dialog follows the result screen.
    /// </summary>
    public void OnGameWin()
    {
        lostChallengeLevel = 0;
        if (isChallenge) wonChallengeLevel = challengeLevel;
        PopupMan.Instance.AddResultCount();
        var level = Player.GetLevel();
        var wasRandom = IsRandomLevel();
        successCount++;
        failedCount = 0;
        Player.SetLevel(level + 1);
        if (IsRandomLevel()) CalculateRandomLevel();
        if (!wasRandom) TrackLevelEvent("LevelPass", level, null);
    }

    /// <summary>
    /// A level was lost after covering <paramref name="progress"/> (0 to 1) of the track; outside challenges the result
    /// is counted. A lost challenge run ends challenge mode unless its fail screen plays it on
    /// (<see cref="PlayOnLostChallenge"/>), so every other way out of it leads back to the normal levels.
    /// </summary>
    public void OnGameEnd(float progress)
    {
        var percent = (int)(progress * 100f);
        if (isChallenge)
        {
            TrackLevelEvent("ChallengeFail", challengeLevel, percent);
            isChallenge = false;
            lostChallengeLevel = challengeLevel;
            return;
        }
        lostChallengeLevel = 0;
        failedCount++;
        if (!IsRandomLevel()) TrackLevelEvent("LevelFail", Player.GetLevel(), percent);
        PopupMan.Instance.AddResultCount();
    }

    /// <summary>Skips the level after a rewarded video: the next level keeps the stored random layout and wall shift.</summary>
    public void SkipLevel()
    {
        lostChallengeLevel = 0;
        failedCount = 0;
        Player.SetLevel(Player.GetLevel() + 1);
        CheckAndEnterGameScene();
    }

    /// <summary>Reloads the game scene; every move to another level is such a reload.</summary>
    public void CheckAndEnterGameScene() => Runtime.Current.Scenes.LoadScene(AppConstant.ScenePrefix + "GameScene");

    /// <summary>
    /// The result screen's chain after a win has ended: a won challenge run shows its won dialog, which leaves
    /// challenge mode and loads the next level when it closes; otherwise the next level loads now.
    /// </summary>
    public void EnterNextAfterWin()
    {
        var won = wonChallengeLevel;
        if (won <= 0)
        {
            CheckAndEnterGameScene();
            return;
        }
        if (QuilloChallengeWin.CreateAndPop(won, null) == null) StopChallenge();
    }

    /// <summary>The fail screen of a lost challenge run plays it on (restart or revive): challenge mode again.</summary>
    public void PlayOnLostChallenge()
    {
        if (lostChallengeLevel <= 0) return;
        challengeLevel = lostChallengeLevel;
        lostChallengeLevel = 0;
        isChallenge = true;
    }

    /// <summary>The rating prompt's turn: the 1st, 6th, 11th … win since launch.</summary>
    public bool ShouldShowRate() => successCount > 0 && successCount % 5 == 1;

    /// <summary>Asks the host for its review sheet on the rating prompt's turn; true when it was asked.</summary>
    public bool ShowRate() => ShouldShowRate() && RateManager.Instance.LaunchAppReview();

    /// <summary>The reminders' turn: the second win since launch.</summary>
    public bool ShouldShowNotification() => successCount == 2;

    /// <summary>Runs the reminders' permission step on their turn.</summary>
    public void ShowNotification()
    {
        if (ShouldShowNotification()) NotificationManager.Instance.RegisterNotification();
    }

    private static void TrackLevelEvent(string name, int level, int? percent)
    {
        var levelText = level.ToString(CultureInfo.InvariantCulture);
        var parameters = new Dictionary<string, string> { ["level"] = levelText };
        if (percent.HasValue) parameters["level-" + levelText] = percent.Value.ToString(CultureInfo.InvariantCulture);
        AnalyseManager.Instance.TrackEvent(name, parameters, false);
    }

    // Remote configuration

    /// <summary>Refreshes the groups whenever the host reports new remote values, and once now.</summary>
    public void RegisterRemoteConfig()
    {
        RemoteConfigManager.Instance.remoteReceivedCB = FlushGroup;
        FlushGroup();
    }

    /// <summary>
    /// Stores every A/B group the remote configuration sets to a new non-empty value; nothing while the host's
    /// values are not in. Groups act where they are read, from the next level load on.
    /// </summary>
    public void FlushGroup()
    {
        var remote = RemoteConfigManager.Instance;
        if (!remote.IsRemoteConfigReady()) return;
        foreach (var (key, type) in RemoteGroupKeys)
        {
            var value = remote.GetRemoteConfig(key);
            if (string.IsNullOrEmpty(value) || value == Player.GetGroup(type)) continue;
            Player.SetGroup(type, value);
            if (type == ABTestType.AdsInterval2) StoreMan.Instance.RefreshAdsInterval();
        }
    }

    // Reward draws

    /// <summary>
    /// A weighted range draw from rows {min, max, percent}: r from 0 to 99 picks the first row whose running
    /// percent sum exceeds r, then a uniform whole number in that row's bounds; when no row is reached the first
    /// row's bounds are used. An empty table logs an error and gives 1 (no multiplication).
    /// </summary>
    public int GetRandomCfg(int[][] possibilityCfg)
    {
        if (possibilityCfg.Length == 0)
        {
            Log.Error("GetRandomCfg: empty possibility table");
            return 1;
        }
        var r = Random.Range(0, 100);
        var sum = 0;
        foreach (var row in possibilityCfg)
        {
            sum += row[2];
            if (sum > r) return Random.Range(row[0], row[1] + 1);
        }
        return Random.Range(possibilityCfg[0][0], possibilityCfg[0][1] + 1);
    }

    /// <summary>The multiplier of the result screen's rewarded claim: 5 to 20.</summary>
    public int GetPassWinMulti() => GetRandomCfg(Constant.MultiClaimPossibility);

    /// <summary>The multiplier of a diamond level, weighted towards the middle of 5 to 20.</summary>
    public int GetDiamondsLevelMulti() => GetRandomCfg(Constant.DiamondLevelPossibility);

    // Skins

    /// <summary>One of the listed skins the player does not own, uniformly; none when all are owned.</summary>
    public SkinConfig? GetRandomSkinCfg(List<SkinConfig> list)
    {
        var notOwned = new List<SkinConfig>();
        foreach (var cfg in list)
        {
            if (!Player.HasSkin(cfg.id)) notOwned.Add(cfg);
        }
        return notOwned.Count == 0 ? null : notOwned[Random.Range(0, notOwned.Count)];
    }

    /// <summary>True when every listed skin is owned (also for an empty list).</summary>
    public bool IsSkinAllUnlocked(List<SkinConfig> list)
    {
        foreach (var cfg in list)
        {
            if (!Player.HasSkin(cfg.id)) return false;
        }
        return true;
    }

    /// <summary>
    /// The skin the result screen's progress bar leads to: the promised one while it is not owned; once it is
    /// owned the progress starts again towards a newly drawn skin; 0 when no skin is left to promise.
    /// </summary>
    public int GetOrGenerateSkinId()
    {
        var id = Player.player.waitSkinId;
        if (Player.HasSkin(id))
        {
            Player.SetSkinPercent(0);
            Player.SetWaitSkinId(0);
        }
        else if (id != 0)
        {
            return id;
        }
        var next = GetRandomSkinCfg(Config.skinConfigs);
        if (next == null) return 0;
        Player.SetWaitSkinId(next.id);
        return next.id;
    }

    /// <summary>
    /// A skin bought at random with diamonds: owned, selected, paid for with the random unlock price, counted and
    /// reported. The caller has checked the balance.
    /// </summary>
    public void OnRandomSkinOwned(SkinConfig cfg)
    {
        Player.SetClaimedSkin(cfg.id);
        Player.SetCurrentSkinId(cfg.id);
        Player.AddDiamonds(-StoreMan.Instance.GetRandomCostDiamonds(), "random_skin", "skin", 1, true);
        AnalyseManager.Instance.TrackEvent("RandomGetSkin", SkinParameter(cfg), false);
        Player.AddRandomSkinCount();
    }

    /// <summary>A skin got for watching a video: owned, selected and reported.</summary>
    public void OnWatchAdsSkinOwned(SkinConfig cfg)
    {
        Player.SetClaimedSkin(cfg.id);
        Player.SetCurrentSkinId(cfg.id);
        AnalyseManager.Instance.TrackEvent("WatchGetSkin", SkinParameter(cfg), false);
    }

    private static Dictionary<string, string> SkinParameter(SkinConfig cfg) =>
        new() { ["skinId"] = cfg.id.ToString(CultureInfo.InvariantCulture) };

    /// <summary>Juice the player may pour at the finish: 11 + 2 per level of the upgrade.</summary>
    public int GetMaxJuicePourCount() => 11 + 2 * Player.GetUpgradeCount(UpgradeType.MoreJuice);

    // Chests

    /// <summary>
    /// The nine prizes of a chest visit, best first: a skin the player does not own (100 diamonds when every skin
    /// is owned), two prizes of 40 to 49 diamonds and six of 10 to 19.
    /// </summary>
    public List<BoxConfig> GetBoxRewards()
    {
        var prizes = new List<BoxConfig>(9);
        var skin = GetRandomSkinCfg(Config.skinConfigs);
        prizes.Add(skin != null ? new BoxConfig(ItemType.SKIN, 1, skin) : new BoxConfig(ItemType.DIAMOND, 100));
        for (var i = 0; i < 2; i++) prizes.Add(new BoxConfig(ItemType.DIAMOND, Random.Range(40, 50)));
        for (var i = 0; i < 6; i++) prizes.Add(new BoxConfig(ItemType.DIAMOND, Random.Range(10, 20)));
        return prizes;
    }

    /// <summary>
    /// Draws and removes the prize of the chest being opened: the first three chests never hold the head of the
    /// list (the best prize while it is left), chests four to six hold it at reduced odds, later ones at even odds.
    /// None when no prize is left.
    /// </summary>
    public BoxConfig? RandomBox()
    {
        var size = boxConfigs.Count;
        if (size == 0) return null;
        var i = Random.Range(0, size);
        if (unlockBoxCount <= 2)
        {
            if (size > 1) i = Random.Range(1, size);
        }
        else if (unlockBoxCount <= 5 && i == 0 && Random.Range(0, 100) < 80)
        {
            i = Random.Range(0, size);
        }
        var prize = boxConfigs[i];
        boxConfigs.RemoveAt(i);
        return prize;
    }

    // Challenges

    /// <summary>Whether a win checks for a newly opened challenge; off in this game (<see cref="challengeEnabled"/>).</summary>
    public bool HasChallenge() => challengeEnabled;

    /// <summary>The upgrade shop is switched off in this game.</summary>
    public bool HasUpgrade() => false;

    /// <summary>The first challenge, in table order, not yet completed; −1 when all are.</summary>
    public int GetMinUnFinishedChallengeId()
    {
        foreach (var cfg in Config.challengeLevelConfigs)
        {
            if (!Player.IsChallengeCompleted(cfg.id)) return cfg.id;
        }
        return -1;
    }

    /// <summary>The challenge whose unlock level is exactly the player's level; −1 when none opens now.</summary>
    public int GetNewUnlockChallengeId()
    {
        var level = Player.GetLevel();
        foreach (var cfg in Config.challengeLevelConfigs)
        {
            if (cfg.unlockLevel == level) return cfg.id;
        }
        return -1;
    }

    /// <summary>Enters challenge <paramref name="id"/>: mode on, its start counted, the scene reloaded, "ChallengeEnter" reported.</summary>
    public void StartChallenge(int id)
    {
        challengeLevel = id;
        isChallenge = true;
        wonChallengeLevel = 0;
        lostChallengeLevel = 0;
        Player.SetChallengePlayCount(id);
        CheckAndEnterGameScene();
        AnalyseManager.Instance.TrackEvent("ChallengeEnter", new Dictionary<string, string>
        {
            ["level"] = id.ToString(CultureInfo.InvariantCulture),
        }, false);
    }

    /// <summary>Leaves challenge mode and reloads the game scene.</summary>
    public void StopChallenge()
    {
        isChallenge = false;
        wonChallengeLevel = 0;
        lostChallengeLevel = 0;
        CheckAndEnterGameScene();
    }

    /// <summary>
    /// After a win: the unlocked dialog of the challenge that opens at the player's level, calling
    /// <paramref name="callback"/> when it closes; with no such challenge the callback runs at once.
    /// </summary>
    public void CheckNewUnlockChallenge(Action? callback)
    {
        var id = GetNewUnlockChallengeId();
        if (id > 0 && QuilloChallengeUnlock.CreateAndPop(id, callback) != null) return;
        callback?.Invoke();
    }
}
