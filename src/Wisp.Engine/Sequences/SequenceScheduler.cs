using System.Collections;
using Wisp.Engine.Core;

namespace Wisp.Engine.Sequences;

/// <summary>Runs timed sequences in the order they started, once a frame and after each physics step.</summary>
public sealed class SequenceScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Sequence> _running = new(64);
    private int _fixedStepCounter;

    internal SequenceScheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>Number of sequences that have not finished.</summary>
    public int Count => _running.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var s = new Sequence(owner, routine);
        if (!owner.Node.ActiveInHierarchy || owner.IsDestroyed)
        {
            // An inactive owner cannot run sequences.
            _runtime.Log.Warning($"Sequence not started: {owner.GetType().Name} on '{owner.Name}' is inactive.");
            s.IsDone = true;
            return s;
        }
        owner.AddSequence(s);
        _running.Add(s);
        Advance(s);
        return s;
    }

    /// <summary>Runs the iterator to its next wait and records what it waits for.</summary>
    private void Advance(Sequence s)
    {
        bool more;
        try
        {
            more = s.Routine.MoveNext();
        }
        catch (Exception e)
        {
            _runtime.Log.Exception(e, $"sequence of {s.Owner.GetType().Name} on '{s.Owner.Name}'");
            more = false;
        }
        if (s.IsDone) return; // stopped from inside
        if (!more)
        {
            s.Stop();
            return;
        }
        var time = _runtime.Time;
        s.Current = s.Routine.Current;
        s.YieldFrame = time.FrameCount;
        s.StepYielded = _fixedStepCounter;
        s.Waiting = null;
        switch (s.Current)
        {
            case WaitSeconds ws:
                s.WaitStart = ws.Unscaled ? time.UnscaledTime : time.FrameTime;
                break;
            case IEnumerator nested:
                s.Waiting = Start(s.Owner, nested);
                break;
            case Sequence other:
                s.Waiting = other;
                break;
        }
    }

    /// <summary>The frame pass: resumes sequences waiting for a frame, seconds, a condition or another sequence.</summary>
    internal void RunFrame()
    {
        var time = _runtime.Time;
        int count = _running.Count; // sequences started during the pass wait for the next frame
        for (int i = 0; i < count && i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsDone || s.YieldFrame >= time.FrameCount) continue;
            if (s.Owner.IsDestroyed) { s.Stop(); continue; }
            bool ready = s.Current switch
            {
                null => true,
                WaitForNextFrame => true,
                WaitForFixedStep => false,
                WaitSeconds ws => (ws.Unscaled ? time.UnscaledTime : time.FrameTime) + 1e-6 >= s.WaitStart + ws.Duration,
                WaitUntil wu => SafeCondition(s, wu),
                IEnumerator or Sequence => s.Waiting is null || s.Waiting.IsDone,
                _ => true,
            };
            if (ready) Advance(s);
        }
        Prune();
    }

    /// <summary>After a physics step and its contacts: resumes sequences waiting for the step.</summary>
    internal void RunFixedStep()
    {
        _fixedStepCounter++;
        int count = _running.Count;
        for (int i = 0; i < count && i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsDone || s.Current is not WaitForFixedStep || s.StepYielded >= _fixedStepCounter) continue;
            Advance(s);
        }
    }

    private bool SafeCondition(Sequence s, WaitUntil wu)
    {
        try
        {
            return wu.Condition();
        }
        catch (Exception e)
        {
            _runtime.Log.Exception(e, $"wait condition of {s.Owner.GetType().Name} on '{s.Owner.Name}'");
            s.Stop();
            return false;
        }
    }

    private void Prune()
    {
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var s = _running[r];
            if (!s.IsDone) _running[w++] = s;
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }

    internal void Clear()
    {
        foreach (var s in _running) s.IsDone = true;
        _running.Clear();
    }
}
