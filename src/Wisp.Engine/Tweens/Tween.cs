namespace Wisp.Engine;

/// <summary>
/// A value animated over time: made by <see cref="Tweens"/> or the node tween methods, set up with the
/// chained Set/On calls in the frame it is made, then run by the <see cref="TweenEngine"/>.
/// Start values are read when the tween starts (after its delay), so a chain of settings made in the
/// same frame always applies.
/// </summary>
public class Tween
{
    internal TweenEngine Engine = null!;
    internal TweenKind Kind;
    internal TweenSequence? Owner;

    // Engine bookkeeping.
    internal bool Listed;          // in the frame or the physics list
    internal bool ListedOnPhysics; // which of the two
    internal bool CompletionQueued;

    private bool _alive;
    private bool _paused;
    private bool _started;
    private bool _reversed;
    private bool _physics;
    private bool _unscaled;
    private bool _relative;
    private bool _speedBased;
    private bool _recyclable;

    private float _delay;
    private float _delayLeft;
    private float _duration; // the speed in units per second until a speed-based tween starts
    private float _loopTime;
    private int _loops = 1;
    private int _completedLoops;
    private LoopType _loopType;
    private Ease _ease = Ease.OutQuad;
    private AnimationCurve? _curve;

    private Action? _onComplete;
    private Action? _onUpdate;
    private Action? _onStepComplete;

    private object? _target;
    private EngineObject? _targetObject;
    private Node? _node;

    // Getter and setter of To/Alpha/Text tweens, cast back to their type when used (a cast allocates nothing).
    private Delegate? _getter;
    private Delegate? _setter;

    private Vector4 _end;  // as given
    private Vector4 _from; // as read at the start
    private Vector4 _to;   // the resolved end
    private Quaternion _endRot;
    private bool _hasEndRot;
    private Quaternion _fromRot;
    private Quaternion _toRot;
    private Vector3 _up;
    private RotateMode _rotateMode;
    private int _axis;
    private float _power;
    private int _jumps;

    // Shakes.
    private Vector3 _strength;
    private int _vibrato;
    private float _randomness;
    private bool _fadeOut;
    private Vector3[] _points = Array.Empty<Vector3>();
    private int _pointCount;

    // Paths: _points holds the start then the waypoints; _lengths the arc length at each sample.
    private float[] _lengths = Array.Empty<float>();
    private int _pathFirst;
    private int _resolution;
    private bool _closed;
    private PathType _pathType;
    private float _lookAhead = -1f;
    private float _pathLength;
    private Vector3 _pathOffset;

    // Text reveal.
    private string _text = "";
    private bool _richText;
    private int _shown;

    internal Tween() { }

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

    // ---- Set-up by the engine ----

    internal void Init(TweenEngine engine, TweenKind kind, object? target, float duration)
    {
        Engine = engine;
        Kind = kind;
        _alive = true;
        _duration = duration;
        _recyclable = engine.RecycleByDefault;
        SetTarget(target);
        _node = target as Node;
    }

    internal void SetAccessors(Delegate? getter, Delegate? setter)
    {
        _getter = getter;
        _setter = setter;
    }

    internal void SetEnd(Vector4 end) => _end = end;

    internal void SetEnd(Vector3 end) => _end = new Vector4(end, 0f);

    internal void SetEndRotation(Quaternion end)
    {
        _endRot = end;
        _hasEndRot = true;
    }

    internal void SetRotation(RotateMode mode) => _rotateMode = mode;

    internal void SetAxis(int axis) => _axis = axis;

    internal void SetUp(Vector3 up) => _up = up;

    internal void SetJump(float power, int jumps)
    {
        _power = power;
        _jumps = jumps;
    }

    internal void SetShake(Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        _strength = strength;
        _vibrato = vibrato;
        _randomness = randomness;
        _fadeOut = fadeOut;
    }

    internal void SetText(string text, bool richText)
    {
        _text = text;
        _richText = richText;
    }

    internal void SetPath(ReadOnlySpan<Vector3> waypoints, PathType type, bool closed, int resolution)
    {
        EnsurePoints(waypoints.Length + 1);
        waypoints.CopyTo(_points.AsSpan(1));
        _pointCount = waypoints.Length + 1;
        _pathType = type;
        _closed = closed;
        _resolution = resolution;
    }

