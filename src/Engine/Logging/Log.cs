namespace Engine.Logging;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The platform log. Entries are kept in a bounded ring so tests can read what was said,
/// and forwarded to an optional sink (the desktop writes them to stderr).
/// </summary>
public sealed class Log
{
    private const int Capacity = 512;
    private readonly LogEntry[] entries = new LogEntry[Capacity];
    private int start;
    private int count;

    public Action<LogEntry>? Sink { get; set; }

    public int Count => count;

    public LogEntry this[int index] => entries[(start + index) % Capacity];

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        if (count < Capacity)
        {
            entries[(start + count) % Capacity] = entry;
            count++;
        }
        else
        {
            entries[start] = entry;
            start = (start + 1) % Capacity;
        }
        Sink?.Invoke(entry);
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        for (int i = 0; i < count; i++)
        {
            var e = this[i];
            if ((level is null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    public void Clear()
    {
        start = 0;
        count = 0;
    }
}
