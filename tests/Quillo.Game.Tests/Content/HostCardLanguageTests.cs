/*
 * Drives the desktop host through its overlay cards in turn and measures the labels after each
 * step. One session per text size runs the sequence of banner and ad, video, rating card, share
 * toast and failed mail, closing or outlasting a card before the next one opens. Problems gather
 * in one list, so a single run reports them all for a language.
 */
using Quillo.Engine.Core;
using Quillo.Engine.Host;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Game.Tests.LevelEnd;

namespace Quillo.Game.Tests.Content;

/// <summary>
/// The desktop host's banner, pretend ads and rating card speak the game's language, as a device's own sheets speak
/// the player's, and every text of them fits its box in every language at both text sizes.
/// </summary>
[Collection("Runtime")]
public sealed class HostCardLanguageTests
{
    public static TheoryData<string> Languages => new(DisplaySettings.Languages);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_host_card_text_is_translated_and_fits(string language)
    {
        var problems = new List<string>();
        foreach (var large in new[] { false, true })
        {
            var dataDir = Directory.CreateTempSubdirectory("quillo-hostcards-").FullName;
            // The session is declared inside the try, so it is disposed before the finally block
            // deletes the folder it works in.
            try
            {
                // Written before the session starts on this folder, so the banner is ready and no
                // minimum wait holds back the interstitial requested below.
                File.WriteAllText(Path.Combine(dataDir, DesktopHostSettings.FileName), """{ "bannerReady": true, "interstitialMinSeconds": 0 }""");
                var host = new DesktopHost();
                using var s = new LevelEndSession(host, dataDir);
                DisplaySettings.Instance.SetLanguage(language);
                DisplaySettings.Instance.SetLargeTextOn(large);
                var where = large ? language + ", larger text" : language;

                host.CallStatic("showBannerAd", "bottom");
                host.CallStatic("showInterstitalAd", "Pass");
                s.Game.RunFrames(2);
                Check(host, where + ", ad", problems);
                host.Ads.Close();
                host.CallStatic("showRewardVideoAd", "Economy");
                s.Game.RunFrames(2);
                Check(host, where + ", video playing", problems);
                // Half a second past the video's length brings the card to its watched state,
                // whose texts differ from those checked while it plays.
                s.RunSeconds(host.Settings.VideoLength + 0.5f);
                Check(host, where + ", video watched", problems);
                host.Ads.Close();
                host.CallStatic("launchAppReview");
                s.Game.RunFrames(2);
                Check(host, where + ", rating card", problems);
                host.Review.Close();
                host.CallStatic("systemShare", "", "Play with me");
                s.Game.RunFrames(2);
                Check(host, where + ", share toast", problems);
                // Outlasts the share toast, so the next check measures the mail message and not
                // the toast before it.
                s.RunSeconds(DesktopSharing.ToastSeconds + 0.5f);
                // A launcher that returns false stands for a machine where nothing opens the mail
                // link, which brings up the host's own message.
                s.Game.Runtime.Platform.Urls.Launcher = (_, _) => false;
                host.CallStatic("sendEmail", "support@quillo.example", "Feedback", "Hello");
                s.Game.RunFrames(2);
                Check(host, where + ", no mail program", problems);
            }
            finally
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    /// <summary>
    /// Looks through the active labels of the whole overlay. A text that still starts with "host_"
    /// is a term name shown in place of its translation, and it is reported as such without being
    /// measured, since its width says nothing about the real text.
    /// </summary>
    private static void Check(DesktopHost host, string where, List<string> problems)
    {
        foreach (var label in host.OverlayRoot!.GetComponentsInChildren<Label>())
        {
            var rect = label.Node.GetComponent<RectTransform>()!.rect;
            if (label.text.StartsWith("host_", StringComparison.Ordinal)) problems.Add($"{where}: {label.Node.Parent?.Name}/{label.Node.Name} shows the term {label.text}");
            else if (!TextFit.Fits(label, rect.width, rect.height, out var size)) problems.Add($"{where}: \"{label.text}\" overflows at {size:0} in {rect.width:0} × {rect.height:0}");
        }
    }
}
