/*
 * Loads a tween with what its kind needs and wipes it again so that the object can serve another
 * animation. Init sets the common part, and the small setters store raw ends, modes and waypoints
 * that Begin resolves when the tween starts. Reset restores the defaults but keeps the _points and
 * _lengths arrays, which saves allocations on reuse. Init leaves other old settings alone, so a
 * used tween must go through Reset first.
 */
using Wisp.Engine.Core;

namespace Wisp.Engine.Tweens;

// How the engine sets a tween up for its kind and resets it for reuse.
public partial class Tween
{
    // ---- Set-up by the engine ----

    internal void Init(TweenEngine engine, TweenKind kind, object? target, float duration)
    {
        Engine = engine;
        Kind = kind;
        _alive = true;
        _duration = duration;
        _recyclable = engine.RecycleByDefault;
        SetTarget(target);
        // SetTarget does not touch _node, so a later call to it changes what the tween belongs to
        // but not the node it moves.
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
        // Makes BeginRotation in Fast mode use this quaternion instead of the Euler angles in
        // _end.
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
        // One slot more than the waypoints, because BeginPath writes the start into slot 0. The
        // call must come before the copy, since growing the array drops its contents.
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
        // A field added to the class needs a line here too, or its value carries over into the
        // next tween.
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
        // Negative means the node is not turned; 0 cannot mean off, because ApplyPath accepts it
        // as a look-ahead.
        _lookAhead = -1f;
        _pathLength = 0f;
        _pathOffset = default;
        _text = "";
        _richText = false;
        _shown = 0;
    }
}
