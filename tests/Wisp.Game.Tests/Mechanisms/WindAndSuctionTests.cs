/*
 * Checks wind tunnels that carry the ghost, bellows pumped by dragging, and a suction that draws
 * in a target. WindTunnel.isMoving is static and so shared by all tunnels: it tells that a blow is
 * under way and keeps a second one from starting. The bellows react to touch only after Control
 * has been called, and they give up control at full power. The suction moves its target only after
 * StartAbsorbing.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Game.Hazards.Mechanisms;
using Wisp.Game.Player;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Mechanisms;

public class WindAndSuctionTests
{
    /// <summary>
    /// The end is a separate node in world space, not a child of the tunnel, so destination is
    /// given as an absolute position.
    /// </summary>
    private static WindTunnel Tunnel(string name, Vector3 at, Vector3 destination)
    {
        var tunnel = HazardScene.Volume<WindTunnel>(name, at, new Vector3(2f, 2f, 2f));
        tunnel.destination = new Node(name + "End") { LocalPosition = destination };
        return tunnel;
    }

    [Fact]
    public void A_wind_tunnel_blows_the_ghost_to_its_end_at_its_speed()
    {
        using var scene = new HazardScene();
        Tunnel("Tunnel", new Vector3(0f, 0f, 0f), new Vector3(0f, 0.3f, 6f));
        scene.Step(2);
        scene.PlaceGhost(new Vector3(0f, 0.3f, 0f));
        scene.Step(2);
        Assert.True(WindTunnel.isMoving);

        // The path is 6 long, and about 3 of it must be covered after half a second. That makes
        // roughly 6 units a second, so the ghost arrives after about one.
        scene.StepSeconds(0.5f);
        Assert.InRange(scene.Ghost.Node.Position.Z, 2.5f, 3.5f);
        scene.StepSeconds(0.6f);
        HazardScene.Near(new Vector3(0f, 0.3f, 6f), scene.Ghost.Node.Position);
        Assert.False(WindTunnel.isMoving);
    }

    [Fact]
    public void Two_tunnels_touched_at_once_blow_the_ghost_only_once()
    {
        using var scene = new HazardScene();
        var first = Tunnel("First", new Vector3(0f, 0f, 0f), new Vector3(0f, 0.3f, 6f));
        var second = Tunnel("Second", new Vector3(0.5f, 0f, 0f), new Vector3(10f, 0.3f, 0f));
        scene.Step(2);
        // The volumes are 2 wide with centres 0.5 apart, so x = 0.25 lies inside both and they are
        // entered together. Three seconds is enough for either path, the longer being about 10
        // units.
        scene.PlaceGhost(new Vector3(0.25f, 0.3f, 0f));
        scene.StepSeconds(3f);

        // One of them won, and the ghost is at its end, not on a path between the two.
        var at = scene.Ghost.Node.Position;
        Assert.True(Vector3.Distance(at, first.destination!.Position) < 1e-3f || Vector3.Distance(at, second.destination!.Position) < 1e-3f, $"at {at}");
        Assert.False(WindTunnel.isMoving);
    }

    /// <summary>
    /// The moving flag is static and outlives the ghost. If it stayed set when the ghost was
    /// destroyed in mid blow, the next ghost would not be carried.
    /// </summary>
    [Fact]
    public void A_blow_cut_short_by_the_ghost_s_end_does_not_hold_the_tunnels_shut()
    {
        using var scene = new HazardScene();
        // An end 12 units away keeps the ghost in flight for about two seconds, so it is still
        // moving when it is destroyed three steps later.
        Tunnel("Tunnel", new Vector3(0f, 0f, 0f), new Vector3(0f, 0.3f, 12f));
        scene.Step(2);
        scene.PlaceGhost(new Vector3(0f, 0.3f, 0f));
        scene.Step(3);
        Assert.True(WindTunnel.isMoving);
        EngineObject.Destroy(scene.Ghost.Node);
        scene.Step(3);

        var node = new Node("Ghost2") { LocalPosition = new Vector3(0f, 0.3f, 0f) };
        node.AddComponent<Rigidbody>().useGravity = false;
        node.AddComponent<SphereCollider>().radius = 0.3f;
        node.AddComponent<LineRenderer>().Enabled = false;
        node.AddComponent<GhostCharacter>();
        scene.StepSeconds(0.5f);

        // The new ghost stands where the first one did, and getting more than 1 unit along z in
        // half a second shows that the tunnel took it.
        Assert.True(node.Position.Z > 1f, $"at {node.Position}");
    }

    private sealed class Bellows
    {
        public readonly BlowerController Blower;
        public readonly ParticleSystem Fire, Mid;
        public readonly MeshRenderer Bench;
        public readonly Func<int> Full;

        /// <summary>
        /// Both particle nodes start switched off and the bench colour starts black, so each change
        /// seen later comes from the pumping. The default of 15 is more than the short drags can
        /// fill.
        /// </summary>
        public Bellows(float maxPower = 15f)
        {
            var node = new Node("Bellows");
            Blower = node.AddComponent<BlowerController>();
            Fire = HazardScene.Quiet(new Node("Fire"));
            Mid = HazardScene.Quiet(new Node("Mid"));
            Fire.Node.SetActive(false);
            Mid.Node.SetActive(false);
            Bench = new Node("Bench").AddComponent<MeshRenderer>();
            Blower.fire = Fire;
            Blower.midParticles = Mid;
            Blower.benchRenderer = Bench;
            Blower.c = Color.Black;
            Blower.maxPower = maxPower;
            Full = MechanismScene.Count(Blower.onMaxPowerReached);
        }
    }

    // A drag of so many steps, each this far in y (pixels, up positive): the power it adds and the
    // bellows' height after it.
    [Theory]
    [InlineData(-40f, 5, 5f, 0.15f)]
    [InlineData(-1f, 3, 3f, 0.15f)]
    [InlineData(-300f, 2, 2f, 0.15f)]
    [InlineData(0f, 5, 0f, 0.5f)]
    [InlineData(40f, 3, 0f, 1f)]
    [InlineData(40f, 0, 0f, 0.5f)]
    public void Only_a_downward_drag_pumps_one_step_at_a_time(float stepY, int steps, float power, float height)
    {
        using var scene = new HazardScene();
        var bellows = new Bellows();
        bellows.Blower.Node.LocalScale = new Vector3(1f, 0.5f, 1f);
        bellows.Blower.Control();
        scene.Step();
        var at = new Vector2(500f, 1000f);
        scene.Host.TouchDown(at);
        scene.Step();
        // Each move gets its own step, since a downward move adds one unit of power per step
        // whatever its length: five moves of 40 pixels give 5 and two of 300 give only 2. With no
        // moves at all, a bare touch leaves power and height alone.
        for (int i = 0; i < steps; i++)
        {
            at.Y += stepY;
            scene.Host.TouchMove(at);
            scene.Step();
        }
        scene.Host.TouchUp();
        scene.Step(2);

        Assert.Equal(power, bellows.Blower.currentPower, 3);
        Assert.Equal(height, bellows.Blower.Node.LocalScale.Y, 3);
        Assert.Equal(power / 15f, bellows.Blower.currentNormalizedPower, 3);
        // The middle particles need more than 0.35 of full power. The strongest row reaches 5 / 15
        // = 0.333, just short of that, so they stay off in all six.
        Assert.Equal(power / 15f > 0.35f, bellows.Mid.Node.ActiveSelf);
        Assert.False(bellows.Fire.Node.ActiveSelf);
        Assert.Equal(0, bellows.Full());
    }

    [Fact]
    public void Full_power_lights_the_fire_once_and_ends_the_pumping()
    {
        using var scene = new HazardScene();
        var bellows = new Bellows(maxPower: 4f);
        bellows.Blower.Control();
        scene.Step();
        var at = new Vector2(500f, 1500f);
        scene.Host.TouchDown(at);
        scene.Step();
        // Four of these eight moves fill the bellows. The rest, with the finger still down, must
        // neither raise the power past 4 nor raise the event again.
        for (int i = 0; i < 8; i++)
        {
            at.Y -= 20f;
            scene.Host.TouchMove(at);
            scene.Step();
        }

        Assert.Equal(4f, bellows.Blower.currentPower, 3);
        Assert.Equal(1f, bellows.Blower.currentNormalizedPower);
        Assert.False(bellows.Blower.isBeingControlled);
        Assert.True(bellows.Fire.Node.ActiveSelf);
        Assert.True(bellows.Mid.Node.ActiveSelf);
        Assert.Equal(1, bellows.Full());
        Assert.Equal(Color.White, bellows.Bench.Material.GetColor(Material.EmissionProperty));
    }

    [Fact]
    public void At_sixty_frames_a_second_every_drag_pumps_whichever_frame_it_starts_on()
    {
        using var scene = new HazardScene();
        // Frames of 1/60 second do not line up with the physics steps, so some frames have no step
        // of their own, and a movement seen on such a frame must not be lost.
        scene.Host.FrameTime = 1f / 60f;
        // The high limit keeps the bellows from filling, which would end control and leave the
        // later drags without effect.
        var bellows = new Bellows(maxPower: 1000f);
        bellows.Blower.Control();
        scene.Step();
        // Six drags one frame apart in their start cover every way 60 frames fall on 50 steps.
        for (int offset = 0; offset < 6; offset++)
        {
            float before = bellows.Blower.currentPower;
            int start = scene.Host.NextFrame + offset;
            scene.Host.Script.Drag(start, new Vector2(500f, 1500f), new Vector2(500f, 1200f), 6);
            // Runs through the delay before the drag, its 6 frames and 4 more, so the drag is over
            // before the power is compared and before the next one is scripted.
            scene.Host.Step(offset + 10);
            Assert.True(bellows.Blower.currentPower > before, $"the drag starting on frame {start} did not pump");
        }
    }

    /// <summary>
    /// Control is not called here, so the same kind of downward drag that pumps in the other tests
    /// must add nothing.
    /// </summary>
    [Fact]
    public void Bellows_not_taken_over_ignore_drags()
    {
        using var scene = new HazardScene();
        var bellows = new Bellows();
        scene.Host.TouchDown(new Vector2(500f, 1000f));
        scene.Step();
        scene.Host.TouchMove(new Vector2(500f, 900f));
        scene.Step(2);

        Assert.Equal(0f, bellows.Blower.currentPower);
    }

    [Fact]
    public void Suction_pulls_its_target_a_unit_a_frame_until_close()
    {
        using var scene = new HazardScene();
        // The suction sits one unit higher than its target, yet the target is expected to end at
        // height 0: the pull works along the ground only.
        var suction = new Node("Suction") { LocalPosition = new Vector3(0f, 1f, 0f) }.AddComponent<AbsorbingMechanics>();
        var target = new Node("Target") { LocalPosition = new Vector3(0f, 0f, 3.8f) };
        suction.target = target;
        var started = MechanismScene.Count(suction.OnStartAbsorb);
        var done = MechanismScene.Count(suction.OnAbsorb);
        // Before StartAbsorbing the target must stay put, even with steps running.
        scene.Step(2);
        HazardScene.Near(new Vector3(0f, 0f, 3.8f), target.Position);

        suction.StartAbsorbing();
        Assert.Equal(1, started());
        scene.Step();
        HazardScene.Near(new Vector3(0f, 0f, 2.8f), target.Position);
        // The target goes from 3.8 to 2.8, 1.8 and 0.8 in three steps, none of which finishes the
        // job. On the fourth it is set onto the end point, without overshooting by 0.2, and
        // OnAbsorb is raised.
        scene.Step(2);
        Assert.Equal(0, done());
        scene.Step();
        HazardScene.Near(new Vector3(0f, 0f, 0f), target.Position, 1e-3f);
        Assert.Equal(1, done());
        Assert.False(suction.isAbsorbing);
        // Further steps show that the finished suction has stopped itself and does not raise
        // OnAbsorb again.
        scene.Step(3);
        Assert.Equal(1, done());
    }
}
