using System.Collections;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;
using Wisp.Engine.Vision;
using Wisp.Game.Core;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Player;

namespace Wisp.Game.Npc;

/// <summary>
/// The hostile robot: it patrols on its own, either walking to random free spots nearby and
/// charging an area attack there, or walking back and forth between two points; the character base
/// makes it attack what its vision cone sees, and a deadly contact kills it.
/// </summary>
public class RobotCharacter : BaseCharacter
{
    /// <summary>Chance above which a random walk makes a robot sound.</summary>
    public const float SoundChance = 0.9f;

    /// <summary>Chance above which a random walk ends in a charged attack.</summary>
    public const float AttackChance = 0.25f;

    /// <summary>How far a random destination lies from the robot along each ground axis, at most.</summary>
    public const float WanderRange = 2.25f;

    /// <summary>Extra destinations drawn when the first one is blocked.</summary>
    public const int MaxRetries = 100;

    /// <summary>Pause at each end of the yo-yo patrol.</summary>
    public const float YoyoWaitTime = 1.5f;

    public TweenAnimation? headTween;
    public ParticleSystem? chargeParticles;
    public SpriteRenderer? attackZoneSprite;
    public float attackChargeTime = 3f;
    public float attackRadius = 4f;
    public float attackDuration = 2f;
    public float moveSpeed = 5f;
    public float initialRandomDelay = 1.5f;
    public LayerMask raycastLayer;
    public bool randomPatrolBehaviour = true;
    public bool yoyoPatrol;
    public Quaternion normalHeadRotation = Quaternion.Identity;
    public Tween? attackSpriteTween;
    public Sequence? attackRoutine;
    public Tween? movementTween;
    public List<Vector3> yoyoPath = new();
    public bool yoyoPatrolling;
    public bool useObstacleDetection;
    public LayerMask detectorMask;
    public bool movingToEndPoint = true;
    public RaycastHit hit;

    // Callbacks made once, so that walking and charging do not allocate closures.
    private readonly Action _randomWalkArrived;
    private readonly Action _chargeComplete;
    private readonly Action _yoyoStep;
    private readonly Action _yoyoArrived;
    private readonly Action _shakeComplete;
    private bool _resumeRandomWalk;
    private readonly WaitSeconds _initialWait = Wait.Seconds(0f);
    private readonly WaitSeconds _yoyoWait = Wait.Seconds(YoyoWaitTime);
    private readonly WaitSeconds _attackWait = Wait.Seconds(0f);
    private Sequence? _yoyoWaitRoutine;

    public RobotCharacter()
    {
        _randomWalkArrived = OnRandomWalkArrived;
        _chargeComplete = OnChargeComplete;
        _yoyoStep = CheckYoyoObstacle;
        _yoyoArrived = OnYoyoArrived;
        _shakeComplete = OnShakeComplete;
    }

    // Replaces the character base's start: a robot patrols on its own instead.
    public override void Start()
    {
        var sprite = attackZoneSprite;
        if (Alive(sprite)) sprite.Enabled = false;
        var head = headTween;
        if (Alive(head)) normalHeadRotation = head.Node.LocalRotation;
        if (yoyoPatrol)
        {
            yoyoPath.Clear();
            yoyoPath.Add(Position);
            yoyoPath.Add(FarEnd());
            StartYoyoWait();
        }
        if (randomPatrolBehaviour) StartSequence(InitialRandomWait());
    }

    // The far end is the smooth path's second waypoint; without one the robot turns on the spot.
    private Vector3 FarEnd()
    {
        var path = GetComponent<SmoothPath>();
        if (!Alive(path) || path.Waypoints.Length < 2) return Position;
        return path.Node.TransformPoint(path.Waypoints[1].position);
    }

    private IEnumerator InitialRandomWait()
    {
        _initialWait.Duration = Runtime.Current.Random.Range(0f, initialRandomDelay);
        yield return _initialWait;
        RandomWalk();
    }

    // ---- Random patrol ----

