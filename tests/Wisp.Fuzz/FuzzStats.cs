namespace Wisp.Fuzz;

/// <summary>The figures of one kind's run.</summary>
public sealed class FuzzStats(string kind)
{
    public string Kind { get; } = kind;
    public int Cases { get; set; }

    /// <summary>Inputs that the readers refused with their own error, as they should.</summary>
    public int Refused { get; set; }

    /// <summary>Exceptions that the frame loop caught and logged.</summary>
    public int Contained { get; set; }

    public int Failures { get; set; }

    /// <summary>The slowest case, in milliseconds.</summary>
    public double Slowest { get; set; }

    public override string ToString() =>
        $"{Kind,-18} {Cases,7} cases  {Refused,7} refused  {Contained,6} contained  {Failures,4} failures  slowest {Slowest,7:F0} ms";
}
