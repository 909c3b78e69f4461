/*
 * Checks how drags, flicks and held keys move the group sideways, and how the run carries it
 * forward. Each test builds a GameplaySession around a level, feeds it touches or keys, steps
 * frames, and then reads the holder's position and the view's gameStep. Sideways distances are
 * mostly given in canvas units: Pixels turns them into screen pixels for the touch, and
 * DragToWorld gives the world distance expected from them. Before the run the first 15 units only
 * start it, whereas after StartRun a drag steers from its first unit. The last tests cover the
 * speed table and the row of level markers.
 */
using System.Globalization;
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.Gameplay;

/// <summary>
/// The tests go through shared instances such as PlayerMan.Instance and DialogManager.Instance.
/// xUnit runs classes of one collection one after another, so two sessions from different classes
/// do not overwrite that state.
/// </summary>
[Collection("Runtime")]
public sealed class SteeringTests
{
    /// <summary>
    /// A level with no walls in it, so nothing ends a run while steering is being measured.
    /// </summary>
    private static readonly string Open = FixtureLevels.Level(200);

    /// <summary>
    /// The limit itself does not start the run: exactly 15 units stays at TapToStart, and 15.01 to
    /// either side moves on to Start.
    /// </summary>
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
        // The last move is only 0.15 units long but lies 15.05 from the press point, so the run
        // starts only if the distance is taken from the press and not from the previous move.
        s.MoveTo(p + new Vector2(s.Pixels(15.05f), 0));
        Assert.Equal(GameStep.Start, s.View.gameStep);

        // The first session has already started its run, so the tap needs a fresh one that still
        // stands at TapToStart.
        using var tap = new GameplaySession(Open);
        tap.Game.Touches.Tap(new Vector2(270, 700));
        tap.Game.RunFrames(30);
        Assert.Equal(GameStep.TapToStart, tap.View.gameStep);
        Assert.Equal(0f, tap.View.moveDistance);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_flick_past_the_side_limit_takes_the_group_exactly_to_it(int side)
    {
        using var s = new GameplaySession(Open);
        // With the run already going, the start threshold takes nothing off the drag and the
        // distances below are pure steering.
        s.StartRun();
        // Three columns at 0, 0.6 and 1.2: the group is off centre, so each side stops the holder somewhere else.
        GroupTests.AddPiece(s, new Vector3(0.6f, 0, 4), 1);
        GroupTests.AddPiece(s, new Vector3(1.2f, 0, 4), 1);
        var p = s.Press();
        s.MoveTo(p + new Vector2(s.Pixels(side * 900), 0));
        // The limit applies to the outermost column, not to the holder. With the right column 1.2
        // from the holder's centre, a flick to the right stops the holder 1.2 short of SideLimit.
        var outermost = s.Holder.LocalPosition.X + (side < 0 ? s.Helper.maxLeftPosX : s.Helper.maxRightPosX);
        Assert.Equal(side * QuilloSteering.SideLimit, outermost, 5);

        // Further out moves nothing; the way back answers at once.
        s.MoveTo(p + new Vector2(s.Pixels(side * 1000), 0));
        Assert.Equal(side * QuilloSteering.SideLimit, s.Holder.LocalPosition.X + (side < 0 ? s.Helper.maxLeftPosX : s.Helper.maxRightPosX), 5);
        var atLimit = s.Holder.LocalPosition.X;
        // The finger comes back 50 units from its furthest point, which is 0.5 in the world. Had
        // the overshoot past the limit been stored up, the holder would still be standing at the
        // limit here.
        s.MoveTo(p + new Vector2(s.Pixels(side * 950), 0));
        Assert.Equal(atLimit - side * 0.5f, s.Holder.LocalPosition.X, 4);
    }

