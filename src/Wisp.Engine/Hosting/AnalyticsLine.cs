namespace Wisp.Engine.Hosting;

/// <summary>One analytics line as a test reads it back: its type, its status ("" when none) and its name.</summary>
public readonly record struct AnalyticsLine(string Type, string Status, string Name)
{
    /// <summary>"type status name", or "type name" without a status.</summary>
    public override string ToString() => Status.Length > 0 ? $"{Type} {Status} {Name}" : $"{Type} {Name}";
}
