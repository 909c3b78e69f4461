/*
 * Builds a 20-unit level with a wall that breaks after one hit and checks that the run leads from
 * TapToStart by way of Start to PreWin.
 */
using Quillo.Gameplay;

namespace Quillo.Game.Tests.Gameplay;

[Collection("Runtime")]
public sealed class SmokeTests
{
    [Fact]
    public void A_fixture_level_builds_and_runs()
    {
        using var s = new GameplaySession(FixtureLevels.Level(20, FixtureLevels.Wall("W", 0, 10, 1)));
        Assert.Equal(GameStep.TapToStart, s.View.gameStep);
        Assert.Single(s.Helper.grids);
        s.StartRun();
        s.Game.RunUntil(() => s.View.gameStep != GameStep.Start, 600);
        Assert.Equal(GameStep.PreWin, s.View.gameStep);
    }
}
