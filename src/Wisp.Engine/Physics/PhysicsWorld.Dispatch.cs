/*
 * Tells components about the contacts and triggers that a step has queued as events. Flush walks
 * the queue, Dispatch turns each event into a hook with arguments for both sides, and TellSide and
 * TellNode carry it to the collider's node and then to its body's node. Nothing is told while a
 * step runs, so handlers run outside the simulation. Pairs whose Exit was queued return to the
 * pool only after the whole queue is done, because earlier events in it can name the same pair.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wisp.Engine.Core;

namespace Wisp.Engine.Physics;

// Contact and trigger events told to the nodes that listen, after the step.
public sealed partial class PhysicsWorld
{
    // ---- Telling ----

    internal void DispatchContacts() => Flush();

    /// <summary>Tells the waiting notifications, unless a step or another telling is under way (it will pick them up).</summary>
    private void Flush()
    {
        if (_dispatching || _inStep || _events.Count == 0) return;
        _dispatching = true;
        try
        {
            // Notifications added while telling (a side disabled in a handler) are told in this pass.
            for (int i = 0; i < _events.Count; i++) Dispatch(_events[i]);
        }
        finally
        {
            // Done in the finally block so that the queue is emptied and the flag lowered even if
            // telling throws; a flag left up would make each later Flush return at once.
            for (int i = 0; i < _events.Count; i++)
                if (_events[i].Kind == ContactKind.Exit) Release(_events[i].Pair);
            _events.Clear();
            _dispatching = false;
        }
    }

    /// <summary>
    /// Drops the references so that a pooled pair keeps no collider, node or notification alive.
    /// Ended is left as it is: a slot in ScanContacts may still hold this pair and rejects it by
    /// that flag, until NewPair lowers it and voids the shape keys.
    /// </summary>
    private void Release(ContactPair pair)
    {
        pair.A = pair.B = pair.First = null!;
        pair.BodyNodeA = pair.BodyNodeB = null;
        pair.ForA = pair.ForB = null;
        pair.ForA2D = pair.ForB2D = null;
        _freePairs.Push(pair);
    }

    private void Dispatch(ContactEvent e)
    {
        var p = e.Pair;
        // A pair can end while its Enter or Stay still waits in the queue; those are dropped, but
        // the Exit is told.
        if (e.Kind != ContactKind.Exit && p.Ended) return;
        if (p.Trigger)
        {
            var hook = TriggerHook(e.Kind, p.A.Is2D);
            if (hook == Hooks.None) return;
            TellSide(p.A.Node, p.BodyNodeA, hook, p.B, null, null);
            TellSide(p.B.Node, p.BodyNodeB, hook, p.A, null, null);
            return;
        }
        var chook = CollisionHook(e.Kind, p.A.Is2D);
        if (chook == Hooks.None) return;
        // Enter and Stay refill the notification from the pair's latest points. An Exit keeps what
        // the side was last told, and fills only an object just made for a side that had none yet.
        bool update = e.Kind != ContactKind.Exit;
        // Notification objects are made only for sides that listen.
        bool wantsA = NodeWants(p.A.Node, chook) || NodeWants(p.BodyNodeA, chook);
        bool wantsB = NodeWants(p.B.Node, chook) || NodeWants(p.BodyNodeB, chook);
        if (p.A.Is2D)
        {
            if (wantsA)
            {
                var forA = p.ForA2D ??= new Collision2D();
                if (update || forA.collider is null) Fill2D(forA, p.B, p.RelativeVelocity, p.Points, 1f);
                TellSide(p.A.Node, p.BodyNodeA, chook, p.B, null, forA);
            }
            if (wantsB)
            {
                var forB = p.ForB2D ??= new Collision2D();
                // B gets the mirror image, as the pair stores its velocity as B minus A and its
                // normals pointing at A. With A at rest and B moving at (0, -3, 0), A is told (0,
                // -3, 0) and B is told (0, 3, 0).
                if (update || forB.collider is null) Fill2D(forB, p.A, -p.RelativeVelocity, p.Points, -1f);
                TellSide(p.B.Node, p.BodyNodeB, chook, p.A, null, forB);
            }
        }
        else
        {
            if (wantsA)
            {
                var forA = p.ForA ??= new Collision();
                if (update || forA.collider is null) Fill3D(forA, p.B, p.RelativeVelocity, p.Points, 1f);
                TellSide(p.A.Node, p.BodyNodeA, chook, p.B, forA, null);
            }
            if (wantsB)
            {
                var forB = p.ForB ??= new Collision();
                if (update || forB.collider is null) Fill3D(forB, p.A, -p.RelativeVelocity, p.Points, -1f);
                TellSide(p.B.Node, p.BodyNodeB, chook, p.A, forB, null);
            }
        }
    }

    /// <summary>
    /// Copies the points rather than sharing the pair's list, since that list is cleared and
    /// refilled on later steps. The cast holds because Filter and CollectTriggers refuse to pair 2D
    /// with 3D.
    /// </summary>
    private static void Fill3D(Collision c, ColliderBase other, Vector3 rel, List<ContactPoint> points, float sign)
    {
        c.collider = (Collider)other;
        c.relativeVelocity = rel;
        c.Points.Clear();
        for (int i = 0; i < points.Count; i++)
            c.Points.Add(new ContactPoint(points[i].point, points[i].normal * sign, points[i].separation));
    }

    private static void Fill2D(Collision2D c, ColliderBase other, Vector3 rel, List<ContactPoint> points, float sign)
    {
        c.collider = (Collider2D)other;
        c.relativeVelocity = new Vector2(rel.X, rel.Y);
        c.Points.Clear();
        for (int i = 0; i < points.Count; i++)
            c.Points.Add(new ContactPoint(points[i].point, points[i].normal * sign, points[i].separation));
    }

    /// <summary>
    /// A 2D Stay maps to None, which makes Dispatch return before it tells anyone.
    /// </summary>
    private static Hooks TriggerHook(ContactKind kind, bool is2D) => kind switch
    {
        ContactKind.Enter => is2D ? Hooks.TriggerEnter2D : Hooks.TriggerEnter,
        ContactKind.Stay => is2D ? Hooks.None : Hooks.TriggerStay,
        _ => is2D ? Hooks.TriggerExit2D : Hooks.TriggerExit,
    };

    private static Hooks CollisionHook(ContactKind kind, bool is2D) => kind switch
    {
        ContactKind.Enter => is2D ? Hooks.CollisionEnter2D : Hooks.CollisionEnter,
        ContactKind.Stay => is2D ? Hooks.None : Hooks.CollisionStay,
        _ => is2D ? Hooks.CollisionExit2D : Hooks.CollisionExit,
    };

    /// <summary>
    /// A collider sitting on its body's own node would otherwise be told twice.
    /// </summary>
    private void TellSide(Node node, Node? bodyNode, Hooks hook, ColliderBase other, Collision? collision, Collision2D? collision2D)
    {
        TellNode(node, hook, other, collision, collision2D);
        if (bodyNode is not null && bodyNode != node) TellNode(bodyNode, hook, other, collision, collision2D);
    }

    /// <summary>
    /// The hook must be a single flag, since the switch compares it whole. Count is read on each
    /// pass, so the loop follows a handler that adds or removes components.
    /// </summary>
    private void TellNode(Node node, Hooks hook, ColliderBase other, Collision? collision, Collision2D? collision2D)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.HookMask & hook) == 0 || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (hook)
                {
                    case Hooks.TriggerEnter: c.OnTriggerEnter((Collider)other); break;
                    case Hooks.TriggerStay: c.OnTriggerStay((Collider)other); break;
                    case Hooks.TriggerExit: c.OnTriggerExit((Collider)other); break;
                    case Hooks.TriggerEnter2D: c.OnTriggerEnter2D((Collider2D)other); break;
                    case Hooks.TriggerExit2D: c.OnTriggerExit2D((Collider2D)other); break;
                    case Hooks.CollisionEnter: c.OnCollisionEnter(collision!); break;
                    case Hooks.CollisionStay: c.OnCollisionStay(collision!); break;
                    case Hooks.CollisionExit: c.OnCollisionExit(collision!); break;
                    case Hooks.CollisionEnter2D: c.OnCollisionEnter2D(collision2D!); break;
                    case Hooks.CollisionExit2D: c.OnCollisionExit2D(collision2D!); break;
                }
            }
            catch (Exception ex)
            {
                // Caught per component, so one handler that throws does not keep the rest from
                // being told.
                _runtime.Log.Exception(ex, $"{c.GetType().Name}.{hook} on '{c.Name}'");
            }
        }
    }
}
