using Newtonsoft.Json.Linq;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Game.Tests.Gameplay;

[Collection("Runtime")]
public sealed class AutoplayTests
{
    [Fact]
    public void The_bot_wins_the_first_level_through_the_touch_path_and_reports_it_with_its_multiplier()
    {
        var output = new StringWriter();
        var stdout = Console.Out;
        Console.SetOut(output);
        try
        {
            using var s = new GameplaySession();
            var bot = QuilloAutoplay.Install();
            Assert.Same(s.Game.Touches, s.Game.Runtime.InputSource);
            var view = s.View;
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
            Assert.Equal(2, PlayerMan.Instance.GetLevel());
        }
        finally
        {
            Console.SetOut(stdout);
        }
    }
}
