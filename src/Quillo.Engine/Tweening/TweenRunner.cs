using Quillo.Engine.Core;

namespace Quillo.Engine.Tweening;

/// <summary>
/// Advances every running tween and sequence once per frame, after the per-frame hooks, and drops the finished
/// ones. A tween created during the frame's hooks first advances in that frame's pass; one created inside the
/// pass (from a callback) first advances in the next frame. Kills during the pass are safe. A pass over running
/// timelines allocates nothing.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Timeline> _running = new();
    private readonly List<Timeline> _added = new();
    private bool _updating;

    /// <summary>Running tweens and sequences (the steps inside sequences not counted separately).</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var t in _running)
            {
                if (t.IsActive && t.Parent == null) count++;
            }
            foreach (var t in _added)
            {
                if (t.IsActive && t.Parent == null) count++;
            }
            return count;
        }
    }

    internal void Add(Timeline timeline)
    {
        if (_updating) _added.Add(timeline);
        else _running.Add(timeline);
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        _updating = true;
        try
        {
            for (var i = 0; i < _running.Count; i++)
            {
                var t = _running[i];
                if (!t.IsActive || t.Parent != null) continue;
                try
                {
                    t.Step(t.IsUnscaled ? unscaledDelta : scaledDelta);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, t.GetType().Name);
                    t.Kill();
                }
            }
        }
        finally
        {
            _updating = false;
        }
        Compact();
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
    }

    /// <summary>
    /// Kills, without completion, every tween and sequence whose target is <paramref name="target"/> (a node or any
    /// object given as target), and every sequence with a tween on it.
    /// </summary>
    public void KillTarget(object target)
    {
        KillTarget(_running, target);
        KillTarget(_added, target);
    }

    /// <summary>Kills every tween and sequence without completion.</summary>
    public void KillAll()
    {
        foreach (var t in _running) t.Kill();
        foreach (var t in _added) t.Kill();
        if (_updating) return;
        _running.Clear();
        _added.Clear();
    }

    private static void KillTarget(List<Timeline> list, object target)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.IsActive || t.Parent != null) continue;
            if (ReferenceEquals(t.Target, target) || (t is Sequence s && s.Involves(target))) t.Kill();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _running.Count; read++)
        {
            var t = _running[read];
            if (!t.IsActive || t.Parent != null) continue;
            _running[write++] = t;
        }
        _running.RemoveRange(write, _running.Count - write);
    }
}
