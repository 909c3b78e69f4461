using System.Globalization;
using Quillo.Engine.Core;
using Quillo.Gameplay;

namespace Quillo.Desktop;

/// <summary>
/// The memory of a long run, printed to standard error every <see cref="Span"/> levels when QUILLO_FRAME_STATS=1:
/// the median resident memory over the span (sampled as each level opens), the managed heap after a full
/// collection at its end, and the counts of what a leak would pile up (nodes, updating components, tweens, timers,
/// colliders), so a run of a thousand levels shows at a glance whether anything grows. A level is counted each
/// time a new game view opens, a retry included.
/// </summary>
internal sealed class MemoryStats
{
    /// <summary>Levels per printed line.</summary>
    public const int Span = 100;

    /// <summary>Lead text of each printed line.</summary>
    public const string Lead = "memory stats:";

    private readonly long[] _resident = new long[Span];
    private QuilloGameView? _view;
    private int _levels;
    private int _sampled;

    /// <summary>Called once per frame; costs a reference comparison unless a level has just opened.</summary>
    public void Frame(Runtime runtime)
    {
        var view = QuilloGameView.instance;
        if (view == null || ReferenceEquals(view, _view)) return;
        _view = view;
        _levels++;
        _resident[_sampled++] = Environment.WorkingSet;
        if (_sampled < Span) return;
        _sampled = 0;
        Console.Error.WriteLine(Line(runtime));
        Console.Error.Flush();
    }

    private string Line(Runtime runtime)
    {
        Array.Sort(_resident);
        var median = (_resident[Span / 2 - 1] + _resident[Span / 2]) / 2;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        var nodes = 0;
        foreach (var root in runtime.World.Roots) nodes += CountNodes(root);
        return string.Create(CultureInfo.InvariantCulture,
            $"{Lead} levels {_levels - Span + 1}-{_levels}: resident median {Mb(median):F1} MB, managed heap after a full collection {Mb(heap):F2} MB; nodes {nodes}, updating components {runtime.Lifecycle.UpdatableCount}, tweens {runtime.Tweens.ActiveCount}, timers {runtime.Timers.Count}, colliders {runtime.Physics.ColliderCount}, bodies {runtime.Physics.BodyCount}");
    }

    private static int CountNodes(Node node)
    {
        var count = 1;
        foreach (var child in node.Children) count += CountNodes(child);
        return count;
    }

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);
}
