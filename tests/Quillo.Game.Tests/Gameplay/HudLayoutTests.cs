using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.UI;
using Quillo.Gameplay;

namespace Quillo.Game.Tests.Gameplay;

/// <summary>What the game scene's widgets cover in the default 540 × 960 window.</summary>
[Collection("Runtime")]
public sealed class HudLayoutTests
{
    [Fact]
    public void The_skip_button_covers_no_marker_of_the_level_row_and_no_other_widget()
    {
        using var s = new GameplaySession(FixtureLevels.Level(200));
        Assert.Equal((540, 960), (s.Game.Runtime.Window.Width, s.Game.Runtime.Window.Height));
        s.View.skipNode!.SetActive(true);
        var skip = ScreenBounds(s.View.skipNode);
        var others = s.View.ndLevelSteps.Concat(s.View.skipNode.Parent!.Children
            .Where(n => n.ActiveSelf && n != s.View.skipNode && n != s.View.ndLevelStep));
        foreach (var other in others)
        {
            var shown = ScreenBounds(other);
            Assert.False(skip.Overlaps(shown), $"skip {skip} covers {other.Name} {shown}");
        }
    }

    [Fact]
    public void During_the_run_the_diamond_counter_covers_no_part_of_the_track_up_to_the_run_out()
    {
        using var s = new GameplaySession(FixtureLevels.Level(40, Edge(-3.38f), Edge(3.38f)));
        s.StartRun();
        var camera = s.Game.Runtime.World.FindComponent<Camera>()!;
        var checks = 0;
        while (s.View.gameStep is GameStep.Start or GameStep.PreWin)
        {
            var counter = ScreenBounds(s.View.ndDiamonds!);
            foreach (var point in GroundEdges(s.View.ndLevel!, camera, s.Game.Runtime.Window))
            {
                Assert.False(counter.Contains(point), $"the counter {counter} covers the track at {point} (step {s.View.gameStep})");
            }
            checks++;
            s.Game.RunFrames(30);
        }
        Assert.True(checks > 10);
        Assert.Equal(GameStep.Win, s.View.gameStep);
    }

    private static string Edge(float x) =>
        $"{{\"prefab\":\"Quillo/Prefabs/LevelItems/Edge\",\"position\":[{FixtureLevels.F(x)},0.12,20],\"scale\":[0.16,0.24,52]}}";

    // The outer edges of what lies on the track and stands low on it (track pieces and their rims, the finish line,
    // step roads, walls), sampled every half unit along the track in front of the camera; the finish gate's posts
    // and banner stand above it.
    private const float WallTop = 1.3f;

    private static IEnumerable<Vector2> GroundEdges(Node level, Camera camera, IWindow window)
    {
        var cameraZ = camera.Node.Position.Z;
        foreach (var r in level.GetComponentsInChildren<MeshRenderer>())
        {
            var (min, max) = r.Bounds;
            if (max.Y > WallTop || max.Z < cameraZ + 1) continue;
            for (var z = Math.Max(min.Z, cameraZ + 1); z <= max.Z; z += 0.5f)
            {
                foreach (var x in new[] { min.X, max.X })
                {
                    if (camera.WorldToScreen(new Vector3(x, max.Y, z), window.Width, window.Height) is { } p) yield return p;
                }
            }
        }
    }

    // A widget's screen rect together with its shown children's (an icon may stick out of its panel, a label hang below).
    private static UiRect ScreenBounds(Node node)
    {
        var rect = node.GetComponent<RectTransform>()!.GetScreenRect();
        foreach (var child in node.Children)
        {
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() == null) continue;
            var c = ScreenBounds(child);
            if (c.width <= 0) continue;
            rect = UiRect.FromMinMax(new Vector2(Math.Min(rect.xMin, c.xMin), Math.Min(rect.yMin, c.yMin)),
                new Vector2(Math.Max(rect.xMax, c.xMax), Math.Max(rect.yMax, c.yMax)));
        }
        return rect;
    }
}
