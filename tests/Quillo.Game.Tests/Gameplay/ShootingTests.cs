/*
 * Covers firing, bullets and walls, from the rate of a column to the loss of a level. Tests that
 * need a stronger group set the count of the first piece, have QuilloGridHelper refresh its
 * column, and then start the run. After that they step frames and watch the children of
 * ndBulletHolder, the wall's count or the game step. Frames last 1/60 s, so the frame counts are
 * times: 600 frames are ten seconds.
 */
using Quillo.Engine.Core;
using Quillo.Engine.Physics;
using Quillo.Engine.Rendering;
using Quillo.Engine.Resources;
using Quillo.Framework;
using Quillo.Gameplay;
using Quillo.Progression;

namespace Quillo.Game.Tests.Gameplay;

[Collection("Runtime")]
public sealed class ShootingTests
{
    /// <summary>
    /// The periods fit 1 + 0.2 × (sum - 1) bullets a second: a sum of 5 gives 1.8, so 1 / 1.8 =
    /// 0.5556 s. From ten on bullets leave in pairs, which halves the volleys: 10 gives 2.8
    /// bullets, 1.4 volleys and 0.7143 s.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0, 1)]
    [InlineData(2, 0.8333, 1)]
    [InlineData(5, 0.5556, 1)]
    [InlineData(9, 0.3846, 1)]
    [InlineData(10, 0.7143, 2)]
    [InlineData(14, 0.5556, 2)]
    public void A_front_piece_fires_at_its_column_rate_and_in_pairs_from_ten(int sum, double period, int perVolley)
    {
        using var s = new GameplaySession(FixtureLevels.Level(400));
        var piece = s.Helper.grids[0];
        piece.SetCount(sum);
        // SetCount changes the piece alone; the column's firing values are worked out again here,
        // so this call has to follow it.
        QuilloGridHelper.UpdateShootCount(s.Helper.gridsMap[0]);
        s.StartRun();
        var shots = new List<(float At, int Bullets)>();
        var last = piece.lastBulletTime;
        // Six seconds leave room for at least four volleys even at the slowest period of 1 s.
        for (var frame = 0; frame < 360; frame++)
        {
            s.Game.RunFrames(1);
            // Bullets of the volley just fired are still at the barrel; earlier ones are metres ahead.
            var fresh = s.View.ndBulletHolder!.Children.Count(b => MathF.Abs(b.Position.Z - piece.Node.Position.Z) < 1f);
            if (piece.lastBulletTime != last)
            {
                last = piece.lastBulletTime;
                shots.Add((last, fresh));
            }
        }
        Assert.True(shots.Count >= 4, $"only {shots.Count} volleys");
        foreach (var (_, bullets) in shots) Assert.Equal(perVolley, bullets);
        // The clock is checked once a frame: each gap is the first frame after the period.
        for (var i = 1; i < shots.Count; i++)
        {
            var gap = shots[i].At - shots[i - 1].At;
            // For example, 0.3846 s is 23.08 frames, so the volley leaves on the 24th, after 0.4
            // s; the last 1e-3 allows for float error.
            Assert.InRange(gap, period, period + 1 / 60.0 + 1e-3);
        }
    }

    [Fact]
    public void Pairs_leave_the_barrel_either_side_and_every_bullet_flies_straight_on()
    {
        using var s = new GameplaySession(FixtureLevels.Level(400));
        var piece = s.Helper.grids[0];
        piece.SetCount(10);
        QuilloGridHelper.UpdateShootCount(s.Helper.gridsMap[0]);
        s.StartRun();
        Assert.True(s.Game.RunUntil(() => s.View.ndBulletHolder!.ChildCount == 2, 120));
        var xs = s.View.ndBulletHolder!.Children.Select(b => MathF.Round(b.Position.X - piece.Node.Position.X, 3)).OrderBy(x => x).ToArray();
        // Children come in no promised order, so the offsets are sorted before they are compared.
        Assert.Equal(new[] { -0.15f, 0.15f }, xs);
        var bullet = s.View.ndBulletHolder.GetChild(0);
        var z = bullet.Position.Z;
        s.Game.RunFrames(30);
        // Half a second at 15 units a second is 7.5 units.
        Assert.Equal(z + 15f * 0.5f, bullet.Position.Z, 2);
        // A column of ten glows in its cannon's colour, c3.
        Assert.Equal("Quillo/Colors/cannon/c3 (glow)", bullet.GetComponent<QuilloBullet>()!.content!.GetComponent<MeshRenderer>()!.material!.Path);
    }

