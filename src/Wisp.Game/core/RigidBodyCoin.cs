using Wisp.Engine.Documents;
using Wisp.Engine.Physics;
using Wisp.Engine.Services;

namespace Wisp.Game.Core;

/// <summary>A coin with a body, thrown out by a burst; only the ghost's own layer collects it.</summary>
public class RigidBodyCoin : Coin
{
    public const string CollectorLayer = "MainCharacter";

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Node.Layer != Layers.NameToLayer(CollectorLayer)) return;
        if (!Node.ActiveSelf) return;
        Node.SetActive(false);
        PickUpEffects();
        OnPickUp.Invoke();
        Haptics.Current.LightImpact();
    }
}
