namespace Quillo.Progression;

/// <summary>
/// Upgrade prices and values. Element n of <see cref="upgradeCost1"/> is the diamond price of raising the
/// <see cref="UpgradeType.MoreJuice"/> upgrade from level n to n + 1; its length is the highest level.
/// </summary>
public sealed class UpgradeConfig
{
    public int[] upgradeCost1 = Array.Empty<int>();
    public float[] upgrade1 = Array.Empty<float>();
    public int[] upgradeCost2 = Array.Empty<int>();
    public float[] upgrade2 = Array.Empty<float>();
    public int[] upgradeCost3 = Array.Empty<int>();
    public float[] upgrade3 = Array.Empty<float>();
}
