using System.Collections;
using Wisp.Engine.Animation;
using Wisp.Engine.Audio;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;
using Wisp.Game.Hazards.Projectiles;

namespace Wisp.Game.Npc;

/// <summary>
/// An animal that runs once along a curved route through waypoints and may attack at its end.
/// Watching characters attack it when they see it; at the level's exit it turns into a coin.
/// </summary>
public class AnimalSimplePath : Component
{
    /// <summary>Pause before every animal route, whatever its settings.</summary>
    public const float StartDelay = 0.25f;

    /// <summary>Fraction of the route the animal looks ahead along.</summary>
    public const float LookAhead = 0.01f;

    public SmoothPath? path;
    public Vector3[] pathWayPoints = Array.Empty<Vector3>();
    public Tween? pathTween;
    public bool isPathing;
    public float pathDuration = 4f;
    public bool autostart;
    public bool attackAfterFirstPath;
    public float attackByTimeDelay = 0.5f;

    private readonly WaitSeconds _startWait = Wait.Seconds(StartDelay);
    private readonly WaitSeconds _attackWait = Wait.Seconds(0f);
    private readonly Action _completed;
    private Sequence? _route;

    public AnimalSimplePath() => _completed = OnRouteDone;

    public override void Awake() => pathWayPoints = SimplePath.WorldWaypoints(path);

    public override void Start()
    {
        if (autostart) BeginPathing();
    }

    /// <summary>Level-wired: starts the route.</summary>
    public void BeginPathing() => _route = StartSequence(Route());

    /// <summary>Level-wired: stops the animal where it is.</summary>
    public void StopPathing()
    {
        // A route still in its start delay is cancelled too, or it would set off afterwards.
        StopSequence(_route);
        if (pathTween is not null && pathTween.IsActive) pathTween.Kill();
        isPathing = false;
    }

    /// <summary>Level-wired; the animal's attack is its route's end, so this does nothing.</summary>
    public void Attack() { }

    private IEnumerator Route()
    {
        yield return _startWait;
        var audio = GetComponent<AudioSource>();
        if (Alive(audio)) audio.Play();
        var animator = GetComponentInChildren<Animator>();
        if (Alive(animator)) animator.SetBool("isRunning", true);
        isPathing = true;
        if (pathWayPoints.Length == 0) yield break;
        pathTween = Node.TweenPath(pathWayPoints, pathDuration, PathType.CatmullRom, closed: false, SimplePath.CurveResolution)
            .SetEase(Ease.InSine)
            .SetLookAt(LookAhead)
            .OnComplete(_completed);
    }

    private void OnRouteDone()
    {
        if (attackAfterFirstPath && IsActiveAndEnabled) StartSequence(AttackAfterDelay());
    }

    private IEnumerator AttackAfterDelay()
    {
        var animator = GetComponentInChildren<Animator>();
        if (Alive(animator)) animator.SetTrigger("Attack");
        _attackWait.Duration = attackByTimeDelay;
        yield return _attackWait;
        var damager = GetComponentInChildren<Damager>(includeInactive: true);
        if (Alive(damager)) damager.ApplyEffects();
    }
}