    private void RandomWalk()
    {
        var random = Runtime.Current.Random;
        if (random.Value > SoundChance)
        {
            var fx = GameManager.get.fxManager;
            if (Alive(fx)) fx.MakeRandomRobotSound(Position);
        }
        var destination = PickDestination();
        FaceAtOnce(destination);
        var head = headTween;
        if (Alive(head)) head.Node.LocalRotation = normalHeadRotation;
        SetWalkingAnimation(true);
        movementTween = Node.TweenMove(destination, moveSpeed).SetSpeedBased().SetEase(Ease.InOutSine)
            .OnComplete(_randomWalkArrived);
    }

    /// <summary>A random spot near the robot at its own height, redrawn while a sphere cast toward it meets an obstacle (at most 100 times).</summary>
    public Vector3 PickDestination()
    {
        var random = Runtime.Current.Random;
        var position = Position;
        var origin = position + Vector3.UnitY;
        Vector3 candidate = position;
        for (int i = 0; i <= MaxRetries; i++)
        {
            candidate = new Vector3(
                position.X + random.Range(-WanderRange, WanderRange),
                position.Y,
                position.Z + random.Range(-WanderRange, WanderRange));
            // The cast runs level at the height of its origin, whatever the candidate's height.
            var direction = new Vector3(candidate.X - position.X, 0f, candidate.Z - position.Z);
            if (direction.LengthSquared() < 1e-12f) break;
            direction = Vector3.Normalize(direction);
            if (!Physics.SphereCast(origin, 0.5f, direction, out _, 2.5f, raycastLayer)) break;
        }
        return candidate;
    }

    private void OnRandomWalkArrived()
    {
        if (Runtime.Current.Random.Value > AttackChance)
        {
            SetWalkingAnimation(false);
            ChargeAttack();
        }
        else RandomWalk();
    }

    private void ChargeAttack()
    {
        var sprite = attackZoneSprite;
        if (Alive(sprite))
        {
            sprite.Node.LocalScale = Vector3.Zero;
            sprite.Enabled = true;
            attackSpriteTween = sprite.Node.TweenScale(attackRadius, attackChargeTime).SetEase(Ease.Linear)
                .OnComplete(_chargeComplete);
        }
        else
        {
            // Without a circle the charge still takes its time.
            attackSpriteTween = Tweens.DelayedCall(attackChargeTime, _chargeComplete, Node);
        }
        var particles = chargeParticles;
        if (Alive(particles)) particles.Play();
    }

    private void OnChargeComplete()
    {
        var particles = chargeParticles;
        if (Alive(particles)) particles.Stop();
        var sprite = attackZoneSprite;
        if (Alive(sprite)) sprite.Enabled = false;
        attackRoutine = StartSequence(StartRoundAttack());
        var weapon = GetComponentInChildren<Weapon>();
        if (Alive(weapon)) weapon.FireWeapon();
    }

    /// <summary>The area attack: the head spins and the weapon fires for <see cref="attackDuration"/>, then the robot walks on.</summary>
    public IEnumerator StartRoundAttack()
    {
        if (Alive(animator)) animator.SetBool("Attacking", true);
        var head = headTween;
        if (Alive(head)) head.Restart();
        _attackWait.Duration = attackDuration;
        yield return _attackWait;

        if (Alive(head)) head.Pause();
        if (Alive(animator)) animator.SetBool("Attacking", false);
        var weapon = GetComponentInChildren<Weapon>();
        if (Alive(weapon)) weapon.StopWeapon();
        RandomWalk();
    }

    // ---- Yo-yo patrol ----

    private void StartYoyoWait() => _yoyoWaitRoutine = StartSequence(YoyoWait());

    private IEnumerator YoyoWait()
    {
        yoyoPatrolling = true;
        yield return _yoyoWait;
        YoyoLeg();
    }

    private void YoyoLeg()
    {
        if (yoyoPath.Count < 2) return;
        var target = movingToEndPoint ? yoyoPath[1] : yoyoPath[0];
        FaceAtOnce(target);
        SetWalkingAnimation(true);
        movingToEndPoint = !movingToEndPoint;
        movementTween = Node.TweenMove(target, moveSpeed).SetSpeedBased().SetEase(Ease.InOutSine)
            .OnUpdate(_yoyoStep).OnComplete(_yoyoArrived);
    }

