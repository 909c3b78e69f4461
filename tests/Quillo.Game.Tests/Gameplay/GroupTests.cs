/*
 * Checks how grid pieces join the player's group, share a column's number, change colour and leave
 * again. Each scene-based test opens a GameplaySession on a fixture level whose start piece is the
 * group's first member, then either calls QuilloGridHelper directly or plays frames until a
 * standing group is picked up. AddPiece puts a ready piece under the holder and hands it to the
 * helper; the tests then read the helper's grids, its columns in gridsMap and its side bounds.
 * Positions are local to the holder, and columns lie 0.6 apart.
 */
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Gameplay;

namespace Quillo.Game.Tests.Gameplay;

/// <summary>
/// xUnit runs the tests of one collection one after another. These need that, because a session
/// works through static instances such as the view, the helper and the player data.
/// </summary>
[Collection("Runtime")]
public sealed class GroupTests
{
    /// <summary>
    /// Example: 1.75 / 0.6 is about 2.92, which rounds to 3 cells, so 1.8. At exactly half a cell,
    /// 0.3 and -0.3 both give 0, so the rounding is symmetric around the middle column.
    /// </summary>
    [Theory]
    [InlineData(0.29, 0.0)]
    [InlineData(0.31, 0.6)]
    [InlineData(-0.31, -0.6)]
    [InlineData(0.3, 0.0)]
    [InlineData(-0.3, 0.0)]
    [InlineData(1.75, 1.8)]
    [InlineData(2.2, 2.4)]
    [InlineData(-2.69, -2.4)]
    public void Positions_snap_to_the_nearest_multiple_of_0_6_with_half_cells_towards_zero(double p, double snapped)
    {
        Assert.Equal(snapped, QuilloGridHelper.AdjustPos(p), 9);
    }

    [Fact]
    public void A_joining_piece_snaps_onto_the_lattice_and_moves_forward_past_taken_cells()
    {
        using var s = new GameplaySession(FixtureLevels.Level(200));
        // The z lattice runs through the start piece at 4: 6.2 lies 2.2 ahead of it, which rounds
        // to 4 cells or 2.4, giving 6.4. Counting from 0 would have given 6.0.
        var first = AddPiece(s, new Vector3(1.75f, 0, 6.2f), 1);
        Assert.Equal(new Vector3(1.8f, 0, 6.4f), Round(first.Node.LocalPosition));
        // The same spot again: 6.4 is now taken, so the piece goes one cell further forward, to
        // 7.0, and keeps its column.
        var second = AddPiece(s, new Vector3(1.75f, 0, 6.2f), 1);
        Assert.Equal(new Vector3(1.8f, 0, 7.0f), Round(second.Node.LocalPosition));
    }

    /// <summary>
    /// Column 0 holds 3 + 2 + 5, so only its front piece shoots, with 10; the pieces behind it hold
    /// a shoot count of 0. Once the front piece is gone, the next one takes over with 3 + 2 = 5.
    /// </summary>
    [Fact]
    public void The_front_piece_of_a_column_shoots_with_the_column_sum_and_removal_hands_it_back()
    {
        using var s = new GameplaySession(FixtureLevels.Level(200));
        var start = s.Helper.grids[0];
        Assert.Equal(new Vector3(0, 0, 4), Round(start.Node.LocalPosition));
        start.SetCount(3);
        // The start piece is already in the group, so its column is recomputed by hand after its
        // number changes.
        QuilloGridHelper.UpdateShootCount(s.Helper.gridsMap[0]);
        var middle = AddPiece(s, new Vector3(0, 0, 4.6f), 2);
        var front = AddPiece(s, new Vector3(0, 0, 5.2f), 5);
        // Two cells to the left makes a column of its own, keyed -2 in gridsMap (-1.2 / 0.6), and
        // moves the left bound to -1.2.
        var side = AddPiece(s, new Vector3(-1.2f, 0, 4f), 4);

        Assert.Equal((true, 10), (front.shoot, front.shootCount));
        Assert.Equal((false, 0), (middle.shoot, middle.shootCount));
        Assert.Equal((false, 0), (start.shoot, start.shootCount));
        Assert.Equal((true, 4), (side.shoot, side.shootCount));
        Assert.Equal((-1.2f, 0f, 4f), (s.Helper.maxLeftPosX, s.Helper.maxRightPosX, s.Helper.minGridZ));

        s.Helper.RemoveGrid(front, "Wall");
        Assert.Equal((true, 5), (middle.shoot, middle.shootCount));
        s.Helper.RemoveGrid(side, "Obstacle");
        // The emptied column keeps its list in the map, so looking up the key still works; the
        // left bound falls back to the column at 0.
        Assert.Empty(s.Helper.gridsMap[-2]);
        Assert.Equal((0f, 0f), (s.Helper.maxLeftPosX, s.Helper.maxRightPosX));
        s.Game.RunFrames(1);
        // A dust cloud for each, named for what took the piece; the clouds made before the run are reused first.
        var clouds = s.View.ndAnimHolder!.Children.Where(n => n.GetComponent<ParticleBurst>()!.IsPlaying).ToList();
        // The names are sorted, so the order of the two removals does not matter. The unchanged
        // child count below shows that both clouds came from the prewarmed nodes.
        Assert.Equal(new[] { "Obstacle", "Wall" }, clouds.Select(n => n.Name).Order());
        Assert.Equal(QuilloGameView.PrewarmedEffects, s.View.ndAnimHolder.ChildCount);
        s.Game.RunFrames(60);
        Assert.DoesNotContain(clouds, n => n.GetComponent<ParticleBurst>()!.IsPlaying);
    }

