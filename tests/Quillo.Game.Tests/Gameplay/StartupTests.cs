/*
 * Follows the game from its start-up scene into the game scene, and checks the quality tier, the
 * set-up done once per process, and pausing. Most tests open a GameFixture on LoadingScene with a
 * single level file and run one frame, in which the scene does its preparation. They then read the
 * results from the runtime, from the shared managers and from the platform calls that
 * game.Scripted has recorded. Pausing is driven straight through Runtime.SetPaused.
 */
using Quillo.Engine.Core;
using Quillo.Engine.Platform;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Game.Tests.Gameplay;

[Collection("Runtime")]
public sealed class StartupTests
{
    private static readonly Dictionary<string, string> OneLevel = new() { ["Quillo/Prefabs/Levels/Level 1.json"] = FixtureLevels.Level(50) };

    /// <summary>
    /// The values sit on both sides of each limit: up to 2048 MB gives tier 0, 2049 to 3096 gives
    /// 3, and 3097 or more gives 5.
    /// </summary>
    [Theory]
    [InlineData(1024, 0)]
    [InlineData(2048, 0)]
    [InlineData(2049, 3)]
    [InlineData(3096, 3)]
    [InlineData(3097, 5)]
    [InlineData(16000, 5)]
    public void The_quality_tier_follows_the_device_memory(int memoryMb, int tier)
    {
        Assert.Equal(tier, LoadingScene.QualityTierFor(memoryMb));
    }

    [Fact]
    public void A_tier_chosen_for_the_run_beats_the_one_the_memory_picks()
    {
        using var game = new GameFixture(startScene: LoadingScene.SceneName, files: OneLevel);
        // If the memory picked Low by itself, the check at the end would prove nothing.
        Assert.NotEqual(QualitySettings.Low, LoadingScene.QualityTierFor(game.Runtime.Platform.Device.SystemMemoryMb));
        // The choice has to be made before the first frame, because that is when the scene applies
        // a tier.
        game.Runtime.Platform.Quality.Chosen = QualitySettings.Low;
        game.RunFrames(1);
        Assert.Equal(QualitySettings.Low, game.Runtime.Platform.Quality.Level);
    }

    [Fact]
    public void The_start_up_scene_prepares_the_game_then_enters_the_game_scene_after_its_splash()
    {
        using var game = new GameFixture(startScene: LoadingScene.SceneName, files: OneLevel);
        game.RunFrames(1);
        var runtime = game.Runtime;
        Assert.Equal("English", runtime.Platform.Localization.CurrentLanguage);
        Assert.Equal(LoadingScene.QualityTierFor(runtime.Platform.Device.SystemMemoryMb), runtime.Platform.Quality.Level);
        Assert.Equal(AppName.Quillo, AppsMan.Instance.GetCurrentName());
        Assert.True(LogicMan.Instance.started);
        Assert.Contains(game.Scripted.Calls, c => c.Method == "checkGDPR");
        Assert.Single(runtime.World.Roots, r => r.Name == NativeCallBack.NodeName);
        Assert.Equal(LoadingScene.SceneName, runtime.Scenes.ActiveScene);
        Assert.True(game.RunUntil(() => runtime.Scenes.ActiveScene == "Quillo_GameScene", 90));
        // The splash lasts about a second, 60 frames, counted from the start of the runtime.
        Assert.InRange(runtime.Clock.FrameCount, 55, 70);
        game.RunFrames(1);
        Assert.NotNull(QuilloGameView.instance);
        // The lifecycle node and the callback receiver survive the load; the splash does not.
        Assert.Contains(runtime.World.Roots, r => r.GetComponent<GamePrepare>() != null);
        Assert.DoesNotContain(runtime.World.Roots, r => r.GetComponent<LoadingScene>() != null);
    }

    [Fact]
    public void Entering_the_start_up_scene_again_repeats_nothing_of_the_process_set_up()
    {
        using var game = new GameFixture(startScene: LoadingScene.SceneName, files: OneLevel);
        Assert.True(game.RunUntil(() => QuilloGameView.instance != null, 120));
        // A value held in memory alone: loading the player again on the second entry would lose
        // it.
        PlayerMan.Instance.player.diamonds = 777;
        game.Runtime.Scenes.LoadSceneNow(LoadingScene.SceneName);
        game.RunFrames(2);
        Assert.Single(game.Runtime.World.Roots, r => r.Name == NativeCallBack.NodeName);
        // For now there are two: the one that outlived the first load and the one that the scene
        // has just brought along.
        Assert.Equal(2, game.Runtime.World.Roots.Count(r => r.GetComponent<GamePrepare>() != null));
        Assert.Equal(777, PlayerMan.Instance.player.diamonds);
        Assert.True(game.RunUntil(() => QuilloGameView.instance != null, 120));
        // The second lifecycle component went with its scene.
        Assert.Single(game.Runtime.World.Roots, r => r.GetComponent<GamePrepare>() != null);
    }

    [Fact]
    public void Pausing_and_resuming_raise_GameHide_and_GameShow_once_per_change()
    {
        using var game = new GameFixture(startScene: LoadingScene.SceneName, files: OneLevel);
        game.RunFrames(1);
        var events = new List<string>();
        NkEventDispatcher.Instance.AddEventListener(AppConstant.GameHide, e => events.Add(e.eventType));
        NkEventDispatcher.Instance.AddEventListener(AppConstant.GameShow, e => events.Add(e.eventType));
        // The game is already running, so this call raises no event. Of the six calls the second,
        // fourth and sixth change the state, which gives hide, show, hide.
        game.Runtime.SetPaused(false);
        game.Runtime.SetPaused(true);
        game.Runtime.SetPaused(true);
        game.Runtime.SetPaused(false);
        game.Runtime.SetPaused(false);
        game.Runtime.SetPaused(true);
        Assert.Equal(new[] { "GameHide", "GameShow", "GameHide" }, events);
        // Each pause plans the 14 reminders afresh; the resume between them cancelled the first set.
        var reminders = game.Scripted.CallsTo("scheduleNotification");
        Assert.Equal(28, reminders.Count);
        // Index 14 is the first reminder of the second set, due after 0.3 days; index 27 is its
        // last, due after 30 days. The last argument numbers the reminders from 1 to 14 within a
        // set.
        Assert.Equal(new object[] { 25920, "Your cannons are loaded and waiting. Come back and blast through the next wall!", "Quillo", 1 }, reminders[14].Args);
        Assert.Equal(2592000, reminders[27].Args[0]);
        Assert.Equal(14, reminders[27].Args[3]);
        Assert.Equal(2, game.Scripted.CallsTo("unscheduleNotification").Count);
        // Each of the six calls is logged, including those that change nothing and raise no event.
        Assert.Equal(6, Log.Lines.Count(l => l.Text.StartsWith("OnApplicationPause:", StringComparison.Ordinal)));
        Assert.Contains(Log.Lines, l => l.Text == "OnApplicationPause:True");
    }

    /// <summary>
    /// Seconds are days × 86400, so 0.3 days give 25920 and 30 days give 2592000. Valid indexes run
    /// from 0 to 13.
    /// </summary>
    [Theory]
    [InlineData(0, 25920)]
    [InlineData(1, 86400)]
    [InlineData(10, 864000)]
    [InlineData(13, 2592000)]
    public void Reminders_are_whole_seconds_of_their_day_values(int index, int seconds)
    {
        Assert.Equal(14, GamePrepare.ReminderDays.Length);
        Assert.Equal(seconds, GamePrepare.ReminderDelaySeconds(index));
    }
}
