/*
 * Times levels 1 to 40 in both variants, with two passes through Play. The first has no recording,
 * so the bot plays and each frame's touches are kept; the second hands them back through Replay,
 * the host's input source, and fills a Measure. Recording must therefore come before measuring,
 * and both passes seed the host with the level number. Run then sorts the figures to print medians
 * and worst cases. Each Play builds its own host but reaches the game through shared Instance
 * objects, so runs go one after another.
 */
using System.Diagnostics;
using System.Globalization;
using Quillo.Bot;
using Quillo.Engine.Core;
using Quillo.Engine.Input;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.LevelGen;

/// <summary>
/// Headless gameplay benchmarks over the committed levels. Every level is played once by the autoplay bot while its
/// touches are recorded; the recording is then replayed without the bot (the same frames, the same outcome), so the
/// timings are the game's own: the whole level's simulation cost against its play time, the frames of the finish
/// sprint with the biggest group, and the bytes the frames allocate in steady play: the run before the finish, from a
/// second after it starts (the start itself sets hazards swinging and routes the first touch, once per run).
/// </summary>
internal static class GameplayBench
{
    /// <summary>
    /// At 60 frames a second this is 9000 frames, 150 seconds of play, after which a run is cut
    /// off.
    /// </summary>
    private const int MaxFrames = 60 * 150;
    private const int SteadyAfterFrames = 60;

