using System.Globalization;

namespace Quillo.LevelGen;

/// <summary>
/// One level's line of the run-out table: whether it is proven, the step the bot reached, the furthest step of its
/// timings, the step of a route that dodges the grey pieces, and the group's summed number at the finish line.
/// </summary>
internal sealed record LevelRow(int Number, string Variant, bool Proven, int Bot, int Best, int Dodge, int Sum)
{
    private const string Lead = "ROW ";

    /// <summary>The row as a child process hands it to its parent.</summary>
    public string Line() => string.Create(CultureInfo.InvariantCulture, $"{Lead}{Number} {Variant} {(Proven ? 1 : 0)} {Bot} {Best} {Dodge} {Sum}");

    public static bool TryParse(string line, out LevelRow row)
    {
        row = null!;
        if (!line.StartsWith(Lead, StringComparison.Ordinal)) return false;
        var f = line[Lead.Length..].Trim().Split(' ');
        if (f.Length != 7) return false;
        int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
        row = new LevelRow(I(0), f[1], I(2) == 1, I(3), I(4), I(5), I(6));
        return true;
    }
}
