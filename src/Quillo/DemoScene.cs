/*
 * Builds nodes and hands nothing back: the caller, the executable's boot step, runs it once the
 * host has booted and only if the world has no root nodes. Build lays out the 3D part first
 * through Shape, then calls BuildCanvas for the 2D part. There Widget must come first, because
 * Text and Fill attach their component to the node of the RectTransform it returns. The helpers
 * return what they made, so callers can adjust it afterwards. A second call would create a second
 * set of nodes.
 */
using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.UI;

namespace Quillo.Desktop;

/// <summary>
/// A small scene built in code that the executable shows when the start scene cannot be loaded: a camera over a
/// light track, a few lit shapes in bright colours (one turning), a number on the wall and a UI canvas with a
/// title, a line of smaller text, two fills and a button.
/// </summary>
internal static class DemoScene
{
    private static readonly Color Ink = Color.FromBytes(40, 44, 60);
    public static void Build()
    {
        var camera = new Node("Demo Camera");
        // Pitched 28 degrees down from a height of 6.5, the view's centre line meets the ground
        // 6.5 / tan 28° ≈ 12.2 ahead, near z = 4.2, amid the shapes.
        camera.LocalPosition = new Vector3(0, 6.5f, -8f);
        camera.LocalEulerAngles = new Vector3(28, 0, 0);
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 55f;

        var sun = new Node("Demo Light");
        sun.LocalEulerAngles = new Vector3(50, -35, 0);
        sun.AddComponent<DirectionalLight>();

        var track = Shape("Track", MeshKind.Plane, new Vector3(0, 0, 14), new Vector3(7, 1, 40), Color.FromBytes(236, 240, 246), gloss: 0.05f);
        track.Node.Tag = "Track";
        // Raised 0.01 above the track, because two planes at the same height would flicker against
        // each other.
        var stripe = Shape("Stripe", MeshKind.Plane, new Vector3(0, 0.01f, 14), new Vector3(0.25f, 1, 40), Color.FromBytes(255, 206, 84));
        stripe.material!.lit = false;

        // Each y here is half the shape's vertical scale (0.5 for 1, 0.6 for 1.2), so a shape
        // resized without moving it would sink into the track or float.
        Shape("Red Cube", MeshKind.Cube, new Vector3(-2f, 0.5f, 2f), Vector3.One, Color.FromBytes(242, 82, 90), gloss: 0.6f);
        Shape("Blue Cube", MeshKind.Cube, new Vector3(2.2f, 0.6f, 5f), new Vector3(1.2f), Color.FromBytes(64, 140, 255), gloss: 0.6f);
        Shape("Green Cylinder", MeshKind.Cylinder, new Vector3(0, 0.5f, 4f), Vector3.One, Color.FromBytes(60, 210, 120), gloss: 0.8f);
        Shape("Yellow Sphere", MeshKind.Sphere, new Vector3(-1.6f, 0.6f, 7f), new Vector3(1.2f), Color.FromBytes(255, 196, 40), gloss: 0.9f);
        Shape("Purple Sphere", MeshKind.Sphere, new Vector3(1.5f, 0.5f, 1f), Vector3.One, Color.FromBytes(170, 100, 240), gloss: 0.9f);
        var wall = Shape("Wall", MeshKind.Cube, new Vector3(0, 1f, 11f), new Vector3(6f, 2f, 0.4f), Color.FromBytes(255, 120, 180, 150), gloss: 0.4f);
        wall.Node.Tag = "Wall";
        var number = wall.Node.AddComponent<WorldLabel>();
        number.SetNumber(12);
        number.fontSize = 120;
        number.outlineWidth = 6;
        number.outlineColor = Color.FromBytes(150, 30, 90);

        // Sits just above the wall's top (y 2) and in front of its near face, at z = 11 - 0.4 / 2
        // = 10.8.
        var sparks = new Node("Sparks") { LocalPosition = new Vector3(0, 2.4f, 10.6f) };
        var burst = sparks.AddComponent<ParticleBurst>();
        burst.count = 30;
        burst.lifetime = 1.6f;
        burst.gravityFactor = 0.3f;
        burst.startSize = 0.16f;
        burst.endSize = 0.04f;
        burst.colors = [Color.FromBytes(255, 214, 64), Color.FromBytes(255, 120, 60), Color.White];

        var spinner = Shape("Spinning Cube", MeshKind.Cube, new Vector3(0, 1.6f, 7.5f), new Vector3(1.4f), Color.FromBytes(255, 140, 50), gloss: 0.7f);
        // DemoSpin turns about the node's own up axis, so this tilt leans the axis itself; at its
        // default 30 degrees a second a turn takes 12 seconds.
        spinner.Node.LocalEulerAngles = new Vector3(20, 0, 20);
        spinner.Node.AddComponent<DemoSpin>();

        // A row of small pieces that share mesh and colour, drawn as one instanced batch.
        for (var i = 0; i < 10; i++)
        {
            // x runs from -2.7 to -2.7 + 9 * 0.6 = 2.7, centring the row; a step of 0.6 against a
            // scale of 0.4 keeps neighbours apart.
            Shape($"Piece {i}", MeshKind.Cylinder, new Vector3(-2.7f + i * 0.6f, 0.2f, 9f), new Vector3(0.4f), Color.FromBytes(80, 200, 255), gloss: 0.5f);
        }

        BuildCanvas();
    }

