using Wisp.Engine.Core;
using Wisp.Engine.Physics;

namespace Wisp.Game.Minigames;

/// <summary>The screen game's finish line: the player's body entering it completes the game.</summary>
public class MinigameExitTrigger : Component
{
    public override void OnTriggerEnter2D(Collider2D other)
    {
        var body = other.attachedRigidbody;
        if (!Alive(body)) return;
        var player = body.Node;
        if (player.GetComponent<MinigameCharacterController>() is null) return;
        // No wall or finish contact may follow the finish.
        var collider = player.GetComponent<Collider2D>();
        if (Alive(collider)) collider.Enabled = false;
        var controller = GetComponentInParent<MinigameController>();
        if (Alive(controller)) controller.OnMiniGameCompleted();
    }
}
