using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Projectiles;

/// <summary>A deadly beam volume: the free ghost flying into it vanishes and the level is lost.</summary>
public class WeaponDeathRay : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var ghost = other.Node.GetComponent<GhostCharacter>();
        // A ghost inside a possessed thing passes through unharmed.
        if (!Alive(ghost) || ghost.isPossessing) return;
        ghost.Node.SetActive(false);
        ghost.GetKilled();
    }
}