    /// <summary>Puts every field back to a fresh tween's value, keeping the buffers for reuse.</summary>
    internal virtual void Reset()
    {
        Owner = null;
        Listed = ListedOnPhysics = CompletionQueued = false;
        _alive = _paused = _started = _reversed = _physics = _unscaled = _relative = _speedBased = _recyclable = false;
        _delay = _delayLeft = _duration = _loopTime = 0f;
        _loops = 1;
        _completedLoops = 0;
        _loopType = LoopType.Restart;
        _ease = Ease.OutQuad;
        _curve = null;
        _onComplete = _onUpdate = _onStepComplete = null;
        _target = null;
        _targetObject = null;
        _node = null;
        _getter = _setter = null;
        _end = _from = _to = default;
        _endRot = _fromRot = _toRot = Quaternion.Identity;
        _hasEndRot = false;
        _up = Vector3.UnitY;
        _rotateMode = RotateMode.Fast;
        _axis = 0;
        _power = 0f;
        _jumps = 0;
        _strength = default;
        _vibrato = 0;
        _randomness = 0f;
        _fadeOut = false;
        _pointCount = 0;
        _pathFirst = 0;
        _resolution = 0;
        _closed = false;
        _pathType = PathType.CatmullRom;
        _lookAhead = -1f;
        _pathLength = 0f;
        _pathOffset = default;
        _text = "";
        _richText = false;
        _shown = 0;
    }

    // ---- Running ----

    /// <summary>Moves the tween on by dt seconds; false once it has ended.</summary>
    internal virtual bool Advance(float dt)
    {
        if (!Prepare(ref dt)) return _alive;

        if (_duration <= 0f)
        {
            JumpToEnd();
            Engine.InvokeSafely(_onUpdate, this);
            if (!_alive) return false;
            Engine.InvokeSafely(_onStepComplete, this);
            if (!_alive) return false;
            Finish();
            return false;
        }

        _loopTime += dt;
        while (_loopTime >= _duration)
        {
            bool last = _loops >= 0 && _completedLoops + 1 >= _loops;
            _reversed = _loopType == LoopType.Yoyo && (_completedLoops & 1) == 1;
            Apply(_reversed ? 0f : 1f);
            _completedLoops++;
            if (last)
            {
                _loopTime = _duration;
                Engine.InvokeSafely(_onUpdate, this);
                if (!_alive) return false;
                Engine.InvokeSafely(_onStepComplete, this);
                if (!_alive) return false;
                Finish();
                return false;
            }
            _loopTime -= _duration;
            Engine.InvokeSafely(_onStepComplete, this);
            if (!_alive) return false;
            NextLoop();
        }

        _reversed = _loopType == LoopType.Yoyo && (_completedLoops & 1) == 1;
        float t = _loopTime / _duration;
        Apply(_reversed ? 1f - t : t);
        Engine.InvokeSafely(_onUpdate, this);
        return _alive;
    }

    /// <summary>
    /// The common first part of an advance: false while paused, waiting out the delay, or ended (a
    /// destroyed target ends the tween silently); otherwise starts it if needed and leaves in dt the
    /// time left after the delay.
    /// </summary>
    private protected bool Prepare(ref float dt)
    {
        if (!_alive || _paused) return false;
        if (TargetGone)
        {
            _alive = false;
            KillContents();
            return false;
        }
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return false;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        if (!_started) Begin();
        return true;
    }

    /// <summary>Seconds the tween takes from its start, delay included, as a sequence places it.</summary>
    internal virtual float TotalLength
    {
        get
        {
            if (_speedBased) throw new InvalidOperationException("A speed-based tween has no known length, so it cannot be placed in a sequence.");
            if (_loops < 0) throw new InvalidOperationException("An endlessly looping tween cannot be placed in a sequence.");
            return _delay + _duration * _loops;
        }
    }

    private protected void InvokeUpdate() => Engine.InvokeSafely(_onUpdate, this);

    private protected bool IsPaused => _paused;

