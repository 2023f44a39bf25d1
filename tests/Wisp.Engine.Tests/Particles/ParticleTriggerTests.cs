/*
 * Tests the trigger events a particle system raises for the colliders listed in its
 * triggerColliders. Each test builds a host, zones and emitters through the ParticleRig helpers,
 * emits by hand, steps the host and checks what the listeners saw. Record writes enter, inside and
 * exit into one list, so the tests can check the order of events as well as their number. Events
 * are told per volume and not per particle: five particles crossing together give one enter.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Services;
using static Wisp.Engine.Tests.Particles.ParticleRig;

namespace Wisp.Engine.Tests.Particles;

public class ParticleTriggerTests
{
    /// <summary>
    /// All three listeners share one log, which keeps their relative order. Call it before the
    /// first step that could raise an event, or the enter is missed.
    /// </summary>
    private static void Record(ParticleSystem ps, List<string> log)
    {
        ps.onParticleTriggerEnter.AddListener(c => log.Add("Enter " + c.Node.Name));
        ps.onParticleTriggerInside.AddListener(c => log.Add("Inside " + c.Node.Name));
        ps.onParticleTriggerExit.AddListener(c => log.Add("Exit " + c.Node.Name));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Particles_crossing_a_listed_volume_report_it_and_an_unlisted_one_never(bool killOnEnter)
    {
        using var host = Host();
        var listed = Zone("Listed", new Vector3(0, 1, 0), 1f);
        // Lies on the path, from x = 2 to 3, so the particles do cross it unless they were killed
        // earlier; its silence comes from not being in the list.
        Zone("Unlisted", new Vector3(2.5f, 1, 0), 1f);
        // Five particles from one point, local +z turned to +x, 6 units per second through both volumes.
        var ps = Emitter(new Vector3(-3, 1, 0), p =>
        {
            p.trigger = true;
            p.triggerColliders.Add(listed);
            p.killOnTriggerEnter = killOnEnter;
            p.startSpeed = 6f;
        }, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        var log = new List<string>();
        Record(ps, log);
        ps.Emit(5);
        host.Step(120);

        Assert.Equal("Enter Listed", log[0]);
        Assert.Equal(1, log.Count(e => e == "Enter Listed"));
        Assert.DoesNotContain(log, e => e.EndsWith("Unlisted"));
        if (killOnEnter)
        {
            // Killed on entry, the particles leave no inside or exit event behind: the enter is
            // the whole log.
            Assert.Single(log);
            Assert.Equal(0, ps.ParticleCount);
        }
        else
        {
            // About a sixth of a second inside: enter, then inside every step, then one exit.
            Assert.Equal("Exit Listed", log[^1]);
            Assert.Equal(1, log.Count(e => e == "Exit Listed"));
            // One unit at 6 units per second is about ten steps. The first of them reports the
            // enter, which leaves roughly nine for inside.
            Assert.InRange(log.Count(e => e == "Inside Listed"), 7, 10);
            // Everything but the one enter and the one exit has to be an inside event.
            Assert.Equal(log.Count - 2, log.Count(e => e == "Inside Listed"));
            Assert.Equal(5, ps.ParticleCount);
        }
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Ending { DisableCollider, DeactivateNode, Destroy }

    [Theory]
    [InlineData(Ending.DisableCollider, "Exit Zone")]
    [InlineData(Ending.DeactivateNode, "Exit Zone")]
    [InlineData(Ending.Destroy, "Inside Zone")] // it stays until the frame ends, and then is no more to name
    public void A_listed_volume_that_goes_away_around_particles_reports_their_exit_while_it_exists(Ending ending, string told)
    {
        using var host = Host();
        var zone = Zone("Zone", new Vector3(0, 1, 0), 2f);
        var ps = Emitter(new Vector3(0, 1, 0), p =>
        {
            p.trigger = true;
            p.triggerColliders.Add(zone);
        });
        var log = new List<string>();
        Record(ps, log);
        ps.Emit(3);
        host.Step(3);
        // The step that finds the particles in the volume reports only the enter; inside starts
        // with the step after.
        Assert.Equal(new[] { "Enter Zone", "Inside Zone", "Inside Zone" }, log);

        switch (ending)
        {
            case Ending.DisableCollider: zone.Enabled = false; break;
            case Ending.DeactivateNode: zone.Node.SetActive(false); break;
            case Ending.Destroy: EngineObject.Destroy(zone.Node); break;
        }
        // Drops what was told before the change, so the five steps below must produce exactly one
        // entry: an exit isn't repeated, and a destroyed zone gets none.
        log.Clear();
        host.Step(5);
        Assert.Equal(new[] { told }, log);
        Assert.DoesNotContain(host.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_radius_counts_a_particle_inside_once_its_sphere_touches_the_volume()
    {
        using var host = Host();
        var zone = Zone("Zone", new Vector3(0, 0, 0), 1f);
        // Centre 0.2 beyond the face at x = 0.5: outside as a point, inside with a radius of 0.25.
        var point = Emitter(new Vector3(0.7f, 0, 0), p => { p.trigger = true; p.triggerColliders.Add(zone); p.startSize = 0.5f; });
        // Differs from the other emitter in collisionRadiusScale alone. The radius is half the
        // size times the scale, 0.5 / 2 * 1 = 0.25, which reaches over the 0.2 gap.
        var sphere = Emitter(new Vector3(0.7f, 0, 0), p => { p.trigger = true; p.triggerColliders.Add(zone); p.startSize = 0.5f; p.collisionRadiusScale = 1f; });
        int pointEnters = 0, sphereEnters = 0;
        point.onParticleTriggerEnter.AddListener(_ => pointEnters++);
        sphere.onParticleTriggerEnter.AddListener(_ => sphereEnters++);
        point.Emit(1);
        sphere.Emit(1);
        host.Step(2);
        Assert.Equal(0, pointEnters);
        Assert.Equal(1, sphereEnters);
    }

    [Fact]
    public void Particles_cleared_by_a_collision_listener_enter_no_volume_in_that_step()
    {
        using var host = Host();
        Slab("Floor", 0f, 0f, 10f);
        // A thin volume over the floor: the step that hits the floor ends inside it.
        var film = Slab("Film", 0f, 0.1f, 10f, thickness: 0.2f, trigger: true);
        // The rotation turns local +z to straight down. At 30 units per second a 1/60 second step
        // covers 0.5, so from 2.25 the fourth step ends at 0.25 and the fifth crosses y = 0.
        var ps = Emitter(new Vector3(0, 2.25f, 0), p =>
        {
            p.collision = true;
            p.trigger = true;
            p.triggerColliders.Add(film);
            p.startSpeed = 30f;
        }, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        var log = new List<string>();
        Record(ps, log);
        // Clears the system from inside its own collision event, in the middle of a step. The
        // trigger check of that step then has to find no particles, or an enter for the film would
        // follow the hit.
        ps.onParticleCollision.AddListener(n =>
        {
            log.Add("Hit " + n.Name);
            ps.Clear();
        });
        ps.Emit(2);
        host.Step(10);
        Assert.Equal(new[] { "Hit Floor" }, log);
        Assert.Equal(0, ps.ParticleCount);
    }
}
