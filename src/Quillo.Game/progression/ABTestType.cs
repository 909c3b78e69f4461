namespace Quillo.Progression;

/// <summary>The A/B tests a player can be grouped in; the profile stores groups keyed by the member name.</summary>
public enum ABTestType
{
    Num = 2,
    SkinPrice = 4,
    SkinProgress2 = 8,
    AdsInterval2 = 10,
    MoveSpeed2 = 11,
    Level2 = 12,
}
