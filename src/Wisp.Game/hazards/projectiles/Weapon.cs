using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Projectiles;

/// <summary>
/// A weapon a character carries on a child node, switched on and off by the character. While it is
/// on, its particles and sound play and its collider is enabled; what the collider touches is the
/// subclass's business.
/// </summary>
public class Weapon : Component
{
    public ParticleSystem? weaponParticles;
    protected bool isActive;
    public Collider? weaponCollider;
    protected BaseCharacter? owner;

    public override void Awake()
    {
        owner = GetComponentInParent<BaseCharacter>();
        FindCollider();
        // A weapon starts harmless, whatever level data left enabled.
        if (Alive(weaponCollider)) weaponCollider.Enabled = false;
    }

    /// <summary>Switches the weapon on; the sound and particles start only when they are not already playing.</summary>
    public virtual void FireWeapon()
    {
        FindParticles();
        FindCollider();
        var particles = weaponParticles;
        // Without particles to tell, the weapon's own state says whether it was already on,
        // so a weapon fired every frame does not restart its sound every frame.
        bool alreadyRunning = Alive(particles) ? particles.IsPlaying : isActive;
        if (!alreadyRunning)
        {
            PlayAttackSound(true);
            if (Alive(particles)) particles.Play();
        }
        isActive = true;
        if (Alive(weaponCollider)) weaponCollider.Enabled = true;
    }

    /// <summary>Switches the weapon off; safe to call when it is already off.</summary>
    public virtual void StopWeapon()
    {
        PlayAttackSound(false);
        FindParticles();
        var particles = weaponParticles;
        if (Alive(particles) && particles.IsPlaying) particles.Stop();
        FindCollider();
        if (Alive(weaponCollider)) weaponCollider.Enabled = false;
        isActive = false;
    }

    /// <summary>Starts or stops the weapon's sound; the base weapon is silent.</summary>
    protected virtual void PlayAttackSound(bool ON) { }

    private void FindParticles()
    {
        if (!Alive(weaponParticles)) weaponParticles = GetComponentInChildren<ParticleSystem>(includeInactive: true);
    }

    private void FindCollider()
    {
        if (!Alive(weaponCollider)) weaponCollider = GetComponentInChildren<Collider>();
    }
}