    /// <summary>
    /// The look grows evenly from 1 at a sum of 1 to 1.7 at 20 and then stays there: 1 + 0.7 × (sum
    /// - 1) / 19. A sum of 10 gives 1 + 0.7 × 9 / 19 = 1.3316.
    /// </summary>
    [Theory]
    [InlineData(3, 1.0736842f, false)]
    [InlineData(9, 1.2947369f, false)]
    [InlineData(10, 1.3315789f, true)]
    [InlineData(20, 1.7f, true)]
    [InlineData(40, 1.7f, true)]
    public void Bullets_grow_with_the_column_sum_and_glow_from_ten(int sum, float look, bool glows)
    {
        using var s = new GameplaySession(FixtureLevels.Level(400));
        var piece = s.Helper.grids[0];
        piece.SetCount(sum);
        QuilloGridHelper.UpdateShootCount(s.Helper.gridsMap[0]);
        s.StartRun();
        Assert.True(s.Game.RunUntil(() => s.View.ndBulletHolder!.ChildCount > 0, 120));
        var body = s.View.ndBulletHolder!.GetChild(0).GetComponent<QuilloBullet>()!.content!;
        Assert.Equal(0.16f * look, body.LocalScale.X, 4);
        var material = body.GetComponent<MeshRenderer>()!.material!;
        // The seven cannon colours repeat: 3 and 10 both use c3, while 20 uses 19 % 7 + 1 = c6.
        var plain = Resources.Load<Material>("Quillo/Colors/cannon/c" + ((sum - 1) % 7 + 1))!;
        Assert.Equal(glows, material != plain);
        if (glows)
        {
            // Red may stay equal, but green and blue must both be brighter than in the plain
            // material.
            Assert.True(material.color.r >= plain.color.r && material.color.g > plain.color.g && material.color.b > plain.color.b);
        }
    }

    [Fact]
    public void Spent_bullets_fly_again_instead_of_new_ones_being_built()
    {
        using var s = new GameplaySession(FixtureLevels.Level(400));
        var piece = s.Helper.grids[0];
        piece.SetCount(12);
        QuilloGridHelper.UpdateShootCount(s.Helper.gridsMap[0]);
        s.StartRun();
        var seen = new HashSet<Node>();
        var most = 0;
        for (var i = 0; i < 600; i++)
        {
            s.Game.RunFrames(1);
            foreach (var b in s.View.ndBulletHolder!.Children) seen.Add(b);
            most = Math.Max(most, s.View.ndBulletHolder.ChildCount);
        }
        // Ten seconds of pairs every 0.625 s: 32 shots from no more bullets than were ever in flight at once.
        Assert.InRange(most, 6, 8);
        // Each node is counted once however often it flies. Without reuse the set would grow
        // towards 32; one spare pair is allowed.
        Assert.InRange(seen.Count, most, most + 2);
        // Spent bullets must not stay behind in the holder as hidden children, or the counts above
        // would include them.
        Assert.All(s.View.ndBulletHolder!.Children, b => Assert.True(b.ActiveSelf));
    }

