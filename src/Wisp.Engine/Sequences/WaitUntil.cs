namespace Wisp.Engine.Sequences;

/// <summary>Waits until a condition holds, checked once a frame in the sequence pass.</summary>
public sealed class WaitUntil : Wait
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}