    /// <summary>
    /// A flick (pressed, then moved and lifted by the next frame) against the same drag done slowly, before the run
    /// (where the first 15 canvas units start it) and during it; 60 px stays inside the limits, 150 px passes one.
    /// </summary>
    [Theory]
    [InlineData(60, false, false)]
    [InlineData(60, false, true)]
    [InlineData(-60, true, false)]
    [InlineData(-60, true, true)]
    [InlineData(150, false, false)]
    [InlineData(-150, true, true)]
    public void A_flick_steers_as_far_as_the_same_drag_done_slowly(int pixels, bool duringRun, bool moveBeforeRelease)
    {
        (float Moved, float Outermost, float Expected) Play(bool flick)
        {
            using var s = new GameplaySession(Open);
            if (duringRun) s.StartRun();
            var before = s.Holder.LocalPosition.X;
            var p = s.Press();
            var to = p + new Vector2(pixels, 0);
            if (!flick) s.Game.Touches.Drag(p, to, 40);
            else if (moveBeforeRelease)
            {
                // No frame runs between the move and the release, so the game has to pick up both
                // in one step. ReleaseAt below covers a lift at a new place with no move before
                // it.
                s.Game.Touches.MoveTo(to);
                s.Game.Touches.Release();
            }
            else s.Game.Touches.ReleaseAt(to);
            s.Game.RunFrames(45);
            Assert.Equal(GameStep.Start, s.View.gameStep);
            Assert.False(s.View.steering.hasTouch);
            var outermost = s.Holder.LocalPosition.X + (pixels < 0 ? s.Helper.maxLeftPosX : s.Helper.maxRightPosX);
            var canvasUnits = pixels / s.View.canvas!.scaleFactor;
            // The units that start the run do not steer. CopySign takes them off in the drag's own
            // direction, so -40 units would leave -25 and not -55.
            if (!duringRun) canvasUnits -= MathF.CopySign(AppConstant.LeftRightMoveOffset, pixels);
            return (s.Holder.LocalPosition.X - before, outermost, canvasUnits * QuilloSteering.DragToWorld);
        }

        var slow = Play(flick: false);
        var fast = Play(flick: true);
        // At 150 pixels the limit cuts the drag short, so the end position is compared with
        // SideLimit and Expected is left out.
        if (Math.Abs(pixels) == 150) Assert.Equal(MathF.Sign(pixels) * QuilloSteering.SideLimit, slow.Outermost, 5);
        else Assert.Equal(slow.Expected, slow.Moved, 4);
        Assert.Equal(slow.Moved, fast.Moved, 4);
        Assert.Equal(slow.Outermost, fast.Outermost, 5);
    }

    [Fact]
    public void A_group_wider_than_the_limits_only_moves_back_in()
    {
        using var s = new GameplaySession(Open);
        s.StartRun();
        var x = s.Holder.LocalPosition.X;
        // The new column sits 3 units to the right, beyond what the limit allows, so the group is
        // already too wide before any drag.
        GroupTests.AddPiece(s, new Vector3(3f, 0, 4), 1);
        var p = s.Press();
        s.MoveTo(p + new Vector2(s.Pixels(50), 0));
        Assert.Equal(x, s.Holder.LocalPosition.X, 5);
        // Going from 50 back to 20 is 30 units, or 0.3 in the world. The blocked move to the right
        // left no debt to work off first.
        s.MoveTo(p + new Vector2(s.Pixels(20), 0));
        Assert.Equal(x - 0.3f, s.Holder.LocalPosition.X, 4);
    }

    [Fact]
    public void Held_steering_keys_drag_as_a_finger_does_with_its_threshold_and_limits()
    {
        // A key held down while the level loads starts nothing until it is let go.
        using var s = new GameplaySession(Open, beforeScene: g => g.Touches.Steer = 1);
        s.Game.RunFrames(30);
        Assert.Equal(GameStep.TapToStart, s.View.gameStep);
        s.Game.Touches.Steer = 0;
        // The release has to be seen in a frame of its own, or the next press would look like the
        // same hold.
        s.Game.RunFrames(1);
        var perFrame = QuilloSteering.KeySteerSpeed / 60f;
        Assert.Equal(8f, perFrame);

        // 8 canvas units a frame: one frame is not past the start threshold of 15, two are, and the 16th unit steers.
        s.Game.Touches.Steer = 1;
        s.Game.RunFrames(1);
        Assert.Equal(GameStep.TapToStart, s.View.gameStep);
        s.Game.RunFrames(1);
        Assert.Equal(GameStep.Start, s.View.gameStep);
        Assert.Equal(1 * QuilloSteering.DragToWorld, s.Holder.LocalPosition.X, 5);

        s.Game.RunFrames(10);
        // Ten more frames add 80 units to the one already steered, 81 in all.
        Assert.Equal((10 * perFrame + 1) * QuilloSteering.DragToWorld, s.Holder.LocalPosition.X, 4);
        s.Game.Touches.Steer = -1;
        // 120 frames ask for 960 units to the left, far more than there is room for. The group is
        // a single column at the holder's centre, so the holder's own X ends on the limit.
        s.Game.RunFrames(120);
        Assert.Equal(-QuilloSteering.SideLimit, s.Holder.LocalPosition.X, 5);

        // While a dialog is open the keys do nothing.
        s.Game.Touches.Steer = 1;
        SettingComponent.CreateAndPop();
        s.Game.RunFrames(10);
        Assert.Equal(-QuilloSteering.SideLimit, s.Holder.LocalPosition.X, 5);
        DialogManager.Instance.CloseAll();
        // The key was held all through the dialog and steers again without being let go, unlike a
        // key held during loading. Only the 10 frames after closing count, 80 units.
        s.Game.RunFrames(10);
        Assert.Equal(-QuilloSteering.SideLimit + 10 * perFrame * QuilloSteering.DragToWorld, s.Holder.LocalPosition.X, 4);
    }

