using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Core;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Triggers;

/// <summary>A solid object whose touch by the ghost loses the level.</summary>
public class GameOverOnTouch : Component
{
    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.node.GetComponent<GhostCharacter>() is not null) GameManager.get.EndLevel(false);
    }
}
