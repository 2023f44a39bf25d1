namespace Wisp.Engine;

/// <summary>
/// A path set up in level data on its node: the node travels from where it stands through
/// <see cref="waypoints"/> at an even speed over <see cref="duration"/> seconds after
/// <see cref="delay"/>, along a Catmull-Rom curve or straight lines, optionally back to the start
/// and facing ahead, with an ease, loops, and an event when it completes.
/// </summary>
public class TweenPathAnimation : Component
{
    public Vector3[] waypoints = Array.Empty<Vector3>();

    /// <summary>Whether the waypoints are world points or points in the parent's space.</summary>
    public TweenPathSpace space = TweenPathSpace.World;

    public float duration = 1f;
    public float delay;
    public PathType pathType = PathType.CatmullRom;

    /// <summary>Whether the path returns to where it started.</summary>
    public bool closed;

    /// <summary>Samples per piece of the path that measure its length.</summary>
    public int resolution = 10;

    /// <summary>Faces along the path when set.</summary>
    public bool orientToPath;

    /// <summary>How far ahead the node looks, as a fraction of the path (0..1).</summary>
    public float lookAhead = 0.01f;

    public Ease ease = Ease.Linear;

    /// <summary>A keyframed ease; when it has keys it replaces <see cref="ease"/>.</summary>
    public AnimationCurve? easeCurve;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int loops = 1;

    public LoopType loopType = LoopType.Restart;
    public bool autoPlay;
    public GameEvent onComplete = new();

    private Tween? _tween;
    private bool _hasStart;
    private Vector3 _startPosition;
    private Quaternion _startRotation;
    private readonly Action _completed;

    public TweenPathAnimation() => _completed = OnTweenCompleted;

    /// <summary>True while the node travels (waiting out the delay counts; paused does not).</summary>
    public bool IsPlaying => _tween is { IsPlaying: true };

    /// <summary>True from a play until the path completes or is killed, paused or not.</summary>
    public bool IsActive => _tween is { IsActive: true };

    public override void Start()
    {
        if (autoPlay && _tween is null) Play();
    }

    public override void OnDestroy() => Kill();

    /// <summary>Resumes a paused path; otherwise, unless it is running, starts it from where the node stands now.</summary>
    public void Play()
    {
        if (_tween is { IsActive: true })
        {
            _tween.Play();
            return;
        }
        _hasStart = true;
        _startPosition = Node.LocalPosition;
        _startRotation = Node.LocalRotation;
        _tween = Make();
    }

    /// <summary>Starts the path again from where its last play began (from here when it never played).</summary>
    public void Restart()
    {
        if (!_hasStart)
        {
            Play();
            return;
        }
        _tween?.Kill();
        Node.LocalPosition = _startPosition;
        Node.LocalRotation = _startRotation;
        _tween = Make();
    }

    /// <summary>Holds the node where it is on the path until <see cref="Play"/>.</summary>
    public void Pause() => _tween?.Pause();

    /// <summary>Stops the node where it is, without the completion event.</summary>
    public void Kill()
    {
        var t = _tween;
        _tween = null;
        t?.Kill();
    }

    /// <summary>Jumps to the end of the path and raises <see cref="onComplete"/>.</summary>
    public void Complete() => _tween?.Complete();

    private void OnTweenCompleted()
    {
        _tween = null;
        onComplete.Invoke();
    }

    private Tween Make()
    {
        if (waypoints.Length == 0)
            throw new InvalidOperationException($"The tween path on '{Node.Name}' has no waypoints.");
        var points = waypoints;
        var parent = Node.Parent;
        if (space == TweenPathSpace.Parent && parent is not null)
        {
            points = new Vector3[waypoints.Length];
            for (int i = 0; i < points.Length; i++) points[i] = parent.TransformPoint(waypoints[i]);
        }
        var t = Node.TweenPath(points, duration, pathType, closed, resolution);
        if (orientToPath) t.SetLookAt(lookAhead);
        if (easeCurve is { length: > 0 }) t.SetEase(easeCurve);
        else t.SetEase(ease);
        return t.SetDelay(delay).SetLoops(loops, loopType).OnComplete(_completed);
    }
}
