using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Physics;

namespace Wisp.Game.Hazards.Triggers;

/// <summary>A volume that raises its event when anything enters it, optionally only the first time.</summary>
public class GenericTrigger : Component
{
    public bool activateOnce;
    public bool alreadyActivated;
    public GameEvent onEnterEvent = new();

    public override void OnTriggerEnter(Collider other)
    {
        if (activateOnce && alreadyActivated) return;
        alreadyActivated = true;
        onEnterEvent.Invoke();
    }
}
