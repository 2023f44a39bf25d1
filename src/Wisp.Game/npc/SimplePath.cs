using System.Collections;
using Wisp.Engine.Animation;
using Wisp.Engine.Audio;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Npc;

/// <summary>Sends a node once along a curved route through waypoints and announces the route's end.</summary>
public class SimplePath : Component
{
    /// <summary>Pause before the path tween begins, once the walk has started.</summary>
    public const float TweenDelay = 0.1f;

    /// <summary>Fraction of the route the moving node looks ahead along.</summary>
    public const float LookAhead = 0.1f;

    /// <summary>Samples per curve piece of the route.</summary>
    public const int CurveResolution = 10;

    public SmoothPath? path;
    public Node? target;
    public Vector3[] pathWayPoints = Array.Empty<Vector3>();
    public Tween? pathTween;
    public bool isPathing;
    public float pathDuration = 4f;
    public bool autostart;
    public float startDelay = 0.5f;
    public GameEvent onPathCompleted = new();
    public bool runningPath;

    private readonly WaitSeconds _startWait = Wait.Seconds(0f);
    private readonly Action _completed;
    private Sequence? _route;

    public SimplePath() => _completed = () => onPathCompleted?.Invoke();

    public override void Awake() => pathWayPoints = WorldWaypoints(path);

    /// <summary>The waypoints of a path in world space, in order; none without a path.</summary>
    public static Vector3[] WorldWaypoints(SmoothPath? path)
    {
        if (!Alive(path) || path.Waypoints is not { Length: > 0 } points) return Array.Empty<Vector3>();
        var world = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++) world[i] = path.Node.TransformPoint(points[i].position);
        return world;
    }

    public override void Start()
    {
        if (autostart) BeginPathing();
    }

    /// <summary>Level-wired: starts the route.</summary>
    public void BeginPathing() => _route = StartSequence(Route());

    /// <summary>Level-wired: stops the route where the node is; its end is then never announced.</summary>
    public void StopPathing()
    {
        // A route still in its start delay is cancelled too, or it would set off afterwards.
        StopSequence(_route);
        if (pathTween is not null && pathTween.IsActive) pathTween.Kill();
        isPathing = false;
    }

    private IEnumerator Route()
    {
        var humanoid = GetComponent<HumanoidBehaviours>();
        if (Alive(humanoid)) humanoid.ResetAllStates();
        var mover = target;
        var moverAnimator = Alive(mover) ? mover.GetComponentInChildren<Animator>() : null;
        if (Alive(moverAnimator)) moverAnimator.SetBool(runningPath ? "Running" : "Walking", true);
        _startWait.Duration = startDelay;
        yield return _startWait;
        var audio = GetComponent<AudioSource>();
        if (Alive(audio)) audio.Play();
        isPathing = true;
        if (!Alive(mover) || pathWayPoints.Length == 0) yield break;
        pathTween = mover.TweenPath(pathWayPoints, pathDuration, PathType.CatmullRom, closed: false, CurveResolution)
            .SetDelay(TweenDelay)
            .SetEase(Ease.InOutSine)
            .SetLookAt(LookAhead)
            .OnComplete(_completed);
    }
}
