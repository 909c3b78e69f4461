using System.Diagnostics;
using Quillo.Engine.Core;
using Quillo.Engine.Resources;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.LevelGen;

/// <summary>The outcome of playing a level headless with the autoplay bot.</summary>
internal sealed record ProofResult(bool Won, float Multiplier, long Frames, int PiecesAtFinish, int MostPieces, double Millis, string Error);

/// <summary>
/// Plays one level file headless over the game's real content and scenes, steered by the autoplay bot through the
/// scripted touch path, as a player on that level would meet it: the profile at that level, the variant's group.
/// </summary>
internal static class LevelProof
{
    private const int MaxFrames = 60 * 150;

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

    /// <summary>The level counts as proven when the bot wins it at every timing; the result is the first one, or the first loss.</summary>
    public static ProofResult Prove(string contentFolder, LevelLayout level, string json, bool trace)
    {
        ProofResult? first = null;
        foreach (var delay in Timings)
        {
            var result = Play(contentFolder, level, json, trace, delay);
            if (!result.Won || result.Error.Length > 0) return result;
            first ??= result;
        }
        return first!;
    }

    public static ProofResult Play(string contentFolder, LevelLayout level, string json, bool trace = false, int botDelay = 0)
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
            PlayerMan.Instance.ForceSetLevel(level.Number);
            PlayerMan.Instance.SetGroup(ABTestType.Level2, level.Variant);
            host.Runtime.Scenes.LoadSceneNow(AppConstant.ScenePrefix + "GameScene");
            host.RunFrames(botDelay);
            QuilloAutoplay.Install();
            var start = Stopwatch.GetTimestamp();
            var atFinish = 0;
            var most = 0;
            var frames = 0L;
            var last = 1;
            var ended = host.RunUntil(() =>
            {
                frames++;
                var view = QuilloGameView.instance;
                if (view == null) return true;
                var count = QuilloGridHelper.Instance.grids.Count;
                if (trace && count != last) Trace(view, frames, last, count);
                last = count;
                if (count > most) most = count;
                if (view.gameStep == GameStep.Start) atFinish = count;
                return view.gameStep is GameStep.Win or GameStep.End;
            }, MaxFrames);
            var end = QuilloGameView.instance;
            var won = ended && end != null && end.gameStep == GameStep.Win;
            return new ProofResult(won, won ? end!.rewardMulti : 0, frames, atFinish, most,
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
