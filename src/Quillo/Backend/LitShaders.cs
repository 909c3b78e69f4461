using System.Numerics;
using Quillo.Engine.Core;
using Raylib_cs;
using Color = Quillo.Engine.Core.Color;

namespace Quillo.Desktop.Backend;

/// <summary>
/// The 3D shader: one directional light plus ambient and a small highlight from the material's gloss, or the
/// flat colour for unlit materials. Every mesh is drawn instanced, its model matrix and colour per instance, so
/// renderers that differ only in colour or place are one draw. Each kind of surface has its own program: surfaces
/// without a texture (nearly all of them) sample none and unlit ones compute no light, since on a software
/// rasteriser a texture fetch per pixel is a good part of the shading.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        // One colour per instance: flat, so the rasteriser sets up no interpolation for it.
        flat out vec4 fragColor;
        void main()
        {
            // An affine transform's bottom row is always (0, 0, 0, 1), so it carries the instance's colour instead.
            mat4 model = instanceTransform;
            fragColor = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            // The cofactor matrix is the inverse transpose times the determinant: the same directions, no division.
            mat3 m = mat3(model);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = normalize(cofactor * vertexNormal) * sign(dot(m[0], cross(m[1], m[2])));
            gl_Position = mvp * world;
        }
        """;

    // Compiled once per surface kind (textured or not, lit or not), so no pixel pays for a branch it does not take:
    // a software rasteriser shades both sides of a branch in every block.
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        flat in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float gloss;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
        #else
            vec4 base = fragColor;
        #endif
        #ifdef LIT
            vec3 n = normalize(fragNormal);
            vec3 l = -lightDir;
            float diffuse = max(dot(n, l), 0.0);
            vec3 h = normalize(l + normalize(viewPos - fragPosition));
            float highlight = diffuse > 0.0 ? pow(max(dot(n, h), 0.0), mix(8.0, 96.0, gloss)) * gloss * 0.7 : 0.0;
            finalColor = vec4(base.rgb * (ambient + lightColor * diffuse) + lightColor * highlight, base.a);
        #else
            finalColor = base;
        #endif
        }
        """;

    private readonly Locations[] _programs;

    public LitShaders()
    {
        _programs = new Locations[4];
        for (var i = 0; i < _programs.Length; i++)
        {
            var defines = (IsTextured(i) ? "#define TEXTURED\n" : "") + (IsLit(i) ? "#define LIT\n" : "");
            _programs[i] = new Locations(Raylib.LoadShaderFromMemory(InstancedVertex, Fragment.Replace("#version 330\n", "#version 330\n" + defines)));
        }
        Valid = _programs.All(p => Raylib.IsShaderValid(p.Shader));
        if (!Valid) Log.Error("renderer: the lit shader did not compile; meshes are drawn unlit");
    }

    /// <summary>False when a program failed to compile; the renderer then falls back to raylib's own shader.</summary>
    public bool Valid { get; }

    /// <summary>
    /// The per-instance matrix: raylib's model matrix (the transpose of the engine's) with <paramref name="color"/>
    /// in the bottom row that an affine transform leaves at (0, 0, 0, 1); the shader takes it out again.
    /// </summary>
    public static Matrix4x4 InstanceTransform(Matrix4x4 model, Raylib_cs.Color color)
    {
        var m = model;
        m.M41 = color.R / 255f;
        m.M42 = color.G / 255f;
        m.M43 = color.B / 255f;
        m.M44 = color.A / 255f;
        return m;
    }

    /// <summary>Sets the frame's light, ambient and eye position on every program that is lit.</summary>
    public void SetScene(Vector3 lightDirection, Color lightColor, float intensity, Color ambient, Vector3 eye)
    {
        if (!Valid) return;
        var dir = lightDirection.LengthSquared() > 0 ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        var light = new Vector3(lightColor.r, lightColor.g, lightColor.b) * intensity;
        var amb = new Vector3(ambient.r, ambient.g, ambient.b);
        for (var i = 0; i < _programs.Length; i++)
        {
            if (IsLit(i)) _programs[i].SetScene(dir, light, amb, eye);
        }
    }

    /// <summary>
    /// The program for instanced batches of one surface (textured or not, lit or not) with its gloss set; model
    /// matrices and colours are per instance (see <see cref="InstanceTransform"/>).
    /// </summary>
    public Shader Surface(bool textured, bool lit, float gloss)
    {
        var program = _programs[(textured ? 1 : 0) | (lit ? 2 : 0)];
        if (lit) program.SetGloss(gloss);
        return program.Shader;
    }

    public void Dispose()
    {
        foreach (var program in _programs)
        {
            if (Raylib.IsShaderValid(program.Shader)) Raylib.UnloadShader(program.Shader);
        }
    }

    private static bool IsTextured(int program) => (program & 1) != 0;

    private static bool IsLit(int program) => (program & 2) != 0;

    // One program and its uniform locations; the gloss is only sent when it changes.
    private sealed class Locations
    {
        private readonly int _lightDir, _lightColor, _ambient, _viewPos, _gloss;
        private float _lastGloss = float.NaN;

        public unsafe Locations(Shader shader)
        {
            Shader = shader;
            if (!Raylib.IsShaderValid(shader)) return;
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            _ambient = Raylib.GetShaderLocation(shader, "ambient");
            _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
            _gloss = Raylib.GetShaderLocation(shader, "gloss");
        }

        public Shader Shader { get; }

        public void SetScene(Vector3 dir, Vector3 light, Vector3 ambient, Vector3 eye)
        {
            Raylib.SetShaderValue(Shader, _lightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _lightColor, light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _viewPos, eye, ShaderUniformDataType.Vec3);
        }

        public void SetGloss(float gloss)
        {
            gloss = Math.Clamp(gloss, 0f, 1f);
            if (gloss == _lastGloss) return;
            _lastGloss = gloss;
            Raylib.SetShaderValue(Shader, _gloss, gloss, ShaderUniformDataType.Float);
        }
    }
}
