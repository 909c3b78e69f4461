using Quillo.Engine.Core;

namespace Quillo.Engine.Tests.Platform;

/// <summary>Collects the log lines written while it is open (parallel tests may add theirs: filter by a unique path).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _lines = new();

    public LogCapture() => Log.Written += OnWritten;

    public IReadOnlyList<LogEntry> Lines
    {
        get
        {
            lock (_lines) return _lines.ToArray();
        }
    }

    public IReadOnlyList<LogEntry> With(string fragment) => Lines.Where(l => l.Text.Contains(fragment, StringComparison.Ordinal)).ToArray();

    public void Dispose() => Log.Written -= OnWritten;

    private void OnWritten(LogEntry entry)
    {
        lock (_lines) _lines.Add(entry);
    }
}
