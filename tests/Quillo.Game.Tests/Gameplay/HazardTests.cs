/*
 * Checks the moving obstacles of a level: when they start and stop, how far they travel and how
 * fast they turn. The private builders write each obstacle as level JSON, and HazardLevel lines
 * them up behind a wall that ends the run before the group can reach them. Tests start the run
 * through GameplaySession, step frames and compare poses or angles read from the level's nodes.
 * HazardLevel and Movers are also used by the pause tests, so changing a name or a position there
 * affects both.
 */
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Framework;
using Quillo.Gameplay;

namespace Quillo.Game.Tests.Gameplay;

[Collection("Runtime")]
public sealed class HazardTests
{
    private const string Items = "Quillo/Prefabs/LevelItems/";

    /// <summary>
    /// The rail sits midway between the markers: (-2.4 + 0.6) / 2 = -0.9. The "@" references are
    /// paths that begin with the given name, so the name must be unique in the level.
    /// </summary>
    private static string Mover(string name, float z) =>
        $"{{\"name\":\"{name}\",\"position\":[0,0,{z}],\"children\":[" +
        "{\"name\":\"Hint1\",\"position\":[-2.4,0,0]},{\"name\":\"Hint2\",\"position\":[0.6,0,0]}," +
        $"{{\"prefab\":\"{Items}Rail\",\"name\":\"Rail\",\"position\":[-0.9,0,0],\"set\":{{\"QuilloWheelLine.hint1\":\"@{name}/Hint1\",\"QuilloWheelLine.hint2\":\"@{name}/Hint2\"}}}}," +
        $"{{\"prefab\":\"{Items}MoverBlock\",\"name\":\"Block\",\"position\":[-2.4,0,0],\"set\":{{\"QuilloMoveLeftRight.hint1\":\"@{name}/Hint1\",\"QuilloMoveLeftRight.hint2\":\"@{name}/Hint2\",\"QuilloMoveLeftRight.moveSpeed\":2}}}}]}}";

    /// <summary>
    /// The ball starts on a 3 unit arm swung out by 50 degrees: 3 × sin 50° = 2.298 sideways and
    /// 3.45 - 3 × cos 50° = 1.522 in height. Its position and rotation have to be changed together.
    /// </summary>
    private static string Pendulum(string name, float x, float z) =>
        $"{{\"name\":\"{name}\",\"position\":[{x},0,{z}],\"children\":[{{\"name\":\"Anchor\",\"position\":[0,3.45,0]}}," +
        $"{{\"prefab\":\"{Items}PendulumBall\",\"name\":\"Ball\",\"position\":[2.298,1.522,0],\"rotation\":[0,0,50],\"set\":{{\"QuilloPendulum.m_anchor\":\"@{name}/Anchor\"}}}}]}}";

    /// <summary>
    /// The set argument is the inside of a JSON object, without braces; when it is empty the whole
    /// "set" entry is left out.
    /// </summary>
    private static string Item(string prefab, string name, float x, float z, string set = "") =>
        $"{{\"prefab\":\"{Items}{prefab}\",\"name\":\"{name}\",\"position\":[{x},0,{z}]" + (set.Length > 0 ? $",\"set\":{{{set}}}" : "") + "}";

    /// <summary>
    /// The wall at z 25 needs 500, far more than the group brings down, so the run fails there
    /// while all the hazards, from z 40 on, remain untouched.
    /// </summary>
    internal static string HazardLevel() => FixtureLevels.Level(200,
        Mover("Mover", 40),
        Pendulum("Pendulum", 1, 50),
        Item("Hammer", "Hammer", -3.5f, 60, "\"QuilloHammerComponent.isLeft\":true"),
        Item("Rocker", "Rocker", 3.3f, 70),
        Item("Spinner", "Spinner", 1.5f, 80),
        Item("Crusher", "Crusher", -1.5f, 90),
        Item("Gem", "Gem", 4.5f, 95),
        FixtureLevels.Wall("Stop", 0, 25, 500));

    /// <summary>
    /// Paths of the nodes that actually move, which for some hazards is a child of the named root.
    /// The hammer is missing because it does not stop with the run; callers that want it append it.
    /// </summary>
    internal static string[] Movers => new[] { "Mover/Block", "Pendulum/Ball", "Rocker", "Spinner", "Crusher/Block", "Gem" };

    /// <summary>
    /// World poses keyed by path, compared without tolerance, so the slightest movement shows.
    /// </summary>
    private static Dictionary<string, (Vector3, Quaternion)> Poses(GameplaySession s, IEnumerable<string> paths) =>
        paths.ToDictionary(p => p, p =>
        {
            var n = s.View.level!.Node.Find(p)!;
            return (n.Position, n.Rotation);
        });

