using Wisp.Engine.Core;
using Wisp.Engine.Documents;

namespace Wisp.Game.Hazards.Projectiles;

/// <summary>A plasma launcher that fires its shot straight at the target instead of lobbing it.</summary>
public class BlackHolesLauncher : PlasmaLauncher
{
    public float bHolesVelocity = 5f;

    /// <summary>Fires one straight shot at a point one unit above the target; no marker, no lob.</summary>
    public override void Shoot(Node? target)
    {
        var template = plasmaProjectile;
        if (!Alive(template) || !Alive(target)) return;
        var shot = Objects.Instantiate(template, Muzzle, Quaternion.Identity);
        var toward = target.Position + Vector3.UnitY - shot.Node.Position;
        if (toward.LengthSquared() < 1e-12f) return;
        shot.SetVelocity(Vector3.Normalize(toward) * bHolesVelocity);
    }
}
