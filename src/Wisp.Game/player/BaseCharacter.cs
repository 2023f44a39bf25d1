using System.Collections;
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Physics;
using Wisp.Engine.Sequences;
using Wisp.Engine.Vision;
using Wisp.Game.Core;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Npc;

namespace Wisp.Game.Player;

/// <summary>
/// The base of every character: walks from the joystick while it is the ghost or possessed, watches
/// with a vision cone and attacks what it sees otherwise, can be possessed and released, and ends
/// the level when it is the ghost being absorbed.
/// </summary>
public class BaseCharacter : Component
{
    public Vector2 inputMovement;
    public Animator? animator;
    public float speedDamp = 0.25f;
    public float rotationSpeed = 10f;
    public Vector3 currentVelocity;
    public bool gameOverIfAbsorbed;
    public bool canBePossessed = true;
    public bool isPossessed;
    public bool isMainCharacter;
    public bool isStandingUp;
    public bool isAttacking;
    public bool isBeingAbsorbed;
    public bool isTargetedForAbsorb;
    public bool enableVisionSight;
    public Node? sightOrigin;
    public VisionCone? visionSight;
    public int sightRefreshRate = 2;
    public Rigidbody? rb;
    public Node? target;
    public AIBehaviour? characterAI;
    public Node? overrideSight;
    public bool levelFinished;
    public Vector3 desiredPosition;

    /// <summary>Seconds a seated character takes to stand up before it walks.</summary>
    public const float StandUpTime = 1.2f;

    /// <summary>Beyond this distance an attacker walks toward its target instead of firing from where it stands.</summary>
    public const float ChaseDistance = 4f;

    /// <summary>How far an attacker walks toward its target each frame.</summary>
    public const float ChaseStep = 0.1f;

    // One delegate instance, so the joystick listener can be removed again and subscribing allocates once.
    private readonly Action<Vector2> _moveListener;
    private readonly WaitSeconds _standUpWait = Wait.Seconds(StandUpTime);
    private readonly WaitSeconds _stopAttackWait = Wait.Seconds(0.5f);
    private readonly WaitSeconds _deactivationWait = Wait.Seconds(0.1f);
    private Sequence? _delayedStopAttack;

    // A move asked of the body lands in the next physics step; a frame that comes before that step
    // goes on from where the body was sent, or frames without a step would not advance the chase.
    private Vector3 _frameMoveTarget;
    private double _frameMoveStep = double.NaN;

    public BaseCharacter() => _moveListener = MoveCharacter;

    // ---- Set-up ----

    /// <summary>Finds the body, animator and behaviour, and gives a watching character its vision cone.</summary>
    public override void Awake()
    {
        animator = GetComponentInChildren<Animator>();
        rb = GetComponent<Rigidbody>();
        isMainCharacter = this is GhostCharacter;
        characterAI = GetComponent<AIBehaviour>();
        if (Alive(characterAI) && characterAI.IsWatching()) enableVisionSight = true;

        visionSight = null;
        if (enableVisionSight) visionSight = CreateVisionSight();
        // A cone placed in the character's data serves when none is created (or it cannot be).
        if (!Alive(visionSight)) visionSight = GetComponentInChildren<VisionCone>();
        if (Alive(visionSight)) visionSight.refreshEveryFrames = sightRefreshRate;
    }

    private VisionCone? CreateVisionSight()
    {
        var origin = sightOrigin;
        if (!Alive(origin)) return null;
        var template = overrideSight;
        if (!Alive(template))
        {
            var gm = GameManager.get;
            var shared = this is RobotCharacter ? gm.robotVisionTemplate : gm.guardsVisionSightTemplate;
            template = Alive(shared) ? shared.Node : null;
        }
        if (!Alive(template)) return null;
        var copy = Objects.Instantiate(template, origin.Position, origin.Rotation, origin);
        return copy.GetComponentInChildren<VisionCone>(includeInactive: true);
    }

    public override void Start()
    {
        if (isMainCharacter || isPossessed) SubscribeJoystick();
    }

    // ---- Joystick ----

    /// <summary>The joystick listener: keeps the last vector for the next physics step.</summary>
    public void MoveCharacter(Vector2 movement) => inputMovement = movement;

    private void SubscribeJoystick() => TouchJoystick.onJoystickMove?.AddListener(_moveListener);

    private void UnsubscribeJoystick() => TouchJoystick.onJoystickMove?.RemoveListener(_moveListener);

    public override void FixedUpdate()
    {
        if ((isPossessed || isMainCharacter) && !levelFinished) ProcessPlayerInput();
    }

