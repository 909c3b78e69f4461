/*
 * Pins down when the ad manager lets an interstitial through, and what happens to callbacks,
 * tracking and sound around ads. A LevelEndSession supplies a scripted host and a clock that
 * Advance moves in milliseconds, so limits are tested one millisecond before and exactly on the
 * mark. Host reports such as a finished ad are delivered first and take effect when a frame runs,
 * hence the RunFrames calls after them. A refused request returns false, and the log line then
 * tells which rule refused it.
 */
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Game.Tests.Framework;

namespace Quillo.Game.Tests.LevelEnd;

[Collection("Runtime")]
public sealed class AdPacingTests
{
    /// <summary>
    /// The start of the line logged when the place interval refuses; the required and the elapsed
    /// milliseconds follow it.
    /// </summary>
    private const string IntervalLine = "AdsManager showInterstitial place:Pass, interval:";

    /// <summary>
    /// Counts requests that reached the host, so one refused inside the manager adds nothing.
    /// </summary>
    private static int Shows(LevelEndSession s) => s.Host.CallsTo("showInterstitalAd").Count;

    [Fact]
    public void No_interstitial_in_the_first_interval_after_start_and_every_place_is_paced_as_pass()
    {
        using var s = new LevelEndSession();
        using var log = new LogLines();
        // Init takes seconds and starts the interval at once, so even the first ad has to wait
        // 30,000 ms.
        s.Ads.Init(30);

        s.Advance(29_999);
        Assert.False(s.Ads.ShowInterstitial(AdsPlace.Pass, null));
        Assert.False(s.Ads.ShowInterstitial(AdsPlace.Home, null));
        // Two identical lines: the request for Home is measured and logged as Pass, just like the
        // one before it.
        Assert.Equal(new[] { IntervalLine + "30000,current interval:29999", IntervalLine + "30000,current interval:29999" },
            log.Texts(LogLevel.Info).Where(l => l.StartsWith(IntervalLine, StringComparison.Ordinal)));

        s.Advance(1);
        Assert.True(s.Ads.ShowInterstitial(AdsPlace.Home, null));
        Assert.Equal("default", s.Host.CallsTo("showInterstitalAd").Single().Arg(0));
        Assert.Contains("AdsManager showInterstitial place:Pass showed", log.Texts(LogLevel.Info));
        var start = s.Tracked("WatchISSourceStart");
        // An event goes out twice, once with the game's prefix and once plain, so tracked counts
        // in this class come in pairs.
        Assert.Equal(new[] { ("Quillo_WatchISSourceStart", """{"name":"pass","game":"Quillo"}"""), ("WatchISSourceStart", """{"name":"pass","game":"Quillo"}""") }, start);
        Assert.Equal(AdsPlace.Pass, s.Ads.currentPlace);
    }

    [Fact]
    public void The_interval_counts_from_the_end_of_the_ad_and_its_end_action_runs_once()
    {
        using var s = new LevelEndSession();
        s.Ads.Init(30);
        s.Advance(30_000);
        var ended = 0;
        Assert.True(s.Ads.ShowInterstitial(AdsPlace.Pass, () => ended++));
        // A refused request must drop its action. Had this one been kept, ended would later read
        // 100 or more instead of 1.
        Assert.False(s.Ads.ShowInterstitial(AdsPlace.Pass, () => ended += 100));

        s.Advance(4_000);
        s.FinishInterstitial();
        s.Game.RunFrames(1);
        Assert.Equal(1, ended);
        Assert.True(s.Ads.enabledInterstitialAd);
        Assert.Equal(2, s.Tracked("WatchISSourceEnd").Count);

        // At 29,999 ms after the end, 33,999 ms have passed since the request. An interval counted
        // from the request would let this ad through.
        s.Advance(29_999);
        Assert.False(s.Ads.ShowInterstitial(AdsPlace.Pass, null));
        s.Advance(1);
        Assert.True(s.Ads.ShowInterstitial(AdsPlace.Pass, null));
        s.FinishInterstitial();
        s.Game.RunFrames(1);
        // The second ad was given no action, so the count staying at 1 shows that the first action
        // was let go after it ran.
        Assert.Equal(1, ended);
    }

