using System.Numerics;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Game.Tests.Gameplay;

[Collection("Runtime")]
public sealed class SteeringTests
{
    private static readonly string Open = FixtureLevels.Level(200);

    [Theory]
    [InlineData(15f, false)]
    [InlineData(15.01f, true)]
    [InlineData(-15.01f, true)]
    public void A_sideways_drag_starts_the_run_only_beyond_15_canvas_units(float canvasUnits, bool starts)
    {
        using var s = new GameplaySession(Open);
        var p = s.Press();
        s.MoveTo(p + new Vector2(s.Pixels(canvasUnits), 0));
        Assert.Equal(starts ? GameStep.Start : GameStep.TapToStart, s.View.gameStep);
    }

    [Fact]
    public void The_start_threshold_counts_the_whole_drag_and_a_tap_never_starts()
    {
        using var s = new GameplaySession(Open);
        var p = s.Press();
        s.MoveTo(p + new Vector2(s.Pixels(10), 0));
        s.MoveTo(p + new Vector2(s.Pixels(14.9f), 0));
        Assert.Equal(GameStep.TapToStart, s.View.gameStep);
        s.MoveTo(p + new Vector2(s.Pixels(15.05f), 0));
        Assert.Equal(GameStep.Start, s.View.gameStep);

        using var tap = new GameplaySession(Open);
        tap.Game.Touches.Tap(new Vector2(270, 700));
        tap.Game.RunFrames(30);
        Assert.Equal(GameStep.TapToStart, tap.View.gameStep);
        Assert.Equal(0f, tap.View.moveDistance);
    }

    [Fact]
    public void A_move_past_the_side_limit_is_dropped_whole_not_clamped()
    {
        using var s = new GameplaySession(Open);
        s.StartRun();
        var p = s.Press();
        // 0.01 world units per canvas unit: -281 would put the only piece at -2.81.
        s.MoveTo(p + new Vector2(s.Pixels(-281), 0));
        Assert.Equal(0f, s.Holder.LocalPosition.X, 4);
        s.MoveTo(p + new Vector2(s.Pixels(-281 - 280), 0));
        Assert.Equal(-2.8f, s.Holder.LocalPosition.X, 3);
        s.MoveTo(p + new Vector2(s.Pixels(-281 - 280 - 2), 0));
        Assert.Equal(-2.8f, s.Holder.LocalPosition.X, 3);
        s.MoveTo(p + new Vector2(s.Pixels(-281 - 280 - 2 + 100), 0));
        Assert.Equal(-1.8f, s.Holder.LocalPosition.X, 3);
    }

    [Fact]
    public void The_group_and_camera_stand_until_the_run_starts_then_move_at_the_level_speed()
    {
        using var s = new GameplaySession(Open);
        s.Game.RunFrames(60);
        var cameraZ = s.View.cameraHolder!.Position.Z;
        Assert.Equal(-4f, s.Holder.Position.Z, 4);
        s.StartRun();
        s.Game.RunFrames(60);
        // Level 1 in group "a" runs at 5 units per second.
        Assert.Equal(5f, s.View.GameMoveSpeed);
        Assert.InRange(s.Holder.Position.Z - -4f, 5.0f, 5.3f);
        // The camera mover may set off in the frame the run starts, one frame ahead of the group.
        Assert.InRange(s.View.cameraHolder.Position.Z - cameraZ - (s.Holder.Position.Z - -4f), 0f, 5f / 60f + 1e-3f);
        Assert.Equal(s.View.moveDistance / s.View.moveTotalDistance, s.View.GetLevelProgress());
        Assert.Equal(200f, s.View.moveTotalDistance, 3);
    }

    [Theory]
    [InlineData("a", 1, 5f)]
    [InlineData("a", 20, 5f)]
    [InlineData("a", 21, 5.5f)]
    [InlineData("a", 31, 6f)]
    [InlineData("b", 5, 4.5f)]
    [InlineData("b", 6, 5f)]
    [InlineData("b", 100, 5.5f)]
    [InlineData("b", 101, 6f)]
    [InlineData("c", 5, 4f)]
    [InlineData("c", 10, 4.5f)]
    [InlineData("c", 200, 5.5f)]
    public void The_speed_table_follows_the_MoveSpeed2_group(string group, int id, float speed)
    {
        using var s = new GameplaySession(Open);
        PlayerMan.Instance.SetGroup(ABTestType.MoveSpeed2, group);
        Assert.Equal(speed, QuilloGameView.GetMoveSpeedById(id));
    }

    [Theory]
    [InlineData(7, new[] { 6, 7, 8, 9, 10 }, new[] { "Passed", "Doing", "Locked", "Locked", "Reward" })]
    [InlineData(10, new[] { 6, 7, 8, 9, 10 }, new[] { "Passed", "Passed", "Passed", "Passed", "Reward" })]
    [InlineData(11, new[] { 11, 12, 13, 14, 15 }, new[] { "Doing", "Locked", "Locked", "Locked", "Reward" })]
    public void The_level_row_shows_the_block_of_five_holding_the_current_level(int level, int[] numbers, string[] pictures)
    {
        var files = new Dictionary<string, string> { [$"Quillo/Prefabs/Levels/Level {level}.json"] = Open };
        using var s = new GameplaySession(level: level, files: files);
        for (var i = 0; i < 5; i++)
        {
            var marker = s.View.ndLevelSteps[i].GetComponent<LevelStep>()!;
            Assert.Equal(numbers[i].ToString(), marker.lblLevel!.text);
            var shown = new[] { marker.sprPassed!, marker.sprDoing!, marker.sprLocked!, marker.sprReward! }.Where(n => n.ActiveSelf).ToList();
            Assert.Equal(pictures[i], Assert.Single(shown).Name);
        }
    }
}
