using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Tweening;
using Quillo.Engine.UI;

namespace Quillo.Screens;

/// <summary>
/// The appearance of a toast, set in its resource: it pops in, stays, fades out and then calls
/// <see cref="onEnd"/>. It starts when the toast first becomes active.
/// </summary>
public sealed class ToastAnimation : Component
{
    public float popSeconds = 0.2f;
    public float holdSeconds = 1.2f;
    public float fadeSeconds = 0.35f;

    /// <summary>Called when the animation ends (the toast's own end handler).</summary>
    public BoundHandler? onEnd;

    private bool _played;

    protected override void OnEnable()
    {
        if (_played) return;
        _played = true;
        var group = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
        group.alpha = 1f;
        Node.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        Sequence.Create(Node)
            .Append(Tween.Scale(Node, Vector3.One, popSeconds).SetEase(Ease.OutBack))
            .AppendInterval(holdSeconds)
            .Append(Tween.Float(group, () => group.alpha, v => group.alpha = v, 0f, fadeSeconds).SetEase(Ease.Linear))
            .AppendCallback(() => onEnd?.Invoke());
    }
}
