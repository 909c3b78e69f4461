using System.Numerics;
using Quillo.Engine.Core;
using Raylib_cs;
using Color = Quillo.Engine.Core.Color;

namespace Quillo.Desktop.Backend;

/// <summary>
/// The 3D shaders: one directional light plus ambient and a small highlight from the material's gloss, or the
/// flat colour for unlit materials. Two programs share the fragment stage: one for single meshes and one whose
/// model matrix comes per instance, for batches drawn with instancing.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    private const string SingleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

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
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float gloss;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            if (lit < 0.5)
            {
                finalColor = base;
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 l = -lightDir;
            float diffuse = max(dot(n, l), 0.0);
            vec3 h = normalize(l + normalize(viewPos - fragPosition));
            float highlight = diffuse > 0.0 ? pow(max(dot(n, h), 0.0), mix(8.0, 96.0, gloss)) * gloss * 0.7 : 0.0;
            finalColor = vec4(base.rgb * (ambient + lightColor * diffuse) + lightColor * highlight, base.a);
        }
        """;

    private readonly Locations _single;
    private readonly Locations _instanced;

    public LitShaders()
    {
        Single = Load(SingleVertex, "single");
        Instanced = Load(InstancedVertex, "instanced");
        unsafe
        {
            if (Raylib.IsShaderValid(Instanced))
            {
                Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Instanced, "instanceTransform");
            }
        }
        _single = new Locations(Single);
        _instanced = new Locations(Instanced);
    }

    /// <summary>The program for one mesh at a time (raylib fills mvp, matModel, matNormal and colDiffuse).</summary>
    public Shader Single { get; }

    /// <summary>The program for instanced batches; its model matrices are a per-instance attribute.</summary>
    public Shader Instanced { get; }

    /// <summary>False when a program failed to compile; the renderer then falls back to raylib's own shader.</summary>
    public bool Valid => Raylib.IsShaderValid(Single) && Raylib.IsShaderValid(Instanced);

    /// <summary>Sets the frame's light, ambient and eye position on both programs.</summary>
    public void SetScene(Vector3 lightDirection, Color lightColor, float intensity, Color ambient, Vector3 eye)
    {
        var dir = lightDirection.LengthSquared() > 0 ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        var light = new Vector3(lightColor.r, lightColor.g, lightColor.b) * intensity;
        var amb = new Vector3(ambient.r, ambient.g, ambient.b);
        _single.SetScene(dir, light, amb, eye);
        _instanced.SetScene(dir, light, amb, eye);
    }

    /// <summary>Sets the surface of the next draws with the single or instanced program.</summary>
    public void SetSurface(bool instanced, bool lit, float gloss) => (instanced ? _instanced : _single).SetSurface(lit, gloss);

    public void Dispose()
    {
        if (Raylib.IsShaderValid(Single)) Raylib.UnloadShader(Single);
        if (Raylib.IsShaderValid(Instanced)) Raylib.UnloadShader(Instanced);
    }

    private static Shader Load(string vertex, string what)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, Fragment);
        if (!Raylib.IsShaderValid(shader)) Log.Error($"renderer: the {what} lit shader did not compile; meshes are drawn unlit");
        return shader;
    }

    // Uniform locations of one program; surface values are only sent when they change.
    private sealed class Locations
    {
        private readonly Shader _shader;
        private readonly bool _valid;
        private readonly int _lightDir, _lightColor, _ambient, _viewPos, _gloss, _lit;
        private float _lastGloss = float.NaN;
        private float _lastLit = float.NaN;

        public Locations(Shader shader)
        {
            _shader = shader;
            _valid = Raylib.IsShaderValid(shader);
            if (!_valid) return;
            _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            _ambient = Raylib.GetShaderLocation(shader, "ambient");
            _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
            _gloss = Raylib.GetShaderLocation(shader, "gloss");
            _lit = Raylib.GetShaderLocation(shader, "lit");
        }

        public void SetScene(Vector3 dir, Vector3 light, Vector3 ambient, Vector3 eye)
        {
            if (!_valid) return;
            Raylib.SetShaderValue(_shader, _lightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _lightColor, light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _viewPos, eye, ShaderUniformDataType.Vec3);
        }

        public void SetSurface(bool lit, float gloss)
        {
            if (!_valid) return;
            var litValue = lit ? 1f : 0f;
            gloss = Math.Clamp(gloss, 0f, 1f);
            if (litValue != _lastLit)
            {
                _lastLit = litValue;
                Raylib.SetShaderValue(_shader, _lit, litValue, ShaderUniformDataType.Float);
            }
            if (gloss != _lastGloss)
            {
                _lastGloss = gloss;
                Raylib.SetShaderValue(_shader, _gloss, gloss, ShaderUniformDataType.Float);
            }
        }
    }
}
