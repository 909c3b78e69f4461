using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;

namespace Quillo.Desktop;

/// <summary>
/// A small scene built in code that the executable shows while the game has no start scene: a camera over a
/// light track, a few lit shapes in bright colours (one turning) and a UI canvas with a title and a button.
/// </summary>
internal static class DemoScene
{
    public static void Build()
    {
        var camera = new Node("Demo Camera");
        camera.LocalPosition = new Vector3(0, 6.5f, -8f);
        camera.LocalEulerAngles = new Vector3(28, 0, 0);
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 55f;

        var sun = new Node("Demo Light");
        sun.LocalEulerAngles = new Vector3(50, -35, 0);
        sun.AddComponent<DirectionalLight>();

        var track = Shape("Track", MeshKind.Plane, new Vector3(0, 0, 14), new Vector3(7, 1, 40), Color.FromBytes(236, 240, 246), gloss: 0.05f);
        track.Node.Tag = "Track";
        var stripe = Shape("Stripe", MeshKind.Plane, new Vector3(0, 0.01f, 14), new Vector3(0.25f, 1, 40), Color.FromBytes(255, 206, 84));
        stripe.material!.lit = false;

        Shape("Red Cube", MeshKind.Cube, new Vector3(-2f, 0.5f, 2f), Vector3.One, Color.FromBytes(242, 82, 90), gloss: 0.6f);
        Shape("Blue Cube", MeshKind.Cube, new Vector3(2.2f, 0.6f, 5f), new Vector3(1.2f), Color.FromBytes(64, 140, 255), gloss: 0.6f);
        Shape("Green Cylinder", MeshKind.Cylinder, new Vector3(0, 0.5f, 4f), Vector3.One, Color.FromBytes(60, 210, 120), gloss: 0.8f);
        Shape("Yellow Sphere", MeshKind.Sphere, new Vector3(-1.6f, 0.6f, 7f), new Vector3(1.2f), Color.FromBytes(255, 196, 40), gloss: 0.9f);
        Shape("Purple Sphere", MeshKind.Sphere, new Vector3(1.5f, 0.5f, 1f), Vector3.One, Color.FromBytes(170, 100, 240), gloss: 0.9f);
        var wall = Shape("Wall", MeshKind.Cube, new Vector3(0, 1f, 11f), new Vector3(6f, 2f, 0.4f), Color.FromBytes(255, 120, 180, 150), gloss: 0.4f);
        wall.Node.Tag = "Wall";

        var spinner = Shape("Spinning Cube", MeshKind.Cube, new Vector3(0, 1.6f, 7.5f), new Vector3(1.4f), Color.FromBytes(255, 140, 50), gloss: 0.7f);
        spinner.Node.LocalEulerAngles = new Vector3(20, 0, 20);
        spinner.Node.AddComponent<DemoSpin>();

        // A row of small pieces that share mesh and colour, drawn as one instanced batch.
        for (var i = 0; i < 10; i++)
        {
            Shape($"Piece {i}", MeshKind.Cylinder, new Vector3(-2.7f + i * 0.6f, 0.2f, 9f), new Vector3(0.4f), Color.FromBytes(80, 200, 255), gloss: 0.5f);
        }
    }

    private static MeshRenderer Shape(string name, MeshKind mesh, Vector3 position, Vector3 scale, Color color, float gloss = 0.3f)
    {
        var node = new Node(name) { LocalPosition = position, LocalScale = scale };
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = new Material($"demo/{name}", color) { gloss = gloss };
        return renderer;
    }
}
