using System.Collections;
using Wisp.Engine.Animation;
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Events;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;

namespace Wisp.Game.Hazards.Projectiles;

/// <summary>
/// A stationary shooter: once started it turns to the ghost, charges and fires a straight shot, over
/// and over until it runs out of shots, is hit, is stopped or the level ends. It can be beaten by
/// its own shot turned back at it.
/// </summary>
public class GenericShooterBehaviour : Component, IChargingShooter
{
    /// <summary>Largest random change either way of each wait and of the shot sound's pitch.</summary>
    public const float Spread = 0.15f;

    /// <summary>Seconds after the last allowed shot before the out-of-shots event.</summary>
    public const float OutOfShotsDelay = 1.25f;

    /// <summary>The hop of a hit shooter: its power and duration.</summary>
    public const float HitHopPower = 3f;
    public const float HitHopTime = 0.5f;

    public Node? targetPlayer;
    public bool isAiming;
    public ParticleSystem? chargingParticles;
    public GenericProjectile? projectile;
    public float chargingTime = 2f;
    public float timeBetweenAttacks = 1f;
    public AudioSource? audioSource;
    public bool keepAttacking;
    public Animator? selfAnimator;
    public float proyVelocity = 5f;
    public int maxNShots = 3;
    public int currentNShots;
    public bool keepAttackPosition;
    public GameEvent OnOutOfShots = new();
    public GameEvent onBeingHit = new();

    private readonly WaitSeconds _outOfShotsWait = Wait.Seconds(OutOfShotsDelay);

    // The shots this shooter fired that still exist: one listener disarms them all, so a shooter
    // with no shot limit does not gather a listener per shot for ever.
    private readonly List<GenericProjectile> _shots = new();

    public override void Awake()
    {
        onBeingHit.AddListener(DisarmShots);
        if (!Alive(chargingParticles)) chargingParticles = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (!Alive(audioSource)) audioSource = GetComponent<AudioSource>();
        if (!Alive(selfAnimator)) selfAnimator = GetComponent<Animator>();
    }

    public override void Start()
    {
        if (Alive(targetPlayer)) return;
        var ghost = GameManager.get.currentMainCharacter;
        targetPlayer = Alive(ghost) ? ghost.Node : null;
    }

    public override void Update()
    {
        var aimed = targetPlayer;
        if (!isAiming || !Alive(aimed)) return;
        Node.LookAtFlat(aimed.Position);
    }

    /// <summary>Level-wired: starts the charge-and-fire loop (a second call starts a second loop).</summary>
    public void StartAttackSequence()
    {
        keepAttacking = true;
        StartSequence(AttackSequence());
    }

    /// <summary>Level-wired: the loop ends at its next step.</summary>
    public void StopAttacking() => keepAttacking = false;

    // One pair of waits per loop, so two loops started together keep their own times.
    private IEnumerator AttackSequence() => ChargeAndFire.Loop(this, Wait.Seconds(0f), Wait.Seconds(0f));

    bool IChargingShooter.KeepAttacking => keepAttacking;

    float IChargingShooter.BeginCharge()
    {
        isAiming = true;
        if (keepAttackPosition && Alive(selfAnimator)) selfAnimator.SetBool("HoldAttack", true);
        if (Alive(chargingParticles)) chargingParticles.Play();
        return chargingTime + Offset();
    }

    void IChargingShooter.EndCharge()
    {
        if (Alive(chargingParticles)) chargingParticles.Stop();
    }

    float IChargingShooter.Fire()
    {
        Shoot();
        PlayShotSound();
        return timeBetweenAttacks + Offset();
    }

    private static float Offset() => Runtime.Current.Random.Range(-Spread, Spread);

    private void PlayShotSound()
    {
        var audio = audioSource;
        if (!Alive(audio)) return;
        audio.pitch = 1f + Offset();
        audio.Play();
    }

    private void DisarmShots()
    {
        for (int i = 0; i < _shots.Count; i++)
            if (Alive(_shots[i])) _shots[i].Disarm();
    }

    private void Shoot()
    {
        currentNShots++;
        if (maxNShots > 0 && currentNShots >= maxNShots)
        {
            keepAttacking = false;
            StartSequence(OnOutOfShotsCallback());
        }
        if (Alive(selfAnimator)) selfAnimator.SetTrigger("Attack");

        var template = projectile;
        if (!Alive(template)) return;
        var muzzle = Alive(chargingParticles) ? chargingParticles.Node.Position : Node.Position;
        var shot = Objects.Instantiate(template, muzzle, Quaternion.Identity);
        for (int i = _shots.Count - 1; i >= 0; i--)
            if (!Alive(_shots[i])) _shots.RemoveAt(i);
        _shots.Add(shot);
        var aimed = targetPlayer;
        if (!Alive(aimed)) return;
        var toward = AimPoint(aimed) - shot.Node.Position;
        if (toward.LengthSquared() < 1e-12f) return;
        shot.SetVelocity(Vector3.Normalize(toward) * proyVelocity);
    }

    /// <summary>
    /// The middle of what the shooter fires at: its working collider's centre, else one unit above its
    /// origin (a person's middle). The free ghost floats, and one unit above it flies over its head.
    /// </summary>
    public static Vector3 AimPoint(Node aimed)
    {
        var body = aimed.GetComponent<Collider>();
        return Alive(body) && body.Enabled && aimed.ActiveInHierarchy ? body.WorldCenter : aimed.Position + Vector3.UnitY;
    }

    private IEnumerator OnOutOfShotsCallback()
    {
        yield return _outOfShotsWait;
        OnOutOfShots?.Invoke();
    }

    /// <summary>The shooter is hit: it stops attacking, hops, disarms every shot it has fired and stops aiming.</summary>
    public virtual void OnBeingHit()
    {
        keepAttacking = false;
        if (Alive(selfAnimator)) selfAnimator.SetTrigger("Hit");
        Node.TweenJump(Node.Position, HitHopPower, 1, HitHopTime);
        onBeingHit?.Invoke();
        isAiming = false;
    }
}
