using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Quillo.Engine.Core;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Bench;

/// <summary>
/// The game's windowed frame and launch costs, measured from outside: each round runs, as child processes and
/// interleaved so machine load drifts over all alike, two anchors and the built game. The bare window
/// (<see cref="BareWindow"/>) opens a window as the game does and only clears it: the anchor of the launch. The bare
/// scene (<see cref="BareScene"/>) draws content comparable to the level's (its renderer count of lit boxes in
/// instanced draws, its label count, the sky): the anchor of the frame. The game plays one chosen level with the
/// autoplay bot, uncapped; its frame figures are those of the frames in play. Launch is the time from starting the
/// process to the line a child prints when its first frame is presented (the game's splash, then its own first
/// frame). Beside wall times it reports the processor time of the whole process per frame (raylib's software
/// rasteriser threads included), the steadier measure on a shared machine. Ratios to the anchors of the same round
/// make the figures comparable across machines.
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
    private const double SceneRatioTarget = 1.1;
    private const double P95TargetMs = 16.7;
    private const double LaunchRatioTarget = 1.5;
    /// <summary>
    /// A percentage of frames, like AllocatingPercent, so 1.0 means one frame in a hundred.
    /// </summary>
    private const double AllocatingFramesTarget = 1.0;

    private sealed record Figures(double Median, double P95, double Worst, double LaunchMs, double GameFrameMs, double DrawCalls, double DrawCallsMax, double Renderers, double Labels, double Glyphs, double Bytes, double AllocatingPercent, double CpuMs, string Launch);

    private sealed record Round(Figures Bare, Figures Scene, Dictionary<string, Figures> Builds);

    public static int Run(string[] args)
    {
        var level = Arg(args, "--level") ?? "40b";
        var rounds = int.Parse(Arg(args, "--rounds") ?? "5", CultureInfo.InvariantCulture);
        var size = Arg(args, "--size") ?? "540x960";
        var game = Arg(args, "--game");
        var match = Regex.Match(level, @"^(\d+)([ab])$");
        var dims = size.Split('x');
        if (!match.Success || dims.Length != 2 || rounds < 1)
        {
            Console.Error.WriteLine("usage: Quillo.Bench window [--level 40b] [--rounds 5] [--size 540x960] [--game PATH] [--baseline PATH]");
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("Quillo.Bench: the window benchmark needs a display (run it under xvfb-run -s \"-screen 0 1280x2000x24\")");
            return 3;
        }
        var (levelNumber, variant) = (int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), match.Groups[2].Value);

        // The build measured, and optionally a baseline build measured in the same rounds; every round runs the bare
        // window, the bare scene and the builds, each round starting one further along so none always goes first.
        var builds = new List<(string Name, string? Path)> { ("game", game) };
        if (Arg(args, "--baseline") is { } baseline) builds.Add(("baseline", baseline));
        (int Boxes, int Labels)? content = null;
        var results = new List<Round>();
        Console.WriteLine($"level {level} at {size}, multisampled, uncapped; {rounds} interleaved rounds of the bare window ({AnchorFrames} frames), the bare scene of the game's renderer and label counts ({AnchorFrames} frames) and {string.Join(" and ", builds.Select(b => $"{b.Name} ({b.Path ?? "the build beside this tool"})"))}, one level with the bot each");
        Console.WriteLine();
        Console.WriteLine("| round | build | window launch ms | scene median ms | scene p95 ms | scene cpu ms/frame | median ms | p95 ms | worst ms | median / scene | p95 / scene | cpu ms/frame | cpu / scene | splash ms | first game frame ms | first game frame / window launch | draw calls (max) | renderers | labels | glyph quads | bytes/frame | frames allocating |");
        Console.WriteLine("|------:|-------|-----------------:|----------------:|-------------:|-------------------:|----------:|-------:|---------:|---------------:|------------:|-------------:|------------:|----------:|--------------------:|---------------------------------:|-----------------:|----------:|-------:|------------:|------------:|------------------:|");
        for (var round = 1; round <= rounds; round++)
        {
            Figures? bare = null, scene = null;
            var played = new Dictionary<string, Figures>();
            var runs = new List<Action>
            {
                () => bare = RunChild(AnchorCommand(BareWindow.Mode, dims), null),
                () => scene = RunChild(AnchorCommand(BareScene.Mode, dims, content!.Value), null),
            };
            foreach (var build in builds)
            {
                runs.Add(() =>
                {
                    var figures = PlayLevel(build.Path, levelNumber, variant, size);
                    played[build.Name] = figures;
                    content ??= ((int)figures.Renderers, (int)figures.Labels);
                });
            }
            // The scene takes the game's counts, so the very first round plays the game before it.
            var first = content == null ? 2 : (round - 1) % runs.Count;
            for (var k = 0; k < runs.Count; k++) runs[(first + k) % runs.Count]();
            results.Add(new Round(bare!, scene!, played));
            foreach (var build in builds)
            {
                var g = played[build.Name];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {round,5} | {build.Name} | {bare!.LaunchMs,16:F0} | {scene!.Median,15:F2} | {scene.P95,12:F2} | {scene.CpuMs,18:F2} | {g.Median,9:F2} | {g.P95,6:F2} | {g.Worst,8:F2} | {g.Median / scene.Median,14:F2} | {g.P95 / scene.P95,11:F2} | {g.CpuMs,12:F2} | {g.CpuMs / scene.CpuMs,11:F2} | {g.LaunchMs,9:F0} | {g.GameFrameMs,19:F0} | {g.GameFrameMs / bare.LaunchMs,32:F2} | {g.DrawCalls,10:F0} ({g.DrawCallsMax,3:F0}) | {g.Renderers,9:F0} | {g.Labels,6:F0} | {g.Glyphs,11:F0} | {g.Bytes,11:F0} | {g.AllocatingPercent,15:F1} % |"));
            }
        }

        Console.WriteLine();
        Console.WriteLine("| figure | min | median | max |");
        Console.WriteLine("|--------|----:|-------:|----:|");
        Row("bare window: launch ms", results.Select(r => r.Bare.LaunchMs));
        Row("bare window: frame median ms", results.Select(r => r.Bare.Median));
        Row("bare scene: frame median ms", results.Select(r => r.Scene.Median));
        Row("bare scene: frame p95 ms", results.Select(r => r.Scene.P95));
        Row("bare scene: processor ms per frame", results.Select(r => r.Scene.CpuMs));
        foreach (var (name, _) in builds)
        {
            Row($"{name}: frame median ms", results.Select(r => r.Builds[name].Median));
            Row($"{name}: frame p95 ms", results.Select(r => r.Builds[name].P95));
            Row($"{name}: frame worst ms", results.Select(r => r.Builds[name].Worst));
            Row($"{name}: frame median / scene median", results.Select(r => r.Builds[name].Median / r.Scene.Median));
            Row($"{name}: frame p95 / scene p95", results.Select(r => r.Builds[name].P95 / r.Scene.P95));
            Row($"{name}: processor ms per playing frame", results.Select(r => r.Builds[name].CpuMs));
            Row($"{name}: processor time / scene's", results.Select(r => r.Builds[name].CpuMs / r.Scene.CpuMs));
            Row($"{name}: frame median / bare window median", results.Select(r => r.Builds[name].Median / r.Bare.Median));
            Row($"{name}: splash ms", results.Select(r => r.Builds[name].LaunchMs));
            Row($"{name}: splash / window launch", results.Select(r => r.Builds[name].LaunchMs / r.Bare.LaunchMs));
            Row($"{name}: first game frame ms", results.Select(r => r.Builds[name].GameFrameMs));
            Row($"{name}: first game frame / window launch", results.Select(r => r.Builds[name].GameFrameMs / r.Bare.LaunchMs));
            Row($"{name}: % of playing frames that allocate", results.Select(r => r.Builds[name].AllocatingPercent));
        }
        if (builds.Count > 1)
        {
            Row("game median / baseline median, same round", results.Select(r => r.Builds["game"].Median / r.Builds["baseline"].Median));
            Row("game p95 / baseline p95, same round", results.Select(r => r.Builds["game"].P95 / r.Builds["baseline"].P95));
            Row("game processor time / baseline's, same round", results.Select(r => r.Builds["game"].CpuMs / r.Builds["baseline"].CpuMs));
            Row("game first game frame / baseline's, same round", results.Select(r => r.Builds["game"].GameFrameMs / r.Builds["baseline"].GameFrameMs));
        }
        Console.WriteLine();
        Console.WriteLine("game's own launch stamps, last round: " + results[^1].Builds["game"].Launch);

        var frameRatio = MedianOf(results.Select(r => r.Builds["game"].Median / r.Scene.Median));
        var p95 = MedianOf(results.Select(r => r.Builds["game"].P95));
        var cpuRatio = MedianOf(results.Select(r => r.Builds["game"].CpuMs / r.Scene.CpuMs));
        var launch = MedianOf(results.Select(r => r.Builds["game"].GameFrameMs / r.Bare.LaunchMs));
        var allocating = MedianOf(results.Select(r => r.Builds["game"].AllocatingPercent));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"targets for game (medians over rounds): first game frame {launch:F2} ≤ {LaunchRatioTarget}× window launch {Mark(launch <= LaunchRatioTarget)}, frame median {frameRatio:F2} ≤ {SceneRatioTarget}× scene {Mark(frameRatio <= SceneRatioTarget)}, p95 {p95:F2} ≤ {P95TargetMs} ms {Mark(p95 <= P95TargetMs)}, processor time {cpuRatio:F2} ≤ {SceneRatioTarget}× scene {Mark(cpuRatio <= SceneRatioTarget)}, frames allocating {allocating:F1} % ≤ {AllocatingFramesTarget} % {Mark(allocating <= AllocatingFramesTarget)}"));
        return 0;
    }

    /// <summary>
    /// Launch only, quicker than playing a level: rounds of the bare window and each build opened for a few frames on
    /// a folder primed at the level, taking turns; the first game frame as a ratio to the bare window's launch.
    /// </summary>
    public static int RunLaunch(string[] args)
    {
        var rounds = int.Parse(Arg(args, "--rounds") ?? "10", CultureInfo.InvariantCulture);
        var size = Arg(args, "--size") ?? "540x960";
        var dims = size.Split('x');
        var builds = new List<(string Name, string? Path)> { ("game", Arg(args, "--game")) };
        if (Arg(args, "--baseline") is { } baseline) builds.Add(("baseline", baseline));
        var ratios = builds.ToDictionary(b => b.Name, _ => new List<double>());
        var firsts = builds.ToDictionary(b => b.Name, _ => new List<double>());
        var bares = new List<double>();
        var dataDir = Directory.CreateTempSubdirectory("quillo-launch-bench-").FullName;
        try
        {
            Prime(dataDir, 40, "b");
            for (var round = 1; round <= rounds; round++)
            {
                var bare = RunChild(AnchorCommand(BareWindow.Mode, dims), null).LaunchMs;
                bares.Add(bare);
                var line = $"round {round}: bare window {bare:F0} ms";
                for (var k = 0; k < builds.Count; k++)
                {
                    var build = builds[(k + round - 1) % builds.Count];
                    var copy = Directory.CreateTempSubdirectory("quillo-launch-bench-").FullName;
                    foreach (var file in Directory.GetFiles(dataDir)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
                    var info = GameCommand(build.Path, copy, size, "--frames", "20");
                    var figures = RunChild(info, copy);
                    Directory.Delete(copy, recursive: true);
                    ratios[build.Name].Add(figures.GameFrameMs / bare);
                    firsts[build.Name].Add(figures.GameFrameMs);
                    line += string.Create(CultureInfo.InvariantCulture, $", {build.Name} first game frame {figures.GameFrameMs:F0} ms ({figures.GameFrameMs / bare:F2}×)");
                }
                Console.WriteLine(line);
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
        Console.WriteLine();
        Console.WriteLine("| figure | min | median | max |");
        Console.WriteLine("|--------|----:|-------:|----:|");
        Row("bare window: launch ms", bares);
        foreach (var (name, _) in builds)
        {
            Row($"{name}: first game frame ms", firsts[name]);
            Row($"{name}: first game frame / window launch", ratios[name]);
        }
        if (builds.Count > 1) Row("game first game frame / baseline's, same round", firsts["game"].Zip(firsts["baseline"], (g, b) => g / b));
        return 0;
    }

    // One level with the bot, from a data folder primed to start at it.
    private static Figures PlayLevel(string? build, int level, string variant, string size)
    {
        var dataDir = Directory.CreateTempSubdirectory("quillo-window-bench-").FullName;
        try
        {
            Prime(dataDir, level, variant);
            return RunChild(GameCommand(build, dataDir, size), dataDir);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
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

    private static ProcessStartInfo AnchorCommand(string mode, string[] dims, (int Boxes, int Labels)? content = null)
    {
        var info = DotnetCommand(Path.Combine(AppContext.BaseDirectory, "Quillo.Bench.dll"));
        foreach (var a in new[] { mode, dims[0], dims[1], AnchorFrames.ToString(CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        if (content is { } c)
        {
            info.ArgumentList.Add(c.Boxes.ToString(CultureInfo.InvariantCulture));
            info.ArgumentList.Add(c.Labels.ToString(CultureInfo.InvariantCulture));
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "content", "Fonts", "Quicksand-Bold.ttf"));
        }
        return info;
    }

    // The built game next to this tool, or a given executable (a published build, say).
    private static ProcessStartInfo GameCommand(string? game, string dataDir, string size, string run = "--levels", string count = "1")
    {
        var path = game ?? Path.Combine(AppContext.BaseDirectory, "Quillo.dll");
        var info = path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? DotnetCommand(path) : new ProcessStartInfo(path);
        // On the nominal step every round draws the very same frames of the level, so rounds differ only in the machine.
        foreach (var a in new[] { "--data-dir", dataDir, run, count, "--size", size, "--fixed-step" }) info.ArgumentList.Add(a);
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

    private static Figures Parse(string line, double launchMs, double gameFrameMs) => new(
        Number(line, @"frame median ([\d.]+) ms"),
        Number(line, @"p95 ([\d.]+) ms"),
        Number(line, @"worst ([\d.]+) ms"),
        launchMs,
        gameFrameMs,
        Number(line, @"draw calls median ([\d.]+)"),
        Number(line, @"draw calls median [\d.]+, max ([\d.]+)"),
        Number(line, @"renderers max ([\d.]+)"),
        Number(line, @"labels max ([\d.]+)"),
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
