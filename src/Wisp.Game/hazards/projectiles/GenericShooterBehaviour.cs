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
public class GenericShooterBehaviour : ChargingShooter<GenericProjectile>
{
    /// <summary>The hop of a hit shooter: its power and duration.</summary>
    public const float HitHopPower = 3f;
    public const float HitHopTime = 0.5f;

    public AudioSource? audioSource;
    public bool keepAttackPosition;
    public GameEvent onBeingHit = new();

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

    protected override void OnChargeBegins()
    {
        if (keepAttackPosition && Alive(selfAnimator)) selfAnimator.SetBool("HoldAttack", true);
    }

    protected override void FireShot()
    {
        Shoot();
        PlayShotSound();
    }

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
        if (maxNShots > 0 && currentNShots >= maxNShots) RunOutOfShots();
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
