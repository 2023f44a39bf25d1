using Wisp.Engine.Services;

namespace Wisp.Desktop.Window;

/// <summary>
/// Errors and warnings worth showing to whoever runs the program (a level that failed to load, a
/// broken document): the latest few, fed from the log, drawn over the picture.
/// </summary>
public sealed class ScreenMessages
{
    private readonly List<string> _lines = new();
    private readonly object _gate = new();

    public int Capacity { get; init; } = 4;

    /// <summary>Log sink: keeps errors for the screen.</summary>
    public void OnLog(LogEntry e)
    {
        if (e.Level < LogLevel.Error) return;
        lock (_gate)
        {
            _lines.Add(e.Message);
            if (_lines.Count > Capacity) _lines.RemoveAt(0);
            Version++;
        }
    }

    /// <summary>Grows with every change, so a drawer can tell when to refresh.</summary>
    public int Version { get; private set; }

    public int Count
    {
        get
        {
            lock (_gate) return _lines.Count;
        }
    }

    public string this[int index]
    {
        get
        {
            lock (_gate) return _lines[index];
        }
    }
}
