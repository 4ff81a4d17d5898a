namespace Engine;

/// <summary>One log entry.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);
