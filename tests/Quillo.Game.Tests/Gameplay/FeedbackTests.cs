/*
 * Checks the vibration gaps and the skip button of the game view against a scripted device host.
 * Each test opens a level with nothing between start and finish, calls the view directly, and then
 * looks at the calls the host received or at the run's state.
 */
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Game.Tests.Gameplay;

[Collection("Runtime")]
public sealed class FeedbackTests
{
    /// <summary>
    /// The finish is 200 units away, so no run here reaches it while a test is working.
    /// </summary>
    private static readonly string Open = FixtureLevels.Level(200);

    /// <summary>
    /// Before 0.05 s both kinds are refused. At 0.05 s one "light" passes and blocks both kinds,
    /// and at 0.1 s one "morelight" passes and blocks its own repeat.
    /// </summary>
    [Fact]
    public void Vibrations_wait_their_gap_from_the_start_of_the_run_and_between_them()
    {
        using var s = new GameplaySession(Open);
        s.StartRun();
        var view = s.View;
        Assert.True(view.elpasedTime < 0.05f);
        Assert.False(view.PlayMoreLightVibrate());
        Assert.False(view.PlayRemoveGridVibrate());
        Assert.True(s.Game.RunUntil(() => view.elpasedTime >= 0.05f, 10));
        Assert.True(view.PlayRemoveGridVibrate());
        Assert.False(view.PlayRemoveGridVibrate());
        Assert.False(view.PlayMoreLightVibrate());
        Assert.True(s.Game.RunUntil(() => view.elpasedTime >= 0.1f, 10));
        Assert.True(view.PlayMoreLightVibrate());
        Assert.False(view.PlayMoreLightVibrate());
        // Refused vibrations must not reach the host, so seven attempts leave just two calls.
        Assert.Equal(new[] { "light", "morelight" }, s.Game.Scripted.CallsTo("vibrate").Select(c => c.Arg(0)));
    }

    [Fact]
    public void Skip_holds_the_run_during_the_video_and_a_watched_one_plays_the_next_level()
    {
        // The count is set before the scene loads, because the button is already shown on the
        // first frame; with no failures it stays hidden, as the next test checks.
        using var s = new GameplaySession(Open, beforeScene: _ => GameMan.Instance.failedCount = 3);
        Assert.True(s.View.skipNode!.ActiveSelf);
        new Node(NativeCallBack.NodeName).AddComponent<NativeCallBack>();
        var host = s.Game.Scripted;
        host.SetInt("isRewardVideoReady", 1);
        // The scripted ad delivers begin, finished and end in one go, with isSkipped false for a
        // video watched to its end.
        host.OnCall("showRewardVideoAd", _ =>
        {
            host.Deliver("onShowVideoAdBegin");
            host.Deliver("onVideoAdFinished", """{"isSkipped":false}""");
            host.Deliver("onShowVideoAdEnd");
        });
        var view = s.View;
        view.OnSkipClicked();
        Assert.True(view.stopped);
        s.Game.RunFrames(5);
        Assert.Equal(GameStep.TapToStart, view.gameStep);
        // A different view instance means the game scene was loaded again for the next level.
        Assert.True(s.Game.RunUntil(() => QuilloGameView.instance != null && QuilloGameView.instance != view, 120));
        Assert.Equal(2, PlayerMan.Instance.GetLevel());
        Assert.Equal(0, GameMan.Instance.failedCount);
    }

    [Fact]
    public void Skip_without_a_video_lets_the_run_go_on()
    {
        using var s = new GameplaySession(Open);
        Assert.False(s.View.skipNode!.ActiveSelf);
        s.Game.Scripted.SetInt("isRewardVideoReady", 0);
        s.View.OnSkipClicked();
        Assert.False(s.View.stopped);
        s.StartRun();
        Assert.Equal(1, PlayerMan.Instance.GetLevel());
    }
}
