using System.Diagnostics;
using System.Globalization;

namespace Quillo.LevelGen;

/// <summary>
/// Writes the game's levels and proves each one: every level (and its "Levels_b" variant) is designed from a seed,
/// played headless by the autoplay bot, and kept only when the bot wins it at three different start timings, and,
/// for a layout that can come back as a random level, also at every wall shift from −5 to +5; a lost layout is designed
/// again from the next seed with gentler walls. The output is deterministic for a seed, so the committed files are
/// its result. Every level also reports how far down the run-out it gets: the bot's step, the best step of its
/// timings, and the step of a route that dodges the grey pieces; the table and its summary end the output.
/// <code>
/// dotnet run --project tools/Quillo.LevelGen -c Release -- [--content DIR] [--levels N] [--seed N] [--only N] [--jobs N] [--check] [--trace] [--dump DIR]
/// dotnet run --project tools/Quillo.LevelGen -c Release -- --bench [--content DIR]
/// dotnet run --project tools/Quillo.LevelGen -c Release -- --run-out [--content DIR] [--jobs N]
/// </code>
/// --check plays the committed files instead of writing new ones; --jobs N plays N levels at once in child
/// processes; --trace prints every change of the group and --dump DIR keeps every attempt's file; --bench measures
/// the gameplay's frame costs; --run-out is the check's reached-step table without the random-level proof.
/// </summary>
public static class Program
{
    private const int DefaultSeed = 20261222;
    private const int Attempts = 8;

    // The lowest table level a random level may replay (the progression manager's floor).
    private const int GameManRandomFloor = 3;

    /// <summary>The wall shifts a random level can draw, the extremes first (0 is the table level itself).</summary>
    private static readonly int[] Shifts = { -5, 5, -4, -3, -2, -1, 1, 2, 3, 4 };

    private static bool Trace;
    private static string? Dump;
    private static bool WithShifts = true;

