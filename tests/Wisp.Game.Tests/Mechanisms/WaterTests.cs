/*
 * Checks water that the ghost can dive into to take over a stream, and a whirlpool that sinks
 * boats. Something entering the water readies it, lifting the finger then starts the dive, and the
 * stream gets control once the ghost is under; GetOutOfWater brings the ghost back. The whirlpool
 * needs no touch: a boat that enters is caught, sinks and loses the level. The checks are placed
 * on either side of each timed change, so the step lengths matter as much as the expected values.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Game.Cameras;
using Wisp.Game.Hazards.Mechanisms;
using Wisp.Game.Player;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Mechanisms;

public class WaterTests
{
    private static readonly Vector3 PoolAt = new(0f, 0f, 4f);
    private static readonly Vector2 Finger = new(540f, 600f);

    /// <summary>
    /// Wires one water volume to its splash, its jet and the stream that owns the jet. It has to be
    /// built after the scene is opened and before the first step, as the tests do.
    /// </summary>
    private sealed class Pool
    {
        public readonly WaterAbsorber Water;
        public readonly ParticleSystem Splash, Jet;
        public readonly ControllableStream Stream;
        public readonly Func<int> Dives;

        public Pool()
        {
            Water = HazardScene.Volume<WaterAbsorber>("Water", PoolAt, new Vector3(3f, 2f, 3f));
            Splash = HazardScene.Quiet(new Node("Splash"));
            var streamNode = new Node("Stream");
            Stream = streamNode.AddComponent<ControllableStream>();
            var jetNode = new Node("Jet", streamNode);
            Jet = HazardScene.Quiet(jetNode);
            // The jet starts switched off so that seeing it active later proves the dive turned it
            // on.
            jetNode.SetActive(false);
            Water.splashParticles = Splash;
            Water.absorbParticles = Jet;
            Dives = MechanismScene.Count(Water.onGetInWater);
        }
    }

    /// <summary>
    /// Touch and release each get their own step, so the release is seen as a separate event after
    /// the touch.
    /// </summary>
    private static void Lift(HazardScene scene)
    {
        scene.Host.TouchDown(Finger);
        scene.Step();
        scene.Host.TouchUp();
        scene.Step();
    }

    [Fact]
    public void Lifting_the_finger_in_the_water_dives_the_ghost_and_hands_over_the_jet()
    {
        using var scene = new HazardScene();
        var pool = new Pool();
        scene.Step(2);
        var at = PoolAt + new Vector3(0f, 0.3f, 0f);
        scene.PlaceGhost(at);
        scene.Step(2);
        // Entering alone only readies the water; the dive waits for the finger to lift, and
        // starting it uses the readiness up.
        Assert.True(pool.Water.canAbsorbWater);
        Assert.Same(scene.Ghost.Node, pool.Water.spookyTransform);

        Lift(scene);
        Assert.Equal(1, pool.Dives());
        Assert.False(pool.Water.canAbsorbWater);
        // The ghost stays visible for the first 0.2 seconds of the dive. By 0.4 it is hidden and
        // the splash plays, while the jet is still off.
        scene.StepSeconds(0.2f);
        Assert.True(scene.Ghost.Node.ActiveSelf);
        Assert.False(pool.Splash.IsPlaying);

        scene.StepSeconds(0.2f);
        Assert.False(scene.Ghost.Node.ActiveSelf);
        Assert.True(pool.Splash.IsPlaying);
        // Kept now because the splash is compared later with the depth the ghost finally reaches.
        var splashAt = pool.Splash.Node.Position;
        Assert.False(pool.Jet.Node.ActiveSelf);

        scene.StepSeconds(0.3f);
        HazardScene.Near(at + new Vector3(0f, -3f, 0f), scene.Ghost.Node.Position, 0.05f);
        // The ghost ends at 0.3 - 3 = -2.7, so the splash must lie between -0.7 and 0.3, close to
        // where the dive began and not at the bottom.
        Assert.InRange(splashAt.Y - scene.Ghost.Node.Position.Y, 2f, 3f);
        Assert.True(pool.Jet.Node.ActiveSelf);
        Assert.True(pool.Stream.isBeingControlled);

        // Coming out returns the ghost to the point it dived from and must not count as another
        // dive.
        pool.Water.GetOutOfWater();
        scene.StepSeconds(0.5f);
        Assert.True(scene.Ghost.Node.ActiveSelf);
        HazardScene.Near(at, scene.Ghost.Node.Position, 0.05f);
        Assert.Equal(1, pool.Dives());
    }

    /// <summary>
    /// The crate alone readies the water while the ghost stands at FarAway. The lift then sinks the
    /// ghost 3 units below its own place, as the dive does not check where it is.
    /// </summary>
    [Fact]
    public void Anything_in_the_water_readies_it_and_the_ghost_dives_wherever_it_is()
    {
        using var scene = new HazardScene();
        var pool = new Pool();
        var crate = MechanismScene.Crate("Crate", new Vector3(-10f, 0f, 0f));
        scene.Step(2);

        crate.position = PoolAt;
        scene.Step(2);
        Lift(scene);
        scene.StepSeconds(0.7f);

        Assert.Equal(1, pool.Dives());
        Assert.False(scene.Ghost.Node.ActiveSelf);
        HazardScene.Near(HazardScene.FarAway + new Vector3(0f, -3f, 0f), scene.Ghost.Node.Position, 0.05f);
    }

    [Fact]
    public void A_lift_after_leaving_the_water_does_nothing()
    {
        using var scene = new HazardScene();
        var pool = new Pool();
        scene.Step(2);
        scene.PlaceGhost(PoolAt);
        scene.Step(2);
        // Leaving has to take the readiness back; otherwise the lift below would start a dive far
        // from the water.
        scene.PlaceGhost(HazardScene.FarAway);
        scene.Step(2);

        Lift(scene);
        scene.StepSeconds(1f);

        Assert.False(pool.Water.canAbsorbWater);
        Assert.Equal(0, pool.Dives());
        Assert.True(scene.Ghost.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Water_used_once_is_not_readied_again_when_it_activates_once(bool activateOnce, bool readyAgain)
    {
        using var scene = new HazardScene();
        var pool = new Pool();
        pool.Water.activateOnce = activateOnce;
        var crate = MechanismScene.Crate("Crate", new Vector3(-10f, 0f, 0f));
        scene.Step(2);
        crate.position = PoolAt;
        scene.Step(2);
        Lift(scene);
        scene.StepSeconds(0.7f);

        // The crate is taken out and put back, with steps after each move, so that the water sees
        // an exit and a fresh entry. The first dive has used up the readiness, so the final value
        // comes from this second entry alone.
        crate.position = new Vector3(-10f, 0f, 0f);
        scene.Step(2);
        crate.position = PoolAt;
        scene.Step(2);

        Assert.Equal(readyAgain, pool.Water.canAbsorbWater);
    }

    [Fact]
    public void A_boat_in_the_whirlpool_goes_under_and_loses_the_level_even_when_not_possessed()
    {
        using var scene = new HazardScene();
        var whirl = HazardScene.Volume<Waterwhirl>("Whirl", new Vector3(0f, 0f, 6f), new Vector3(2f, 2f, 2f));
        var cameras = new Node("Cameras");
        // The whirlpool's effect on the outline is visible only with a camera manager in place,
        // with the outline effect on the same node.
        scene.Manager.cameraManager = cameras.AddComponent<CameraManager>();
        var outline = cameras.AddComponent<OutlineEffect>();
        var boatNode = new Node("Boat") { LocalPosition = new Vector3(0f, 0f, 0f) };
        boatNode.AddComponent<BoxCollider>().size = Vector3.One;
        var body = boatNode.AddComponent<Rigidbody>();
        body.useGravity = false;
        var boat = boatNode.AddComponent<ControllableBoat>();
        scene.Step(2);

        body.position = new Vector3(0f, 0f, 6f);
        scene.Step(2);
        Assert.True(whirl.activated);
        // The body is made kinematic when caught, which leaves the sinking and turning to the
        // whirlpool and not to physics.
        Assert.True(body.isKinematic);
        Assert.False(outline.Enabled);
        Assert.False(boat.isBeingControlled);

        // The loss falls between about 1.1 and 1.3 seconds after the catch, when the boat has sunk
        // one unit. The turn is checked 0.2 seconds later.
        scene.StepSeconds(1.1f);
        Assert.False(scene.Manager.levelEnded);
        scene.StepSeconds(0.2f);
        Assert.True(scene.Lost);
        HazardScene.Near(new Vector3(0f, -1f, 6f), boatNode.Position, 0.02f);
        scene.StepSeconds(0.2f);
        // -580 degrees comes round to 140 degrees about the vertical axis.
        Assert.True(MathUtil.Angle(boatNode.Rotation, MathUtil.FromEuler(0f, 140f, 0f)) < 0.5f);
    }

    [Fact]
    public void The_whirlpool_ignores_the_ghost()
    {
        using var scene = new HazardScene();
        var whirl = HazardScene.Volume<Waterwhirl>("Whirl", new Vector3(0f, 0f, 6f), new Vector3(2f, 2f, 2f));
        scene.Step(2);
        scene.PlaceGhost(new Vector3(0f, 0.3f, 6f));
        // Two seconds is well past the time in which a caught boat loses the level, so nothing is
        // merely pending.
        scene.StepSeconds(2f);

        Assert.False(whirl.activated);
        Assert.False(scene.Manager.levelEnded);
    }
}
