/*
 * Checks mechanisms that act on solid bodies: pushed blocks, falling objects, possessed spinners,
 * hit gauges, tipped dominoes and extra gravity. Each test opens a HazardScene, builds nodes,
 * drives one mechanism by a direct call or a simulated touch, steps time and compares positions,
 * spins or event counts. Nodes are built without being handed the scene, so the scene has to be
 * opened first, and it is disposed when the test ends. Timing rests on scene.Step, which advances
 * a number of steps, and scene.StepSeconds, which advances a duration.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Game.Hazards.Mechanisms;
using Wisp.Game.Player;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Mechanisms;

public class PhysicalMechanismTests
{
    private const int WallLayer = 9;
    private static readonly Vector3 BlockAt = new(0f, 0f, 5f);

    /// <summary>
    /// Gives a kinematic block whose mask holds only WallLayer, so a collider on another layer does
    /// not stop it. The 1.6 footprint matters to the wall test, which counts its gap from the
    /// block's face at 0.8 from the centre.
    /// </summary>
    private static MovableCubeBehaviour Block()
    {
        var node = new Node("Block") { LocalPosition = BlockAt };
        node.AddComponent<BoxCollider>().size = new Vector3(1.6f, 1f, 1.6f);
        node.AddComponent<Rigidbody>().isKinematic = true;
        var block = node.AddComponent<MovableCubeBehaviour>();
        block.mask = 1 << WallLayer;
        return block;
    }

    // Where the push comes from, relative to the block: where the block ends up (an exact diagonal goes along z).
    [Theory]
    [InlineData(-2f, 1f, 1.8f, 0f)]
    [InlineData(2f, -1f, -1.8f, 0f)]
    [InlineData(1f, -3f, 0f, 1.8f)]
    [InlineData(-1f, 3f, 0f, -1.8f)]
    [InlineData(-2f, -2f, 0f, 1.8f)]
    [InlineData(2f, 2f, 0f, -1.8f)]
    public void A_push_moves_the_block_one_step_along_the_dominant_axis(float fromX, float fromZ, float dx, float dz)
    {
        using var scene = new HazardScene();
        var block = Block();
        scene.Step(2);

        // The origin is also lifted by 3, more than the x offset in four of the rows, so the
        // result shows that height takes no part in choosing the axis. From (-2, 1) the x part is
        // larger and the block goes away from it, to +1.8 in x.
        block.Push(BlockAt + new Vector3(fromX, 3f, fromZ));
        scene.StepSeconds(0.6f);

        HazardScene.Near(BlockAt + new Vector3(dx, 0f, dz), block.Node.Position);
    }

    /// <summary>
    /// The block moves 1.8 or not at all. A gap of 0.2 is too short for the step, a gap of 3 leaves
    /// room for it, and the same 0.2 gap on layer 0 does not count because the mask leaves that
    /// layer out.
    /// </summary>
    [Theory]
    [InlineData(WallLayer, 0.2f, false)]
    [InlineData(WallLayer, 3f, true)]
    [InlineData(0, 0.2f, true)]
    public void A_block_against_a_wall_of_its_mask_stays(int wallLayer, float gap, bool moves)
    {
        using var scene = new HazardScene();
        var block = Block();
        // The wall is 1 deep, so its centre lies half the block (0.8), the gap, and half the wall
        // (0.5) beyond the block's centre. With a gap of 0.2 that is 1.5, which puts the near face
        // at 1.0.
        var wall = new Node("Wall") { LocalPosition = BlockAt + new Vector3(0f, 0.5f, 0.8f + gap + 0.5f), Layer = wallLayer };
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 2f, 1f);
        scene.Step(2);

        // Pushing from the -z side sends the block towards +z, where the wall stands.
        block.Push(BlockAt - Vector3.UnitZ);
        scene.StepSeconds(0.6f);

        Assert.Equal(moves ? BlockAt.Z + 1.8f : BlockAt.Z, block.Node.Position.Z, 3);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Only_a_bonus_block_scatters_coins_when_smashed(bool isBonus, int coins)
    {
        using var scene = new HazardScene();
        var block = Block();
        block.isBonus = isBonus;
        scene.Step();

        block.Explode();
        scene.Step();

        Assert.Equal(coins, scene.Copies("PickableCoins"));
        // The loop body runs only for the bonus case, where the copy must appear one unit above
        // the block's centre.
        foreach (var copy in scene.CopiesOf("PickableCoins")) HazardScene.Near(BlockAt + Vector3.UnitY, copy.Position);
    }

    /// <summary>
    /// Follows one fall along its timeline. The ripple begins as an inactive child of the falling
    /// object and has to be moved to the water, or it would sink along with its parent.
    /// </summary>
    [Fact]
    public void A_falling_object_leaves_its_ripple_and_splashes_on_time()
    {
        using var scene = new HazardScene();
        var water = new Node("Pond");
        var thing = new Node("Barrel", water) { LocalPosition = new Vector3(1f, 0f, 2f) };
        var ripple = new Node("Ripple", thing) { LocalPosition = new Vector3(0f, 0.1f, 0f) };
        ripple.AddComponent<SpriteRenderer>();
        ripple.SetActive(false);
        var fall = thing.AddComponent<FallingEntity>();
        fall.waterSplash = MechanismScene.Template("Splash");
        scene.Step();

        // Fall acts on the ripple at once, with no step in between. Changing the parent must keep
        // the world position: (1, 0, 2) for the object plus (0, 0.1, 0) for the ripple gives (1,
        // 0.1, 2).
        fall.Fall();
        Assert.True(ripple.ActiveSelf);
        Assert.Same(water, ripple.Parent);
        HazardScene.Near(new Vector3(1f, 0.1f, 2f), ripple.Position);

        // The splash is due between 0.9 and 1.1 seconds. Until 0.9 the object has not dropped and
        // the ripple is at full size, so both checks sit just before the event.
        scene.StepSeconds(0.9f);
        Assert.Equal(0, scene.Copies("Splash"));
        Assert.Equal(0f, thing.Position.Y, 3);
        HazardScene.Near(Vector3.One, ripple.LocalScale);
        scene.StepSeconds(0.2f);
        var splash = Assert.Single(scene.CopiesOf("Splash"));
        HazardScene.Near(new Vector3(1f, 0.1f, 2f), splash.Position);

        // By 2.6 seconds in total the object is 8 units down and the ripple has shrunk to nothing,
        // still at the surface.
        scene.StepSeconds(1.5f);
        Assert.Equal(-8f, thing.Position.Y, 3);
        HazardScene.Near(Vector3.Zero, ripple.LocalScale);
        HazardScene.Near(new Vector3(1f, 0.1f, 2f), ripple.Position);
    }

    // The finger moves by (-dx, -dy) pixels in one step: the axis of the spin it gives.
    [Theory]
    [InlineData(60, 0, 0f, 0f, 1f)]
    [InlineData(0, -60, 1f, 0f, 0f)]
    [InlineData(0, 0, 0f, 0f, 0f)]
    public void Dragging_a_possessed_spinner_adds_torque_across_the_drag(int dx, int dy, float ax, float ay, float az)
    {
        using var scene = new HazardScene();
        var node = new Node("Spinner") { LocalPosition = new Vector3(0f, 1f, 3f) };
        node.AddComponent<SphereCollider>().radius = 0.5f;
        var body = node.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.isKinematic = true;
        // Without angular drag the spin is not damped between the impulse and the reading.
        body.angularDrag = 0f;
        var possessable = node.AddComponent<Possessable>();
        var spinner = node.AddComponent<MantainedTorqueController>();
        scene.Step(2);

        // Possession has to be in force before the drag: it puts the spinner under control and
        // frees the body, which was kinematic and could not have turned.
        possessable.GetPossessed(scene.Ghost);
        scene.Step(2);
        Assert.True(spinner.isBeingControlled);
        Assert.False(body.isKinematic);

        var at = new Vector2(500f, 800f);
        // The touch gets a step of its own so that the following move is measured from a known
        // point. For (60, 0) the finger goes 60 pixels left and the spin is about +z; for (0, -60)
        // it goes 60 up in y and the spin is about +x.
        scene.Host.TouchDown(at);
        scene.Step();
        scene.Host.TouchMove(at - new Vector2(dx, dy));
        scene.Step();

        // One unit impulse about the axis across the drag, whatever the drag's length.
        var spin = body.angularVelocity;
        var expected = new Vector3(ax, ay, az);
        // A zero spin cannot be normalized, as dividing by its length gives NaN, so the row
        // without movement is compared exactly.
        if (expected == Vector3.Zero) Assert.Equal(Vector3.Zero, spin);
        else Assert.True(Vector3.Dot(Vector3.Normalize(spin), expected) > 0.99f, $"spin {spin}");
    }

    /// <summary>
    /// The first call comes before possession and must raise nothing. After possession, two calls
    /// in a row raise the event once, because the first has already ended control. The body stays
    /// non-kinematic, so it is free to keep turning after release.
    /// </summary>
    [Fact]
    public void UnControl_releases_the_ghost_once_and_only_while_spinning()
    {
        using var scene = new HazardScene();
        var node = new Node("Spinner");
        node.AddComponent<Rigidbody>().isKinematic = true;
        var possessable = node.AddComponent<Possessable>();
        var spinner = node.AddComponent<MantainedTorqueController>();
        var released = MechanismScene.Count(possessable.onGetUnPossesed);
        scene.Step(2);

        spinner.UnControl();
        Assert.Equal(0, released());

        possessable.GetPossessed(scene.Ghost);
        scene.Step(2);
        spinner.UnControl();
        spinner.UnControl();

        Assert.Equal(1, released());
        Assert.False(spinner.isBeingControlled);
        Assert.False(node.GetComponent<Rigidbody>()!.isKinematic);
    }

    /// <summary>
    /// The start event belongs to the first hit and the activation to the hit that reaches
    /// maxCount. With 7 hits on a gauge of 3 the count stops at 3 and neither event comes again.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 1, 0, 0.6667f)]
    [InlineData(3, 3, 1, 1, 1f)]
    [InlineData(3, 7, 1, 1, 1f)]
    [InlineData(20, 1, 1, 0, 0.05f)]
    public void A_gauge_fills_once_and_then_ignores_hits(int maxCount, int hits, int starts, int activations, float glow)
    {
        using var scene = new HazardScene();
        var gauge = new Node("Gauge").AddComponent<MechanismActivator>();
        gauge.maxCount = maxCount;
        gauge.c = new Color(1f, 0f, 0f);
        gauge.marker = new Node("Marker").AddComponent<MeshRenderer>();
        var started = MechanismScene.Count(gauge.onMechanismStart);
        var activated = MechanismScene.Count(gauge.onMechanismActivated);

        for (int i = 0; i < hits; i++) gauge.IncreaseCount();

        Assert.Equal(Math.Min(hits, maxCount), gauge.currentCount);
        Assert.Equal((starts, activations), (started(), activated()));
        Assert.Equal(activations == 1, gauge.filled);
        var emission = gauge.marker.Material.GetColor(Material.EmissionProperty);
        // The marker's emission runs from the gauge's red towards green by count / maxCount: 2 of
        // 3 gives red 0.3333 and green 0.6667, and 1 of 20 gives 0.95 and 0.05.
        Assert.Equal(1f - glow, emission.R, 3);
        Assert.Equal(glow, emission.G, 3);
    }

    /// <summary>
    /// Builds a thin upright box that is kinematic and has gravity off, so it holds still until a
    /// test or ForceBehaviour frees it. The torque about -z tips it towards +x, where the next one
    /// stands.
    /// </summary>
    private static ForceBehaviour Domino(string name, Vector3 at, bool chain)
    {
        var node = new Node(name) { LocalPosition = at };
        node.AddComponent<BoxCollider>().size = new Vector3(0.2f, 1f, 0.5f);
        var body = node.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var domino = node.AddComponent<ForceBehaviour>();
        domino.chainReaction = chain;
        domino.torque = new Vector3(0f, 0f, -1f);
        return domino;
    }

    /// <summary>
    /// The quarter turn tells the two frames apart: taken in the box's own axes, the force would
    /// come out along z instead of x. The velocity equals the force after a single step, so it
    /// lands as an impulse and does not build up over time.
    /// </summary>
    [Fact]
    public void ApplyForce_pushes_the_body_in_world_axes()
    {
        using var scene = new HazardScene();
        var box = Domino("Box", new Vector3(0f, 1f, 0f), chain: false);
        box.Node.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
        box.force = new Vector3(2f, 0f, 0f);
        scene.Step();

        box.ApplyForce();
        scene.Step();

        Assert.False(box.selfBody!.isKinematic);
        HazardScene.Near(new Vector3(2f, 0f, 0f), box.selfBody.velocity, 0.05f);
    }

    [Fact]
    public void ApplyTorque_tips_about_the_body_s_own_axes_and_ends_possession()
    {
        using var scene = new HazardScene();
        var box = Domino("Box", new Vector3(0f, 1f, 0f), chain: false);
        // Turned so that the body's axes differ from the world's; unturned, both readings of the
        // torque would give the same spin.
        box.Node.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
        var possessable = box.Node.AddComponent<Possessable>();
        scene.Step();

        box.ApplyTorque();
        scene.Step();

        Assert.True(possessable.inmuneToPossesion);
        // The body's own -z is the world's -x once turned a quarter about y.
        Assert.True(Vector3.Dot(Vector3.Normalize(box.selfBody!.angularVelocity), -Vector3.UnitX) > 0.99f, $"{box.selfBody.angularVelocity}");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_chained_body_tips_the_next_one_it_hits(bool chain, bool passedOn)
    {
        using var scene = new HazardScene();
        var first = Domino("First", new Vector3(0f, 1f, 0f), chain);
        var second = Domino("Second", new Vector3(3f, 1f, 0f), chain: false);
        // Read before any step, so selfBody must already be set once the component has been added.
        // The second body is freed so that a torque passed on to it can show as spin.
        second.selfBody!.isKinematic = false;
        scene.Step(2);

        first.selfBody!.isKinematic = false;
        // The centres are 3 apart and each box is 0.2 wide, which leaves 2.8 to cover. At 10 units
        // a second they meet after about 0.28 seconds, well inside the half second stepped.
        first.selfBody.velocity = new Vector3(10f, 0f, 0f);
        scene.StepSeconds(0.5f);

        // The boxes meet squarely at equal height, so an unchained hit leaves the second with next
        // to no spin; more than 0.1 means the torque was passed on.
        Assert.Equal(passedOn, second.selfBody.angularVelocity.Length() > 0.1f);
    }

    [Fact]
    public void Extra_gravity_accelerates_its_body_downwards()
    {
        using var scene = new HazardScene();
        var node = new Node("Heavy");
        node.AddComponent<SphereCollider>().radius = 0.5f;
        var body = node.AddComponent<Rigidbody>();
        body.drag = 0f;
        node.AddComponent<ExtraGravity>().extraGravity = 5f;
        // The speed is sampled after a first step, so the check compares a change in speed and
        // does not depend on how the body starts. Ten further steps count as 0.2 seconds, and 5 *
        // 0.2 makes a change of 1.
        scene.Step(1);
        float before = body.velocity.Y;

        scene.Step(10);

        Assert.Equal(before - 5f * 0.2f, body.velocity.Y, 2);
    }
}