    [Fact]
    public void Hazards_stand_still_before_the_first_drag_move_during_the_run_and_stop_after_a_fail()
    {
        using var s = new GameplaySession(HazardLevel());
        var all = Movers.Append("Hammer").ToArray();
        var before = Poses(s, all);
        s.Game.RunFrames(90);
        Assert.Equal(before, Poses(s, all));

        s.StartRun();
        s.Game.RunFrames(45);
        var during = Poses(s, all);
        // Checked one by one, so a single hazard that stands still fails the test even if the rest
        // move.
        foreach (var p in all) Assert.NotEqual(before[p], during[p]);

        Assert.True(s.Game.RunUntil(() => s.View.gameStep == GameStep.End, 900));
        var stopped = Poses(s, Movers);
        s.Game.RunFrames(60);
        Assert.Equal(stopped, Poses(s, Movers));
        // A hammer keeps its cycle going once started.
        var hammer = s.View.level!.Node.Find("Hammer")!;
        var angles = new HashSet<float>();
        for (var i = 0; i < 90; i++)
        {
            s.Game.RunFrames(1);
            angles.Add(MathF.Round(hammer.LocalEulerAngles.Z, 1));
        }
        // A hammer at rest would give one angle; more than 10 different tenths of a degree in 90
        // frames shows it still swinging.
        Assert.True(angles.Count > 10);
    }

    [Fact]
    public void The_sideways_mover_reflects_at_its_markers_and_the_rail_spans_them()
    {
        using var s = new GameplaySession(HazardLevel());
        var root = s.View.level!.Node.Find("Mover")!;
        // The markers are 3 units apart, which the rail turns into an x scale of 0.5.
        Assert.Equal(0.5f, root.Find("Rail")!.LocalScale.X, 4);
        Assert.False(root.Find("Hint1")!.ActiveSelf);
        var block = root.Find("Block")!;
        var mover = block.GetComponent<QuilloMoveLeftRight>()!;
        Assert.Equal(Vector3.UnitX, mover.moveDir);
        s.StartRun();
        var xs = new List<float>();
        for (var i = 0; i < 240; i++)
        {
            s.Game.RunFrames(1);
            xs.Add(block.LocalPosition.X);
        }
        // The block has to come within 0.1 of each marker, which proves it reaches both, and may
        // pass neither; 1e-4 allows for float error.
        Assert.InRange(xs.Max(), 0.5f, 0.6f + 1e-4f);
        Assert.InRange(xs.Min(), -2.4f - 1e-4f, -2.3f);
        Assert.All(xs, x => Assert.InRange(x, -2.4f - 1e-4f, 0.6f + 1e-4f));
    }

    [Fact]
    public void A_mover_without_markers_reports_and_stays()
    {
        var level = FixtureLevels.Level(200, Item("MoverBlock", "Lost", 1, 30), FixtureLevels.Wall("Stop", 0, 25, 500));
        // The error is raised while the scene loads, so it has to be announced to the fixture
        // beforehand.
        using var s = new GameplaySession(level, beforeScene: g => g.ExpectError("lack hint"));
        var block = s.View.level!.Node.Find("Lost")!;
        // The missing markers are also shown to the player; the run starts once the notice is dismissed.
        var notice = DialogManager.Instance.dialogStack.Single().GetComponent<NoticeComponent>()!;
        Assert.Equal("lack hint", notice.lbInfo!.text);
        notice.OkClicked();
        s.StartRun();
        s.Game.RunFrames(60);
        Assert.Equal(new Vector3(1, 0, 30), block.Position);
    }

    [Fact]
    public void Rocker_and_spinner_keep_their_timing()
    {
        using var s = new GameplaySession(HazardLevel());
        var rocker = s.View.level!.Node.Find("Rocker")!.GetComponent<QuilloFlipComponent>()!;
        var spinner = s.View.level.Node.Find("Spinner")!;
        s.StartRun();
        var t0 = rocker.elpasedTime;
        var y0 = spinner.LocalEulerAngles.Y;
        s.Game.RunFrames(12);
        // The rocker's clock serves as the step counter for both hazards. 12 frames last 0.2 s,
        // which is 10 steps of 0.02 s, so the spinner turns 30 degrees.
        var physicsSteps = MathF.Round((rocker.elpasedTime - t0) / 0.02f);
        Assert.Equal(10f, physicsSteps);
        // rotateSpeed 2.5 turns 2.5 × 1.2 = 3 degrees per physics step.
        Assert.Equal(MathUtil.Wrap360(y0 + physicsSteps * 3f), spinner.LocalEulerAngles.Y, 1);
        // Rocker 0..85 at speed 0.6: the angle follows the ping-pong of its own clock.
        var expected = MathUtil.PingPong(rocker.elpasedTime * 0.6f, 1f) * 85f;
        Assert.Equal(MathUtil.Wrap360(expected), rocker.Node.EulerAngles.Z, 1);
    }
}