    /// <summary>One physics step of walking: a smoothed move toward one unit along the joystick vector and a limited turn.</summary>
    public void ProcessPlayerInput()
    {
        if (isStandingUp || isAttacking) return;
        var position = BodyPosition;
        // The joystick's x goes to world x and its y to world z, one unit at full deflection.
        desiredPosition = position + new Vector3(inputMovement.X, 0f, inputMovement.Y);
        if (inputMovement.LengthSquared() < 1e-10f)
        {
            SetWalkingAnimation(false);
            return;
        }
        SetAnimationMoveSpeed(inputMovement.Length());
        MoveBody(SmoothDamp(position, desiredPosition, ref currentVelocity, speedDamp, Time.FixedDeltaTime));
        SetWalkingAnimation(true);
        var look = MathUtil.LookRotation(desiredPosition - position, Vector3.UnitY);
        SetBodyRotation(MathUtil.RotateTowards(BodyRotation, look, rotationSpeed));
    }

    /// <summary>Critically damped smoothing of a point toward a target, without a speed cap; never passes the target.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        float t = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / t;
        float x = omega * dt;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * k;
        var result = target + (change + temp) * k;
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }

    // ---- Every frame ----

    public override void Update()
    {
        // The ghost loses once: the flag is cleared as the level ends, though absorption lasts several frames.
        if (gameOverIfAbsorbed && isBeingAbsorbed)
        {
            gameOverIfAbsorbed = false;
            GameManager.get.EndLevel(false);
        }

        var cone = visionSight;
        if (Alive(cone))
        {
            var seen = cone.visibleTargets;
            if (seen.Count > 0)
            {
                var first = seen[0];
                if (Alive(first) && (first.GetComponent<GhostCharacter>() is not null || first.GetComponent<AnimalSimplePath>() is not null))
                    AttackTarget(first);
            }
        }

        var aimed = target;
        if (!Alive(aimed) || isPossessed || !isAttacking) return;

        var targetCharacter = aimed.GetComponent<BaseCharacter>();
        if (Alive(targetCharacter) && targetCharacter.isBeingAbsorbed)
        {
            if (!(this is DroneCharacter drone && drone.isStatic)) SetAIState(AIBehaviour.State.Pasive);
            // One pending stop is enough: every later start would stop the same attack again.
            if (_delayedStopAttack is null || _delayedStopAttack.IsDone) _delayedStopAttack = StartSequence(DelayedStopAttack());
            return;
        }
        ChaseTarget();
    }

    private IEnumerator DelayedStopAttack()
    {
        yield return _stopAttackWait;
        StopAttacking();
    }

    /// <summary>Starts attacking a seen target: turns to it, fires the weapon and marks it as the target.</summary>
    public void AttackTarget(Node newTarget)
    {
        // Only characters are attacked; a seen path animal without a character is left alone.
        var targetCharacter = newTarget.GetComponent<BaseCharacter>();
        if (!Alive(targetCharacter) || targetCharacter.isBeingAbsorbed) return;

        if (targetCharacter is GhostCharacter ghost)
        {
            if (ghost.isPossessing) return;
            DisableVisionSight();
            if (this is HumanCharacter) ghost.isTargetedForAbsorb = true;
        }

        SetAIState(AIBehaviour.State.Attacking);
        if (this is RobotCharacter robot) robot.StopYoYoPatrol();

        target = newTarget;
        isAttacking = true;
        if (Alive(animator)) animator.SetBool("IsFiring", true);
        TurnTowardTarget(newTarget);
        var weapon = GetComponentInChildren<Weapon>();
        if (Alive(weapon)) weapon.FireWeapon();
    }

    /// <summary>Each frame of an attack: turns to the target and walks to it while it is further than four units.</summary>
    public virtual void ChaseTarget()
    {
        var aimed = target;
        if (!Alive(aimed)) return;
        var position = FramePosition;
        var targetPosition = aimed.Position;
        float distance = Vector3.Distance(targetPosition, position);
        TurnTowardTarget(aimed);
        if (distance > ChaseDistance)
        {
            SetAIState(AIBehaviour.State.Chasing);
            SetAnimationMoveSpeed(1f);
            var flat = new Vector3(targetPosition.X, position.Y, targetPosition.Z);
            MoveBodyThisFrame(MathUtil.MoveTowards(position, flat, ChaseStep));
        }
        else
        {
            SetAIState(AIBehaviour.State.Attacking);
        }
    }

    private void TurnTowardTarget(Node aimed)
    {
        var position = BodyPosition;
        var targetPosition = aimed.Position;
        var flat = new Vector3(targetPosition.X, position.Y, targetPosition.Z) - position;
        if (flat.LengthSquared() < 1e-12f) return;
        var look = MathUtil.LookRotation(flat, Vector3.UnitY);
        SetBodyRotation(MathUtil.RotateTowards(BodyRotation, look, 2f * rotationSpeed));
    }

    /// <summary>Ends an attack: the weapon stops and the character no longer watches.</summary>
    public virtual void StopAttacking()
    {
        isAttacking = false;
        if (Alive(animator)) animator.SetBool("IsFiring", false);
        enableVisionSight = false;
        DisableVisionSight();
        var weapon = GetComponentInChildren<Weapon>();
        if (Alive(weapon)) weapon.StopWeapon();
    }

    // ---- Possession ----

    /// <summary>The ghost enters this character: it takes the joystick, stops watching and stands up if seated.</summary>
    public void GetPossessed()
    {
        isPossessed = true;
        SubscribeJoystick();
        DisableVisionSight();
        ApplySpecificPossessionEffects();
    }

    /// <summary>The ghost leaves: the character drops the joystick, can never be possessed again and falls.</summary>
    public void GetUnPossesed()
    {
        UnsubscribeJoystick();
        isPossessed = false;
        SetWalkingAnimation(false);
        canBePossessed = false;
        var collider = GetComponent<Collider>();
        if (Alive(collider)) collider.Enabled = false;
        SetUnPossessFall();
    }

    private void SetUnPossessFall()
    {
        if (Alive(rb)) rb.isKinematic = true;
        if (Alive(animator)) animator.SetTrigger("UnPossessFall");
    }

    /// <summary>What a character does as it is possessed; the base stands a seated character up.</summary>
    public virtual void ApplySpecificPossessionEffects()
    {
        if (!Alive(animator) || !animator.GetBool("IsSitting")) return;
        isStandingUp = true;
        animator.SetBool("IsSitting", false);
        animator.SetTrigger("StandUp");
        StartSequence(StandUpCountdown());
    }

    private IEnumerator StandUpCountdown()
    {
        yield return _standUpWait;
        isStandingUp = false;
    }

    /// <summary>Sets the walking animation on or off.</summary>
    public void SetWalkingAnimation(bool set)
    {
        if (Alive(animator)) animator.SetBool("IsMoving", set);
    }

    /// <summary>Sets the walking animation's speed, 0..1.</summary>
    public void SetAnimationMoveSpeed(float normalizedMoveSpeed)
    {
        if (Alive(animator)) animator.SetFloat("MoveSpeed", normalizedMoveSpeed);
    }

    /// <summary>What a character does when it is killed; the base does nothing.</summary>
    public virtual void GetKilled() { }

    /// <summary>Blinds the vision cone from its next refresh on.</summary>
    public void DisableVisionSight()
    {
        if (Alive(visionSight)) visionSight.viewRadius = 0f;
    }

    /// <summary>Level-wired: the character celebrates a capture.</summary>
    public void OnTargetCaptured() => SetAIState(AIBehaviour.State.Celebrate);

    /// <summary>A charging horn hits the character: it dies and is thrown up and over.</summary>
    public void KillByCharge()
    {
        SetAIState(AIBehaviour.State.Killed);
        GetKilled();
        var body = rb;
        if (!Alive(body)) return;
        body.isKinematic = false;
        body.constraints = RigidbodyConstraints.None;
        body.useGravity = true;
        body.AddExplosionForce(6f, Position, 6f, 5f, ForceMode.Impulse);
        body.AddTorque(-Vector3.UnitX * 6f, ForceMode.Impulse);
    }

    /// <summary>The character reached the level's end: it takes no more input and disappears 0.1 s later.</summary>
    public void SetLevelFinished()
    {
        levelFinished = true;
        StartSequence(DelayedDeactivation());
    }

    private IEnumerator DelayedDeactivation()
    {
        yield return _deactivationWait;
        Node.SetActive(false);
    }

    public bool IsPossesed() => isPossessed;

    /// <summary>Marks the character possessed without taking the joystick.</summary>
    public void SetPossesed() => isPossessed = true;

    public bool CanBePossesed() => canBePossessed;

    // ---- Body ----

    private void SetAIState(AIBehaviour.State state)
    {
        if (Alive(characterAI)) characterAI.SetState(state);
    }

    /// <summary>Where the body is; the node's position when the character has no body.</summary>
    protected Vector3 BodyPosition => Alive(rb) ? rb.position : Node.Position;

    protected Quaternion BodyRotation => Alive(rb) ? rb.rotation : Node.Rotation;

    private void MoveBody(Vector3 position)
    {
        if (Alive(rb)) rb.MovePosition(position);
        else Node.Position = position;
    }

    /// <summary>Where the body stands for this frame's logic: where a move of an earlier frame sent it, while that move still waits for its physics step.</summary>
    private Vector3 FramePosition =>
        Alive(rb) && _frameMoveStep == Runtime.Current.Time.FixedTime ? _frameMoveTarget : BodyPosition;

    private void MoveBodyThisFrame(Vector3 position)
    {
        MoveBody(position);
        if (!Alive(rb)) return;
        _frameMoveTarget = position;
        _frameMoveStep = Runtime.Current.Time.FixedTime;
    }

    private void SetBodyRotation(Quaternion rotation)
    {
        if (Alive(rb)) rb.rotation = rotation;
        else Node.Rotation = rotation;
    }
}