    [Fact]
    public void A_wall_breaks_after_its_number_of_hits_and_lets_the_group_through()
    {
        using var s = new GameplaySession(FixtureLevels.Level(40, FixtureLevels.Wall("W", 0, 14, 4)));
        var piece = s.Helper.grids[0];
        piece.SetCount(9);
        QuilloGridHelper.UpdateShootCount(s.Helper.gridsMap[0]);
        var wall = s.View.level!.Node.Find("W")!.GetComponent<QuilloWall>()!;
        // A nine fires single bullets more than 0.38 s apart, so looking once a frame catches each
        // step of the count.
        var seen = new List<int> { wall.count };
        s.StartRun();
        for (var i = 0; i < 600 && !wall.IsBroken; i++)
        {
            s.Game.RunFrames(1);
            if (wall.count != seen[^1]) seen.Add(wall.count);
        }
        Assert.Equal(new[] { 4, 3, 2, 1, 0 }, seen);
        Assert.False(wall.Node.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(wall.content!.ActiveSelf);
        Assert.False(wall.lblCount!.Node.ActiveSelf);
        Assert.True(wall.broken!.ActiveSelf);
        foreach (var body in wall.broken.GetComponentsInChildren<Rigidbody>())
        {
            // The pieces fly off with whole-number speeds from -4 to 3 along X and Z; Y is left
            // unchecked.
            var v = body.velocity;
            Assert.True(v.X == MathF.Floor(v.X) && v.X >= -4 && v.X <= 3 && v.Z == MathF.Floor(v.Z) && v.Z >= -4 && v.Z <= 3, $"velocity {v}");
        }
        // A little over three seconds, after which the debris must have been destroyed.
        s.Game.RunFrames(190);
        Assert.False(wall.broken.IsAlive());
        Assert.True(s.Game.RunUntil(() => s.View.gameStep == GameStep.PreWin, 900));
        Assert.Single(s.Helper.grids);
    }

    [Fact]
    public void A_piece_that_reaches_a_standing_wall_dies_and_the_level_is_lost()
    {
        using var s = new GameplaySession(FixtureLevels.Level(40, FixtureLevels.Wall("W", 0, 8, 50)));
        s.StartRun();
        Assert.True(s.Game.RunUntil(() => s.View.gameStep == GameStep.End, 600));
        Assert.Empty(s.Helper.grids);
        Assert.True(s.View.level!.Node.Find("W")!.GetComponent<QuilloWall>()!.count > 40);
        Assert.Equal(1, GameMan.Instance.failedCount);
        // The wall stands at 8 of 40 units, so progress at the loss is around 0.2.
        Assert.InRange(s.View.GetLevelProgress(), 0.1f, 0.25f);
        // The fail screen follows 1.2 s after the loss; the level stays where it was.
        Assert.False(s.Game.RunUntil(() => DialogManager.Instance.HasDialog(), 70));
        Assert.True(s.Game.RunUntil(() => DialogManager.Instance.HasDialog(), 5));
        Assert.Equal(1, PlayerMan.Instance.GetLevel());
    }

    /// <summary>
    /// With colour 1 the shift counts tenfold, 12 + 10 × 5 = 62. With colour 3 its size is taken
    /// off whatever its sign, 12 - 4 = 8. The colour 2 case ends at 0, not below.
    /// </summary>
    [Theory]
    [InlineData(12, 2, -3, 0)]
    [InlineData(12, 1, 5, 62)]
    [InlineData(12, 3, 4, 8)]
    [InlineData(12, 3, -4, 8)]
    public void Track_walls_of_a_random_level_shift_by_their_colour(int count, int colour, int shift, int expected)
    {
        var level = FixtureLevels.Level(200, FixtureLevels.Wall("W", 0, 30, count, colour));
        var files = new Dictionary<string, string> { ["Quillo/Prefabs/Levels/Level 5.json"] = level };
        // Level 41 plays the layout of the random level chosen here. Both values must be in place
        // before loading, when the walls get their counts.
        using var s = new GameplaySession(level: 41, files: files, beforeScene: _ =>
        {
            PlayerMan.Instance.SetRandomLevel(5);
            PlayerMan.Instance.SetRandomWallCount(shift);
        });
        Assert.Equal(5, s.View.layoutId);
        var wall = s.View.level!.Node.Find("W")!.GetComponent<QuilloWall>()!;
        Assert.Equal(expected, wall.count);
        if (expected == 0)
        {
            // A wall that starts at 0 must still break when hit, and its count must not go
            // negative.
            wall.OnShoot(1);
            Assert.True(wall.IsBroken);
            Assert.Equal(0, wall.count);
        }
    }

    [Fact]
    public void End_wall_colours_wrap_after_twenty_and_a_repeated_hit_on_a_broken_wall_keeps_it_at_zero()
    {
        using var s = new GameplaySession(FixtureLevels.Level(200));
        var wall = s.View.level!.success!.steps[0].GetComponent<Step>()!.walls[0].GetComponent<QuilloWall>()!;
        // Two hits to break, and colour 23, which wraps to 23 - 20 = 3.
        wall.SetInfo(2, 23);
        Assert.Equal(3, wall.colorIndex);
        Assert.Equal("Quillo/Colors/Step 3", wall.content!.GetComponent<MeshRenderer>()!.material!.Path);
        wall.OnShoot(1);
        wall.OnShoot(1);
        Assert.True(wall.IsBroken);
        wall.OnShoot(1);
        Assert.Equal(0, wall.count);
    }
}
