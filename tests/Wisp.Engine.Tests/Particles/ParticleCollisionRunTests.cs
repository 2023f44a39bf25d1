/*
 * Runs two particle streams against a floor, a tilted ramp and a trigger volume, to check
 * repeatability and allocation. Build lays out the scene and hooks the four kinds of report to one
 * Counts object. Run steps a seeded host for 240 frames and returns a trace of report totals and
 * particle positions, which the first test compares between seeds. The second test warms the same
 * scene up and then measures it.
 */
using Wisp.Engine.Hosting;
using Wisp.Engine.Particles;
using static Wisp.Engine.Tests.Particles.ParticleRig;

namespace Wisp.Engine.Tests.Particles;

/// <summary>Whole runs of streams that hit floors, ramps and volumes: repeatable and free of garbage.</summary>
public class ParticleCollisionRunTests
{
    private sealed class Counts
    {
        /// <summary>
        /// Kept apart by kind so that Run can demand at least one of each; Total merges them for
        /// the trace.
        /// </summary>
        public int Hits, Enters, Insides, Exits;
        public int Total => Hits + Enters + Insides + Exits;
    }

    /// <summary>A world-space point stream and a turned, local-space stream of spheres that dies in its volume.</summary>
    private static (ParticleSystem A, ParticleSystem B) Build(Counts counts)
    {
        // The second number given to Slab is the height of the upper face, so the floor's surface
        // is at y = 0.
        Slab("Floor", 0f, 0f, 40f);
        var ramp = Slab("Ramp", 2f, 1f, 3f, thickness: 0.2f);
        // A tilt of 0.4 radians about z makes hits glance off sideways instead of straight up.
        ramp.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        var zone = Zone("Zone", new Vector3(-1.5f, 0.5f, 0), 1.5f);
        // Not in either triggerColliders list: a trigger volume near the streams that neither
        // system was told to watch.
        Zone("Elsewhere", new Vector3(-1.5f, 2.5f, 0), 1.5f);
        var a = Emitter(new Vector3(0, 4, 0), p =>
        {
            p.simulationSpace = ParticleSimulationSpace.World;
            p.shape = ParticleShape.Sphere;
            p.shapeRadius = 0.5f;
            p.rateOverTime = 120f;
            p.startSpeed = 3f;
            p.startSpeedRandomness = 0.3f;
            p.startLifetime = 2f;
            p.startLifetimeRandomness = 0.5f;
            p.gravityModifier = 1f;
            p.collision = true;
            p.bounce = 0.5f;
            p.dampen = 0.2f;
            p.lifetimeLoss = 0.2f;
            p.trigger = true;
            p.triggerColliders.Add(zone);
        });
        var b = Emitter(new Vector3(-3, 3, 0), p =>
        {
            p.shape = ParticleShape.Cone;
            p.shapeAngle = 30f;
            p.shapeRadius = 0.3f;
            p.rateOverTime = 90f;
            p.startSpeed = 4f;
            p.startSize = 0.3f;
            p.startSizeRandomness = 0.5f;
            p.startLifetime = 3f;
            p.gravityModifier = 1f;
            p.collision = true;
            p.collisionRadiusScale = 1f;
            p.bounce = 0.3f;
            p.trigger = true;
            p.triggerColliders.Add(zone);
            // Particles of this stream die on entering the zone, while those of the first can
            // travel on through it.
            p.killOnTriggerEnter = true;
        }, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f), 1.5f);
        // The listeners are created here, during set-up, so that they add nothing to the frames
        // measured later.
        foreach (var ps in new[] { a, b })
        {
            ps.Play();
            ps.onParticleCollision.AddListener(_ => counts.Hits++);
            ps.onParticleTriggerEnter.AddListener(_ => counts.Enters++);
            ps.onParticleTriggerInside.AddListener(_ => counts.Insides++);
            ps.onParticleTriggerExit.AddListener(_ => counts.Exits++);
        }
        return (a, b);
    }

    private static List<float> Run(int seed)
    {
        using var host = Host(seed);
        var counts = new Counts();
        var (a, b) = Build(counts);
        var trace = new List<float>();
        for (int f = 0; f < 240; f++)
        {
            host.Step();
            // Each frame adds the running total, then the positions of a, then those of b. A
            // particle more or less, or another order, therefore shifts all later entries and
            // breaks equality.
            trace.Add(counts.Total);
            foreach (var ps in new[] { a, b })
                foreach (var p in ps.Particles)
                {
                    trace.Add(p.Position.X);
                    trace.Add(p.Position.Y);
                    trace.Add(p.Position.Z);
                }
        }
        // Two equal traces would prove little if a kind of report never occurred, so the run
        // itself fails in that case.
        Assert.True(counts.Hits > 0 && counts.Enters > 0 && counts.Insides > 0 && counts.Exits > 0, "the run lacks some kind of report");
        return trace;
    }

    [Fact]
    public void The_same_seed_gives_the_same_bounces_and_reports()
    {
        var first = Run(5);
        // The floats are compared exactly, without tolerance: a repeat must match to the last bit.
        Assert.Equal(first, Run(5));
        // Shows that the trace does depend on the seed, so the equality above is not trivial.
        Assert.NotEqual(first, Run(6));
    }

    [Fact]
    public void Three_hundred_frames_of_colliding_and_triggering_streams_allocate_nothing()
    {
        using var host = Host();
        var counts = new Counts();
        Build(counts);
        // Lets the streams fill and buffers grow before measuring; otherwise warm-up allocations
        // would count.
        host.Step(120);
        int before = counts.Total;

        long allocated = AllocationProbe.Least(() => host.Step(300));

        // Guards against a quiet scene, in which zero allocation would say nothing about the
        // reporting path.
        Assert.True(counts.Total - before > 300, "too few reports to measure");
        Assert.Equal(0, allocated);
    }
}
