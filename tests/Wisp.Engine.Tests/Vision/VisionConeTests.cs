/*
 * Checks which nodes a VisionCone lists as visible, by distance, angle, walls, order and refresh
 * rate. Each test opens a PhysicsScene, builds the same guard through Watcher, places kinematic
 * spheres with Target and steps the scene. The list is refreshed while frames run, so a step has
 * to come between a change and the assertion that reads it.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Tests.PhysicsTests;
using Wisp.Engine.Vision;

namespace Wisp.Engine.Tests.Vision;

public class VisionConeTests
{
    private const int TargetLayer = 9;
    private const int WallLayer = 10;

    /// <summary>A watcher at the origin looking along +z: radius 5, 90 degrees, sees layer 9, blocked by layer 10.</summary>
    private static VisionCone Watcher()
    {
        var guard = PhysicsScene.Node("Guard", Vector3.Zero);
        var body = guard.AddComponent<Rigidbody>();
        body.isKinematic = true;
        guard.AddComponent<CapsuleCollider>();
        guard.Layer = TargetLayer; // its own body is on the seen layer too and must be skipped
        // The eye is half a unit up, the same height as the targets, so the angles in these tests
        // can be worked out in the x-z plane alone.
        var eye = new Node("Eye", guard) { LocalPosition = new Vector3(0, 0.5f, 0) };
        var cone = eye.AddComponent<VisionCone>();
        cone.viewRadius = 5f;
        // The full opening: a target may be up to 45 degrees to either side.
        cone.viewAngle = 90f;
        // Masks hold one bit per layer, so the layer number is shifted into place.
        cone.targetMask = 1 << TargetLayer;
        cone.obstacleMask = 1 << WallLayer;
        return cone;
    }

    private static Node Target(string name, Vector3 at)
    {
        // The node returned is the one carrying the Rigidbody, and it is what visibleTargets is
        // compared with.
        var rb = PhysicsScene.SphereBody(name, at, 0.3f, kinematic: true, layer: TargetLayer);
        return rb.Node;
    }

    [Theory]
    [InlineData(0f, 3f, true)]       // straight ahead
    [InlineData(1.5f, 3f, true)]     // 27 degrees off
    [InlineData(3f, 1.5f, false)]    // 63 degrees off: outside the half angle
    [InlineData(0f, 6f, false)]      // beyond the radius
    [InlineData(0f, -3f, false)]     // behind
    [InlineData(0f, 4.8f, true)]     // the sphere still reaches inside the radius
    public void Sees_what_is_inside_radius_and_angle(float x, float z, bool seen)
    {
        using var s = new PhysicsScene();
        var cone = Watcher();
        var target = Target("Ghost", new Vector3(x, 0.5f, z));
        s.Step(2);
        Assert.Equal(seen, cone.visibleTargets.Contains(target));
        Assert.Equal(seen, cone.seesSomething);
    }

    [Theory]
    [InlineData(WallLayer, false)]
    [InlineData(0, true)]
    public void A_wall_on_the_obstacle_layers_hides_the_target(int wallLayer, bool seen)
    {
        using var s = new PhysicsScene();
        var cone = Watcher();
        var target = Target("Ghost", new Vector3(0, 0.5f, 4));
        // The wall stands half-way to the target and covers the line of sight. On layer 0 it is in
        // neither mask, so the cone looks through it.
        PhysicsScene.StaticBox("Wall", new Vector3(0, 0.5f, 2), new Vector3(3, 3, 0.2f), layer: wallLayer);
        s.Step(2);
        Assert.Equal(seen, cone.visibleTargets.Contains(target));
    }

    [Fact]
    public void Radius_zero_sees_nothing_from_the_next_refresh()
    {
        using var s = new PhysicsScene();
        var cone = Watcher();
        Target("Ghost", new Vector3(0, 0.5f, 1));
        s.Step(2);
        Assert.True(cone.seesSomething);
        // Changing the field does not clear the list; the following step refreshes it.
        cone.viewRadius = 0f;
        s.Step();
        Assert.Empty(cone.visibleTargets);
    }

    [Fact]
    public void Targets_come_nearest_first_and_the_first_is_always_visible()
    {
        using var s = new PhysicsScene();
        var cone = Watcher();
        var far = Target("Far", new Vector3(0.5f, 0.5f, 4));
        // About 43 degrees off and 2.2 units away, so it is within the cone and would come second;
        // only the pillar on its line of sight keeps it out.
        var hidden = Target("Hidden", new Vector3(-1.5f, 0.5f, 1.6f));
        var near = Target("Near", new Vector3(0, 0.5f, 2));
        var middle = Target("Middle", new Vector3(-0.5f, 0.5f, 3));
        PhysicsScene.StaticBox("Pillar", new Vector3(-1.2f, 0.5f, 1.3f), new Vector3(0.3f, 3, 0.3f), layer: WallLayer);
        s.Step(2);
        // The distances are about 2, 3.04 and 4.03. The targets were created in another order, so
        // creation order cannot pass for sorting.
        Assert.Equal(new[] { near, middle, far }, cone.visibleTargets);
        Assert.DoesNotContain(hidden, cone.visibleTargets);
    }

    [Fact]
    public void Refreshes_only_every_n_frames()
    {
        using var s = new PhysicsScene();
        var cone = Watcher();
        // With 3, refreshes fall on frames 1 and 4. The target appears after frame 1, so frames 2
        // and 3 still show the empty list.
        cone.refreshEveryFrames = 3;
        s.Step(); // refresh on the first frame: nothing there yet
        var target = Target("Ghost", new Vector3(0, 0.5f, 2));
        s.Step();
        Assert.Empty(cone.visibleTargets);
        s.Step();
        Assert.Empty(cone.visibleTargets);
        s.Step();
        Assert.Equal(new[] { target }, cone.visibleTargets);
    }
}
