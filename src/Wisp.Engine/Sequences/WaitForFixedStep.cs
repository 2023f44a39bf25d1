namespace Wisp.Engine.Sequences;

/// <summary>Waits for the next physics step; resumes after that step's contact reports.</summary>
public sealed class WaitForFixedStep : Wait
{
    internal WaitForFixedStep() { }
}
