/*
 * Turns a collision with a ControllableEntity into one GetHit call, then closes canHit until a
 * timed sequence reopens it.
 */
using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Sequences;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Explosions;

/// <summary>An obstacle that damages a possessed object ramming it, at most once per cooldown.</summary>
public class EntityBreaker : Component
{
    public float hitCooldown = 1f;
    public bool canHit = true;

    private readonly WaitSeconds _cooldown = Wait.Seconds(0f);

    public override void OnCollisionEnter(Collision collision)
    {
        if (!canHit) return;
        var entity = collision.collider.Node.GetComponent<ControllableEntity>();
        if (entity is null) return;
        // A collision that reports no contacts falls back to the position of the other collider's
        // node.
        var point = collision.contactCount > 0 ? collision.GetContact(0).point : collision.collider.Node.Position;
        entity.GetHit(point);
        StartSequence(HitCooldown());
    }

    private IEnumerator HitCooldown()
    {
        canHit = false;
        // Set before the yield on each hit, so a changed hitCooldown applies from the next hit.
        _cooldown.Duration = hitCooldown;
        yield return _cooldown;
        canHit = true;
    }
}
