using Wisp.Engine.Audio;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Player;

namespace Wisp.Game.Npc;

/// <summary>A person the ghost can possess or has to avoid; possessed, a hard push on the stick fires his weapon.</summary>
public class HumanCharacter : BaseCharacter
{
    /// <summary>Stick deflection beyond which a possessed human fires while he walks.</summary>
    public const float FireThreshold = 0.8f;

    public bool hasWeapon;
    public AudioSource? selfASource;

    private Weapon? _weapon;

    public override void Awake()
    {
        base.Awake();
        _weapon = GetComponentInChildren<Weapon>();
        hasWeapon = Alive(_weapon);
        selfASource = GetComponent<AudioSource>();
    }

    public override void ApplySpecificPossessionEffects() => base.ApplySpecificPossessionEffects();

    // After all per-frame updates, so the stick read is this frame's.
    public override void LateUpdate()
    {
        if (!isPossessed || !hasWeapon) return;
        if (!Alive(_weapon)) _weapon = GetComponentInChildren<Weapon>();
        var weapon = _weapon;
        if (!Alive(weapon)) return;
        if (inputMovement.Length() > FireThreshold) weapon.FireWeapon();
        else weapon.StopWeapon();
    }

    /// <summary>The human dies: he stops watching, his weapon stops and he falls.</summary>
    public override void GetKilled()
    {
        base.GetKilled();
        DisableVisionSight();
        var weapon = GetComponentInChildren<Weapon>();
        if (Alive(weapon)) weapon.StopWeapon();
        if (Alive(animator)) animator.SetTrigger("FreeFalling");
    }

    /// <summary>Animation event: one footstep.</summary>
    public void PlayStepSound()
    {
        if (Alive(selfASource)) selfASource.Play();
    }
}
