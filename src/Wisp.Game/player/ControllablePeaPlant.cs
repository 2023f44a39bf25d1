using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Services;
using Wisp.Game.Hazards.Projectiles;

namespace Wisp.Game.Player;

/// <summary>A possessed pea plant: steered like any object, it shoots a black hole straight ahead at a fixed interval.</summary>
public class ControllablePeaPlant : ControllableEntity
{
    public float shotInterval = 0.5f;
    public float timeToNextShot;
    public BlackHoleProjectile? projectile;
    public Node? shotOrigin;
    public float proyVelocity = 5f;

    // Shooting replaces the release action.
    public override void Update()
    {
        if (!isBeingControlled) return;
        timeToNextShot -= Time.DeltaTime;
        if (timeToNextShot <= 0f) Shoot();
    }

    /// <summary>One shot: the timer restarts, the shoot animation plays and a projectile leaves the muzzle along the plant's facing.</summary>
    public void Shoot()
    {
        timeToNextShot = shotInterval;
        if (Alive(selfAnimator)) selfAnimator.SetTrigger("Shoot");
        Haptics.Current.LightImpact();
        if (!Alive(projectile) || !Alive(shotOrigin)) return;
        var shot = Objects.Instantiate(projectile, shotOrigin.Position, Quaternion.Identity);
        shot.SetVelocity(Node.Forward * proyVelocity);
    }
}