    [Fact]
    public void With_no_place_interval_the_five_second_gap_after_a_request_holds()
    {
        using var s = new LevelEndSession();
        using var log = new LogLines();
        // A zero interval takes the place rule out of the way, which leaves the fixed gap as the
        // one that can refuse.
        s.Ads.SetAdInterval(0);
        Assert.True(s.Ads.ShowInterstitial(AdsPlace.Pass, null));
        s.Advance(1_000);
        s.FinishInterstitial();
        s.Game.RunFrames(1);

        // 1,000 and 3,999 make 4,999 ms since the request, and one more reaches 5,000. This gap
        // counts from the request, unlike the place interval, which counts from the ad's end.
        // Running a frame does not move the clock, or the sum would not hold.
        s.Advance(3_999);
        Assert.False(s.Ads.ShowInterstitial(AdsPlace.Pass, null));
        Assert.Contains("AdsManager showInterstitial interval less than 5 seconds", log.Texts(LogLevel.Info));
        s.Advance(1);
        Assert.True(s.Ads.ShowInterstitial(AdsPlace.Pass, null));
    }

    [Fact]
    public void A_rewarded_video_blocks_interstitials_for_ten_seconds_from_its_end()
    {
        using var s = new LevelEndSession();
        using var log = new LogLines();
        s.Ads.SetAdInterval(0);
        s.VideosEnd(skipped: false);
        s.Ads.ShowRewardVideoAd("test");
        // The video's end is not handled until the next frame, so here the interstitial is refused
        // while the video is still up.
        Assert.False(s.Ads.ShowInterstitial(AdsPlace.Pass, null));
        s.Game.RunFrames(1);

        Assert.True(s.Ads.IsInterstitialDisabled());
        s.Advance(9_999);
        Assert.False(s.Ads.ShowInterstitial(AdsPlace.Pass, null));
        // The interval line is missing, so neither refusal was put down to the place interval.
        Assert.DoesNotContain(log.Texts(LogLevel.Info), l => l.StartsWith(IntervalLine, StringComparison.Ordinal));
        s.Advance(1);
        Assert.True(s.Ads.ShowInterstitial(AdsPlace.Pass, null));
        Assert.Equal(1, Shows(s));
    }

    [Fact]
    public void The_five_second_rewarded_gap_refuses_with_its_own_line_once_the_block_is_lifted_early()
    {
        using var s = new LevelEndSession();
        using var log = new LogLines();
        s.Ads.SetAdInterval(0);
        // A skipped video earns nothing but still starts the gap.
        s.VideosEnd(skipped: true);
        s.Ads.ShowRewardVideoAd("test");
        s.Game.RunFrames(1);
        // Clears the ten-second block by hand. At 4,999 ms that block would still be in force, and
        // the refusal could not be traced to the shorter gap.
        s.Ads.disableInterstitialTime = 0;

        s.Advance(4_999);
        Assert.False(s.Ads.ShowInterstitial(AdsPlace.Pass, null));
        Assert.Contains("AdsManager showInterstitial rewarded video disable interstitial 5 seconds", log.Texts(LogLevel.Info));
    }

    [Fact]
    public void An_interstitial_that_is_not_ready_is_reported_twice_and_refused()
    {
        using var s = new LevelEndSession();
        using var log = new LogLines();
        s.Host.SetInt("isInterstitialAdReady", 0);
        s.Ads.SetAdInterval(0);

        // The action throws, so the test fails if a refused request runs it.
        Assert.False(s.Ads.ShowInterstitial(AdsPlace.Pass, () => throw new InvalidOperationException("never")));

        Assert.Equal(new[] { ("Quillo_WatchISNotPrepared", """{"name":"pass"}"""), ("WatchISNotPrepared", """{"name":"pass"}""") },
            s.Tracked("WatchISNotPrepared"));
        Assert.Contains("AdsManager showInterstitial place:Pass, ad not ready", log.Texts(LogLevel.Info));
        Assert.Equal(0, Shows(s));
    }

    [Fact]
    public void A_banner_already_up_is_not_asked_for_again()
    {
        using var s = new LevelEndSession();
        s.Ads.ShowBannerAd("bottom");
        // The manager asks the host whether this banner is up. The scripted host does not learn
        // that from the show call, so the test sets the answer itself.
        s.Host.SetInt("isShowBannerAd", "bottom", 1);
        s.Ads.ShowBannerAd("bottom");
        s.Ads.RemoveBannerAd("bottom");

        Assert.Single(s.Host.CallsTo("showBannerAd"));
        Assert.Equal("bottom", s.Host.CallsTo("removeBannerAd").Single().Arg(0));
    }

