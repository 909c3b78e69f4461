using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Input;
using Quillo.Engine.Rendering;
using Quillo.Engine.Resources;

namespace Quillo.Engine.UI;

/// <summary>
/// The UI's per-runtime state: the live canvases and world labels, and which widget owns each claimed touch.
/// A new runtime gets a fresh one, so nothing leaks from one run (or test) into the next.
/// </summary>
internal sealed class UiSystem
{
    // A press must travel this far sideways (canvas units) before it turns into a scroll.
    private const float DragThreshold = 24f;

    private static UiSystem? _current;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<WorldLabel> _worldLabels = new();
    private readonly List<Camera> _cameraScratch = new();
    private readonly Dictionary<int, Route> _routes = new(8);
    private long _routedFrame = -1;
    private Camera? _camera;
    private readonly Dictionary<string, TextMetrics?> _metrics = new(StringComparer.Ordinal);
    private TextMetrics? _defaultMetrics;
    private bool _defaultMetricsRead;
    private Sprite? _focusMark;
    private bool _focusMarkRead;

    private UiSystem(Runtime runtime)
    {
        Runtime = runtime;
        Focus = new UiFocus(this);
    }

    public Runtime Runtime { get; }

    /// <summary>The keys' and the pad's focus over the controls.</summary>
    public UiFocus Focus { get; }

    public IReadOnlyList<WorldLabel> WorldLabels => _worldLabels;

    /// <summary>The factor every canvas label's font size is multiplied by (see <see cref="TextFit"/>).</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>The sprite of the focus mark (<see cref="AppNames.FocusMark"/>), loaded once; null when the game names none or it is missing.</summary>
    public Sprite? FocusMarkSprite()
    {
        if (_focusMarkRead) return _focusMark;
        _focusMarkRead = true;
        var path = Runtime.Options.App.FocusMark;
        if (path.Length > 0 && Runtime.Resources.Exists<Sprite>(path)) _focusMark = Runtime.Resources.Load<Sprite>(path);
        return _focusMark;
    }

    /// <summary>The metrics of a label's face (null: the default font), read once per runtime; null when it has no text atlas.</summary>
    public TextMetrics? Metrics(FontAsset? font)
    {
        // Nearly every label draws in the default face: that one is asked for every frame, so it skips the lookup.
        if (font == null && _defaultMetricsRead) return _defaultMetrics;
        var path = font?.Path ?? TextMetrics.DefaultFontPath;
        if (_metrics.TryGetValue(path, out var metrics)) return metrics;
        var atlas = Runtime.Resources.Load<TextAsset>(path + TextMetrics.AtlasSuffix);
        if (atlas != null)
        {
            metrics = TextMetrics.Parse(atlas.text, out var error);
            if (metrics == null) Log.Warning($"ui: text atlas {path}{TextMetrics.AtlasSuffix}.json cannot be read ({error}); labels keep their size");
        }
        _metrics[path] = metrics;
        if (font == null)
        {
            _defaultMetrics = metrics;
            _defaultMetricsRead = true;
        }
        return metrics;
    }

    public static UiSystem For(Runtime runtime)
    {
        var system = _current;
        if (system == null || system.Runtime != runtime) _current = system = new UiSystem(runtime);
        return system;
    }

    public void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    public void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    public void AddWorldLabel(WorldLabel label)
    {
        if (!_worldLabels.Contains(label)) _worldLabels.Add(label);
    }

    public void RemoveWorldLabel(WorldLabel label) => _worldLabels.Remove(label);

