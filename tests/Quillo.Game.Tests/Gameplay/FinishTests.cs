/*
 * Checks the stretch behind the finish line: how its steps and end walls are built, how its
 * numbers are drawn, how the sprint moves, and how the win is booked. The short levels put the
 * finish at 12, so a run soon goes from Start to PreWin at the finish and to Win when the last
 * piece is lost. Most tests follow that order, waiting for each game step with RunUntil before
 * they read the multiplier, the profile or the camera.
 */
using System.Globalization;
using Quillo.Engine.Physics;
using Quillo.Engine.Rendering;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Game.Tests.Gameplay;

[Collection("Runtime")]
public sealed class FinishTests
{
    /// <summary>
    /// Step k stands at 5k + 5, pays 1 + 0.2(k - 1) and has a wall of 10k + 20. So step 1 is at 10
    /// with X1.0 and a wall of 30, and step 30 is at 155 with X6.8 and a wall of 320.
    /// </summary>
    [Fact]
    public void The_run_out_has_two_start_steps_and_thirty_multiplier_steps_by_the_table()
    {
        using var s = new GameplaySession(FixtureLevels.Level(60));
        var success = s.View.level!.success!;
        Assert.Equal("Finish", success.Node.Name);
        var holder = success.stepHolder!;
        // The start steps take 0 and 5, which is why the first multiplier step stands at 10.
        Assert.Equal(new[] { 0f, 5f }, holder.Children.Where(c => c.Name == "StartStep").Select(c => c.LocalPosition.Z));
        Assert.Equal(30, success.steps.Count);
        for (var k = 1; k <= 30; k++)
        {
            var step = success.steps[k - 1].GetComponent<Step>()!;
            var multi = step.road!.GetComponent<MultiReward>()!.multi;
            Assert.Equal(5f * k + 5, step.Node.LocalPosition.Z);
            Assert.Equal("X" + (1 + 0.2 * (k - 1)).ToString("0.0", CultureInfo.InvariantCulture), step.lblMulti!.text);
            Assert.Equal(16 + 4 * k, (int)(20 * multi));
            // Road looks alternate between 1 and 2, so step 3 has 1 again.
            Assert.Equal((k - 1) % 2 + 1, step.stepIndex);
            Assert.Equal("Quillo/Colors/road/r" + ((k - 1) % 2 + 1), step.road.GetComponentInChildren<MeshRenderer>()!.material!.Path);
            // One wall across the whole road: no lane runs past it, and every column's fire goes into it.
            Assert.Equal(6.6f, Assert.Single(step.walls).GetComponent<BoxCollider>()!.size.X, 3);
            foreach (var w in step.walls)
            {
                var wall = w.GetComponent<QuilloWall>()!;
                Assert.True(wall.isEndWall);
                Assert.Equal("EndWall", w.Tag);
                Assert.Equal(10 * k + 20, wall.count);
                // Wall colours start over after 20, so step 21 has colour 1 and step 30 has colour
                // 10.
                Assert.Equal((k - 1) % 20 + 1, wall.colorIndex);
                Assert.Equal("Quillo/Colors/Step " + ((k - 1) % 20 + 1), wall.content!.GetComponent<MeshRenderer>()!.material!.Path);
                Assert.Equal((10 * k + 20).ToString(CultureInfo.InvariantCulture), wall.lblCount!.text);
            }
        }
    }

    [Fact]
    public void On_the_run_out_no_step_label_is_drawn_over_an_end_wall_number()
    {
        using var s = new GameplaySession(FixtureLevels.Level(12));
        s.StartRun();
        var items = new List<UiDrawItem>();
        var steps = new List<UiRect>();
        var walls = new List<UiRect>();
        var sprintFrames = 0;
        // The condition does the checking: it runs for each frame of the sprint and returns false
        // until the step becomes Win, so an overlap in any sprint frame fails the test.
        Assert.True(s.Game.RunUntil(() =>
        {
            if (s.View.gameStep != GameStep.PreWin) return s.View.gameStep == GameStep.Win;
            sprintFrames++;
            UiDrawList.Build(s.Game.Runtime, items);
            steps.Clear();
            walls.Clear();
            foreach (var item in items)
            {
                if (item.Kind != UiDrawKind.Text || item.Node == null) continue;
                // Generous text boxes: bold digits are about 0.6 em wide, capitals 0.75 em high.
                var w = item.FontSize * 0.65f * item.Text!.Length;
                var h = item.FontSize * 0.8f;
                // The box is centred on the text's pivot. Four characters at font size 20 give 52
                // by 16 pixels.
                var box = new UiRect(item.Pivot.X - w / 2, item.Pivot.Y - h / 2, w, h);
                // The parent node tells the two kinds apart: a step label hangs under the
                // MultiReward road, a wall number under a node tagged EndWall. Other texts are
                // ignored.
                if (item.Node.Parent?.GetComponent<MultiReward>() != null) steps.Add(box);
                else if (item.Node.Parent?.Tag == "EndWall") walls.Add(box);
            }
            // Without these two checks an empty list would let the overlap test pass with nothing
            // compared.
            Assert.NotEmpty(steps);
            Assert.NotEmpty(walls);
            foreach (var a in steps)
            {
                // Two boxes overlap only if they do so on both axes; boxes that merely share an
                // edge are allowed.
                foreach (var b in walls) Assert.False(a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax, $"{a} over {b}");
            }
            return false;
        }, 60 * 20));
        // Makes sure the check covered more than 60 frames of sprint, not just a moment of it.
        Assert.True(sprintFrames > 60);
    }

