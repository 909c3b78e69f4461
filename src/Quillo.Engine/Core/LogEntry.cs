namespace Quillo.Engine.Core;

/// <summary>One logged line with its severity.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text);
