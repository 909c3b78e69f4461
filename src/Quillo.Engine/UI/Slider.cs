using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.UI;

/// <summary>
/// A horizontal slider over its node's rect, its value from 0 (left) to 1 (right). A touch on it sets the value to
/// where the finger is and follows the drag. While <see cref="selected"/>, the sideways keys step it by
/// <see cref="keyStep"/> (once on the press, then repeatedly while held); a gamepad's stick and d-pad arrive as those
/// keys. The <see cref="fill"/> image shows the value as its fill amount, the <see cref="handle"/> sits at it, and the
/// <see cref="selectionMark"/> shows while selected. A value set from code before the slider is live only sets it.
/// The value runs between the rect's ends less <see cref="endInset"/>, so a handle at 0 or 1 lies wholly inside the
/// rect, where a touch finds it.
/// </summary>
public sealed class Slider : Component, IUiTouchTarget
{
    /// <summary>Seconds a key is held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.35f;
    public const float RepeatInterval = 0.06f;

    private float _value;
    private bool _pressed;
    private bool _selected;
    private int _heldDirection;
    private float _heldFor;
    private float _nextRepeat;

    /// <summary>The value, 0 to 1 (clamped). Changing it while the slider is live raises the change callbacks.</summary>
    public float value
    {
        get => _value;
        set
        {
            var v = MathUtil.Clamp01(float.IsFinite(value) ? value : 0f);
            if (v == _value) return;
            _value = v;
            Show();
            if (IsActiveAndEnabled) Notify();
        }
    }

    /// <summary>A filled image whose fill amount shows the value.</summary>
    public Image? fill { get; set; }

    /// <summary>Slides along the rect's width to the value: its horizontal anchors follow the value.</summary>
    public RectTransform? handle { get; set; }

    /// <summary>Shown while the slider is selected, hidden otherwise.</summary>
    public Node? selectionMark { get; set; }

    /// <summary>Canvas units at each end of the rect that the value does not run over: half the handle's width.</summary>
    public float endInset { get; set; }

    /// <summary>What one key press moves the value by.</summary>
    public float keyStep { get; set; } = 0.05f;

    public bool interactable { get; set; } = true;

    /// <summary>Whether the sideways keys move this slider.</summary>
    public bool selected
    {
        get => _selected;
        set
        {
            _selected = value;
            _heldDirection = 0;
            if (selectionMark.IsAlive()) selectionMark!.SetActive(value);
        }
    }

    public BoundHandler? onValueChanged { get; set; }

    /// <summary>Raised with the new value after <see cref="onValueChanged"/>.</summary>
    public event Action<float>? changed;

    /// <summary>Raised when a touch lands on the slider (which selects it), before the value follows the touch.</summary>
    public event Action<Slider>? touched;

    /// <summary>Sets the value without raising the change callbacks.</summary>
    public void SetValueWithoutNotify(float v)
    {
        _value = MathUtil.Clamp01(float.IsFinite(v) ? v : 0f);
        Show();
    }

    protected internal override void OnEnable()
    {
        Show();
        if (selectionMark.IsAlive()) selectionMark!.SetActive(_selected);
    }

    protected internal override void OnDisable() => _pressed = false;

    protected internal override void Update()
    {
        if (!_selected || !interactable) return;
        var steer = Runtime.Current.Input.Steer;
        var direction = steer > 0.5f ? 1 : steer < -0.5f ? -1 : 0;
        if (direction != _heldDirection)
        {
            _heldDirection = direction;
            _heldFor = 0f;
            _nextRepeat = RepeatDelay;
            if (direction != 0) Step(direction);
            return;
        }
        if (direction == 0) return;
        _heldFor += Time.unscaledDeltaTime;
        for (; _heldFor >= _nextRepeat; _nextRepeat += RepeatInterval) Step(direction);
    }

    // One key step, landing on whole steps so presses from any value meet the ends and the round marks.
    private void Step(int direction)
    {
        var steps = MathF.Round(_value / keyStep);
        value = (steps + direction) * keyStep;
    }

    bool IUiTouchTarget.AcceptsTouch => interactable && IsActiveAndEnabled;
    bool IUiTouchTarget.YieldsDragToScroll => false;

    void IUiTouchTarget.TouchBegan(Vector2 position)
    {
        _pressed = true;
        selected = true;
        try
        {
            touched?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Slider '{Node.Name}' touch");
        }
        Follow(position);
    }

    void IUiTouchTarget.TouchMoved(Vector2 position)
    {
        if (_pressed) Follow(position);
    }

    void IUiTouchTarget.TouchEnded(Vector2 position, bool canceled)
    {
        if (!_pressed) return;
        _pressed = false;
        if (!canceled) Follow(position);
    }

    private void Follow(Vector2 windowPixel)
    {
        if (!interactable || !IsActiveAndEnabled) return;
        var canvas = UiLayout.Resolve(Node, out var rect, out var toCanvas);
        var travel = rect.width - 2f * endInset;
        if (canvas == null || travel <= 0f || !Matrix3x2.Invert(toCanvas, out var inverse)) return;
        var local = Vector2.Transform(canvas.ScreenToCanvas(windowPixel), inverse);
        value = (local.X - rect.x - endInset) / travel;
    }

    private void Show()
    {
        if (fill.IsAlive()) fill!.fillAmount = _value;
        if (handle.IsAlive())
        {
            handle!.anchorMin = new Vector2(_value, handle.anchorMin.Y);
            handle.anchorMax = new Vector2(_value, handle.anchorMax.Y);
            handle.SetAnchoredPosition(endInset * (1f - 2f * _value), handle.anchoredPosition.Y);
        }
    }

    private void Notify()
    {
        onValueChanged?.Invoke();
        try
        {
            changed?.Invoke(_value);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Slider '{Node.Name}' change");
        }
    }
}
