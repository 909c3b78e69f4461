/*
 * Collects the entries raised by Log.Written from construction until Dispose, so it must be opened
 * before the action under test. Add and All share a lock, and readers get a copied array that
 * later lines cannot change.
 */
using Quillo.Engine.Core;

namespace Quillo.Game.Tests.Framework;

/// <summary>The log lines written while it is open.</summary>
public sealed class LogLines : IDisposable
{
    private readonly List<LogEntry> _lines = new();

    public LogLines() => Log.Written += Add;

    public IReadOnlyList<LogEntry> All
    {
        get
        {
            lock (_lines) return _lines.ToArray();
        }
    }

    public IReadOnlyList<string> Texts(LogLevel level) => All.Where(l => l.Level == level).Select(l => l.Text).ToArray();

    public void Dispose() => Log.Written -= Add;

    private void Add(LogEntry e)
    {
        lock (_lines) _lines.Add(e);
    }
}
