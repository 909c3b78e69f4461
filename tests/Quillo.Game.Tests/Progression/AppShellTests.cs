/*
 * Checks the layer shared by all titles: event tracking, choosing the current title, the play
 * record, cross promotion and the name prefixes. AppsMan switches titles and sets the prefixes in
 * AppConstant, while AppPlayerMan keeps play counts and the latest title in the settings, and
 * promotion draws on those counts. Tests that touch this state call AppPlayerMan.InitData first
 * and then AppsMan.Init, before any title is selected. What reached the platform is read from the
 * calls recorded by the fixture's scripted host.
 */
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Progression;

namespace Quillo.Game.Tests.Progression;

[Collection("Runtime")]
public sealed class AppShellTests
{
    [Fact]
    public void LevelPassIsSentPrefixedWithItsParametersAsOneJsonObject()
    {
        using var game = new GameFixture();

        // The flag says whether the event name goes out as it is. False adds the title's prefix,
        // true sends CrossShowed unchanged, and an event without parameters still carries an empty
        // JSON object.
        AnalyseManager.Instance.TrackEvent("LevelPass", new Dictionary<string, string> { ["level"] = "12" }, false);
        AnalyseManager.Instance.TrackEvent("CrossShowed", true);

        Assert.Equal(new[] { ("Quillo_LevelPass", "{\"level\":\"12\"}"), ("CrossShowed", "{}") },
            game.Scripted.CallsTo("trackEvent").Select(c => (c.Arg(0)!, c.Arg(1)!)));
        Assert.True(Log.Contains("trackEvent:Quillo_LevelPass,param:{\"level\":\"12\"}"));
    }

    [Fact]
    public void SelectingTitlesSetsPrefixesCountsAndReports()
    {
        using var game = new GameFixture();
        AppPlayerMan.Instance.InitData();
        var apps = AppsMan.Instance;
        apps.Init();

        apps.SelectApp(AppName.Quillo);
        Assert.Equal(("Quillo/", "Quillo_", "Quillo"), (AppConstant.GamePrefix, AppConstant.ScenePrefix, AppConstant.CurrentGameName));
        // The play counts are keyed by title name, but the latest title is stored as its number,
        // 20. Renumbering the enum would change the meaning of saved records.
        Assert.Equal("{\"playCount\":{\"Quillo\":1},\"latestPlayApp\":20}", game.Runtime.Platform.Settings.GetString("app_player_key"));
        var settingsBefore = game.SettingsFileText();

        // Going back to no title clears both prefixes but must not count as a play, so the
        // settings file stays as it was.
        apps.SelectApp(AppName.None);
        Assert.Equal(("", "", "None"), (AppConstant.GamePrefix, AppConstant.ScenePrefix, AppConstant.CurrentGameName));
        Assert.Equal(settingsBefore, game.SettingsFileText());

        // Events from selecting a title wait until the flush, with the login sent first. The
        // second flush must add nothing, which the full call list below proves.
        apps.FlushTrackLog();
        apps.FlushTrackLog();
        Assert.Equal(new[]
        {
            ("trackLogin", (string?)null, (string?)null),
            ("trackEvent", "Common_EnterGame", "{\"name\":\"Quillo\"}"),
            ("trackEvent", "Common_PlayCount", "{\"count\":\"1\"}"),
        }, game.Scripted.Calls.Select(c => (c.Method, c.Arg(0), c.Arg(1))));
        Assert.Equal(AppConstant.DefaultAdsInterval, apps.GetAdsInterval(AppName.Quillo));
        Assert.Equal(AppConstant.DefaultAdsInterval, apps.GetAdsInterval(AppName.None));
        Assert.Equal(AppConstant.LongAdsInterval, apps.GetAdsInterval(AppName.Tiltwood));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SwitchingTitlesStopsTheMusicOfTheTitleLeftPausedOrNot(bool paused)
    {
        using var game = new GameFixture();
        AppPlayerMan.Instance.InitData();
        var apps = AppsMan.Instance;
        apps.Init();
        apps.SelectApp(AppName.Quillo);
        var audio = AudioPlayer.Instance;
        // Music has to be playing first, or the empty list after the switch would prove nothing.
        audio.PlayMusicByKey("scroll", true);
        Assert.True(audio.IsMusicPlaying());
        if (paused) audio.PauseMusics();

        apps.SelectApp(AppName.Pondle);
        // Resuming after the switch catches music that was merely paused: if the old title's track
        // were still held, it would start again here.
        audio.ResumeMusics();

        Assert.Empty(audio.musics);
        Assert.False(audio.IsMusicPlaying());
        Assert.Equal(AppName.Pondle, AppPlayerMan.Instance.player.latestPlayApp);
    }

    [Fact]
    public void TheSharedPlayRecordSurvivesARelaunch()
    {
        using var game = new GameFixture();
        AppPlayerMan.Instance.InitData();
        AppPlayerMan.Instance.SetPlayed(AppName.Quillo);
        AppPlayerMan.Instance.SetPlayed(AppName.Marblo);
        AppPlayerMan.Instance.SetPlayed(AppName.Quillo);

        // The restart drops what is in memory, so the counts of 2 and 1 read afterwards must come
        // from the saved settings.
        game.Restart();
        AppPlayerMan.Instance.InitData();

        var record = AppPlayerMan.Instance.player;
        Assert.Equal(AppName.Quillo, record.latestPlayApp);
        Assert.Equal(new Dictionary<AppName, int> { [AppName.Quillo] = 2, [AppName.Marblo] = 1 }, record.playCount);
    }

    [Fact]
    public void PromotionPrefersTheLeastPlayedThenTheHighestPriority()
    {
        using var game = new GameFixture();
        AppPlayerMan.Instance.InitData();
        var apps = AppsMan.Instance;
        apps.Init();

        // Nothing has been played yet, so the counts tie and priority decides. Thirty draws that
        // all give Pondle show that this choice is not random.
        Assert.All(Enumerable.Range(0, 30), _ => Assert.Equal(AppName.Pondle, apps.GetRandomPromCfg(AppName.Quillo)!.name));
        apps.SelectApp(AppName.Pondle);
        // Selecting Pondle gives it one play, which puts it behind the unplayed titles. Marblo and
        // Fizzhop then share the draw, and sixty draws are enough to see both.
        var seen = Enumerable.Range(0, 60).Select(_ => apps.GetRandomPromCfg(AppName.Quillo)!.name).ToHashSet();
        Assert.Equal(new[] { AppName.Marblo, AppName.Fizzhop }, seen.Order());
        // The title passed in is the one asking, and it must never be offered to itself.
        Assert.All(Enumerable.Range(0, 30), _ => Assert.NotEqual(AppName.Pondle, apps.GetRandomPromCfg(AppName.Pondle)!.name));
    }

    [Fact]
    public void PrefixesOfTheCatalogue()
    {
        Assert.Equal("Quillo", AppsMan.GetAppPrefix(AppName.Quillo));
        Assert.Equal("", AppsMan.GetAppPrefix(AppName.None));
        // A number without a prefix gives an empty text instead of an exception.
        Assert.Equal("", AppsMan.GetAppPrefix((AppName)21));
        // Twenty values from 0 up to 19 come before Quillo, which keeps it at the 20 that saved
        // records hold.
        Assert.Equal(20, Enum.GetValues<AppName>().Count(a => a is >= 0 and < AppName.Quillo));
        Assert.Equal("quillo_player_key", AppConstant.PlayerKeyOf(AppName.Quillo));
        Assert.Equal("marblo_player_key", AppConstant.PlayerKeyOf(AppName.Marblo));
    }
}
