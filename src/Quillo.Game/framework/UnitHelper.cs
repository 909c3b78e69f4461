using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quillo.Framework;

/// <summary>
/// Short texts for very large numbers: the leading digits with a unit letter — K, M, B, T, then AA, AB, … for
/// every further factor of a thousand.
/// </summary>
public sealed class UnitHelper : ManagerSingleton<UnitHelper>
{
    /// <summary>Unit names of the unit indices 0 to 4.</summary>
    public static readonly string[] UNIT_NAME = { "", "K", "M", "B", "T" };

    /// <summary>
    /// The leading digits of <paramref name="num"/> with a unit: with <paramref name="shortStr"/> up to two
    /// decimals ("12.34K", "1.23M"), otherwise a whole number with thousands separators ("1,234K", "12,340K").
    /// Rounding to two decimals is half-to-even on the 64-bit value.
    /// </summary>
    public static string GetExponentialNum(BigInteger num, bool shortStr)
    {
        if (num.Sign < 0) return "-" + GetExponentialNum(-num, shortStr);
        var s = num.ToString(CultureInfo.InvariantCulture);
        var length = s.Length;
        var lead = s.Substring(0, Math.Min(s.Length, shortStr ? 5 : 4));
        var value = double.Parse(lead.Length > 1 ? lead[0] + "." + lead.Substring(1) : lead, CultureInfo.InvariantCulture);
        if (shortStr)
        {
            length -= 1;
        }
        else
        {
            value *= 1000;
            length -= 4;
        }
        value *= Math.Pow(10, length % 3);
        value = Math.Round(value * 100, MidpointRounding.ToEven) / 100;
        var text = value.ToString(CultureInfo.InvariantCulture);
        if (!shortStr) text = Utils.AddThousandsSeparators(text);
        return text + GetUnitName(length / 3);
    }

    /// <summary>"", K, M, B, T for 0 to 4; from 5 on the letter pairs of <see cref="GetABC"/> (5 = "AA").</summary>
    public static string GetUnitName(int unitIndex)
    {
        if (unitIndex < 0) return "";
        return unitIndex < UNIT_NAME.Length ? UNIT_NAME[unitIndex] : GetABC(unitIndex - 4);
    }

    /// <summary><paramref name="num"/> + 26 written in bijective base 26 with the letters A (1) to Z (26): 1 is "AA", 26 "AZ", 27 "BA".</summary>
    public static string GetABC(BigInteger num)
    {
        var value = num + 26;
        var letters = new StringBuilder();
        while (value > 0)
        {
            var r = (int)(value % 26);
            if (r == 0)
            {
                r = 26;
                value -= 1;
            }
            letters.Insert(0, (char)(64 + r));
            value /= 26;
        }
        return letters.ToString();
    }
}
