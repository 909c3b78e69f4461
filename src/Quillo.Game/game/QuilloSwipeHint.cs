using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Tweening;

namespace Quillo.Gameplay;

/// <summary>The hand of the start hint: it slides left and right under the arrows for as long as it shows.</summary>
public sealed class QuilloSwipeHint : Component
{
    /// <summary>How far the hand goes either side, in its parent's units.</summary>
    public float distance = 150f;

    /// <summary>Seconds for one full left-right-left swing.</summary>
    public float period = 1.6f;

    private Vector3 _rest;
    private Sequence? _swing;

    protected override void Start() => _rest = Node.LocalPosition;

    protected override void OnEnable()
    {
        if (Node.IsAlive() && _swing is not { IsActive: true }) _swing = Swing();
    }

    protected override void OnDisable()
    {
        _swing?.Kill();
        _swing = null;
    }

    private Sequence Swing()
    {
        var quarter = MathF.Max(period, 0.1f) / 4f;
        var right = _rest + new Vector3(distance, 0, 0);
        var left = _rest - new Vector3(distance, 0, 0);
        return Sequence.Create(Node)
            .Append(Tween.LocalMove(Node, right, quarter).SetEase(Ease.InOutQuad))
            .Append(Tween.LocalMove(Node, left, quarter * 2).SetEase(Ease.InOutQuad))
            .Append(Tween.LocalMove(Node, _rest, quarter).SetEase(Ease.InOutQuad))
            .SetLoops(-1);
    }
}
