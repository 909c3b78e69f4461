using System.Diagnostics;
using Quillo.Bot;
using Quillo.Engine.Core;
using Quillo.Engine.Resources;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.LevelGen;

/// <summary>The outcome of playing a level headless with the autoplay bot.</summary>
internal sealed record ProofResult(bool Won, float Multiplier, long Frames, int PiecesAtFinish, int SumAtFinish, int MostPieces, double Millis, string Error)
{
    /// <summary>The run-out step whose multiplier the run ended on (1 for X1.0, 30 for X6.8); 0 for a loss.</summary>
    public int Step => Won ? (int)MathF.Round((Multiplier - 1) / 0.2f) + 1 : 0;
}

/// <summary>How one proof run is played: the bot's start delay, whether it dodges grey pieces, and the wall shift
/// of a random level replaying the layout (null: the level is played as its own table level).</summary>
internal readonly record struct PlayStyle(int Delay = 0, bool DodgeGrey = false, int? Shift = null);

/// <summary>
/// Plays one level file headless over the game's real content and scenes, steered by the autoplay bot through the
/// scripted touch path, as a player on that level would meet it: the profile at that level, the variant's group.
/// </summary>
internal static class LevelProof
{
    private const int MaxFrames = 60 * 150;

    /// <summary>The level number a layout is replayed at as a random level: the first past the table.</summary>
    public const int RandomLevelNumber = 41;

    // One line per change of the group: when, where and what the group looks like now.
    private static void Trace(QuilloGameView view, long frame, int before, int after)
    {
        var holder = view.ndMoveGridHolder!.Position;
        var pieces = string.Join(" ", QuilloGridHelper.Instance.grids.Select(g =>
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{holder.X + g.Node.LocalPosition.X:0.0}/{g.addCount}")));
        var effects = string.Join(",", view.ndAnimHolder!.Children.Select(c => c.Name).Distinct());
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"  frame {frame,5} z {holder.Z + 4:0.0} x {holder.X:0.00} {view.gameStep} {before}->{after} [{pieces}] {effects}"));
    }

    /// <summary>Frames the bot waits before it starts, so one layout is played at three different timings.</summary>
    public static readonly int[] Timings = { 0, 7, 13 };

    /// <summary>
    /// The level counts as proven when the bot wins it at every timing. The result is the first timing's, or the
    /// first loss; <paramref name="best"/> is the furthest step any timing reached.
    /// </summary>
    public static ProofResult Prove(string contentFolder, LevelLayout level, string json, bool trace, out int best, int? shift = null)
    {
        ProofResult? first = null;
        best = 0;
        foreach (var delay in Timings)
        {
            var result = Play(contentFolder, level, json, new PlayStyle(delay, Shift: shift), trace);
            if (!result.Won || result.Error.Length > 0) return result;
            first ??= result;
            best = Math.Max(best, result.Step);
        }
        return first!;
    }

    public static ProofResult Play(string contentFolder, LevelLayout level, string json, PlayStyle style, bool trace = false)
    {
        var dataDir = Directory.CreateTempSubdirectory("quillo-levelgen-").FullName;
        var errors = new List<string>();
        void OnLog(LogEntry e)
        {
            if (e.Level == LogLevel.Error) errors.Add(e.Text);
        }
        Log.Written += OnLog;
        var echo = Log.Echo;
        Log.Echo = false;
        try
        {
            var options = new GameHostOptions { DataDir = dataDir, ContentFolder = contentFolder, Autoplay = true, Seed = level.Number };
            var folder = level.Variant == "b" ? "Levels_b" : "Levels";
            options.ExtraContentRoots.Add(new MemoryContentRoot().Add($"Quillo/Prefabs/{folder}/Level {level.Number}.json", json));
            using var host = new GameHost(options);
            host.Boot();
            AppsMan.Instance.SelectApp(AppName.Quillo);
            LogicMan.Instance.StartGame();
            if (style.Shift is { } shift)
            {
                PlayerMan.Instance.ForceSetLevel(RandomLevelNumber);
                PlayerMan.Instance.SetRandomLevel(level.Number);
                PlayerMan.Instance.SetRandomWallCount(shift);
            }
            else
            {
                PlayerMan.Instance.ForceSetLevel(level.Number);
            }
            PlayerMan.Instance.SetGroup(ABTestType.Level2, level.Variant);
            host.Runtime.Scenes.LoadSceneNow(AppConstant.ScenePrefix + "GameScene");
            host.RunFrames(style.Delay);
            QuilloAutoplay.Install().DodgeGrey = style.DodgeGrey;
            var start = Stopwatch.GetTimestamp();
            var atFinish = 0;
            var sumAtFinish = 0;
            var most = 0;
            var frames = 0L;
            var last = 1;
            var ended = host.RunUntil(() =>
            {
                frames++;
                var view = QuilloGameView.instance;
                if (view == null) return true;
                var grids = QuilloGridHelper.Instance.grids;
                var count = grids.Count;
                if (trace && count != last) Trace(view, frames, last, count);
                last = count;
                if (count > most) most = count;
                if (view.gameStep == GameStep.Start)
                {
                    atFinish = count;
                    sumAtFinish = 0;
                    foreach (var g in grids) sumAtFinish += g.addCount;
                }
                return view.gameStep is GameStep.Win or GameStep.End;
            }, MaxFrames);
            var end = QuilloGameView.instance;
            var won = ended && end != null && end.gameStep == GameStep.Win;
            return new ProofResult(won, won ? end!.rewardMulti : 0, frames, atFinish, sumAtFinish, most,
                Stopwatch.GetElapsedTime(start).TotalMilliseconds, errors.Count > 0 ? errors[0] : ended ? "" : "no end within the frame limit");
        }
        finally
        {
            Log.Written -= OnLog;
            Log.Echo = echo;
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
