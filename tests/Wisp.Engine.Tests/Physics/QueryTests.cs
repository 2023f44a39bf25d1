/*
 * Checks the physics queries (rays, sphere casts, overlaps, closest points, layer masks) against
 * small scenes whose surfaces can be worked out by hand, and checks that a simulation repeats
 * exactly. Ray tests share Corridor, a row of three boxes that differ in layer and trigger flag,
 * so a mask or trigger choice decides which box is met first. RunPile builds and steps a whole
 * scene and returns plain lists, which the repeatability test compares between two runs. Queries
 * read the current scene, so a PhysicsScene must be alive when they are called.
 */
using System.Numerics;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;

namespace Wisp.Engine.Tests.PhysicsTests;

using P = Wisp.Engine.Physics.Physics;

public class QueryTests
{
    /// <summary>Along +z from the origin: a trigger at 1, a solid on layer 8 at 2, a solid at 4.</summary>
    private static PhysicsScene Corridor()
    {
        // Along z the boxes span 0.9 to 1.1, 1.5 to 2.5 and 3.5 to 4.5, so they do not overlap and
        // the order of hits is unambiguous.
        var s = new PhysicsScene();
        PhysicsScene.StaticBox("Zone", new Vector3(0, 0, 1), new Vector3(1, 1, 0.2f), trigger: true);
        PhysicsScene.StaticBox("Near", new Vector3(0, 0, 2), new Vector3(1, 1, 1), layer: 8);
        PhysicsScene.StaticBox("Far", new Vector3(0, 0, 4), new Vector3(1, 1, 1));
        return s;
    }