    /// <summary>Ends a tween that ran to its end: OnComplete now, or in the frame pass when it ran on the physics step.</summary>
    private protected void Finish()
    {
        _alive = false;
        if (_onComplete is null) return;
        if (Engine.InPhysicsPass) Engine.QueueCompletion(this);
        else Engine.InvokeSafely(_onComplete, this);
    }

    /// <summary>Starts (if still waiting) and jumps to the value at the end of the last loop.</summary>
    private protected virtual void CompleteContents()
    {
        if (!_started)
        {
            _delayLeft = 0f;
            Begin();
        }
        JumpToEnd();
    }

    private protected virtual void KillContents() { }

    private void JumpToEnd()
    {
        int finalLoop = _loops < 0 ? _completedLoops : _loops - 1;
        if (_loopType == LoopType.Incremental)
            for (int k = _completedLoops; k < finalLoop; k++) NextLoop();
        _completedLoops = finalLoop + 1;
        _reversed = _loopType == LoopType.Yoyo && (finalLoop & 1) == 1;
        _loopTime = _duration;
        Apply(_reversed ? 0f : 1f);
    }

    private protected virtual void Begin()
    {
        _started = true;
        var n = _node;
        switch (Kind)
        {
            case TweenKind.Call:
                break;
            case TweenKind.Float:
                _from = new Vector4(((Func<float>)_getter!)(), 0f, 0f, 0f);
                _to = _relative ? _from + _end : _end;
                break;
            case TweenKind.Vector2:
                _from = new Vector4(((Func<Vector2>)_getter!)(), 0f, 0f);
                _to = _relative ? _from + _end : _end;
                break;
            case TweenKind.Vector3:
                _from = new Vector4(((Func<Vector3>)_getter!)(), 0f);
                _to = _relative ? _from + _end : _end;
                break;
            case TweenKind.Color:
                _from = ((Func<Color>)_getter!)().ToVector4();
                _to = _relative ? _from + _end : _end;
                break;
            case TweenKind.Alpha:
                _from = ((Func<Color>)_getter!)().ToVector4();
                _to = _from;
                _to.W = _relative ? _from.W + _end.X : _end.X;
                break;
            case TweenKind.Text:
                _from = Vector4.Zero;
                _to = new Vector4(VisibleLength(), 0f, 0f, 0f);
                _shown = -1;
                break;
            case TweenKind.Move:
            case TweenKind.Jump:
                _from = new Vector4(n!.Position, 0f);
                _to = _relative ? _from + _end : _end;
                break;
            case TweenKind.LocalMove:
            case TweenKind.LocalJump:
                _from = new Vector4(n!.LocalPosition, 0f);
                _to = _relative ? _from + _end : _end;
                break;
            case TweenKind.Scale:
                _from = new Vector4(n!.LocalScale, 0f);
                _to = _relative ? _from + _end : _end;
                break;
            case TweenKind.MoveAxis:
                _from = new Vector4(Component(n!.Position, _axis), 0f, 0f, 0f);
                _to = _relative ? _from + _end : _end;
                break;
            case TweenKind.LocalMoveAxis:
                _from = new Vector4(Component(n!.LocalPosition, _axis), 0f, 0f, 0f);
                _to = _relative ? _from + _end : _end;
                break;
            case TweenKind.Rotate:
            case TweenKind.LocalRotate:
                BeginRotation(Kind == TweenKind.Rotate ? n!.Rotation : n!.LocalRotation);
                break;
            case TweenKind.LookAt:
                {
                    _fromRot = n!.Rotation;
                    var dir = Xyz(_end) - n.Position;
                    _toRot = dir.LengthSquared() < 1e-12f ? _fromRot : MathUtil.LookRotation(dir, _up);
                    break;
                }
            case TweenKind.ShakePosition:
                _from = new Vector4(n!.LocalPosition, 0f);
                MakeShake();
                break;
            case TweenKind.ShakeRotation:
                _fromRot = n!.LocalRotation;
                MakeShake();
                break;
            case TweenKind.Path:
                BeginPath(n!.Position);
                break;
        }

        if (_speedBased)
        {
            float speed = _duration;
            float distance = Distance();
            if (!(speed > 0f))
            {
                Engine.Warn($"A speed-based tween on '{_target}' has speed {speed}; it ends at once.");
                _duration = 0f;
            }
            else _duration = distance / speed;
        }
    }

