using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Tweens;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Explosions;

/// <summary>
/// A fire explosion's blast: its volume grows from nothing to full size over a short time, and
/// everything it reaches meanwhile is killed, set off or thrown.
/// </summary>
public class Explosion : Component
{
    public Collider? explosionTrigger;
    public float explosionForce = 10f;
    public float upModifier = 10f;

    /// <summary>Seconds the blast volume takes to grow; then it is gone.</summary>
    public const float BlastTime = 0.12f;

    /// <summary>Radius of the impulse given to bodies in the blast.</summary>
    public const float BlastRadius = 6f;

    public override void Awake()
    {
        if (!Alive(explosionTrigger)) explosionTrigger = FirstActiveCollider();
        var trigger = explosionTrigger;
        if (!Alive(trigger)) return;
        // Contacts need a body on one side: without one the blast would miss barrels and people
        // that stand without a body of their own.
        if (trigger.attachedRigidbody is null)
        {
            var body = Node.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
        }
        var volume = trigger.Node;
        var size = volume.LocalScale;
        volume.LocalScale = Vector3.Zero;
        volume.TweenScale(size, BlastTime)
            .SetUpdate(physicsStep: true)
            .OnComplete(() => volume.SetActive(false));
    }

    private Collider? FirstActiveCollider()
    {
        var colliders = GetComponentsInChildren<Collider>();
        for (int i = 0; i < colliders.Length; i++)
            if (colliders[i].Enabled) return colliders[i];
        return null;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var node = other.Node;
        var character = node.GetComponent<BaseCharacter>();
        if (character is not null) character.GetKilled();
        var barrel = node.GetComponent<ExplosiveBarrel>();
        if (barrel is not null) barrel.Explode();
        var body = other.attachedRigidbody;
        // Another blast's own body is not a thing to throw.
        if (body is null || body.Node.GetComponent<Explosion>() is not null) return;
        body.isKinematic = false;
        body.constraints = RigidbodyConstraints.None;
        body.useGravity = true;
        body.AddExplosionForce(explosionForce, Position, BlastRadius, upModifier, ForceMode.Impulse);
    }
}
