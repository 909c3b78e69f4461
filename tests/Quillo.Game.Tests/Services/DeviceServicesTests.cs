/*
 * Checks that the notification, rating and share managers pass their calls on to the host, and
 * that the game asks for a review only at certain win counts. The first two tests read the calls
 * recorded by the fixture's scripted host. The last one puts a desktop host in its place and reads
 * the review card and the log instead. Each test builds its own GameFixture, so recorded calls are
 * counted from a fresh start.
 */
using Quillo.Framework;
using Quillo.Gameplay;

namespace Quillo.Game.Tests.Services;

[Collection("Runtime")]
public sealed class DeviceServicesTests
{
    [Fact]
    public void Each_service_hands_its_arguments_to_the_host_in_order_and_with_their_types()
    {
        using var fx = new GameFixture();

        NotificationManager.Instance.ScheduleNotification(25920, "Your cannons miss you", "Quillo", 1);
        NotificationManager.Instance.UnscheduleNotification();
        NotificationManager.Instance.RegisterNotification();
        var reviewed = RateManager.Instance.LaunchAppReview();
        ShareManager.Instance.Share("shot.png", "Look at my run");
        ShareManager.Instance.SendEmail("support@quillo.example", "Feedback", "Hello");
        ShareManager.Instance.OpenMarket("com.pebblora.quillogame");

        Assert.True(reviewed);
        // RegisterNotification was called above but has no entry here, so comparing the whole list
        // also proves that it makes no host call.
        Assert.Equal(new[]
        {
            "scheduleNotification(25920, Your cannons miss you, Quillo, 1)",
            "unscheduleNotification",
            "launchAppReview",
            "systemShare(shot.png, Look at my run)",
            "sendEmail(support@quillo.example, Feedback, Hello)",
            "openApplicationMarket(com.pebblora.quillogame)",
        }, fx.Scripted.Calls.Select(c => c.ToString()));
        // The printed calls show strings without quotes, so a number sent as text would look the
        // same; the types need their own check.
        var schedule = fx.Scripted.Calls[0].Args;
        Assert.IsType<int>(schedule[0]);
        Assert.IsType<int>(schedule[3]);
        Assert.Empty(fx.Scripted.Calls[1].Args);
    }

    [Fact]
    public void The_review_is_asked_on_the_first_sixth_and_eleventh_win_and_answers_whether_it_was()
    {
        using var fx = new GameFixture();
        var game = GameMan.Instance;
        var asked = new List<int>();

        for (var wins = 0; wins <= 12; wins++)
        {
            game.successCount = wins;
            // The record grows over the whole loop, so only a rise in the count shows that this
            // round asked.
            var before = fx.Scripted.CallsTo("launchAppReview").Count;
            var answer = game.ShowRate();
            game.ShowNotification();
            var hostAsked = fx.Scripted.CallsTo("launchAppReview").Count > before;
            Assert.Equal(hostAsked, answer);
            if (answer) asked.Add(wins);
        }

        Assert.Equal(new[] { 1, 6, 11 }, asked);
        // Distinct folds the three review calls into one name, so a host call made by
        // ShowNotification would appear as a second.
        Assert.Equal(new[] { "launchAppReview" }, fx.Scripted.MethodNames().Distinct());
    }

    [Fact]
    public void On_the_desktop_host_every_review_request_of_the_game_arrives_but_the_card_shows_once_a_launch()
    {
        using var fx = new GameFixture(host: new Engine.Host.DesktopHost());
        using var log = new Framework.LogLines();
        var host = (Engine.Host.DesktopHost)fx.Host!;
        var game = GameMan.Instance;
        var cards = new List<int>();

        for (var wins = 0; wins <= 12; wins++)
        {
            game.successCount = wins;
            Assert.Equal(wins % 5 == 1, game.ShowRate());
            if (!host.Review.IsCardShown) continue;
            cards.Add(wins);
            // A card left open would be counted again at the next win count.
            host.Review.Close();
        }

        Assert.Equal(new[] { 1 }, cards);
        // Wins 1, 6 and 11 each log a request although only the first showed a card.
        Assert.Equal(3, log.Texts(Engine.Core.LogLevel.Info).Count(l => l.StartsWith("desktop host: review requested;", StringComparison.Ordinal)));
    }
}
