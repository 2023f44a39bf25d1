/*
 * Checks how particles hit colliders: bouncing, resting, fast movement, lifetime loss and which
 * colliders are reported. The tests take their host, boxes and emitter from ParticleRig, whose
 * emitter starts nothing by itself, so a test emits a known number of particles and then steps the
 * host. The rig's defaults of zero start speed and a 100-second lifetime hold unless the setup
 * callback changes them. Heights are compared in world space through WorldPosition, because a
 * system may simulate in its node's space.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using static Wisp.Engine.Tests.Particles.ParticleRig;

namespace Wisp.Engine.Tests.Particles;

public class ParticleCollisionTests
{
    /// <summary>
    /// Slack in world units for rounding and contact error when a height is compared with a
    /// surface.
    /// </summary>
    private const float Tolerance = 2e-3f;

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.World, 1f)]
    [InlineData(ParticleSimulationSpace.Local, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 1f)]
    public void A_burst_falling_on_a_floor_bounces_and_stays_above_it(ParticleSimulationSpace space, float radiusScale)
    {
        using var host = Host();
        Slab("Floor", 0f, 0f, 40f);
        // The local case runs in a turned and scaled node, so particle space and world differ.
        bool local = space == ParticleSimulationSpace.Local;
        var ps = Emitter(new Vector3(0, 3, 0), p =>
        {
            p.simulationSpace = space;
            p.collision = true;
            p.collisionRadiusScale = radiusScale;
            p.gravityModifier = 1f;
            p.bounce = 0.6f;
            p.dampen = 0.1f;
            p.startSize = 0.2f;
            // The box is half a unit high, so particles land at different times rather than all at
            // once.
            p.shapeBoxSize = new Vector3(2f, 0.5f, 2f);
        }, local ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f) : null, local ? 2f : 1f);
        ps.Emit(30);

        bool rose = false;
        for (int f = 0; f < 360; f++)
        {
            host.Step();
            // 360 frames are far less than the 100-second lifetime and no hit costs life here, so
            // a lower count would mean particles were lost.
            Assert.Equal(30, ps.ParticleCount);
            foreach (var p in ps.Particles)
            {
                // The lowest point is the centre minus the collision radius: size 0.2 gives 0.1 at
                // scale 1, and 0 at scale 0, where the particle counts as a point. The node's own
                // scale does not enter.
                float bottom = WorldPosition(ps, p).Y - radiusScale * p.Size / 2f;
                Assert.True(bottom >= -Tolerance, $"frame {f}: a particle sank to {bottom}");
                // Particles start at rest under gravity, so upward speed can only come from a
                // bounce.
                rose |= WorldVelocity(ps, p).Y > 0.1f;
            }
        }
        Assert.True(rose, "no particle bounced");
        // By now the bounces have died down and the centres lie close to the floor.
        foreach (var p in ps.Particles) Assert.InRange(WorldPosition(ps, p).Y, 0f, 0.3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_particle_that_moves_further_in_a_step_than_a_floor_is_thick_still_stops_on_it(float radiusScale)
    {
        using var host = Host();
        // The slab spans y -0.02 to 0. A particle starting at 2 and moving 5 units would end the
        // frame at -3, so a test of end positions alone would miss the slab.
        Slab("Thin", 0f, 0f, 10f, thickness: 0.02f);
        // Local +z turned to point down: 300 units per second is 5 units a frame.
        var ps = Emitter(new Vector3(0, 2, 0), p =>
        {
            p.collision = true;
            p.collisionRadiusScale = radiusScale;
            p.startSpeed = 300f;
            p.startSize = 0.2f;
            p.bounce = 0f;
        }, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        ps.Emit(3);
        host.Step(30);
        Assert.Equal(3, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            // At scale 1 the centre rests at 0.1, at scale 0 on the surface itself.
            Assert.InRange(WorldPosition(ps, p).Y, radiusScale * p.Size / 2f - Tolerance, 0.2f);
            Assert.True(p.Velocity.Length() < 1e-3f, $"still moving at {p.Velocity}");
        }
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(0.3f, 4)]
    public void Lifetime_loss_takes_its_share_of_the_start_lifetime_at_each_hit(float loss, int hitsToDie)
    {
        using var host = Host();
        Slab("Floor", 0f, 0f, 40f);
        var ps = Emitter(new Vector3(0, 1, 0), p =>
        {
            p.collision = true;
            p.gravityModifier = 1f;
            // A full bounce keeps the particle coming back until its life is used up.
            p.bounce = 1f;
            // The share is of the start lifetime, not of what is left. With 0.3 of 100 seconds,
            // three hits leave about 70, 40 and 10, and the fourth kills; a share of the remainder
            // would never reach zero.
            p.lifetimeLoss = loss;
        });
        int hits = 0;
        ps.onParticleCollision.AddListener(_ => hits++);
        ps.Emit(1);
        // Stops at death or at one hit too many, so a particle that outlives its count fails below
        // instead of running on; 1200 frames is the limit.
        Assert.True(host.StepUntil(() => ps.ParticleCount == 0 || hits > hitsToDie, 1200), "the particle neither died nor hit");
        Assert.Equal(0, ps.ParticleCount);
        // The hit that kills is reported as well, or the count would be one short.
        Assert.Equal(hitsToDie, hits);
    }

    [Fact]
    public void Without_lifetime_loss_hits_cost_no_life()
    {
        using var host = Host();
        Slab("Floor", 0f, 0f, 40f);
        var ps = Emitter(new Vector3(0, 1, 0), p =>
        {
            p.collision = true;
            p.gravityModifier = 1f;
            p.startLifetime = 4f;
        });
        int hits = 0;
        ps.onParticleCollision.AddListener(_ => hits++);
        ps.Emit(1);
        // Just short of the 4-second lifetime: a particle that lost any real share of life to its
        // hits would be gone.
        host.StepSeconds(3.9f);
        Assert.True(hits >= 3, $"only {hits} hits");
        Assert.Equal(1, ps.ParticleCount);
    }

    /// <summary>
    /// The ways in which the obstacle is made passable; the test turns each into a layer, a trigger
    /// flag or a disabled collider.
    /// </summary>
    public enum Obstacle { OnMaskedOutLayer, Trigger, Disabled }

    [Theory]
    [InlineData(Obstacle.OnMaskedOutLayer)]
    [InlineData(Obstacle.Trigger)]
    [InlineData(Obstacle.Disabled)]
    public void The_collision_event_names_each_collider_hit_once_a_step_and_never_one_the_particles_pass(Obstacle kind)
    {
        using var host = Host();
        const int masked = 8;
        // The floor covers x -6 to -2 and the obstacle x 2 to 6, with a gap between. The emitter's
        // box is 12 wide, so particles start over both.
        Slab("Floor", -4f, 0f, 4f);
        var obstacle = Slab("Obstacle", 4f, 1f, 4f, layer: kind == Obstacle.OnMaskedOutLayer ? masked : 0, trigger: kind == Obstacle.Trigger);
        if (kind == Obstacle.Disabled) obstacle.Enabled = false;
        var ps = Emitter(new Vector3(0, 3, 0), p =>
        {
            p.collision = true;
            // Sets each layer bit except bit 8, so the default layer 0 still collides.
            p.collidesWith = ~(1 << masked);
            p.gravityModifier = 1f;
            p.bounce = 0.5f;
            // Zero height lets the particles start level, so those over the floor land in the same
            // step.
            p.shapeBoxSize = new Vector3(12f, 0f, 1f);
        });
        var log = new List<(int Frame, string Name)>();
        ps.onParticleCollision.AddListener(n => log.Add((host.Runtime.Time.FrameCount, n.Name)));
        ps.Emit(60);
        // Counted before the first step, while x is still the starting place. With fewer than two
        // particles over the floor, the one-event check could not fail.
        int overFloor = 0;
        foreach (var p in ps.Particles) if (WorldPosition(ps, p).X < -2f) overFloor++;
        Assert.True(overFloor >= 2, "the draw put too few particles over the floor to share a step");

        host.Step(180);

        Assert.Contains(log, e => e.Name == "Floor");
        Assert.DoesNotContain(log, e => e.Name == "Obstacle");
        // Every particle over the floor falls alike, so several hit it in the same steps: one event each.
        foreach (var group in log.GroupBy(e => e.Frame)) Assert.Single(group);
        foreach (var p in ps.Particles)
        {
            var at = WorldPosition(ps, p);
            if (at.X < -2f) Assert.True(at.Y >= -Tolerance, $"a particle over the floor is at {at}");
            // The obstacle spans y 0 to 1, so a height below -1 means the particle went right
            // through.
            if (at.X > 2f) Assert.True(at.Y < -1f, $"a particle over the obstacle is at {at}");
        }
    }

    [Fact]
    public void A_collider_on_a_child_of_a_body_reports_the_child_node()
    {
        using var host = Host();
        var body = new Node("Robot") { Position = new Vector3(0, -0.5f, 0) };
        var rb = body.AddComponent<Rigidbody>();
        // Kinematic, so that gravity does not pull the body away from under the particle.
        rb.isKinematic = true;
        var shell = new Node("Shell");
        // With false the shell keeps its local placement and so sits at the body's position, which
        // puts the box's upper face at y = 0.
        shell.SetParent(body, false);
        shell.AddComponent<BoxCollider>().size = new Vector3(4, 1, 4);
        var ps = Emitter(new Vector3(0, 2, 0), p =>
        {
            p.collision = true;
            p.gravityModifier = 1f;
        });
        var names = new List<string>();
        ps.onParticleCollision.AddListener(n => names.Add(n.Name));
        ps.Emit(1);
        host.Step(60);
        Assert.NotEmpty(names);
        // The report names the node that holds the collider, not the parent with the Rigidbody.
        Assert.All(names, n => Assert.Equal("Shell", n));
    }
}
