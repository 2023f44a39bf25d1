using Wisp.Engine.Core;
using Wisp.Engine.Services;

namespace Wisp.Engine.Tweens;

/// <summary>Runs the tweens of a run: those on the frame after sequences, those on the physics step before the world step.</summary>
public sealed class TweenEngine
{
    private readonly Runtime _runtime;
    private readonly List<Tween> _frame = new(256);
    private readonly List<Tween> _physics = new(64);
    private readonly List<Tween> _pending = new(64);
    private readonly List<Tween> _completions = new(16);
    private readonly List<Tween> _firing = new(16);
    private readonly Stack<Tween> _pool = new(64);
    private bool _advancing;

    internal TweenEngine(Runtime runtime) => _runtime = runtime;

    /// <summary>When set, new tweens are recyclable unless told otherwise (see <see cref="Tween.SetRecyclable"/>).</summary>
    public bool RecycleByDefault { get; set; }

    /// <summary>Tweens that have not ended yet (those inside sequences count with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _pending.Count; i++) if (_pending[i].Alive && _pending[i].Owner is null) n++;
            for (int i = 0; i < _frame.Count; i++) if (_frame[i].Alive) n++;
            for (int i = 0; i < _physics.Count; i++) if (_physics[i].Alive) n++;
            return n;
        }
    }

    /// <summary>Ended tween objects waiting to be reused.</summary>
    public int PooledCount => _pool.Count;

    internal bool InPhysicsPass { get; private set; }

    internal RandomService Random => _runtime.Random;

    // ---- Creation ----

    internal Tween Create(TweenKind kind, object? target, float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more seconds.");
        var t = _pool.Count > 0 ? _pool.Pop() : new Tween();
        t.Init(this, kind, target, duration);
        _pending.Add(t);
        return t;
    }

    internal TweenSequence CreateSequence()
    {
        var s = new TweenSequence();
        s.Init(this, TweenKind.Sequence, null, 0f);
        _pending.Add(s);
        return s;
    }

    /// <summary>Takes a new tween out of the engine's hands so that a sequence runs it.</summary>
    internal void Adopt(Tween tween, TweenSequence owner)
    {
        if (!ReferenceEquals(tween.Engine, this)) throw new InvalidOperationException("That tween belongs to another run.");
        if (ReferenceEquals(tween, owner)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.Owner is not null) throw new InvalidOperationException("That tween is already in a sequence.");
        if (tween.Listed || tween.Started) throw new InvalidOperationException("A tween that is already running cannot join a sequence; add it in the frame it is made.");
        if (!tween.Alive) throw new InvalidOperationException("A tween that has ended cannot join a sequence.");
        tween.Owner = owner;
    }

    // ---- Control ----

    /// <summary>Kills every tween of a target (in sequences too); with <paramref name="complete"/> each jumps to its end first. Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = KillIn(_pending, target, complete, ownedToo: false);
        n += KillIn(_frame, target, complete, ownedToo: false);
        n += KillIn(_physics, target, complete, ownedToo: false);
        return n;
    }

    /// <summary>Kills every tween of the run.</summary>
    public void KillAll(bool complete = false)
    {
        KillEvery(_pending, complete);
        KillEvery(_frame, complete);
        KillEvery(_physics, complete);
    }

    /// <summary>True when a tween of the target is still active.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Has(_pending, target) || Has(_frame, target) || Has(_physics, target);
    }

    private static bool Has(List<Tween> list, object target)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.Alive) continue;
            if (ReferenceEquals(t.Target, target)) return true;
            if (t is TweenSequence s && s.HasChildOf(target)) return true;
        }
        return false;
    }

    private static int KillIn(List<Tween> list, object target, bool complete, bool ownedToo)
    {
        int n = 0;
        // By index, and re-reading the count: an OnComplete fired here may start new tweens.
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.Alive || (t.Owner is not null && !ownedToo)) continue;
            if (ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
            else if (t is TweenSequence s) n += s.KillChildrenOf(target, complete);
        }
        return n;
    }

    private static void KillEvery(List<Tween> list, bool complete)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.Alive && t.Owner is null) t.Kill(complete);
        }
    }

    // ---- The passes ----

    internal void Advance(float dt, bool fixedStep)
    {
        if (_advancing) return; // not re-entered from a callback
        DrainPending();
        if (!fixedStep) FireQueuedCompletions();

        var list = fixedStep ? _physics : _frame;
        float unscaled = fixedStep ? dt : _runtime.Time.UnscaledDeltaTime;
        _advancing = true;
        InPhysicsPass = fixedStep;
        try
        {
            // Tweens made during the pass wait in _pending, so the count is fixed here.
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                var t = list[i];
                if (!t.Alive) continue;
                try
                {
                    t.Advance(t.Unscaled ? unscaled : dt);
                }
                catch (Exception e)
                {
                    // A throwing getter or setter would throw every frame: log it once and end the tween.
                    _runtime.Log.Exception(e, $"tween on '{t.Target}'");
                    t.Kill();
                }
            }
        }
        finally
        {
            InPhysicsPass = false;
            _advancing = false;
        }
        Compact(list, fixedStep);
    }

    /// <summary>Moves the tweens made since the last pass into their lists.</summary>
    private void DrainPending()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var t = _pending[i];
            if (t.Owner is not null) continue; // its sequence runs it
            if (!t.Alive)
            {
                Release(t);
                continue;
            }
            t.Listed = true;
            t.ListedOnPhysics = t.OnPhysics;
            (t.OnPhysics ? _physics : _frame).Add(t);
        }
        _pending.Clear();
    }

    /// <summary>Removes ended tweens in place, keeping order; tweens switched to the other update go back to pending.</summary>
    private void Compact(List<Tween> list, bool isPhysics)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.Alive)
            {
                t.Listed = false;
                Release(t);
                continue;
            }
            if (t.OnPhysics != isPhysics)
            {
                t.Listed = false;
                _pending.Add(t);
                continue;
            }
            list[w++] = t;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    internal void QueueCompletion(Tween t)
    {
        t.CompletionQueued = true;
        _completions.Add(t);
    }

    /// <summary>Completion callbacks of physics-step tweens run in the frame pass.</summary>
    private void FireQueuedCompletions()
    {
        if (_completions.Count == 0) return;
        // Swap lists so that completions queued by these callbacks wait for the next pass.
        _firing.AddRange(_completions);
        _completions.Clear();
        for (int i = 0; i < _firing.Count; i++)
        {
            var t = _firing[i];
            t.CompletionQueued = false;
            if (!t.TargetGone) InvokeSafely(t.CompleteCallback, t);
            if (!t.Listed && t.Owner is null) Release(t);
        }
        _firing.Clear();
    }

    private void Release(Tween t)
    {
        if (!t.IsRecyclable || t.CompletionQueued || t.Listed || t is TweenSequence) return;
        t.Reset();
        _pool.Push(t);
    }

    internal void InvokeSafely(Action? callback, Tween tween)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            _runtime.Log.Exception(e, $"tween callback on '{tween.Target}'");
        }
    }

    internal void Warn(string message) => _runtime.Log.Warning(message);
}
