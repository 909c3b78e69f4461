/*
 * Runs four fixed scenes one after another, prints a table of their frame costs and turns the
 * first row into the process exit code. For each scene, Measure starts a fresh headless Runtime on
 * its own temporary folder, has Build fill it with nodes, steps it through warm-up and then times
 * each Frame call. Build is not handed the runtime, so it is called between Start and the first
 * Frame. Contacts reach the result through the static BulletMover.Contacts, which Measure resets,
 * so measurements must not overlap.
 */
using System.Diagnostics;
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Physics;

namespace Quillo.Bench;

/// <summary>
/// The engine's frame cost on a headless runtime: many nodes with a small per-frame hook plus a track of static
/// colliders crossed by kinematic bullets, the load of a busy level. Reports per-frame time and managed bytes
/// allocated per frame once warmed up.
/// </summary>
internal static class EngineBench
{
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 2000;
    private const float FrameDelta = 1f / 60f;
    private const float MedianTargetMs = 0.5f;

    /// <summary>Length of the stretch of track the scene covers; bullets wrap around at its end.</summary>
    internal const float TrackLength = 200f;

    /// <summary>
    /// StaticColliders includes the track itself: 200 means one track box plus 199 boxes along it.
    /// </summary>
    private readonly record struct Scenario(string Name, int UpdateNodes, int StaticColliders, int MovingColliders);

    private readonly record struct Result(Scenario Scenario, double MedianMs, double P95Ms, double MaxMs, double BytesPerFrame, double ContactsPerFrame);

    public static int Run()
    {
        Log.Echo = false;
        var scenarios = new[]
        {
            new Scenario("engine", 2000, 200, 100),
            new Scenario("no updates", 0, 200, 100),
            new Scenario("bullets x4", 2000, 200, 400),
            new Scenario("bullets x10", 2000, 200, 1000),
        };
        // One unreported pass first, so every reported scenario runs on fully optimised code.
        Measure(scenarios[0]);
        var results = new List<Result>();
        foreach (var s in scenarios) results.Add(Measure(s));

        Console.WriteLine($"{MeasuredFrames} frames of 1/60 s after {WarmupFrames} warm-up frames, Runtime.Frame measured end to end");
        Console.WriteLine();
        Console.WriteLine("| scenario    | nodes | colliders (moving) | median ms | p95 ms | max ms | bytes/frame | contacts/frame |");
        Console.WriteLine("|-------------|------:|-------------------:|----------:|-------:|-------:|------------:|---------------:|");
        foreach (var r in results)
        {
            var s = r.Scenario;
            Console.WriteLine($"| {s.Name,-11} | {s.UpdateNodes,5} | {s.StaticColliders + s.MovingColliders,10} ({s.MovingColliders,5}) | {r.MedianMs,9:F3} | {r.P95Ms,6:F3} | {r.MaxMs,6:F3} | {r.BytesPerFrame,11:F1} | {r.ContactsPerFrame,14:F2} |");
        }
        // Only the first scenario is held to the targets, so its place in the array matters; the
        // other rows are informative.
        var main = results[0];
        // The zero test is exact: a single 24-byte allocation in 2000 frames gives 0.012, which
        // the table prints as 0.0 but which still fails the target.
        var ok = main.MedianMs < MedianTargetMs && main.BytesPerFrame == 0;
        Console.WriteLine();
        Console.WriteLine($"targets for \"engine\": median < {MedianTargetMs} ms, 0 bytes/frame: {(ok ? "met" : "NOT met")}");
        return ok ? 0 : 1;
    }

