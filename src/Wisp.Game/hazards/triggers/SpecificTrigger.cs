using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Physics;

namespace Wisp.Game.Hazards.Triggers;

/// <summary>A volume that raises its event only when one of its listed colliders enters it.</summary>
public class SpecificTrigger : Component
{
    public bool activateOnce = true;
    public List<Collider> triggeringColliders = new();
    public GameEvent OnTriggerEvent = new();
    public bool alreadyActivated;

    public override void OnTriggerEnter(Collider other)
    {
        // An unlisted collider must not use up the one shot, so the list is asked first.
        if (!triggeringColliders.Contains(other)) return;
        if (activateOnce && alreadyActivated) return;
        alreadyActivated = true;
        OnTriggerEvent.Invoke();
    }
}
