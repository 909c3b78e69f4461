using Quillo.Engine.Core;

namespace Quillo.Engine.UI;

/// <summary>
/// The drag, flick and snap of a row of evenly spaced slots, shared by the scrolling widgets so they all feel the
/// same under a finger. <see cref="position"/> is in slots (0 shows slot 0, 1.5 sits halfway between 1 and 2); the
/// widget owns touches and layout and feeds this the finger's x.
/// </summary>
internal sealed class SnapScroller
{
    // Past the first or last slot a drag moves the row only half as far.
    private const float EdgeResistance = 0.5f;

    private readonly int _easePower;
    private float _dragStartX;
    private float _dragStartPosition;
    private int _dragStartIndex;
    private float _lastX;
    private float _velocity;
    private bool _snapping;
    private float _snapFrom;
    private float _snapTo;
    private float _snapTime;

    /// <param name="easePower">2 or more: how sharply a snap slows into its slot (an ease-out of that power).</param>
    public SnapScroller(int easePower) => _easePower = easePower;

    public float position { get; set; }

    public bool dragging { get; private set; }

    /// <summary>Farthest the finger has been from where the drag began, so a widget can tell a tap from a drag.</summary>
    public float travel { get; private set; }

    /// <summary>Starts a drag at <paramref name="x"/>; <paramref name="index"/> is the slot a flick moves on from.</summary>
    public void Begin(float x, int index)
    {
        dragging = true;
        _snapping = false;
        _dragStartX = _lastX = x;
        _dragStartPosition = position;
        _dragStartIndex = index;
        travel = 0;
        _velocity = 0;
    }

    /// <summary>
    /// Follows the finger to <paramref name="x"/>; false when the row did not move. A release where the finger
    /// already was keeps the speed it had, so a flick is judged by its last move.
    /// </summary>
    public bool Move(float x, float slotWidth, int last, bool release)
    {
        travel = MathF.Max(travel, MathF.Abs(x - _dragStartX));
        if (release && x == _lastX) return false;
        var dt = Time.unscaledDeltaTime;
        if (dt > 0) _velocity = MathUtil.Lerp(_velocity, (x - _lastX) / dt, 0.5f);
        _lastX = x;
        var raw = _dragStartPosition - (x - _dragStartX) / slotWidth;
        if (raw < 0) raw *= EdgeResistance;
        else if (raw > last) raw = last + (raw - last) * EdgeResistance;
        position = raw;
        return true;
    }

    /// <summary>
    /// Ends the drag and returns the slot to settle on: the nearest, or after a flick that has not yet left its
    /// starting slot the neighbour in the flick's direction.
    /// </summary>
    public int Release(int last, float flickSpeed)
    {
        dragging = false;
        var target = Math.Clamp((int)MathF.Round(position), 0, last);
        if (MathF.Abs(_velocity) >= flickSpeed && target == _dragStartIndex)
        {
            // The finger moving left brings the next slot in.
            target = Math.Clamp(_dragStartIndex + (_velocity < 0 ? 1 : -1), 0, last);
        }
        return target;
    }

    /// <summary>Forgets the drag without settling it, for a widget moved by code mid-drag.</summary>
    public void Drop() => dragging = false;

    /// <summary>Slides to <paramref name="index"/>, dropping any drag.</summary>
    public void SnapTo(int index)
    {
        dragging = false;
        _snapFrom = position;
        _snapTo = index;
        _snapTime = 0;
        _snapping = _snapFrom != _snapTo;
    }

    /// <summary>Stands on <paramref name="index"/> at once, dropping any drag or slide.</summary>
    public void JumpTo(int index)
    {
        dragging = false;
        _snapping = false;
        position = index;
    }

    /// <summary>Moves a running slide on by the frame's time; a slide ends exactly on its slot.</summary>
    public void Update(float duration)
    {
        if (!_snapping || dragging) return;
        _snapTime += Time.unscaledDeltaTime;
        var t = duration <= 0 ? 1f : MathUtil.Clamp01(_snapTime / duration);
        var rest = 1f - t;
        var remaining = rest;
        for (var i = 1; i < _easePower; i++) remaining *= rest;
        position = MathUtil.Lerp(_snapFrom, _snapTo, 1f - remaining);
        if (t >= 1f)
        {
            position = _snapTo;
            _snapping = false;
        }
    }
}
