/*
 * Checks how the camera brain picks a virtual camera by priority and moves the engine camera to
 * it. Each test adds virtual cameras to a CameraRig, changes their state between host steps, and
 * compares the engine camera's pose with the expected one. Frames last 1/60 s, so step counts
 * stand for time: 30 steps are half of the default blend. A change to a camera shows in the pose
 * only after the next step.
 */
using System.Numerics;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;

namespace Wisp.Engine.Tests.Cameras;

public class CameraBrainTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    [Fact]
    public void The_brain_blends_to_a_higher_priority_camera_when_it_activates_and_back_when_it_leaves()
    {
        using var rig = new CameraRig();
        var top = rig.Add("Top", new Vector3(0, 10, 0), priority: 10, fov: 40);
        var close = rig.Add("Close", new Vector3(10, 10, 0), priority: 20, fov: 80, active: false);
        rig.Host.Step();
        AssertNear(top.Position, rig.Position);
        Assert.Equal(40f, rig.Camera.fieldOfView, 3);

        close.Node.SetActive(true);
        // This step only starts the blend, at time zero; the 30 after it bring the blend to one
        // half.
        rig.Host.Step();
        Assert.Same(close, rig.Brain.ActiveVirtualCamera);
        Assert.True(rig.Brain.IsBlending);
        rig.Host.Step(30); // half of the default 1 s blend: in-out easing is at one half too
        AssertNear(new Vector3(5, 10, 0), rig.Position);
        Assert.Equal(60f, rig.Camera.fieldOfView, 2);
        rig.Host.Step(30);
        AssertNear(close.Position, rig.Position);
        Assert.False(rig.Brain.IsBlending);

        close.Node.SetActive(false);
        // One step to notice the lost camera and start the blend back, then 30 to reach its
        // middle.
        rig.Host.Step(31);
        AssertNear(new Vector3(5, 10, 0), rig.Position);
        rig.Host.Step(30);
        AssertNear(top.Position, rig.Position);
        Assert.Same(top, rig.Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void The_blend_eases_in_and_out()
    {
        using var rig = new CameraRig();
        rig.Add("A", Vector3.Zero, 10);
        var b = rig.Add("B", new Vector3(100, 0, 0), 20, active: false);
        rig.Host.Step();
        b.Node.SetActive(true);
        rig.Host.Step(1 + 15); // a quarter of the way in time

        // 15 of 60 frames give 0.1875 - 0.03125 = 0.15625, so x is about 15.6 where a linear blend
        // would be at 25.
        Assert.Equal(100f * (3 * 0.0625f - 2 * 0.015625f), rig.Position.X, 1); // 3t² − 2t³ at t = 1/4
    }

    [Fact]
    public void Priority_ties_go_to_the_camera_activated_last()
    {
        using var rig = new CameraRig();
        // With a cut the pose is final after a single step, so the position can be checked at
        // once.
        rig.Brain.blendStyle = CameraBlendStyle.Cut;
        var a = rig.Add("A", new Vector3(1, 0, 0), 10);
        var b = rig.Add("B", new Vector3(2, 0, 0), 10);
        rig.Host.Step();
        Assert.Same(b, rig.Brain.ActiveVirtualCamera);

        // Off and on with no step between still counts as a new activation and puts this camera
        // ahead of its equal.
        a.Node.SetActive(false);
        a.Node.SetActive(true);
        rig.Host.Step();
        Assert.Same(a, rig.Brain.ActiveVirtualCamera);
        AssertNear(a.Position, rig.Position);

        // A higher priority wins over the later activation of the other camera.
        b.Priority = 11;
        rig.Host.Step();
        Assert.Same(b, rig.Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void A_disabled_brain_leaves_the_camera_to_code_and_cuts_back_when_enabled()
    {
        using var rig = new CameraRig();
        var top = rig.Add("Top", new Vector3(0, 10, 0), 10);
        rig.Host.Step();

        rig.Brain.Enabled = false;
        // Moved by hand while the brain is off; five steps must not pull it back.
        rig.Camera.Node.Position = new Vector3(50, 0, 0);
        rig.Host.Step(5);
        AssertNear(new Vector3(50, 0, 0), rig.Position);

        rig.Brain.Enabled = true;
        rig.Host.Step();
        AssertNear(top.Position, rig.Position);
        // The brain keeps its default blend style here, yet taking over again must not start a
        // blend from the hand-set pose.
        Assert.False(rig.Brain.IsBlending);
    }

    [Theory]
    [InlineData(FollowOffsetSpace.World, 0f, 3f, 4f)]
    [InlineData(FollowOffsetSpace.TargetLocal, -4f, 3f, 0f)] // the target faces -x: the offset turns with it
    public void A_follow_camera_sits_at_its_offset_and_looks_at_its_target(FollowOffsetSpace space, float x, float y, float z)
    {
        using var rig = new CameraRig();
        // A yaw of -90 turns forward from +z to -x, so the local offset (0, 3, 4) becomes (-4, 3,
        // 0) in the world.
        var target = new Node("Ghost") { LocalPosition = new Vector3(0, 0, 0), LocalRotation = MathUtil.FromEuler(0, -90, 0) };
        var cam = rig.Add("Follow", Vector3.Zero, 10);
        cam.Follow = target;
        cam.LookAt = target;
        cam.followOffset = new Vector3(0, 3, 4);
        cam.followOffsetSpace = space;

        rig.Host.Step();

        AssertNear(new Vector3(x, y, z), rig.Position);
        // The target is at the origin, so the way to it is the camera's own position negated.
        AssertNear(Vector3.Normalize(-new Vector3(x, y, z)), rig.Camera.Node.Forward);
    }

    [Fact]
    public void Follow_damping_closes_most_of_a_jump_in_the_damping_time()
    {
        using var rig = new CameraRig();
        var target = new Node("Ghost");
        var cam = rig.Add("Follow", Vector3.Zero, 10);
        cam.Follow = target;
        cam.followOffset = Vector3.Zero;
        cam.followDamping = 0.5f;
        // Lets the camera settle on the target first, so the damping is measured from the jump
        // alone.
        rig.Host.Step();

        target.Position = new Vector3(10, 0, 0);
        rig.Host.Step(30);

        // 30 frames are 0.5 s, one damping time, which closes 1 - 1/e of the gap: about 6.3 of 10.
        Assert.Equal(10f * (1f - MathF.Exp(-1f)), rig.Position.X, 1);
    }
}
