namespace Wisp.Engine.Hosting;

/// <summary>Thrown by the headless host when the runtime caught and logged exceptions the run did not expect.</summary>
public sealed class LoggedExceptionsException : Exception
{
    public LoggedExceptionsException(IReadOnlyList<string> lines)
        : base($"{lines.Count} exception(s) were logged at error level (a run that expects one says so with ExpectLoggedException):\n"
            + string.Join("\n", lines))
    {
        Lines = lines;
    }

    /// <summary>The log lines of the unexpected exceptions.</summary>
    public IReadOnlyList<string> Lines { get; }
}
