namespace Quillo.Engine.Tweening;

/// <summary>Evaluates an <see cref="Ease"/> curve.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float ElasticPeriod = 2f * MathF.PI / 3f;

    /// <summary>
    /// The eased progress for a linear progress <paramref name="t"/>, clamped to [0, 1]. Every curve is exactly 0
    /// at t = 0 and exactly 1 at t = 1; between them elastic and back curves leave [0, 1].
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.InOutQuad:
                if (t < 0.5f) return 2f * t * t;
                var r = -2f * t + 2f;
                return 1f - r * r / 2f;
            case Ease.OutCubic:
            {
                var u = 1f - t;
                return 1f - u * u * u;
            }
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticPeriod) + 1f;
            case Ease.OutBack:
            {
                var u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InBack:
                return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutQuad:
            default:
                return 1f - (1f - t) * (1f - t);
        }
    }
}
