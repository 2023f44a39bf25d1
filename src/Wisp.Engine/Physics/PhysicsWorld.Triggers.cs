/*
 * Finds trigger overlaps in the tree each step and ends the pairs that have parted.
 * CollectTriggers stamps SeenStep on each pair that still holds, and CollectExits then ends
 * whatever lacks this step's stamp, solver contacts included, so it must run after both
 * CollectContacts and CollectTriggers. Filter keeps trigger pairs away from the solver, which
 * leaves them to be found here.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wisp.Engine.Physics;

// Trigger volumes: overlaps found in the tree, and exits when they part.
public sealed partial class PhysicsWorld
{
    // ---- Triggers ----

    private void CollectTriggers()
    {
        var tree = _world!.DynamicTree;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var t = _colliders[i];
            if (!t.isTrigger || t.Shape is not { } ts) continue;
            bool tMoving = IsMoving(t);
            var box = ts.WorldBoundingBox;
            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            tree.Query(ref sink, box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not IColliderShape ocs) continue;
                var o = ocs.Collider;
                var os = (RigidBodyShape)ocs;
                if (o == t || (o.isTrigger && o.Id < t.Id)) continue; // trigger pairs are handled once, from the lower id
                // Without a body on either side, or with the same body on both, there is no pair
                // to report.
                if (o.Owner is null && t.Owner is null) continue;
                if (o.Owner is not null && o.Owner == t.Owner) continue;
                if (o.Is2D != t.Is2D) continue;
                if (!_matrix.Collides(t.Node.Layer, o.Node.Layer)) continue;
                long key = ContactPair.Key(t, o);
                _pairs.TryGetValue(key, out var pair);
                if (pair is not null)
                {
                    if (pair.SeenStep == _step) continue;
                    // Nothing moved (asleep or static): the overlap holds; never read it as an exit.
                    if (!tMoving && !IsMoving(o) || Overlaps(ts, os))
                    {
                        pair.SeenStep = _step;
                        if (WantsStay(pair)) _events.Add(new ContactEvent(pair, ContactKind.Stay));
                    }
                    continue;
                }
                // A new pair needs a true overlap even when nothing moves, as the tree compares
                // boxes only. NewPair stamps the current step, so CollectExits does not end it at
                // once.
                if (!Overlaps(ts, os)) continue;
                pair = NewPair(t, o, trigger: true);
                _pairs[key] = pair;
                _events.Add(new ContactEvent(pair, ContactKind.Enter));
            }
        }
    }

    /// <summary>
    /// MovedStep covers colliders moved in this step that have no active body.
    /// </summary>
    private bool IsMoving(ColliderBase c) => c.MovedStep == _step || (c.Owner?.JBody?.IsActive ?? false);

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody!;
        var bb = b.RigidBody!;
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    private void CollectExits()
    {
        foreach (var (key, pair) in _pairs)
        {
            if (pair.SeenStep == _step) continue;
            // Removing entries while enumerating a Dictionary is allowed in modern .NET. The pair
            // is not pooled here, since its Exit event still needs it; Flush releases it after
            // telling.
            _pairs.Remove(key);
            pair.Ended = true;
            _events.Add(new ContactEvent(pair, ContactKind.Exit));
        }
    }

    /// <summary>Keeps solver contacts away from triggers, across 2D/3D, and between layers that do not collide.</summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Proxies that are not collider shapes pass unfiltered.
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var ca = a.Collider;
        var cb = b.Collider;
        if (ca.isTrigger || cb.isTrigger || ca.Is2D != cb.Is2D) return false;
        return _matrix.Collides(ca.Node.Layer, cb.Node.Layer);
    }
}
