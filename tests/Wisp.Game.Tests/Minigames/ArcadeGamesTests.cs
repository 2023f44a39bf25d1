/*
 * Covers four small arcade pieces, each in a scene built by hand. The mummy, drifting balloon and
 * dispenser tests use a bare headless host and read positions, velocities or copies after timed
 * steps. The popper tests share PopperRig, which pushes bodies into a trigger, and the slip test
 * uses NpcScene for its character and ghost. Where physics is involved a scene is stepped once
 * before anything is moved or launched, so the bodies exist at their starting places first.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Game.Minigames;
using Wisp.Game.Npc;
using Wisp.Game.Player;
using Wisp.Game.Tests.Fixtures;
using Wisp.Game.Tests.Npc;

namespace Wisp.Game.Tests.Minigames;

/// <summary>The pulling mummy, the balloon popper, the drifting balloon and the gumballs.</summary>
public class ArcadeGamesTests
{
    [Fact]
    public void A_pull_reaches_the_target_and_comes_back_pulling_meanwhile()
    {
        using var host = new HeadlessHost(seed: 3);
        host.NewScene();
        var node = new Node("Mummy");
        // The animator sits on a child and is there before the mummy component is added, which
        // drives it from the parent.
        var animator = new Node("Model", node).AddComponent<Animator>();
        animator.Controller = IdleController.Parse("Mummy.json", "Pulling:bool");
        var mummy = node.AddComponent<PullingMummyController>();
        mummy.targetPosition = new Node("Target") { LocalPosition = new Vector3(0, 0, 3) };
        host.Step();

        mummy.GoAndPull();
        Assert.True(animator.GetBool("Pulling"));
        // The trip out to z 3 takes up to 0.6 s, and by 1.25 s in all the mummy is back at 0.
        // Pulling has to stay on at the far end and go off only on return.
        host.StepSeconds(0.6f);
        Assert.Equal(3f, node.Position.Z, 1e-2f);
        Assert.True(animator.GetBool("Pulling"));
        host.StepSeconds(0.65f);
        Assert.Equal(0f, node.Position.Z, 1e-3f);
        Assert.False(animator.GetBool("Pulling"));
    }

    /// <summary>
    /// A popper at z 10 with a hidden burst and an exit node. Tests call Enter for each thing that
    /// should touch it; the popper keeps its alreadyActivated state from one entry to the next.
    /// </summary>
    private sealed class PopperRig : IDisposable
    {
        public readonly NpcScene Scene = new();
        public readonly BaloonPoper Popper;
        public readonly ParticleSystem Burst;
        public readonly Node Exit;

        public PopperRig()
        {
            var node = new Node("Popper") { LocalPosition = new Vector3(0, 0, 10) };
            var box = node.AddComponent<BoxCollider>();
            box.size = new Vector3(2, 2, 2);
            box.isTrigger = true;
            Popper = node.AddComponent<BaloonPoper>();
            var burstNode = new Node("Burst");
            Burst = burstNode.AddComponent<ParticleSystem>();
            // Without play on awake, activating the node does not start the particles, so
            // IsPlaying later shows that the popper played them.
            Burst.playOnAwake = false;
            burstNode.SetActive(false);
            Exit = new Node("Exit") { LocalPosition = new Vector3(5, 0, 10) };
            Popper.explosion = Burst;
            Popper.exitPosition = Exit;
            Scene.Step();
        }

        /// <summary>A kinematic sphere with what <paramref name="add"/> puts on it, pushed into the popper.</summary>
        public Node Enter(string name, Action<Node>? add = null)
        {
            // Starts clear of the trigger: the sphere reaches z 6.4 and the box begins at z 9.
            // After one step there it is put at the centre, and three more steps let the physics
            // report the entry.
            var node = new Node(name) { LocalPosition = new Vector3(0, 0, 6) };
            node.AddComponent<Rigidbody>().isKinematic = true;
            node.AddComponent<SphereCollider>().radius = 0.4f;
            // Runs before the first step, so the added components and their flags are in place
            // before the body touches the popper.
            add?.Invoke(node);
            Scene.Step();
            node.Position = new Vector3(0, 0, 10);
            Scene.Step(3);
            return node;
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void A_possessed_balloon_bursts_and_the_ghost_comes_out_at_the_exit()
    {
        using var rig = new PopperRig();
        Possessable? balloon = null;
        ControllableEntity? control = null;
        var node = rig.Enter("Balloon", n =>
        {
            control = n.AddComponent<ControllableEntity>();
            balloon = n.AddComponent<Possessable>();
            balloon.isPossessed = true;
        });
        Assert.False(balloon!.isPossessed);
        Assert.True(rig.Popper.alreadyActivated);
        Assert.False(node.ActiveSelf);
        Assert.True(rig.Burst.Node.ActiveSelf);
        Assert.True(rig.Burst.IsPlaying);
        // The burst was made at the origin, so standing at z 10 means that it was moved to where
        // the balloon popped.
        Assert.Equal(new Vector3(0, 0, 10), rig.Burst.Node.Position);
        Assert.False(control!.isBeingControlled);
    }

    [Fact]
    public void A_popper_used_up_by_anything_else_never_pops_a_balloon()
    {
        using var rig = new PopperRig();
        // The crate has no Possessable, yet its entry uses the popper up. The balloon that follows
        // therefore stays active and no burst appears.
        rig.Enter("Crate");
        Assert.True(rig.Popper.alreadyActivated);
        var balloon = rig.Enter("Balloon", n => n.AddComponent<Possessable>());
        Assert.True(balloon.ActiveSelf);
        Assert.False(rig.Burst.Node.ActiveSelf);
    }

    /// <summary>
    /// One 0.02 s step adds 0.04 to z, then x is held to -3..3 and z to -1..4. From 3.99 the sum is
    /// 4.03 and is cut to 4. From -10 the result is exactly -1 and not -0.96, so the limit comes
    /// after the push.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0.04f)]
    [InlineData(10f, 5f, 10f, 3f, 4f)]
    [InlineData(-10f, -5f, -10f, -3f, -1f)]
    [InlineData(1f, 2f, 3.99f, 1f, 4f)]
    public void The_drifting_balloon_keeps_its_height_and_is_held_to_its_speeds(float vx, float vy, float vz, float x, float z)
    {
        using var host = new HeadlessHost(seed: 3);
        // Frame and physics step are equally long, so one Step runs the balloon's update once and
        // the expected z holds a single push.
        host.Runtime.Time.FixedDeltaTime = 0.02f;
        host.FrameTime = 0.02f;
        host.NewScene();
        // With gravity off, a y velocity of 0 after the step is the balloon's own doing.
        Physics.gravity = Vector3.Zero;
        var node = new Node("Balloon");
        var body = node.AddComponent<Rigidbody>();
        body.useGravity = false;
        node.AddComponent<SphereCollider>().radius = 0.5f;
        var balloon = node.AddComponent<BalloonPick_PROTO>();
        // The body was added to the node first, and the balloon picks it up by itself.
        Assert.Same(body, balloon.selfBody);
        body.velocity = new Vector3(vx, vy, vz);
        host.Step();
        Assert.Equal(x, body.velocity.X, 1e-3f);
        Assert.Equal(0f, body.velocity.Y);
        Assert.Equal(z, body.velocity.Z, 1e-3f);
    }

    [Fact]
    public void A_dispense_releases_gumballs_of_the_listed_colours_and_calls_overlap()
    {
        using var host = new HeadlessHost(seed: 3);
        host.NewScene();
        var template = new Node("Gumball");
        template.AddComponent<MeshRenderer>();
        template.AddComponent<Gumball>();
        // The template is inactive, so copies have to be switched on when they are released; the
        // check for active balls below relies on this.
        template.SetActive(false);
        var dispenser = new Node("Dispenser") { LocalPosition = new Vector3(1, 2, 3) }.AddComponent<GumballDispenser>();
        dispenser.gumballTemplate = template;
        dispenser.nGumballs = 5;
        dispenser.dispenseInterval = 0.05f;
        var red = new Color(1, 0, 0, 1);
        var blue = new Color(0, 0, 1, 1);
        dispenser.posibleColors.AddRange(new[] { red, blue });
        host.Step();

        dispenser.Dispense();
        // Five balls at 0.05 s apart are not all out after 0.12 s, so the second call begins
        // during the first. Both have to finish, giving 5 + 5 = 10.
        host.StepSeconds(0.12f);
        dispenser.Dispense();
        host.StepSeconds(0.5f);
        // The template's name also starts with "Gumball", so it is left out by reference.
        var balls = host.Runtime.Scenes.ActiveScene.Roots.Where(n => n.Name.StartsWith("Gumball") && n != template).ToList();
        Assert.Equal(10, balls.Count);
        Assert.All(balls, b => Assert.True(b.ActiveSelf));
        // The template has no Rigidbody, so the copies stay where they were released and the
        // dispenser's position can be compared exactly.
        Assert.All(balls, b => Assert.Equal(new Vector3(1, 2, 3), b.Position));
        var colours = balls.Select(b => b.GetComponent<MeshRenderer>()!.material.color).ToList();
        Assert.All(colours, c => Assert.True(c == red || c == blue));
        Assert.Contains(red, colours);
        Assert.Contains(blue, colours);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_gumball_trips_a_character_and_the_ghost_lets_go_unless_the_character_cannot_slip(bool invulnerable, bool slips)
    {
        using var scene = new NpcScene();
        var person = scene.Person(new Vector3(0, 0, 3), ai => ai.invulnerableToSlip = invulnerable);
        var possessed = new Node("Crate") { LocalPosition = new Vector3(8, 0, 0) }.AddComponent<Possessable>();
        possessed.isPossessed = true;
        // The ghost has to hold the crate as its current entity for a trip to release it. The
        // crate stands at x 8, out of the ball's way.
        scene.Ghost.currentPossesedEntity = possessed;
        scene.Step();

        var ball = new Node("Ball") { LocalPosition = new Vector3(0, 0.9f, 0) };
        var body = ball.AddComponent<Rigidbody>();
        body.useGravity = false;
        ball.AddComponent<SphereCollider>().radius = 0.2f;
        ball.AddComponent<Gumball>();
        scene.Step();
        // At 10 units a second the ball covers 5 in the 0.5 s below, enough to meet the character
        // at z 3, and without gravity it keeps its height of 0.9.
        body.velocity = new Vector3(0, 0, 10);
        scene.StepSeconds(0.5f);

        var ai = person.Node.GetComponent<AIBehaviour>()!;
        // Slipping turns the flag on, and a character that had it keeps it, so true is expected in
        // both cases.
        Assert.Equal(slips || invulnerable, ai.invulnerableToSlip);
        // The ghost loses the crate only if the character really slipped; the count of slip sounds
        // below follows the same rule.
        Assert.Equal(!slips, possessed.isPossessed);
        Assert.Equal(slips ? 1 : 0, scene.Copies("SlipSound"));
    }
}
