using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.UI;

/// <summary>
/// A tappable rect. While a touch holds it down (and stays inside) its node shrinks to 0.94 of its rest scale; the
/// click fires when the touch is lifted inside. A press that turns into a sideways drag inside a paged scroll view
/// becomes a scroll instead and clicks nothing. Only a touch that began on the button presses it (the UI claims a
/// touch where it begins), and only when it is lifted where the button is the top-most widget.
/// </summary>
public sealed class Button : Component, IUiTouchTarget
{
    public const float PressedScale = 0.94f;

    private bool _pressed;
    private bool _shrunk;
    private Vector3 _restScale;

    /// <summary>The handler bound in the screen resource.</summary>
    public BoundHandler? onClick { get; set; }

    /// <summary>Raised after <see cref="onClick"/> on every click, for code.</summary>
    public event Action? clicked;

    /// <summary>A button that is not interactable takes no touches; they go to whatever lies beneath.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>True while a touch holds the button.</summary>
    public bool isPressed => _pressed;

    /// <summary>Clicks the button as a tap would (nothing happens when it is not interactable).</summary>
    public void Click()
    {
        if (!interactable) return;
        onClick?.Invoke();
        try
        {
            clicked?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Button '{Node.Name}' click");
        }
    }

    protected internal override void OnDisable() => Release();

    bool IUiTouchTarget.AcceptsTouch => interactable && IsActiveAndEnabled;
    bool IUiTouchTarget.YieldsDragToScroll => true;

    void IUiTouchTarget.TouchBegan(Vector2 position)
    {
        _pressed = true;
        _restScale = Node.LocalScale;
        Shrink(true);
    }

    void IUiTouchTarget.TouchMoved(Vector2 position)
    {
        if (!_pressed) return;
        Shrink(false);
        Shrink(Inside(position));
    }

    void IUiTouchTarget.TouchEnded(Vector2 position, bool canceled)
    {
        if (!_pressed) return;
        Release();
        if (!canceled && IsActiveAndEnabled && UiSystem.EndsOn(this, position)) Click();
    }

    private bool Inside(Vector2 position)
    {
        var canvas = UiLayout.Resolve(Node, out var rect, out var toCanvas);
        return canvas != null && UiLayout.Contains(rect, toCanvas, canvas.ScreenToCanvas(position));
    }

    private void Release()
    {
        Shrink(false);
        _pressed = false;
    }

    private void Shrink(bool shrink)
    {
        if (shrink == _shrunk || !Node.IsAlive()) return;
        _shrunk = shrink;
        Node.LocalScale = shrink
            ? new Vector3(_restScale.X * PressedScale, _restScale.Y * PressedScale, _restScale.Z)
            : _restScale;
    }
}
