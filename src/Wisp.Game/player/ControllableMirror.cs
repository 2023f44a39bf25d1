using Wisp.Engine.Physics;
using Wisp.Game.Hazards.Projectiles;

namespace Wisp.Game.Player;

/// <summary>A possessed mirror: steered like any object, it sends a shooter's projectile off along its own facing.</summary>
public class ControllableMirror : ControllableEntity
{
    public override void OnTriggerEnter(Collider other)
    {
        var projectile = other.Node.GetComponent<GenericProjectile>();
        if (Alive(projectile)) projectile.ChangeDirection(Node.Forward);
    }
}
