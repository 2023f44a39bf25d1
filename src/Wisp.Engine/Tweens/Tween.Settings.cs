using Wisp.Engine.Core;

namespace Wisp.Engine.Tweens;

// What a tween tells and how it is set up and steered: its state, its settings, play, pause, kill and complete.
public partial class Tween
{
    // ---- State ----

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => _alive;

    /// <summary>True while active and not paused (a tween waiting out its delay is playing).</summary>
    public bool IsPlaying => _alive && !_paused;

    /// <summary>The object the tween animates (a node, or what was given to <see cref="SetTarget"/>).</summary>
    public object? Target => _target;

    /// <summary>Seconds of one loop; for a speed-based tween known once it has started.</summary>
    public virtual float Duration => _speedBased && !_started ? 0f : _duration;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => _completedLoops;

    /// <summary>True when the tween runs on the physics step.</summary>
    public bool IsOnPhysicsStep => _physics;

    internal bool Alive => _alive;
    internal bool IsRecyclable => _recyclable;
    internal bool OnPhysics => _physics;
    internal bool Unscaled => _unscaled;
    internal bool Started => _started;
    internal float DelaySetting => _delay;
    internal float DurationSetting => _duration;
    internal int LoopSetting => _loops;
    internal bool SpeedBasedSetting => _speedBased;
    internal Action? CompleteCallback => _onComplete;

    internal bool TargetGone => _targetObject is not null && _targetObject.IsDestroyed;

    // ---- Settings ----

    /// <summary>Shapes the progress with a named ease (the default is out-quad).</summary>
    public Tween SetEase(Ease ease)
    {
        _ease = ease;
        _curve = null;
        return this;
    }

    /// <summary>Shapes the progress with a keyframed curve evaluated at progress 0..1.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        _curve = curve ?? throw new ArgumentNullException(nameof(curve));
        return this;
    }

    /// <summary>Waits this many seconds before starting (start values are read after the wait).</summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween delay must be zero or more seconds.");
        if (!_started)
        {
            _delayLeft += seconds - _delay;
            _delay = seconds;
        }
        return this;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times (-1: forever).</summary>
    public virtual Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be -1 (endless) or a count.");
        _loops = loops == 0 ? 1 : loops;
        _loopType = loopType;
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        _relative = relative;
        return this;
    }

    /// <summary>Reads the duration given at creation as a speed: units (or degrees) per second.</summary>
    public Tween SetSpeedBased(bool speedBased = true)
    {
        _speedBased = speedBased;
        return this;
    }

    /// <summary>Runs the tween on the physics step instead of the frame.</summary>
    public Tween SetUpdate(bool physicsStep)
    {
        _physics = physicsStep;
        return this;
    }

    /// <summary>Runs the frame tween on unscaled time, so it keeps going while the time scale is 0.</summary>
    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        _unscaled = ignore;
        return this;
    }

    /// <summary>Sets the object the tween belongs to: a destroyed engine object ends it, and kill-by-target finds it.</summary>
    public Tween SetTarget(object? target)
    {
        _target = target;
        _targetObject = target as EngineObject;
        return this;
    }

    /// <summary>A path tween faces along the path, looking ahead by this fraction of it (0..1), with no roll.</summary>
    public Tween SetLookAt(float lookAhead)
    {
        if (Kind != TweenKind.Path) throw new InvalidOperationException("Only a path tween can look ahead along its path.");
        if (!(lookAhead >= 0f && lookAhead <= 1f)) throw new ArgumentOutOfRangeException(nameof(lookAhead), lookAhead, "Look-ahead is a fraction of the path, 0 to 1.");
        _lookAhead = lookAhead;
        return this;
    }

    /// <summary>
    /// Lets the engine reuse this tween object once it has ended. Only for tweens nobody keeps a
    /// reference to: after reuse the same object is somebody else's tween.
    /// </summary>
    public Tween SetRecyclable(bool recyclable = true)
    {
        _recyclable = recyclable;
        return this;
    }

    /// <summary>Called once when the tween completes (not when it is killed without completing).</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Called after every advance that changed the value.</summary>
    public Tween OnUpdate(Action? callback)
    {
        _onUpdate = callback;
        return this;
    }

    /// <summary>Called at the end of every loop, the last one included.</summary>
    public Tween OnStepComplete(Action? callback)
    {
        _onStepComplete = callback;
        return this;
    }

    // ---- Control ----

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!_alive) return;
        if (complete && !TargetGone)
        {
            CompleteContents();
            _alive = false;
            Engine.InvokeSafely(_onComplete, this);
        }
        else
        {
            _alive = false;
            KillContents();
        }
    }

    /// <summary>Jumps to the end and calls OnComplete; the same as Kill(true).</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    public void Pause() => _paused = true;

    /// <summary>Resumes a paused tween.</summary>
    public void Play() => _paused = false;
}
