using Quillo.Engine.Core;
using Quillo.Game.Tests.Framework;
using Quillo.Gameplay;

namespace Quillo.Game.Tests.Gameplay;

[Collection("Runtime")]
public sealed class WallForecastTests
{
    // A column runs straight at a wall: what the wall's number said from the moment it first spoke must be what
    // happened, and it must never change its mind on the way. The close calls are a bullet about 0.04 s too late
    // (3/6/4/2, 10/6/4/3) and one about 0.02 s in time (6/17/4/8).
    [Theory]
    [InlineData(1, 11f, 4f, 1, true)]
    [InlineData(1, 6f, 6f, 1, false)]
    [InlineData(3, 6f, 4f, 2, false)]
    [InlineData(9, 6f, 6f, 2, true)]
    [InlineData(6, 17f, 4f, 8, true)]
    [InlineData(6, 6f, 4f, 3, false)]
    [InlineData(10, 6f, 4f, 3, false)]
    [InlineData(10, 6f, 6f, 2, true)]
    [InlineData(14, 11f, 6f, 5, true)]
    [InlineData(10, 17f, 6f, 8, false)]
    [InlineData(14, 17f, 4f, 12, true)]
    public void A_walls_forecast_is_what_the_column_running_at_it_finds(int sum, float distance, float speed, int number, bool breaks)
    {
        using var s = new GameplaySession(FixtureLevels.Level(60, FixtureLevels.Wall("W", 0, distance, number)));
        s.Helper.grids[0].SetCount(sum);
        QuilloGridHelper.UpdateShootCount(s.Helper.gridsMap[0]);
        s.View.GameMoveSpeed = speed;
        var wall = s.View.level!.Node.Find("W")!.GetComponent<QuilloWall>()!;
        var said = RunAt(s, wall);
        Assert.Equal(breaks, wall.IsBroken);
        Assert.Equal(new[] { breaks ? QuilloWallCue.Calm : QuilloWallCue.Danger }, said);
    }

    // A wall two columns wide takes the fire of both: seven is too many for one of them.
    [Theory]
    [InlineData(4, 4, 0.3f, 7, true)]
    [InlineData(4, 0, 0.3f, 7, false)]
    [InlineData(4, 4, 0.3f, 13, false)]
    public void The_forecast_adds_the_fire_of_every_column_a_wall_spans(int left, int right, float wallX, int number, bool breaks)
    {
        var items = new List<string> { FixtureLevels.Wall("W", wallX, 17, number) };
        if (right > 0) items.Add(FixtureLevels.Grid("R", 0.6f, 0, right));
        using var s = new GameplaySession(FixtureLevels.Level(60, items.ToArray()));
        s.Helper.grids[0].SetCount(left);
        if (right > 0)
        {
            var piece = s.View.level!.Node.Find("R")!.GetComponent<QuilloGrid>()!;
            piece.move = true;
            s.View.PutInMoveHolder(piece);
        }
        foreach (var column in s.Helper.gridsMap.Values) QuilloGridHelper.UpdateShootCount(column);
        s.View.GameMoveSpeed = 4;
        var wall = s.View.level!.Node.Find("W")!.GetComponent<QuilloWall>()!;
        var said = RunAt(s, wall);
        Assert.Equal(breaks, wall.IsBroken);
        Assert.Equal(new[] { breaks ? QuilloWallCue.Calm : QuilloWallCue.Danger }, said);
    }

    [Fact]
    public void A_wall_behind_another_is_forecast_with_the_bullets_the_first_one_leaves()
    {
        using var s = new GameplaySession(FixtureLevels.Level(60, FixtureLevels.Wall("Front", 0, 9, 4), FixtureLevels.Wall("Back", 0, 17, 4)));
        s.Helper.grids[0].SetCount(10);
        QuilloGridHelper.UpdateShootCount(s.Helper.gridsMap[0]);
        s.View.GameMoveSpeed = 4;
        var back = s.View.level!.Node.Find("Back")!.GetComponent<QuilloWall>()!;
        var said = RunAt(s, back);
        Assert.Equal(back.IsBroken ? QuilloWallCue.Calm : QuilloWallCue.Danger, Assert.Single(said));
        Assert.True(s.View.level!.Node.Find("Front")!.GetComponent<QuilloWall>()!.IsBroken);
    }

    [Fact]
    public void A_warning_is_red_and_pulses_in_the_path_steady_beside_it_and_logs_when_it_goes_up_and_when_it_kills()
    {
        // The start piece runs at a wall it cannot break; the wall one cell beside its lane stands too.
        using var log = new LogLines();
        using var s = new GameplaySession(FixtureLevels.Level(60, FixtureLevels.Wall("Ahead", 0, 14, 30), FixtureLevels.Wall("Beside", 1.2f, 14, 30)));
        s.Game.GameHost.Options.TraceWalls = true;
        var ahead = s.View.level!.Node.Find("Ahead")!.GetComponent<QuilloWall>()!;
        var beside = s.View.level.Node.Find("Beside")!.GetComponent<QuilloWall>()!;
        var size = ahead.lblCount!.fontSize;
        var plain = ahead.lblCount.color;
        s.StartRun();
        Assert.Equal(QuilloWallCue.None, ahead.cue);
        Assert.True(s.Game.RunUntil(() => ahead.cue == QuilloWallCue.Danger, 120));
        Assert.Equal(QuilloWall.CueDangerColor, ahead.lblCount.color);
        Assert.Equal(QuilloWallCue.Beside, beside.cue);
        Assert.Equal(QuilloWall.CueDangerColor, beside.lblCount!.color);
        var sizes = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            s.Game.RunFrames(1);
            sizes.Add(ahead.lblCount.fontSize);
            Assert.Equal(size, beside.lblCount.fontSize);
        }
        Assert.InRange(sizes.Max(), size * 1.2f, size * QuilloWall.CuePulseScale + 0.01f);
        Assert.InRange(sizes.Min(), size - 0.01f, size * 1.05f);
        Assert.True(s.Game.RunUntil(() => s.View.gameStep == GameStep.End, 300));
        var lines = log.Texts(LogLevel.Info);
        Assert.Single(lines, l => l.StartsWith("wall cue: Ahead 30 in path, stands at contact in", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("wall cue: Beside 30 beside path", StringComparison.Ordinal));
        var kill = Assert.Single(lines, l => l.StartsWith("wall kill: Ahead", StringComparison.Ordinal));
        Assert.Matches(@"^wall kill: Ahead \d+ flagged [12]\.\d\ds before, pulsing [12]\.\d\ds$", kill);
        // Once the run is over the numbers calm down to how the level made them.
        s.Game.RunFrames(30);
        Assert.Equal(QuilloWallCue.None, ahead.cue);
        Assert.Equal(plain, ahead.lblCount.color);
        Assert.Equal(size, ahead.lblCount.fontSize);
    }

    // Starts the run and plays until the wall breaks or the group is gone; the forecasts the wall showed meanwhile.
    private static List<QuilloWallCue> RunAt(GameplaySession s, QuilloWall wall)
    {
        s.StartRun();
        var said = new List<QuilloWallCue>();
        for (var frame = 0; frame < 1200 && !wall.IsBroken && s.Helper.grids.Count > 0 && s.View.gameStep == GameStep.Start; frame++)
        {
            s.Game.RunFrames(1);
            if (!wall.IsBroken && wall.cue != QuilloWallCue.None && (said.Count == 0 || said[^1] != wall.cue)) said.Add(wall.cue);
        }
        return said;
    }
}
