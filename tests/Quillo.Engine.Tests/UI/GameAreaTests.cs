/*
 * Checks a covered bottom strip at three window shapes by comparing against the uncovered height.
 * One theory runs in stages on one scene: canvas edges first, then camera projections, then the
 * draw list of a world label. The stages share the runtime's GameArea, whose BottomStrip is set,
 * cleared and set again, so their order matters.
 */
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.UI;

namespace Quillo.Engine.Tests.UI;

/// <summary>A strip the host covers at the window's bottom: the game lays out and is pictured as in a window that much shorter.</summary>
[Collection("Runtime")]
public sealed class GameAreaTests
{
    private const float StripPixels = 100f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 1000)]
    [InlineData(1000, 560)]
    public void Canvases_the_camera_and_world_labels_keep_above_the_strip_and_only_a_spanning_canvas_reaches_under_it(int width, int height)
    {
        using var ui = new UiScene(width, height);
        var area = ui.Runtime.GameArea;
        // BottomStrip is in canvas units at the whole window's scale: at 540 × 960, half a pixel
        // per unit, 100 pixels make 200 units.
        area.BottomStrip = StripPixels / Canvas.ScaleFor(width, height);
        Assert.Equal(StripPixels, area.StripPixels(width, height), 2);
        var top = height - StripPixels;

        var game = ui.Canvas();
        var layer = ui.Canvas(sortOrder: 1, name: "Layer");
        layer.spansWindow = true;
        var bottom = new Vector2(0.5f, 0);
        var onGame = UiScene.Rect(game.Node, "Footer", Vector2.Zero, new Vector2(200, 100), bottom, bottom, bottom);
        var onLayer = UiScene.Rect(layer.Node, "Strip", Vector2.Zero, new Vector2(200, 100), bottom, bottom, bottom);
        Assert.Equal(top, onGame.GetScreenRect().yMax, 2);
        Assert.Equal(height, onLayer.GetScreenRect().yMax, 2);
        Assert.Equal(Canvas.ScaleFor(width, top), game.scaleFactor, 4);

        var camera = new Node("Camera").AddComponent<Camera>();
        camera.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        var points = new[] { new Vector3(0, 0, 10), new Vector3(3, -2, 8), new Vector3(-4, 5, 30) };
        // ToArray projects the points now, while the strip is set; a lazy Select would run only
        // after it is cleared below.
        var withStrip = points.Select(p => camera.WorldToScreen(p, width, height)!.Value).ToArray();
        area.BottomStrip = 0;
        var shorter = points.Select(p => camera.WorldToScreen(p, width, (int)top)!.Value).ToArray();
        for (var i = 0; i < points.Length; i++)
        {
            Assert.Equal(shorter[i].X, withStrip[i].X, 2);
            Assert.Equal(shorter[i].Y, withStrip[i].Y, 2);
        }

        // A label below the picture's bottom edge is cut there, not drawn on under the strip.
        area.BottomStrip = StripPixels / Canvas.ScaleFor(width, height);
        var label = new Node("Low").AddComponent<WorldLabel>();
        label.text = "X1.2";
        camera.Node.Rotation = Quaternion.Identity;
        var halfPicture = 10 * MathF.Tan(camera.fieldOfView / 2 * MathF.PI / 180);
        // Half the picture spans top / 2 pixels, so the extra StripPixels / top of it puts the
        // label 50 pixels below the edge, inside the strip: y 910 for a 960-high window.
        label.Node.Position = new Vector3(0, -halfPicture * (1 + StripPixels / top), 10);
        var items = new List<UiDrawItem>();
        UiDrawList.Build(ui.Runtime, items);
        var at = items.FindIndex(i => i.Node == label.Node);
        Assert.InRange(items[at].Pivot.Y, top, height);
        // The last clip command before the label decides what cuts it, so it must be a begin,
        // ending at the strip's top.
        var clip = items.Take(at).Last(i => i.Kind is UiDrawKind.ClipBegin or UiDrawKind.ClipEnd);
        Assert.Equal(UiDrawKind.ClipBegin, clip.Kind);
        Assert.Equal(top, clip.Rect.yMax, 2);
    }
}