    [Fact]
    public void Numbers_are_drawn_only_once_the_camera_has_come_within_forty_units()
    {
        using var s = new GameplaySession(FixtureLevels.Level(12));
        var steps = s.View.level!.success!.steps.Select(n => n.GetComponent<Step>()!).ToList();
        var camera = s.View.cameraHolder!;
        // A step counts as shown only when both its multiplier label and its first wall's number
        // are enabled.
        bool Shown(Step step) => step.lblMulti!.Enabled && step.walls[0].GetComponent<QuilloWall>()!.lblCount!.Enabled;
        var labels = steps.SelectMany(st => st.walls.Select(w => w.GetComponent<QuilloWall>()!.lblCount!).Append(st.lblMulti!)).ToList();
        // The rule must already hold before the run starts, for wall numbers and step labels
        // alike; a label at exactly 40 is still off.
        foreach (var label in labels) Assert.Equal(label.Node.Position.Z - camera.Position.Z < 40, label.Enabled);
        Assert.True(Shown(steps[0]));
        Assert.False(Shown(steps[29]));
        s.StartRun();
        Assert.True(s.Game.RunUntil(() => Shown(steps[4]), 600));
        // The label must come on just after the limit is crossed: the camera covers at most about
        // 0.1 units a frame, so the distance is still close to 40.
        Assert.InRange(steps[4].walls[0].GetComponent<QuilloWall>()!.lblCount!.Node.Position.Z - camera.Position.Z, 39.5f, 40f);
    }

    /// <summary>
    /// The start piece carries 1 and the first end wall 30, so the group falls there and the win
    /// pays the lowest multiplier.
    /// </summary>
    [Fact]
    public void Dying_on_the_first_end_walls_wins_with_the_first_road_and_books_the_level()
    {
        using var s = new GameplaySession(FixtureLevels.Level(12));
        s.StartRun();
        Assert.True(s.Game.RunUntil(() => s.View.gameStep == GameStep.PreWin, 600));
        Assert.True(s.Game.RunUntil(() => s.View.gameStep == GameStep.Win, 900));
        Assert.Equal(1.0f, s.View.rewardMulti);
        Assert.Same(s.View.level!.success!.steps[0].GetComponent<Step>()!.road, s.View.rewardStep);
        Assert.Equal(2, PlayerMan.Instance.GetLevel());
        Assert.Equal(1, GameMan.Instance.successCount);
        Assert.True(s.View.successEffect!.ActiveSelf);
        Assert.False(s.View.cameraHolder!.GetComponent<QuilloCameraMove>()!.move);
        // Booked at once; with no interstitial shown the win screen follows 1 s + 0.4 s later.
        Assert.False(s.Game.RunUntil(() => DialogManager.Instance.HasDialog(), 82));
        // 1.4 s is 84 frames at 60 a second: no dialog within the first 82, one within the next 5.
        Assert.True(s.Game.RunUntil(() => DialogManager.Instance.HasDialog(), 5));
    }

    [Fact]
    public void The_sprint_speeds_the_group_and_camera_up_to_six_and_bullets_break_end_walls()
    {
        using var s = new GameplaySession(FixtureLevels.Level(12));
        var piece = s.Helper.grids[0];
        piece.SetCount(40);
        // The column is summed again after SetCount so that its front piece shoots with 40, enough
        // to get past the first end walls.
        QuilloGridHelper.UpdateShootCount(s.Helper.gridsMap[0]);
        s.StartRun();
        var reached = s.Game.RunUntil(() => s.View.gameStep == GameStep.PreWin, 600);
        Assert.True(reached, $"{s.View.gameStep} at {s.Holder.Position.Z}, pieces {s.Helper.grids.Count}");
        var progress = s.View.GetLevelProgress();
        var camera = s.View.cameraHolder!;
        var z0 = camera.Position.Z;
        s.Game.RunFrames(60);
        Assert.InRange(s.View.GameMoveSpeed, 5.9f, 6f);
        // The camera is still speeding up during this second, so it covers a little less than the
        // 6 units of full speed.
        Assert.InRange(camera.Position.Z - z0, 5.4f, 6f);
        // Level progress stays where it was at the finish; the sprint does not add to it.
        Assert.Equal(progress, s.View.GetLevelProgress());
        Assert.True(s.Game.RunUntil(() => s.View.gameStep == GameStep.Win, 1800));
        Assert.True(s.View.rewardMulti > 1.0f, $"multiplier {s.View.rewardMulti}");
        Assert.Equal(s.View.rewardStep!.GetComponent<MultiReward>()!.multi, s.View.rewardMulti);
        Assert.Equal(6f, s.View.GameMoveSpeed);
    }

    /// <summary>
    /// The first removal leaves one piece and the second ends the run. The third repeats a piece
    /// already gone and must change nothing, so the level becomes 2 and not 3, and one success is
    /// counted.
    /// </summary>
    [Fact]
    public void Two_pieces_lost_in_the_same_frame_after_the_finish_give_one_win()
    {
        using var s = new GameplaySession(FixtureLevels.Level(12));
        var second = GroupTests.AddPiece(s, new System.Numerics.Vector3(1.2f, 0, 4), 1);
        s.StartRun();
        Assert.True(s.Game.RunUntil(() => s.View.gameStep == GameStep.PreWin, 600));
        var first = s.Helper.grids[0];
        s.Helper.RemoveGrid(first, "EndWall");
        s.Helper.RemoveGrid(second, "EndWall");
        s.Helper.RemoveGrid(second, "EndWall");
        Assert.Equal(GameStep.Win, s.View.gameStep);
        Assert.Equal(2, PlayerMan.Instance.GetLevel());
        Assert.Equal(1, GameMan.Instance.successCount);
    }
}
