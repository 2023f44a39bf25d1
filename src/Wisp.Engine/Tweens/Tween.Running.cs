/*
 * Drives a tween from its delay to its completion. Advance calls Prepare, which deals with pause,
 * a destroyed target and the delay, and calls Begin if the tween has not started; Begin reads the
 * start values and resolves the end. Advance then adds time, closes finished loops and calls
 * Apply, which eases the progress and writes the value for the Kind. NextLoop readies the range
 * between loops, and JumpToEnd goes straight to the final value for zero durations and forced
 * completion. Callbacks can kill the tween, so _alive is read again after them before more work is
 * done.
 */
using Wisp.Engine.Core;

namespace Wisp.Engine.Tweens;

// Advancing a tween: its delay, loops and ease, and each kind begun and applied.
public partial class Tween
{
    // ---- Running ----

    /// <summary>Moves the tween on by dt seconds; false once it has ended.</summary>
    internal virtual bool Advance(float dt)
    {
        // Prepare also returns false for a pause or a delay, so the answer is _alive: a waiting
        // tween stays in play and only an ended one reports false.
        if (!Prepare(ref dt)) return _alive;

        // With no length there is no progress to divide by, so the tween goes to its end at once,
        // even if set to loop forever. The step callback fires a single time here, whatever the
        // loop count.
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
        // One long step can cross several loops: from the start, with duration 1, dt 2.5 and
        // endless loops, the body runs twice and leaves 0.5 for the partial loop below.
        while (_loopTime >= _duration)
        {
            bool last = _loops >= 0 && _completedLoops + 1 >= _loops;
            // Odd loops of a yoyo run backwards, so loop 0 ends at progress 1 and loop 1 at
            // progress 0. The exact end value is written before the step callback, which therefore
            // sees a finished loop and not the last partial value.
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
            // Subtracting keeps the surplus time, so loops do not drift when steps do not divide
            // the duration evenly.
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
            // _delayLeft is now zero or negative, and its size is the time beyond the delay: 0.1
            // left and a dt of 0.25 leave 0.15 to play.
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
            // Until Begin runs, _duration holds a speed, and turning it into seconds needs the
            // start value.
            if (_speedBased) throw new InvalidOperationException("A speed-based tween has no known length, so it cannot be placed in a sequence.");
            if (_loops < 0) throw new InvalidOperationException("An endlessly looping tween cannot be placed in a sequence.");
            // The delay is waited out once and not per loop: delay 0.5, duration 2 and 3 loops
            // make 6.5.
            return _delay + _duration * _loops;
        }
    }

    private protected void InvokeUpdate() => Engine.InvokeSafely(_onUpdate, this);

    private protected bool IsPaused => _paused;

    /// <summary>Ends a tween that ran to its end: OnComplete now, or in the frame pass when it ran on the physics step.</summary>
    private protected void Finish()
    {
        // Cleared before the callback, so a Kill made inside OnComplete returns at once and cannot
        // complete the tween a second time.
        _alive = false;
        if (_onComplete is null) return;
        if (Engine.InPhysicsPass) Engine.QueueCompletion(this);
        else Engine.InvokeSafely(_onComplete, this);
    }

    /// <summary>Starts (if still waiting) and jumps to the value at the end of the last loop.</summary>
    private protected virtual void CompleteContents()
    {
        // Begin has to run even when the delay is cut short, because Apply needs the start and end
        // that it resolves.
        if (!_started)
        {
            _delayLeft = 0f;
            Begin();
        }
        JumpToEnd();
    }

    /// <summary>
    /// Called by Prepare and Kill when the tween ends without completing; a plain tween has nothing
    /// further to end.
    /// </summary>
    private protected virtual void KillContents() { }

    private void JumpToEnd()
    {
        // An endless tween has no final loop, so the current one is taken as its last.
        int finalLoop = _loops < 0 ? _completedLoops : _loops - 1;
        // Each incremental loop moves the range, so skipped loops must be stepped through: going
        // from loop 1 to final loop 3 calls NextLoop twice.
        if (_loopType == LoopType.Incremental)
            for (int k = _completedLoops; k < finalLoop; k++) NextLoop();
        _completedLoops = finalLoop + 1;
        _reversed = _loopType == LoopType.Yoyo && (finalLoop & 1) == 1;
        _loopTime = _duration;
        Apply(_reversed ? 0f : 1f);
    }

