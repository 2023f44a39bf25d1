using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Core;
using Wisp.Game.Npc;

namespace Wisp.Game.Minigames;

/// <summary>A gumball: a character that steps on it slips, and the ghost loses its hold on what it possesses.</summary>
public class Gumball : Component
{
    public override void OnCollisionEnter(Collision collision)
    {
        var character = collision.node.GetComponent<AIBehaviour>();
        if (character is null || character.invulnerableToSlip) return;
        character.Slip();
        var ghost = GameManager.get.currentMainCharacter;
        if (Alive(ghost)) ghost.UnpossesCurrentObject();
    }
}
