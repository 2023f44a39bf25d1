using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Physics;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Projectiles;

/// <summary>
/// A shooter's projectile: its collider wakes after a delay, its first collision shows the hit
/// effect and ends the level when it meets the ghost. It stays in the scene after hitting.
/// </summary>
public class GenericProjectile : Component
{
    /// <summary>Seconds the hit effect of <see cref="Explode"/> takes to grow.</summary>
    public const float ExplodeGrowTime = 0.15f;

    public Node? onHitObject;
    public bool alreadyCollided;
    public Rigidbody? rb;
    public float colliderActivationDelay;

    public override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        var collider = GetComponent<Collider>();
        if (!Alive(collider)) return;
        // Harmless as it leaves the muzzle, so it does not hit the shooter that fired it.
        collider.Enabled = false;
        StartSequence(EnableCollider(collider));
    }

    private IEnumerator EnableCollider(Collider collider)
    {
        yield return Wait.Seconds(colliderActivationDelay);
        if (Alive(collider)) collider.Enabled = true;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (alreadyCollided) return;
        var effect = onHitObject;
        if (Alive(effect)) Objects.Instantiate(effect, Node.Position, effect.Rotation);
        alreadyCollided = true;
        var other = collision.node;
        if (other is null || other.GetComponent<GhostCharacter>() is null) return;
        other.SetActive(false);
        GameManager.get.EndLevel(false);
    }

    /// <summary>Deactivates the projectile, if it still exists and is active.</summary>
    public void Disarm()
    {
        if (Alive(this) && Node.ActiveSelf) Node.SetActive(false);
    }

    /// <summary>Sets the body's velocity.</summary>
    public void SetVelocity(Vector3 velocity)
    {
        if (Alive(rb)) rb.velocity = velocity;
    }

    /// <summary>Keeps the projectile's speed and sends it along a new direction (not normalised here).</summary>
    public void ChangeDirection(Vector3 newDirection)
    {
        if (Alive(rb)) rb.velocity = rb.velocity.Length() * newDirection;
    }

    /// <summary>Level-wired: shows the hit effect, growing from nothing, without ending the projectile.</summary>
    public void Explode()
    {
        var effect = onHitObject;
        if (!Alive(effect)) return;
        var copy = Objects.Instantiate(effect, Node.Position, effect.Rotation);
        var scale = copy.LocalScale;
        copy.LocalScale = Vector3.Zero;
        copy.TweenScale(scale, ExplodeGrowTime);
    }
}
