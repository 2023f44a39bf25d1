namespace Wisp.Engine.Documents;

/// <summary>One problem found in content: the file (relative to the content folder) and the message.</summary>
public sealed record DocumentProblem(string File, string Message)
{
    public override string ToString() => Message.StartsWith(File, StringComparison.Ordinal) ? Message : $"{File}: {Message}";
}
