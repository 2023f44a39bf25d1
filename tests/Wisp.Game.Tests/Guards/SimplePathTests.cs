/*
 * Drives SimplePath and AnimalSimplePath along one shared three-point route and checks what
 * happens at each moment of it. Walk puts the route component on a separate holder that moves a
 * target, while Animal puts it on the node that moves. Both apply a test's settings before the
 * component is attached, so autostart and the delays are in place when it starts. Times are chosen
 * just before and just after each delay runs out, and a drone's body serves as the sign that an
 * attack landed.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Audio;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Npc;

namespace Wisp.Game.Tests.Guards;

/// <summary>One-way routes of people, objects and animals: timing, animation, the end event, stopping and the animal's attack.</summary>
public class SimplePathTests
{
    /// <summary>A drone resting in the air, and a damage component aimed at it on a child of the given node.</summary>
    private static Rigidbody DroneHitFrom(Node holder, bool hidden)
    {
        // The drone is kinematic and weightless, so it hangs still until damage releases it. The
        // damager sits on a child of the attacker, and hiding that child tests whether an inactive
        // damager is still found and used.
        var drone = new Node("Drone") { LocalPosition = new Vector3(5f, 2f, 5f) };
        var body = drone.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.isKinematic = true;
        drone.AddComponent<DroneCharacter>();
        var bite = new Node("Bite", holder);
        bite.AddComponent<Damager>().target = body;
        if (hidden) bite.SetActive(false);
        return body;
    }

    // The damage frees the drone's body to fly off.
    private static bool Hit(Rigidbody drone) => !drone.isKinematic;

    private static readonly Vector3[] Route = { new(1f, 0f, 0f), new(1f, 0f, 2f), new(1f, 0f, 4f) };

    // The route holder sits at (0, 0, 1): the waypoints above are local to it.
    private static SmoothPath RouteAt(Vector3 origin) => GuardScene.AddPath(new Node("Route") { LocalPosition = origin }, false, Route);

    private static SimplePath Walk(Node mover, Action<SimplePath>? data = null)
    {
        var holder = new Node("Walk");
        var walk = new SimplePath { path = RouteAt(new Vector3(0f, 0f, 1f)), target = mover };
        data?.Invoke(walk);
        return holder.AddComponentInstance(walk);
    }

    /// <summary>
    /// With the holder at z = 1, the local points (1, 0, 0), (1, 0, 2) and (1, 0, 4) become z = 1,
    /// 3 and 5 in the world. The list is filled as soon as the component is attached, before any
    /// step.
    /// </summary>
    [Fact]
    public void The_waypoints_are_taken_in_world_space_in_order()
    {
        using var scene = new GuardScene();
        var walk = Walk(new Node("Mover"));

        Assert.Equal(new[] { new Vector3(1f, 0f, 1f), new Vector3(1f, 0f, 3f), new Vector3(1f, 0f, 5f) }, walk.pathWayPoints);
    }

    /// <summary>
    /// The gait is set on the first step, while isPathing is still false. Movement starts about 0.6
    /// seconds in and lasts 2, so the checks fall before it, midway, and at about 2.8 seconds when
    /// it is over.
    /// </summary>
    [Theory]
    // running, the bool set on the mover, the one left alone
    [InlineData(false, "Walking", "Running")]
    [InlineData(true, "Running", "Walking")]
    public void A_route_sets_the_gait_at_once_moves_after_its_delays_and_announces_its_end_once(bool running, string gait, string other)
    {
        using var scene = new GuardScene();
        var mover = new Node("Mover");
        var animator = GuardScene.AddAnimator(mover);
        int completed = 0;
        var walk = Walk(mover, w =>
        {
            w.autostart = true;
            w.runningPath = running;
            w.pathDuration = 2f;
            w.onPathCompleted.AddListener(() => completed++);
        });

        scene.Step();
        Assert.True(animator.GetBool(gait));
        Assert.False(animator.GetBool(other));
        Assert.False(walk.isPathing);

        // Half a second of start delay and a tenth more before the tween moves the node.
        scene.StepSeconds(0.58f);
        Assert.True(walk.isPathing);
        GuardScene.Near(Vector3.Zero, mover.Position);
        scene.StepSeconds(1f);
        Assert.InRange(mover.Position.Z, 1.5f, 4.5f);
        Assert.Equal(0, completed);

        scene.StepSeconds(1.2f);
        GuardScene.Near(new Vector3(1f, 0f, 5f), mover.Position);
        Assert.Equal(1, completed);
        Assert.True(mover.Forward.Z > 0.9f, $"faces {mover.Forward}");
        // Another second past the end would expose a route that restarts or raises its event
        // again.
        scene.StepSeconds(1f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_person_on_a_route_drops_its_idle_poses_at_once_and_the_route_sound_plays_as_it_sets_off()
    {
        using var scene = new GuardScene();
        var person = new Node("Person");
        var poses = GuardScene.AddAnimator(person);
        var sound = person.AddComponent<AudioSource>();
        sound.playOnAwake = false;
        sound.clipName = "notice";
        person.AddComponent<HumanoidBehaviours>();
        var walk = person.AddComponentInstance(new SimplePath { path = RouteAt(Vector3.Zero), target = person, startDelay = 0.3f });
        scene.Step();
        // The pose is set after the first step so that start-up code cannot clear it; BeginPathing
        // has to.
        poses.SetBool("Sleeping", true);

        walk.BeginPathing();

        // No step lies between the call and these checks, so poses and gait must change inside
        // BeginPathing itself, while the sound waits for the 0.3 second start delay.
        Assert.False(poses.GetBool("Sleeping"));
        Assert.True(poses.GetBool("Walking"));
        Assert.False(sound.IsPlaying);
        scene.StepSeconds(0.32f);
        Assert.True(sound.IsPlaying);
        Assert.True(walk.isPathing);
    }

    /// <summary>
    /// At 0.2 seconds the route is still in its start delay, so a pending start must be cancelled;
    /// at 1.5 seconds the node is moving and the tween itself must be halted.
    /// </summary>
    [Theory]
    // seconds into the route when it is stopped
    [InlineData(0.2f)]
    [InlineData(1.5f)]
    public void A_stopped_route_leaves_the_node_where_it_is_and_never_announces_its_end(float stopAfter)
    {
        using var scene = new GuardScene();
        var mover = new Node("Mover");
        int completed = 0;
        var walk = Walk(mover, w =>
        {
            w.autostart = true;
            w.pathDuration = 2f;
            w.onPathCompleted.AddListener(() => completed++);
        });
        scene.Step();
        scene.StepSeconds(stopAfter);

        walk.StopPathing();
        var stoppedAt = mover.Position;
        // Four seconds is longer than the delays and the 2 second route together, so a route that
        // had secretly gone on would have moved the node and raised the event by now.
        scene.StepSeconds(4f);

        Assert.False(walk.isPathing);
        Assert.Equal(stoppedAt, mover.Position);
        Assert.Equal(0, completed);
    }

    /// <summary>
    /// No target is assigned, so the animal moves its own node. The before callback runs ahead of
    /// attaching the route, which lets a test add a damager child that is already there when the
    /// component starts.
    /// </summary>
    private static AnimalSimplePath Animal(Action<AnimalSimplePath>? data = null, Action<Node>? before = null)
    {
        var node = new Node("Wolf");
        GuardScene.AddAnimator(node);
        before?.Invoke(node);
        var animal = new AnimalSimplePath { path = RouteAt(new Vector3(0f, 0f, 1f)) };
        data?.Invoke(animal);
        return node.AddComponentInstance(animal);
    }

    /// <summary>
    /// The checks sit on both sides of 0.25 seconds, the first at about 0.24 and the second at
    /// about 0.3. An attack delay of 0 must not shorten that wait, whether the animal attacks or
    /// not.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_animal_route_waits_a_quarter_second_before_it_runs_whatever_its_settings(bool attacks)
    {
        using var scene = new GuardScene();
        var animal = Animal(a =>
        {
            a.autostart = true;
            a.pathDuration = 0.5f;
            a.attackAfterFirstPath = attacks;
            a.attackByTimeDelay = 0f;
        });
        var animator = animal.GetComponent<Animator>()!;
        scene.Step();

        scene.StepSeconds(0.22f);
        Assert.False(animal.isPathing);
        Assert.False(animator.GetBool("isRunning"));
        GuardScene.Near(Vector3.Zero, animal.Node.Position);

        scene.StepSeconds(0.06f);
        Assert.True(animal.isPathing);
        Assert.True(animator.GetBool("isRunning"));
        scene.Step();
        Assert.True(animal.Node.Position.Length() > 0f);
    }

    /// <summary>
    /// The trigger marks the arrival at the last waypoint, and the damage must follow 0.5 seconds
    /// later, not together with it. The damager is hidden, so it cannot act until the attack brings
    /// it in.
    /// </summary>
    [Fact]
    public void An_attacking_animal_strikes_at_its_route_end_and_its_hidden_damage_lands_after_the_attack_delay()
    {
        using var scene = new GuardScene();
        Rigidbody? drone = null;
        var animal = Animal(a =>
        {
            a.pathDuration = 1f;
            a.attackAfterFirstPath = true;
            a.attackByTimeDelay = 0.5f;
        }, before: n => drone = DroneHitFrom(n, hidden: true));
        var animator = animal.GetComponent<Animator>()!;

        animal.BeginPathing();
        scene.SecondsUntil(() => animator.IsTriggerSet("Attack"));
        GuardScene.Near(new Vector3(1f, 0f, 5f), animal.Node.Position);
        Assert.False(Hit(drone!));

        float delay = scene.SecondsUntil(() => Hit(drone!));
        Assert.InRange(delay, 0.48f, 0.54f);
    }

    /// <summary>
    /// Stopping after 0.1 seconds falls inside the quarter second wait, so the animal has not left
    /// its place. The damager is active here, which also shows that it does no harm without an
    /// attack.
    /// </summary>
    [Fact]
    public void A_stopped_animal_never_attacks()
    {
        using var scene = new GuardScene();
        Rigidbody? drone = null;
        var animal = Animal(a => a.attackAfterFirstPath = true, before: n => drone = DroneHitFrom(n, hidden: false));
        animal.BeginPathing();
        scene.StepSeconds(0.1f);

        animal.StopPathing();
        scene.StepSeconds(6f);

        Assert.False(animal.isPathing);
        Assert.False(animal.GetComponent<Animator>()!.IsTriggerSet("Attack"));
        Assert.False(Hit(drone!));
        GuardScene.Near(Vector3.Zero, animal.Node.Position);
    }
}
