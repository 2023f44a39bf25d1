/*
 * Exercises the particle-driven effect components inside a headless host, which each test creates
 * and disposes for itself. Some tests let the simulation run, so that a jet of particles or a
 * moving body produces the contacts; others call the component's callback by hand to control
 * exactly which object is hit and in what order. The small builders assemble nodes while they
 * sleep and wake them last, since components take up their settings on waking. Results are read
 * from counters fed by event listeners and from the components' own state.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Game.Effects;
using Wisp.Game.Hazards.Mechanisms;
using Wisp.Game.Npc;

namespace Wisp.Game.Tests.EffectComponents;

public class ParticleEffectsTests
{
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.NewScene();
        return host;
    }

    // Built on a sleeping node so that queries see its size at once.
    private static BoxCollider Box(string name, Vector3 at, Vector3 size, bool trigger = false)
    {
        var node = new Node(name) { Position = at };
        node.SetActive(false);
        var box = node.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        node.SetActive(true);
        return box;
    }

    // A steady jet along +z from the origin, with the given effect component beside the system.
    private static (ParticleSystem System, T Effect) Jet<T>(Action<ParticleSystem> setup) where T : Component, new()
    {
        var node = new Node("Jet");
        // The node sleeps until setup has run and the effect component is attached, so the system
        // and its effect wake together with their final values.
        node.SetActive(false);
        var ps = node.AddComponent<ParticleSystem>();
        ps.shape = ParticleShape.Box;
        // A box without extent makes all particles start at the node's own position, so the jet is
        // a thin line. At speed 10 and a lifetime of 2 it can reach 20 units, well past the
        // targets used here.
        ps.shapeBoxSize = Vector3.Zero;
        ps.startSpeed = 10f;
        ps.startLifetime = 2f;
        ps.rateOverTime = 100f;
        setup(ps);
        var effect = node.AddComponent<T>();
        node.SetActive(true);
        return (ps, effect);
    }

    [Fact]
    public void A_stream_of_particles_on_a_gauge_counts_at_most_five_times_a_second()
    {
        using var host = Host();
        var gauge = Box("Gauge", new Vector3(0f, 0f, 3f), new Vector3(2f, 2f, 0.5f)).Node.AddComponent<MechanismActivator>();
        var (ps, effect) = Jet<ActivatingParticles>(p =>
        {
            // The gauge's front face is at z = 2.75, so at speed 10 the first particle arrives
            // after about 0.28 s.
            p.collision = true;
            p.lifetimeLoss = 1f;
        });
        int hits = 0;
        ps.onParticleCollision.AddListener(_ => hits++);

        // The first half second brings the stream onto the gauge. Counting from there leaves two
        // seconds of steady hits, which at five counts a second gives 10, or 9 when the window's
        // edges cut one off.
        host.StepSeconds(0.5f);
        int before = gauge.currentCount;
        host.StepSeconds(2f);

        // Guards the next assertion: with some 100 particles arriving each second, a low gauge
        // count must come from the limit and not from a lack of hits.
        Assert.True(hits > 100, $"only {hits} hits");
        Assert.InRange(gauge.currentCount - before, 9, 10);
    }

    [Fact]
    public void Particles_hitting_something_without_a_gauge_count_nothing_and_stay_ready()
    {
        using var host = Host();
        // With a rate of zero the system emits nothing, so the calls below are the only hits.
        var (_, effect) = Jet<ActivatingParticles>(p => p.rateOverTime = 0f);
        var wall = new Node("Wall");
        host.Step();
        effect.OnParticleCollision(wall);
        // A hit on a node without a gauge must not use up the waiting time, or the first real hit
        // after it would be lost.
        Assert.True(effect.canKeepAdding);

        var gauge = new Node("Gauge").AddComponent<MechanismActivator>();
        effect.OnParticleCollision(gauge.Node);
        // This second hit falls in the same frame as the first and is dropped, so the count stays
        // at 1.
        effect.OnParticleCollision(gauge.Node);
        Assert.Equal(1, gauge.currentCount);
        // A quarter of a second is longer than the 0.2 s between counts at five a second, so the
        // next hit counts again.
        host.StepSeconds(0.25f);
        effect.OnParticleCollision(gauge.Node);
        Assert.Equal(2, gauge.currentCount);
    }

    [Fact]
    public void Particles_entering_two_volumes_at_once_raise_the_contact_event_once_and_switch_it_off()
    {
        using var host = Host();
        var near = Box("Near", new Vector3(0f, 0f, 2f), new Vector3(1f), trigger: true);
        // Both volumes share one centre, and this one is larger: its face is at z = 1.4, the
        // other's at 1.5. A particle crosses that gap in 0.01 s, so the two entries practically
        // coincide.
        var far = Box("Far", new Vector3(0f, 0f, 2f), new Vector3(1.2f), trigger: true);
        var (_, effect) = Jet<ParticleContactEvents>(p =>
        {
            p.trigger = true;
            p.triggerColliders.Add(near);
            p.triggerColliders.Add(far);
        });
        int contacts = 0;
        effect.OnTiggerContact.AddListener(() => contacts++);
        host.StepSeconds(1f);

        // Particles keep entering for the rest of the second, yet the count stays at 1 because the
        // component disables itself after the first contact.
        Assert.Equal(1, contacts);
        Assert.False(effect.Enabled);
        // The test never assigns this field, so the component must have found the system on its
        // own node.
        Assert.NotNull(effect.ps);
    }

    public static TheoryData<bool, string, int, bool> TriggerCases => new()
    {
        // activateOnce, colliders entering in order (L listed, U unlisted), expected events, plays
        { true, "L", 1, true },
        { true, "LLL", 1, true },
        { false, "LLL", 3, true },
        { true, "UU", 0, false },
        { true, "ULU", 1, true },
    };

    [Theory]
    [MemberData(nameof(TriggerCases))]
    public void A_particle_trigger_fires_only_for_its_colliders_and_once_when_asked(bool activateOnce, string entering, int events, bool plays)
    {
        using var host = Host();
        var node = new Node("Trigger");
        node.SetActive(false);
        var ps = node.AddComponent<ParticleSystem>();
        // Without this the system could already be playing on waking, and IsPlaying would not show
        // whether the trigger started it.
        ps.playOnAwake = false;
        node.SetActive(true);
        var trigger = node.AddComponent<ParticleTrigger>();
        trigger.activateOnce = activateOnce;
        var listed = new Node("Listed").AddComponent<SphereCollider>();
        var unlisted = new Node("Unlisted").AddComponent<SphereCollider>();
        trigger.triggeringColliders.Add(listed);
        int raised = 0;
        trigger.OnTriggerEvent.AddListener(() => raised++);

        // The callback is called directly, so no physics step is involved. In the "ULU" row the
        // first unlisted collider must not spend the single activation, or the listed one after it
        // would raise nothing.
        foreach (char c in entering) trigger.OnTriggerEnter(c == 'L' ? listed : unlisted);

        Assert.Equal(events, raised);
        Assert.Equal(plays, ps.IsPlaying);
        // The flag records that the trigger has fired even when activateOnce is false; it just
        // does not hold back later events in that case.
        Assert.Equal(events > 0, trigger.alreadyActivated);
    }

    [Fact]
    public void A_particle_trigger_fires_when_a_listed_body_moves_into_its_volume()
    {
        using var host = Host();
        var volume = Box("Volume", new Vector3(0f, 0f, 3f), new Vector3(2f), trigger: true);
        var trigger = volume.Node.AddComponent<ParticleTrigger>();
        var mover = new Node("Mover");
        mover.AddComponent<Rigidbody>().isKinematic = true;
        var collider = mover.AddComponent<SphereCollider>();
        trigger.triggeringColliders.Add(collider);
        int raised = 0;
        trigger.OnTriggerEvent.AddListener(() => raised++);
        // The mover first spends two steps at the origin, outside the volume that spans z = 2 to
        // 4, so the later move is a real entry.
        host.Step(2);

        mover.GetComponent<Rigidbody>()!.MovePosition(new Vector3(0f, 0f, 3f));
        host.Step(3);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Breaking_particles_break_each_bot_once_and_tell_when_the_third_one_breaks()
    {
        using var host = Host();
        var (_, effect) = Jet<BotDestroyingParticles>(p => p.rateOverTime = 0f);
        var bots = Enumerable.Range(0, 4).Select(i => new Node("Bot " + i).AddComponent<SimpleDetectorBotBehaviour>()).ToArray();
        var notBot = new Node("Crate");
        var raisedAt = new List<int>();
        // Stores how many bots were broken at the moment of each event, which shows both when and
        // how often it was raised.
        effect.onAllRobotsBroken.AddListener(() => raisedAt.Add(effect.destroyedBots.Count));
        host.Step();

        effect.OnParticleCollision(bots[0].Node);
        effect.OnParticleCollision(bots[0].Node);
        effect.OnParticleCollision(notBot);
        effect.OnParticleCollision(bots[1].Node);
        // Four hits so far, but the repeat on the first bot and the crate do not count, which
        // leaves two broken bots and no event.
        Assert.Empty(raisedAt);
        Assert.False(bots[0].isPatroling);
        Assert.True(bots[2].isPatroling);

        effect.OnParticleCollision(bots[2].Node);
        effect.OnParticleCollision(bots[1].Node);
        // The third distinct bot raises the event, and hitting the second bot again afterwards
        // does not repeat it. A fourth new bot does raise it again, hence 3 and then 4.
        Assert.Equal(new[] { 3 }, raisedAt);
        effect.OnParticleCollision(bots[3].Node);
        Assert.Equal(new[] { 3, 4 }, raisedAt);
        Assert.Equal(bots, effect.destroyedBots);
    }

    [Fact]
    public void An_animation_event_is_passed_on()
    {
        using var host = Host();
        var relay = new Node("Relay").AddComponent<ActivateParticleOnAnimation>();
        int raised = 0;
        relay.OnAnimationEvent.AddListener(() => raised++);
        relay.OnAnimationEventActivate();
        Assert.Equal(1, raised);
    }
}
