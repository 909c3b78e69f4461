using System.Numerics;
using System.Runtime.CompilerServices;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Quillo.Engine.Rendering.Camera;
using EngineMaterial = Quillo.Engine.Rendering.Material;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Quillo.Desktop.Backend;

/// <summary>
/// Draws the 3D part of a frame: the first live camera's sky gradient, then every live mesh renderer lit by the
/// first live directional light. Opaque renderers are grouped by mesh, material and colour; a group of
/// <see cref="InstancingThreshold"/> or more is one instanced draw. Translucent renderers follow, far to near.
/// Nothing here allocates once the scratch arrays have grown to the scene's size.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Smallest group drawn with instancing; smaller groups are cheaper as single draws.</summary>
    public const int InstancingThreshold = 8;

    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly RColor NoCameraBackground = new(24, 28, 40, 255);

    private readonly BuiltInMeshes _meshes = new();
    private readonly LitShaders _shaders = new();
    private readonly GpuTextures _textures;
    private readonly ConditionalWeakTable<EngineMaterial, MaterialId> _materialIds = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<ParticleBurst> _bursts = new();

    // Particles are small unlit cubes in their own colours, so sparks stay bright on any side of the light.
    private readonly EngineMaterial _particleMaterial = new("particles", Quillo.Engine.Core.Color.White) { lit = false };
    private RMaterial _material;
    private Shader _defaultShader;
    private int _nextMaterialId = 1;

    private DrawItem[] _opaque = new DrawItem[256];
    private ulong[] _opaqueKeys = new ulong[256];
    private int _opaqueCount;
    private DrawItem[] _translucent = new DrawItem[64];
    private float[] _translucentKeys = new float[64];
    private int _translucentCount;
    private Matrix4x4[] _instances = new Matrix4x4[64];

    public SceneRenderer(GpuTextures textures)
    {
        _textures = textures;
        _material = Raylib.LoadMaterialDefault();
        _defaultShader = _material.Shader;
    }

    /// <summary>The camera the last frame was drawn with; null when the scene had none.</summary>
    public EngineCamera? Camera { get; private set; }

    /// <summary>Draw calls issued by the last frame (single meshes plus instanced batches).</summary>
    public int DrawCalls { get; private set; }

    private sealed class MaterialId
    {
        public int Value;
    }

    private struct DrawItem
    {
        public Matrix4x4 Transform;
        public MeshKind Mesh;
        public EngineMaterial? Material;
        public RColor Color;
    }

    public void Draw(Runtime runtime, int width, int height)
    {
        DrawCalls = 0;
        Collect(runtime.World, out var camera, out var light);
        Camera = camera;
        if (camera == null)
        {
            Raylib.ClearBackground(NoCameraBackground);
            return;
        }
        var bottom = camera.skyBottom.ToRaylib();
        Raylib.ClearBackground(bottom);
        Raylib.DrawRectangleGradientV(0, 0, width, height, camera.skyTop.ToRaylib(), bottom);
        if (_renderers.Count == 0 && _bursts.Count == 0) return;

        var eye = camera.Node.Position + camera.shakeOffset;
        var forward = camera.Node.Forward;
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(width / (float)Math.Max(1, height));
        Raylib.BeginMode3D(new Camera3D(eye, eye + forward, camera.Node.Up, camera.fieldOfView, CameraProjection.Perspective));
        // The camera's own matrices, so what is drawn lines up exactly with the engine's projections (world labels, picking).
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetCullFace(KeepsWinding(view, projection) ? CullBack : CullFront);

        if (light != null) _shaders.SetScene(light.Node.Forward, light.color, light.intensity, light.ambient, eye);
        else _shaders.SetScene(-Vector3.UnitY, Quillo.Engine.Core.Color.Black, 0f, Quillo.Engine.Core.Color.White, eye);

        Sort(eye, forward);
        DrawOpaque();
        DrawTranslucent();

        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        ClearReferences();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shaders.Dispose();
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

    private void Sort(Vector3 eye, Vector3 forward)
    {
        _opaqueCount = 0;
        _translucentCount = 0;
        foreach (var r in _renderers)
        {
            var material = r.material;
            var color = ((material?.color ?? Quillo.Engine.Core.Color.White) * r.tint).ToRaylib();
            if (color.A == 0) continue;
            var world = r.Node.LocalToWorld;
            Add(world, r.mesh, material, color, eye, forward);
        }
        foreach (var burst in _bursts)
        {
            foreach (ref readonly var p in burst.Particles)
            {
                var color = p.Color.ToRaylib();
                if (color.A == 0 || p.Size <= 0f) continue;
                Add(Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(p.Position), MeshKind.Cube, _particleMaterial, color, eye, forward);
            }
        }
        Array.Sort(_opaqueKeys, _opaque, 0, _opaqueCount);
        Array.Sort(_translucentKeys, _translucent, 0, _translucentCount);
    }

    private void Add(in Matrix4x4 world, MeshKind mesh, EngineMaterial? material, RColor color, Vector3 eye, Vector3 forward)
    {
        var item = new DrawItem { Transform = Matrix4x4.Transpose(world), Mesh = mesh, Material = material, Color = color };
        if (color.A == 255)
        {
            Grow(ref _opaque, ref _opaqueKeys, _opaqueCount);
            _opaqueKeys[_opaqueCount] = (ulong)mesh << 60 | (ulong)(IdOf(material) & 0x0FFFFFFF) << 32 | Colors.Pack(color);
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

    private void DrawOpaque()
    {
        var start = 0;
        while (start < _opaqueCount)
        {
            var end = start + 1;
            while (end < _opaqueCount && _opaqueKeys[end] == _opaqueKeys[start]) end++;
            var count = end - start;
            ref var first = ref _opaque[start];
            if (count >= InstancingThreshold && _shaders.Valid)
            {
                if (_instances.Length < count) _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
                for (var i = 0; i < count; i++) _instances[i] = _opaque[start + i].Transform;
                Prepare(first.Material, first.Color, instanced: true);
                Raylib.DrawMeshInstanced(_meshes[first.Mesh], _material, _instances, count);
                DrawCalls++;
            }
            else
            {
                Prepare(first.Material, first.Color, instanced: false);
                for (var i = start; i < end; i++)
                {
                    Raylib.DrawMesh(_meshes[_opaque[i].Mesh], _material, _opaque[i].Transform);
                    DrawCalls++;
                }
            }
            start = end;
        }
    }

    private void DrawTranslucent()
    {
        for (var i = 0; i < _translucentCount; i++)
        {
            ref var item = ref _translucent[i];
            Prepare(item.Material, item.Color, instanced: false);
            Raylib.DrawMesh(_meshes[item.Mesh], _material, item.Transform);
            DrawCalls++;
        }
    }

    // Points the shared raylib material at this surface: program, colour, texture and the lit/gloss uniforms.
    private void Prepare(EngineMaterial? material, RColor color, bool instanced)
    {
        if (_shaders.Valid)
        {
            _material.Shader = instanced ? _shaders.Instanced : _shaders.Single;
            _shaders.SetSurface(instanced, material?.lit ?? true, material?.gloss ?? 0.3f);
        }
        else
        {
            _material.Shader = _defaultShader;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = material?.mainTexture is { } tex ? _textures.Get(tex) : GpuTextures.White;
    }

    private int IdOf(EngineMaterial? material)
    {
        if (material == null) return 0;
        if (_materialIds.TryGetValue(material, out var id)) return id.Value;
        id = new MaterialId { Value = _nextMaterialId++ };
        _materialIds.Add(material, id);
        return id.Value;
    }

    // Drops the frame's references so destroyed scenes are not kept alive by the scratch arrays.
    private void ClearReferences()
    {
        for (var i = 0; i < _opaqueCount; i++) _opaque[i].Material = null;
        for (var i = 0; i < _translucentCount; i++) _translucent[i].Material = null;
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