    private static void BuildCanvas()
    {
        var canvas = new Node("Demo Canvas");
        canvas.AddComponent<Canvas>();

        // Anchored to the canvas's top centre, so a negative y moves down from the top edge.
        var title = Widget(canvas, "Title", new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(1000, 220));
        var titleText = Text(title, "Quillo", 180, Color.White);
        titleText.outlineColor = Ink;
        titleText.outlineWidth = 8;

        var line = Widget(canvas, "Subtitle", new Vector2(0.5f, 1), new Vector2(0, -350), new Vector2(1000, 90));
        Text(line, "Score 12 × 3 • café’s best", 64, Ink);

        var bar = Widget(canvas, "Progress", new Vector2(0.5f, 1), new Vector2(-60, -450), new Vector2(640, 44));
        Fill(bar, Color.FromBytes(255, 255, 255, 170));
        // A child of the bar with the same size, so the pale bar shows as the unfilled remainder:
        // at 0.65 the fill covers 416 of 640 units.
        var filled = Fill(Widget(bar.Node, "Fill", new Vector2(0.5f), Vector2.Zero, new Vector2(640, 44)), Color.FromBytes(255, 176, 46));
        filled.type = ImageType.Filled;
        filled.fillMethod = FillMethod.Horizontal;
        filled.fillAmount = 0.65f;

        var pie = Fill(Widget(canvas, "Timer", new Vector2(0.5f, 1), new Vector2(340, -450), new Vector2(110, 110)), Color.FromBytes(76, 190, 92));
        pie.type = ImageType.Filled;
        pie.fillMethod = FillMethod.Radial360;
        pie.fillOrigin = 2;
        // A radial fill of 0.7 covers 252 of 360 degrees.
        pie.fillAmount = 0.7f;

        var button = Widget(canvas, "Play Button", new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(560, 170));
        Fill(button, Color.FromBytes(76, 190, 92));
        button.Node.AddComponent<Button>().clicked += () => Log.Info("demo: play clicked");
        // The label gets a child node of its own, matching the button's size, while the button's
        // node holds the image and the click handler.
        Text(Widget(button.Node, "Label", new Vector2(0.5f), Vector2.Zero, new Vector2(560, 170)), "Play", 96, Color.White).bold = true;
    }

    private static RectTransform Widget(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = new Node(name);
        node.SetParent(parent, worldPositionStays: false);
        var rect = node.AddComponent<RectTransform>();
        // Both anchors share one point, so the rect does not stretch with its parent and sizeDelta
        // is its whole size.
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = new Vector3(position, 0);
        return rect;
    }

    private static Label Text(RectTransform rect, string text, float size, Color color)
    {
        var label = rect.Node.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        return label;
    }

    private static Image Fill(RectTransform rect, Color color)
    {
        var image = rect.Node.AddComponent<Image>();
        image.color = color;
        return image;
    }

    private static MeshRenderer Shape(string name, MeshKind mesh, Vector3 position, Vector3 scale, Color color, float gloss = 0.3f)
    {
        var node = new Node(name) { LocalPosition = position, LocalScale = scale };
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        // Each call makes its own material, so changing one through the returned renderer, as the
        // stripe does, leaves other shapes alone.
        renderer.material = new Material($"demo/{name}", color) { gloss = gloss };
        return renderer;
    }
}