    private void CheckYoyoObstacle()
    {
        if (!Node.ActiveInHierarchy || !useObstacleDetection) return;
        var origin = Position + 0.5f * Vector3.UnitY;
        if (!Physics.SphereCast(origin, 0.5f, Node.Forward, out var found, 1.5f, detectorMask)) return;
        hit = found;
        // Blocked: stop here, wait, and go back the way the robot came (the leg already flipped the direction).
        Node.KillTweens();
        SetWalkingAnimation(false);
        StartYoyoWait();
    }

    private void OnYoyoArrived()
    {
        SetWalkingAnimation(false);
        if (Node.ActiveInHierarchy) StartYoyoWait();
    }

    /// <summary>Ends the robot's patrol, and a charge in progress with it; called when it starts attacking.</summary>
    public void StopYoYoPatrol()
    {
        yoyoPatrolling = false;
        StopAllSequences();
        movementTween?.Kill();
        // A charge left to finish would fire the area attack, then turn the weapon off and walk the
        // robot away from the target it is now attacking.
        if (attackSpriteTween is { IsActive: true })
        {
            attackSpriteTween.Kill();
            var particles = chargeParticles;
            if (Alive(particles)) particles.Stop();
            var sprite = attackZoneSprite;
            if (Alive(sprite)) sprite.Enabled = false;
        }
    }

    /// <summary>Level-wired: the robot spins its head for good, sees nearer and narrower, shakes, and resumes its yo-yo leg at the new speed.</summary>
    public void RestartPatrolWithNewSpeed(float newSpeed)
    {
        // A robot on the random patrol has no leg to resume: the walk cut here starts afresh after the
        // shake. A charge or an attack under way ends in a walk of its own.
        _resumeRandomWalk = yoyoPath.Count < 2 && movementTween is { IsActive: true };
        movementTween?.Kill();
        // A pause at an end would start a second leg beside the one that follows the shake.
        StopSequence(_yoyoWaitRoutine);
        var spinner = GetComponentInChildren<TweenAnimation>();
        if (Alive(spinner))
        {
            TweenAnimation.KillAll(spinner.Node);
            spinner.Node.TweenRotate(new Vector3(0f, 180f, 0f), 2.25f, RotateMode.FastBeyond360)
                .SetRelative().SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear);
        }
        var cone = GetComponentInChildren<VisionCone>();
        if (Alive(cone))
        {
            cone.viewRadius = 3.75f;
            cone.viewAngle = 65f;
        }
        moveSpeed = newSpeed;
        Node.TweenShakePosition(0.5f, 0.15f, 20, 90f, true).OnComplete(_shakeComplete);
    }

    private void OnShakeComplete()
    {
        if (_resumeRandomWalk)
        {
            _resumeRandomWalk = false;
            RandomWalk();
            return;
        }
        // The leg flips the direction again, so the robot resumes the leg it was on.
        movingToEndPoint = !movingToEndPoint;
        YoyoLeg();
    }

    // ---- Death ----

    /// <summary>A deadly contact: the robot stops everything it runs, plays its death and turns its weapon off.</summary>
    public override void GetKilled()
    {
        base.GetKilled();
        StopAllSequences();
        if (movementTween is { IsActive: true }) movementTween.Kill();
        DisableVisionSight();
        Node.KillTweens();
        yoyoPatrolling = false;
        if (Alive(animator))
        {
            if (animator.GetBool("Attacking")) animator.SetBool("Attacking", false);
            animator.SetTrigger("Die");
        }
        var weapon = GetComponentInChildren<Weapon>();
        if (Alive(weapon)) weapon.StopWeapon();
        if (attackSpriteTween is { IsActive: true }) attackSpriteTween.Kill();
        var particles = chargeParticles;
        if (Alive(particles)) particles.Stop();
        var sprite = attackZoneSprite;
        if (Alive(sprite)) sprite.Enabled = false;
        if (attackRoutine is not null) StopSequence(attackRoutine);
    }

    private void FaceAtOnce(Vector3 point)
    {
        var position = Position;
        var flat = new Vector3(point.X - position.X, 0f, point.Z - position.Z);
        if (flat.LengthSquared() < 1e-12f) return;
        Node.Rotation = MathUtil.LookRotation(flat, Vector3.UnitY);
    }
}
