namespace Quillo.Engine.Core;

/// <summary>Severity of a log line; the system knows only these three.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}