    /// <summary>
    /// The mask has a bit for each layer to hit. ~(1 &lt;&lt; 8) drops Near, and ignoring triggers
    /// drops Zone as well, which leaves Far; 1 &lt;&lt; 3 matches no box, so null stands for no
    /// hit. Default is expected to report triggers, as Include does.
    /// </summary>
    [Theory]
    [InlineData(P.AllLayers, TriggerHits.Include, "Zone")]
    [InlineData(P.AllLayers, TriggerHits.Default, "Zone")]
    [InlineData(P.AllLayers, TriggerHits.Ignore, "Near")]
    [InlineData(~(1 << 8), TriggerHits.Ignore, "Far")]
    [InlineData(1 << 8, TriggerHits.Include, "Near")]
    [InlineData(1 << 3, TriggerHits.Include, null)]
    public void Raycast_honours_the_layer_mask_and_the_trigger_choice(int mask, TriggerHits triggers, string? expected)
    {
        using var s = Corridor();
        bool hit = P.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, mask, triggers);
        Assert.Equal(expected is not null, hit);
        if (hit) Assert.Equal(expected, h.collider.Name);
    }

    [Fact]
    public void Raycast_reports_point_normal_and_distance_and_respects_max_distance()
    {
        using var s = Corridor();
        // With the trigger ignored, Near comes first: its front face lies at 2 - 0.5 = 1.5 and its
        // normal points back along -z. It has no body, hence the null rigidbody below.
        Assert.True(P.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var h, 10f, P.AllLayers, TriggerHits.Ignore));
        Assert.Equal(1.5f, h.distance, 3);
        Assert.Equal(1.5f, h.point.Z, 3);
        Assert.Equal(-1f, h.normal.Z, 3);
        Assert.Equal("Near", h.node.Name);
        Assert.Null(h.rigidbody);
        // A limit of 1.4 ends the ray just short of the face at 1.5.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 1.4f, P.AllLayers, TriggerHits.Ignore));
        // A ray that starts inside a collider does not report it.
        Assert.True(P.Raycast(new Vector3(0, 0, 2), Vector3.UnitZ, out h, 10f, P.AllLayers, TriggerHits.Ignore));
        Assert.Equal("Far", h.collider.Name);
    }

    [Fact]
    public void RaycastAll_comes_nearest_first_and_the_array_variant_keeps_the_nearest()
    {
        using var s = Corridor();
        var hits = P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, P.AllLayers, TriggerHits.Include);
        Assert.Equal(new[] { "Zone", "Near", "Far" }, hits.Select(h => h.collider.Name));
        Assert.True(hits[0].distance < hits[1].distance && hits[1].distance < hits[2].distance);

        var two = new RaycastHit[2];
        // Ignoring the trigger leaves two hits for the two slots; the return value is the number
        // written.
        Assert.Equal(2, P.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), two, 100f, P.AllLayers, TriggerHits.Ignore));
        Assert.Equal(new[] { "Near", "Far" }, two.Select(h => h.collider.Name));
        // Nothing lies behind the origin, and a miss must give an empty array, since Assert.Empty
        // fails on null.
        Assert.Empty(P.RaycastAll(Vector3.Zero, -Vector3.UnitZ, 100f));
    }

    [Fact]
    public void SphereCast_finds_the_first_surface_with_a_normal_facing_the_cast()
    {
        using var s = new PhysicsScene();
        var floor = PhysicsScene.Floor();
        Assert.True(P.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, out var h, 20f));
        Assert.Same(floor, h.collider);
        // The distance is how far the sphere's centre travels: from y = 5 down to 0.5, where its
        // surface meets the floor, is 4.5. The limit of 4 further down therefore misses.
        Assert.InRange(h.distance, 4.45f, 4.55f);
        Assert.InRange(h.point.Y, -0.05f, 0.05f);
        Assert.True(h.normal.Y > 0.99f, $"normal {h.normal}");
        Assert.False(P.SphereCast(new Vector3(0, 5, 0), 0.5f, -Vector3.UnitY, out _, 4f));
    }

    [Fact]
    public void OverlapSphere_lists_touching_colliders_in_creation_order_by_mask_and_trigger_choice()
    {
        // Against a unit sphere at the origin, D starts at x = 0, B's surface comes to 0.7, A's
        // face to 0.9, and Outside begins at 4.5. Creation order here differs from both name order
        // and distance order, so the expected lists can't come out right by either of those.
        using var s = new PhysicsScene();
        PhysicsScene.StaticBox("D", new Vector3(0.5f, 0, 0), Vector3.One, layer: 8);
        PhysicsScene.StaticBox("Outside", new Vector3(5, 0, 0), Vector3.One);
        var b = PhysicsScene.SphereBody("B", new Vector3(0, 0, -1.2f), 0.5f, gravity: false);
        PhysicsScene.StaticBox("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        PhysicsScene.StaticBox("A", new Vector3(-1.4f, 0, 0), Vector3.One);
        s.Step();

        string[] Names(int mask, TriggerHits t) => P.OverlapSphere(Vector3.Zero, 1f, mask, t).Select(c => c.Name).ToArray();
        Assert.Equal(new[] { "D", "B", "Zone", "A" }, Names(P.AllLayers, TriggerHits.Include));
        Assert.Equal(new[] { "D", "B", "A" }, Names(P.AllLayers, TriggerHits.Ignore));
        Assert.Equal(new[] { "B", "A" }, Names(~(1 << 8), TriggerHits.Ignore));

        // Three colliders match but two fit: the buffer takes the first two in creation order and
        // the count stops at its length.
        var buffer = new Collider[2];
        Assert.Equal(2, P.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer, P.AllLayers, TriggerHits.Ignore));
        Assert.Equal(new[] { "D", "B" }, buffer.Select(c => c.Name));
        Assert.Same(b, buffer[1].attachedRigidbody);
        Assert.True(P.CheckSphere(new Vector3(5, 0, 0), 0.1f));
        Assert.False(P.CheckSphere(new Vector3(9, 0, 0), 0.1f));
    }

    [Fact]
    public void A_ray_from_the_camera_through_the_screen_centre_hits_what_it_looks_at()
    {
        using var s = new PhysicsScene();
        var target = PhysicsScene.StaticBox("Target", new Vector3(0, 0, 10), Vector3.One);
        var cam = PhysicsScene.Node("Camera", Vector3.Zero).AddComponent<Camera>();
        // The camera keeps its default rotation, so this also relies on it looking along +z. A ray
        // through the screen corner passes beside the one-unit target.
        Assert.True(P.RaycastFromScreen(cam, s.Host.ScreenSize / 2f, out var h, 100f));
        Assert.Same(target, h.collider);
        Assert.False(P.RaycastFromScreen(cam, Vector2.Zero, out _, 100f));
    }

    [Fact]
    public void Queries_see_a_body_moved_by_code_after_sync_transforms()
    {
        using var s = new PhysicsScene();
        var rb = PhysicsScene.SphereBody("Ball", Vector3.Zero, 0.5f, gravity: false);
        s.Step();
        rb.Node.Position = new Vector3(10, 0, 0);
        // No step follows the move, so this call alone has to bring the node's new position to the
        // body. The second check shows that the old place is empty.
        P.SyncTransforms();
        Assert.True(P.CheckSphere(new Vector3(10, 0, 0), 0.1f));
        Assert.False(P.CheckSphere(Vector3.Zero, 0.1f));
    }

    [Fact]
    public void ClosestPoint_of_each_shape_lies_on_its_surface_or_is_the_point_inside()
    {
        using var s = new PhysicsScene();
        var box = PhysicsScene.StaticBox("Box", Vector3.Zero, new Vector3(2, 2, 2));
        box.Node.LocalScale = new Vector3(2, 1, 1);
        var sphere = PhysicsScene.Node("Sphere", new Vector3(10, 0, 0)).AddComponent<SphereCollider>();
        var capsule = PhysicsScene.Node("Capsule", new Vector3(20, 0, 0)).AddComponent<CapsuleCollider>();

        // Size 2 with an x scale of 2 gives a half width of 2, so x = 5 is clamped to 2; the next
        // point is inside and comes back unchanged.
        Assert.Equal(new Vector3(2, 0, 0), box.ClosestPoint(new Vector3(5, 0, 0)));
        Assert.Equal(new Vector3(0.5f, 0.2f, 0), box.ClosestPoint(new Vector3(0.5f, 0.2f, 0)));
        Assert.Equal(new Vector3(10, 0.5f, 0), sphere.ClosestPoint(new Vector3(10, 3, 0)));
        // The default capsule reaches 0.5 sideways and 1 upwards. At y = 0.25 the nearest point is
        // on its straight side, so y is kept; from straight above it is the tip at y = 1.
        var c = capsule.ClosestPoint(new Vector3(23, 0.25f, 0));
        Assert.Equal(20.5f, c.X, 4);
        Assert.Equal(0.25f, c.Y, 4);
        Assert.Equal(new Vector3(20, 1, 0), capsule.ClosestPoint(new Vector3(20, 7, 0)));
    }

    /// <summary>A pile of boxes and balls dropped at angles; returns every body's final pose and the contact log.</summary>
    private static (List<Vector3>, List<Quaternion>, List<string>) RunPile()
    {
        using var s = new PhysicsScene();
        var floor = PhysicsScene.Floor();
        var log = floor.Node.AddComponent<ContactLog>();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 24; i++)
        {
            // Depends on i alone, with no random source, so both runs start alike. For i = 13: x =
            // 1 · 0.7 - 1 = -0.3, y = 1 + 10.4 = 11.4, z = 0 - 0.6 = -0.6, and as 13 % 3 is 1 it
            // is a box.
            var p = new Vector3((i % 4) * 0.7f - 1f, 1 + i * 0.8f, (i / 4 % 3) * 0.6f - 0.6f);
            var rb = i % 3 == 0 ? PhysicsScene.SphereBody("S" + i, p, 0.4f) : PhysicsScene.BoxBody("B" + i, p, new Vector3(0.8f, 0.5f, 0.6f));
            rb.rotation = MathUtil.FromEuler(i * 17f, i * 31f, i * 7f);
            bodies.Add(rb);
        }
        s.Step(250);
        // The lists are filled here, while the scene is alive; lazy sequences would read the
        // bodies after it had been disposed.
        return (bodies.Select(b => b.position).ToList(), bodies.Select(b => b.rotation).ToList(), log.Entries.ToList());
    }

    [Fact]
    public void The_same_scene_gives_identical_results_on_two_runs()
    {
        var (p1, r1, l1) = RunPile();
        var (p2, r2, l2) = RunPile();
        // Compared without tolerance: a difference in the last bit of a coordinate is a failure.
        Assert.Equal(p1, p2);
        Assert.Equal(r1, r2);
        Assert.Equal(l1, l2);
        // Guards against an empty match: two runs that logged nothing would also be equal.
        Assert.Contains("CollisionEnter S0", l1);
    }

    [Fact]
    public void Layer_masks_come_from_the_content_layer_names_and_the_matrix_from_content()
    {
        using var s = new PhysicsScene();
        // Expects MainCharacter on layer 8 and Wall on layer 11, so renumbering them in the
        // content breaks this test.
        Assert.Equal((1 << 8) | (1 << 11), LayerMask.GetMask("MainCharacter", "Wall"));
        // An unknown name adds no bit and leaves a log line instead of throwing.
        Assert.Equal(0, LayerMask.GetMask("No Such Layer"));
        Assert.True(s.Host.Runtime.Log.Contains("no layer is named 'No Such Layer'"));
        int pickup = LayerMask.NameToLayer("Pickup");
        // Pickups ignore one another but still collide with layer 0, so the matrix is checked for
        // both answers.
        Assert.True(P.GetIgnoreLayerCollision(pickup, pickup));
        Assert.False(P.GetIgnoreLayerCollision(pickup, 0));
    }
}
