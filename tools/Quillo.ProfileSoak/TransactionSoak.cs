using System.Diagnostics;
using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Engine.Host;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.ProfileSoak;

/// <summary>
/// Kills a process that runs one kind of money transaction back to back through the game's own code (a challenge
/// entry for diamonds, a challenge claim, a random skin unlock, an upgrade bought for diamonds), and relaunches it
/// after every kill. Each launch reads the profile through the game's loading path and checks the kind's ledger: the
/// diamonds must equal the start balance moved by exactly the transactions the profile records, so a transaction
/// written in part (taken but not recorded, recorded but not paid) shows as a mismatch. A launch that finds every
/// transaction done resets the ledger in one write of its own and goes on.
/// </summary>
public static class TransactionSoak
{
    public static readonly string[] Kinds = { "entry", "claim", "unlock", "upgrade" };

    /// <summary>The balance a soak's profile starts from; the tag in the profile's free data-group field says it has.</summary>
    public const int StartBalance = 1_000_000_000;

    private static string Tag(string kind) => "soak-" + kind;

    /// <summary>The parent: <paramref name="kills"/> kills of the child, each followed by a relaunch that checks what the kill left.</summary>
    public static int Run(string kind, int kills, int seed, string? dataDir)
    {
        var folder = dataDir ?? Directory.CreateTempSubdirectory("quillo-soak-" + kind + "-").FullName;
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        var stopwatch = Stopwatch.StartNew();
        string? last = null;
        var moved = 0;
        for (var i = 1; i <= kills + 1; i++)
        {
            using var child = Start(kind, folder);
            // Each launch first reports what it read: the state the previous kill left.
            var ready = child.StandardOutput.ReadLine();
            if (ready == null || !ready.StartsWith("ready ", StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"launch {i}: the child did not start ({ready ?? "no output"})");
                Stop(child);
                return 1;
            }
            var state = ready["ready ".Length..];
            if (state.StartsWith("broken", StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"after kill {i - 1}: {state}");
                Console.Out.WriteLine($"{kind}: {i - 2} of {kills} kills left a whole transaction or none");
                Stop(child);
                return 1;
            }
            if (last != null && state != last) moved++;
            last = state;
            if (i > kills)
            {
                Stop(child);
                break;
            }
            Thread.Sleep(random.Next(5, 120));
            if (child.HasExited)
            {
                Console.Error.WriteLine($"kill {i}: the child had already exited ({child.ExitCode})");
                return 1;
            }
            Stop(child);
        }
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{kind}: {kills} of {kills} kills left a whole transaction or none ({moved} relaunches found new transactions) in {stopwatch.Elapsed.TotalSeconds:0.0} s; last {last}"));
        if (dataDir == null) Directory.Delete(folder, recursive: true);
        return 0;
    }

