/*
 * Checks the fan drawn for a vision cone: its outline, the way obstacles shorten it, and its
 * colour. The tests set up a headless host and a scene, then make a cone through a shared helper.
 * The geometry tests hand VisionFan.Build a buffer of MaxPoints entries and read just as many as
 * the returned count says are filled. The host is not stepped, so what they see comes straight
 * from the calls they make.
 */
using Wisp.Desktop.Drawing;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Physics;
using Wisp.Engine.Vision;

namespace Wisp.Desktop.Tests;

public class VisionFanTests
{
    private static VisionCone Cone(float radius, float angle)
    {
        // The eye stands off the origin and 1.5 above the floor, so a fan that ignored the node's
        // position, or took its height from the eye, would miss the expected points.
        var eye = new Node("Eye") { LocalPosition = new Vector3(1, 1.5f, 2) };
        var cone = eye.AddComponent<VisionCone>();
        cone.viewRadius = radius;
        cone.viewAngle = angle;
        cone.targetMask = LayerMask.Nothing;
        return cone;
    }

    [Fact]
    public void The_fan_spreads_from_edge_to_edge_at_its_radius_on_the_floor()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var cone = Cone(4f, 90f);
        var rim = new Vector3[VisionFan.MaxPoints];
        int n = VisionFan.Build(cone, 0.02f, rim);
        Assert.True(n >= 5, $"{n} rim points");
        var centre = new Vector3(1, 0.02f, 2);
        // Facing +z: left edge at −45°, the middle straight ahead, right edge at +45°.
        Assert.Equal(centre + new Vector3(-2.828f, 0, 2.828f), rim[0], new Rendering.VectorTolerance(1e-2f));
        // At 45° both offsets are 4 × 0.7071 = 2.828.
        Assert.Equal(centre + new Vector3(2.828f, 0, 2.828f), rim[n - 1], new Rendering.VectorTolerance(1e-2f));
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(0.02f, rim[i].Y);
            Assert.Equal(4f, Vector3.Distance(rim[i], centre), 3);
        }
    }

    [Fact]
    public void An_obstacle_on_the_obstacle_layers_cuts_the_fan_short()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        int wall = LayerMask.NameToLayer("Wall");
        // A depth of 1 centred on z 4.5 puts the near face at z 4, two units from the eye. The
        // width of 0.6 covers x 0.7 to 1.3, so the middle of the fan is hit and the edges are not.
        var block = new Node("Block") { LocalPosition = new Vector3(1, 1, 4.5f), Layer = wall }.AddComponent<BoxCollider>();
        block.size = new Vector3(0.6f, 3, 1);
        // With no step run, the block's placement has to be pushed to the physics by hand before
        // Build looks for obstacles.
        Physics.SyncTransforms();
        var cone = Cone(4f, 90f);
        var rim = new Vector3[VisionFan.MaxPoints];
        int open = VisionFan.Build(cone, 0f, rim);
        Assert.Equal(6f, rim[open / 2].Z, 3); // obstacles block only on the cone's obstacle layers

        cone.obstacleMask = LayerMask.GetMask("Wall");
        int n = VisionFan.Build(cone, 0f, rim);
        Assert.Equal(open, n);
        Assert.Equal(4f, rim[n / 2].Z, 2); // straight ahead: stopped at the block's near face (z 4)
        Assert.Equal(4f, Vector3.Distance(rim[0], new Vector3(1, 0, 2)), 3); // the edges pass beside it
    }

    [Fact]
    public void A_cone_all_around_closes_its_circle_and_one_that_sees_nowhere_has_no_fan()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var rim = new Vector3[VisionFan.MaxPoints];
        int n = VisionFan.Build(Cone(2f, 360f), 0f, rim);
        // The edges of a 360° cone point the same way, so the first and last points must meet or
        // the ring would show a gap.
        Assert.Equal(rim[0], rim[n - 1], new Rendering.VectorTolerance(1e-4f));
        Assert.Equal(0, VisionFan.Build(Cone(0f, 90f), 0f, rim));
        Assert.Equal(0, VisionFan.Build(Cone(3f, 0f), 0f, rim));
    }

    [Fact]
    public void A_fan_that_sees_something_turns_alarm_red()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var cone = Cone(3f, 60f);
        cone.color = new Color(1f, 0.9f, 0.2f, 0.3f);
        Assert.Equal(cone.color, VisionFan.ColorOf(cone));
        // The target goes straight into the list without any scan: an entry there is enough to
        // change the colour.
        cone.visibleTargets.Add(new Node("Ghost"));
        var alarm = VisionFan.ColorOf(cone);
        Assert.True(alarm.R > 0.9f && alarm.G < 0.35f && alarm.B < 0.2f, $"{alarm}");
        Assert.True(alarm.A >= VisionFan.Alarm.A);
    }
}
