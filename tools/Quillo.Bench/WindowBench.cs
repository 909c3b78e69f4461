/*
 * Runs child processes in rounds, turns the statistics line each prints on stderr into Figures,
 * and reports tables and targets. In a round, Run starts the anchor once and then every build,
 * each on a fresh data folder that Prime fills before the child starts. RunChild times the launch
 * lines and passes the summary to Parse. The anchor list and each build's list gain one entry per
 * round, so equal indexes mean the same round and Zip can form ratios. PrimeFolder offers the same
 * priming on its own and keeps the folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Quillo.Engine.Core;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Bench;

/// <summary>
/// The game's windowed frame and launch costs, measured from outside: each round runs the bare raylib anchor and
/// then the built game as child processes (interleaved, so machine load drifts over both alike). The game plays one
/// chosen level with the autoplay bot, uncapped; its frame figures are those of the frames in play. Launch is the
/// time from starting the process to the line the child prints when its first frame is presented (the game's is its
/// splash; the time to its own first frame is reported beside it). Ratios to the
/// anchor make a figure comparable across machines. Beside wall times it reports the processor time of the whole
/// process per frame in play (raylib's software rasteriser threads included): on a shared machine that is the
/// steadier measure of the work a frame takes.
/// </summary>
internal static partial class WindowBench
{
    /// <summary>The line the game (with frame stats on) and the anchor print when their first frame is presented.</summary>
    public const string FirstFrameLine = "frame stats: first frame presented";

    /// <summary>The line the game prints when its own first frame follows the splash.</summary>
    public const string FirstGameFrameLine = "frame stats: first game frame presented";

    /// <summary>
    /// Frames the anchor measures; BareWindow adds its own warm-up frames on top.
    /// </summary>
    private const int AnchorFrames = 600;
    /// <summary>
    /// The limit for one child process, not for the whole benchmark.
    /// </summary>
    private const int TimeoutSeconds = 300;

    // The targets on the densest level at 540 × 960 with multisampling.
    private const double MedianTargetMs = 14;
    private const double P95TargetMs = 16.7;
    private const double LaunchRatioTarget = 1.5;
    /// <summary>
    /// A percentage of frames, like AllocatingPercent, so 1.0 means one frame in a hundred.
    /// </summary>
    private const double AllocatingFramesTarget = 1.0;

    /// <summary>
    /// A figure the child didn't report is NaN. The anchor prints no draw calls, renderers, glyphs
    /// or allocations, so those are NaN for it and its Launch is empty.
    /// </summary>
    private sealed record Figures(double Median, double P95, double Worst, double LaunchMs, double GameFrameMs, double DrawCalls, double DrawCallsMax, double Renderers, double Glyphs, double Bytes, double AllocatingPercent, double CpuMs, string Launch);

    public static int Run(string[] args)
    {
        var level = Arg(args, "--level") ?? "40b";
        var rounds = int.Parse(Arg(args, "--rounds") ?? "5", CultureInfo.InvariantCulture);
        var size = Arg(args, "--size") ?? "540x960";
        var game = Arg(args, "--game");
        // Splits a level such as "40b" into number 40 and variant "b"; "40" or "40c" doesn't match
        // and ends in the usage text.
        var match = Regex.Match(level, @"^(\d+)([ab])$");
        var dims = size.Split('x');
        if (!match.Success || dims.Length != 2 || rounds < 1)
        {
            Console.Error.WriteLine("usage: Quillo.Bench window [--level 40b] [--rounds 5] [--size 540x960] [--game PATH] [--baseline PATH]");
            return 2;
        }
        // Checked before any child starts. Exit code 3 tells a missing display apart from bad
        // arguments, which give 2.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("Quillo.Bench: the window benchmark needs a display (run it under xvfb-run -s \"-screen 0 1280x2000x24\")");
            return 3;
        }
        var (levelNumber, variant) = (int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), match.Groups[2].Value);

        // The build measured, and optionally a baseline build measured in the same rounds, the two taking turns to go first.
        var builds = new List<(string Name, string? Path)> { ("game", game) };
        if (Arg(args, "--baseline") is { } baseline) builds.Add(("baseline", baseline));
        var anchors = new List<Figures>();
        // Keyed by the build's name; the code below looks up "game" and "baseline" by these exact
        // strings.
        var results = builds.ToDictionary(b => b.Name, _ => new List<Figures>());
        Console.WriteLine($"level {level} at {size}, multisampled, uncapped; {rounds} interleaved rounds of the bare anchor ({AnchorFrames} frames) and {string.Join(" and ", builds.Select(b => $"{b.Name} ({b.Path ?? "the build beside this tool"})"))}, one level with the bot each");
        Console.WriteLine();
        Console.WriteLine("| round | build | anchor median ms | anchor launch ms | median ms | p95 ms | worst ms | ratio | draw calls (max) | renderers | glyph quads | bytes/frame | frames allocating | launch ms | launch ratio | first game frame ms | cpu ms/frame |");
        Console.WriteLine("|------:|-------|-----------------:|-----------------:|----------:|-------:|---------:|------:|-----------------:|----------:|------------:|------------:|------------------:|----------:|-------------:|--------------------:|-------------:|");
        for (var round = 1; round <= rounds; round++)
        {
            // One anchor run serves all builds of the round, so their ratios share the same
            // denominator.
            var anchor = RunChild(BenchCommand(dims[0], dims[1]), null);
            anchors.Add(anchor);
            for (var k = 0; k < builds.Count; k++)
            {
                // Rotates the order by round. With two builds, round 1 gives indexes 0, 1 and
                // round 2 gives 1, 0, so neither gains from a fixed place after the anchor. With
                // one build the index stays 0.
                var build = builds[(k + round - 1) % builds.Count];
                // A new folder for each play, so progress saved by one run can't change the level
                // the next one starts at.
                var dataDir = Directory.CreateTempSubdirectory("quillo-window-bench-").FullName;
                try
                {
                    Prime(dataDir, levelNumber, variant);
                    var played = RunChild(GameCommand(build.Path, dataDir, size), dataDir);
                    results[build.Name].Add(played);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"| {round,5} | {build.Name} | {anchor.Median,16:F2} | {anchor.LaunchMs,16:F0} | {played.Median,9:F2} | {played.P95,6:F2} | {played.Worst,8:F2} | {played.Median / anchor.Median,5:F2} | {played.DrawCalls,10:F0} ({played.DrawCallsMax,3:F0}) | {played.Renderers,9:F0} | {played.Glyphs,11:F0} | {played.Bytes,11:F0} | {played.AllocatingPercent,15:F1} % | {played.LaunchMs,9:F0} | {played.LaunchMs / anchor.LaunchMs,12:F2} | {played.GameFrameMs,19:F0} | {played.CpuMs,12:F2} |"));
                }
                finally
                {
                    // Also runs when the child times out or reports nothing; the exception then
                    // ends the whole benchmark.
                    Directory.Delete(dataDir, recursive: true);
                }
            }
        }

        Console.WriteLine();
        Console.WriteLine("| figure | min | median | max |");
        Console.WriteLine("|--------|----:|-------:|----:|");
        Row("anchor frame median ms", anchors.Select(a => a.Median));
        Row("anchor launch ms", anchors.Select(a => a.LaunchMs));
        Row("anchor processor ms per frame", anchors.Select(a => a.CpuMs));
        foreach (var (name, games) in results)
        {
            Row($"{name}: frame median ms", games.Select(g => g.Median));
            Row($"{name}: frame p95 ms", games.Select(g => g.P95));
            Row($"{name}: frame worst ms", games.Select(g => g.Worst));
            // The ratio is taken within each round and the median afterwards. A slow spell that
            // hits both processes of a round largely cancels out, which dividing two overall
            // medians wouldn't ensure.
            Row($"{name}: frame ratio (median / anchor median)", games.Zip(anchors, (g, a) => g.Median / a.Median));
            Row($"{name}: launch ms", games.Select(g => g.LaunchMs));
            Row($"{name}: launch ratio", games.Zip(anchors, (g, a) => g.LaunchMs / a.LaunchMs));
            Row($"{name}: first game frame ms", games.Select(g => g.GameFrameMs));
            Row($"{name}: first game frame / anchor launch", games.Zip(anchors, (g, a) => g.GameFrameMs / a.LaunchMs));
            Row($"{name}: % of playing frames that allocate", games.Select(g => g.AllocatingPercent));
            Row($"{name}: processor ms per playing frame", games.Select(g => g.CpuMs));
        }
        // Present only when --baseline was given. Both lists are filled once per round, so the
        // pairs match whichever build went first.
        if (results.TryGetValue("baseline", out var baselines))
        {
            Row("game median / baseline median, same round", results["game"].Zip(baselines, (g, b) => g.Median / b.Median));
            Row("game p95 / baseline p95, same round", results["game"].Zip(baselines, (g, b) => g.P95 / b.P95));
            Row("game processor time / baseline's, same round", results["game"].Zip(baselines, (g, b) => g.CpuMs / b.CpuMs));
        }
        Console.WriteLine();
        Console.WriteLine("game's own launch stamps, last round: " + results["game"][^1].Launch);

        // The verdict takes the median over rounds of each round's own figure, so one disturbed
        // round out of five can't decide it alone. A NaN median compares as false and is marked
        // "NOT met".
        var measured = results["game"];
        var median = MedianOf(measured.Select(g => g.Median));
        var p95 = MedianOf(measured.Select(g => g.P95));
        var launch = MedianOf(measured.Zip(anchors, (g, a) => g.LaunchMs / a.LaunchMs));
        var allocating = MedianOf(measured.Select(g => g.AllocatingPercent));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"targets for game (medians over rounds): frame median {median:F2} ≤ {MedianTargetMs} ms {Mark(median <= MedianTargetMs)}, p95 {p95:F2} ≤ {P95TargetMs} ms {Mark(p95 <= P95TargetMs)}, launch {launch:F2} ≤ {LaunchRatioTarget}× anchor {Mark(launch <= LaunchRatioTarget)}, frames allocating {allocating:F1} % ≤ {AllocatingFramesTarget} % {Mark(allocating <= AllocatingFramesTarget)}"));
        // Missed targets are printed but don't change the exit code, unlike EngineBench.Run, which
        // returns 1 for them.
        return 0;
    }

    /// <summary>Writes a data folder whose profile starts at the level given by --level (default 40b).</summary>
    public static int PrimeFolder(string dataDir, string[] args)
    {
        var match = Regex.Match(Arg(args, "--level") ?? "40b", @"^(\d+)([ab])$");
        if (!match.Success)
        {
            Console.Error.WriteLine("usage: Quillo.Bench prime DIR [--level 40b]");
            return 2;
        }
        // Does nothing when the folder already exists, so an existing data folder can be primed
        // again.
        Directory.CreateDirectory(dataDir);
        Prime(dataDir, int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), match.Groups[2].Value);
        return 0;
    }

    // A profile that starts at the chosen level and layout variant, written through the game's own managers.
    private static void Prime(string dataDir, int level, string variant)
    {
        // The echo setting is global to the process, so the caller's value is kept and put back
        // after the host has gone.
        var echo = Log.Echo;
        Log.Echo = false;
        // The block disposes the host before Prime returns, so it no longer runs when the child
        // opens the same folder.
        using (var host = new GameHost(new GameHostOptions { DataDir = dataDir, Headless = true }))
        {
            host.Boot();
            AppsMan.Instance.SelectApp(AppName.Quillo);
            LogicMan.Instance.StartGame();
            // Level and variant are set after the app is selected and the game started, the same
            // order GameplayBench.Play follows.
            PlayerMan.Instance.ForceSetLevel(level);
            PlayerMan.Instance.SetGroup(ABTestType.Level2, variant);
        }
        Log.Echo = echo;
    }

    private static ProcessStartInfo BenchCommand(string width, string height)
    {
        // Starts this same tool again in its "bare" mode; Program strips the mode and
        // BareWindow.Run reads width, height and frame count by position, so this order must
        // match.
        var info = DotnetCommand(Path.Combine(AppContext.BaseDirectory, "Quillo.Bench.dll"));
        foreach (var a in new[] { BareWindow.Mode, width, height, AnchorFrames.ToString(CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        return info;
    }

    // The built game next to this tool, or a given executable (a published build, say).
    private static ProcessStartInfo GameCommand(string? game, string dataDir, string size)
    {
        var path = game ?? Path.Combine(AppContext.BaseDirectory, "Quillo.dll");
        // A .dll needs the dotnet host to run it, while anything else is started directly as an
        // executable.
        var info = path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? DotnetCommand(path) : new ProcessStartInfo(path);
        foreach (var a in new[] { "--data-dir", dataDir, "--levels", "1", "--size", size }) info.ArgumentList.Add(a);
        return info;
    }

    private static ProcessStartInfo DotnetCommand(string dll)
    {
        var info = new ProcessStartInfo("dotnet");
        // The dll has to be the first argument, since dotnet hands what follows it to the program.
        // Callers therefore append their own arguments afterwards.
        info.ArgumentList.Add(dll);
        return info;
    }

    /// <summary>
    /// Runs one child to its end and returns its figures. Throws when it exceeds the time limit or
    /// ends without a summary line.
    /// </summary>
    private static Figures RunChild(ProcessStartInfo info, string? workingDirectory)
    {
        info.RedirectStandardError = true;
        info.RedirectStandardOutput = true;
        // Redirected streams and a changed environment both require starting without the shell.
        info.UseShellExecute = false;
        info.WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory;
        info.Environment["QUILLO_FRAME_STATS"] = "1";
        // Stays NaN if the line never arrives, as gameFrameMs does for the anchor, which prints no
        // game-frame line.
        var firstFrameMs = double.NaN;
        var gameFrameMs = double.NaN;
        string? summary = null;
        var errors = new List<string>();
        // Started before the process, so launch times include the operating system's own start-up
        // work.
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = info };
        process.ErrorDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data == null) return;
            // The two exact lines are tested first because they share the "frame stats: " prefix
            // and would otherwise be taken for the summary. If several summary lines come, the
            // last one counts.
            if (e.Data == FirstFrameLine) firstFrameMs = clock.Elapsed.TotalMilliseconds;
            else if (e.Data == FirstGameFrameLine) gameFrameMs = clock.Elapsed.TotalMilliseconds;
            else if (e.Data.StartsWith("frame stats: ", StringComparison.Ordinal)) summary = e.Data;
            else lock (errors) errors.Add(e.Data);
        };
        // Output is read and dropped; left unread, a full pipe could block the child.
        process.OutputDataReceived += (_, _) => { };
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        if (!process.WaitForExit(TimeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{info.FileName} {string.Join(' ', info.ArgumentList)} did not exit within {TimeoutSeconds} s");
        }
        // The timed wait can return before the asynchronous readers finish. This second wait lets
        // them drain, so the summary and launch times are in place before they are read.
        process.WaitForExit();
        // The summary decides whether a run counts, not the exit code. The last 20 other stderr
        // lines go into the message to show what went wrong.
        if (summary == null)
        {
            throw new InvalidOperationException($"{string.Join(' ', info.ArgumentList)} exited with {process.ExitCode} and no frame stats:\n{string.Join('\n', errors.TakeLast(20))}");
        }
        return Parse(summary, firstFrameMs, gameFrameMs);
    }

    /// <summary>
    /// The patterns must stay in step with the wording BareWindow prints. From "frame median 2.10
    /// ms, p95 2.50 ms, worst 4.00 ms" come 2.10, 2.50 and 4.00.
    /// </summary>
    private static Figures Parse(string line, double launchMs, double gameFrameMs) => new(
        Number(line, @"frame median ([\d.]+) ms"),
        Number(line, @"p95 ([\d.]+) ms"),
        Number(line, @"worst ([\d.]+) ms"),
        launchMs,
        gameFrameMs,
        Number(line, @"draw calls median ([\d.]+)"),
        Number(line, @"draw calls median [\d.]+, max ([\d.]+)"),
        Number(line, @"renderers max ([\d.]+)"),
        Number(line, @"glyph quads max ([\d.]+)"),
        Number(line, @"([\d.]+) bytes allocated per frame"),
        Number(line, @"([\d.]+) % of frames allocated"),
        Number(line, @"processor time ([\d.]+) ms per playing frame"),
        Regex.Match(line, "launch: (.*)$").Groups[1].Value);

    private static double Number(string line, string pattern)
    {
        var m = Regex.Match(line, pattern);
        // NaN rather than 0 for a missing figure, so it can't pass for a very good result.
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    private static void Row(string name, IEnumerable<double> values)
    {
        // Needs at least one value, which rounds ≥ 1 ensures. NaN sorts before all numbers and so
        // appears as the minimum.
        var sorted = values.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {sorted[0]:F2} | {MedianOf(sorted):F2} | {sorted[^1]:F2} |"));
    }

    private static double MedianOf(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        // An even count averages the middle two: 1, 2, 4, 8 gives (2 + 4) / 2 = 3.
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string Mark(bool met) => met ? "met" : "NOT met";

    /// <summary>
    /// Returns the value after the first occurrence of the name. A name in last place has no value
    /// and counts as absent, so the caller's default applies.
    /// </summary>
    private static string? Arg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
