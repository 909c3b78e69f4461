using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;
using Quillo.Progression;

namespace Quillo.ProfileSoak;

/// <summary>
/// Kills a profile writer at random moments, many times over, and checks after every kill that the settings file
/// parses and holds one complete profile whose level never went back.
/// <code>
///   Quillo.ProfileSoak soak --kills N [--data-dir DIR] [--seed S]   drive the soak (exit 0 when every kill was survived)
///   Quillo.ProfileSoak write --data-dir DIR                        the child: profile writes through the real store until killed
///   Quillo.ProfileSoak transact --kind K --kills N [--data-dir DIR] [--seed S]
///                                       kill a child running money transactions of kind K (entry, claim, unlock, upgrade)
///   Quillo.ProfileSoak transact-child --kind K --data-dir DIR      that child (<see cref="TransactionSoak"/>)
/// </code>
/// </summary>
public static class Program
{
    private const string ProfileKey = AppConstant.QuilloPlayerKey;

    public static int Main(string[] args)
    {
        if (args.Length == 0) return Usage();
        var dataDir = Option(args, "--data-dir");
        switch (args[0])
        {
            case "write" when dataDir != null:
                return Write(dataDir);
            case "transact-child" when dataDir != null && TransactionSoak.Kinds.Contains(Option(args, "--kind")):
                return TransactionSoak.Child(Option(args, "--kind")!, dataDir);
            case "transact" when TransactionSoak.Kinds.Contains(Option(args, "--kind")):
                var count = int.TryParse(Option(args, "--kills") ?? "200", NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1;
                var from = int.TryParse(Option(args, "--seed") ?? "1", NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) ? f : 1;
                if (count <= 0) return Usage();
                return TransactionSoak.Run(Option(args, "--kind")!, count, from, dataDir);
            case "soak":
                var kills = int.TryParse(Option(args, "--kills") ?? "200", NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) ? k : -1;
                var seed = int.TryParse(Option(args, "--seed") ?? "1", NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 1;
                if (kills <= 0) return Usage();
                return Soak(kills, seed, dataDir);
            default:
                return Usage();
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Quillo.ProfileSoak soak --kills N [--data-dir DIR] [--seed S] | write --data-dir DIR"
            + " | transact --kind entry|claim|unlock|upgrade --kills N [--data-dir DIR] [--seed S] | transact-child --kind K --data-dir DIR");
        return 2;
    }

    /// <summary>
    /// Returns the argument right after the name, or null when the name is absent or comes last.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    // The child: boots the game's runtime on the folder and changes the profile as fast as it can.
    private static int Write(string dataDir)
    {
        Log.Echo = false;
        using var host = new GameHost(new GameHostOptions { DataDir = dataDir, ContentFolder = Path.Combine(dataDir, "no-content") });
        host.Boot();
        var man = PlayerMan.Instance;
        man.InitData();
        // Soak blocks on this line and checks its "ready " prefix, so the two must stay in step.
        // It comes after InitData, so a parent that waits for it starts its delay only once
        // loading is done, and the flush sends it before the endless loop begins.
        Console.Out.WriteLine("ready " + man.GetLevel().ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        // Only a kill from outside is meant to end this loop. The other values are derived from
        // the level so that they change from round to round: level 24 gives skin 1, percent 0.4
        // and group "b".
        while (true)
        {
            var level = man.GetLevel();
            man.SetLevel(level + 1);
            man.AddDiamonds(20, "pass", "none", 0, false);
            man.SetClaimedSkin(level % 24 + 1);
            man.SetSkinPercent(level % 10 / 10f);
            man.SetLastRandomLevelIds(new List<int> { level, level + 1, level + 2 });
            man.SetGroup(ABTestType.SkinPrice, level % 2 == 0 ? "b" : "c");
        }
    }

    private static int Soak(int kills, int seed, string? dataDir)
    {
        var folder = dataDir ?? Directory.CreateTempSubdirectory("quillo-soak-").FullName;
        Directory.CreateDirectory(folder);
        // The same seed repeats the choices and delays, but not the exact point in the child's
        // work where a kill lands.
        var random = new Random(seed);
        // This is the path of the managed assembly, handed to the dotnet command as its first
        // argument, so dotnet must be on the path.
        var self = Assembly.GetExecutingAssembly().Location;
        // Zero means that no profile has been verified yet, and Check is more lenient while it
        // holds.
        var lastLevel = 0;
        var survived = 0;
        var stopwatch = Stopwatch.StartNew();
        for (var i = 1; i <= kills; i++)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(self);
            info.ArgumentList.Add("write");
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(folder);
            using var child = Process.Start(info)!;
            child.ErrorDataReceived += (_, _) => { };
            // Error output is redirected, so it has to be drained. Otherwise a child that wrote a
            // lot could block on a full pipe.
            child.BeginErrorReadLine();
            // One kill in five lands anywhere in the child's life, the load included; the rest inside the burst.
            var anywhere = random.Next(5) == 0;
            if (!anywhere)
            {
                var ready = child.StandardOutput.ReadLine();
                if (ready == null || !ready.StartsWith("ready ", StringComparison.Ordinal))
                {
                    Console.Error.WriteLine($"kill {i}: the writer did not start ({ready ?? "no output"}, exit {(child.HasExited ? child.ExitCode : -1)})");
                    return 1;
                }
            }
            // The wait is 0 to 399 ms from process start for a kill anywhere, or 0 to 59 ms after
            // the ready line for one inside the burst.
            Thread.Sleep(random.Next(anywhere ? 400 : 60));
            try
            {
                child.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                Console.Error.WriteLine($"kill {i}: the writer had already exited ({child.ExitCode})");
                return 1;
            }
            // Kill only requests termination. Without this wait, Check could read the folder while
            // the child is still alive, and the next child could overlap with it.
            child.WaitForExit();
            var failure = Check(folder, ref lastLevel);
            if (failure != null)
            {
                Console.Error.WriteLine($"kill {i}: {failure}");
                Console.Out.WriteLine($"survived {survived} of {kills} kills");
                return 1;
            }
            survived++;
        }
        Console.Out.WriteLine($"survived {survived} of {kills} kills in {stopwatch.Elapsed.TotalSeconds:0.0} s; last level {lastLevel}");
        // Only a temporary folder created here is removed, and only after full success. The
        // failure returns above leave it on disk, and a folder given by the caller is kept.
        if (dataDir == null) Directory.Delete(folder, recursive: true);
        return 0;
    }

    /// <summary>Null when the folder holds a readable settings file with one complete profile at or above the last level seen.</summary>
    public static string? Check(string folder, ref int lastLevel)
    {
        // This comes first because a file moved aside is a failure even if a fresh, valid settings
        // file has taken its place.
        var aside = Directory.GetFiles(folder, "settings.json.unreadable*");
        if (aside.Length > 0) return "the settings file was found unreadable and moved aside: " + aside[0];
        var path = Path.Combine(folder, "settings.json");
        // A kill during the first load can land before anything is saved, so a missing file passes
        // until a level above 0 has been verified. The missing key below follows the same rule.
        if (!File.Exists(path)) return lastLevel == 0 ? null : "the settings file is gone";
        JObject settings;
        try
        {
            settings = JObject.Parse(File.ReadAllText(path));
        }
        catch (JsonException ex)
        {
            return "the settings file does not parse: " + ex.Message;
        }
        if (!settings.TryGetValue(ProfileKey, out var stored))
        {
            return lastLevel == 0 ? null : "the profile is gone";
        }
        if (stored.Type != JTokenType.String) return "the profile is not a string";
        JObject profile;
        try
        {
            // The profile is JSON text held inside a JSON string, so it needs a second parse of
            // its own.
            profile = JObject.Parse((string)stored!);
        }
        catch (JsonException ex)
        {
            return "the profile does not parse: " + ex.Message;
        }
        // The expected names come from the public instance fields of PlayerInfo, so a new field is
        // required automatically. The comparison also covers order: a missing, extra, renamed or
        // moved member fails.
        var expected = typeof(PlayerInfo).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToArray();
        var members = profile.Properties().Select(p => p.Name).ToArray();
        if (!members.SequenceEqual(expected)) return "the profile is incomplete: " + string.Join(",", members);
        var level = (int)profile["level"]!;
        // An equal level passes, since a child may die before saving a new one. After 57, a stored
        // 57 is accepted and 56 is not. The floor moves only when every check has passed.
        if (level < lastLevel) return $"the level went back from {lastLevel} to {level}";
        lastLevel = level;
        return null;
    }
}
