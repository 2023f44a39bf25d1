/*
 * Tests a particle system by stepping a headless host and reading back its particle count, state
 * and particle data. Make builds a scene with one configured system and returns it with its host;
 * a test then advances time with Step or StepSeconds, or spawns directly with Emit, and asserts.
 * The expected numbers assume 60 steps to a second, so 30 steps are half of a one-second lifetime.
 * Tests that need exact counts set playOnAwake to false or the rate to zero, so that ordinary
 * emission can't disturb them. KillAll stands in for the collision service where a test has to see
 * how the system calls it.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Particles;
using Wisp.Engine.Services;
using Wisp.Engine.Tweens;

namespace Wisp.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// The node is inactive while the component is added and set up, so values such as playOnAwake,
    /// duration and the bursts are in place before the system first becomes active. Activating it
    /// earlier would start it on its defaults. The caller owns the returned host and has to dispose
    /// it.
    /// </summary>
    private static (HeadlessHost Host, ParticleSystem System) Make(Action<ParticleSystem> setup, int seed = 1)
    {
        var host = new HeadlessHost(seed);
        host.NewScene();
        var node = new Node("FX");
        node.SetActive(false);
        var ps = node.AddComponent<ParticleSystem>();
        setup(ps);
        node.SetActive(true);
        return (host, ps);
    }

    [Fact]
    public void Bursts_emit_their_counts_at_their_times_once_per_cycle()
    {
        var (host, ps) = Make(p =>
        {
            p.rateOverTime = 0;
            p.duration = 1f;
            p.loop = true;
            // Ten seconds outlives the whole test, so the count is a running total of what was
            // emitted: 5, then 5 + 3 = 8, then 8 + 5 = 13 once the burst at time 0 fires again.
            p.startLifetime = 10f;
            p.bursts.Add(new ParticleBurst(0f, 5));
            p.bursts.Add(new ParticleBurst(0.5f, 3));
        });
        using var _ = host;
        host.Step(1);
        Assert.Equal(5, ps.ParticleCount);
        host.StepSeconds(0.5f);
        Assert.Equal(8, ps.ParticleCount);
        host.StepSeconds(0.5f); // the second cycle begins
        Assert.Equal(13, ps.ParticleCount);
    }

    [Fact]
    public void Rate_over_time_emits_its_count_in_one_second()
    {
        var (host, ps) = Make(p =>
        {
            p.rateOverTime = 30f;
            p.startLifetime = 5f;
        });
        using var _ = host;
        host.Step(60);
        // 30 per second over 60 steps is 30 particles. One fewer is accepted because the last may
        // fall just past the final step, and the 5 second lifetime means none has died yet.
        Assert.InRange(ps.ParticleCount, 29, 30);
    }

    [Fact]
    public void A_system_configured_after_it_was_added_to_an_active_node_emits_without_errors()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        // Made without Make on purpose: the node is already active when the rate and lifetime are
        // set, so the system has to cope with changes after it started.
        var ps = new Node("Glow").AddComponent<ParticleSystem>();
        ps.rateOverTime = 14f;
        ps.startLifetime = 0.2f;
        host.Step(90);
        // 14 per second living 0.2 seconds gives 14 * 0.2 = 2.8 alive on average, hence a small
        // range and not one count.
        Assert.InRange(ps.ParticleCount, 1, 4);
        Assert.DoesNotContain(host.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        var (host, ps) = Make(p =>
        {
            p.rateOverTime = 0;
            p.loop = false;
            p.duration = 0.1f;
            p.startLifetime = 1f;
            p.bursts.Add(new ParticleBurst(0f, 10));
        });
        using var _ = host;
        host.Step(1);
        Assert.Equal(10, ps.ParticleCount);
        // The first step emits the burst and these 59 age it to about 59/60 = 0.98 of its
        // one-second life. The next step uses up the rest, which pins the death to an exact step.
        host.Step(59);
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.Particles[0].Age01 > 0.95f);
        host.Step(1);
        Assert.Equal(0, ps.ParticleCount);
        // With looping off and the 0.1 second duration long past, losing the last particle ends
        // both states.
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Stop_lets_live_particles_finish_and_clear_removes_them()
    {
        var (host, ps) = Make(p =>
        {
            p.rateOverTime = 60f;
            p.startLifetime = 0.5f;
        });
        using var _ = host;
        // 20 steps are shorter than the 0.5 second (30 step) lifetime, so nothing has died when
        // the count is taken. Five steps after Stop the oldest are still under 30 steps old; 30
        // more outlast the youngest.
        host.Step(20);
        int before = ps.ParticleCount;
        Assert.True(before > 10);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        host.Step(5);
        Assert.Equal(before, ps.ParticleCount); // none new, the old ones still flying
        host.Step(30);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);

        // Play after a plain Stop has to resume emission, which also gives the clearing Stop below
        // something to remove.
        ps.Play();
        host.Step(10);
        Assert.True(ps.ParticleCount > 0);
        ps.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Each run builds its own host from the seed, so no random state carries over from one run
        // to the next. The particles are copied to an array before the host is disposed on return.
        static Particle[] Run(int seed)
        {
            var (host, ps) = Make(p =>
            {
                p.shape = ParticleShape.Sphere;
                p.startSpeedRandomness = 0.5f;
                p.gravityModifier = 1f;
                p.bursts.Add(new ParticleBurst(0f, 20));
            }, seed);
            using var _ = host;
            host.Step(30);
            return ps.Particles.ToArray();
        }
        var a = Run(7);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
    }

    [Fact]
    public void Emit_works_while_stopped_and_max_particles_caps_the_count()
    {
        var (host, ps) = Make(p =>
        {
            p.playOnAwake = false;
            p.maxParticles = 50;
        });
        using var _ = host;
        Assert.False(ps.IsPlaying);
        // Emit adds particles at once, without a step, and stops at maxParticles: 100 asked for,
        // 50 made. The step after it shows that the stopped system adds none of its own.
        ps.Emit(100);
        Assert.Equal(50, ps.ParticleCount);
        host.Step();
        Assert.Equal(50, ps.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Hemisphere)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    [InlineData(ParticleShape.MeshSurface)]
    public void Shapes_place_particles_inside_their_volume_and_head_away(ParticleShape shape)
    {
        var (host, ps) = Make(p =>
        {
            p.playOnAwake = false;
            p.shape = shape;
            p.shapeRadius = 2f;
            p.shapeBoxSize = new Vector3(2f, 4f, 6f);
            // A start speed of 1 makes the velocity a unit vector, so its Z below is directly the
            // cosine of its angle to the +z axis.
            p.startSpeed = 1f;
        });
        using var _ = host;
        ps.Emit(200);
        foreach (var p in ps.Particles)
        {
            Assert.Equal(1f, p.Velocity.Length(), 3);
            switch (shape)
            {
                case ParticleShape.Sphere:
                    Assert.True(p.Position.Length() <= 2.0001f);
                    break;
                case ParticleShape.Hemisphere:
                    Assert.True(p.Position.Length() <= 2.0001f && p.Velocity.Z >= 0f);
                    break;
                // A cone emits from its flat base at z = 0. The setup gives no angle, so this
                // relies on a default of 25 degrees: Z must be at least cos 25, about 0.906.
                case ParticleShape.Cone:
                    Assert.Equal(0f, p.Position.Z);
                    Assert.True(p.Velocity.Z >= MathF.Cos(25f * MathUtil.Deg2Rad) - 1e-4f);
                    break;
                // Box and MeshSurface share this bound: half of the 2 x 4 x 6 size, so 1, 2 and 3
                // from the centre, plus a little for rounding.
                default:
                    Assert.True(MathF.Abs(p.Position.X) <= 1.0001f && MathF.Abs(p.Position.Y) <= 2.0001f && MathF.Abs(p.Position.Z) <= 3.0001f);
                    break;
            }
        }
        if (shape == ParticleShape.MeshSurface)
        {
            // On the surface of the stand-in box: every point lies on one of its faces.
            foreach (var p in ps.Particles)
                Assert.True(MathF.Abs(MathF.Abs(p.Position.X) - 1f) < 1e-3f || MathF.Abs(MathF.Abs(p.Position.Y) - 2f) < 1e-3f || MathF.Abs(MathF.Abs(p.Position.Z) - 3f) < 1e-3f);
        }
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_node_moves_and_local_ones_follow()
    {
        var (host, world) = Make(p =>
        {
            p.playOnAwake = false;
            p.simulationSpace = ParticleSimulationSpace.World;
            // No speed and no radius, so a particle appears exactly at the emitter and any offset
            // seen later comes from the simulation space alone.
            p.startSpeed = 0f;
            p.shapeRadius = 0f;
        });
        using var _ = host;
        world.Node.Position = new Vector3(5, 0, 0);
        world.Emit(1);
        world.Node.Position = new Vector3(-5, 0, 0);
        host.Step();
        Assert.Equal(new Vector3(5, 0, 0), world.Particles[0].Position);
        world.simulationSpace = ParticleSimulationSpace.Local;
        // Clearing first makes index 0 the new particle. In local space its position is relative
        // to the node, so it reads zero although the node stands at x = -5.
        world.Clear();
        world.Emit(1);
        Assert.Equal(Vector3.Zero, world.Particles[0].Position);
    }

    [Fact]
    public void Colour_and_size_change_over_lifetime()
    {
        var (host, ps) = Make(p =>
        {
            p.playOnAwake = false;
            p.startLifetime = 1f;
            p.startColor = new Color(1, 0, 0, 1);
            p.colorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));
            p.sizeOverLifetimeStart = 1f;
            p.sizeOverLifetimeEnd = 0f;
        });
        using var _ = host;
        ps.Emit(1);
        host.Step(30);
        var p = ps.Particles[0];
        // Half of the one-second life is gone: alpha runs 1 to 0 and is at 0.5, as is the size.
        // Red stays at 1 because the start colour is multiplied by a white gradient.
        Assert.Equal(0.5f, p.Color.A, 2);
        Assert.Equal(1f, p.Color.R);
        Assert.Equal(0.5f, p.Size, 2);

        // A keyframed curve replaces the start/end pair: (0,0)-(1,1) with flat ends is 3t^2 - 2t^3.
        ps.sizeOverLifetime = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));
        host.Step(15);
        // The age is read back from the particle, so the check follows the curve at whatever age
        // the steps gave. Near 0.75 the size is about 1.69 - 0.84 = 0.84.
        float age = ps.Particles[0].Age01;
        Assert.Equal(3 * age * age - 2 * age * age * age, ps.Particles[0].Size, 3);
    }

    /// <summary>
    /// Ends particles by writing into the span it is given, which works because the span refers to
    /// the system's own particles and not to copies.
    /// </summary>
    private sealed class KillAll : IParticleCollisionModule
    {
        public int Steps;
        public void Step(ParticleSystem system, Span<Particle> particles, float dt)
        {
            Steps++;
            for (int i = 0; i < particles.Length; i++) particles[i].RemainingLifetime = 0f;
        }
    }

    [Fact]
    public void The_collision_module_sees_each_step_and_can_end_particles()
    {
        var module = new KillAll();
        var (host, ps) = Make(p =>
        {
            p.playOnAwake = false;
            p.collision = true;
        });
        using var _ = host;
        // Registered when the system is already active, so the service has to be found no later
        // than the step itself.
        host.Runtime.AddService<IParticleCollisionModule>(module);
        ps.Emit(10);
        host.Step();
        // One call covers all ten particles. The count is zero after the same step, so particles
        // the module has ended are removed before the step is over.
        Assert.Equal(1, module.Steps);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_finished_system_with_a_destroy_stop_action_removes_its_node()
    {
        var (host, ps) = Make(p =>
        {
            p.loop = false;
            p.duration = 0.2f;
            p.startLifetime = 0.2f;
            p.stopAction = ParticleStopAction.Destroy;
        });
        using var _ = host;
        // Emission lasts 0.2 seconds and the last particle at most 0.2 more, so the system is
        // finished by about 0.4 seconds, well within this second.
        host.StepSeconds(1f);
        Assert.True(ps.Node.IsDestroyed);
    }
}
