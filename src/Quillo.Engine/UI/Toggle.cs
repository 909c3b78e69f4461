using System.Numerics;
using Quillo.Engine.Core;

namespace Quillo.Engine.UI;

/// <summary>An on/off switch: a tap flips it, and its graphic node is shown while it is on.</summary>
public sealed class Toggle : Component, IUiTouchTarget
{
    private bool _isOn;
    private bool _pressed;
    private Node? _graphic;

    /// <summary>
    /// The state. Changing it while the toggle is live raises <see cref="onValueChanged"/> and <see cref="changed"/>;
    /// a value set while loading only sets the state.
    /// </summary>
    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ShowGraphic();
            if (IsActiveAndEnabled) Notify();
        }
    }

    /// <summary>Shown while on, hidden while off.</summary>
    public Node? graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowGraphic();
        }
    }

    public BoundHandler? onValueChanged { get; set; }

    /// <summary>Raised with the new state after <see cref="onValueChanged"/>.</summary>
    public event Action<bool>? changed;

    public bool interactable { get; set; } = true;

    /// <summary>Sets the state without raising the change callbacks.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowGraphic();
    }

    protected internal override void OnEnable() => ShowGraphic();

    protected internal override void OnDisable() => _pressed = false;

    bool IUiTouchTarget.AcceptsTouch => interactable && IsActiveAndEnabled;
    bool IUiTouchTarget.YieldsDragToScroll => true;

    void IUiTouchTarget.TouchBegan(Vector2 position) => _pressed = true;

    void IUiTouchTarget.TouchMoved(Vector2 position) { }

    void IUiTouchTarget.TouchEnded(Vector2 position, bool canceled)
    {
        if (!_pressed) return;
        _pressed = false;
        if (canceled || !interactable || !IsActiveAndEnabled) return;
        if (UiSystem.EndsOn(this, position)) isOn = !isOn;
    }

    private void ShowGraphic()
    {
        if (_graphic.IsAlive()) _graphic!.SetActive(_isOn);
    }

    private void Notify()
    {
        onValueChanged?.Invoke();
        try
        {
            changed?.Invoke(_isOn);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Toggle '{Node.Name}' change");
        }
    }
}
