using Wisp.Engine.Core;

namespace Wisp.Engine.Tweens;

/// <summary>
/// A path set up in level data on its node: the node travels from where it stands through
/// <see cref="waypoints"/> at an even speed over <see cref="duration"/> seconds after
/// <see cref="delay"/>, along a Catmull-Rom curve or straight lines, optionally back to the start
/// and facing ahead, with an ease, loops, and an event when it completes.
/// </summary>
public class TweenPathAnimation : AuthoredTween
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
    private Vector3 _startPosition;
    private Quaternion _startRotation;

    protected override void RememberStart()
    {
        _startPosition = Node.LocalPosition;
        _startRotation = Node.LocalRotation;
    }

    protected override void RestoreStart()
    {
        Node.LocalPosition = _startPosition;
        Node.LocalRotation = _startRotation;
    }

    private bool _toldEmpty;

    protected override Tween? Make()
    {
        if (waypoints.Length == 0)
        {
            // A path left empty in level data moves nothing; it is a content slip, not a reason to stop the level.
            if (!_toldEmpty) Runtime.Current.Log.Warning($"The tween path on '{Node.Name}' has no waypoints; it stays where it is.");
            _toldEmpty = true;
            return null;
        }
        var points = waypoints;
        var parent = Node.Parent;
        if (space == TweenPathSpace.Parent && parent is not null)
        {
            points = new Vector3[waypoints.Length];
            for (int i = 0; i < points.Length; i++) points[i] = parent.TransformPoint(waypoints[i]);
        }
        var t = Node.TweenPath(points, duration, pathType, closed, resolution);
        if (orientToPath) t.SetLookAt(lookAhead);
        return Finish(t, ease, easeCurve, delay, loops, loopType);
    }
}
