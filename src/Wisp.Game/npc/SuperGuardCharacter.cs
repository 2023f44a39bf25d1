using System.Collections;
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Sequences;
using Wisp.Game.Core;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Player;

namespace Wisp.Game.Npc;

/// <summary>
/// A guard with a plasma launcher that, once started, charges and fires at the ghost over and over,
/// facing it from the first charge on. It does not watch or chase as other characters do.
/// </summary>
public class SuperGuardCharacter : BaseCharacter, IChargingShooter
{
    /// <summary>Largest change of the shot sound's pitch either way.</summary>
    public const float PitchSpread = 0.15f;

    public Node? targetPlayer;
    public bool isAiming;
    public float chargingTime = 2f;
    public float timeBetweenAttacks = 1f;
    public PlasmaLauncher? launcher;
    public AudioSource? audioSource;
    public bool keepAttacking;

    private readonly WaitSeconds _chargeWait = Wait.Seconds(0f);
    private readonly WaitSeconds _pauseWait = Wait.Seconds(0f);

    // Replaces the character base's start: a super guard never takes the joystick at start.
    public override void Start()
    {
        var ghost = GameManager.get.currentMainCharacter;
        targetPlayer = Alive(ghost) ? ghost.Node : null;
        audioSource = GetComponent<AudioSource>();
    }

    // Replaces the character base's frame: no vision-driven attack or chase.
    public override void Update()
    {
        var aimed = targetPlayer;
        if (!isAiming || !Alive(aimed)) return;
        Node.LookAtFlat(aimed.Position);
    }

    /// <summary>Level-wired: starts charging and firing at the ghost in a loop (a second call starts a second loop).</summary>
    public void StartAttackSequence()
    {
        keepAttacking = true;
        StartSequence(AttackLoop());
    }

    /// <summary>Ends the attack as the character base does; the attack loop ends at its next check.</summary>
    public override void StopAttacking()
    {
        base.StopAttacking();
        keepAttacking = false;
    }

    // Its loops share one pair of waits.
    private IEnumerator AttackLoop() => ChargeAndFire.Loop(this, _chargeWait, _pauseWait);

    bool IChargingShooter.KeepAttacking => keepAttacking;

    float IChargingShooter.BeginCharge()
    {
        isAiming = true;
        if (Alive(launcher)) launcher.BeginCharging();
        return chargingTime;
    }

    void IChargingShooter.EndCharge()
    {
        if (Alive(launcher)) launcher.StopCharging();
    }

    float IChargingShooter.Fire()
    {
        if (Alive(launcher)) launcher.Shoot(targetPlayer);
        PlayShotSound();
        return timeBetweenAttacks;
    }

    private void PlayShotSound()
    {
        var audio = audioSource;
        if (!Alive(audio)) return;
        audio.pitch = 1f + Runtime.Current.EffectsRandom.Range(-PitchSpread, PitchSpread);
        audio.Play();
    }
}
