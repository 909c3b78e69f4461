using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Tweening;

namespace Quillo.Gameplay;

/// <summary>
/// A hammer that slams sideways onto the track and lifts again, for ever: wait, fall to ±90° (ease in), bounce to
/// ±80° and back, rest, lift to 0°. It starts with the run and, once started, keeps going through the end.
/// </summary>
public sealed class QuilloHammerComponent : Component
{
    public bool isLeft;
    public float fallSpeed = 1f;
    public float upSpeed = 1f;
    public float waitTime = 0.6f;
    public bool started;

    protected override void Update()
    {
        if (started || !QuilloGameView.HazardsActive) return;
        started = true;
        StartCycle();
    }

    private void StartCycle()
    {
        var down = new Vector3(0, 0, isLeft ? -90 : 90);
        var bounce = new Vector3(0, 0, isLeft ? -80 : 80);
        var fall = MathF.Max(fallSpeed, 1e-3f);
        var up = MathF.Max(upSpeed, 1e-3f);
        Sequence.Create(Node)
            .AppendInterval(waitTime)
            .Append(Tween.Rotate(Node, down, 0.3f / fall).SetEase(Ease.InQuad))
            .Append(Tween.Rotate(Node, bounce, 0.15f / fall))
            .Append(Tween.Rotate(Node, down, 0.15f / fall))
            .AppendInterval(0.2f)
            .Append(Tween.Rotate(Node, Vector3.Zero, 0.3f / up).SetEase(Ease.OutQuad))
            .SetLoops(-1);
    }
}
