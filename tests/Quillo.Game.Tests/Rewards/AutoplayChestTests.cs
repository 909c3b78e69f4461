/*
 * Plays one whole level 5 with the autoplay bot and checks the detour through the chest room from
 * three sides: the JSON line the bot prints, the diamond change events and the stored profile. The
 * bot reports on the console, so standard output is swapped for a string writer first and put back
 * in a finally block, even when an assertion fails.
 */
using Newtonsoft.Json.Linq;
using Quillo.Bot;
using Quillo.Framework;
using Quillo.Game.Tests.Gameplay;
using Quillo.Gameplay;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.Rewards;

[Collection("Runtime")]
public sealed class AutoplayChestTests
{
    [Fact]
    public void OnAFifthLevelTheBotClaimsOpensThreeChestsLeavesAndReportsWhatTheChestsPaid()
    {
        using var output = new StringWriter();
        var stdout = Console.Out;
        Console.SetOut(output);
        try
        {
            using var s = new GameplaySession(level: 5);
            var bot = QuilloAutoplay.Install();
            var sawRoom = false;
            var changes = new List<int>();
            NkEventDispatcher.Instance.AddEventListener(Constant.UpdateDiamonds, e => changes.Add(((DiamondsUpdate)e.data!).delta));

            Assert.True(s.Game.RunUntil(() =>
            {
                // The room is open for only part of the run, so its presence is latched at each
                // poll instead of being read at the end.
                sawRoom |= QuilloBoxComponent.instance != null;
                return bot.LevelsPlayed == 1;
            }, 60 * 90));

            Assert.True(sawRoom);
            Assert.Equal(3, GameMan.Instance.unlockBoxCount);
            var line = JObject.Parse(output.ToString().Trim().Split('\n')[0]);
            Assert.Equal(5, (int)line["level"]!);
            Assert.Equal("win", (string)line["outcome"]!);
            var chest = (int)line["chest"]!;
            Assert.Equal(GameMan.Instance.giftDiamonds, chest);
            // Three chests of 10 to 49 diamonds each give 30 to 147.
            Assert.InRange(chest, 3 * 10, 3 * 49);
            // The plain claim first, then the chests' diamonds on leaving.
            Assert.Equal(2, changes.Count);
            Assert.True(changes[0] >= Constant.PassRewardDiamonds);
            Assert.Equal(chest, changes[1]);
            Assert.Equal(changes.Sum(), (int)line["diamonds"]!);
            // The balance equals the sum of the changes only because the session starts with no
            // diamonds.
            Assert.Equal(PlayerMan.Instance.GetDiamonds(), (int)line["diamonds"]!);
            Assert.Equal(6, PlayerMan.Instance.GetLevel());
        }
        finally
        {
            Console.SetOut(stdout);
        }
    }
}
