using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Quillo.Engine.Rendering.Camera;
using EngineMaterial = Quillo.Engine.Rendering.Material;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Quillo.Desktop.Backend;

/// <summary>
/// Draws the 3D part of a frame: every live mesh renderer the first live camera can see, lit by the first live
/// directional light, then the camera's sky gradient where nothing opaque covers it. Renderers whose box lies
/// outside the view are left out before anything is submitted, and round ones small on screen take a coarser form
/// of their mesh (<see cref="MeshDetail"/>). Opaque renderers are grouped by mesh and surface
/// (texture, lit, gloss) and each group is one instanced draw whatever the colours in it. When the quality tier asks
/// for shadows, each visible opaque shadow caster gets a soft round shadow on the highest flat surface beneath it (a
/// plane, or a box much thinner than it is wide); a caster over nothing flat casts none. Translucent renderers
/// follow, far to near, neighbours of one surface sharing a draw. Nothing here allocates once the scratch arrays have
/// grown to the scene's size.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const float DefaultGloss = 0.3f;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly RColor NoCameraBackground = new(24, 28, 40, 255);
    private static readonly int CubeShape = BuiltInMeshes.Shape(MeshKind.Cube, 0);
    private static readonly int PlaneShape = BuiltInMeshes.Shape(MeshKind.Plane, 0);

    private readonly BuiltInMeshes _meshes = new();
    private readonly LitShaders _shaders = new();
    private readonly SkyGradient _sky = new();
    private readonly GpuTextures _textures;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<ParticleBurst> _bursts = new();

    // Particles are small unlit cubes in their own colours, so sparks stay bright on any side of the light.
    private readonly EngineMaterial _particleMaterial = new("particles", Quillo.Engine.Core.Color.White) { lit = false };
    // Soft round shadows: a flat disc with a radial falloff, darkening what lies beneath a caster.
    private static readonly RColor ShadowColor = new(20, 24, 40, 110);
    private readonly EngineMaterial _shadowMaterial = new("shadow", Quillo.Engine.Core.Color.White) { lit = false, mainTexture = ShadowTexture() };
    // Sized for the densest level, so a run that grows never resizes them mid-play.
    private DrawItem[] _shadows = new DrawItem[512];
    private int _shadowCount;
    private (Vector3 Min, Vector3 Max)[] _casters = new (Vector3, Vector3)[512];
    private int _casterCount;
    private (Vector3 Min, Vector3 Max)[] _grounds = new (Vector3, Vector3)[64];
    private int _groundCount;
    private RMaterial _material;
    private Shader _defaultShader;

    private DrawItem[] _opaque = new DrawItem[1024];
    private ulong[] _opaqueKeys = new ulong[1024];
    private int _opaqueCount;
    private DrawItem[] _translucent = new DrawItem[256];
    private float[] _translucentKeys = new float[256];
    private int _translucentCount;
    private Matrix4x4[] _instances = new Matrix4x4[512];
    private Frustum _frustum;
    private MeshDetail _detail;

    public SceneRenderer(GpuTextures textures)
    {
        _textures = textures;
        _material = Raylib.LoadMaterialDefault();
        _defaultShader = _material.Shader;
    }

    /// <summary>The camera the last frame was drawn with; null when the scene had none.</summary>
    public EngineCamera? Camera { get; private set; }

    /// <summary>Draw calls issued by the last frame (instanced batches, the sky, and single meshes without the lit shader).</summary>
    public int DrawCalls { get; private set; }


    /// <summary>Mesh renderers of the last frame left out because the camera could not see them.</summary>
    public int CulledCount { get; private set; }

    /// <summary>Live mesh renderers the last frame looked at, drawn or not.</summary>
    public int RendererCount { get; private set; }

    private struct DrawItem
    {
        public Matrix4x4 Transform;
        public int Shape;
        public EngineMaterial? Material;
        public RColor Color;
    }

    public void Draw(Runtime runtime, int width, int height)
    {
        DrawCalls = 0;
        Collect(runtime.World, out var camera, out var light);
        RendererCount = _renderers.Count;
        CulledCount = 0;
        Camera = camera;
        if (camera == null)
        {
            ScreenClear.Clear(NoCameraBackground);
            return;
        }
        var top = camera.skyTop.ToRaylib();
        var bottom = camera.skyBottom.ToRaylib();
        ScreenClear.Clear(bottom);

        var eye = camera.Node.Position + camera.shakeOffset;
        var forward = camera.Node.Forward;
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(width, height);
        Raylib.BeginMode3D(new Camera3D(eye, eye + forward, camera.Node.Up, camera.fieldOfView, CameraProjection.Perspective));
        // The camera's own matrices, so what is drawn lines up exactly with the engine's projections (world labels, picking).
        var glProjection = Matrix4x4.Transpose(projection);
        var glView = Matrix4x4.Transpose(view);
        Rlgl.SetMatrixProjection(glProjection);
        Rlgl.SetMatrixModelView(glView);
        Rlgl.SetCullFace(KeepsWinding(view, projection) ? CullBack : CullFront);

        if (light != null) _shaders.SetScene(light.Node.Forward, light.color, light.intensity, light.ambient, eye);
        else _shaders.SetScene(-Vector3.UnitY, Quillo.Engine.Core.Color.Black, 0f, Quillo.Engine.Core.Color.White, eye);

        _frustum = new Frustum(view * projection);
        // The projection's vertical scale is the screen's half-height per unit of world at a depth of one.
        _detail = new MeshDetail(eye, forward, camera.Node.Right, camera.Node.Up, projection.M22 * height * 0.5f);
        Sort(eye, forward, runtime.Platform.Quality.Shadows);
        DrawOpaque();
        if (_sky.Draw(top, bottom, glProjection, glView)) DrawCalls++;
        DrawShadows();
        DrawTranslucent();

        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        ClearReferences();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shaders.Dispose();
        _sky.Dispose();
    }

    // A mirroring view or projection (left-handed camera) turns front faces around on screen.
    private static bool KeepsWinding(Matrix4x4 view, Matrix4x4 projection)
    {
        var det = view.M11 * (view.M22 * view.M33 - view.M23 * view.M32)
                - view.M12 * (view.M21 * view.M33 - view.M23 * view.M31)
                + view.M13 * (view.M21 * view.M32 - view.M22 * view.M31);
        var rightHandedProjection = projection.M34 < 0;
        return det > 0 == rightHandedProjection;
    }

    // Depth first over the live tree, active nodes only: the first live camera and light, and every live mesh renderer.
    private void Collect(World world, out EngineCamera? camera, out DirectionalLight? light)
    {
        camera = null;
        light = null;
        _renderers.Clear();
        _bursts.Clear();
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], ref camera, ref light);
    }

    private void Visit(Node node, ref EngineCamera? camera, ref DirectionalLight? light)
    {
        if (node.IsDestroyed || !node.ActiveSelf) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case MeshRenderer r:
                    _renderers.Add(r);
                    break;
                case ParticleBurst b when b.IsPlaying:
                    _bursts.Add(b);
                    break;
                case EngineCamera cam when camera == null:
                    camera = cam;
                    break;
                case DirectionalLight l when light == null:
                    light = l;
                    break;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], ref camera, ref light);
    }

    private void Sort(Vector3 eye, Vector3 forward, bool shadows)
    {
        _opaqueCount = 0;
        _translucentCount = 0;
        _shadowCount = 0;
        _casterCount = 0;
        _groundCount = 0;
        foreach (var r in _renderers)
        {
            var material = r.material;
            var color = ((material?.color ?? Quillo.Engine.Core.Color.White) * r.tint).ToRaylib();
            if (color.A == 0) continue;
            var bounds = r.Bounds;
            var visible = _frustum.MayContain(bounds.Min, bounds.Max);
            // Flat things off screen still take the shadows of visible casters above them.
            if (shadows && color.A == 255) NoteShadowShape(r, bounds, visible);
            if (!visible)
            {
                CulledCount++;
                continue;
            }
            var shape = BuiltInMeshes.Shape(r.mesh, _detail.Detail(r.mesh, bounds));
            Add(r.Node.LocalToWorld, shape, material, color, eye, forward);
        }
        for (var i = 0; i < _casterCount; i++) AddShadow(_casters[i]);
        foreach (var burst in _bursts)
        {
            foreach (ref readonly var p in burst.Particles)
            {
                var color = p.Color.ToRaylib();
                if (color.A == 0 || p.Size <= 0f) continue;
                Add(Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(p.Position), CubeShape, _particleMaterial, color, eye, forward);
            }
        }
        Array.Sort(_opaqueKeys, _opaque, 0, _opaqueCount);
        Array.Sort(_translucentKeys, _translucent, 0, _translucentCount);
    }

    private void Add(in Matrix4x4 world, int shape, EngineMaterial? material, RColor color, Vector3 eye, Vector3 forward)
    {
        var item = new DrawItem { Transform = Matrix4x4.Transpose(world), Shape = shape, Material = material, Color = color };
        if (color.A == 255)
        {
            Grow(ref _opaque, ref _opaqueKeys, _opaqueCount);
            _opaqueKeys[_opaqueCount] = SurfaceKey(shape, material) | Colors.Pack(color);
            _opaque[_opaqueCount++] = item;
        }
        else
        {
            Grow(ref _translucent, ref _translucentKeys, _translucentCount);
            // Far to near: sort ascending on the negated view depth.
            _translucentKeys[_translucentCount] = -Vector3.Dot(world.Translation - eye, forward);
            _translucent[_translucentCount++] = item;
        }
    }

    // Flat things receive shadows; the rest cast them.
    private void NoteShadowShape(MeshRenderer r, (Vector3 Min, Vector3 Max) bounds, bool visible)
    {
        var size = bounds.Max - bounds.Min;
        var flat = r.mesh is MeshKind.Plane or MeshKind.Quad || size.Y * 5f < MathF.Min(size.X, size.Z);
        if (flat)
        {
            if (_groundCount == _grounds.Length) Array.Resize(ref _grounds, _grounds.Length * 2);
            _grounds[_groundCount++] = bounds;
        }
        else if (r.castShadows && visible)
        {
            if (_casterCount == _casters.Length) Array.Resize(ref _casters, _casters.Length * 2);
            _casters[_casterCount++] = bounds;
        }
    }

    private void AddShadow((Vector3 Min, Vector3 Max) caster)
    {
        var (min, max) = caster;
        var centre = (min + max) * 0.5f;
        var groundY = float.NegativeInfinity;
        for (var i = 0; i < _groundCount; i++)
        {
            var g = _grounds[i];
            if (centre.X < g.Min.X || centre.X > g.Max.X || centre.Z < g.Min.Z || centre.Z > g.Max.Z) continue;
            if (g.Max.Y <= min.Y + 0.05f && g.Max.Y > groundY) groundY = g.Max.Y;
        }
        if (float.IsNegativeInfinity(groundY)) return;
        var size = max - min;
        var world = Matrix4x4.CreateScale(size.X * 1.2f, 1f, size.Z * 1.2f) * Matrix4x4.CreateTranslation(centre.X, groundY + 0.01f, centre.Z);
        if (_shadowCount == _shadows.Length) Array.Resize(ref _shadows, _shadows.Length * 2);
        _shadows[_shadowCount++] = new DrawItem { Transform = Matrix4x4.Transpose(world), Shape = PlaneShape, Material = _shadowMaterial, Color = ShadowColor };
    }

    // Shadows blend over the ground without writing depth, so overlapping ones never cut into each other.
    private void DrawShadows()
    {
        if (_shadowCount == 0) return;
        Rlgl.DisableDepthMask();
        DrawRun(_shadows, 0, _shadowCount);
        Rlgl.EnableDepthMask();
    }

    /// <summary>A white disc whose alpha falls off smoothly towards the rim.</summary>
    internal static Quillo.Engine.Rendering.Texture ShadowTexture()
    {
        const int size = 64;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var a = d >= 1f ? 0f : 1f - MathF.Pow(d, 2.5f);
                var i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        return new Quillo.Engine.Rendering.Texture("shadow", size, size, rgba);
    }

    // Each run of one surface is one draw, whatever colours it holds.
    private void DrawOpaque()
    {
        var start = 0;
        while (start < _opaqueCount)
        {
            var end = start + 1;
            while (end < _opaqueCount && SameSurface(_opaqueKeys[end], _opaqueKeys[start])) end++;
            DrawRun(_opaque, start, end);
            start = end;
        }
    }

    // Far to near; neighbours in that order that share a surface go in one draw, which keeps their order.
    private void DrawTranslucent()
    {
        var start = 0;
        while (start < _translucentCount)
        {
            var key = SurfaceKey(_translucent[start].Shape, _translucent[start].Material);
            var end = start + 1;
            while (end < _translucentCount && SurfaceKey(_translucent[end].Shape, _translucent[end].Material) == key) end++;
            DrawRun(_translucent, start, end);
            start = end;
        }
    }

    // Items [start, end) share mesh and surface: one instanced draw, or without the lit shader one plain draw each.
    private void DrawRun(DrawItem[] items, int start, int end)
    {
        ref var first = ref items[start];
        var count = end - start;
        if (!_shaders.Valid)
        {
            for (var i = start; i < end; i++)
            {
                Prepare(items[i].Material, items[i].Color);
                Raylib.DrawMesh(_meshes[items[i].Shape], _material, items[i].Transform);
                DrawCalls++;
            }
            return;
        }
        if (_instances.Length < count) _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
        for (var i = 0; i < count; i++) _instances[i] = LitShaders.InstanceTransform(items[start + i].Transform, items[start + i].Color);
        Prepare(first.Material, first.Color);
        Raylib.DrawMeshInstanced(_meshes[first.Shape], _material, _instances, count);
        DrawCalls++;
    }

    // Points the shared raylib material at this surface: program, colour, texture and the lit/gloss uniforms.
    private void Prepare(EngineMaterial? material, RColor color)
    {
        if (_shaders.Valid)
        {
            _material.Shader = _shaders.Surface(material?.mainTexture != null, material?.lit ?? true, material?.gloss ?? DefaultGloss);
        }
        else
        {
            _material.Shader = _defaultShader;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = material?.mainTexture is { } tex ? _textures.Get(tex) : GpuTextures.White;
    }

    // Renderers of one mesh and surface share a key, whatever material object they hold: shape (4 bits), lit (1),
    // gloss (8), texture (19), in the upper half. Opaque items add their colour in the lower half, so the sort keeps
    // one surface together and, for drawing without the lit shader, one colour within it.
    private ulong SurfaceKey(int shape, EngineMaterial? material)
    {
        var lit = material?.lit ?? true;
        var gloss = (ulong)MathF.Round(Math.Clamp(material?.gloss ?? DefaultGloss, 0f, 1f) * 255f);
        var texture = material?.mainTexture is { } t ? _textures.Get(t).Id & 0x7FFFF : 0u;
        return (ulong)shape << 60 | (lit ? 1UL : 0UL) << 59 | gloss << 51 | (ulong)texture << 32;
    }

    private bool SameSurface(ulong a, ulong b) => _shaders.Valid ? a >> 32 == b >> 32 : a == b;

    // Drops the frame's references so destroyed scenes are not kept alive by the scratch arrays.
    private void ClearReferences()
    {
        for (var i = 0; i < _opaqueCount; i++) _opaque[i].Material = null;
        for (var i = 0; i < _translucentCount; i++) _translucent[i].Material = null;
        for (var i = 0; i < _shadowCount; i++) _shadows[i].Material = null;
        _renderers.Clear();
        _bursts.Clear();
    }

    private static void Grow<TKey>(ref DrawItem[] items, ref TKey[] keys, int count)
    {
        if (count < items.Length) return;
        Array.Resize(ref items, items.Length * 2);
        Array.Resize(ref keys, keys.Length * 2);
    }
}
