/*
 * Answers ray, sphere-sweep and overlap questions against the world's dynamic tree, for 3D
 * colliders only. Each query stores its layer mask and trigger choice through SetQuery before it
 * searches, and AcceptProxy reads them back for each candidate. Single-hit casts let the tree find
 * the nearest hit, while RaycastAll and OverlapSphere gather candidates, test each shape exactly
 * and sort what remains. The filter fields, candidate list, query sphere and scratch lists are
 * shared, so one query must finish before the next begins.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wisp.Engine.Physics;

// Ray casts, sphere casts and overlaps behind Physics.
public sealed partial class PhysicsWorld
{
    // ---- Queries ----

    private void SetQuery(int mask, TriggerHits triggers)
    {
        // These fields hold for one query, so each entry point sets them before it touches the
        // tree. Default follows queriesHitTriggers, Include overrides it, and any other value
        // leaves triggers out.
        _qMask = mask;
        _qTriggers = triggers == TriggerHits.Include || (triggers == TriggerHits.Default && queriesHitTriggers);
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Collider;
        // Refusing 2D colliders here is what lets the queries cast a found collider to Collider.
        if (c.Is2D) return false;
        // Layer n is bit n of the mask: layer 3 tests 1 << 3 = 8, so a mask of 8 accepts that
        // layer alone.
        if ((_qMask & (1 << c.Node.Layer)) == 0) return false;
        return _qTriggers || !c.isTrigger;
    }

    // A ray that starts inside a collider does not report it.
    private static bool AcceptRayHit(DynamicTree.RayCastResult r) => r.Lambda > 0f || r.Normal != JVector.Zero;

    // A sphere that starts overlapping a collider does not report it.
    private static bool AcceptSweepHit(DynamicTree.SweepCastResult r) => r.Lambda > 0f;

    /// <summary>The nearest hit along a ray (the direction need not be unit length).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Default)
    {
        hit = default;
        // Written as a negated comparison so that NaN, as well as zero and negative distances,
        // counts as a miss. The length test below does the same for a zero or NaN direction.
        if (_world is null || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        // With a unit direction, lambda is a distance in world units: for direction (0, 0, 5) and
        // a surface 10 away, lambda is 10, not 2.
        var d = direction / len;
        SetQuery(layerMask, triggers);
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, d, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(origin, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape s) return false;
        hit = new RaycastHit { point = origin + d * lambda, normal = normal, distance = lambda, collider = (Collider)s.Collider };
        return true;
    }

    /// <summary>Every hit along a ray into a caller's list, nearest first (ties by collider creation id).</summary>
    public void RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Default)
    {
        // Cleared before the early returns, so a refused query leaves an empty list and not the
        // hits of an earlier one.
        results.Clear();
        if (_world is null || !(maxDistance > 0f)) return;
        float len = direction.Length();
        if (!(len > 1e-12f)) return;
        JVector o = origin;
        JVector d = direction / len;
        SetQuery(layerMask, triggers);
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        // The tree only picks out proxies whose bounds the ray meets, so each one still needs the
        // filter and an exact ray test. The limit is not passed here and is applied to lambda
        // below.
        _world.DynamicTree.Query(ref sink, o, d);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (!AcceptProxy(_candidates[i])) continue;
            var s = (RigidBodyShape)_candidates[i];
            if (!s.RayCast(o, d, out var normal, out float lambda)) continue;
            // A hit at exactly maxDistance is kept. The second half is AcceptRayHit turned round,
            // so a collider the ray starts inside is left out here too.
            if (lambda > maxDistance || (lambda <= 0f && normal == JVector.Zero)) continue;
            results.Add(new RaycastHit { point = origin + (Vector3)d * lambda, normal = normal, distance = lambda, collider = (Collider)((IColliderShape)s).Collider });
        }
        if (results.Count > 1) results.Sort(RaycastHitOrder.Comparison);
    }

    /// <summary>The first collider a sphere meets when swept along a direction.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Default)
    {
        hit = default;
        if (_world is null || !(maxDistance > 0f)) return false;
        // A zero, negative or NaN radius has no sphere to sweep and becomes a plain ray.
        if (!(radius > 0f)) return Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        JVector o = origin;
        JVector d = direction / len;
        SetQuery(layerMask, triggers);
        IDynamicTreeProxy? proxy;
        JVector pointA, pointB, normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.SweepCastSphere(radius, o, d, _sweepPre, _sweepPost, out proxy, out pointA, out pointB, out normal, out lambda)
            : _world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost, out proxy, out pointA, out pointB, out normal, out lambda);
        if (!found || proxy is not IColliderShape s) return false;
        // The distance is how far the sphere's centre travels, not how far the hit point lies from
        // the origin: a sphere of radius 1 sent straight at a wall 10 away reports 9. The sweep's
        // normal is reversed, while Raycast uses its own as it comes.
        hit = new RaycastHit { point = pointB, normal = -(Vector3)normal, distance = lambda, collider = (Collider)s.Collider };
        return true;
    }

    /// <summary>The colliders touching a sphere into a caller's list, in collider creation order.</summary>
    public void OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Physics.AllLayers, TriggerHits triggers = TriggerHits.Default)
    {
        results.Clear();
        if (_world is null || !(radius >= 0f) || !float.IsFinite(radius)) return;
        SetQuery(layerMask, triggers);
        // A zero radius is allowed and is raised to 0.0001, so the query sphere always has some
        // size and the call acts as a point test.
        float r = MathF.Max(radius, 1e-4f);
        _querySphere.Radius = r;
        var box = new JBoundingBox(center - new Vector3(r), center + new Vector3(r));
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _world.DynamicTree.Query(ref sink, box);
        JVector c = center;
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (!AcceptProxy(_candidates[i])) continue;
            var s = (RigidBodyShape)_candidates[i];
            var body = s.RigidBody!;
            // The box query lets in shapes near its corners. With radius 1, something small at
            // offset (0.9, 0.9, 0.9) is inside the box but about 1.56 from the centre, and this
            // exact test drops it.
            if (NarrowPhase.Overlap(_querySphere, s, identity, body.Orientation, c, body.Position))
                results.Add((Collider)((IColliderShape)s).Collider);
        }
        // Sorting by id keeps the result independent of the order in which the tree yields its
        // proxies.
        if (results.Count > 1) results.Sort(ColliderIdOrder.Comparison);
    }

    /// <summary>Fills a caller's array with the colliders touching a sphere (creation order); returns how many.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Physics.AllLayers, TriggerHits triggers = TriggerHits.Default)
    {
        OverlapSphere(center, radius, _overlapScratch, layerMask, triggers);
        // The list is already sorted, so a short array keeps the earliest created: five overlaps
        // and room for two give the first two and return 2. Entries past the returned count are
        // left untouched.
        int n = Math.Min(results.Length, _overlapScratch.Count);
        for (int i = 0; i < n; i++) results[i] = _overlapScratch[i];
        _overlapScratch.Clear();
        return n;
    }

    /// <summary>Whether any collider touches a sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, TriggerHits triggers = TriggerHits.Default)
    {
        OverlapSphere(center, radius, _overlapScratch, layerMask, triggers);
        bool any = _overlapScratch.Count > 0;
        // Emptied after use so that the scratch list does not keep colliders alive between
        // queries.
        _overlapScratch.Clear();
        return any;
    }

    /// <summary>Fills a caller's array with the hits along a ray, nearest first; returns how many.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, TriggerHits triggers = TriggerHits.Default)
    {
        // All hits are gathered and sorted before the cut, so a short array gets the nearest ones
        // and not merely the first found.
        RaycastAll(origin, direction, _hitScratch, maxDistance, layerMask, triggers);
        int n = Math.Min(results.Length, _hitScratch.Count);
        for (int i = 0; i < n; i++) results[i] = _hitScratch[i];
        _hitScratch.Clear();
        return n;
    }
}
