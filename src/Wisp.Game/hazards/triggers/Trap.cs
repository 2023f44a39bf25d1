using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Core;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Triggers;

/// <summary>A trap: the ghost entering it dies in a blue glitter burst and is removed from the scene.</summary>
public class Trap : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var ghost = other.Node.GetComponent<GhostCharacter>();
        if (!Alive(ghost)) return;
        ghost.GetKilled();
        var fx = GameManager.get.fxManager;
        if (Alive(fx)) fx.MakeGlitterBlueExplosion(ghost.Position);
        ghost.Node.SetActive(false);
    }
}
