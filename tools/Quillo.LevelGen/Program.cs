using System.Globalization;

namespace Quillo.LevelGen;

/// <summary>
/// Writes the game's levels and proves each one: every level (and its "Levels_b" variant) is designed from a seed,
/// played headless by the autoplay bot, and kept only when the bot wins it at three different start timings; a lost layout is designed again from
/// the next seed with gentler walls. The output is deterministic for a seed, so the committed files are its result.
/// <code>
/// dotnet run --project tools/Quillo.LevelGen -c Release -- [--content DIR] [--levels N] [--seed N] [--only N] [--check] [--trace] [--dump DIR]
/// dotnet run --project tools/Quillo.LevelGen -c Release -- --bench [--content DIR]
/// </code>
/// --check plays the committed files instead of writing new ones; --trace prints every change of the group and
/// --dump DIR keeps every attempt's file; --bench measures the gameplay's frame costs.
/// </summary>
public static class Program
{
    private const int DefaultSeed = 20261222;
    private const int Attempts = 8;

    private static bool Trace;
    private static string? Dump;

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
        var check = args.Contains("--check");
        Trace = args.Contains("--trace");
        Dump = Arg(args, "--dump");
        var failures = 0;
        Console.WriteLine("level variant attempt length walls hazards grey  won  multi  pieces@finish  most  frames   ms");
        for (var n = 1; n <= levels; n++)
        {
            if (only != 0 && n != only) continue;
            foreach (var variant in new[] { "a", "b" })
            {
                var ok = check ? Check(content, n, variant) : Generate(content, n, variant, seed);
                if (!ok) failures++;
            }
        }
        if (failures > 0) Console.Error.WriteLine($"Quillo.LevelGen: {failures} level(s) not proven winnable");
        return failures == 0 ? 0 : 1;
    }

    private static bool Generate(string content, int n, string variant, int seed)
    {
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var levelSeed = unchecked(seed * 31 + n * 1009 + (variant == "b" ? 500009 : 0) + attempt * 7919);
            var ease = MathF.Pow(0.85f, attempt);
            var layout = LevelDesigner.Design(n, variant, levelSeed, ease);
            var json = LevelJson.Write(layout);
            if (Dump != null) File.WriteAllText(Path.Combine(Dump, $"Level {n}{variant} attempt {attempt}.json"), json);
            var result = LevelProof.Prove(content, layout, json, Trace);
            Print(layout, attempt, result);
            if (!result.Won || result.Error.Length > 0) continue;
            var folder = variant == "b" ? "Levels_b" : "Levels";
            var path = Path.Combine(content, "Quillo", "Prefabs", folder, $"Level {n}.json");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, json);
            return true;
        }
        return false;
    }

    private static bool Check(string content, int n, string variant)
    {
        var folder = variant == "b" ? "Levels_b" : "Levels";
        var path = Path.Combine(content, "Quillo", "Prefabs", folder, $"Level {n}.json");
        if (!File.Exists(path))
        {
            Console.WriteLine($"{n,5} {variant,7}  missing: {path}");
            return false;
        }
        var layout = new LevelLayout(n, variant, 0, Array.Empty<LevelItem>());
        var result = LevelProof.Prove(content, layout, File.ReadAllText(path), Trace);
        Print(layout, 0, result);
        return result.Won && result.Error.Length == 0;
    }

    private static void Print(LevelLayout l, int attempt, ProofResult r)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{l.Number,5} {l.Variant,7} {attempt,7} {l.Length,6:0} {l.WallTotal,5} {l.Hazards,7} {l.Collectible,4} {(r.Won ? "win" : "LOST"),4} {r.Multiplier,6:0.0} {r.PiecesAtFinish,14} {r.MostPieces,5} {r.Frames,7} {r.Millis,5:0}{(r.Error.Length > 0 ? "  " + r.Error : "")}"));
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
