using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Quillo.Bench;

/// <summary>
/// The anchor for the game's frame: a bare raylib scene of comparable content, opened exactly as the game opens its
/// window (resizable, 4× multisampling, uncapped). It draws the sky gradient, as many lit boxes as the level has
/// mesh renderers (a long track and rows of boxes in seven colours, one instanced draw per colour) under a camera
/// placed as the game's, and as many text labels as the game draws, each at the screen point of a box. Like the
/// bare window it reports in the game's frame-stats words, including the processor time of the whole process.
/// </summary>
internal static class BareScene
{
    public const string Mode = "scene";
    private const int Colours = 7;
    private const float FontSize = 44;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), normalize(vec3(0.3, 0.9, -0.4))), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.45 + 0.65 * diffuse), colDiffuse.a);
        }
        """;

    private static readonly Color[] Palette =
    {
        new(0xFF, 0x5A, 0x5A, 255), new(0xFF, 0xB3, 0x3C, 255), new(0xFF, 0xE1, 0x4D, 255), new(0x5C, 0xD6, 0x6E, 255),
        new(0x4D, 0xA6, 0xFF, 255), new(0x9B, 0x6B, 0xFF, 255), new(0xFF, 0x7E, 0xC8, 255),
    };

    /// <param name="args">width, height, frames, boxes, labels, font file.</param>
    public static int Run(string[] args)
    {
        var width = int.Parse(args[0], CultureInfo.InvariantCulture);
        var height = int.Parse(args[1], CultureInfo.InvariantCulture);
        var count = int.Parse(args[2], CultureInfo.InvariantCulture);
        var boxes = Math.Max(1, int.Parse(args[3], CultureInfo.InvariantCulture));
        var labels = int.Parse(args[4], CultureInfo.InvariantCulture);
        AnchorLoop.Open(width, height, "Quillo bench scene");

        var font = File.Exists(args[5]) ? Raylib.LoadFontEx(args[5], (int)FontSize, null, 0) : Raylib.GetFontDefault();
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }
        var cube = Raylib.GenMeshCube(1, 1, 1);
        var materials = new Material[Colours];
        for (var c = 0; c < Colours; c++)
        {
            materials[c] = Raylib.LoadMaterialDefault();
            materials[c].Shader = shader;
            unsafe
            {
                materials[c].Maps[(int)MaterialMapIndex.Albedo].Color = Palette[c];
            }
        }
        var (groups, spots) = Layout(boxes);
        var pitch = 27 * MathF.PI / 180;
        var eye = new Vector3(0, 7.2f, -8.5f);
        var camera = new Camera3D(eye, eye + new Vector3(0, -MathF.Sin(pitch), MathF.Cos(pitch)), Vector3.UnitY, 60, CameraProjection.Perspective);
        var texts = new string[labels];
        for (var i = 0; i < labels; i++) texts[i] = ((i * 7 + 3) % 60 + 1).ToString(CultureInfo.InvariantCulture);

        AnchorLoop.Run(width, height, count, () =>
        {
            var w = Raylib.GetScreenWidth();
            var h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(0xE8, 0xF5, 0xFF, 255));
            Raylib.DrawRectangleGradientV(0, 0, w, h, new Color(0x7E, 0xC8, 0xFF, 255), new Color(0xE8, 0xF5, 0xFF, 255));
            Raylib.BeginMode3D(camera);
            for (var c = 0; c < Colours; c++)
            {
                if (groups[c].Length > 0) Raylib.DrawMeshInstanced(cube, materials[c], groups[c], groups[c].Length);
            }
            Raylib.EndMode3D();
            for (var l = 0; l < labels; l++)
            {
                var at = Raylib.GetWorldToScreen(spots[l % spots.Length], camera);
                var size = Raylib.MeasureTextEx(font, texts[l], FontSize, 0);
                Raylib.DrawTextEx(font, texts[l], at - size / 2, FontSize, 0, Color.White);
            }
            Raylib.EndDrawing();
        }, string.Create(CultureInfo.InvariantCulture, $"; renderers max {boxes}; labels max {labels}"));
        return 0;
    }

    // The track (one long flat box) and rows of six boxes ahead of the camera, coloured in turn; the labels sit on
    // the nearest boxes, as the game's numbers sit on the pieces and walls in view.
    private static (Matrix4x4[][] Groups, Vector3[] Spots) Layout(int boxes)
    {
        var lists = new List<Matrix4x4>[Colours];
        for (var c = 0; c < Colours; c++) lists[c] = new List<Matrix4x4>();
        lists[0].Add(Matrix4x4.Transpose(Matrix4x4.CreateScale(6, 0.2f, 160) * Matrix4x4.CreateTranslation(0, -0.1f, 75)));
        var spots = new List<Vector3>();
        for (var i = 1; i < boxes; i++)
        {
            var row = (i - 1) / 6;
            var position = new Vector3(-2.5f + (i - 1) % 6, 0.4f, 1f + row * 1.2f);
            lists[i % Colours].Add(Matrix4x4.Transpose(Matrix4x4.CreateScale(0.7f) * Matrix4x4.CreateTranslation(position)));
            spots.Add(position + new Vector3(0, 0.6f, 0));
        }
        if (spots.Count == 0) spots.Add(Vector3.Zero);
        return (lists.Select(l => l.ToArray()).ToArray(), spots.ToArray());
    }
}
