using System.Numerics;
using Quillo.Engine.Core;
using Raylib_cs;

namespace Quillo.Desktop.Backend;

/// <summary>
/// Anti-aliasing for a window opened without multisampling (the low quality tier): the 3D scene is drawn into an
/// offscreen image of the window's size, which is then copied to the window through a shader that finds the pixels
/// on a contrast edge and blends them along the edge's direction. One full-screen pass, far cheaper than
/// multisampled fill on software GL; text needs none of it, as its shader already smooths its edges.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(vec2 offset) { return texture(texture0, fragTexCoord + offset * texel).rgb; }

        void main()
        {
            vec3 centre = at(vec2(0.0));
            float c = luma(centre);
            float nw = luma(at(vec2(-1.0, -1.0)));
            float ne = luma(at(vec2(1.0, -1.0)));
            float sw = luma(at(vec2(-1.0, 1.0)));
            float se = luma(at(vec2(1.0, 1.0)));
            float lo = min(c, min(min(nw, ne), min(sw, se)));
            float hi = max(c, max(max(nw, ne), max(sw, se)));
            // Flat areas and faint gradients are left alone, so the picture stays sharp away from edges.
            if (hi - lo < max(0.04, hi * 0.12)) { finalColor = vec4(centre, 1.0); return; }

            // Across the corners' luma gradient lies the edge; the samples are taken along it.
            vec2 along = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float damp = max((nw + ne + sw + se) * 0.03, 1.0 / 128.0);
            along = clamp(along / (min(abs(along.x), abs(along.y)) + damp), vec2(-6.0), vec2(6.0));

            vec3 near = 0.5 * (at(along * (-1.0 / 6.0)) + at(along * (1.0 / 6.0)));
            vec3 wide = 0.5 * near + 0.25 * (at(along * -0.5) + at(along * 0.5));
            float w = luma(wide);
            // The wide blend reached across into another surface when it leaves the local range: keep the near one.
            finalColor = vec4((w < lo || w > hi) ? near : wide, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texel;
    private RenderTexture2D _target;
    private int _width;
    private int _height;

    public EdgeSmoothing()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        if (!Valid)
        {
            Log.Error("renderer: the edge smoothing shader did not compile; the scene is drawn without anti-aliasing");
            return;
        }
        _texel = Raylib.GetShaderLocation(_shader, "texel");
    }

    public bool Valid => Raylib.IsShaderValid(_shader);

    /// <summary>Points the scene's drawing at the offscreen image, made anew when the window's size changed.</summary>
    public void Begin(int width, int height)
    {
        if (width != _width || height != _height || !Raylib.IsRenderTextureValid(_target))
        {
            if (Raylib.IsRenderTextureValid(_target)) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _width = width;
            _height = height;
            Raylib.SetShaderValue(_shader, _texel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        }
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Copies the scene to the window through the smoothing shader; the UI is drawn over it afterwards.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        Raylib.BeginShaderMode(_shader);
        // Offscreen images are stored bottom row first: a negative source height turns it the right way up.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (Raylib.IsRenderTextureValid(_target)) Raylib.UnloadRenderTexture(_target);
        if (Valid) Raylib.UnloadShader(_shader);
    }
}
