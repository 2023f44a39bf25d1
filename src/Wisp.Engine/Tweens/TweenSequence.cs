namespace Wisp.Engine.Tweens;

/// <summary>
/// Tweens and callbacks placed on one timeline: appended one after another, joined to run together,
/// or inserted at a time. Build it in the frame it is made; it plays once, linearly, and its own
/// delay, pause, kill and OnComplete work as for any tween.
/// </summary>
public sealed class TweenSequence : Tween
{
    // Parallel lists, one entry per placed tween or callback, in the order they were placed.
    private readonly List<float> _at = new();
    private readonly List<Tween?> _tweens = new();
    private readonly List<Action?> _calls = new();
    private readonly List<bool> _fired = new();
    private float _total;
    private float _lastStart;
    private float _time;

    internal TweenSequence() { }

    /// <summary>Seconds from the sequence's start to its last entry's end (its own delay not included).</summary>
    public override float Duration => _total;

    internal override float TotalLength => DelaySetting + _total;

    /// <summary>Places a tween after everything placed so far.</summary>
    public TweenSequence Append(Tween tween) => Place(_total, tween);

    /// <summary>Places a tween to start together with the last placed tween.</summary>
    public TweenSequence Join(Tween tween) => Place(_lastStart, tween);

    /// <summary>Places a tween at a time on the timeline.</summary>
    public TweenSequence Insert(float time, Tween tween)
    {
        if (!(time >= 0f)) throw new ArgumentOutOfRangeException(nameof(time), time, "A sequence time must be zero or more seconds.");
        return Place(time, tween);
    }

    /// <summary>Adds a pause after everything placed so far.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval must be zero or more seconds.");
        CheckOpen();
        _total += seconds;
        return this;
    }

    /// <summary>Calls back when the timeline reaches everything placed so far.</summary>
    public TweenSequence AppendCallback(Action callback) => InsertCallback(_total, callback);

    /// <summary>Calls back when the timeline reaches a time.</summary>
    public TweenSequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!(time >= 0f)) throw new ArgumentOutOfRangeException(nameof(time), time, "A sequence time must be zero or more seconds.");
        CheckOpen();
        _at.Add(time);
        _tweens.Add(null);
        _calls.Add(callback);
        _fired.Add(false);
        _total = MathF.Max(_total, time);
        return this;
    }

    /// <summary>Sequences play once; loop the tweens inside instead.</summary>
    public override Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops != 1) throw new NotSupportedException("A tween sequence plays once; loop the tweens inside it instead.");
        return this;
    }

    private TweenSequence Place(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        float length = tween.TotalLength;
        Engine.Adopt(tween, this);
        _at.Add(time);
        _tweens.Add(tween);
        _calls.Add(null);
        _fired.Add(false);
        _lastStart = time;
        _total = MathF.Max(_total, time + length);
        return this;
    }

    private void CheckOpen()
    {
        if (Started || !Alive) throw new InvalidOperationException("A sequence can only be built before it starts.");
    }

    internal override bool Advance(float dt)
    {
        if (!Prepare(ref dt)) return Alive;
        float prev = _time;
        _time += dt;
        for (int i = 0; i < _at.Count; i++)
        {
            float at = _at[i];
            if (_time < at) continue;
            var t = _tweens[i];
            if (t is not null)
            {
                // A tween reached during this advance gets only the time since its place on the timeline.
                if (t.Alive) t.Advance(_time - MathF.Max(at, prev));
            }
            else if (!_fired[i])
            {
                _fired[i] = true;
                Engine.InvokeSafely(_calls[i], this);
            }
            if (!Alive) return false;
        }
        InvokeUpdate();
        if (!Alive) return false;
        if (_time < _total) return true;
        // Rounding can leave a child a hair short of its end: finish it with the sequence.
        FinishChildren();
        if (!Alive) return false;
        Finish();
        return false;
    }

    private protected override void CompleteContents()
    {
        FinishChildren();
        _time = _total;
    }

    private void FinishChildren()
    {
        for (int i = 0; i < _at.Count; i++)
        {
            var t = _tweens[i];
            if (t is not null)
            {
                if (t.Alive) t.Kill(complete: true);
            }
            else if (!_fired[i])
            {
                _fired[i] = true;
                Engine.InvokeSafely(_calls[i], this);
            }
        }
    }

    private protected override void KillContents()
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t is not null && t.Alive) t.Kill();
        }
    }

    internal bool HasChildOf(object target)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t is null || !t.Alive) continue;
            if (ReferenceEquals(t.Target, target)) return true;
            if (t is TweenSequence s && s.HasChildOf(target)) return true;
        }
        return false;
    }

    internal int KillChildrenOf(object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t is null || !t.Alive) continue;
            if (ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
            else if (t is TweenSequence s) n += s.KillChildrenOf(target, complete);
        }
        return n;
    }
}
