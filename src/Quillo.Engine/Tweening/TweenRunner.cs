namespace Quillo.Engine.Tweening;

/// <summary>Advances every running tween and sequence once per frame.</summary>
public sealed class TweenRunner
{
    internal void Update(float scaledDelta, float unscaledDelta)
    {
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/> (a destroyed node's tweens end by themselves).</summary>
    public void KillTarget(object target)
    {
    }

    public void KillAll()
    {
    }
}
