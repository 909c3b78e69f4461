/*
 * Runs the autoplay bot against real gameplay sessions and checks that it wins and reports a
 * level, gets past an ad that covers the start, and quits when no level ends. Each test opens a
 * GameplaySession, installs the bot on it and then advances frames, so every limit here is a frame
 * count and not elapsed time.
 */
using Newtonsoft.Json.Linq;
using Quillo.Bot;
using Quillo.Engine.Core;
using Quillo.Engine.Host;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Game.Tests.Gameplay;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because the running game and
/// Console.Out are shared by the whole process.
/// </summary>
[Collection("Runtime")]
public sealed class AutoplayTests
{
    [Fact]
    public void The_bot_wins_the_first_level_through_the_touch_path_and_reports_it_with_its_multiplier()
    {
        using var output = new StringWriter();
        // The bot's report is read from standard output, so the real writer is kept and put back
        // in the finally block even when an assertion fails.
        var stdout = Console.Out;
        Console.SetOut(output);
        try
        {
            using var s = new GameplaySession();
            var bot = QuilloAutoplay.Install();
            Assert.Same(s.Game.Touches, s.Game.Runtime.InputSource);
            var view = s.View;
            // Accepting End as well lets a run that finishes without a win stop here and fail on
            // the next line, instead of using up all 3600 frames.
            Assert.True(s.Game.RunUntil(() => view.gameStep is GameStep.Win or GameStep.End, 60 * 60));
            Assert.Equal(GameStep.Win, view.gameStep);
            // The multiplier is the last road a piece touched.
            Assert.NotNull(view.rewardStep);
            Assert.Equal(view.rewardStep!.GetComponent<MultiReward>()!.multi, view.rewardMulti);
            Assert.InRange(view.GetLevelProgress(), 0.8f, 1f);

            Assert.True(s.Game.RunUntil(() => bot.LevelsPlayed == 1, 60 * 30));
            var line = JObject.Parse(output.ToString().Trim().Split('\n')[0]);
            Assert.Equal(1, (int)line["level"]!);
            Assert.Equal(1, (int)line["layout"]!);
            Assert.Equal("win", (string)line["outcome"]!);
            Assert.Equal(Math.Round(view.rewardMulti, 1), (double)line["multiplier"]!, 3);
            Assert.Equal(PlayerMan.Instance.GetDiamonds(), (int)line["diamonds"]!);
            Assert.InRange((int)line["frames"]!, 600, 2400);
            // The saved level has already moved on to 2, while the report above names level 1, the
            // one just played.
            Assert.Equal(2, PlayerMan.Instance.GetLevel());
        }
        finally
        {
            Console.SetOut(stdout);
        }
    }

    [Fact]
    public void A_level_that_loads_under_an_interstitial_is_started_once_the_ad_has_closed()
    {
        // A retry reloads the level and then shows a due interstitial, so the bot's first press lands on the ad.
        var host = new DesktopHost { AutoCloseAds = true };
        using var s = new GameplaySession(host: host);
        var settings = Path.Combine(s.Game.Runtime.Platform.DataFolder, DesktopHostSettings.FileName);
        File.WriteAllText(settings, "{\"interstitialMinSeconds\": 0}");
        // Dating the file five seconds ahead makes its write time differ from that of a copy
        // written moments before.
        File.SetLastWriteTimeUtc(settings, DateTime.UtcNow.AddSeconds(5));
        host.CallStatic("showInterstitalAd");
        s.Game.RunFrames(1);
        QuilloAutoplay.Install();
        s.Game.RunFrames(2);
        // The first touch is claimed while the step is still TapToStart, so the level can only
        // start through a later press.
        Assert.True(s.Game.Runtime.Input.IsClaimed(0));
        Assert.Equal(GameStep.TapToStart, s.View.gameStep);

        Assert.True(s.Game.RunUntil(() => s.View.gameStep == GameStep.Start, 60 * 20));
    }

    [Fact]
    public void A_run_where_no_level_ends_is_ended_by_the_watchdog_with_its_exit_code()
    {
        using var s = new GameplaySession();
        s.Game.ExpectError("autoplay watchdog");
        var bot = QuilloAutoplay.Install();
        bot.WatchdogFrames = 300;
        // Frozen as behind a video that never ends.
        s.View.stopped = true;
        // One frame short of the limit of 300 must not quit; the five frames after it cross the
        // limit with a little room.
        s.Game.RunFrames(299);
        Assert.False(s.Game.GameHost.QuitRequested);

        s.Game.RunFrames(5);
        Assert.True(s.Game.GameHost.QuitRequested);
        Assert.Equal(QuilloAutoplay.WatchdogExitCode, s.Game.GameHost.ExitCode);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("autoplay watchdog: no level ended within 300 frames (level 1, step TapToStart, stopped", StringComparison.Ordinal));
    }
}
