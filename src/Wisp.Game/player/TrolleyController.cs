using Wisp.Engine.Physics;
using Wisp.Engine.Tweens;
using Wisp.Game.Npc;

namespace Wisp.Game.Player;

/// <summary>A possessed trolley: steered like any object, it scoops up the guards it runs into; the third one frees the ghost.</summary>
public class TrolleyController : ControllableEntity
{
    public int currentTrapedGuards;

    /// <summary>The trolley holds this many guards; one more releases the ghost.</summary>
    public const int Capacity = 2;

    /// <summary>Seconds a trapped guard takes to slide into the trolley.</summary>
    public const float SitTime = 0.15f;

    public override void OnCollisionEnter(Collision collision)
    {
        var guard = collision.node.GetComponent<HumanCharacter>();
        if (!Alive(guard)) return;
        guard.StopAttacking();
        // The guard's collider goes first, so it cannot be trapped twice.
        collision.collider.Enabled = false;
        var body = guard.GetComponent<Rigidbody>();
        if (Alive(body))
        {
            body.isKinematic = true;
            // A body of its own would hold the guard where it was caught while the trolley moves on;
            // out of the simulation it rides along as the trolley's child.
            body.Enabled = false;
        }
        guard.Node.SetParent(Node, keepWorld: true);
        guard.Node.TweenLocalMove(Vector3.Zero, SitTime);
        if (Alive(guard.animator)) guard.animator.SetTrigger("SitTrap");

        currentTrapedGuards++;
        if (currentTrapedGuards <= Capacity) return;
        var possessable = GetComponent<Possessable>();
        if (Alive(possessable)) possessable.UnPossess(null);
        isBeingControlled = false;
    }
}
