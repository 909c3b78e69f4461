/*
 * Prints a console report on run-out steps from a list of level rows. Print writes one line per
 * level number with its two variants side by side, then summary lines computed over the rows of
 * both variants together. Cells formats one variant, while Median and Share reduce the bot and
 * best steps to single figures.
 */
using System.Globalization;

namespace Quillo.LevelGen;

/// <summary>
/// Prints how far down the run-out the levels get: per level the bot's step, the best step of its timings and the
/// dodging route's step, for both variants; then the median, the share reaching step 10 (X2.8), early against late
/// levels, and collecting against dodging.
/// </summary>
internal static class RunOutTable
{
    public static void Print(IReadOnlyList<LevelRow> rows)
    {
        // Max, Median and Share below all need at least one row, so an empty list prints nothing
        // at all.
        if (rows.Count == 0) return;
        Console.WriteLine();
        Console.WriteLine("run-out steps reached (step 1 = X1.0, 5 = X1.8, 10 = X2.8; 0 = lost or not proven)");
        Console.WriteLine("level   a: bot best dodge  sum    b: bot best dodge  sum");
        foreach (var n in rows.Select(r => r.Number).Distinct().Order())
        {
            // A missing variant gives null here, which Cells turns into dashes. If a number and
            // variant occur twice, only the first row is shown, though the summaries count both.
            var a = rows.FirstOrDefault(r => r.Number == n && r.Variant == "a");
            var b = rows.FirstOrDefault(r => r.Number == n && r.Variant == "b");
            Console.WriteLine($"{n,5}   {Cells(a)}    {Cells(b)}");
        }
        var bot = rows.Select(r => r.Bot).Order().ToList();
        var best = rows.Select(r => r.Best).Order().ToList();
        // The split is by level number, not by row count: a highest level of 25 gives 1-12 and
        // 13-25.
        var half = rows.Max(r => r.Number) / 2;
        // Average throws on an empty sequence. With level 1 as the highest, half is 0 and the
        // early group is empty, so it prints 0.0.
        double Mean(IEnumerable<int> v) => v.DefaultIfEmpty(0).Average();
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{rows.Count} layouts: median step bot {Median(bot):0.#}, best {Median(best):0.#} (target 5 or more); reaching step 10: bot {Share(bot, 10):0}%, best {Share(best, 10):0}% (target 25% or more)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mean bot step, levels 1-{half}: {Mean(rows.Where(r => r.Number <= half).Select(r => r.Bot)):0.0}; levels {half + 1}-{rows.Max(r => r.Number)}: {Mean(rows.Where(r => r.Number > half).Select(r => r.Bot)):0.0} (later should reach further)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mean step collecting grey pieces {Mean(rows.Select(r => r.Bot)):0.0}, dodging them {Mean(rows.Select(r => r.Dodge)):0.0}; collecting reaches further on {rows.Count(r => r.Bot > r.Dodge)} of {rows.Count}, as far on {rows.Count(r => r.Bot == r.Dodge)}"));
    }

    /// <summary>
    /// The column widths line up with the heading that Print writes, so change both together.
    /// </summary>
    private static string Cells(LevelRow? r) => r == null ? "   -    -     -    -" : $"{r.Bot,4} {r.Best,4} {r.Dodge,5} {r.Sum,4}";

    /// <summary>
    /// Expects an ascending, non-empty list. An even count averages the middle two, and dividing by
    /// 2.0 keeps the half: 3 and 6 give 4.5.
    /// </summary>
    private static double Median(List<int> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2.0;

    private static double Share(List<int> values, int atLeast) => 100.0 * values.Count(v => v >= atLeast) / values.Count;
}
