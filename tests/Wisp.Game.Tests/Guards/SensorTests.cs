/*
 * Builds small scenes in code, steps them frame by frame and reads the state that results, so
 * detection runs through the engine's physics and updates instead of direct calls to handlers.
 * Robot, hit box and monitor tests run in a GuardScene, scare volume tests in an NpcScene. Each
 * test creates its scene first and then adds nodes to it. Bot, Volume and MoveTo hold the shared
 * setup, and the counters they feed (shots, hits, raised events) are what the assertions compare.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Engine.Services;
using Wisp.Engine.Tweens;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Npc;
using Wisp.Game.Tests.Npc;

namespace Wisp.Game.Tests.Guards;

using Monitor = Wisp.Game.Npc.Monitor;

/// <summary>Detector robots, scare volumes, guardian hit boxes and security monitors.</summary>
public class SensorTests
{
    // ---- Detector robots ----

    private static SimpleDetectorBotBehaviour Bot(Vector3 at, out CountingWeapon weapon)
    {
        // The animator, collider, circle and weapon are attached before the behaviour, which gets
        // no references to them here and has to find them in its own hierarchy. The circle starts
        // inactive, so that search must include inactive children.
        var node = new Node("DetectorBot") { LocalPosition = at };
        GuardScene.AddAnimator(node).SetBool("IsMoving", true);
        node.AddComponent<SphereCollider>().radius = 0.4f;
        var circle = new Node("Circle", node);
        circle.AddComponent<SpriteRenderer>();
        circle.SetActive(false);
        weapon = new Node("Vacuum", node).AddComponent<CountingWeapon>();
        // With every layer in the mask the sphere can also pick up the robot's own collider or
        // scenery, which is what the crate test below relies on.
        var bot = new SimpleDetectorBotBehaviour { detectionMask = LayerMask.Everything };
        node.AddComponentInstance(bot);
        // Its authored patrol route.
        node.AddComponentInstance(new TweenPathAnimation
        {
            waypoints = [at + new Vector3(0f, 0f, 10f)], duration = 5f, pathType = PathType.Linear, ease = Ease.OutQuad, autoPlay = true,
        });
        return bot;
    }

    /// <summary>
    /// The ghost starts more than 6 units away, so the first step proves the robot holds fire out
    /// of reach; at about 1.5 units it must stop and shoot.
    /// </summary>
    [Fact]
    public void A_detector_robot_stops_its_route_turns_to_the_ghost_and_vacuums_it_every_frame_it_is_in_reach()
    {
        using var scene = new GuardScene(ghostAt: new Vector3(4f, 0.3f, 5f));
        var bot = Bot(new Vector3(0f, 0f, 0f), out var weapon);
        scene.Step();
        Assert.Same(bot.GetComponentInChildren<SpriteRenderer>(includeInactive: true), bot.detectionArea);
        Assert.Equal(0, weapon.fired);

        scene.Ghost.Node.Position = bot.Node.Position + new Vector3(1.5f, 0.3f, 0f);
        scene.Step();
        var stoppedAt = bot.Node.Position;
        // The robot may still have moved during the step that noticed the ghost. Placing the ghost
        // again relative to the resting point puts it exactly along +X, which the facing check
        // needs.
        scene.Ghost.Node.Position = stoppedAt + new Vector3(1.5f, 0.3f, 0f);
        scene.StepSeconds(0.6f);

        // 30 shots in 0.6 seconds means at least 50 a second, a rate that only firing on about
        // every frame can reach; a weapon with a cooldown would fail.
        Assert.True(weapon.fired >= 30, $"fired {weapon.fired} times");
        // The patrol flag stays true although the robot stands still: seeing the ghost halts the
        // movement without ending the patrol, whereas BreakRobot clears the flag.
        Assert.True(bot.isPatroling);
        Assert.False(bot.detectionArea!.Enabled);
        Assert.False(bot.selfAnim!.GetBool("IsMoving"));
        GuardScene.Near(stoppedAt, bot.Node.Position);
        GuardScene.Near(Vector3.UnitX, bot.Node.Forward, 0.01f);
    }

    /// <summary>
    /// Crate and ghost stand equally far from the robot on opposite sides, so distance cannot
    /// decide between them. What counts is which collider the sphere query returns first, and the
    /// crate is created ahead of the ghost to take that place.
    /// </summary>
    [Fact]
    public void A_detector_robot_fires_only_when_the_first_collider_in_its_sphere_is_the_ghosts()
    {
        Node? crate = null;
        using var scene = new GuardScene(ghostAt: new Vector3(1f, 0.3f, 0f), beforeGhost: () =>
        {
            crate = new Node("Crate") { LocalPosition = new Vector3(-1f, 0.3f, 0f) };
            crate.AddComponent<BoxCollider>();
        });
        var bot = Bot(Vector3.Zero, out var weapon);
        // The robot's own collider lies inside its sphere and matches the mask, so it is switched
        // off to leave just the crate and the ghost competing.
        bot.GetComponent<Collider>()!.Enabled = false;

        scene.StepSeconds(0.2f);
        Assert.Equal(0, weapon.fired);

        // Deactivating the crate removes its collider from the query. The ghost's becomes the
        // first result and firing starts with nothing else changed.
        crate!.SetActive(false);
        scene.Step(2);
        Assert.True(weapon.fired > 0);
    }

    /// <summary>
    /// The ghost is kept far off until the break, so a shot count of zero afterwards shows that the
    /// broken robot ignores a ghost standing 1 unit away, well within the reach proved above.
    /// </summary>
    [Fact]
    public void A_broken_robot_stops_falls_apart_and_never_detects_again()
    {
        using var scene = new GuardScene(ghostAt: new Vector3(8f, 0.3f, 8f));
        var bot = Bot(Vector3.Zero, out var weapon);
        // The 45 degree turn makes the template's rotation recognisable: the copy must take its
        // position from the robot but keep the rotation authored on the template.
        var debris = Template.FromJson("""{ "nodes": [ { "name": "Debris", "rotation": [0, 45, 0], "components": [ { "type": "ParticleSystem" } ] } ] }""");
        bot.destroyingParticles = debris.Root.GetComponent<ParticleSystem>();
        scene.StepSeconds(0.5f);
        var brokenAt = bot.Node.Position;

        bot.BreakRobot();
        scene.Ghost.Node.Position = brokenAt + new Vector3(1f, 0.3f, 0f);
        scene.StepSeconds(0.5f);

        Assert.False(bot.isPatroling);
        Assert.Equal(0, weapon.fired);
        Assert.True(bot.selfAnim!.IsTriggerSet("Die"));
        Assert.False(bot.selfAnim.GetBool("IsMoving"));
        Assert.False(bot.GetComponent<Collider>()!.Enabled);
        Assert.False(bot.detectionArea!.Enabled);
        GuardScene.Near(brokenAt, bot.Node.Position);
        Assert.Equal(1, Haptics.Current.Count(HapticKind.MediumImpact));
        var copy = bot.Node.Children.Single(n => n.Name == "Debris");
        GuardScene.Near(brokenAt, copy.Position);
        Assert.InRange(MathUtil.Angle(debris.Root.Rotation, copy.Rotation), 0f, 0.1f);
    }

    // ---- Scare volumes ----

    private static ScareVolume Volume(int scaresUntilEvent, Action onDone)
    {
        // The trigger is a 2 unit cube centred on the origin, so a person at the origin is inside
        // and one 10 units away is clear of it. The threshold and listener are set before the
        // volume joins the node.
        var node = new Node("ScareVolume");
        var box = node.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 2f, 2f);
        var volume = new ScareVolume { scaresUntillEvent = scaresUntilEvent };
        volume.onScaresDone.AddListener(onDone);
        return node.AddComponentInstance(volume);
    }

    private static void MoveTo(Component person, Vector3 at)
    {
        // Making the body kinematic stops gravity and contacts from moving the person between
        // steps. Body and node are both written so that physics and scene agree on the position at
        // once.
        var body = person.GetComponent<Rigidbody>()!;
        body.isKinematic = true;
        body.position = at;
        person.Node.Position = at;
    }

    /// <summary>
    /// With a threshold of 3, the third, fourth and fifth persons each raise the event, so 5 people
    /// give 5 - 3 + 1 = 3 events. A threshold of 0 or less never raises it and leaves the counter
    /// at 0, yet people are still scared and remembered.
    /// </summary>
    [Theory]
    // scares until the event, new people walking in, events raised
    [InlineData(3, 5, 3)]
    [InlineData(3, 2, 0)]
    [InlineData(1, 2, 2)]
    [InlineData(0, 4, 0)]
    [InlineData(-1, 2, 0)]
    public void From_the_set_number_of_scared_people_on_every_new_person_raises_the_event(int until, int people, int raised)
    {
        using var npc = new NpcScene();
        int events = 0;
        var volume = Volume(until, () => events++);
        npc.Step();

        for (int i = 0; i < people; i++)
        {
            // Starting places are 2 units apart and outside the box, and each person is later
            // parked on the far side, so one person at a time is in the volume.
            var person = npc.Person(new Vector3(10f + 2f * i, 0f, 0f), ai => NpcScene.Set(ai, "initialState", AIBehaviour.State.Pasive));
            npc.Step();
            MoveTo(person, Vector3.Zero);
            npc.Step(2);
            Assert.True(person.characterAI!.IsScared());
            MoveTo(person, new Vector3(-20f - 2f * i, 0f, 0f));
            npc.Step(2);
        }

        Assert.Equal(raised, events);
        // The list keeps people after they have left, which is how a second visit can be
        // recognised.
        Assert.Equal(people, volume.cols.Count);
        Assert.Equal(until >= 1 ? people : 0, volume.currentScares);
    }

    /// <summary>
    /// The threshold is 2, so the event depends on the attacker being counted as the second person,
    /// although the attacker does not become scared. The barrel checks that a body without a person
    /// adds nothing.
    /// </summary>
    [Fact]
    public void A_person_walking_in_twice_is_scared_and_counted_once_and_one_past_frightening_still_counts()
    {
        using var npc = new NpcScene();
        int events = 0;
        var volume = Volume(2, () => events++);
        var calm = npc.Person(new Vector3(10f, 0f, 0f), ai => NpcScene.Set(ai, "initialState", AIBehaviour.State.Pasive));
        var attacker = npc.Person(new Vector3(14f, 0f, 0f), ai => NpcScene.Set(ai, "initialState", AIBehaviour.State.Attacking));
        var scenery = new Node("Barrel") { LocalPosition = new Vector3(18f, 0f, 0f) };
        scenery.AddComponent<Rigidbody>().isKinematic = true;
        scenery.AddComponent<SphereCollider>();
        npc.Step();

        for (int pass = 0; pass < 2; pass++)
        {
            MoveTo(calm, Vector3.Zero);
            npc.Step(2);
            MoveTo(calm, new Vector3(10f, 0f, 0f));
            npc.Step(2);
        }
        Assert.Equal(1, volume.currentScares);
        Assert.Equal(1, npc.Copies("Scared"));

        scenery.Position = Vector3.Zero;
        npc.Step(2);
        Assert.Equal(1, volume.currentScares);

        MoveTo(attacker, Vector3.Zero);
        npc.Step(2);
        Assert.False(attacker.characterAI!.IsScared());
        Assert.Equal(2, volume.currentScares);
        Assert.Equal(1, events);
    }

    // ---- Guardian hit boxes ----

    /// <summary>A shooter that counts the hits it takes.</summary>
    public sealed class CountingShooter : GenericShooterBehaviour
    {
        public int hits;

        /// <summary>
        /// The base method is not called, so a hit changes the counter and nothing else.
        /// </summary>
        public override void OnBeingHit() => hits++;
    }

    /// <summary>
    /// The trigger component is given no reference and has to reach the shooter on its own node.
    /// Both bodies fly the same line, so the GenericProjectile component alone explains the
    /// different outcome.
    /// </summary>
    [Fact]
    public void A_projectile_entering_the_guardian_box_is_spent_and_hits_the_shooter_while_other_bodies_pass()
    {
        using var scene = new GuardScene(ghostAt: new Vector3(20f, 0.3f, 0f));
        var shooter = new Node("Shooter");
        var box = shooter.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var counting = shooter.AddComponent<CountingShooter>();
        shooter.AddComponent<OnGuardianTrigger>();

        Node Flying(string name, bool projectile)
        {
            // From z = 5 at 10 units a second without gravity, a body is at the box after about
            // half a second; one second carries an unhindered one through to z = -5.
            var node = new Node(name) { LocalPosition = new Vector3(0f, 0f, 5f) };
            var body = node.AddComponent<Rigidbody>();
            body.useGravity = false;
            node.AddComponent<SphereCollider>().radius = 0.2f;
            if (projectile) node.AddComponent<GenericProjectile>();
            body.velocity = new Vector3(0f, 0f, -10f);
            return node;
        }

        var stone = Flying("Stone", projectile: false);
        scene.StepSeconds(1f);
        Assert.Equal(0, counting.hits);
        Assert.True(stone.ActiveSelf);

        var shot = Flying("Shot", projectile: true);
        scene.StepSeconds(1f);
        Assert.Equal(1, counting.hits);
        Assert.False(shot.ActiveSelf);
    }

    // ---- Monitors ----

    [Theory]
    // picture, on, texture offset x, y
    [InlineData(6, true, 0.5f, 0.25f)]
    [InlineData(0, true, 0f, 0f)]
    [InlineData(3, true, 0.75f, 0f)]
    [InlineData(15, true, 0.75f, 0.75f)]
    [InlineData(6, false, 0f, 0.5f)]
    public void A_monitor_shows_its_picture_read_row_by_row_from_the_sheet_or_a_dim_screen_when_off(int picture, bool on, float x, float y)
    {
        using var scene = new GuardScene();
        var screen = new Node("Screen");
        var renderer = screen.AddComponent<MeshRenderer>();
        var monitor = new Monitor { screenImage = picture, on = on };
        NpcScene.Set(monitor, "screen", screen);
        new Node("Monitor").AddComponentInstance(monitor);

        scene.Step();

        var material = renderer.Material;
        Assert.Equal(new Vector2(x, y), material.GetTextureOffset(Material.MainTextureProperty));
        var expected = on ? new Color(1.517f, 1.517f, 1.517f, 1f) : new Color(0.3f, 0.3f, 0.3f, 0.3f);
        Assert.Equal(expected, material.GetColor(Material.EmissionProperty));

        // Flipping the switch on a running monitor must change the glow by the next step, so the
        // state cannot be read just once at the start.
        monitor.on = !on;
        scene.Step();
        Assert.NotEqual(expected, material.GetColor(Material.EmissionProperty));
    }
}
