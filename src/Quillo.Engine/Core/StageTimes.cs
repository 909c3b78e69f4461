using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Quillo.Engine.Core;

/// <summary>
/// Where start-up time goes, stage by stage ("json", "textures", "shaders"…). A stage measured inside another is
/// charged to itself only, so the figures add up to the time spent in stages without counting anything twice.
/// Each thread nests its own stages, so stages of threads that work at once overlap in time; <see cref="Add"/> takes
/// a span measured elsewhere.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "A record lives as long as the start-up it measures; the per-thread slot is freed by its finalizer.")]
public sealed class StageTimes
{
    private readonly object _gate = new();
    private readonly List<string> _order = new();
    private readonly Dictionary<string, (long Ticks, int Count)> _stages = new(StringComparer.Ordinal);
    private readonly ThreadLocal<(string? Stage, long Since)> _open = new();

    /// <summary>Starts charging time to <paramref name="stage"/> until the scope ends, then goes back to the stage around it.</summary>
    public Scope Measure(string stage)
    {
        var now = Stopwatch.GetTimestamp();
        var (outer, since) = _open.Value;
        lock (_gate)
        {
            if (outer != null) Charge(outer, now - since, 0);
            Charge(stage, 0, 1);
        }
        _open.Value = (stage, now);
        return new Scope(this, outer);
    }

    /// <summary>Adds time spent elsewhere (another thread) to a stage.</summary>
    public void Add(string stage, long ticks)
    {
        lock (_gate) Charge(stage, ticks, 1);
    }

    /// <summary>Milliseconds charged to a stage so far (0 when it never ran).</summary>
    public double Ms(string stage)
    {
        lock (_gate) return _stages.TryGetValue(stage, out var s) ? s.Ticks * 1000.0 / Stopwatch.Frequency : 0;
    }

    /// <summary>"json 12 ms (40), textures 8 ms (3)": each stage in the order it first ran, with how often it ran.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        lock (_gate)
        {
            foreach (var name in _order)
            {
                var (ticks, count) = _stages[name];
                if (text.Length > 0) text.Append(", ");
                text.Append(CultureInfo.InvariantCulture, $"{name} {ticks * 1000.0 / Stopwatch.Frequency:F0} ms ({count})");
            }
        }
        return text.ToString();
    }

    private void End(string? outer)
    {
        var now = Stopwatch.GetTimestamp();
        var (stage, since) = _open.Value;
        if (stage != null)
        {
            lock (_gate) Charge(stage, now - since, 0);
        }
        _open.Value = (outer, now);
    }

    private void Charge(string stage, long ticks, int count)
    {
        if (!_stages.TryGetValue(stage, out var s)) _order.Add(stage);
        _stages[stage] = (s.Ticks + ticks, s.Count + count);
    }

    /// <summary>The span of one measured stage; disposing it ends the stage.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly StageTimes _owner;
        private readonly string? _outer;

        internal Scope(StageTimes owner, string? outer)
        {
            _owner = owner;
            _outer = outer;
        }

        public void Dispose() => _owner?.End(_outer);
    }
}
