using System.Collections;
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Events;
using Wisp.Engine.Particles;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;
using Wisp.Game.Hazards.Projectiles;

namespace Wisp.Game.Npc;

/// <summary>
/// A boss's minion: once started it charges and fires black holes at the ghost, a fixed number of
/// shots, then announces that it is out of them; a level event can make it jump away and vanish.
/// </summary>
public class MinionBehaviour : Component, IChargingShooter
{
    /// <summary>Largest change of a charge or pause either way.</summary>
    public const float TimeSpread = 0.15f;

    /// <summary>Delay from the last shot to the out-of-shots event.</summary>
    public const float OutOfShotsDelay = 1.25f;

    /// <summary>How far above the ghost's position a shot aims.</summary>
    public const float AimHeight = 1f;

    public Node? targetPlayer;
    public bool isAiming;
    public ParticleSystem? chargingParticles;
    public BlackHoleProjectile? projectile;
    public float chargingTime = 2f;
    public float timeBetweenAttacks = 1f;
    public Animator? selfAnimator;
    public float proyVelocity = 5f;
    public int maxNShots = 3;
    public int currentNShots;
    public bool keepAttacking;
    public GameEvent OnOutOfShots = new();

    private readonly WaitSeconds _outOfShotsWait = Wait.Seconds(OutOfShotsDelay);
    private readonly Action _hide;

    public MinionBehaviour() => _hide = Hide;

    public override void Start()
    {
        var ghost = GameManager.get.currentMainCharacter;
        targetPlayer = Alive(ghost) ? ghost.Node : null;
        chargingParticles = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        selfAnimator = GetComponent<Animator>();
    }

    public override void Update()
    {
        var aimed = targetPlayer;
        if (!isAiming || !Alive(aimed)) return;
        Node.LookAtFlat(aimed.Position);
    }

    /// <summary>Level-wired: starts charging and firing at the ghost in a loop.</summary>
    public void StartAttackSequence()
    {
        keepAttacking = true;
        StartSequence(AttackLoop());
    }

    /// <summary>Level-wired: the attack loop ends at its next check.</summary>
    public void StopAttacking() => keepAttacking = false;

    // Each loop has its own waits: loops started together would otherwise wait each other's times.
    private IEnumerator AttackLoop() => ChargeAndFire.Loop(this, Wait.Seconds(0f), Wait.Seconds(0f));

    bool IChargingShooter.KeepAttacking => keepAttacking;

    float IChargingShooter.BeginCharge()
    {
        isAiming = true;
        if (Alive(chargingParticles)) chargingParticles.Play();
        return chargingTime + Runtime.Current.Random.Range(-TimeSpread, TimeSpread);
    }

    void IChargingShooter.EndCharge()
    {
        if (Alive(chargingParticles)) chargingParticles.Stop();
    }

    float IChargingShooter.Fire()
    {
        Shoot();
        return timeBetweenAttacks + Runtime.Current.Random.Range(-TimeSpread, TimeSpread);
    }

    private void Shoot()
    {
        currentNShots++;
        // The count is never reset: every later start fires one shot and runs out again.
        if (currentNShots >= maxNShots)
        {
            keepAttacking = false;
            StartSequence(AnnounceOutOfShots());
        }
        if (Alive(selfAnimator)) selfAnimator.SetTrigger("Attack");

        var template = projectile;
        if (!Alive(template)) return;
        var origin = Alive(chargingParticles) ? chargingParticles.Node.Position : Position;
        var shot = Objects.Instantiate(template, origin, Quaternion.Identity);
        var aimed = targetPlayer;
        if (!Alive(aimed)) return;
        var direction = MathUtil.NormalizedOrZero(aimed.Position + AimHeight * Vector3.UnitY - origin);
        shot.SetVelocity(direction * proyVelocity);
    }

    private IEnumerator AnnounceOutOfShots()
    {
        yield return _outOfShotsWait;
        OnOutOfShots?.Invoke();
    }

    /// <summary>Level-wired: the minion turns to the point, jumps onto it in one second and vanishes.</summary>
    public void DoJumpIntoPoint(Node point)
    {
        if (!Alive(point)) return;
        var at = point.Position;
        Node.TweenLookAt(at, 0.1f);
        Node.TweenJump(at, 3f, 1, 1f).OnComplete(_hide);
    }

    private void Hide() => Node.SetActive(false);
}