    /// <summary>Live canvases, lowest sort order first; equal orders keep the order they became live in.</summary>
    public List<Canvas> SortedCanvases()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled) continue;
            var i = _sorted.Count;
            _sorted.Add(c);
            while (i > 0 && _sorted[i - 1].sortOrder > c.sortOrder)
            {
                _sorted[i] = _sorted[i - 1];
                i--;
            }
            _sorted[i] = c;
        }
        return _sorted;
    }

    /// <summary>The first live camera of the tree, remembered while it stays live.</summary>
    public Camera? FindCamera()
    {
        if (_camera.IsAlive() && _camera!.IsActiveAndEnabled) return _camera;
        _camera = null;
        _cameraScratch.Clear();
        Runtime.World.FindComponents(_cameraScratch);
        foreach (var c in _cameraScratch)
        {
            if (!c.IsActiveAndEnabled) continue;
            _camera = c;
            break;
        }
        _cameraScratch.Clear();
        return _camera;
    }

    // ---- touches ----

    /// <summary>The input hook: a touch that begins on a live interactable widget belongs to that widget.</summary>
    public bool Claim(Touch touch)
    {
        _routes.Remove(touch.FingerId);
        var target = Raycast(touch.Position);
        if (target == null) return false;
        _routes[touch.FingerId] = new Route(target, touch.Position);
        return true;
    }

    /// <summary>Delivers this frame's phases of the claimed touches to their widgets, once per frame.</summary>
    public void RouteTouches()
    {
        var frame = Runtime.Clock.FrameCount;
        if (frame == _routedFrame) return;
        _routedFrame = frame;
        if (_routes.Count == 0) return;
        var touches = Runtime.Input.AllTouches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (!_routes.TryGetValue(touch.FingerId, out var route)) continue;
            var ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (!IsLive(route.Target))
            {
                if (ended) _routes.Remove(touch.FingerId);
                continue;
            }
            if (!route.Began)
            {
                route.Began = true;
                route.Target.TouchBegan(route.Start);
            }
            if (touch.Phase is TouchPhase.Moved or TouchPhase.Stationary)
            {
                route = HandOverToScroll(route, touch.Position);
                route.Target.TouchMoved(touch.Position);
            }
            else if (ended)
            {
                route.Target.TouchEnded(touch.Position, touch.Phase == TouchPhase.Canceled);
            }
            if (ended) _routes.Remove(touch.FingerId);
            else _routes[touch.FingerId] = route;
        }
    }

    private Route HandOverToScroll(Route route, Vector2 position)
    {
        if (route.HandedOver || !route.Target.YieldsDragToScroll) return route;
        var scale = Canvas.GameScale(Runtime);
        var delta = (position - route.Start) / scale;
        if (MathF.Abs(delta.X) < DragThreshold || MathF.Abs(delta.X) < MathF.Abs(delta.Y)) return route;
        var widget = (Component)route.Target;
        for (var n = widget.Node.Parent; n != null; n = n.Parent)
        {
            var view = n.GetComponent<PagedScrollView>();
            if (view == null || !((IUiTouchTarget)view).AcceptsTouch) continue;
            route.Target.TouchEnded(position, canceled: true);
            route.Target = view;
            route.HandedOver = true;
            ((IUiTouchTarget)view).TouchBegan(route.Start);
            return route;
        }
        return route;
    }

    private static bool IsLive(IUiTouchTarget target) => target is Component c && c.IsAlive() && c.IsActiveAndEnabled;

    // ---- hit test ----

    /// <summary>
    /// Whether a touch lifted at the window pixel ends on <paramref name="target"/>: inside it and not covered by
    /// anything that would take a touch there (a dialog opened over it meanwhile, say).
    /// </summary>
    public static bool EndsOn(IUiTouchTarget target, Vector2 windowPixel) =>
        target is Component c && c.IsAlive() && ReferenceEquals(For(Runtime.Current).Raycast(windowPixel), target);

    /// <summary>The top-most widget that takes a touch at the window pixel, or null; a mask hides what lies outside it.</summary>
    public IUiTouchTarget? Raycast(Vector2 windowPixel)
    {
        var canvases = SortedCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (Blocked(canvas.Node)) continue;
            var hit = HitTree(canvas.Node, canvas.CanvasRect, Matrix3x2.Identity, canvas.ScreenToCanvas(windowPixel));
            if (hit != null) return hit;
        }
        return null;
    }

    // Children are drawn after their parent and later siblings after earlier ones, so the walk runs that backwards.
    private static IUiTouchTarget? HitTree(Node node, in UiRect rect, in Matrix3x2 toCanvas, Vector2 point)
    {
        var mask = node.GetComponent<RectMask>();
        if (mask != null && mask.IsActiveAndEnabled && !UiLayout.Contains(rect, toCanvas, point)) return null;
        for (var i = node.ChildCount - 1; i >= 0; i--)
        {
            var child = node.GetChild(i);
            if (child.IsDestroyed || !child.ActiveSelf || child.GetComponent<Canvas>() != null || Blocked(child)) continue;
            UiLayout.Step(child, rect, toCanvas, out var childRect, out var childToCanvas);
            var hit = HitTree(child, childRect, childToCanvas, point);
            if (hit != null) return hit;
        }
        IUiTouchTarget? image = null;
        var inside = false;
        var tested = false;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IUiTouchTarget target || !target.AcceptsTouch) continue;
            if (!tested)
            {
                inside = UiLayout.Contains(rect, toCanvas, point);
                tested = true;
            }
            if (!inside) return null;
            if (target is Image) image ??= target;
            else return target;
        }
        return image;
    }

    private static bool Blocked(Node node)
    {
        var group = node.GetComponent<CanvasGroup>();
        return group != null && group.IsActiveAndEnabled && !group.interactable;
    }

    private struct Route
    {
        public Route(IUiTouchTarget target, Vector2 start)
        {
            Target = target;
            Start = start;
            Began = false;
            HandedOver = false;
        }

        public IUiTouchTarget Target;
        public Vector2 Start;
        public bool Began;
        public bool HandedOver;
    }
}
