using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Input;

namespace Quillo.Engine.UI;

/// <summary>
/// The keys' and the gamepad's way over the UI: one focused control (a button or a slider) among those a tap could
/// reach now, that is live, interactable and the top-most widget at its own centre, so whatever covers the rest (a
/// dialog over a screen) is what the walk stays on. The arrow keys and the d-pad step the focus to the nearest
/// control that way; the confirm key and the pad's A click the focused button, or, with none focused, the default
/// button the game names (<see cref="RuntimeOptions.FocusDefault"/>). A focused slider is the selected one, which
/// the held sideways keys move, so sideways steps are its own; elsewhere they walk only where the game lets them
/// (<see cref="RuntimeOptions.FocusSideways"/>). The mark shows from the first step until a touch (the mouse) comes
/// back; a focus whose control got covered moves to the default button (else the cover's first control) and comes
/// back when the cover goes (a dialog closing returns it to the button that opened it).
/// </summary>
public sealed class UiFocus
{
    // How far a gap across the step's direction counts against a candidate, beside its distance along it, and how
    // little the centres' offset across does.
    private const float AcrossWeight = 2f;
    private const float TieWeight = 0.01f;

    private readonly UiSystem _system;
    private readonly List<Component> _controls = new();
    private Component? _focused;
    private Component? _covered;
    private bool _shown;
    private long _updatedFrame = -1;

    internal UiFocus(UiSystem system)
    {
        _system = system;
    }

    /// <summary>The focus walk of the runtime's UI.</summary>
    public static UiFocus For(Runtime runtime) => UiSystem.For(runtime).Focus;

    /// <summary>Whether the focus mark is up: a key or pad step came since the last touch.</summary>
    public bool Shown => _shown;

    /// <summary>The focused control while it can still be reached; else the selected slider that can, else none.</summary>
    public Component? Focused
    {
        get
        {
            if (_focused != null && Reachable(_focused)) return _focused;
            _focused = null;
            Collect();
            foreach (var c in _controls)
            {
                if (c is Slider { selected: true }) return c;
            }
            return null;
        }
    }

    /// <summary>The button whose mark is drawn: the focused one while the mark is up.</summary>
    internal Node? MarkedNode => _shown && _focused is Button && Reachable(_focused) ? _focused.Node : null;

    /// <summary>
    /// One step of the walk: to the nearest reachable control in the direction (screen axes, y down); with nothing
    /// focused, onto the default button or else the first control in reading order. Shows the mark.
    /// </summary>
    public void Step(int dx, int dy)
    {
        _shown = true;
        var from = Focused;
        var to = from == null ? Start() : Neighbour(from, dx, dy);
        if (to != null) Focus(to);
    }

    /// <summary>Puts the focus on <paramref name="control"/>; a slider becomes the selected one, every other loses it.</summary>
    public void Focus(Component control)
    {
        _focused = control;
        Collect();
        foreach (var c in _controls)
        {
            if (c is Slider slider) slider.selected = ReferenceEquals(c, control);
        }
    }

    /// <summary>Takes the mark down and forgets the focus, as a touch does.</summary>
    public void Hide()
    {
        _shown = false;
        _focused = null;
        _covered = null;
    }

    /// <summary>Reads this frame's keys and pad once per frame (run by the canvases' update).</summary>
    internal void Update()
    {
        var runtime = _system.Runtime;
        var frame = runtime.Clock.FrameCount;
        if (frame == _updatedFrame) return;
        _updatedFrame = frame;
        var input = runtime.Input;
        var touches = input.AllTouches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase == TouchPhase.Began) Hide();
        }
        if (_shown && (_focused == null || !Reachable(_focused))) Refocus();
        var dx = input.SideStep;
        if (dx != 0 && (Focused is Slider || runtime.Options.FocusSideways?.Invoke() != true)) dx = 0;
        if (dx != 0 || input.Navigate != 0) Step(dx, input.Navigate);
        if (!input.ConfirmPressed) return;
        if (!_shown && DefaultButton() is { } main) main.Click();
        else if (_shown && Focused is { } focused) (focused as Button)?.Click();
        else Step(0, 0);
    }

    // The focused control went away or got covered: back to the one a closed dialog had covered, else the default;
    // a cover with no default (a card of the host's) gets the first of its controls, so the mark stays in sight.
    private void Refocus()
    {
        // Covered, not hidden: it still takes touches, but something else lies on top of it.
        var covered = _focused.IsAlive() && _focused is IUiTouchTarget { AcceptsTouch: true };
        if (covered) _covered = _focused;
        _focused = null;
        if (_covered != null && Reachable(_covered))
        {
            Focus(_covered);
            _covered = null;
            return;
        }
        var next = covered ? Start() : DefaultButton();
        if (next != null) Focus(next);
    }

    private Button? DefaultButton()
    {
        var button = _system.Runtime.Options.FocusDefault?.Invoke();
        return button != null && Reachable(button) ? button : null;
    }

    private Component? Start()
    {
        if (DefaultButton() is { } button) return button;
        Collect();
        Component? first = null;
        var firstAt = Vector2.Zero;
        foreach (var c in _controls)
        {
            var at = Centre(c);
            if (first == null || at.Y < firstAt.Y - 1f || (MathF.Abs(at.Y - firstAt.Y) <= 1f && at.X < firstAt.X))
            {
                first = c;
                firstAt = at;
            }
        }
        return first;
    }

    private Component? Neighbour(Component from, int dx, int dy)
    {
        if (dx == 0 && dy == 0) return from;
        Collect();
        var origin = Rect(from);
        Component? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in _controls)
        {
            if (ReferenceEquals(c, from)) continue;
            var rect = Rect(c);
            var d = rect.center - origin.center;
            var along = dx != 0 ? d.X * dx : d.Y * dy;
            if (along < 1f) continue;
            // Across the step only the gap counts, so a control straight beyond (a row's switch under its slider) comes
            // before a nearer one off to the side; the centres' offset settles ties.
            var gap = dx != 0 ? Gap(origin.yMin, origin.yMax, rect.yMin, rect.yMax) : Gap(origin.xMin, origin.xMax, rect.xMin, rect.xMax);
            var score = along + AcrossWeight * gap + TieWeight * MathF.Abs(dx != 0 ? d.Y : d.X);
            if (score >= bestScore) continue;
            best = c;
            bestScore = score;
        }
        return best ?? from;
    }

    private static float Gap(float aMin, float aMax, float bMin, float bMax) => MathF.Max(0f, MathF.Max(bMin - aMax, aMin - bMax));

    private static UiRect Rect(Component c) => c.Node.GetComponent<RectTransform>()?.GetScreenRect() ?? default;

    private static Vector2 Centre(Component c) => Rect(c).center;

    // A control a tap at its centre would reach: live, interactable and on top there.
    private bool Reachable(Component c) =>
        c.IsAlive() && c is IUiTouchTarget target && target.AcceptsTouch && c.Node.GetComponent<RectTransform>() != null
        && ReferenceEquals(_system.Raycast(Centre(c)), target);

    // Every reachable control on the live canvases, in tree order.
    private void Collect()
    {
        _controls.Clear();
        foreach (var canvas in _system.SortedCanvases()) Gather(canvas.Node);
        for (var i = _controls.Count - 1; i >= 0; i--)
        {
            if (!Reachable(_controls[i])) _controls.RemoveAt(i);
        }
    }

    private void Gather(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is (Button or Slider) and IUiTouchTarget { AcceptsTouch: true }) _controls.Add(components[i]);
        }
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!child.IsDestroyed && child.ActiveSelf && child.GetComponent<Canvas>() == null) Gather(child);
        }
    }
}