    /// <summary>
    /// A reward needs an object whose isSkipped is the boolean false. A true value is a valid
    /// report and passes without a warning, while a string, a missing field, an array or broken
    /// JSON gives a warning and no reward.
    /// </summary>
    [Theory]
    [InlineData("""{"isSkipped":false}""", true, false)]
    [InlineData("""{"isSkipped":true}""", false, false)]
    [InlineData("""{"isSkipped":"no"}""", false, true)]
    [InlineData("""{}""", false, true)]
    [InlineData("""[false]""", false, true)]
    [InlineData("""not json""", false, true)]
    [InlineData("", false, true)]
    public void A_video_report_that_is_not_the_expected_object_is_logged_and_earns_nothing(string payload, bool rewarded, bool warned)
    {
        using var s = new LevelEndSession();
        using var log = new LogLines();
        var listener = new RecordingListener();
        s.Ads.SetAdListener(listener);

        s.Host.Deliver("onVideoAdFinished", payload);
        s.Game.RunFrames(1);

        // The listener hears exactly one result even for a bad report, so whoever waits for the
        // video is not left waiting.
        Assert.Equal(new[] { rewarded }, listener.Finished);
        Assert.Equal(warned, log.Texts(LogLevel.Warning).Any(l => l.StartsWith("AdsManager onVideoAdFinished", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_unreadable_interstitial_report_still_ends_the_ad()
    {
        using var s = new LevelEndSession();
        using var log = new LogLines();
        var listener = new RecordingListener();
        s.Ads.SetAdListener(listener);
        s.Ads.SetAdInterval(0);
        var ended = 0;
        Assert.True(s.Ads.ShowInterstitial(AdsPlace.Pass, () => ended++));

        s.Host.Deliver("onInterstitialAdFinished", "<html>");
        s.Game.RunFrames(1);

        // The end action has to run although the payload cannot be read; otherwise the level flow
        // would hang behind the ad. The channel name is then passed on empty.
        Assert.Equal(1, ended);
        Assert.Equal(new[] { "" }, listener.Interstitials);
        Assert.True(s.Ads.enabledInterstitialAd);
        Assert.Contains("channel : show interstitial ads finished", log.Texts(LogLevel.Info));
        Assert.Contains(log.Texts(LogLevel.Warning), l => l.StartsWith("AdsManager onInterstitialAdFinished", StringComparison.Ordinal));
    }

    [Fact]
    public void Full_screen_ads_stop_effects_and_pause_music_until_they_end()
    {
        using var s = new LevelEndSession();
        var audio = AudioPlayer.Instance;
        // Both sounds loop, so neither can end by itself in the frames below, and their silence
        // comes from the ad.
        audio.PlayMusicByKey("level_win", loop: true);
        audio.PlayEffectByKey("level_win", loop: true, 1f, 1f);
        Assert.True(audio.IsMusicPlaying());

        s.Host.Deliver("onShowInterstitialAdStart");
        s.Game.RunFrames(2);
        Assert.False(audio.IsMusicPlaying());
        Assert.Empty(audio.effects);

        s.FinishInterstitial();
        s.Game.RunFrames(1);
        Assert.True(audio.IsMusicPlaying());

        // With effects switched off, the start of a video leaves the music playing, yet canResume
        // still turns false.
        audio.SetEffectOn(false);
        s.Host.Deliver("onShowVideoAdBegin");
        s.Game.RunFrames(1);
        Assert.True(audio.IsMusicPlaying());
        Assert.False(s.Ads.canResume);
    }

    private sealed class RecordingListener : IAdListener
    {
        /// <summary>
        /// Lists rather than last values, so that a result reported twice shows up as well.
        /// </summary>
        public readonly List<bool> Finished = new();
        public readonly List<string> Interstitials = new();

        public void OnRewardedVideoFinished(bool isRewarded) => Finished.Add(isRewarded);
        public void OnInterstitialAdEnd(string channelName) => Interstitials.Add(channelName);
        public void OnShowVideoAdBegin() { }
        public void OnShowVideoAdEnd() { }
    }
}
