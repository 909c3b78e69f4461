/*
 * Checks pausing: what may open the pause dialog and when, that nothing in the run moves behind
 * it, and what resuming, restarting or going home leaves changed. Ask triggers a pause in one of
 * five ways and checks that the dialog, the view's pause state and the time scale agree; Resume
 * closes the dialog again. Snapshot turns the visible state of a run into text, so that two runs
 * can be compared exactly. Time.timeScale is global, so the tests check that it is back at 1 after
 * a pause.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Quillo.Engine.Core;
using Quillo.Engine.Input;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.Gameplay;

[Collection("Runtime")]
public sealed class PauseTests
{
    /// <summary>
    /// Each value is one way to ask for a pause. A new one needs a case in Ask and a data row in
    /// the test that tries them all.
    /// </summary>
    public enum Trigger
    {
        Esc,
        P,
        PadStart,
        FocusLost,
        PauseButton,
    }

    /// <summary>
    /// Searches the world on each call, so the result is null as soon as the dialog is gone; do not
    /// keep it across a resume.
    /// </summary>
    private static PauseComponent? Dialog(GameplaySession s) => s.Game.Runtime.World.FindComponent<PauseComponent>();

    /// <summary>Asks for a pause the given way and runs the frame that reads it; true when the pause dialog stands open.</summary>
    private static bool Ask(GameplaySession s, Trigger trigger)
    {
        var window = (HeadlessWindow)s.Game.Runtime.Window;
        switch (trigger)
        {
            case Trigger.Esc:
                s.Game.Touches.PressBack();
                break;
            case Trigger.P:
                s.Game.Touches.PressPause();
                break;
            case Trigger.PadStart:
                // The pad gets one idle frame first, so that Start arrives as a fresh press. This
                // way therefore takes one frame more than the others.
                s.Game.Touches.Pad = GamepadState.Idle;
                s.Game.RunFrames(1);
                s.Game.Touches.PressPad(GamepadButtons.Start);
                break;
            case Trigger.FocusLost:
                window.IsFocused = false;
                break;
            case Trigger.PauseButton:
                // Calls the handler directly instead of touching the button, so the request is
                // made even while the button is hidden, as it is with the bot.
                s.View.OnPauseClicked();
                break;
        }
        s.Game.RunFrames(1);
        // Focus is given back and another frame is run before looking, so a pause caused by losing
        // focus must outlast its return.
        window.IsFocused = true;
        s.Game.RunFrames(1);
        var paused = Dialog(s) != null;
        // Holds for refusals too: with no pause dialog, time must run at 1, even if some other
        // dialog is open.
        Assert.Equal(paused, s.View.pause.IsPaused);
        Assert.Equal(paused ? 0f : 1f, Time.timeScale);
        return paused;
    }

    /// <summary>
    /// Needs an open pause dialog. The frame after the click lets it close before the checks.
    /// </summary>
    private static void Resume(GameplaySession s)
    {
        Dialog(s)!.ResumeClicked();
        s.Game.RunFrames(1);
        Assert.Null(Dialog(s));
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>Everything of the run a player could see move, and its clocks, as one text.</summary>
    private static string Snapshot(GameplaySession s)
    {
        var view = s.View;
        var text = new StringBuilder();
        // One line per value in invariant format, so a failed comparison shows which value
        // drifted.
        void Add(string name, object value) => text.Append(name).Append('=').Append(string.Format(CultureInfo.InvariantCulture, "{0}", value)).Append('\n');
        Add("holder", s.Holder.Position);
        Add("camera", view.cameraHolder!.Position);
        Add("elapsed", view.elpasedTime);
        Add("distance", view.moveDistance);
        Add("speed", view.GameMoveSpeed);
        Add("time", Time.time);
        // These paths and the "Stop" wall below exist only in HazardTests.HazardLevel, so a
        // snapshot needs a session on that level.
        foreach (var path in HazardTests.Movers.Append("Hammer"))
        {
            var node = view.level!.Node.Find(path)!;
            Add(path, node.Position + " " + node.Rotation);
        }
        var bullets = view.ndBulletHolder!.Children.Where(b => b.ActiveSelf).Select(b => b.Position.ToString()).ToList();
        // Without bullets in the air the comparison would say nothing about them, so a snapshot
        // must be taken while the group is shooting.
        Assert.NotEmpty(bullets);
        Add("bullets", string.Join(";", bullets));
        Add("wall", view.level!.Node.Find("Stop")!.GetComponent<QuilloWall>()!.count);
        return text.ToString();
    }

    [Fact]
    public void A_paused_run_stands_still_for_300_frames_and_resumes_exactly_as_a_run_never_paused()
    {
        // Plays one whole session and returns its end state. The two runs differ only in the
        // pause, and each session is disposed before the next one opens.
        string Play(bool pause)
        {
            using var s = new GameplaySession(HazardTests.HazardLevel());
            s.StartRun();
            s.Game.RunFrames(150);
            if (pause)
            {
                // The frame that reads Esc is played in full; from the next one the run stands.
                Assert.True(Ask(s, Trigger.Esc));
                var frozen = Snapshot(s);
                var dialog = Dialog(s)!;
                s.Game.RunFrames(300);
                Assert.Equal(frozen, Snapshot(s));
                // The dialog reaches its full size although the time scale is 0, so its opening
                // does not depend on game time.
                Assert.Equal(1f, dialog.Node.LocalScale.X, 4);
                s.Game.Touches.PressBack();
                s.Game.RunFrames(1);
                Assert.False(dialog.IsAlive());
                Assert.Equal(1f, Time.timeScale);
            }
            else s.Game.RunFrames(1);
            s.Game.RunFrames(60);
            // Both runs must still be going here; after a fail the hazards would stand still and
            // the comparison would prove little.
            Assert.Equal(GameStep.Start, s.View.gameStep);
            return Snapshot(s);
        }

        Assert.Equal(Play(pause: false), Play(pause: true));
    }

    [Theory]
    [InlineData(Trigger.Esc)]
    [InlineData(Trigger.P)]
    [InlineData(Trigger.PadStart)]
    [InlineData(Trigger.FocusLost)]
    [InlineData(Trigger.PauseButton)]
    public void Each_way_pauses_only_during_the_run_with_no_dialog_open_and_no_bot(Trigger trigger)
    {
        // One short level passes through every step: refused before the start and under the
        // settings dialog, allowed in Start and PreWin, refused again after the win. Each session
        // has its own block, so it is closed before the next one opens.
        using (var s = new GameplaySession(FixtureLevels.Level(8)))
        {
            Assert.False(Ask(s, trigger));
            Assert.Equal(GameStep.TapToStart, s.View.gameStep);
            s.StartRun();
            SettingComponent.CreateAndPop();
            Assert.False(Ask(s, trigger));
            DialogManager.Instance.CloseAll();

            Assert.True(Ask(s, trigger));
            Resume(s);
            Assert.True(s.Game.RunUntil(() => s.View.gameStep == GameStep.PreWin, 600));
            Assert.True(Ask(s, trigger));
            Resume(s);
            Assert.True(s.Game.RunUntil(() => s.View.gameStep == GameStep.Win, 3000));
            Assert.False(Ask(s, trigger));
        }

        // A wall of 999 at z 2 fails the run almost at once, which gives the End step.
        using (var s = new GameplaySession(FixtureLevels.Level(200, FixtureLevels.Wall("Wall", 0, 2, 999))))
        {
            s.StartRun();
            Assert.True(s.Game.RunUntil(() => s.View.gameStep == GameStep.End, 300));
            Assert.False(Ask(s, trigger));
        }

        using (var s = new GameplaySession(FixtureLevels.Level(200)))
        {
            // The bot starts the run by itself, so no swipe is made here.
            Bot.QuilloAutoplay.Install();
            Assert.True(s.Game.RunUntil(() => s.View.gameStep == GameStep.Start, 300));
            Assert.False(s.View.ndPause!.ActiveSelf); // a button that cannot pause is not offered
            Assert.False(Ask(s, trigger));
        }
    }

    [Fact]
    public void A_banner_up_in_the_run_stays_up_through_the_pause_so_the_picture_resumes_as_it_stood()
    {
        // The settings file is written before the scene loads. Its write time is set five seconds
        // ahead, so it differs from that of a file written a moment earlier.
        var host = new Quillo.Engine.Host.DesktopHost { AutoCloseAds = true };
        using var s = new GameplaySession(FixtureLevels.Level(200), host: host, beforeScene: game =>
        {
            var settings = Path.Combine(game.DataDir, Quillo.Engine.Host.DesktopHostSettings.FileName);
            File.WriteAllText(settings, "{\"bannerReady\": true}");
            File.SetLastWriteTimeUtc(settings, DateTime.UtcNow.AddSeconds(5));
        });
        s.StartRun();
        s.Game.RunFrames(30);
        // The strip the banner takes from the game area; if it changed over the pause, the picture
        // would shift on resuming.
        var strip = s.Game.Runtime.GameArea.BottomStrip;
        Assert.True(host.Ads.IsBannerShown);

        Assert.True(Ask(s, Trigger.Esc));
        Resume(s);
        s.Game.RunFrames(1);

        Assert.True(host.Ads.IsBannerShown);
        Assert.Equal(strip, s.Game.Runtime.GameArea.BottomStrip);
    }

    [Fact]
    public void A_held_finger_steers_nothing_while_paused_and_after_resume_steers_from_where_it_stands()
    {
        using var s = new GameplaySession(FixtureLevels.Level(200));
        s.StartRun();
        var p = s.Press();
        Assert.True(Ask(s, Trigger.P));
        var x = s.Holder.LocalPosition.X;
        s.MoveTo(p + Sideways(s, 100));
        // The finger and the steering input both act during the pause; x is compared exactly, so
        // neither may leak through.
        s.Game.Touches.Steer = 1;
        s.Game.RunFrames(30);
        Assert.Equal(x, s.Holder.LocalPosition.X);

        // Steering goes back to 0 before the second pause press closes the dialog, or it would
        // move the group as soon as the run resumes.
        s.Game.Touches.Steer = 0;
        s.Game.Touches.PressPause();
        s.Game.RunFrames(2);
        Assert.Null(Dialog(s));
        Assert.Equal(x, s.Holder.LocalPosition.X);
        s.MoveTo(p + Sideways(s, 130));
        // The finger went 100 units during the pause and is now at 130, so only the last 30 count.
        Assert.Equal(x + 30 * QuilloSteering.DragToWorld, s.Holder.LocalPosition.X, 4);
    }

    private static Vector2 Sideways(GameplaySession s, float canvasUnits) => new(s.Pixels(canvasUnits), 0);

    [Theory]
    [InlineData("restart", false)]
    [InlineData("home", false)]
    [InlineData("home", true)]
    public void Restart_and_home_change_nothing_stored_and_are_reported_as_a_quit(string way, bool challenge)
    {
        using var s = new GameplaySession(FixtureLevels.Level(200));
        // Turns the session into challenge level 2 before the run starts; the quit must then
        // report level 2 rather than the player's own level 1.
        if (challenge) (GameMan.Instance.challenges.active, GameMan.Instance.challenges.level) = (true, 2);
        s.StartRun();
        s.Game.RunFrames(120);
        var settings = s.Game.Runtime.Platform.Settings;
        // A copy of every stored setting, taken during the run, so any write made by quitting
        // shows up as a difference.
        var stored = settings.Keys.ToDictionary(k => k, k => settings.GetString(k));
        var failed = GameMan.Instance.failedCount;
        var level = PlayerMan.Instance.GetLevel();
        Assert.True(Ask(s, Trigger.Esc));
        var progress = (int)(s.View.GetLevelProgress() * 100);
        // Pins the progress to a number other than 0, so the expected event text below really
        // tests it. The fraction is cut, not rounded, to a whole percent.
        Assert.Equal(5, progress);
        // Drops the calls recorded so far, so only those caused by quitting are counted below.
        s.Game.Scripted.ClearCalls();

        var dialog = Dialog(s)!;
        if (way == "restart") dialog.RestartClicked();
        else dialog.HomeClicked();
        s.Game.RunFrames(2);

        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(way == "restart" ? "Quillo_GameScene" : "Quillo_MenuScene", s.Game.Runtime.Scenes.ActiveScene);
        if (way == "restart") Assert.Equal(GameStep.TapToStart, s.View.gameStep);
        Assert.Equal(stored, settings.Keys.ToDictionary(k => k, k => settings.GetString(k)));
        Assert.Equal(failed, GameMan.Instance.failedCount);
        Assert.Equal(level, PlayerMan.Instance.GetLevel());
        // Going home ends the challenge: the row "home", true expects false here.
        Assert.Equal(challenge && way == "restart", GameMan.Instance.isChallenge);
        var events = s.Game.Scripted.CallsTo("trackEvent").Select(c => c.Arg(0) + " " + c.Arg(1)).ToList();
        var name = challenge ? "Quillo_ChallengeQuit" : "Quillo_LevelQuit";
        // Exactly one event is allowed. For a challenge left by the home button it reads
        // Quillo_ChallengeQuit {"level":"2","way":"home","progress":"5"}.
        Assert.Equal($"{name} {{\"level\":\"{(challenge ? 2 : 1)}\",\"way\":\"{way}\",\"progress\":\"{progress}\"}}", Assert.Single(events));
        Assert.Empty(s.Game.Scripted.CallsTo("showInterstitalAd"));
    }
}
