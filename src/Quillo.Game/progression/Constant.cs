using System.Numerics;

namespace Quillo.Progression;

/// <summary>
/// The game's fixed numbers: multiplier-draw tables, popup pacing limits, prices and the event names of the bus.
/// A possibility table has one row per band: {lowest multiplier, highest multiplier, weight in percent}, and the
/// weights of a table add up to 100. The table keeps every constant of the game's constant list; those without a
/// caller in this game (the upgrade tables, the flip and daily-bonus levels, the section and stage scores, the item
/// kinds and a few prices) are kept as part of that list.
/// </summary>
public static class Constant
{
    /// <summary>Draw of the result screen's watch-a-video claim: a uniform multiplier of 5 to 20.</summary>
    public static readonly int[][] MultiClaimPossibility = { new[] { 5, 20, 100 } };
    public static readonly int[] MultiClaimRange = { 5, 20 };

    /// <summary>Draw of a diamond level's multiplier, weighted towards the middle bands.</summary>
    public static readonly int[][] DiamondLevelPossibility =
    {
        new[] { 5, 7, 20 },
        new[] { 8, 10, 30 },
        new[] { 11, 13, 30 },
        new[] { 14, 16, 15 },
        new[] { 17, 20, 5 },
    };
    public static readonly int[] DiamondLevelRange = { 5, 20 };

    public static readonly int[][] MultiClaimPossibilityUpgrade = { new[] { 5, 10, 100 } };
    public static readonly int[] MultiClaimRangeUpgrade = { 5, 10 };
    public static readonly int[][] DiamondLevelPossibilityUpgrade = { new[] { 5, 10, 100 } };
    public static readonly int[] DiamondLevelRangeUpgrade = { 5, 10 };

    /// <summary>No pass popups while the player's level is at most this.</summary>
    public static readonly int PopupLevelLimit = 0;

    /// <summary>Results after which the popup counters start a new cycle.</summary>
    public static readonly int PopupResetLimit = 10;

    /// <summary>Most free-skin popups per cycle.</summary>
    public static readonly int MaxPopCount = 6;

    public static readonly int ContinuousFlipLevel = 10;
    public static readonly int DailyBonusOpenLevel = 2;

    /// <summary>
    /// Shows the debug controls of the game view (its clear button; its settings button opens the level picker).
    /// Off unless the run was started for debugging (<see cref="GameHostOptions.Debug"/>); every boot sets it anew.
    /// </summary>
    public static bool IsDebug { get; internal set; }

    public static readonly Vector3 BallRotateSpeed = new(45, 45, 45);

    public const int RandomUnlockDiamonds = 100;

    /// <summary>Diamonds paid for a plain rewarded video.</summary>
    public const int WatchAdsDiamonds = 500;

    public const int WatchAdsClaimMulti = 10;
    public const int PassRewardDiamonds = 20;

    /// <summary>Not the new profile's balance, which starts at 0.</summary>
    public const int DefaultUserDiamonds = 50;

    public const int ItemCostDiamonds = 20;
    public const int DayInSeconds = 86400;
    public const int AdInterval = 40000;
    public const int SectionScore1 = 10;
    public const int SectionScore2 = 10;
    public const int SectionScore3 = 10;
    public const int Stage1Count = 20;
    public const int Stage2Count = 20;
    public const int Stage3Count = 20;
    public const int Item2X = 1;
    public const int ItemMagnet = 2;
    public const int ItemY = 3;

    public const string GameHide = "GameHide";
    public const string LevelUpdate = "LevelUpdate";
    public const string PlayerTriggerBox = "PlayerTriggerBox";
    public const string PlayerTriggerItem = "PlayerTriggerItem";
    public const string UpdateSkin = "UpdateSkin";
    public const string UpdateDiamonds = "UpdateDiamonds";
    public const string UpdateItem = "UpdateItem";
    public const string OpenKeyBox = "OpenKeyBox";
    public const string BendStart = "BendStart";
    public const string BendEnd = "BendEnd";

    public const string PackageName = "com.pebblora.quillogame";
}
