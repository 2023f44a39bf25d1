using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;

namespace Wisp.Game.Effects;

/// <summary>A trigger volume that plays its particles and raises an event when one of the listed colliders enters.</summary>
public class ParticleTrigger : Component
{
    public bool activateOnce = true;
    public List<Collider> triggeringColliders = new();
    public GameEvent OnTriggerEvent = new();
    public bool alreadyActivated;

    public override void OnTriggerEnter(Collider other)
    {
        if (!triggeringColliders.Contains(other) || (activateOnce && alreadyActivated)) return;
        alreadyActivated = true;
        var system = GetComponent<ParticleSystem>();
        if (Alive(system)) system.Play();
        OnTriggerEvent.Invoke();
    }
}
