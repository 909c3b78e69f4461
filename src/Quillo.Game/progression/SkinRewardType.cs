namespace Quillo.Progression;

/// <summary>How a skin of the store is obtained.</summary>
public enum SkinRewardType
{
    /// <summary>Unlocked at random for diamonds.</summary>
    Normal = 1,

    /// <summary>Given as a reward (chests, progress bar); never offered in the free-skin popup.</summary>
    Reward = 2,

    /// <summary>Unlocked by watching a rewarded video.</summary>
    WatchAds = 3,
}
