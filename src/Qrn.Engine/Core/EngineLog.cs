namespace Qrn.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The log of one engine instance. Lines go to the optional writer and are kept (a bounded tail) so tests and
/// the crash reporter can read them. Callers never pass secrets here.
/// </summary>
public sealed class EngineLog
{
    private const int KeptEntries = 500;
    private readonly Queue<LogEntry> _entries = new();
    private readonly object _gate = new();
    private readonly TextWriter? _writer;

    public EngineLog(TextWriter? writer = null) => _writer = writer;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogEntry>? Written;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (_gate)
        {
            _entries.Enqueue(entry);
            if (_entries.Count > KeptEntries)
                _entries.Dequeue();
            _writer?.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
        }
        Written?.Invoke(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
                return _entries.ToArray();
        }
    }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (_gate)
        {
            foreach (var entry in _entries)
            {
                if (entry.Level == level && entry.Message.Contains(fragment, StringComparison.Ordinal))
                    return true;
            }
            return false;
        }
    }
}
