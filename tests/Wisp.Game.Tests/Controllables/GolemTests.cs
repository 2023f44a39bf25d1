/*
 * Checks the golem's walk, its aim and what its lasers do to people, in a rig where the camera
 * looks straight down on a floor. The Golem helper lays the floor and builds the lasers and the
 * head the entity relies on. To aim, a test turns a world point into a screen point and touches
 * there; the golem finds the floor under the finger, grows its lasers and then fires for as long
 * as the finger is held. Lifting the finger ends it all, so timings are counted from the touch.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Game.Hazards.Mechanisms;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Controllables;

/// <summary>The golem: it walks ahead on its own, aims its lasers at the held point and burns people there into flowers or a tree.</summary>
public class GolemTests
{
    private static readonly Vector3 Aim = new(0, 0, 6);
    private static readonly Vector3 RaySize = new(1, 1, 8);

    /// <summary>
    /// The default speed is close to zero because the golem walks on its own, and a real pace would
    /// shift the head and lasers while a test compares positions. The floor is laid first, since
    /// aiming needs something on the ground layer to hit.
    /// </summary>
    private static ControllableGolem Golem(ControllableRig rig, float moveSpeed = 0.0001f, Node[]? flowers = null, ParticleSystem? particles = null)
    {
        rig.Ground();
        return rig.Add<ControllableGolem>(Vector3.Zero, g =>
        {
            g.moveSpeed = moveSpeed;
            g.raycastMask = 1 << ControllableRig.GroundLayer;
            g.enemiesMask = 1 << ControllableRig.EnemyLayer;
            g.standardRaySize = RaySize;
            var lasers = new Node("Lasers", g.Node) { LocalPosition = new Vector3(0, 2, 0.5f) };
            // The lasers start switched off, so finding them active later shows that the touch
            // turned them on.
            lasers.SetActive(false);
            g.lasers = lasers;
            // The golem finds its head by this name among its children, so the node must exist
            // before the first frame.
            new Node(ControllableGolem.HeadName, g.Node) { LocalPosition = new Vector3(0, 2, 0) };
            g.possibleFlowers = flowers;
            g.onHitParticles = particles;
        });
    }

    [Fact]
    public void The_golem_walks_straight_ahead_whatever_the_stick_and_after_the_finger_lifts()
    {
        using var rig = new ControllableRig();
        var golem = Golem(rig, moveSpeed: 0.05f);
        rig.Joystick(1f, -1f);
        rig.Step(10);
        // Ten steps of 0.05 make 0.5 along z, although the stick points right and back. The tap
        // adds two frames and the next eight complete another ten, giving 1.
        ControllableRig.Near(new Vector3(0, 0, 0.5f), golem.Node.Position);
        rig.Tap();
        rig.Step(8);
        ControllableRig.Near(new Vector3(0, 0, 1f), golem.Node.Position);
        Assert.Equal(0f, ControllableRig.Yaw(golem.Node), 3);

        golem.ControlEntity(false);
        rig.Step(5);
        // Without control the walk stops, so five more steps leave it at 1.
        ControllableRig.Near(new Vector3(0, 0, 1f), golem.Node.Position);
    }

    [Fact]
    public void The_lasers_grow_for_0_15_s_before_they_fire_and_go_away_with_the_finger()
    {
        using var rig = new ControllableRig();
        var golem = Golem(rig);
        var lasers = golem.lasers!;
        rig.TouchDown(rig.ScreenPointOf(Aim));
        Assert.True(lasers.ActiveSelf);
        Assert.False(golem.isFiring);
        // The touch has already run one frame, so this ends about 0.12 s in, short of the 0.15 s;
        // the next 0.06 s carries it past.
        rig.StepSeconds(0.1f);
        Assert.False(golem.isFiring);
        Assert.True(lasers.LocalScale.Z is > 0f and < 8f);
        rig.StepSeconds(0.06f);
        Assert.True(golem.isFiring);
        // Fully grown, the lasers have exactly the scale given as standardRaySize.
        ControllableRig.Near(RaySize, lasers.LocalScale);

        rig.TouchUp();
        Assert.False(lasers.ActiveSelf);
        Assert.False(golem.isFiring);
    }

    [Fact]
    public void A_tap_shorter_than_the_grow_never_fires()
    {
        using var rig = new ControllableRig();
        var golem = Golem(rig);
        rig.TouchDown(rig.ScreenPointOf(Aim));
        // About 0.08 s in all, so the finger lifts midway through the grow. The half second after
        // it is long enough for a grow left running to finish and fire.
        rig.StepSeconds(0.06f);
        rig.TouchUp();
        rig.StepSeconds(0.5f);
        Assert.False(golem.isFiring);
        Assert.False(golem.lasers!.ActiveSelf);
    }

    [Fact]
    public void The_held_finger_aims_the_head_at_the_point_it_shows()
    {
        using var rig = new ControllableRig();
        var golem = Golem(rig);
        var point = new Vector3(2, 0, 6);
        rig.TouchDown(rig.ScreenPointOf(point));
        // The point goes to the screen and back through a ray onto the floor, hence the looser
        // tolerance.
        ControllableRig.Near(point, golem.desiredLookAt, 1e-2f);
        Assert.Equal(1f, golem.LookAtWeight);
        Assert.True(rig.Host.Runtime.Log.Contains("Raycasting at position"));
        var head = golem.Node.Find(ControllableGolem.HeadName)!;
        ControllableRig.Near(Vector3.Normalize(point - head.Position), head.Forward, 1e-2f);

        // Uncontrolled, the finger aims nothing.
        rig.TouchUp();
        golem.ControlEntity(false);
        rig.TouchDown(rig.ScreenPointOf(new Vector3(-3, 0, 4)));
        // The aim keeps its last value instead of following the new touch or being reset.
        ControllableRig.Near(point, golem.desiredLookAt, 1e-2f);
        Assert.False(golem.lasers!.ActiveSelf);
    }

    /// <summary>
    /// The two flags decide the outcome: person adds the component without which a target is passed
    /// over, and varied adds the one that makes a flower grow instead of the tree.
    /// </summary>
    private static Node Person(string name, Vector3 at, bool person = true, bool varied = false)
    {
        var node = new Node(name) { LocalPosition = at, Layer = ControllableRig.EnemyLayer };
        node.AddComponent<SphereCollider>().radius = 0.3f;
        if (person) node.AddComponent<HumanoidBehaviours>();
        if (varied) node.AddComponent<RandomVelocityModifier>();
        return node;
    }

    private static Node Plant(string name, float yaw)
    {
        // Parked far behind the golem, each template has its own yaw and material name, so a copy
        // can be traced to it.
        var node = new Node(name) { LocalPosition = new Vector3(0, 0, -60), Rotation = MathUtil.FromEuler(0, yaw, 0) };
        node.AddComponent<MeshRenderer>().material.name = name;
        return node;
    }

    [Fact]
    public void Firing_burns_each_person_near_the_aimed_point_once_into_a_flower_or_the_tree()
    {
        using var rig = new ControllableRig();
        // Order matters: the last entry is the tree and those before it are flowers.
        var templates = new[] { Plant("Daisy", 30), Plant("Tulip", 60), Plant("Tree", 90) };
        var particles = new Node("Sparks").AddComponent<ParticleSystem>();
        particles.playOnAwake = false;
        var golem = Golem(rig, flowers: templates, particles: particles);
        var walker = Person("Walker", new Vector3(0.5f, 0, 6), varied: true);
        var guard = Person("Guard", new Vector3(-0.5f, 0, 6.3f));
        // FarAway stands 2.5 units from the aimed point, beyond the burn. Crate is only half a
        // unit away and on the same layer, but is no person, so neither may grow a plant.
        Person("FarAway", new Vector3(0, 0, 8.5f), varied: true);
        Person("Crate", new Vector3(0, 0, 5.5f), person: false);

        rig.TouchDown(rig.ScreenPointOf(Aim));
        rig.StepSeconds(0.2f);
        Assert.True(golem.isFiring);
        Assert.True(particles.IsPlaying);
        // Half a unit from the aimed point back toward the lasers.
        var lasers = golem.lasers!.Position;
        ControllableRig.Near(golem.desiredLookAt + Vector3.Normalize(lasers - golem.desiredLookAt) * 0.5f, particles.Node.Position, 1e-3f);
        rig.StepSeconds(0.5f);

        var grown = rig.Host.Runtime.Scenes.FindAll<MeshRenderer>();
        foreach (var t in templates) grown.Remove(t.GetComponent<MeshRenderer>()!);
        // The lasers have been firing for about half a second, many frames over, so exactly two
        // plants prove that each person burns once.
        Assert.Equal(2, grown.Count);
        var flower = Assert.Single(grown, r => r.Node.Position == walker.Position);
        Assert.Contains(flower.material.name, new[] { "Daisy", "Tulip" });
        // The yaw must be the first template's 30, whichever of the two names the flower bears.
        Assert.Equal(30f, ControllableRig.Yaw(flower.Node), 2);
        Assert.InRange(flower.Node.LocalScale.X, 1.5f, 2f);
        Assert.Equal(flower.Node.LocalScale.X, flower.Node.LocalScale.Z);
        var tree = Assert.Single(grown, r => r.Node.Position == guard.Position);
        Assert.Equal("Tree", tree.material.name);
        Assert.Equal(90f, ControllableRig.Yaw(tree.Node), 2);
        // The tree is scaled from a smaller range than the flowers, 0.5 to 0.6 against 1.5 to 2.
        Assert.InRange(tree.Node.LocalScale.Y, 0.5f, 0.6f);

        rig.TouchUp();
        rig.Step(2);
        Assert.False(particles.IsPlaying);
    }
}
