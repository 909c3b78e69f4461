namespace Quillo.Engine.Core;

/// <summary>
/// The process log: every line goes to standard error and to an in-memory ring that tests read.
/// Lines are plain lead texts followed by values, as the game writes them.
/// </summary>
public static class Log
{
    private const int RingSize = 4096;
    private static readonly LogEntry[] Ring = new LogEntry[RingSize];
    private static int _next;
    private static int _count;

    /// <summary>Raised for every line, after it was stored (tests use it to fail on unexpected errors).</summary>
    public static event Action<LogEntry>? Written;

    /// <summary>When false nothing is echoed to standard error (benchmarks, quiet tests).</summary>
    public static bool Echo { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(Exception ex, string where) => Write(LogLevel.Error, $"{where} failed: {ex}");

    public static void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text);
        lock (Ring)
        {
            Ring[_next] = entry;
            _next = (_next + 1) % RingSize;
            if (_count < RingSize) _count++;
            if (Echo) EchoLine(level, text);
        }
        Written?.Invoke(entry);
    }

    // Lead, text and line end copied into one reused buffer and written in one call, so a line costs no allocation
    // and lines from different threads never interleave.
    private static char[] _echo = new char[256];

    private static void EchoLine(LogLevel level, string text)
    {
        var length = text.Length + 2 + Environment.NewLine.Length;
        if (_echo.Length < length) _echo = new char[Math.Max(length, _echo.Length * 2)];
        _echo[0] = level switch { LogLevel.Warning => 'W', LogLevel.Error => 'E', _ => 'I' };
        _echo[1] = ' ';
        text.CopyTo(0, _echo, 2, text.Length);
        Environment.NewLine.CopyTo(0, _echo, 2 + text.Length, Environment.NewLine.Length);
        Console.Error.Write(_echo, 0, length);
    }

    /// <summary>The stored lines, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Lines
    {
        get
        {
            lock (Ring)
            {
                var list = new List<LogEntry>(_count);
                var start = (_next - _count + RingSize) % RingSize;
                for (var i = 0; i < _count; i++) list.Add(Ring[(start + i) % RingSize]);
                return list;
            }
        }
    }

    public static bool Contains(string fragment) => Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public static void Clear()
    {
        lock (Ring)
        {
            _next = 0;
            _count = 0;
        }
    }
}
