using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Physics;
using Wisp.Engine.Services;

namespace Wisp.Game.Core;

/// <summary>
/// Something the ghost collects by touching it. Which bodies can reach it is up to the collision
/// layers of the level; whatever enters collects it once.
/// </summary>
public class Pickup : Component
{
    /// <summary>Raised when the pickup is collected.</summary>
    public GameEvent OnPickUp = new();

    /// <summary>What collecting it shows and does; the plain pickup shows the power-up burst.</summary>
    public virtual void PickUpEffects()
    {
        var fx = GameManager.get.fxManager;
        if (Alive(fx)) fx.MakePowerupPickupEffect(Position);
    }

    public override void OnTriggerEnter(Collider other)
    {
        // Two colliders of one body can enter in the same step; only the first collects.
        if (!Node.ActiveSelf) return;
        Node.SetActive(false);
        PickUpEffects();
        OnPickUp.Invoke();
        Haptics.Current.LightImpact();
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (!Node.ActiveSelf) return;
        Haptics.Current.LightImpact();
        Node.SetActive(false);
        PickUpEffects();
        OnPickUp.Invoke();
    }
}
