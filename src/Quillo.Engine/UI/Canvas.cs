using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.UI;

/// <summary>
/// Root of a UI tree, laid out at a reference resolution of 1080 × 1920 (portrait) and scaled uniformly to fit the
/// window: s = min(W / 1080, H / 1920). The canvas rect is (W / s) × (H / s) canvas units, centred on the canvas
/// node's origin with y up, so widgets anchored to an edge stay on the real window edge at any aspect. Canvas space
/// is the canvas node's local space; the node itself is expected to sit at the origin. W × H is the runtime's
/// <see cref="GameArea"/>, the window above the host's bottom strip, unless the canvas <see cref="spansWindow"/>.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>Higher canvases draw on top of lower ones and are hit-tested first; equal orders keep the order they became live in.</summary>
    public int sortOrder { get; set; }

    /// <summary>Lays out over the whole window, the host's bottom strip included (the host's own layer does).</summary>
    public bool spansWindow { get; set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            AreaSize(out var w, out var h);
            return ScaleFor(w, h);
        }
    }

    /// <summary>The canvas rect size in canvas units.</summary>
    public Vector2 size => CanvasRect.size;

    /// <summary>The canvas rect in canvas units, centred on the origin.</summary>
    public UiRect CanvasRect
    {
        get
        {
            AreaSize(out var w, out var h);
            var s = ScaleFor(w, h);
            var cw = w > 0 ? w / s : ReferenceWidth;
            var ch = h > 0 ? h / s : ReferenceHeight;
            return new UiRect(-cw * 0.5f, -ch * 0.5f, cw, ch);
        }
    }

    /// <summary>A window pixel (origin top left, y down) in canvas units (origin at the centre, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 windowPixel)
    {
        AreaSize(out var w, out var h);
        var s = ScaleFor(w, h);
        return new Vector2((windowPixel.X - w * 0.5f) / s, (h * 0.5f - windowPixel.Y) / s);
    }

    /// <summary>A point in canvas units to window pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        AreaSize(out var w, out var h);
        var s = ScaleFor(w, h);
        return new Vector2(w * 0.5f + canvasPoint.X * s, h * 0.5f - canvasPoint.Y * s);
    }

    /// <summary>The canvas scale for a window size; 1 for an empty window so nothing divides by zero.</summary>
    public static float ScaleFor(float width, float height)
    {
        if (width <= 0 || height <= 0) return 1f;
        return MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
    }

    /// <summary>The canvas scale of the runtime's game area, the window above the host's strip.</summary>
    public static float GameScale(Runtime runtime)
    {
        var window = runtime.Window;
        return ScaleFor(window.Width, runtime.GameArea.Height(window.Width, window.Height));
    }

    protected internal override void OnEnable()
    {
        var runtime = Runtime.Current;
        UiSystem.For(runtime).AddCanvas(this);
        UiInput.Install(runtime);
    }

    protected internal override void OnDisable()
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime != null) UiSystem.For(runtime).RemoveCanvas(this);
    }

    // Touches claimed by the UI are routed, and the keys' focus walks, from here: the first live canvas to update in a
    // frame does it for all.
    protected internal override void Update()
    {
        var system = UiSystem.For(Runtime.Current);
        system.RouteTouches();
        system.Focus.Update();
    }

    // The pixels this canvas lays out in: from the window's top left, the whole width, down to the strip or the bottom.
    private void AreaSize(out float width, out float height)
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime == null)
        {
            width = ReferenceWidth;
            height = ReferenceHeight;
            return;
        }
        var window = runtime.Window;
        width = window.Width;
        height = spansWindow ? window.Height : runtime.GameArea.Height(window.Width, window.Height);
    }
}