    /// <summary>
    /// Each pass opens the scene afresh and drops a piece, so a cloud is used in every level. If
    /// clouds of closed scenes stayed registered, DustCount would exceed the number under the
    /// current view's holder.
    /// </summary>
    [Fact]
    public void The_helper_keeps_only_the_open_level_s_dust_clouds_however_many_levels_were_played()
    {
        using var s = new GameplaySession(FixtureLevels.Level(200));
        for (var level = 0; level < 4; level++)
        {
            s.Game.Runtime.Scenes.LoadSceneNow("Quillo_GameScene");
            s.Game.RunFrames(1);
            s.Helper.RemoveGrid(s.Helper.grids[0], "Wall");
            s.Game.RunFrames(1);
        }

        var clouds = s.View.ndAnimHolder!.Children.Count(n => n.GetComponent<ParticleBurst>() != null);
        Assert.Equal(QuilloGameView.PrewarmedEffects, clouds);
        Assert.Equal(clouds, s.Helper.DustCount);
    }

    /// <summary>
    /// All pieces are instantiated, numbered and given 30 frames before measuring, so only joining,
    /// falling and the frame after them count. Pieces 0 to 5 cover the three columns twice as a
    /// warm-up; pieces 6 to 11 stand on the same spots and are measured.
    /// </summary>
    [Fact]
    public void Pieces_joining_and_falling_in_a_run_allocate_nothing()
    {
        using var s = new GameplaySession(FixtureLevels.Level(200));
        // Each vibration is a log line, which the test harness records; the group's own work is what is measured.
        AudioPlayer.Instance.SetVibrateOn(false);
        s.StartRun();
        var pieces = new List<QuilloGrid>();
        for (var i = 0; i < 12; i++)
        {
            var node = Resources.Instantiate("Quillo/Prefabs/LevelItems/Grid", s.Holder)!;
            node.LocalPosition = new Vector3(0.6f * (i % 3), 0, 4.6f + 0.6f * (i % 6));
            var grid = node.GetComponent<QuilloGrid>()!;
            grid.move = true;
            grid.SetCount(2);
            pieces.Add(grid);
        }
        s.Game.RunFrames(30);
        // The first of each column makes that column's list; the pieces after it find everything made.
        for (var i = 0; i < 6; i++) JoinAndFall(s, pieces[i]);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 6; i < pieces.Count; i++) JoinAndFall(s, pieces[i]);
        // The counter covers this thread only. The check comes after the loop, since an assertion
        // inside it could allocate and spoil the figure.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Single(s.Helper.grids);
    }

    /// <summary>
    /// Joins and drops a piece before the next frame, so each call begins with just the start piece
    /// in the group. The frame belongs to the measured work, so this helper must not allocate
    /// either.
    /// </summary>
    private static void JoinAndFall(GameplaySession s, QuilloGrid piece)
    {
        s.Helper.AddToGridHolder(piece);
        s.Helper.RemoveGrid(piece, "Wall");
        s.Game.RunFrames(1);
    }

    [Fact]
    public void Losing_the_last_piece_empties_the_bounds_and_ends_the_run_only_once_started()
    {
        using var s = new GameplaySession(FixtureLevels.Level(200));
        var only = s.Helper.grids[0];
        s.Helper.RemoveGrid(only, "Wall");
        // A left bound greater than the right one stands for an empty group.
        Assert.Equal((100f, -100f), (s.Helper.maxLeftPosX, s.Helper.maxRightPosX));
        Assert.True(s.Helper.IsEnd());
        Assert.Equal(GameStep.TapToStart, s.View.gameStep);

        // The first session's checks must come before this line: View reads a static instance, so
        // from here on both sessions would return the same view.
        using var run = new GameplaySession(FixtureLevels.Level(200));
        run.StartRun();
        run.Helper.RemoveGrid(run.Helper.grids[0], "Wall");
        Assert.Equal(GameStep.End, run.View.gameStep);
    }

    /// <summary>
    /// The pack is a 2 by 2 block straight ahead of the start piece, so touching it brings the
    /// group from 1 to 5 pieces. The loner at x 2.4 stands beside the path and must stay as it was.
    /// </summary>
    [Fact]
    public void A_standing_group_joins_as_a_whole_with_the_holder_number_and_colour()
    {
        var level = FixtureLevels.Level(200,
            FixtureLevels.Group("Pack", 0, 6, 2, (0, 0), (0.6f, 0), (0, 0.6f), (0.6f, 0.6f)),
            FixtureLevels.Grid("Loner", 2.4f, 6, 3));
        using var s = new GameplaySession(level);
        var pack = s.View.level!.Node.Find("Pack")!;
        foreach (var g in pack.GetComponentsInChildren<QuilloGrid>())
        {
            Assert.False(g.move);
            Assert.Equal("+2", g.lblCount!.text);
            Assert.Equal("Quillo/Colors/cannon/Gray", BodyMaterial(g));
            // Standing, each column of the pack shows its number once, over its front piece.
            Assert.Equal(g.Node.LocalPosition.Z > 0.3f, g.lblCount.Node.ActiveSelf);
        }
        s.StartRun();
        Assert.True(s.Game.RunUntil(() => s.Helper.grids.Count == 5, 200));
        s.Game.RunFrames(2);
        Assert.Equal(5, s.Helper.grids.Count);
        Assert.Empty(pack.Children);
        // The start piece is first in the list and never was part of the pack, so it is skipped.
        foreach (var g in s.Helper.grids.Skip(1))
        {
            Assert.True(g.move);
            Assert.Equal(2, g.addCount);
            Assert.Equal("Quillo/Colors/cannon/c2", BodyMaterial(g));
            Assert.Same(s.Holder, g.Node.Parent);
        }
        // In the group only each column's front piece is labelled, with the column's sum: 1 + 2 + 2 and 2 + 2.
        Assert.Equal(new[] { "5", "4" }, s.Helper.grids.Where(g => g.lblCount!.Node.ActiveSelf)
            .OrderBy(g => g.Node.LocalPosition.X).Select(g => g.lblCount!.text));
        var loner = s.View.level.Node.Find("Loner")!.GetComponent<QuilloGrid>()!;
        Assert.False(loner.move);
        Assert.Equal("+3", loner.lblCount!.text);
        Assert.True(pack.GetComponent<QuilloGridHolder>()!.triggered);
    }

    [Fact]
    public void A_column_shows_its_sum_on_its_front_piece_and_pops_only_when_it_grows()
    {
        using var s = new GameplaySession(FixtureLevels.Level(200));
        var start = s.Helper.grids[0];
        Assert.Equal("1", start.lblCount!.text);

        var front = AddPiece(s, new Vector3(0, 0, 4.6f), 2);
        Assert.False(start.lblCount.Node.ActiveSelf);
        Assert.Equal("3", front.lblCount!.text);
        // The label is enlarged as soon as the sum grows from 1 to 3 and is back at its normal
        // size 30 frames later. When the sum shrinks, the size is normal at once.
        Assert.True(front.lblCount.fontSize > QuilloGrid.ColumnSumSize * 1.5f);
        s.Game.RunFrames(30);
        Assert.Equal(QuilloGrid.ColumnSumSize, front.lblCount.fontSize, 3);

        s.Helper.RemoveGrid(front, "Wall");
        Assert.True(start.lblCount.Node.ActiveSelf);
        Assert.Equal("1", start.lblCount.text);
        Assert.Equal(QuilloGrid.ColumnSumSize, start.lblCount.fontSize, 3);
    }

    /// <summary>
    /// The colour follows from (number - 1) mod 7 + 1: 7 gives c7, 8 starts over at c1 and 14 gives
    /// c7 again.
    /// </summary>
    [Theory]
    [InlineData(1, "c1")]
    [InlineData(7, "c7")]
    [InlineData(8, "c1")]
    [InlineData(14, "c7")]
    public void Piece_colours_repeat_every_seven_numbers(int number, string colour)
    {
        using var s = new GameplaySession(FixtureLevels.Level(200));
        var start = s.Helper.grids[0];
        start.SetCount(number);
        Assert.Equal("Quillo/Colors/cannon/" + colour, BodyMaterial(start));
        // SetCount alone writes the number with a plus sign; the bare column sum appears when the
        // column is refreshed, which this test does not do.
        Assert.Equal("+" + number, start.lblCount!.text);
    }

    /// <summary>
    /// The piece is parented before it is placed, so the position is in holder space, and numbered
    /// before it joins, so the column sum includes it. Joining may snap it elsewhere: read the
    /// position from the returned piece.
    /// </summary>
    internal static QuilloGrid AddPiece(GameplaySession s, Vector3 local, int count)
    {
        var node = Resources.Instantiate("Quillo/Prefabs/LevelItems/Grid", s.Holder)!;
        node.LocalPosition = local;
        var grid = node.GetComponent<QuilloGrid>()!;
        grid.move = true;
        grid.SetCount(count);
        s.Helper.AddToGridHolder(grid);
        return grid;
    }

    internal static string BodyMaterial(QuilloGrid g) => g.content!.GetComponentInChildren<MeshRenderer>()!.material!.Path;

    /// <summary>
    /// Clears float error from repeated 0.6 steps, so that vectors can be compared exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
