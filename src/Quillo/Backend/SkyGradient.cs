using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quillo.Desktop.Backend;

/// <summary>
/// The camera's sky: a vertical gradient on every pixel nothing opaque covers, drawn as one screen-filling quad at
/// the back of the depth range after the opaque pass. Its program only passes the corners' colours on: raylib's
/// default one samples a texture at every pixel, and the sky is a good third of the frame. It writes no depth, as
/// nothing drawn later is tested against the sky. Where the program does not compile, raylib's default one draws it.
/// </summary>
internal sealed class SkyGradient : IDisposable
{
    private const int RlQuads = 0x0007;

    // Just short of the far plane in normalised depth, so the sky lies behind everything the camera draws.
    private const float Depth = 0.99999f;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly Shader _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);

    /// <summary>
    /// Draws the gradient from <paramref name="top"/> to <paramref name="bottom"/> and puts the camera's matrices back;
    /// false when the two are one colour, which the frame's clear has already drawn.
    /// </summary>
    public unsafe bool Draw(RColor top, RColor bottom, Matrix4x4 projection, Matrix4x4 view)
    {
        if (Colors.Pack(top) == Colors.Pack(bottom)) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        if (Raylib.IsShaderValid(_shader)) Rlgl.SetShader(_shader.Id, _shader.Locs);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1f, 1f, Depth);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(-1f, -1f, Depth);
        Rlgl.Vertex3f(1f, -1f, Depth);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1f, 1f, Depth);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        return true;
    }

    public void Dispose()
    {
        if (Raylib.IsShaderValid(_shader)) Raylib.UnloadShader(_shader);
    }
}
