using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Core;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Triggers;

/// <summary>
/// The level's goal volume: a possessed object or the ghost reaching it wins the level; an animal
/// on a path that reaches it vanishes into a coin and the level goes on.
/// </summary>
public class EndLevelTrigger : Component
{
    /// <summary>Wins the level from a level event.</summary>
    public void ManualEndLevel() => GameManager.get.EndLevel(true);

    public override void OnTriggerEnter(Collider other)
    {
        var node = other.Node;
        if (node.GetComponent<ControllableEntity>() is not null) GameManager.get.EndLevel(true);
        var ghost = node.GetComponent<GhostCharacter>();
        if (ghost is not null)
        {
            GameManager.get.EndLevel(true);
            ghost.SetLevelFinished();
        }
        var animal = node.GetComponent<AnimalSimplePath>();
        if (animal is not null)
        {
            node.SetActive(false);
            var fx = GameManager.get.fxManager;
            if (fx is not null) fx.MakeCoinFromObject(node.Position);
        }
    }
}