    public static int Main(string[] args)
    {
        var content = FindContent(Arg(args, "--content"));
        if (content == null)
        {
            Console.Error.WriteLine("Quillo.LevelGen: no content folder found (give --content DIR)");
            return 2;
        }
        if (args.Contains("--bench")) return GameplayBench.Run(content);
        var levels = int.Parse(Arg(args, "--levels") ?? "40", CultureInfo.InvariantCulture);
        var seed = int.Parse(Arg(args, "--seed") ?? DefaultSeed.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        var only = Arg(args, "--only") is { } o ? int.Parse(o, CultureInfo.InvariantCulture) : 0;
        var jobs = Arg(args, "--jobs") is { } j ? int.Parse(j, CultureInfo.InvariantCulture) : 1;
        var runOut = args.Contains("--run-out");
        var check = args.Contains("--check") || runOut;
        WithShifts = !runOut;
        Trace = args.Contains("--trace");
        Dump = Arg(args, "--dump");
        Console.WriteLine("level variant attempt length walls hazards grey  won  multi  pieces@finish  sum@finish  most  frames   ms");
        var rows = new List<LevelRow>();
        if (jobs > 1 && only == 0)
        {
            rows.AddRange(InChildren(args, levels, jobs));
        }
        else
        {
            for (var n = 1; n <= levels; n++)
            {
                if (only != 0 && n != only) continue;
                foreach (var variant in new[] { "a", "b" })
                {
                    var row = check ? Check(content, n, variant, levels) : Generate(content, n, variant, seed, levels);
                    rows.Add(row);
                    // A child reports its rows to the parent on lines of their own.
                    if (only != 0) Console.WriteLine(row.Line());
                }
            }
        }
        if (only == 0) RunOutTable.Print(rows);
        var failures = rows.Count(r => !r.Proven);
        if (failures > 0) Console.Error.WriteLine($"Quillo.LevelGen: {failures} level(s) not proven winnable");
        return failures == 0 ? 0 : 1;
    }

    // Runs every level in a child process of its own, a few at a time, and gathers their rows in level order.
    private static List<LevelRow> InChildren(string[] args, int levels, int jobs)
    {
        var self = Environment.ProcessPath!;
        var dll = typeof(Program).Assembly.Location;
        var outputs = new string[levels + 1];
        Parallel.For(1, levels + 1, new ParallelOptions { MaxDegreeOfParallelism = jobs }, n =>
        {
            var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            if (!self.EndsWith(Path.GetFileNameWithoutExtension(dll), StringComparison.Ordinal)) info.ArgumentList.Add(dll);
            for (var i = 0; i < args.Length; i++)
            {
                if (args[i] == "--jobs" || args[i] == "--only") i++;
                else info.ArgumentList.Add(args[i]);
            }
            info.ArgumentList.Add("--only");
            info.ArgumentList.Add(n.ToString(CultureInfo.InvariantCulture));
            using var child = Process.Start(info)!;
            outputs[n] = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
        });
        var rows = new List<LevelRow>();
        for (var n = 1; n <= levels; n++)
        {
            foreach (var line in outputs[n].Split('\n'))
            {
                if (LevelRow.TryParse(line, out var row)) rows.Add(row);
                else if (line.Length > 0 && !line.StartsWith("level variant", StringComparison.Ordinal)) Console.WriteLine(line);
            }
        }
        return rows;
    }

    private static LevelRow Generate(string content, int n, string variant, int seed, int levels)
    {
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var levelSeed = unchecked(seed * 31 + n * 1009 + (variant == "b" ? 500009 : 0) + attempt * 7919);
            var ease = MathF.Pow(0.85f, attempt);
            var layout = LevelDesigner.Design(n, variant, levelSeed, ease);
            var json = LevelJson.Write(layout);
            if (Dump != null) File.WriteAllText(Path.Combine(Dump, $"Level {n}{variant} attempt {attempt}.json"), json);
            var row = Prove(content, layout, json, attempt, levels);
            if (!row.Proven) continue;
            var folder = variant == "b" ? "Levels_b" : "Levels";
            var path = Path.Combine(content, "Quillo", "Prefabs", folder, $"Level {n}.json");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, json);
            return row;
        }
        return new LevelRow(n, variant, false, 0, 0, 0, 0);
    }

    private static LevelRow Check(string content, int n, string variant, int levels)
    {
        var folder = variant == "b" ? "Levels_b" : "Levels";
        var path = Path.Combine(content, "Quillo", "Prefabs", folder, $"Level {n}.json");
        if (!File.Exists(path))
        {
            Console.WriteLine($"{n,5} {variant,7}  missing: {path}");
            return new LevelRow(n, variant, false, 0, 0, 0, 0);
        }
        var layout = new LevelLayout(n, variant, 0, Array.Empty<LevelItem>());
        return Prove(content, layout, File.ReadAllText(path), 0, levels);
    }

    // The three timings as a table level; then, for a layout a random level can replay, the extreme shifts; then the dodging route.
    private static LevelRow Prove(string content, LevelLayout layout, string json, int attempt, int levels)
    {
        var result = LevelProof.Prove(content, layout, json, Trace, out var best);
        Print(layout, attempt, result, "");
        var proven = result.Won && result.Error.Length == 0;
        if (proven && WithShifts && layout.Number >= GameManRandomFloor && layout.Number <= levels)
        {
            foreach (var shift in Shifts)
            {
                var shifted = LevelProof.Prove(content, layout, json, Trace, out _, shift);
                Print(layout, attempt, shifted, $"  shift {shift:+0;-0}");
                if (shifted.Won && shifted.Error.Length == 0) continue;
                proven = false;
                break;
            }
        }
        if (!proven) return new LevelRow(layout.Number, layout.Variant, false, 0, 0, 0, 0);
        var dodge = LevelProof.Play(content, layout, json, new PlayStyle(DodgeGrey: true));
        return new LevelRow(layout.Number, layout.Variant, true, result.Step, best, dodge.Step, result.SumAtFinish);
    }

    private static void Print(LevelLayout l, int attempt, ProofResult r, string note)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{l.Number,5} {l.Variant,7} {attempt,7} {l.Length,6:0} {l.WallTotal,5} {l.Hazards,7} {l.Collectible,4} {(r.Won ? "win" : "LOST"),4} {r.Multiplier,6:0.0} {r.PiecesAtFinish,14} {r.SumAtFinish,11} {r.MostPieces,5} {r.Frames,7} {r.Millis,5:0}{note}{(r.Error.Length > 0 ? "  " + r.Error : "")}"));
    }

    private static string? Arg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    // The repository's content folder (not the copy next to the build), so written levels land where they are committed.
    private static string? FindContent(string? given)
    {
        if (given != null) return Directory.Exists(given) ? Path.GetFullPath(given) : null;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quillo.sln"))) return Path.Combine(dir.FullName, "content");
        }
        return null;
    }
}
