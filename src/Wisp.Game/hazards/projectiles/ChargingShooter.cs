using System.Collections;
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Particles;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Hazards.Projectiles;

/// <summary>
/// What the charging shooters share: the tunables of the charge-and-fire loop, turning to the target
/// while aiming, the loop's start and stop, and the out-of-shots event a while after the last shot.
/// The shot itself, and when the shots run out, are each kind's own.
/// </summary>
public abstract class ChargingShooter<TShot> : Component, IChargingShooter where TShot : Component
{
    /// <summary>Largest random change either way of each charge and each pause.</summary>
    public const float Spread = 0.15f;

    /// <summary>Seconds after the last allowed shot before the out-of-shots event.</summary>
    public const float OutOfShotsDelay = 1.25f;

    public Node? targetPlayer;
    public bool isAiming;
    public ParticleSystem? chargingParticles;
    public TShot? projectile;
    public float chargingTime = 2f;
    public float timeBetweenAttacks = 1f;
    public Animator? selfAnimator;
    public float proyVelocity = 5f;
    public int maxNShots = 3;
    public int currentNShots;
    public bool keepAttacking;
    public GameEvent OnOutOfShots = new();

    private readonly WaitSeconds _outOfShotsWait = Wait.Seconds(OutOfShotsDelay);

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
        OnChargeBegins();
        if (Alive(chargingParticles)) chargingParticles.Play();
        return chargingTime + Offset();
    }

    void IChargingShooter.EndCharge()
    {
        if (Alive(chargingParticles)) chargingParticles.Stop();
    }

    float IChargingShooter.Fire()
    {
        FireShot();
        return timeBetweenAttacks + Offset();
    }

    /// <summary>The kind's own show as a charge begins (a pose), before the charge's glow.</summary>
    protected virtual void OnChargeBegins() { }

    /// <summary>Fires one shot, with its sound; the pause after it follows.</summary>
    protected abstract void FireShot();

    /// <summary>A random change within <see cref="Spread"/> either way.</summary>
    protected static float Offset() => Runtime.Current.Random.Range(-Spread, Spread);

    /// <summary>Stops the loop and raises <see cref="OnOutOfShots"/> after <see cref="OutOfShotsDelay"/>.</summary>
    protected void RunOutOfShots()
    {
        keepAttacking = false;
        StartSequence(AnnounceOutOfShots());
    }

    private IEnumerator AnnounceOutOfShots()
    {
        yield return _outOfShotsWait;
        OnOutOfShots?.Invoke();
    }
}
