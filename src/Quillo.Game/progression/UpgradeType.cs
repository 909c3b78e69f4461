namespace Quillo.Progression;

/// <summary>Upgrades the player can buy with diamonds.</summary>
public enum UpgradeType
{
    MoreJuice = 1,
}
