namespace Wisp.Engine.Services;

/// <summary>One line of the log with its level and the frame it was written in.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame)
{
    /// <summary>True for a line that reports an exception caught by the runtime (<see cref="Log.Exception"/>).</summary>
    public bool IsException { get; init; }
}
