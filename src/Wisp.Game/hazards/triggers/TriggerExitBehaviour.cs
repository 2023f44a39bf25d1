using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Physics;

namespace Wisp.Game.Hazards.Triggers;

/// <summary>A volume that raises its event when anything leaves it, optionally only the first time.</summary>
public class TriggerExitBehaviour : Component
{
    public bool activateOnce;
    public bool alreadyActivated;
    public GameEvent onExitEvent = new();

    public override void OnTriggerExit(Collider other)
    {
        if (activateOnce && alreadyActivated) return;
        alreadyActivated = true;
        onExitEvent.Invoke();
    }
}