    /// <summary>
    /// Reads the start from the node or getter at this moment and turns _end into a resolved end,
    /// adding the start when relative. It must run before Apply, which works from the resolved
    /// values and not from _end.
    /// </summary>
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
                // Only W gets a new end. The other channels keep their starting values at both
                // ends, which lets Apply share the Color branch.
                _to = _from;
                _to.W = _relative ? _from.W + _end.X : _end.X;
                break;
            case TweenKind.Text:
                _from = Vector4.Zero;
                _to = new Vector4(VisibleLength(), 0f, 0f, 0f);
                // No count equals -1, so the first ApplyText writes its text even when zero
                // characters are shown.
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
                    // A node standing on the point it should face has no direction to it, so it
                    // keeps its rotation.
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

        // Comes after the switch because Distance needs the resolved range. A move of 10 units at
        // speed 4 becomes 2.5 seconds.
        if (_speedBased)
        {
            float speed = _duration;
            float distance = Distance();
            // Written as a negation so that NaN is caught along with zero and negative speeds.
            if (!(speed > 0f))
            {
                Engine.Warn($"A speed-based tween on '{_target}' has speed {speed}; it ends at once.");
                _duration = 0f;
            }
            else _duration = distance / speed;
        }
    }

    /// <summary>
    /// Stores the range in the form RotationAt reads for the same mode. Fast keeps two quaternions,
    /// so whole extra turns are lost; FastBeyond360 keeps Euler angles, so an end two turns away is
    /// really turned through; LocalAxisAdd keeps a start rotation and, in _to, the angles to add to
    /// it.
    /// </summary>
    private void BeginRotation(Quaternion current)
    {
        var end = Xyz(_end);
        switch (_rotateMode)
        {
            case RotateMode.Fast:
                _fromRot = current;
                // Multiplying on the right applies the extra turn about the node's own axes,
                // whereas the Euler case below adds angle to angle.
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

    /// <summary>
    /// The unit depends on the Kind: an angle for most rotations, arc length for a path, and the
    /// number of visible characters for text. A jump counts the straight line between its ends and
    /// not its arc.
    /// </summary>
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
        // Stands before the loop-type test because shakes are redrawn on restart and yoyo loops
        // too.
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
                    // The turn from start to end is applied again on top of the end: 0 to 90
                    // degrees becomes 90 to 180. Normalizing keeps rounding errors from growing
                    // over many loops.
                    var delta = Quaternion.Inverse(_fromRot) * _toRot;
                    _fromRot = _toRot;
                    _toRot = Quaternion.Normalize(_toRot * delta);
                }
                else if (_rotateMode == RotateMode.LocalAxisAdd)
                {
                    // Here _to is an amount and not an end, so only the start moves on.
                    _fromRot = Quaternion.Normalize(_fromRot * MathUtil.FromEuler(Xyz(_to)));
                }
                else Shift();
                break;
            case TweenKind.LookAt:
            case TweenKind.Text:
            case TweenKind.Call:
                break;
            case TweenKind.Path:
                // The points stay put and only the offset grows, which keeps _lengths valid. A
                // path 5 units long in a straight line plays its third loop 10 units on. A closed
                // path ends where it began and needs no offset.
                if (_pointCount - _pathFirst >= 2 && !_closed) _pathOffset += _points[_pointCount - 1] - _points[_pathFirst];
                break;
            default:
                Shift();
                break;
        }
    }

    private void Shift()
    {
        // Taken before _from is overwritten: a range of 2 to 5 becomes 5 to 8.
        var change = _to - _from;
        _from = _to;
        _to += change;
    }

    /// <summary>
    /// A curve wins over the named ease. The result is not clamped here, so a value outside 0 to 1
    /// carries the tween past its ends.
    /// </summary>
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
                // Reads the position afresh and replaces a single component, so something else can
                // move the node on the other axes meanwhile.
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
                // Adds to the stored start and not to the current position, so offsets do not pile
                // up. The pattern ends at zero, which brings the node back.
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
        // The factor 4f(1 - f) peaks at 1 when f is 0.5, so _power is the height above the eased
        // line. With 2 jumps, p = 0.25 is the top of the first.
        pos.Y += _power * 4f * f * (1f - f);
        return pos;
    }

    /// <summary>
    /// LocalAxisAdd scales the angles before they become a quaternion, so it can turn through more
    /// than a full circle.
    /// </summary>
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

    /// <summary>
    /// Growing replaces the array without copying, so callers must fill it afterwards. Paths and
    /// shakes share this buffer.
    /// </summary>
    private void EnsurePoints(int count)
    {
        if (_points.Length < count) _points = new Vector3[Math.Max(count, _points.Length * 2)];
    }
}
