namespace Wisp.Engine.Services;

/// <summary>
/// The engine log. Lines are kept in memory (tests read them) and passed to an optional sink
/// (the desktop writes them to the console and a file).
/// </summary>
public sealed class Log
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();

    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>Receives every kept line; set by the host.</summary>
    public Action<LogEntry>? Sink { get; set; }

    /// <summary>Most lines kept in memory; older ones are dropped first.</summary>
    public int Capacity { get; set; } = 10_000;

    internal Func<int>? FrameSource;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate) return _entries.ToArray();
        }
    }

    public void Write(LogLevel level, string message) => Write(level, message, isException: false);

    private void Write(LogLevel level, string message, bool isException)
    {
        var entry = new LogEntry(level, message, FrameSource?.Invoke() ?? 0) { IsException = isException };
        if (isException)
        {
            // Kept whatever the minimum level, so a headless run can tell it was not clean.
            lock (_gate)
            {
                ExceptionCount++;
                if (_exceptions.Count < MaxKeptExceptions) _exceptions.Add(entry);
            }
        }
        if (level < MinimumLevel) return;
        lock (_gate)
        {
            if (_entries.Count >= Capacity) _entries.RemoveAt(0);
            _entries.Add(entry);
        }
        Sink?.Invoke(entry);
    }

    private const int MaxKeptExceptions = 1000;
    private readonly List<LogEntry> _exceptions = new();

    /// <summary>How many exceptions were logged, kept or not.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>The exception lines logged so far (the first thousand), whatever the capacity drops.</summary>
    public IReadOnlyList<LogEntry> Exceptions
    {
        get
        {
            lock (_gate) return _exceptions.ToArray();
        }
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with where it happened, as one error line.</summary>
    public void Exception(Exception e, string where) => Write(LogLevel.Error, $"{e.GetType().Name} in {where}: {e.Message}", isException: true);

    /// <summary>Whether any kept line contains the text.</summary>
    public bool Contains(string text)
    {
        lock (_gate)
        {
            foreach (var e in _entries)
                if (e.Message.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>How many kept lines contain the text.</summary>
    public int CountOf(string text)
    {
        int n = 0;
        lock (_gate)
        {
            foreach (var e in _entries)
                if (e.Message.Contains(text, StringComparison.Ordinal)) n++;
        }
        return n;
    }
}
