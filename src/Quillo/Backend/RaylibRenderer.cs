using System.Diagnostics;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Raylib_cs;

namespace Quillo.Desktop.Backend;

/// <summary>
/// Draws one whole frame into the window: the 3D scene, then the UI on top, then presents it.
/// A screenshot asked for is read back after everything is drawn and before the frame is presented.
/// In a window without multisampling the scene goes through <see cref="EdgeSmoothing"/> on its way.
/// </summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>Names of the drawing's start-up stages.</summary>
    public const string ShadersStage = "shaders and meshes", UploadStage = "texture upload", TextAtlasStage = "text atlas";

    private readonly GpuTextures _textures;
    private readonly SceneRenderer _scene;
    private readonly UiPainter _ui;
    private readonly EdgeSmoothing? _edges;
    private string? _capturePath;

    /// <param name="smoothEdges">Anti-alias the scene by a pass of its own (for a window opened without multisampling).</param>
    /// <param name="stages">Where the shaders, meshes, uploads and text atlases charge their start-up time.</param>
    public RaylibRenderer(bool smoothEdges = false, StageTimes? stages = null)
    {
        stages ??= new StageTimes();
        _textures = new GpuTextures(stages);
        using var _ = stages.Measure(ShadersStage);
        _scene = new SceneRenderer(_textures);
        _ui = new UiPainter(_textures, stages);
        if (!smoothEdges) return;
        _edges = new EdgeSmoothing();
        if (_edges.Valid) return;
        _edges.Dispose();
        _edges = null;
    }

    /// <summary>Draw calls of the last frame's 3D part.</summary>
    public int SceneDrawCalls => _scene.DrawCalls;

    /// <summary>Live mesh renderers the last frame looked at.</summary>
    public int SceneRenderers => _scene.RendererCount;

    /// <summary>Glyph quads the last frame's UI drew.</summary>
    public int GlyphQuads => _ui.GlyphQuads;

    /// <summary>Labels the last frame's UI drew.</summary>
    public int Labels => _ui.Labels;

    /// <summary>True when the last requested screenshot was written.</summary>
    public bool? LastCaptureSaved { get; private set; }

    /// <summary>Stopwatch ticks the last frame spent drawing and presenting.</summary>
    public long LastRenderTicks { get; private set; }

    /// <summary>Bytes the last frame's drawing allocated (0 in steady state).</summary>
    public long LastRenderAllocated { get; private set; }

    /// <summary>Saves the next frame to <paramref name="path"/> once it is drawn.</summary>
    public void CaptureNextFrame(string path) => _capturePath = path;

    /// <summary>Saves the frame presented last (for runs that ended before the frame a capture was asked for).</summary>
    public void SavePresentedFrame(string path) => LastCaptureSaved = Screenshot.Save(path);

    public void Render(Runtime runtime)
    {
        var start = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (_edges != null)
        {
            _edges.Begin(width, height);
            _scene.Draw(runtime, width, height);
            _edges.End();
        }
        else
        {
            _scene.Draw(runtime, width, height);
        }
        _ui.Draw(runtime);
        if (_capturePath != null)
        {
            Rlgl.DrawRenderBatchActive();
            LastCaptureSaved = Screenshot.Save(_capturePath);
            _capturePath = null;
        }
        Raylib.EndDrawing();
        LastRenderTicks = Stopwatch.GetTimestamp() - start;
        LastRenderAllocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
    }

    public void Dispose()
    {
        _scene.Dispose();
        _edges?.Dispose();
        _ui.Dispose();
        _textures.Dispose();
    }
}
