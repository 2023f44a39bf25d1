/*
 * Checks that a confiner box limits where a following virtual camera may take the engine camera.
 * With a zero follow offset the camera would sit exactly on its target, so any difference between
 * the two positions is the work of the box.
 */
using System.Numerics;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;

namespace Wisp.Engine.Tests.Cameras;

public class CameraConfinerTests
{
    [Theory]
    [InlineData(3f, 0f, 0f, 3f, 0f, 0f)]       // inside: untouched
    [InlineData(30f, 0f, 0f, 5f, 0f, 0f)]      // past the +x face
    [InlineData(-30f, 40f, 9f, -5f, 6f, 2f)]   // past a corner
    public void The_confiner_keeps_a_following_camera_inside_its_box(float tx, float ty, float tz, float cx, float cy, float cz)
    {
        using var rig = new CameraRig();
        // Centred at y = 3, the box spans x from -5 to 5, y from 0 to 6 and z from -2 to 2.
        var box = new Node("Level bounds") { LocalPosition = new Vector3(0, 3, 0) }.AddComponent<CameraConfiner>();
        box.size = new Vector3(10, 6, 4);
        var target = new Node("Ghost") { LocalPosition = new Vector3(tx, ty, tz) };
        var cam = rig.Add("Top", Vector3.Zero, 10);
        cam.Follow = target;
        cam.followOffset = Vector3.Zero;
        cam.confiner = box;

        rig.Host.Step();

        Assert.Equal(new Vector3(cx, cy, cz), rig.Position);
        // Clamped points lie on a face, so Contains has to count the faces as inside.
        Assert.True(box.Contains(rig.Position));
    }

    [Fact]
    public void A_turned_and_scaled_box_confines_in_its_own_axes_and_a_switched_off_one_not_at_all()
    {
        using var rig = new CameraRig();
        var boxNode = new Node("Bounds") { LocalRotation = MathUtil.FromEuler(0, 90, 0), LocalScale = new Vector3(2, 2, 2) };
        var box = boxNode.AddComponent<CameraConfiner>();
        // Scale doubles the size to 4, 4 and 20, and the quarter turn lays the long z axis along
        // world x. The target at (15, 0, 15) is therefore held to x = 10 and z = 2.
        box.size = new Vector3(2, 2, 10); // world: 20 along x, 4 along z
        var target = new Node("Ghost") { LocalPosition = new Vector3(15, 0, 15) };
        var cam = rig.Add("Top", Vector3.Zero, 10);
        cam.Follow = target;
        cam.followOffset = Vector3.Zero;
        cam.confiner = box;

        rig.Host.Step();
        Assert.True(Vector3.Distance(new Vector3(10, 0, 2), rig.Position) < 1e-3f, rig.Position.ToString());

        box.Enabled = false;
        rig.Host.Step();
        Assert.Equal(target.Position, rig.Position);
    }
}