    private static Process Start(string kind, string folder)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(TransactionSoak).Assembly.Location);
        foreach (var arg in new[] { "transact-child", "--kind", kind, "--data-dir", folder }) info.ArgumentList.Add(arg);
        var child = Process.Start(info)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        return child;
    }

    private static void Stop(Process child)
    {
        try
        {
            child.Kill(entireProcessTree: true); // SIGKILL: nothing of the child runs after it
        }
        catch (InvalidOperationException)
        {
        }
        child.WaitForExit();
    }

    /// <summary>The child: boots the game on the folder, reports the ledger it read, then runs the transaction until killed.</summary>
    public static int Child(string kind, string dataDir)
    {
        Log.Echo = false;
        using var host = new GameHost(new GameHostOptions { DataDir = dataDir, Host = new QuietHost() });
        host.Boot();
        AppsMan.Instance.Init();
        AppsMan.Instance.SelectApp(AppName.Quillo);
        LogicMan.Instance.StartGame();
        var player = PlayerMan.Instance;
        Console.Out.WriteLine("ready " + Ledger(kind, player.player));
        Console.Out.Flush();
        if (player.player.newDataGroup != Tag(kind))
        {
            player.Transact(() =>
            {
                player.SetGroup(Tag(kind));
                player.AddDiamonds(StartBalance - player.GetDiamonds(), "soak", "", 0, false);
            });
        }
        var upgrade = kind == "upgrade" ? new Node("Upgrade").AddComponent<UpgradeItem>() : null;
        upgrade?.Init(UpgradeType.MoreJuice);
        while (true)
        {
            switch (kind)
            {
                case "entry":
                    Entry(player);
                    break;
                case "claim":
                    Claim(player);
                    break;
                case "unlock":
                    Unlock(player);
                    break;
                default:
                    Upgrade(player, upgrade!);
                    break;
            }
        }
    }

    // Challenge entries for diamonds, round the table; the balance lasts for millions of them.
    private static void Entry(PlayerMan player)
    {
        var table = ConfigMan.Instance.challengeLevelConfigs;
        var next = table[player.player.challengePlayCountDic!.Values.Sum() % table.Count];
        GameMan.Instance.challenges.EnterForDiamonds(next);
    }

    private static void Claim(PlayerMan player)
    {
        var open = ConfigMan.Instance.challengeLevelConfigs.FirstOrDefault(c => !player.IsChallengeCompleted(c.id));
        if (open != null)
        {
            GameMan.Instance.challenges.Claim(open.id);
            return;
        }
        player.Transact(() =>
        {
            var paid = ConfigMan.Instance.challengeLevelConfigs.Sum(c => c.rewardDiamond);
            player.player.challengePassDic!.Clear();
            player.FlushToStorage();
            player.AddDiamonds(-paid, "soak", "", 0, false);
        });
    }

    private static void Unlock(PlayerMan player)
    {
        var skin = GameMan.Instance.GetRandomSkinCfg(ConfigMan.Instance.skinConfigs);
        if (skin != null)
        {
            GameMan.Instance.OnRandomSkinOwned(skin);
            return;
        }
        player.Transact(() =>
        {
            var paid = player.player.randomSkinCount * StoreMan.Instance.GetRandomCostDiamonds();
            player.player.skinMap = new Dictionary<int, bool> { [1] = true };
            player.player.randomSkinCount = 0;
            player.SetCurrentSkinId(1);
            player.FlushToStorage();
            player.AddDiamonds(paid, "soak", "", 0, false);
        });
    }

    private static void Upgrade(PlayerMan player, UpgradeItem item)
    {
        item.Refresh();
        var costs = ConfigMan.Instance.GetUpgradeCosts(UpgradeType.MoreJuice)!;
        if (player.GetUpgradeCount(UpgradeType.MoreJuice) < costs.Length)
        {
            item.OnUpgradeClicked();
            return;
        }
        player.Transact(() =>
        {
            player.player.upgradeCountMap![UpgradeType.MoreJuice] = 0;
            player.FlushToStorage();
            player.AddDiamonds(costs.Sum(), "soak", "", 0, false);
        });
    }

    /// <summary>
    /// What the profile records of the kind's transactions and whether its balance matches them: "fresh" before the
    /// soak set its start balance, "ok …" when it matches, "broken …" with the mismatch otherwise.
    /// </summary>
    public static string Ledger(string kind, PlayerInfo p)
    {
        if (p.newDataGroup != Tag(kind)) return p.diamonds == 0 ? "fresh" : "broken: untagged profile with " + p.diamonds + " diamonds";
        var config = ConfigMan.Instance;
        long expected;
        string done;
        switch (kind)
        {
            case "entry":
                var counts = p.challengePlayCountDic ?? new Dictionary<int, int>();
                expected = StartBalance - counts.Sum(c => (long)config.GetChallengeConfig(c.Key)!.costDiamond * c.Value);
                done = "entries " + counts.Values.Sum();
                break;
            case "claim":
                var completed = (p.challengePassDic ?? new Dictionary<int, bool>()).Where(c => c.Value).Select(c => c.Key).ToList();
                expected = StartBalance + completed.Sum(id => (long)config.GetChallengeConfig(id)!.rewardDiamond);
                done = "claimed " + completed.Count;
                break;
            case "unlock":
                var owned = (p.skinMap ?? new Dictionary<int, bool>()).Count(s => s.Value);
                if (owned != 1 + p.randomSkinCount) return $"broken: {owned} skins owned for {p.randomSkinCount} unlocks";
                if (!(p.skinMap?.GetValueOrDefault(p.currentSkinId) ?? false)) return $"broken: the current skin {p.currentSkinId} is not owned";
                expected = StartBalance - (long)p.randomSkinCount * StoreMan.Instance.GetRandomCostDiamonds();
                done = "unlocked " + p.randomSkinCount;
                break;
            default:
                var level = p.upgradeCountMap?.GetValueOrDefault(UpgradeType.MoreJuice) ?? 0;
                expected = StartBalance - config.GetUpgradeCosts(UpgradeType.MoreJuice)!.Take(level).Sum();
                done = "level " + level;
                break;
        }
        return p.diamonds == expected ? $"ok {done}, {p.diamonds} diamonds" : $"broken: {done} but {p.diamonds} diamonds where {expected} belong";
    }

    // A host that answers nothing: no video is ready, and no record grows while the soak runs until killed.
    private sealed class QuietHost : IDeviceHost
    {
        public void Attach(Runtime runtime)
        {
        }

        public void CallStatic(string method, params object[] args)
        {
        }

        public int CallStaticReturnInt(string method, params object[] args) => 0;

        public string? CallStaticReturnStr(string method, params object[] args) => null;

        public void Update()
        {
        }
    }
}