    private void BeginRotation(Quaternion current)
    {
        var end = Xyz(_end);
        switch (_rotateMode)
        {
            case RotateMode.Fast:
                _fromRot = current;
                if (_hasEndRot) _toRot = _relative ? current * _endRot : _endRot;
                else _toRot = _relative ? MathUtil.FromEuler(MathUtil.ToEuler(current) + end) : MathUtil.FromEuler(end);
                break;
            case RotateMode.FastBeyond360:
                _from = new Vector4(MathUtil.ToEuler(current), 0f);
                _to = _relative ? _from + _end : _end;
                break;
            case RotateMode.LocalAxisAdd:
                _fromRot = current;
                _to = _end;
                break;
        }
    }

    private float Distance()
    {
        switch (Kind)
        {
            case TweenKind.Rotate:
            case TweenKind.LocalRotate:
                return _rotateMode switch
                {
                    RotateMode.Fast => MathUtil.Angle(_fromRot, _toRot),
                    RotateMode.FastBeyond360 => (_to - _from).Length(),
                    _ => _to.Length(),
                };
            case TweenKind.LookAt:
                return MathUtil.Angle(_fromRot, _toRot);
            case TweenKind.Path:
                return _pathLength;
            case TweenKind.ShakePosition:
            case TweenKind.ShakeRotation:
                return _duration; // a shake has no distance: the number stays a duration
            default:
                return (_to - _from).Length();
        }
    }

    /// <summary>Prepares the next loop: incremental loops move start and end on by one change.</summary>
    private void NextLoop()
    {
        switch (Kind)
        {
            case TweenKind.ShakePosition:
            case TweenKind.ShakeRotation:
                MakeShake(); // a fresh pattern each loop, so an endless shake does not visibly repeat
                return;
        }
        if (_loopType != LoopType.Incremental) return;
        switch (Kind)
        {
            case TweenKind.Rotate:
            case TweenKind.LocalRotate:
                if (_rotateMode == RotateMode.Fast)
                {
                    var delta = Quaternion.Inverse(_fromRot) * _toRot;
                    _fromRot = _toRot;
                    _toRot = Quaternion.Normalize(_toRot * delta);
                }
                else if (_rotateMode == RotateMode.LocalAxisAdd)
                {
                    _fromRot = Quaternion.Normalize(_fromRot * MathUtil.FromEuler(Xyz(_to)));
                }
                else Shift();
                break;
            case TweenKind.LookAt:
            case TweenKind.Text:
            case TweenKind.Call:
                break;
            case TweenKind.Path:
                if (_pointCount - _pathFirst >= 2 && !_closed) _pathOffset += _points[_pointCount - 1] - _points[_pathFirst];
                break;
            default:
                Shift();
                break;
        }
    }

    private void Shift()
    {
        var change = _to - _from;
        _from = _to;
        _to += change;
    }

    private float Eased(float p)
    {
        if (_curve is not null) return _curve.Evaluate(p);
        return Easing.Evaluate(_ease, p);
    }

