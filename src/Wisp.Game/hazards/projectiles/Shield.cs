using Wisp.Engine.Core;
using Wisp.Engine.Physics;

namespace Wisp.Game.Hazards.Projectiles;

/// <summary>A shield: a shooter's projectile that enters it is stopped.</summary>
public class Shield : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var projectile = other.Node.GetComponent<GenericProjectile>();
        if (Alive(projectile)) projectile.Node.SetActive(false);
    }
}
