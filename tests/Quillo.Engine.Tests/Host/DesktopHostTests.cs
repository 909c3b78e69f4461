/*
 * Exercises the desktop host through the calls the game makes by name, and checks the answers, the
 * files in the data folder and the callbacks that come back. Start builds a runtime on the test's
 * folder, captures the addresses to be opened and creates the callback receiver, so files the host
 * should find at launch are written before it. Ads and toasts move on by RunFrames at 60 frames to
 * the second, which is why durations appear as frame counts. Relaunch puts a new host on the same
 * folder to test what outlasts a launch.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using Quillo.Engine.Core;
using Quillo.Engine.Host;
using Quillo.Engine.Input;
using Quillo.Engine.Rendering;
using Quillo.Engine.Resources;
using Quillo.Engine.UI;

namespace Quillo.Engine.Tests.Host;

/// <summary>
/// xUnit makes a new instance for a test case, so each case has its own folder, host, input and
/// lists.
/// </summary>
[Collection("Runtime")]
public sealed class DesktopHostTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("quillo-desktophost-").FullName;
    private readonly List<string> _opened = new();
    /// <summary>
    /// Relaunch does not shut the earlier runtime down. The fixtures collect here and are disposed
    /// together when the test ends.
    /// </summary>
    private readonly List<EngineFixture> _launches = new();
    private readonly ScriptedInput _input = new();
    /// <summary>
    /// Not readonly, because Relaunch replaces it. A test must read the field again after a
    /// relaunch and not hold on to the old host.
    /// </summary>
    private DesktopHost _host = new();
    private CallbackRecorder _receiver = null!;

    public void Dispose()
    {
        // The fixtures run on _dataDir, so the first one disposed already deletes it. The check
        // below covers a test that started no runtime.
        foreach (var fx in _launches) fx.Dispose();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    private string DataFile(string name) => Path.Combine(_dataDir, name);

    /// <summary>Starts the runtime on the test's data folder (files written before it are what the host finds).</summary>
    private EngineFixture Start(HeadlessWindow? window = null, string storePagePrefix = "https://store.example.com/apps/details?id=")
    {
        // Content held in memory: the store page prefix the host builds addresses from, and a
        // scene "Next" for the test that loads one under an open ad.
        var content = new MemoryContentRoot()
            .Add("Config/AppSettings.json", new JObject { ["storePagePrefix"] = storePagePrefix }.ToString())
            .Add("Scenes/Next.json", "{\"roots\": [{\"name\": \"Level\"}]}");
        var fx = new EngineFixture(o =>
        {
            o.App = new AppNames { PackageName = "com.example.app" };
            // Replaces the folder the fixture made for itself, so that several launches in one
            // test see the same files.
            o.DataDir = _dataDir;
            o.Host = _host;
            o.Window = window;
            o.InputSource = _input;
            o.ContentRoots.Add(content);
        });
        _launches.Add(fx);
        // Takes the place of the real launcher, so no browser or mail program opens. Single() also
        // checks that the address is passed as one argument, and true reports that a program took
        // it.
        fx.Runtime.Platform.Urls.Launcher = (_, args) =>
        {
            _opened.Add(args.Single());
            return true;
        };
        // A node needs a running runtime, so the receiver is created after the fixture. It
        // survives scene loads and goes on recording.
        _receiver = CallbackRecorder.Create();
        return fx;
    }

    /// <summary>A new process on the same data folder, with a fresh host reading the clock given.</summary>
    private EngineFixture Relaunch(Func<DateTime> utcNow)
    {
        // The new host must be in the field before Start, which hands the field's value to the
        // runtime.
        _host = new DesktopHost { UtcNow = utcNow };
        return Start();
    }

    /// <summary>Host settings without the ad service's interstitial cap, for tests of the ad itself.</summary>
    private void WriteNoInterstitialCap() => File.WriteAllText(DataFile(DesktopHostSettings.FileName), "{\"interstitialMinSeconds\": 0}");

    private void WriteHostSettings(string json)
    {
        var path = DataFile(DesktopHostSettings.FileName);
        File.WriteAllText(path, json);
        // Editing within one clock tick of the last read must still count as a change.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
    }

    [Fact]
    public void The_host_settings_file_is_created_with_the_defaults()
    {
        Start();

        var written = JObject.Parse(File.ReadAllText(DataFile(DesktopHostSettings.FileName)));
        Assert.True((bool)written["videoReady"]!);
        Assert.True((bool)written["interstitialReady"]!);
        Assert.Equal(5f, (float)written["videoLength"]!);
        Assert.Equal(2, (int)written["remoteConfigDelayFrames"]!);
        Assert.Equal(180f, (float)written["interstitialMinSeconds"]!);
        Assert.False((bool)written["bannerReady"]!);
        // Yes-or-no questions are answered with an int, so videoReady true in the file comes back
        // as 1.
        Assert.Equal(1, _host.CallStaticReturnInt("isRewardVideoReady"));
    }

    [Fact]
    public void Analytics_events_and_the_login_are_appended_as_json_lines()
    {
        Start();

        _host.CallStatic("trackLogin");
        _host.CallStatic("trackEvent", "Quillo_LevelPass", "{\"level\":\"12\"}");
        _host.CallStatic("trackEvent", "CrossShowed", "{}");

        // Parsing line by line shows that each record is a complete JSON object on its own line.
        // The parameters arrive as JSON text but are stored as an object, so "level" can be read
        // directly.
        var lines = File.ReadAllLines(DataFile(DesktopAnalytics.FileName)).Select(JObject.Parse).ToArray();
        Assert.Equal(3, lines.Length);
        Assert.Equal("login", (string?)lines[0]["type"]);
        Assert.Equal("Quillo_LevelPass", (string?)lines[1]["name"]);
        Assert.Equal("12", (string?)lines[1]["params"]!["level"]);
        Assert.Equal("CrossShowed", (string?)lines[2]["name"]);
        Assert.Empty((JObject)lines[2]["params"]!);
    }

    [Fact]
    public void The_analytics_log_turns_over_at_its_cap_keeping_one_earlier_part_and_whole_lines()
    {
        // An old log a line short of the cap, and an earlier part that the turn-over replaces.
        var old = "{\"time\":\"2026-01-01T00:00:00.000Z\",\"type\":\"event\",\"name\":\"Old\",\"params\":{}}\n";
        // Whole division gives the largest number of lines that fits, so the room left is less
        // than one old line. The text is ASCII, so its characters and bytes count the same.
        var oldLines = (int)(DesktopAnalytics.MaxFileBytes / old.Length);
        File.WriteAllText(DataFile(DesktopAnalytics.FileName), string.Concat(Enumerable.Repeat(old, oldLines)));
        File.WriteAllText(DataFile(DesktopAnalytics.RotatedFileName), "older\n");
        Start();

        // This event no longer fits. The full log becomes the earlier part, replacing "older", and
        // the event opens a new file that the login then joins.
        _host.CallStatic("trackEvent", "Quillo_LevelPass", "{\"level\":\"12\"}");
        _host.CallStatic("trackLogin");

        var kept = File.ReadAllText(DataFile(DesktopAnalytics.RotatedFileName));
        // The exact length shows that the old log moved over whole, with neither the former
        // "older" text nor a new line mixed in.
        Assert.Equal(oldLines * old.Length, kept.Length);
        Assert.True(kept.Length <= DesktopAnalytics.MaxFileBytes);
        var lines = File.ReadAllLines(DataFile(DesktopAnalytics.FileName)).Select(JObject.Parse).ToArray();
        Assert.Equal(new[] { "event", "login" }, lines.Select(l => (string?)l["type"]));
        Assert.Equal("12", (string?)lines[0]["params"]!["level"]);
    }

    [Fact]
    public void Reminders_file_holds_the_planned_list_and_unscheduling_empties_it()
    {
        Start();

        _host.CallStatic("scheduleNotification", 25920, "Come back 1", "Quillo", 1);
        _host.CallStatic("scheduleNotification", 86400, "Come back 2", "Quillo", 2);
        // The same id again replaces the earlier reminder. Of the three calls two entries remain:
        // id 1 at 25920 s and id 2 at 172800 s.
        _host.CallStatic("scheduleNotification", 172800, "Come back 2 again", "Quillo", 2);

        var planned = JArray.Parse(File.ReadAllText(DataFile(DesktopReminders.FileName)));
        Assert.Equal(new[] { 1, 2 }, planned.Select(r => (int)r["id"]!));
        Assert.Equal(new[] { 25920, 172800 }, planned.Select(r => (int)r["seconds"]!));
        Assert.Equal("Come back 2 again", (string?)planned[1]["text"]);

        _host.CallStatic("unscheduleNotification");
        // Unscheduling leaves a file with an empty array, so it can still be parsed afterwards.
        Assert.Empty(JArray.Parse(File.ReadAllText(DataFile(DesktopReminders.FileName))));
    }

    [Fact]
    public void Remote_config_is_ready_once_read_and_the_received_callback_follows_a_frame_later()
    {
        File.WriteAllText(DataFile(DesktopRemoteConfig.FileName), "{\"ai2_group\": \"b\", \"sp_group\": \"\"}");
        var fx = Start();

        // The default delay is 2 frames, so after one frame the values are not there yet and a key
        // reads as an empty string, just as an unknown key does later.
        fx.RunFrames(1);
        Assert.Equal(0, _host.CallStaticReturnInt("isRemoteConfigReady"));
        Assert.Equal("", _host.CallStaticReturnStr("getRemoteConfig", "ai2_group"));

        fx.RunFrames(1);
        Assert.Equal(1, _host.CallStaticReturnInt("isRemoteConfigReady"));
        Assert.Equal("b", _host.CallStaticReturnStr("getRemoteConfig", "ai2_group"));
        Assert.Equal("", _host.CallStaticReturnStr("getRemoteConfig", "ms2_group"));
        // Ready and received are two separate moments: the values can be read after frame 2, while
        // the callback arrives in frame 3.
        Assert.Empty(_receiver.Received);

        // Runs past frame 3 so that a second callback would show up as an extra entry.
        fx.RunFrames(3);
        Assert.Equal(new[] { (3L, "onRemoteConfigReceived") }, _receiver.Received.Select(r => (r.Frame, r.Method)));
    }

    [Fact]
    public void A_broken_remote_config_file_leaves_remote_config_not_ready()
    {
        // The JSON breaks off after the colon, so it cannot be parsed.
        File.WriteAllText(DataFile(DesktopRemoteConfig.FileName), "{\"ai2_group\": ");
        var fx = Start();
        // Capturing from here is early enough, because the file is read during the frames and not
        // in Start.
        using var log = new Platform.LogCapture();

        // Five frames go past the 2-frame delay and the callback's frame, so "not ready" here is
        // final and not merely early.
        fx.RunFrames(5);

        Assert.Equal(0, _host.CallStaticReturnInt("isRemoteConfigReady"));
        Assert.Empty(_receiver.Received);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(DesktopRemoteConfig.FileName));
    }

    /// <summary>
    /// The default video lasts 5 s. Closing after 1 s (60 frames) counts as skipped, closing after
    /// 5.5 s (330 frames) as watched.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(5.5f, false)]
    public void A_rewarded_video_reports_skipped_when_closed_before_its_end(float closeAfterSeconds, bool skipped)
    {
        var fx = Start();

        _host.CallStatic("showRewardVideoAd", "Economy");
        Assert.Equal(DesktopAdKind.RewardedVideo, _host.Ads.Showing);
        fx.RunFrames((int)(closeAfterSeconds * 60));
        // Even at 5.5 s the video is still open, because without AutoCloseAds it waits to be
        // closed, and until then just the begin callback has come.
        Assert.Equal(new[] { "onShowVideoAdBegin" }, _receiver.Ads.Select(a => a.Method));

        _host.Ads.Close();
        fx.RunFrames(1);

        // The order matters: the finished callback carries isSkipped and comes before the end
        // callback. That is why the payload is read at index 1.
        Assert.Equal(new[] { "onShowVideoAdBegin", "onVideoAdFinished", "onShowVideoAdEnd" }, _receiver.Ads.Select(a => a.Method));
        Assert.Equal(skipped, (bool)JObject.Parse(_receiver.Ads[1].Payload)["isSkipped"]!);
        Assert.Equal(DesktopAdKind.None, _host.Ads.Showing);
    }

    [Fact]
    public void Unattended_runs_close_each_ad_when_its_time_is_up_and_the_video_counts_as_watched()
    {
        WriteNoInterstitialCap();
        var fx = Start();
        _host.AutoCloseAds = true;

        _host.CallStatic("showInterstitalAd", "default");
        // Two seconds for the interstitial, plus two spare frames for the closing and its
        // callback. The video below gets its 5 s in the same way.
        fx.RunFrames(2 * 60 + 2);
        _host.CallStatic("showRewardVideoAd", "Economy");
        fx.RunFrames(5 * 60 + 2);

        Assert.Equal(DesktopAdKind.None, _host.Ads.Showing);
        Assert.Equal(new[] { "onShowInterstitialAdStart", "onInterstitialAdFinished", "onShowVideoAdBegin", "onVideoAdFinished", "onShowVideoAdEnd" },
            _receiver.Ads.Select(a => a.Method));
        Assert.False((bool)JObject.Parse(_receiver.Ads[3].Payload)["isSkipped"]!);

        // Nobody would dismiss a review card, and it would hold every touch of the run.
        _host.CallStatic("launchAppReview");
        Assert.False(_host.Review.IsCardShown);
    }

    [Fact]
    public void The_video_countdown_runs_on_the_unscaled_clock()
    {
        var fx = Start();
        // Stops the game's scaled time. One second of frames must still bring the countdown from 5
        // to about 4.
        fx.Runtime.Clock.TimeScale = 0f;

        _host.CallStatic("showRewardVideoAd", "Economy");
        fx.RunFrames(60);

        Assert.InRange(_host.Ads.SecondsLeft, 3.9f, 4.1f);
    }

    /// <summary>
    /// The frame number counts in the clicked case alone; -1 merely fills the place in the other.
    /// </summary>
    [Theory]
    [InlineData(30, true)]
    [InlineData(-1, false)]
    public void An_interstitial_closes_at_a_click_or_by_itself_after_two_seconds(int clickAtFrame, bool clicked)
    {
        WriteNoInterstitialCap();
        var fx = Start();

        _host.CallStatic("showInterstitalAd", "default");
        if (clicked)
        {
            fx.RunFrames(clickAtFrame);
            _host.Ads.Close();
        }
        else
        {
            // 118 frames are just short of two seconds, so the ad must still be up. Three more
            // make 121 and take it past the limit.
            fx.RunFrames(2 * 60 - 2);
            Assert.Equal(DesktopAdKind.Interstitial, _host.Ads.Showing);
            fx.RunFrames(3);
        }
        // The callback may follow the closing by a frame, so one more is run before the list is
        // checked.
        fx.RunFrames(1);

        Assert.Equal(DesktopAdKind.None, _host.Ads.Showing);
        Assert.Equal(new[] { "onShowInterstitialAdStart", "onInterstitialAdFinished" }, _receiver.Ads.Select(a => a.Method));
        Assert.Equal("desktop", (string?)JObject.Parse(_receiver.Ads[1].Payload)["channelName"]);
    }

    [Fact]
    public void No_video_ready_is_read_from_the_settings_file_even_when_edited_while_running()
    {
        var fx = Start();
        Assert.Equal(1, _host.CallStaticReturnInt("isRewardVideoReady"));

        // No frame runs between this edit and the questions below, so the host must look at the
        // file again when it is asked.
        WriteHostSettings("{\"videoReady\": false, \"interstitialReady\": false}");

        Assert.Equal(0, _host.CallStaticReturnInt("isRewardVideoReady"));
        Assert.Equal(0, _host.CallStaticReturnInt("isInterstitialAdReady", "default"));
        // Asked anyway, the host answers at once that the video ended without beginning, so the game's ads never stay blocked.
        _host.CallStatic("showRewardVideoAd", "Economy");
        fx.RunFrames(1);
        Assert.Equal(DesktopAdKind.None, _host.Ads.Showing);
        Assert.Equal(new[] { "onShowVideoAdEnd" }, _receiver.Ads.Select(a => a.Method));
    }

    [Fact]
    public void An_unreadable_host_settings_file_is_moved_aside_and_the_defaults_apply()
    {
        // The text breaks off inside a value. Start must neither fail on it nor lose it: the
        // content has to turn up unchanged under a new name, with the path in the log.
        File.WriteAllText(DataFile(DesktopHostSettings.FileName), "{\"videoReady\": fal");
        using var log = new Platform.LogCapture();
        Start();

        Assert.Equal(1, _host.CallStaticReturnInt("isRewardVideoReady"));
        var aside = Assert.Single(Directory.GetFiles(_dataDir, DesktopHostSettings.FileName + ".unreadable-*"));
        Assert.Equal("{\"videoReady\": fal", File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(aside));
    }

    [Fact]
    public void The_banner_is_up_between_show_and_remove_only_once_the_settings_have_one()
    {
        Start();
        // bannerReady is false by default, so this call puts nothing up. The test therefore asks
        // again after the edit.
        _host.CallStatic("showBannerAd", "bottom");
        Assert.Equal(0, _host.CallStaticReturnInt("isShowBannerAd", "bottom"));

        WriteHostSettings("{\"bannerReady\": true}");
        _host.CallStatic("showBannerAd", "bottom");
        Assert.Equal(1, _host.CallStaticReturnInt("isShowBannerAd", "bottom"));
        _host.CallStatic("removeBannerAd", "bottom");
        Assert.Equal(0, _host.CallStaticReturnInt("isShowBannerAd", "bottom"));
    }

    [Fact]
    public void No_interstitial_is_ready_in_the_launchs_first_minutes_nor_as_long_after_one_closed()
    {
        var fx = Start();
        using var log = new Platform.LogCapture();
        // Asks the host afresh at each use, so the same question can be put before and after
        // frames have run.
        int Ready() => _host.CallStaticReturnInt("isInterstitialAdReady", "default");
        // Behind a full-screen ad the game may stop its own time; the cap counts the host's frames all the same.
        fx.Runtime.Clock.TimeScale = 0f;

        // 10770 frames are 179.5 s, just inside the cap of 180 s. The 31 frames further down bring
        // it to about 180.02 s.
        fx.RunFrames(60 * 180 - 30);
        Assert.Equal(0, Ready());
        // Asked anyway, the host answers at once that it finished, as for any ad it has not loaded.
        _host.CallStatic("showInterstitalAd", "default");
        Assert.Equal(DesktopAdKind.None, _host.Ads.Showing);
        Assert.Single(log.With("the ad service's cap holds"));

        fx.RunFrames(31);
        Assert.Equal(1, Ready());
        _host.CallStatic("showInterstitalAd", "default");
        Assert.Equal(DesktopAdKind.Interstitial, _host.Ads.Showing);
        // The game must not be offered a second interstitial while one is on the screen.
        Assert.Equal(0, Ready());
        fx.RunFrames(60);
        _host.Ads.Close();

        // The wait starts again when the ad closes, not when it opens. Counted from the opening,
        // the 60 frames it was up would make 10830 here, past the 10800 of the cap, and one would
        // be ready.
        fx.RunFrames(60 * 180 - 30);
        Assert.Equal(0, Ready());
        fx.RunFrames(31);
        Assert.Equal(1, Ready());
        // The first entry comes from the refused request, which finishes without ever having
        // started.
        Assert.Equal(new[] { "onInterstitialAdFinished", "onShowInterstitialAdStart", "onInterstitialAdFinished" }, _receiver.Ads.Select(a => a.Method));
    }

    [Fact]
    public void Mail_and_store_pages_go_through_the_url_opener_escaped()
    {
        Start();

        // The ampersands and the question mark would cut the mail address into wrong fields if
        // they were not escaped. The line break becomes %0D%0A, as mail links expect.
        _host.CallStatic("sendEmail", "support@quillo.example", "Quillo & me?", "Line one\nVersion=1.0 & more");
        _host.CallStatic("openApplicationMarket", "com.example.app");

        Assert.Equal(new[]
        {
            "mailto:support@quillo.example?subject=Quillo%20%26%20me%3F&body=Line%20one%0D%0AVersion%3D1.0%20%26%20more",
            "https://store.example.com/apps/details?id=com.example.app",
        }, _opened);
        Assert.Null(_host.Sharing.Toast);
    }

    [Fact]
    public void A_mail_no_program_takes_shows_a_toast_with_the_address_to_write_to()
    {
        var fx = Start();
        // Replaces the launcher that Start put in. False means that no program took the address.
        fx.Runtime.Platform.Urls.Launcher = (_, _) => false;

        _host.CallStatic("sendEmail", " support@quillo.example ", "Feedback", "Hello");

        Assert.Equal(DesktopSharing.MailFailedTerm, _host.Sharing.Toast);
        // The address was passed with spaces around it and must be shown without them, ready to be
        // copied by the player.
        Assert.Equal("support@quillo.example", _host.Sharing.ToastArgument);
    }

    [Fact]
    public void The_review_card_rate_button_opens_the_apps_store_page()
    {
        Start();

        _host.CallStatic("launchAppReview");
        Assert.True(_host.Review.IsCardShown);
        // Rate takes no argument: the address is the configured prefix followed by the package
        // name given in Start.
        _host.Review.Rate();

        Assert.False(_host.Review.IsCardShown);
        Assert.Equal(new[] { "https://store.example.com/apps/details?id=com.example.app" }, _opened);
    }

    [Fact]
    public void Vibration_shakes_the_first_camera_briefly()
    {
        var fx = Start();
        var camera = new Node("Main Camera").AddComponent<Camera>();
        using var log = new Platform.LogCapture();

        _host.CallStatic("vibrate", "light");
        fx.RunFrames(2);
        Assert.NotEqual(Vector3.Zero, camera.shakeOffset);

        // Twelve frames in all, 0.2 s, must be enough for the shake to end. The offset has to
        // return to exactly zero, or the camera would stay displaced.
        fx.RunFrames(10);
        Assert.Equal(Vector3.Zero, camera.shakeOffset);
        Assert.Contains(log.Lines, l => l.Text == "desktop host: vibrate light");
    }

    /// <summary>
    /// Height over width decides: 1.33 counts as a tablet, 2.17 as a notched screen and 1.78 as
    /// neither. The last case keeps the plain shape and turns both on by the settings.
    /// </summary>
    [Theory]
    [InlineData(540, 960, "{}", 0, 0)]
    [InlineData(1536, 2048, "{}", 1, 0)]
    [InlineData(540, 1170, "{}", 0, 1)]
    [InlineData(540, 960, "{\"isPad\": true, \"isNotch\": true}", 1, 1)]
    public void Tablet_and_notch_follow_the_window_shape_and_the_settings(int width, int height, string settings, int pad, int notch)
    {
        File.WriteAllText(DataFile(DesktopHostSettings.FileName), settings);
        Start(new HeadlessWindow(width, height));

        Assert.Equal(pad, _host.CallStaticReturnInt("isPad"));
        Assert.Equal(notch, _host.CallStaticReturnInt("isNotchScreen"));
    }

    [Fact]
    public void Version_and_the_remaining_queries_answer()
    {
        Start();

        Assert.False(string.IsNullOrEmpty(_host.CallStaticReturnStr("getVersion")));
        // In .NET version text a plus sign introduces build metadata, which must not reach the
        // version given to the game.
        Assert.DoesNotContain("+", _host.CallStaticReturnStr("getVersion"));
        Assert.Equal(0, _host.CallStaticReturnInt("isShowNativeAd", "ads"));
    }

    /// <summary>
    /// Finds a node of the host's overlay by its path and gives the centre of its screen rectangle,
    /// where a tap should land. An inactive node fails the test with its path, since a tap there
    /// would miss and the later failure would be hard to explain.
    /// </summary>
    private Vector2 CentreOf(string path)
    {
        var node = _host.OverlayRoot!.Find(path)!;
        Assert.True(node.ActiveInHierarchy, path + " is not showing");
        var rect = node.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(rect.x + rect.width / 2, rect.y + rect.height / 2);
    }

    [Fact]
    public void A_full_screen_ad_takes_every_touch_from_the_game_and_its_skip_button_ends_it()
    {
        var fx = Start();
        _input.Tap(new Vector2(270, 480));
        fx.RunFrames(1);
        // Shows first that a tap at this point does reach the game. Without that, the empty list
        // during the ad would prove nothing.
        Assert.Single(fx.Runtime.Input.Touches);

        _host.CallStatic("showRewardVideoAd", "Economy");
        fx.RunFrames(30);
        _input.Tap(new Vector2(270, 480));
        fx.RunFrames(2);
        Assert.Empty(fx.Runtime.Input.Touches);
        // The tap on the middle was swallowed and did not close the video either; for that the
        // close button has to be hit.
        Assert.Equal(DesktopAdKind.RewardedVideo, _host.Ads.Showing);

        _input.Tap(CentreOf("RewardedVideo/Card/Close"));
        fx.RunFrames(3);

        Assert.Equal(DesktopAdKind.None, _host.Ads.Showing);
        Assert.False(_host.OverlayRoot!.Find("RewardedVideo")!.ActiveSelf);
        Assert.Equal(new[] { "onShowVideoAdBegin", "onVideoAdFinished", "onShowVideoAdEnd" }, _receiver.Ads.Select(a => a.Method));
        // The button is pressed about half a second into a 5 s video, so it counts as skipped.
        Assert.True((bool)JObject.Parse(_receiver.Ads[1].Payload)["isSkipped"]!);
    }

    [Fact]
    public void The_back_key_closes_the_ad_or_the_review_card_in_front_and_goes_no_further()
    {
        var fx = Start();
        _host.CallStatic("showRewardVideoAd", "Economy");
        fx.RunFrames(30);
        _input.PressBack();
        fx.RunFrames(1);
        Assert.Equal(DesktopAdKind.None, _host.Ads.Showing);
        // The key closed the ad in this very frame, and the game must not see the same press, or
        // it would also act on it.
        Assert.False(fx.Runtime.Input.BackPressed);
        fx.RunFrames(1);
        Assert.True((bool)JObject.Parse(_receiver.Ads[1].Payload)["isSkipped"]!);

        _host.CallStatic("launchAppReview");
        _input.PressBack();
        fx.RunFrames(1);
        Assert.False(_host.Review.IsCardShown);
        // Closing the card by the back key is not a choice to rate, so no store page opens.
        Assert.Empty(_opened);

        // With nothing of the host's in front, the same key now goes through to the game.
        _input.PressBack();
        fx.RunFrames(1);
        Assert.True(fx.Runtime.Input.BackPressed);
    }

    [Theory]
    [InlineData("Interstitial/Close")]
    [InlineData("Interstitial/Card")]
    public void A_click_on_the_interstitial_or_its_close_button_ends_it_even_after_a_scene_load(string target)
    {
        WriteNoInterstitialCap();
        var fx = Start();
        _host.CallStatic("showInterstitalAd", "default");
        fx.RunFrames(1);

        // Loads the scene at once, while the ad is open. The overlay must survive it and still
        // take taps.
        fx.Runtime.Scenes.LoadSceneNow("Next");
        // Eleven frames have passed by now, far fewer than the 120 after which the ad closes by
        // itself, so the tap is what ends it.
        fx.RunFrames(10);
        _input.Tap(CentreOf(target));
        fx.RunFrames(3);

        Assert.Equal(DesktopAdKind.None, _host.Ads.Showing);
        Assert.Equal(new[] { "onShowInterstitialAdStart", "onInterstitialAdFinished" }, _receiver.Ads.Select(a => a.Method));
    }

    [Fact]
    public void The_rating_cards_rate_button_opens_the_store_page()
    {
        var fx = Start();
        _host.CallStatic("launchAppReview");
        fx.RunFrames(1);

        // Goes through the button on the overlay and not through Review.Rate(), so the link
        // between the two is tested as well.
        _input.Tap(CentreOf("RatingCard/Card/Rate"));
        fx.RunFrames(3);

        Assert.False(_host.Review.IsCardShown);
        Assert.Equal(new[] { "https://store.example.com/apps/details?id=com.example.app" }, _opened);
    }

    [Fact]
    public void The_review_card_shows_once_a_launch_once_in_30_days_three_times_in_365_days_and_never_after_the_player_rated()
    {
        var now = new DateTime(2026, 1, 10, 12, 0, 0, DateTimeKind.Utc);
        using var log = new Platform.LogCapture();
        var shown = new List<bool>();
        void Ask()
        {
            _host.CallStatic("launchAppReview");
            shown.Add(_host.Review.IsCardShown);
            // Puts the card away without rating, so the next request is judged by the record of
            // past cards and not by one still open.
            _host.Review.Close();
        }

        Relaunch(() => now);
        Ask();
        Ask();
        // Days after the first card. Day 10 is too soon; 100 and 200 show the second and third
        // card; 300 would be a fourth within 365 days. On day 366 the first has dropped out, 367
        // is a day after a card, and on 470 only those of 200 and 366 still count.
        foreach (var days in new[] { 10, 100, 200, 300, 366, 367, 470 })
        {
            Relaunch(() => now.AddDays(days));
            Ask();
        }
        Assert.Equal(new[] { true, false, false, true, true, false, true, false, true }, shown);

        Relaunch(() => now.AddDays(800));
        _host.CallStatic("launchAppReview");
        _host.Review.Rate();
        // Long after both waiting times have run out, so the rating on day 800 is the one thing
        // that can hold the card back.
        Relaunch(() => now.AddDays(2000));
        Ask();

        Assert.False(shown[^1]);
        Assert.True((bool)JObject.Parse(File.ReadAllText(DataFile(DesktopHostSettings.FileName)))["reviewRated"]!);

        // The game's own rating dialog sends the player to the app's store page: that is a choice to rate too.
        File.Delete(DataFile(DesktopHostSettings.FileName));
        // With the settings file gone, the rating and the past cards are forgotten. Opening
        // another app's page must not count as rating, so the card shows.
        Relaunch(() => now.AddDays(3000));
        _host.CallStatic("openApplicationMarket", "com.other.app");
        Ask();
        Relaunch(() => now.AddDays(3001));
        _host.CallStatic("openApplicationMarket", "com.example.app");
        Ask();
        Assert.Equal(new[] { true, false }, shown.TakeLast(2));
        // Every request the game made is on record with what the host decided.
        Assert.Equal(13, log.With("desktop host: review requested;").Count);
        // These are days 10 and 367. The second request within the first launch is refused for
        // another reason and is not among them.
        Assert.Equal(2, log.With("no card: shown less than 30 days ago").Count);
        // Days 2000 and 3001. The latter is also just a day after a card, so the rating must be
        // looked at before the 30 days.
        Assert.Equal(2, log.With("no card: the player chose to rate already").Count);
    }

    /// <summary>
    /// The cases show the ranges: 0 to 60 s for the video and the interstitial, 0 to 3600 s for the
    /// cap between interstitials, and 0 to 600 frames for the remote config delay.
    /// </summary>
    [Theory]
    [InlineData("{\"videoLength\": 1e30}", "videoLength", 60f)]
    [InlineData("{\"videoLength\": -4}", "videoLength", 0f)]
    [InlineData("{\"interstitialCloseAfter\": 1e30}", "interstitialCloseAfter", 60f)]
    [InlineData("{\"interstitialMinSeconds\": 86400}", "interstitialMinSeconds", 3600f)]
    [InlineData("{\"interstitialMinSeconds\": -1}", "interstitialMinSeconds", 0f)]
    [InlineData("{\"remoteConfigDelayFrames\": 2000000000}", "remoteConfigDelayFrames", 600f)]
    [InlineData("{\"remoteConfigDelayFrames\": -3}", "remoteConfigDelayFrames", 0f)]
    public void Host_timings_outside_their_range_are_clamped_with_a_log_line(string json, string key, float expected)
    {
        File.WriteAllText(DataFile(DesktopHostSettings.FileName), json);
        using var log = new Platform.LogCapture();
        Start();

        var settings = _host.Settings;
        // The frame delay is an int and the other settings are floats, so the switch as a whole
        // yields a float to compare with the expected value.
        var value = key switch
        {
            "videoLength" => settings.VideoLength,
            "interstitialCloseAfter" => settings.InterstitialCloseAfter,
            "interstitialMinSeconds" => settings.InterstitialMinSeconds,
            _ => settings.RemoteConfigDelayFrames,
        };
        Assert.Equal(expected, value);
        Assert.Single(log.With(DesktopHostSettings.FileName + ": " + key), l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void An_interstitial_set_to_an_endless_time_still_closes_within_a_minute()
    {
        // The time is held to 60 s, and 3602 frames cover that with two to spare. The cap is set
        // to 0 because otherwise no ad would open and the check would pass for nothing.
        File.WriteAllText(DataFile(DesktopHostSettings.FileName), "{\"interstitialCloseAfter\": 1e30, \"interstitialMinSeconds\": 0}");
        var fx = Start();

        _host.CallStatic("showInterstitalAd", "default");
        fx.RunFrames(60 * 60 + 2);

        Assert.Equal(DesktopAdKind.None, _host.Ads.Showing);
    }

    [Fact]
    public void Remote_values_that_are_not_short_strings_are_ignored_with_a_log_line()
    {
        // A value of exactly the greatest length must be accepted, and the same with one character
        // more refused.
        var longest = new string('d', DesktopRemoteConfig.MaxValueLength);
        File.WriteAllText(DataFile(DesktopRemoteConfig.FileName), new JObject
        {
            ["ai2_group"] = "b",
            ["lv2_group"] = longest,
            ["sp_group"] = 3,
            ["ms2_group"] = new JObject { ["x"] = 1 },
            ["spr2_group"] = longest + "d",
            ["other"] = JValue.CreateNull(),
            ["list"] = new JArray("a"),
        }.ToString());
        using var log = new Platform.LogCapture();
        var fx = Start();
        fx.RunFrames(3);

        Assert.Equal(1, _host.CallStaticReturnInt("isRemoteConfigReady"));
        Assert.Equal("b", _host.CallStaticReturnStr("getRemoteConfig", "ai2_group"));
        Assert.Equal(longest, _host.CallStaticReturnStr("getRemoteConfig", "lv2_group"));
        // A number, an object, an overlong text, a null and a list. Each bad key reads as empty
        // and gets one warning, while the good keys beside them stay usable.
        foreach (var key in new[] { "sp_group", "ms2_group", "spr2_group", "other", "list" })
        {
            Assert.Equal("", _host.CallStaticReturnStr("getRemoteConfig", key));
            Assert.Single(log.With($"\"{key}\" is "), l => l.Level == LogLevel.Warning);
        }
    }

    [Fact]
    public void A_share_puts_its_message_on_the_clipboard_and_a_short_toast_says_so()
    {
        var fx = Start();
        var clipboard = new RecordingClipboard();
        fx.Runtime.Platform.Clipboard = clipboard;

        _host.CallStatic("systemShare", "shot.png", "Play Quillo with me");
        fx.RunFrames(1);

        // The message alone is copied; the name of the picture goes into the record file.
        Assert.Equal(new[] { "Play Quillo with me" }, clipboard.Texts);
        var toast = _host.OverlayRoot!.Find("Toast")!;
        Assert.True(toast.ActiveInHierarchy);
        Assert.Equal(fx.Runtime.Platform.Localization.Get(DesktopSharing.CopiedTerm), toast.Find("Text")!.GetComponent<Label>()!.text);
        // The time the toast stays up, in frames, and one more so that the end is certainly
        // passed.
        fx.RunFrames((int)(DesktopSharing.ToastSeconds * 60) + 1);
        Assert.False(toast.ActiveSelf);

        var shared = JObject.Parse(File.ReadAllLines(DataFile(DesktopSharing.FileName)).Single());
        Assert.Equal("Play Quillo with me", (string?)shared["message"]);
        Assert.Equal("shot.png", (string?)shared["file"]);
    }

    [Fact]
    public void A_megabyte_share_goes_whole_to_the_clipboard_but_only_its_start_and_length_to_the_log_and_record()
    {
        var fx = Start();
        var clipboard = new RecordingClipboard();
        fx.Runtime.Platform.Clipboard = clipboard;
        // An emoji straddles the cut, so the excerpt must not end in half of it.
        var message = new string('a', DesktopSharing.ExcerptLength - 1) + "\U0001F600" + new string('b', 1_000_000);
        using var log = new Platform.LogCapture();

        _host.CallStatic("systemShare", "shot.png", message);
        fx.RunFrames(1);

        // The clipboard gets the full text, since that is what the player will paste. The limits
        // below concern the log and the record.
        Assert.Equal(message, Assert.Single(clipboard.Texts));
        var record = File.ReadAllText(DataFile(DesktopSharing.FileName));
        Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(record), 1, 1023);
        var shared = JObject.Parse(record);
        // The emoji takes two UTF-16 units and the cut would fall between them, so the excerpt
        // ends one unit earlier, at ExcerptLength - 1.
        Assert.Equal(message[..(DesktopSharing.ExcerptLength - 1)], (string?)shared["message"]);
        // The full length is kept beside the excerpt, so the record still tells how much was
        // shared.
        Assert.Equal(message.Length, (int?)shared["length"]);
        var line = Assert.Single(log.With("desktop host: share shot.png:"));
        Assert.InRange(line.Text.Length, 1, 1023);
        Assert.EndsWith($"({message.Length} characters)", line.Text);
    }

    [Fact]
    public void Without_a_clipboard_the_share_is_recorded_and_the_toast_says_nothing_was_copied()
    {
        using var log = new Platform.LogCapture();
        var fx = Start();

        // Start sets no clipboard. The share must still be written to the record, and the toast
        // must not claim that something was copied.
        _host.CallStatic("systemShare", "", "Play Quillo with me");
        fx.RunFrames(1);

        Assert.Equal(DesktopSharing.NotCopiedTerm, _host.Sharing.Toast);
        Assert.Single(log.With("desktop host: share: no clipboard"));
        Assert.Single(File.ReadAllLines(DataFile(DesktopSharing.FileName)));
    }

    [Theory]
    [InlineData("http://store.example.com/apps/details?id=")]
    [InlineData("file:///tmp/store?id=")]
    [InlineData("javascript:alert(1)//")]
    public void A_store_page_that_is_not_an_https_address_is_never_opened(string prefix)
    {
        using var log = new Platform.LogCapture();
        Start(storePagePrefix: prefix);

        _host.CallStatic("launchAppReview");
        // Both ways to the store page are tried, the card's button and the game's own call. Each
        // must be refused with its own log line, which makes the two counted below.
        _host.Review.Rate();
        _host.CallStatic("openApplicationMarket", "com.example.app");

        Assert.Empty(_opened);
        Assert.Equal(2, log.With("is not an https address; not opened").Count);
    }

    private sealed class RecordingClipboard : Engine.Platform.IClipboard
    {
        public readonly List<string> Texts = new();

        public bool SetText(string text)
        {
            Texts.Add(text);
            // True tells the host that the text was taken, which leads to the toast that says it
            // was copied.
            return true;
        }
    }
}
