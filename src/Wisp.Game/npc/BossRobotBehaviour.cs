using System.Collections;
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Particles;
using Wisp.Engine.Sequences;
using Wisp.Engine.Services;
using Wisp.Game.Core;

namespace Wisp.Game.Npc;

/// <summary>
/// The boss robot: its head tracks the ghost while it charges and fires a ray in a fixed rhythm;
/// each projectile that hits it stuns it and takes a health point, and at none left it dies.
/// </summary>
public class BossRobotBehaviour : Component
{
    /// <summary>What the boss is doing.</summary>
    public enum BossState
    {
        Targeting = 0,
        Charging = 1,
        Attacking = 2,
        Stunned = 3,
        Dead = 4,
        Initial = 5,
    }

    /// <summary>Wait before the first attack cycle begins.</summary>
    public const float FirstWait = 1.5f;

    /// <summary>Targeting time of the first attack cycle.</summary>
    public const float FirstTargeting = 2f;

    /// <summary>Targeting time of the cycle that follows a hit.</summary>
    public const float AfterHitTargeting = 1.5f;

    /// <summary>How far above the ghost's position the head aims.</summary>
    public const float AimHeight = 1.75f;

    /// <summary>How much faster the head turns while targeting than while charging or attacking.</summary>
    public const float TargetingTurnFactor = 6f;

    public Node? targetPlayer;
    public BossState currentState = BossState.Initial;
    public Node? headController;
    public ParticleSystem? chargingParticles;
    public Node? attackRay;
    public float chargingTime = 1f;
    public float attackDuration = 1f;
    public float timeBetweenAttacks = 2f;
    public float attackFollowSpeed = 5f;
    public int healthImpacts = 4;
    public Animator? animator;
    public GameEvent OnBossDie = new();

    private readonly WaitSeconds _firstWait = Wait.Seconds(FirstWait);
    private readonly WaitSeconds _targetingWait = Wait.Seconds(0f);
    private readonly WaitSeconds _chargeWait = Wait.Seconds(0f);
    private readonly WaitSeconds _attackWait = Wait.Seconds(0f);

    public override void Start()
    {
        animator = GetComponent<Animator>();
        var ghost = GameManager.get.currentMainCharacter;
        targetPlayer = Alive(ghost) ? ghost.Node : null;
        StartSequence(FirstSequence());
    }

    private IEnumerator FirstSequence()
    {
        yield return _firstWait;
        StartSequence(AttackCycle(FirstTargeting));
    }

    // One cycle after another in a single sequence, each after its targeting delay.
    private IEnumerator AttackCycle(float delay)
    {
        while (true)
        {
            currentState = BossState.Targeting;
            _targetingWait.Duration = delay;
            yield return _targetingWait;

            currentState = BossState.Charging;
            var particles = chargingParticles;
            if (Alive(particles)) particles.Play();
            _chargeWait.Duration = chargingTime;
            yield return _chargeWait;

            if (Alive(particles)) particles.Stop();
            currentState = BossState.Attacking;
            SetRayActive(true);
            _attackWait.Duration = attackDuration;
            yield return _attackWait;

            SetRayActive(false);
            delay = timeBetweenAttacks;
        }
    }

    public override void Update()
    {
        var head = headController;
        var aimed = targetPlayer;
        if (!Alive(head) || !Alive(aimed)) return;
        float rate = currentState switch
        {
            BossState.Targeting => attackFollowSpeed * TargetingTurnFactor,
            BossState.Charging or BossState.Attacking => attackFollowSpeed,
            _ => 0f,
        };
        if (rate <= 0f) return;
        var toAim = aimed.Position + AimHeight * Vector3.UnitY - head.Position;
        if (toAim.LengthSquared() < 1e-12f) return;
        var look = MathUtil.LookRotation(toAim, Vector3.UnitY);
        head.Rotation = MathUtil.RotateTowards(head.Rotation, look, Time.DeltaTime * rate);
    }

    /// <summary>A projectile hit the boss at the given point: it is stunned, turns to the point and loses a health point.</summary>
    public virtual void GetHit(Vector3 from)
    {
        StopAllSequences();
        currentState = BossState.Stunned;
        SetRayActive(false);
        var particles = chargingParticles;
        if (Alive(particles)) particles.Stop();

        var position = Position;
        var flat = new Vector3(from.X - position.X, 0f, from.Z - position.Z);
        if (flat.LengthSquared() > 1e-12f) Node.Rotation = MathUtil.LookRotation(flat, Vector3.UnitY);
        if (Alive(animator)) animator.SetTrigger("Take Damage");
        healthImpacts--;
        Haptics.Current.HeavyImpact();

        if (healthImpacts <= 0)
        {
            // Dead: nothing runs any more and the boss stays stunned.
            if (Alive(animator)) animator.SetTrigger("Die");
            OnBossDie?.Invoke();
            return;
        }
        StartSequence(AttackCycle(AfterHitTargeting));
    }

    private void SetRayActive(bool on)
    {
        var ray = attackRay;
        if (Alive(ray)) ray.SetActive(on);
    }
}
