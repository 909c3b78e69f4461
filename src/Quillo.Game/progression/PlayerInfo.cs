using Quillo.Framework;

namespace Quillo.Progression;

/// <summary>
/// The player's persisted progress. Stored as JSON with the members in declaration order; a member missing
/// from a stored text keeps the value the constructor gives it. The constructor sets only the scalar defaults
/// (no map or list is created): <see cref="PlayerMan.CreateDefault"/> makes a new player, and
/// <see cref="PlayerMan.FixPlayer"/> repairs a record read from storage.
/// </summary>
public sealed class PlayerInfo
{
    /// <summary>Next normal level to play, from 1; above the level table it is a random level.</summary>
    public int level;

    /// <summary>Changed only through <see cref="PlayerMan.AddDiamonds"/>.</summary>
    public int diamonds;

    public bool rated;
    public bool guided;
    public int currentSkinId;
    public int interstitialAdCount;
    public int rewardedAdCount;

    /// <summary>Local-clock milliseconds at which this record object was made.</summary>
    public long createDt;

    /// <summary>Lent skins: skin id → local-clock millisecond time at which the loan ends.</summary>
    public Dictionary<int, long>? skinTimeMap;

    public int currentKeyCount;
    public Dictionary<int, bool>? keyCollectedMap;

    /// <summary>Skin id → owned (true) or lent and taken back (false); a missing id is not owned.</summary>
    public Dictionary<int, bool>? skinMap;

    public Dictionary<ItemType, int>? itemMap;
    public int randomSkinCount;
    public bool skinGuided;
    public int lastLoginDay;
    public int consecutiveLoginDays;
    public int lastClaimDailyBonusDay;
    public int mysteryBoxProgress;
    public string newDataGroup;
    public bool clickedSkin;

    /// <summary>Levels bought per upgrade; a missing type is level 0.</summary>
    public Dictionary<UpgradeType, int>? upgradeCountMap;

    /// <summary>Progress towards the next skin, 0.0 to 1.0.</summary>
    public float skinPercent;

    /// <summary>The skin the progress bar fills towards; 0 = none chosen yet.</summary>
    public int waitSkinId;

    public long limitTime;

    /// <summary>The table levels reused by the last random levels, oldest first, at most 3.</summary>
    public List<int>? lastRandomLevelIds;

    /// <summary>The table level whose layout the current random level reuses.</summary>
    public int randomLevelId;

    public int challengeLevel;
    public Dictionary<int, int>? challengePlayCountDic;
    public Dictionary<int, bool>? challengePassDic;

    /// <summary>A/B group per test; a missing test reads as group "a".</summary>
    public Dictionary<ABTestType, string>? abTestGroup;

    /// <summary>Wall shift of the current random level, −5 to 5.</summary>
    public int randomLevelAddWall;

    public PlayerInfo()
    {
        level = 1;
        currentSkinId = 1;
        createDt = Utils.GetCurrentTime();
        consecutiveLoginDays = 1;
        randomLevelId = 1;
        challengeLevel = 1;
        newDataGroup = "";
    }
}
