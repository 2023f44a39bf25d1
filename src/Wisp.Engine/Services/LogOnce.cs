using Wisp.Engine.Core;

namespace Wisp.Engine.Services;

/// <summary>Writes a problem to the run's log the first time its key is seen, so a repeated fault is one line.</summary>
public sealed class LogOnce
{
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <summary>Logs a warning unless the key was reported before in this run; true when it logged.</summary>
    public bool Warning(string key, string message)
    {
        lock (_gate)
            if (!_seen.Add(key)) return false;
        Runtime.Current.Log.Warning(message);
        return true;
    }

    /// <summary>The run's instance.</summary>
    public static LogOnce Current => Runtime.Current.Service<LogOnce>();
}
