using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Gameplay;

/// <summary>
/// Progression between levels: which level the game view loads, the bookkeeping of a won, failed or skipped
/// level, random levels beyond the table, the pacing counters of the rating prompt and the reminders, the A/B
/// groups from remote configuration and the chest visit's state; the reward draws (<see cref="RewardDraws"/>) and the
/// challenge runs (<see cref="ChallengeRuns"/>) are reached through it. Its own counters last for the process; whatever must survive a restart goes through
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

    /// <summary>The challenge runs: whether the game scene plays one, and where a won or lost one leads.</summary>
    public readonly ChallengeRuns challenges = new();

    /// <summary>The runs of the game scene are challenge runs (<see cref="ChallengeRuns.active"/>).</summary>
    public bool isChallenge => challenges.active;

    /// <summary>Id of the challenge being played.</summary>
    public int challengeLevel => challenges.level;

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

    private SceneManager? _scenes;

    // A challenge run ends when its game scene is left.
    protected override void SingletonInit()
    {
        _scenes = Runtime.Current.Scenes;
        _scenes.Loaded += challenges.OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (_scenes != null) _scenes.Loaded -= challenges.OnSceneLoaded;
    }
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
        challenges.OnWin();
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
    /// (<see cref="ChallengeRuns.PlayOnLost"/>), so every other way out of it leads back to the normal levels.
    /// </summary>
    public void OnGameEnd(float progress)
    {
        var percent = (int)(progress * 100f);
        if (challenges.OnLost(percent)) return;
        failedCount++;
        if (!IsRandomLevel()) TrackLevelEvent("LevelFail", Player.GetLevel(), percent);
        PopupMan.Instance.AddResultCount();
    }

    /// <summary>Skips the level after a rewarded video: the next level keeps the stored random layout and wall shift.</summary>
    public void SkipLevel()
    {
        challenges.OnSkip();
        failedCount = 0;
        Player.SetLevel(Player.GetLevel() + 1);
        CheckAndEnterGameScene();
    }

    /// <summary>Reloads the game scene; every move to another level is such a reload.</summary>
    public void CheckAndEnterGameScene() => Runtime.Current.Scenes.LoadScene(AppConstant.ScenePrefix + "GameScene");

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

    internal static void TrackLevelEvent(string name, int level, int? percent)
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

    /// <summary>A weighted range draw from rows {min, max, percent} (<see cref="RewardDraws.GetRandomCfg"/>).</summary>
    public int GetRandomCfg(int[][] possibilityCfg) => RewardDraws.GetRandomCfg(possibilityCfg);

    /// <summary>The multiplier of the result screen's rewarded claim: 5 to 20.</summary>
    public int GetPassWinMulti() => GetRandomCfg(Constant.MultiClaimPossibility);

    /// <summary>The multiplier of a diamond level, weighted towards the middle of 5 to 20.</summary>
    public int GetDiamondsLevelMulti() => GetRandomCfg(Constant.DiamondLevelPossibility);

    // Skins

    /// <summary>One of the listed skins the player does not own, uniformly; none when all are owned.</summary>
    public SkinConfig? GetRandomSkinCfg(List<SkinConfig> list) => RewardDraws.GetRandomSkinCfg(list);

    /// <summary>True when every listed skin is owned (also for an empty list).</summary>
    public bool IsSkinAllUnlocked(List<SkinConfig> list) => RewardDraws.IsSkinAllUnlocked(list);

    /// <summary>The skin the result screen's progress bar leads to (<see cref="RewardDraws.GetOrGenerateSkinId"/>).</summary>
    public int GetOrGenerateSkinId() => RewardDraws.GetOrGenerateSkinId();

    /// <summary>
    /// A skin bought at random with diamonds: owned, selected, paid for with the random unlock price, counted and
    /// reported, all in one write. The caller has checked the balance.
    /// </summary>
    public void OnRandomSkinOwned(SkinConfig cfg) => Player.Transact(() =>
    {
        Player.SetClaimedSkin(cfg.id);
        Player.SetCurrentSkinId(cfg.id);
        Player.AddDiamonds(-StoreMan.Instance.GetRandomCostDiamonds(), "random_skin", "skin", 1, true);
        Player.AfterFlush(() => AnalyseManager.Instance.TrackEvent("RandomGetSkin", SkinParameter(cfg), false));
        Player.AddRandomSkinCount();
    });

    /// <summary>A skin got for watching a video: owned and selected in one write, and reported.</summary>
    public void OnWatchAdsSkinOwned(SkinConfig cfg) => Player.Transact(() =>
    {
        Player.SetClaimedSkin(cfg.id);
        Player.SetCurrentSkinId(cfg.id);
        Player.AfterFlush(() => AnalyseManager.Instance.TrackEvent("WatchGetSkin", SkinParameter(cfg), false));
    });

    private static Dictionary<string, string> SkinParameter(SkinConfig cfg) =>
        new() { ["skinId"] = cfg.id.ToString(CultureInfo.InvariantCulture) };

    /// <summary>
    /// Juice the player may pour at the finish: 11 + 2 per level of the upgrade. No caller in this game, whose
    /// upgrade shop is off; kept as part of the progression manager's interface.
    /// </summary>
    public int GetMaxJuicePourCount() => 11 + 2 * Player.GetUpgradeCount(UpgradeType.MoreJuice);

    // Chests

    /// <summary>The nine prizes of a chest visit, best first (<see cref="RewardDraws.GetBoxRewards"/>).</summary>
    public List<BoxConfig> GetBoxRewards() => RewardDraws.GetBoxRewards();

    /// <summary>Draws and removes the prize of the chest being opened from the visit's prizes; none when none is left.</summary>
    public BoxConfig? RandomBox() => RewardDraws.RandomBox(boxConfigs, unlockBoxCount);

    // Challenges

    /// <summary>Whether a win checks for a newly opened challenge; off in this game (<see cref="ChallengeRuns.enabled"/>).</summary>
    public bool HasChallenge() => challenges.enabled;

    /// <summary>The upgrade shop is switched off in this game.</summary>
    public bool HasUpgrade() => false;

    /// <summary>The first challenge, in table order, not yet completed; −1 when all are.</summary>
    public int GetMinUnFinishedChallengeId() => challenges.GetMinUnFinishedId();

    /// <summary>Enters challenge <paramref name="id"/> (<see cref="ChallengeRuns.Start"/>).</summary>
    public void StartChallenge(int id) => challenges.Start(id);

    /// <summary>Leaves challenge mode and reloads the game scene.</summary>
    public void StopChallenge() => challenges.Stop();

    /// <summary>After a win: the unlocked dialog of the challenge that opens at the player's level, then <paramref name="callback"/>.</summary>
    public void CheckNewUnlockChallenge(Action? callback) => challenges.CheckNewUnlock(callback);
}
