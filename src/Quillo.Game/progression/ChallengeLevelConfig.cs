namespace Quillo.Progression;

/// <summary>One challenge level; row k of the table is challenge k.</summary>
public sealed class ChallengeLevelConfig
{
    public int id;
    public int cupCount;

    /// <summary>The challenge is open once the player's level is at least this.</summary>
    public int unlockLevel;

    /// <summary>Diamonds paid for winning it.</summary>
    public int rewardDiamond;

    /// <summary>Diamonds it costs to play.</summary>
    public int costDiamond;
}
