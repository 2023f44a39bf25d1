using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Physics;
using Wisp.Game.Core;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Triggers;

/// <summary>A laser barrier: the first time the ghost flies into it the level is lost; the ghost is zapped where it touches it.</summary>
public class LaserTrigger : Component
{
    public bool alreadyActivated;
    public GameEvent OnLaserEnter = new();

    public override void OnTriggerEnter(Collider other)
    {
        var ghost = other.Node.GetComponent<GhostCharacter>();
        if (alreadyActivated || ghost is null) return;
        alreadyActivated = true;
        // Stopped in the beam with a flash and a burst, not flying on through it.
        ghost.PlayLoseMoment(LoseReason.Zapped);
        OnLaserEnter?.Invoke();
        GameManager.get.EndLevel(false);
    }
}
