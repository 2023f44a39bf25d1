using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Hazards.Projectiles;

namespace Wisp.Game.Npc;

/// <summary>A shooter's hit box: a projectile that enters it is spent and counts as a hit on the shooter.</summary>
public class OnGuardianTrigger : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var projectile = other.Node.GetComponent<GenericProjectile>();
        if (!Alive(projectile)) return;
        projectile.Node.SetActive(false);
        var shooter = GetComponent<GenericShooterBehaviour>();
        if (Alive(shooter)) shooter.OnBeingHit();
    }
}
