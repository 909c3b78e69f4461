using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Gameplay;

/// <summary>
/// The challenge runs: whether the runs of the game scene are challenge runs, which challenge is played, what a won
/// or lost challenge run leads to, and which challenge opens at the player's level. Lives as long as its
/// <see cref="GameMan"/>; nothing of it is stored.
/// </summary>
public sealed class ChallengeRuns
{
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

    /// <summary>A skipped level leaves no lost challenge run to play on.</summary>
    public void OnSkip() => lostLevel = 0;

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
    public void Start(int id)
    {
        level = id;
        active = true;
        wonLevel = 0;
        lostLevel = 0;
        Player.SetChallengePlayCount(id);
        GameMan.Instance.CheckAndEnterGameScene();
        AnalyseManager.Instance.TrackEvent("ChallengeEnter", new Dictionary<string, string>
        {
            ["level"] = id.ToString(CultureInfo.InvariantCulture),
        }, false);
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
