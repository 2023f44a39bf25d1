using System.Collections;
using Wisp.Engine.Core;

namespace Wisp.Engine.Sequences;

/// <summary>A running timed sequence: a C# iterator owned by a component. Yielding it waits for it to end.</summary>
public sealed class Sequence
{
    internal readonly IEnumerator Routine;
    internal object? Current;
    internal double WaitStart;
    internal int YieldFrame;
    internal int StepYielded;
    internal Sequence? Waiting;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    /// <summary>The component that started the sequence.</summary>
    public Component Owner { get; }

    /// <summary>True once the sequence has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Stops the sequence where it waits; it never resumes.</summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Owner.RemoveSequence(this);
        (Routine as IDisposable)?.Dispose();
    }
}
