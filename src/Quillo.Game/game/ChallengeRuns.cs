using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Gameplay;

/// <summary>
/// The challenge runs: whether the runs of the game scene are challenge runs, which challenge is played, what a won
/// or lost challenge run leads to, and which challenge opens at the player's level. An entry (its price and its play
/// count) and a claim (the completion and the reward) each reach the profile in one write. A challenge run lives only
/// in the game scene: loading any other scene (the back button, also right after an entry) ends challenge mode, as do
/// a skip and the won dialog's close. Lives as long as its <see cref="GameMan"/>; nothing of it is stored.
/// </summary>
public sealed class ChallengeRuns
{
    /// <summary>Reason and item of the diamonds a first entry takes.</summary>
    public const string EntryReason = "unlock_challenge";

    /// <summary>Reason of the diamonds a claim pays.</summary>
    public const string RewardReason = "challenge_reward";

    /// <summary>
    /// The runs of the game scene are challenge runs: from <see cref="Start"/> until <see cref="Stop"/>, or until a
    /// lost challenge run is left other than by playing on (<see cref="PlayOnLost"/>).
    /// </summary>
    public bool active;

    /// <summary>Id of the challenge being played.</summary>
    public int level;

    /// <summary>The challenge whose run was won and whose won dialog is still to come or open; 0 when none.</summary>
    public int wonLevel;

    /// <summary>The challenge whose run was just lost, while its fail screen may still play it on; 0 when none.</summary>
    public int lostLevel;

    /// <summary>Challenge mode (the unlock check after a win) is off in this game; tests switch it on.</summary>
    public bool enabled;

    private static PlayerMan Player => PlayerMan.Instance;
    private static ConfigMan Config => ConfigMan.Instance;

    /// <summary>A level was won: a challenge run's won dialog follows the result screen.</summary>
    public void OnWin()
    {
        lostLevel = 0;
        if (active) wonLevel = level;
    }

    /// <summary>
    /// A level was lost at <paramref name="percent"/> of the track; true when it was a challenge run, which is then
    /// reported and ends challenge mode unless its fail screen plays it on.
    /// </summary>
    public bool OnLost(int percent)
    {
        if (!active)
        {
            lostLevel = 0;
            return false;
        }
        GameMan.TrackLevelEvent("ChallengeFail", level, percent);
        active = false;
        lostLevel = level;
        return true;
    }

    /// <summary>A skipped level moves on to the next normal level: no challenge run, and none lost to play on.</summary>
    public void OnSkip()
    {
        active = false;
        lostLevel = 0;
    }

    /// <summary>The record of the challenge being played; none outside a challenge run.</summary>
    public ChallengeLevelConfig? Running() => active ? Config.GetChallengeConfig(level) : null;

    /// <summary>A scene was loaded: anything but the game scene ends challenge mode.</summary>
    public void OnSceneLoaded(string scene)
    {
        if (!active && wonLevel == 0 && lostLevel == 0) return;
        if (scene == AppConstant.ScenePrefix + "GameScene") return;
        Log.Info("challenge run " + level + " left for " + scene);
        active = false;
        wonLevel = 0;
        lostLevel = 0;
    }

    /// <summary>The fail screen of a lost challenge run plays it on (restart or revive): challenge mode again.</summary>
    public void PlayOnLost()
    {
        if (lostLevel <= 0) return;
        level = lostLevel;
        lostLevel = 0;
        active = true;
    }

    /// <summary>
    /// The result screen's chain after a win has ended: a won challenge run shows its won dialog, which leaves
    /// challenge mode and loads the next level when it closes; otherwise the next level loads now.
    /// </summary>
    public void EnterNextAfterWin()
    {
        var won = wonLevel;
        if (won <= 0)
        {
            GameMan.Instance.CheckAndEnterGameScene();
            return;
        }
        if (QuilloChallengeWin.CreateAndPop(won, null) == null) Stop();
    }

    /// <summary>The first challenge, in table order, not yet completed; −1 when all are.</summary>
    public int GetMinUnFinishedId()
    {
        foreach (var cfg in Config.challengeLevelConfigs)
        {
            if (!Player.IsChallengeCompleted(cfg.id)) return cfg.id;
        }
        return -1;
    }

    /// <summary>The challenge whose unlock level is exactly the player's level; −1 when none opens now.</summary>
    public int GetNewUnlockId()
    {
        var playerLevel = Player.GetLevel();
        foreach (var cfg in Config.challengeLevelConfigs)
        {
            if (cfg.unlockLevel == playerLevel) return cfg.id;
        }
        return -1;
    }

    /// <summary>Enters challenge <paramref name="id"/>: mode on, its start counted, the scene reloaded, "ChallengeEnter" reported.</summary>
    public void Start(int id) => Enter(id, null);

    /// <summary>
    /// The first entry, for the challenge's diamond price: the price and the start counted in one write, then as
    /// <see cref="Start"/>. False, and nothing taken, when the balance does not reach the price.
    /// </summary>
    public bool EnterForDiamonds(ChallengeLevelConfig config)
    {
        if (Player.GetDiamonds() < config.costDiamond) return false;
        Enter(config.id, () => Player.AddDiamonds(-config.costDiamond, EntryReason, EntryReason, 1, true));
        return true;
    }

    private void Enter(int id, Action? pay)
    {
        level = id;
        active = true;
        wonLevel = 0;
        lostLevel = 0;
        Player.Transact(() =>
        {
            pay?.Invoke();
            Player.SetChallengePlayCount(id);
        });
        GameMan.Instance.CheckAndEnterGameScene();
        AnalyseManager.Instance.TrackEvent("ChallengeEnter", new Dictionary<string, string>
        {
            ["level"] = id.ToString(CultureInfo.InvariantCulture),
        }, false);
    }

    /// <summary>
    /// Pays a won challenge: marked completed and its reward added in one write. Once only: a challenge already
    /// completed, or one the table lacks, pays nothing (false).
    /// </summary>
    public bool Claim(int id)
    {
        var config = Config.GetChallengeConfig(id);
        if (config == null || Player.IsChallengeCompleted(id)) return false;
        Player.Transact(() =>
        {
            Player.SetChallengeCompleted(id);
            Player.AddDiamonds(config.rewardDiamond, RewardReason, "none", 0, true);
        });
        return true;
    }

    /// <summary>Leaves challenge mode and reloads the game scene.</summary>
    public void Stop()
    {
        active = false;
        wonLevel = 0;
        lostLevel = 0;
        GameMan.Instance.CheckAndEnterGameScene();
    }

    /// <summary>
    /// After a win: the unlocked dialog of the challenge that opens at the player's level, calling
    /// <paramref name="callback"/> when it closes; with no such challenge the callback runs at once.
    /// </summary>
    public void CheckNewUnlock(Action? callback)
    {
        var id = GetNewUnlockId();
        if (id > 0 && QuilloChallengeUnlock.CreateAndPop(id, callback) != null) return;
        callback?.Invoke();
    }
}
