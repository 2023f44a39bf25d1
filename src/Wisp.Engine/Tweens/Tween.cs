using Wisp.Engine.Core;

namespace Wisp.Engine.Tweens;

/// <summary>
/// A value animated over time: made by <see cref="Tweens"/> or the node tween methods, set up with the
/// chained Set/On calls in the frame it is made, then run by the <see cref="TweenEngine"/>.
/// Start values are read when the tween starts (after its delay), so a chain of settings made in the
/// same frame always applies.
/// </summary>
public partial class Tween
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
}