    /// <summary>Writes the value at progress p (0..1 of one loop, already reversed on a yoyo's way back).</summary>
    private protected virtual void Apply(float p)
    {
        float e = Eased(p);
        var n = _node;
        switch (Kind)
        {
            case TweenKind.Call:
                break;
            case TweenKind.Float:
                ((Action<float>)_setter!)(_from.X + (_to.X - _from.X) * e);
                break;
            case TweenKind.Vector2:
                {
                    var v = Vector4.Lerp(_from, _to, e);
                    ((Action<Vector2>)_setter!)(new Vector2(v.X, v.Y));
                    break;
                }
            case TweenKind.Vector3:
                ((Action<Vector3>)_setter!)(Xyz(Vector4.Lerp(_from, _to, e)));
                break;
            case TweenKind.Color:
            case TweenKind.Alpha:
                {
                    var v = Vector4.Lerp(_from, _to, e);
                    ((Action<Color>)_setter!)(new Color(v.X, v.Y, v.Z, v.W));
                    break;
                }
            case TweenKind.Text:
                ApplyText(e);
                break;
            case TweenKind.Move:
                n!.Position = Xyz(Vector4.Lerp(_from, _to, e));
                break;
            case TweenKind.LocalMove:
                n!.LocalPosition = Xyz(Vector4.Lerp(_from, _to, e));
                break;
            case TweenKind.MoveAxis:
                n!.Position = WithComponent(n.Position, _axis, _from.X + (_to.X - _from.X) * e);
                break;
            case TweenKind.LocalMoveAxis:
                n!.LocalPosition = WithComponent(n.LocalPosition, _axis, _from.X + (_to.X - _from.X) * e);
                break;
            case TweenKind.Jump:
                n!.Position = JumpPoint(p, e);
                break;
            case TweenKind.LocalJump:
                n!.LocalPosition = JumpPoint(p, e);
                break;
            case TweenKind.Rotate:
                n!.Rotation = RotationAt(e);
                break;
            case TweenKind.LocalRotate:
                n!.LocalRotation = RotationAt(e);
                break;
            case TweenKind.LookAt:
                n!.Rotation = Quaternion.Slerp(_fromRot, _toRot, e);
                break;
            case TweenKind.Scale:
                n!.LocalScale = Xyz(Vector4.Lerp(_from, _to, e));
                break;
            case TweenKind.ShakePosition:
                n!.LocalPosition = Xyz(_from) + ShakeOffset(e);
                break;
            case TweenKind.ShakeRotation:
                n!.LocalRotation = _fromRot * MathUtil.FromEuler(ShakeOffset(e));
                break;
            case TweenKind.Path:
                ApplyPath(e);
                break;
        }
    }

    private Vector3 JumpPoint(float p, float e)
    {
        var pos = Xyz(Vector4.Lerp(_from, _to, e));
        // The arc follows raw time, like a thrown body: up and down once per jump, zero at every landing.
        float f = p * _jumps;
        f -= MathF.Floor(f);
        if (p >= 1f) f = 0f;
        pos.Y += _power * 4f * f * (1f - f);
        return pos;
    }

    private Quaternion RotationAt(float e) => _rotateMode switch
    {
        RotateMode.Fast => Quaternion.Slerp(_fromRot, _toRot, e),
        RotateMode.FastBeyond360 => MathUtil.FromEuler(Xyz(Vector4.Lerp(_from, _to, e))),
        _ => _fromRot * MathUtil.FromEuler(Xyz(_to) * e),
    };

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    private void EnsurePoints(int count)
    {
        if (_points.Length < count) _points = new Vector3[Math.Max(count, _points.Length * 2)];
    }

    // ---- Shakes ----

    /// <summary>Draws the shake's points: start, one offset per vibration, back to the start.</summary>
    private void MakeShake()
    {
        int hits = Math.Max(1, (int)MathF.Round(_vibrato * _duration));
        EnsurePoints(hits + 2);
        _pointCount = hits + 2;
        var random = Engine.Random;
        _points[0] = Vector3.Zero;
        var dir = random.OnUnitSphere();
        for (int i = 0; i < hits; i++)
        {
            if (i > 0) dir = TurnAway(-dir, random.Range(-_randomness, _randomness), random);
            float fade = _fadeOut ? (hits - i) / (float)hits : 1f;
            _points[i + 1] = dir * _strength * fade;
        }
        _points[hits + 1] = Vector3.Zero;
    }