    [Fact]
    public void A_drag_held_through_a_fall_never_presses_the_fail_screens_buttons()
    {
        using var s = new GameplaySession(FixtureLevels.Level(200, FixtureLevels.Wall("Wall", 0, 2, 999)));
        // With a video ready, a press on Skip would show up as a showRewardVideoAd call, which is
        // what the checks below count.
        s.Game.Scripted.SetInt("isRewardVideoReady", 1);
        s.StartRun();
        var p = s.Press();
        s.MoveTo(p + new Vector2(s.Pixels(-30), 0));
        Assert.True(s.Game.RunUntil(() => s.Game.Runtime.World.FindComponent<QuilloResultComponent>() != null, 300));
        var screen = s.Game.Runtime.World.FindComponent<QuilloResultComponent>()!;
        var skip = screen.failView!.Find("Skip")!;
        // The button's rectangle is read once its scale has reached 1, since a rectangle taken
        // earlier would be smaller than the final one.
        s.Game.RunUntil(() => MathF.Abs(skip.LossyScale.X - 1f) < 1e-4f, 60);
        var rect = skip.GetComponent<RectTransform>()!.GetScreenRect();
        var onSkip = new Vector2(rect.x + rect.width / 2, rect.y + rect.height / 2);

        s.MoveTo(onSkip);
        s.Game.Touches.Release();
        s.Game.RunFrames(30);
        Assert.Empty(s.Game.Scripted.CallsTo("showRewardVideoAd"));
        Assert.True(screen.IsAlive());

        // A new press on the same spot does reach the button, which shows that the empty result
        // above came from the old finger and not from a dead button.
        s.Game.Touches.Tap(onSkip);
        s.Game.RunFrames(2);
        Assert.Single(s.Game.Scripted.CallsTo("showRewardVideoAd"));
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
        // 60 frames at 5 units per second make 5 units; the 0.3 on top leaves room for frames that
        // StartRun itself may use.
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
        // GetMoveSpeedById is given only the level id, so the group has to be set on the player
        // first.
        PlayerMan.Instance.SetGroup(ABTestType.MoveSpeed2, group);
        Assert.Equal(speed, QuilloGameView.GetMoveSpeedById(id));
    }

    /// <summary>
    /// Level 10 is still the last of its block and level 11 opens the next. The fifth marker shows
    /// the reward even when its level is the current one.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 6, 7, 8, 9, 10 }, new[] { "Passed", "Doing", "Locked", "Locked", "Reward" })]
    [InlineData(10, new[] { 6, 7, 8, 9, 10 }, new[] { "Passed", "Passed", "Passed", "Passed", "Reward" })]
    [InlineData(11, new[] { 11, 12, 13, 14, 15 }, new[] { "Doing", "Locked", "Locked", "Locked", "Reward" })]
    public void The_level_row_shows_the_block_of_five_holding_the_current_level(int level, int[] numbers, string[] pictures)
    {
        // The session loads the level by its number, so the plain level is supplied under that
        // number's path.
        var files = new Dictionary<string, string> { [$"Quillo/Prefabs/Levels/Level {level}.json"] = Open };
        using var s = new GameplaySession(level: level, files: files);
        for (var i = 0; i < 5; i++)
        {
            var marker = s.View.ndLevelSteps[i].GetComponent<LevelStep>()!;
            Assert.Equal(numbers[i].ToString(CultureInfo.InvariantCulture), marker.lblLevel!.text);
            // The four pictures exclude one another, so exactly one may be active on a marker.
            var shown = new[] { marker.sprPassed!, marker.sprDoing!, marker.sprLocked!, marker.sprReward! }.Where(n => n.ActiveSelf).ToList();
            Assert.Equal(pictures[i], Assert.Single(shown).Name);
        }
    }
}
