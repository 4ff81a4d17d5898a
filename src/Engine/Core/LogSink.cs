namespace Engine;

/// <summary>
/// The log of one context: keeps the most recent entries (for tests and the debug overlay) and forwards every entry
/// to <see cref="Message"/> listeners (the app prints them).
/// </summary>
public sealed class LogSink
{
    private readonly LogEntry[] ring;
    private int start;
    private int count;

    internal LogSink(int capacity) => ring = new LogEntry[Math.Max(1, capacity)];

    /// <summary>Raised for every entry, on the main thread, right after it is recorded.</summary>
    public event Action<LogEntry>? Message;

    /// <summary>Number of errors logged since the context started (not capped by the ring).</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Number of warnings logged since the context started.</summary>
    public int WarningCount { get; private set; }

    /// <summary>Copies the kept entries, oldest first.</summary>
    public List<LogEntry> Entries()
    {
        var list = new List<LogEntry>(count);
        for (var i = 0; i < count; i++)
            list.Add(ring[(start + i) % ring.Length]);
        return list;
    }

    /// <summary>True when a kept entry of <paramref name="level"/> contains <paramref name="text"/>.</summary>
    public bool Contains(LogLevel level, string text)
    {
        for (var i = 0; i < count; i++)
        {
            var e = ring[(start + i) % ring.Length];
            if (e.Level == level && e.Message.Contains(text, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>Forgets the kept entries and resets the counters.</summary>
    public void Clear()
    {
        start = 0;
        count = 0;
        ErrorCount = 0;
        WarningCount = 0;
    }

    public void Write(LogLevel level, string message)
    {
        long frame = EngineContext.CurrentOrNull?.Time.FrameCount ?? 0;
        var entry = new LogEntry(level, message, frame);
        if (count < ring.Length)
        {
            ring[(start + count) % ring.Length] = entry;
            count++;
        }
        else
        {
            ring[start] = entry;
            start = (start + 1) % ring.Length;
        }
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        Message?.Invoke(entry);
    }
}
