using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Physics;

namespace Wisp.Engine.Particles;

// The class, not the namespace of the same name that encloses it.
using Physics = Wisp.Engine.Physics.Physics;

/// <summary>
/// The particle collision module over the run's physics world, used by every system that has no
/// other module. Collision: each particle's step is cast (a ray, or a sphere when the system gives
/// particles a radius) against solid colliders on the system's layers; at a hit the particle is put
/// at the contact, just off the surface, its velocity is reflected with the system's bounce and
/// damped, it loses its share of lifetime, and the system raises its collision event once per
/// collider hit in the step. Triggers: each particle is tested against the system's listed volumes
/// and the system raises enter, inside and exit events once per volume per step. Particles are
/// taken in order and events are raised after every particle is done, so a seed repeats a run;
/// nothing is allocated per step. Casts see colliders where the last physics step (or
/// <see cref="Physics.SyncTransforms"/>) put them; volumes are tested where their nodes are now.
/// </summary>
public sealed class PhysicsParticleCollisions : IParticleCollisionModule
{
    /// <summary>How far off a surface a particle is left after a hit, so its next step starts outside.</summary>
    private const float Skin = 1e-3f;

    /// <summary>How far behind a particle its step's cast begins.</summary>
    private const float Lead = 1e-2f;

    /// <summary>How many entries of a system's trigger list are tested.</summary>
    public const int MaxTriggers = 64;

    public void Step(ParticleSystem system, Span<Particle> particles, float dt)
    {
        if (particles.Length == 0) return;
        bool local = system.simulationSpace == ParticleSimulationSpace.Local;
        var toWorld = Matrix4x4.Identity;
        var toSystem = Matrix4x4.Identity;
        if (local)
        {
            toWorld = system.Node.LocalToWorld;
            // A node scaled to nothing has no space to collide in.
            if (!Matrix4x4.Invert(toWorld, out toSystem)) return;
        }
        if (system.collision)
        {
            Collide(system, particles, local, in toWorld, in toSystem);
            // A listener may have cleared the system.
            particles = particles[..Math.Min(particles.Length, system.ParticleCount)];
        }
        if (system.trigger) Triggers(system, particles, local, in toWorld);
    }

    private static void Collide(ParticleSystem system, Span<Particle> particles, bool local, in Matrix4x4 toWorld, in Matrix4x4 toSystem)
    {
        var world = Runtime.Current.Physics;
        var hits = system.CollidersHit;
        hits.Clear();
        int mask = system.collidesWith;
        float bounce = MathF.Max(0f, system.bounce);
        float keep = 1f - Math.Clamp(system.dampen, 0f, 1f);
        float lifetimeLoss = MathF.Max(0f, system.lifetimeLoss);
        float radiusScale = MathF.Max(0f, system.collisionRadiusScale) * 0.5f;

        for (int i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (p.RemainingLifetime <= 0f) continue;
            var from = local ? Vector3.Transform(p.PreviousPosition, toWorld) : p.PreviousPosition;
            var to = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            var move = to - from;
            float length = move.Length();
            if (!(length > 1e-7f)) continue;

            // The cast starts a little behind the particle: one that ended its last step closer to a
            // surface than the casts can tell apart from touching it still meets that surface.
            var direction = move / length;
            var start = from - direction * Lead;
            float reach = length + Lead;
            float radius = radiusScale * MathF.Abs(p.Size);
            RaycastHit hit;
            Vector3 contact;
            if (radius > 0f)
            {
                if (!world.SphereCast(start, radius, direction, out hit, reach, mask, TriggerHits.Ignore)) continue;
                contact = start + direction * hit.distance;
            }
            else
            {
                if (!world.Raycast(start, direction, out hit, reach, mask, TriggerHits.Ignore)) continue;
                contact = hit.point;
            }

            var normal = hit.normal;
            float nl = normal.LengthSquared();
            normal = nl > 1e-12f ? normal / MathF.Sqrt(nl) : -direction;
            var at = contact + normal * Skin;

            var velocity = local ? Vector3.TransformNormal(p.Velocity, toWorld) : p.Velocity;
            float along = Vector3.Dot(velocity, normal);
            if (along < 0f) velocity -= (1f + bounce) * along * normal;
            velocity *= keep;

            p.Position = local ? Vector3.Transform(at, toSystem) : at;
            p.Velocity = local ? Vector3.TransformNormal(velocity, toSystem) : velocity;
            p.RemainingLifetime -= p.StartLifetime * lifetimeLoss;

            var collider = hit.collider;
            if (!Contains(hits, collider)) hits.Add(collider);
        }

        // Listeners run after the particles are settled; one may stop, clear or emit.
        for (int k = 0; k < hits.Count; k++) system.onParticleCollision.Invoke(hits[k].Node);
    }

    private static bool Contains(List<Collider> list, Collider c)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], c)) return true;
        return false;
    }

    private static void Triggers(ParticleSystem system, Span<Particle> particles, bool local, in Matrix4x4 toWorld)
    {
        var list = system.triggerColliders;
        int n = list is null ? 0 : Math.Min(list.Count, MaxTriggers);
        ulong usable = 0;
        for (int j = 0; j < n; j++)
            if (list![j] is { } c && EngineObject.Alive(c) && c.IsActiveAndEnabled) usable |= 1UL << j;
        ulong listed = n == MaxTriggers ? ulong.MaxValue : (1UL << n) - 1;

        bool kill = system.killOnTriggerEnter;
        float radiusScale = MathF.Max(0f, system.collisionRadiusScale) * 0.5f;
        ulong entered = 0, inside = 0, left = 0;
        for (int i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (p.RemainingLifetime <= 0f) continue;
            ulong was = p.TriggersInside;
            if (usable == 0 && was == 0) continue;
            var at = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float radius = radiusScale * MathF.Abs(p.Size);
            float r2 = radius * radius;
            ulong now = 0;
            for (ulong bits = usable; bits != 0; bits &= bits - 1)
            {
                int j = System.Numerics.BitOperations.TrailingZeroCount(bits);
                var closest = list![j].ClosestPoint(at);
                if (Vector3.DistanceSquared(closest, at) <= r2) now |= 1UL << j;
            }
            ulong enter = now & ~was;
            entered |= enter;
            inside |= now & was;
            left |= was & ~now;
            if (kill && enter != 0)
            {
                p.RemainingLifetime = 0f;
                p.TriggersInside = 0;
            }
            else
            {
                p.TriggersInside = now;
            }
        }

        Raise(system.onParticleTriggerEnter, list, entered & listed);
        Raise(system.onParticleTriggerInside, list, inside & listed);
        Raise(system.onParticleTriggerExit, list, left & listed);
    }

    private static void Raise(GameEvent<Collider> ev, List<Collider>? list, ulong bits)
    {
        for (; bits != 0; bits &= bits - 1)
        {
            int j = System.Numerics.BitOperations.TrailingZeroCount(bits);
            // A listener may have changed the list.
            if (list is null || j >= list.Count) return;
            if (list[j] is { } c && EngineObject.Alive(c)) ev.Invoke(c);
        }
    }
}
