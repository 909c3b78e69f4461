using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Input;
using Quillo.Engine.Resources;
using Quillo.Engine.UI;

namespace Quillo.Engine.Tests.UI;

/// <summary>A headless runtime with a window of a chosen size, scripted touches and builders for small UI trees.</summary>
internal sealed class UiScene : IDisposable
{
    /// <param name="content">Files the runtime loads resources from; none when null.</param>
    /// <param name="configure">Further options of the runtime.</param>
    public UiScene(int width = 540, int height = 960, IContentRoot? content = null, Action<RuntimeOptions>? configure = null)
    {
        Window = new HeadlessWindow(width, height);
        Fx = new EngineFixture(o =>
        {
            o.Window = Window;
            o.InputSource = Touch;
            if (content != null) o.ContentRoots.Add(content);
            configure?.Invoke(o);
        });
    }

    public EngineFixture Fx { get; }
    public HeadlessWindow Window { get; }
    public ScriptedInput Touch { get; } = new();
    public Runtime Runtime => Fx.Runtime;

    public Canvas Canvas(int sortOrder = 0, string name = "Canvas")
    {
        var canvas = new Node(name).AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A child with a rect transform (centre anchors and pivot unless given).</summary>
    public static RectTransform Rect(Node parent, string name, Vector2 position, Vector2 size,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var node = new Node(name);
        node.SetParent(parent, worldPositionStays: false);
        var rt = node.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin ?? new Vector2(0.5f);
        rt.anchorMax = anchorMax ?? new Vector2(0.5f);
        rt.pivot = pivot ?? new Vector2(0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = new Vector3(position, 0);
        return rt;
    }

    public static Button Button(Node parent, string name, Vector2 position, Vector2 size, List<string>? clicks = null)
    {
        var button = Rect(parent, name, position, size).Node.AddComponent<Button>();
        if (clicks != null) button.onClick = new BoundHandler(() => clicks.Add(name));
        return button;
    }

    /// <summary>Where a canvas point lands in the window.</summary>
    public Vector2 Screen(Canvas canvas, float x, float y) => canvas.CanvasToScreen(new Vector2(x, y));

    public void Frames(int count = 1) => Fx.RunFrames(count);

    /// <summary>Runs frames until the scripted touches are used up.</summary>
    public void Play()
    {
        while (Touch.Pending > 0) Fx.RunFrames(1);
    }

    public void Dispose() => Fx.Dispose();
}