    public static int Run(string content)
    {
        Log.Echo = false;
        var runs = new List<(int Level, string Variant, Recording Rec)>();
        var botBytes = new List<double>();
        for (var n = 1; n <= 40; n++)
        {
            foreach (var variant in new[] { "a", "b" })
            {
                var rec = Play(content, n, variant, null, out var withBot);
                runs.Add((n, variant, rec));
                botBytes.Add(withBot.SteadyBytesPerFrame);
            }
        }
        botBytes.Sort();
        // Warm the replay path once so the first measured level does not carry the JIT.
        Play(content, runs[0].Level, runs[0].Variant, runs[0].Rec, out _);

        Console.WriteLine("level variant outcome frames  play_s  sim_ms  share    sprint_frames worst_ms  bullets pieces  bytes/frame(steady)");
        var shares = new List<double>();
        var steadyBytes = new List<double>();
        Measure? biggest = null;
        foreach (var (n, variant, rec) in runs)
        {
            Play(content, n, variant, rec, out var m);
            // Play time counts 60 frames to a second. For 1800 frames, or 30,000 ms, 300 ms of
            // simulation gives 0.01, printed as 1/100.
            var share = m.SimMs / (m.Frames / 60.0 * 1000.0);
            shares.Add(share);
            steadyBytes.Add(m.SteadyBytesPerFrame);
            if (biggest == null || m.SprintPieces > biggest.SprintPieces) biggest = m;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n,5} {variant,7} {(m.Won ? "win" : "lost"),7} {m.Frames,6} {m.Frames / 60.0,7:0.0} {m.SimMs,7:0.0} 1/{1 / share,-6:0} {m.SprintFrames,13} {m.SprintWorstMs,8:0.000} {m.SprintBullets,8} {m.SprintPieces,6} {m.SteadyBytesPerFrame,12:0.0}"));
        }
        // Ascending order puts the costliest level last, where [^1] reads it. With 80 runs, Count
        // / 2 picks the 41st value, the upper of the two middle ones.
        shares.Sort();
        steadyBytes.Sort();
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"whole level, simulation time / play time: median 1/{1 / shares[shares.Count / 2]:0}, worst 1/{1 / shares[^1]:0} (target under 1/50)"));
        if (biggest != null)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"finish sprint with the biggest group (level {biggest.Level}{biggest.Variant}: {biggest.SprintPieces} pieces, up to {biggest.SprintBullets} bullets in flight): worst frame {biggest.SprintWorstMs:0.000} ms, median {biggest.SprintMedianMs:0.000} ms (target under 1 ms)"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"managed bytes allocated per frame in steady play (the run before the finish, from a second after its start): median {steadyBytes[steadyBytes.Count / 2]:0.0}, worst level {steadyBytes[^1]:0.0}; with the bot steering: median {botBytes[botBytes.Count / 2]:0.0}, worst level {botBytes[^1]:0.0}"));
        return 0;
    }

    private sealed class Recording
    {
        /// <summary>
        /// One entry per frame, indexed by frame number; a frame without touches still needs its
        /// empty array to keep later ones in step.
        /// </summary>
        public readonly List<Touch[]> Frames = new();
        public bool Won;
    }

    private sealed class Measure
    {
        public int Level;
        public string Variant = "";
        public bool Won;
        /// <summary>
        /// Set, with Won, when the run reaches Win or End; otherwise it keeps 0.
        /// </summary>
        public int Frames;
        public double SimMs;
        public int SprintFrames;
        public double SprintWorstMs;
        public double SprintMedianMs;
        public int SprintBullets;
        public int SprintPieces;
        public double SteadyBytesPerFrame;
    }

    /// <summary>Replays recorded touches frame by frame.</summary>
    private sealed class Replay : IInputSource
    {
        private readonly Recording _rec;

        public Replay(Recording rec)
        {
            _rec = rec;
        }

        /// <summary>
        /// Index of the next recorded frame to hand out. It moves on with each Poll, not with the
        /// game's clock, so playback stays aligned only with one Poll per frame.
        /// </summary>
        public int Frame { get; set; }

        public void Poll(List<Touch> touches, out bool backPressed)
        {
            backPressed = false;
            if (Frame < _rec.Frames.Count) touches.AddRange(_rec.Frames[Frame]);
            Frame++;
        }
    }

    // Plays one level: with the bot when there is no recording (and records), else by replaying the recording.
    private static Recording Play(string content, int n, string variant, Recording? replay, out Measure measure)
    {
        var dataDir = Directory.CreateTempSubdirectory("quillo-bench-").FullName;
        var rec = new Recording();
        measure = new Measure { Level = n, Variant = variant };
        try
        {
            var input = replay != null ? new Replay(replay) : null;
            var options = new GameHostOptions { DataDir = dataDir, ContentFolder = content, Autoplay = replay == null, Seed = n, InputSource = input };
            // Disposed on leaving the try block, before the finally block deletes the folder the
            // host was given.
            using var host = new GameHost(options);
            host.Boot();
            AppsMan.Instance.SelectApp(AppName.Quillo);
            LogicMan.Instance.StartGame();
            PlayerMan.Instance.ForceSetLevel(n);
            PlayerMan.Instance.SetGroup(ABTestType.Level2, variant);
            host.Runtime.Scenes.LoadSceneNow(AppConstant.ScenePrefix + "GameScene");
            // Replay runs leave the bot out, so its cost stays out of the measured frames.
            if (replay == null) QuilloAutoplay.Install();
            var sprint = new List<double>();
            long steadyBytes = 0;
            var steadyFrames = 0;
            var runStart = -1;
            var sim = 0L;
            for (var frame = 0; frame < MaxFrames; frame++)
            {
                // The allocation counter is read outside the two timestamps, so reading it adds
                // nothing to the frame's time. It covers this thread only.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                host.Runtime.Frame(GameHostOptions.HeadlessFrameDelta);
                var ticks = Stopwatch.GetTimestamp() - start;
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                sim += ticks;
                // Taken after both readings, so the copy is charged to neither time nor bytes.
                // Entry i holds the touches present after frame i ran, and Replay returns it when
                // its own Frame is i.
                if (replay == null) rec.Frames.Add(host.Runtime.Input.AllTouches.ToArray());
                var view = QuilloGameView.instance;
                if (view == null) break;
                if (view.gameStep == GameStep.Start && runStart < 0) runStart = frame;
                // The line above has set runStart by now, so -1 never enters this sum. A run
                // starting at frame 30 is counted from frame 90.
                if (view.gameStep == GameStep.Start && frame >= runStart + SteadyAfterFrames)
                {
                    steadyBytes += bytes;
                    steadyFrames++;
                }
                if (view.gameStep == GameStep.PreWin)
                {
                    sprint.Add(ticks * 1000.0 / Stopwatch.Frequency);
                    measure.SprintBullets = Math.Max(measure.SprintBullets, view.ndBulletHolder!.ChildCount);
                    measure.SprintPieces = Math.Max(measure.SprintPieces, QuilloGridHelper.Instance.grids.Count);
                }
                if (view.gameStep is GameStep.Win or GameStep.End)
                {
                    measure.Won = view.gameStep == GameStep.Win;
                    // The loop counts from zero: ending on frame 1799 makes 1800 frames.
                    measure.Frames = frame + 1;
                    break;
                }
            }
            measure.SimMs = sim * 1000.0 / Stopwatch.Frequency;
            measure.SprintFrames = sprint.Count;
            // A run may end without reaching PreWin; its sprint figures then stay 0, and indexing
            // the empty list would throw.
            if (sprint.Count > 0)
            {
                sprint.Sort();
                measure.SprintWorstMs = sprint[^1];
                measure.SprintMedianMs = sprint[sprint.Count / 2];
            }
            // Without steady frames the division would give NaN, so 0 is reported.
            measure.SteadyBytesPerFrame = steadyFrames > 0 ? steadyBytes / (double)steadyFrames : 0;
            rec.Won = measure.Won;
            return rec;
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