    /// <summary>Turns a direction by an angle about a random axis across it.</summary>
    private static Vector3 TurnAway(Vector3 dir, float degrees, RandomService random)
    {
        var axis = Vector3.Cross(dir, random.OnUnitSphere());
        if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        axis = Vector3.Normalize(axis);
        return Vector3.Normalize(Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.Deg2Rad)));
    }

    private Vector3 ShakeOffset(float e)
    {
        int segments = _pointCount - 1;
        if (segments <= 0) return Vector3.Zero;
        float g = MathUtil.Clamp01(e) * segments;
        int i = (int)g;
        if (i >= segments) return _points[segments];
        return Vector3.Lerp(_points[i], _points[i + 1], g - i);
    }

    // ---- Paths ----

    private void BeginPath(Vector3 start)
    {
        _points[0] = start;
        if (_relative)
            for (int i = 1; i < _pointCount; i++) _points[i] += start;
        // A route authored from where the node stands need not start with a zero-length piece.
        _pathFirst = _pointCount > 1 && Vector3.DistanceSquared(_points[1], start) < 1e-10f ? 1 : 0;
        int count = _pointCount - _pathFirst;
        int segments = count < 2 ? 0 : _closed ? count : count - 1;
        int samples = segments * _resolution + 1;
        if (_lengths.Length < samples) _lengths = new float[Math.Max(samples, _lengths.Length * 2)];
        _lengths[0] = 0f;
        var prev = PathPoint(0f);
        for (int s = 1; s < samples; s++)
        {
            var p = PathPoint(s / (float)_resolution);
            _lengths[s] = _lengths[s - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
        _pathLength = _lengths[samples - 1];
    }

    private int PathSegments
    {
        get
        {
            int count = _pointCount - _pathFirst;
            return count < 2 ? 0 : _closed ? count : count - 1;
        }
    }

    private Vector3 PathControl(int i)
    {
        int count = _pointCount - _pathFirst;
        if (_closed) i = ((i % count) + count) % count;
        else i = Math.Clamp(i, 0, count - 1);
        return _points[_pathFirst + i];
    }

    /// <summary>The point at curve parameter g: segment index plus the fraction along it.</summary>
    private Vector3 PathPoint(float g)
    {
        int segments = PathSegments;
        if (segments == 0) return _points[_pathFirst];
        int seg = Math.Min((int)g, segments - 1);
        float u = g - seg;
        var p1 = PathControl(seg);
        var p2 = PathControl(seg + 1);
        if (_pathType == PathType.Linear) return Vector3.Lerp(p1, p2, u);
        var p0 = PathControl(seg - 1);
        var p3 = PathControl(seg + 2);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// <summary>The point at a fraction of the path's length.</summary>
    private Vector3 PathAt(float fraction)
    {
        int segments = PathSegments;
        if (segments == 0 || _pathLength <= 0f) return _points[_pathFirst] + _pathOffset;
        float target = MathUtil.Clamp01(fraction) * _pathLength;
        int last = segments * _resolution;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= target) lo = mid;
            else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float f = span > 0f ? (target - _lengths[lo]) / span : 0f;
        return PathPoint((lo + MathUtil.Clamp01(f)) / _resolution) + _pathOffset;
    }

    private void ApplyPath(float e)
    {
        var n = _node!;
        var pos = PathAt(e);
        n.Position = pos;
        if (_lookAhead < 0f) return;
        float step = _reversed ? -_lookAhead : _lookAhead;
        float ahead = e + step;
        if (_closed) ahead -= MathF.Floor(ahead);
        var dir = PathAt(ahead) - pos;
        if (dir.LengthSquared() < 1e-10f) dir = pos - PathAt(e - step); // at an open end: keep the last heading
        if (dir.LengthSquared() < 1e-10f) return;
        n.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    // ---- Text ----

    private int VisibleLength()
    {
        int count = 0;
        for (int i = 0; i < _text.Length; i++)
        {
            int tagEnd = _richText ? TagEnd(i) : -1;
            if (tagEnd >= 0) i = tagEnd;
            else count++;
        }
        return count;
    }

    /// <summary>Index of the '>' closing a rich-text tag that opens at i, or -1.</summary>
    private int TagEnd(int i)
    {
        if (_text[i] != '<') return -1;
        int close = _text.IndexOf('>', i + 1);
        return close;
    }

    private void ApplyText(float e)
    {
        int total = (int)_to.X;
        int shown = Math.Clamp((int)MathF.Floor(e * total + 1e-4f), 0, total);
        if (shown == _shown) return;
        _shown = shown;
        int end = 0, visible = 0;
        while (end < _text.Length)
        {
            int tagEnd = _richText ? TagEnd(end) : -1;
            if (tagEnd >= 0)
            {
                end = tagEnd + 1;
                continue;
            }
            if (visible == shown) break;
            visible++;
            end++;
        }
        ((Action<string>)_setter!)(end >= _text.Length ? _text : _text.Substring(0, end));
    }
}