    private static Result Measure(Scenario scenario)
    {
        var dataDir = Directory.CreateTempSubdirectory("quillo-bench-").FullName;
        var runtime = new Runtime(new RuntimeOptions { DataDir = dataDir, Headless = true });
        runtime.Start();
        try
        {
            Build(scenario);
            for (var i = 0; i < WarmupFrames; i++) runtime.Frame(FrameDelta);
            // The counter is static, so this drops the contacts of the warm-up and of the previous
            // scenario.
            BulletMover.Contacts = 0;

            // Allocated before the byte counter is first read, so the array does not count towards
            // the frames.
            var times = new double[MeasuredFrames];
            GC.Collect();
            GC.WaitForPendingFinalizers();
            // The second collection reclaims objects whose finalizers have just run, so less
            // leftover garbage is collected during the timed frames.
            GC.Collect();
            long bytes = 0;
            for (var i = 0; i < MeasuredFrames; i++)
            {
                // Read outside the two timestamps so its own cost is not timed. It covers this
                // thread only; allocations on other threads would not show.
                var allocBefore = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                runtime.Frame(FrameDelta);
                var t1 = Stopwatch.GetTimestamp();
                bytes += GC.GetAllocatedBytesForCurrentThread() - allocBefore;
                times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            }
            // Ascending order makes percentiles plain indexes: of 2000 times, 1000 is the median
            // (the upper of the middle two), 1900 the p95 and 1999 the maximum.
            Array.Sort(times);
            return new Result(
                scenario,
                times[MeasuredFrames / 2],
                times[(int)(MeasuredFrames * 0.95)],
                times[MeasuredFrames - 1],
                (double)bytes / MeasuredFrames,
                (double)BulletMover.Contacts / MeasuredFrames);
        }
        finally
        {
            runtime.Shutdown();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    // Update nodes hang under a few roots, as a level's decoration does; colliders sit along the track.
    private static void Build(Scenario scenario)
    {
        // The fixed seed repeats the same layout on every run. Draws are taken in order, so adding
        // or removing one shifts every position after it.
        var random = new Random(7);
        var decor = new Node("Decor");
        for (var i = 0; i < scenario.UpdateNodes; i++)
        {
            var node = new Node("Item " + i);
            node.SetParent(decor, worldPositionStays: false);
            node.LocalPosition = new Vector3(random.NextSingle() * 8 - 4, 0, random.NextSingle() * TrackLength);
            node.AddComponent<Bobber>();
        }

        var level = new Node("Level");
        var track = new Node("Track");
        track.SetParent(level, worldPositionStays: false);
        // Centred at half its length and half a unit down, the box spans z 0 to 200 with its top
        // at y 0.
        track.LocalPosition = new Vector3(0, -0.5f, TrackLength / 2);
        track.AddComponent<BoxCollider>().size = new Vector3(8, 1, TrackLength);
        // Starts at 1 because the track is the first static collider; with 200, the boxes stand
        // one unit apart at z 1 to 199.
        for (var i = 1; i < scenario.StaticColliders; i++)
        {
            var node = new Node(i % 3 == 0 ? "Wall" : "Piece");
            node.SetParent(level, worldPositionStays: false);
            node.LocalPosition = new Vector3(random.NextSingle() * 6 - 3, 0.5f, i * (TrackLength / scenario.StaticColliders));
            var box = node.AddComponent<BoxCollider>();
            box.size = i % 3 == 0 ? new Vector3(2, 1, 0.3f) : new Vector3(0.5f);
            // Every third box is a solid wall, the rest are small triggers, so bullets meet both
            // kinds.
            box.isTrigger = i % 3 != 0;
        }

        var bullets = new Node("Bullets");
        for (var i = 0; i < scenario.MovingColliders; i++)
        {
            var node = new Node("Bullet");
            node.SetParent(bullets, worldPositionStays: false);
            // With radius 0.1 at height 0.4 a bullet spans y 0.3 to 0.5: clear of the track's top,
            // yet level with both pieces and walls.
            node.LocalPosition = new Vector3(random.NextSingle() * 6 - 3, 0.4f, random.NextSingle() * TrackLength);
            node.AddComponent<Rigidbody>().isKinematic = true;
            var sphere = node.AddComponent<SphereCollider>();
            sphere.radius = 0.1f;
            sphere.isTrigger = true;
            node.AddComponent<BulletMover>();
        }
    }
}
