/*
 * Drives the boat through a weightless rig and checks its velocity, its speed caps and how it
 * sinks. The Boat helper frees the rigidbody and sets the current before the entity's first frame;
 * the tests then move the stick or call GetHit, step the rig and read the body afterwards. One
 * frame is one physics step of 0.02 s, and the expected drift is worked out from that, so another
 * frame length would need other numbers.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Engine.Services;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Controllables;

/// <summary>The boat: a current, a sideways-only push at full strength, speed caps, and three hits to sink.</summary>
public class BoatTests
{
    private static ControllableBoat Boat(ControllableRig rig, Vector3 current, Action<ControllableBoat>? setUp = null) =>
        rig.Add<ControllableBoat>(Vector3.Zero, b =>
        {
            // The rig hands out a kinematic body, but the boat is judged by its velocity, so the
            // body is freed before setUp and the first frame run.
            var body = b.GetComponent<Rigidbody>()!;
            body.isKinematic = false;
            b.permaForce = current;
            setUp?.Invoke(b);
        });

    // A current of 2 units/s² along +z; a push of moveSpeed 10 (impulse, mass 1), capped.
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1, 0f, 0.04f)]
    [InlineData(0f, 1f, 0f, 0f, 5, 0f, 0.2f)]
    [InlineData(0.05f, 1f, 0f, 0f, 1, 3f, 0.04f)]
    [InlineData(-0.3f, 0f, 0f, 0f, 1, -3f, 0.04f)]
    [InlineData(0f, 0f, 0f, 10f, 1, 0f, 4f)]
    [InlineData(0f, 0f, 2f, -10f, 1, 2f, -1f)]
    [InlineData(0f, -1f, -1f, -0.5f, 1, -1f, -0.46f)]
    public void The_boat_drifts_with_the_current_and_the_stick_only_pushes_it_sideways(float x, float y, float vx, float vz, int steps, float ex, float ez)
    {
        using var rig = new ControllableRig();
        var boat = Boat(rig, new Vector3(0, 0, 2));
        var body = boat.selfBody!;
        // Set after the rig's first frame, so earlier drift cannot leak into the result. The
        // vertical 5 must come back as 0. A step adds 2 * 0.02 = 0.04 along z: -0.5 becomes -0.46,
        // while 10 and -10 end on the limits 4 and -1. A stick x of just 0.05 already gives the
        // full 3 sideways.
        body.velocity = new Vector3(vx, 5f, vz);
        rig.Joystick(x, y);
        rig.Step(steps);
        ControllableRig.Near(new Vector3(ex, 0, ez), body.velocity);
        Assert.Equal(0f, boat.desiredMove.Z);
        Assert.Equal(0f, ControllableRig.Yaw(boat.Node), 3);
    }

    [Fact]
    public void Under_a_strong_current_and_a_full_stick_the_speed_stays_within_its_caps()
    {
        using var rig = new ControllableRig();
        var boat = Boat(rig, new Vector3(0, 0, 60));
        var body = boat.selfBody!;
        rig.Joystick(1f, 1f);
        // The current adds 60 * 0.02 = 1.2 a step, so the forward cap of 4 is met within four
        // steps and the rest show that it holds.
        for (int i = 0; i < 50; i++)
        {
            rig.Step();
            Assert.InRange(body.velocity.Z, -1f, 4f);
            Assert.InRange(body.velocity.X, -3f, 3f);
        }
        Assert.True(boat.selfAnimator!.GetBool("IsMoving"));
        Assert.Equal(4f, body.velocity.Z, 3);
    }

    [Fact]
    public void Each_hit_shows_the_next_damage_and_the_third_sinks_the_boat_and_loses_half_a_second_later_once()
    {
        using var rig = new ControllableRig();
        var splinters = new Node("Splinters") { LocalPosition = new Vector3(0, 0, -40) };
        splinters.AddComponent<MeshRenderer>();
        var cracks = new[] { new Node("Crack1"), new Node("Crack2") };
        foreach (var crack in cracks) crack.SetActive(false);
        var boat = Boat(rig, Vector3.Zero, b =>
        {
            b.woodExplosionFX = splinters;
            b.damageEffects = cracks;
        });
        List<MeshRenderer> Copies()
        {
            var all = rig.Host.Runtime.Scenes.FindAll<MeshRenderer>();
            // The template is active in the scene and is found too, so it is taken out to leave
            // the spawned copies.
            all.Remove(splinters.GetComponent<MeshRenderer>()!);
            return all;
        }

        boat.GetHit(new Vector3(1, 0.5f, 2));
        Assert.Equal(2, boat.impactPoints);
        Assert.True(cracks[0].ActiveSelf);
        Assert.False(cracks[1].ActiveSelf);
        var copy = Assert.Single(Copies());
        ControllableRig.Near(new Vector3(1, 0.5f, 2), copy.Node.Position);

        boat.GetHit(Vector3.Zero);
        Assert.True(cracks[1].ActiveSelf);
        rig.StepSeconds(0.5f);
        Assert.False(rig.Lost);
        Assert.True(boat.isBeingControlled);

        // The third hit: no damage left to show, and down it goes.
        boat.GetHit(Vector3.Zero);
        // The index has moved past the two cracks, so the third hit must cope with having none to
        // show.
        Assert.Equal(3, boat.currentDamageIndex);
        Assert.Equal(3, Copies().Count);
        Assert.False(boat.isBeingControlled);
        Assert.True(boat.selfBody!.isKinematic);
        rig.StepSeconds(0.2f);
        // A fourth hit while sinking still lowers impactPoints, but must not restart the
        // countdown: the loss comes 0.52 s after the third hit, only 0.32 s after this one.
        boat.GetHit(Vector3.Zero);
        Assert.Equal(-1, boat.impactPoints);
        rig.StepSeconds(0.2f);
        Assert.False(rig.Lost);
        rig.StepSeconds(0.12f);
        Assert.True(rig.Lost);
        rig.StepSeconds(1f);
        Assert.Equal(-1f, boat.Node.Position.Y, 3);
        Assert.Equal(1, rig.Haptic(HapticKind.HeavyImpact));
    }
}
