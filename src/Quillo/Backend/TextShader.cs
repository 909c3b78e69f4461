using System.Numerics;
using Quillo.Engine.Core;
using Raylib_cs;

namespace Quillo.Desktop.Backend;

/// <summary>
/// Draws distance-field glyphs: the fill (the vertex colour) where the field passes the fill edge, and the outline
/// colour in a band below it, both antialiased over about a pixel on screen whatever the size. A label's outline
/// width and weight only move the two edges, so every label is one quad per glyph. The style is a uniform: pending
/// glyphs are drawn before it changes.
/// </summary>
internal sealed class TextShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 outlineColor;
        uniform vec2 edges;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, fragTexCoord).a;
            float w = max(0.5 * length(vec2(dFdx(d), dFdy(d))), 1e-4);
            float fill = smoothstep(edges.x - w, edges.x + w, d) * fragColor.a;
            float outline = smoothstep(edges.y - w, edges.y + w, d) * outlineColor.a;
            float a = fill + outline * (1.0 - fill);
            vec3 rgb = (fragColor.rgb * fill + outlineColor.rgb * outline * (1.0 - fill)) / max(a, 1e-4);
            finalColor = vec4(rgb, a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _outlineColor;
    private readonly int _edges;
    private Vector4 _lastColor = new(float.NaN);
    private Vector2 _lastEdges = new(float.NaN);

    public TextShader()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Valid)
        {
            Log.Error("renderer: the text shader did not compile; text is drawn in raylib's built-in font");
            return;
        }
        _outlineColor = Raylib.GetShaderLocation(_shader, "outlineColor");
        _edges = Raylib.GetShaderLocation(_shader, "edges");
    }

    public bool Valid => Raylib.IsShaderValid(_shader);

    public Shader Shader => _shader;

    /// <summary>
    /// The style of the next glyphs of <paramref name="face"/> at <paramref name="size"/> px: an outline of
    /// <paramref name="outlineWidth"/> px (0 for none) and a weight thickened by <paramref name="embolden"/> px.
    /// </summary>
    public void SetStyle(TextFace face, float size, float outlineWidth, Vector4 outlineColor, float embolden)
    {
        // Screen pixels to field units: one unit is twice the spread in base pixels.
        var perPixel = face.BaseSize / size / (2f * face.Spread);
        var fill = 0.5f - embolden * perPixel;
        // The band stays inside the field, a little short of where it runs out.
        var outline = outlineWidth > 0 && outlineColor.W > 0 ? MathF.Max(fill - outlineWidth * perPixel, 0.6f / face.Spread) : fill;
        if (outline >= fill) outlineColor = Vector4.Zero;
        var edges = new Vector2(fill, outline);
        if (edges == _lastEdges && outlineColor == _lastColor) return;
        Rlgl.DrawRenderBatchActive();
        _lastEdges = edges;
        _lastColor = outlineColor;
        Raylib.SetShaderValue(_shader, _edges, edges, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _outlineColor, outlineColor, ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(_shader);
    }
}
