/*
 * Tests rigid bodies in a small physics scene: falling, pushing, forces, constraints, teleports,
 * contact events and collider changes. Each test opens its own PhysicsScene, adds bodies through
 * the static helpers, steps and checks positions or velocities against hand-worked values. A step
 * is 0.02 seconds, so 50 steps are one second. Ranges allow for solver error and slight sinking at
 * contacts; exact equality is used where nothing should have moved the body, or where its pose is
 * set or copied directly. Tests on contact events put a ContactLog on both nodes to compare what
 * the two sides are told.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;

namespace Wisp.Engine.Tests.PhysicsTests;

// The class, not the namespace of the same name that encloses it.
using Physics = Wisp.Engine.Physics.Physics;

public class BodyTests
{
    [Fact]
    public void A_body_falls_and_comes_to_rest_on_the_floor()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Floor();
        var ball = PhysicsScene.SphereBody("Ball", new Vector3(0, 3, 0), 0.5f);
        s.Step(25);
        // Half a second of free fall: 1.23 units down.
        Assert.InRange(ball.position.Y, 3f - 1.35f, 3f - 1.1f);
        s.Step(150);
        // At rest the centre stands one radius, 0.5, above the floor at y = 0.
        Assert.InRange(ball.position.Y, 0.45f, 0.55f);
        // After a step the node carries the very position of the body, so this compares exactly.
        Assert.Equal(ball.position, ball.Node.Position);
    }

    [Fact]
    public void A_kinematic_body_riding_on_a_moving_body_follows_it()
    {
        using var scene = new PhysicsScene();
        var cart = PhysicsScene.BoxBody("Cart", new Vector3(0, 1, 0), new Vector3(1, 0.5f, 2), gravity: false);
        var rider = PhysicsScene.SphereBody("Rider", Vector3.Zero, 0.2f, kinematic: true, gravity: false);
        // With keepWorld false the rider's place is taken as relative to the cart; the next line
        // then puts it one unit above.
        rider.Node.SetParent(cart.Node, keepWorld: false);
        rider.Node.LocalPosition = new Vector3(0, 1, 0);
        scene.Step(2);
        cart.velocity = new Vector3(0, 0, 3);
        scene.Step(50);
        // 3 units per second for 50 steps is 3 units. The lower bound leaves room for some loss of
        // speed.
        Assert.True(cart.Node.Position.Z > 2.5f, $"the cart moved to {cart.Node.Position}");
        var offset = rider.Node.Position - cart.Node.Position;
        // The cart covers 0.06 per step, so the 0.1 margin forgives a lag of one step but not one
        // that builds up.
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), offset) < 0.1f, $"the rider sits at {offset} from the cart");
    }

    [Fact]
    public void A_kinematic_body_moved_by_position_pushes_a_dynamic_one()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Floor();
        var crate = PhysicsScene.BoxBody("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var pusher = PhysicsScene.BoxBody("Pusher", new Vector3(-2, 0.5f, 0), Vector3.One, kinematic: true);
        s.Step(10);
        for (int i = 0; i < 60; i++)
        {
            // Each target is built on the position the last step reached, so move and step have to
            // alternate. 60 moves of 0.05 carry the pusher 3 units, from x = -2 to 1.
            pusher.MovePosition(pusher.position + new Vector3(0.05f, 0, 0));
            s.Step();
        }
        Assert.InRange(pusher.position.X, 0.99f, 1.01f);
        // Both boxes are one unit wide, so their centres stay one apart: with the pusher at 1 the
        // crate belongs near 2, less a little overlap.
        Assert.True(crate.position.X > 1.9f, $"crate at {crate.position}");
    }

    [Theory]
    [InlineData(Rigidbody.DefaultMaxAngularVelocity)]
    [InlineData(2f)]
    public void A_hard_torque_spins_a_small_body_no_faster_than_its_limit_and_it_stays_on_the_floor(float limit)
    {
        using var s = new PhysicsScene();
        PhysicsScene.Floor();
        var can = PhysicsScene.BoxBody("Can", new Vector3(0, 0.2f, 0), new Vector3(0.36f, 0.3f, 0.36f));
        can.mass = 0.5f;
        can.maxAngularVelocity = limit;
        s.Step(5);
        can.AddForce(new Vector3(0, 3, 1), ForceMode.Impulse);
        // Far more than the limit allows: a uniform box of this size and 0.5 kg has an inertia
        // near 0.009 about x, so an impulse of 180 asks for almost 20,000 radians per second.
        can.AddTorque(new Vector3(180, 180, 180), ForceMode.Impulse);
        s.Step();
        // The lower bound matters too: the spin must be cut to the limit, not lost.
        Assert.InRange(can.angularVelocity.Length(), limit * 0.9f, limit * 1.001f);
        s.Step(150);
        // The can may land on any side. Its centre is then 0.15 or 0.18 up, and even balanced on a
        // corner no higher than about 0.3; below 0.1 it would have sunk in.
        Assert.InRange(can.position.Y, 0.1f, 0.4f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezeRotation, true)]
    [InlineData(RigidbodyConstraints.None, false)]
    public void A_body_with_frozen_rotation_stays_upright_when_pushed_high(RigidbodyConstraints constraints, bool upright)
    {
        using var s = new PhysicsScene();
        PhysicsScene.Floor();
        var post = PhysicsScene.BoxBody("Post", new Vector3(0, 1, 0), new Vector3(0.4f, 2, 0.4f));
        post.constraints = constraints;
        s.Step(10);
        for (int i = 0; i < 10; i++)
        {
            // Pushes 0.9 above the centre, near the top of the two-unit post, so the force also
            // turns it: a torque of 40 * 0.9 = 36.
            post.AddForceAtPosition(new Vector3(40, 0, 0), post.position + new Vector3(0, 0.9f, 0));
            s.Step();
        }
        s.Step(20);
        float tilt = MathUtil.Angle(Quaternion.Identity, post.rotation);
        // Checked in both cases, so a frozen post can't pass just because the push did nothing.
        Assert.True(post.position.X > 0.1f, $"post at {post.position}");
        if (upright) Assert.True(tilt < 0.5f, $"tilted {tilt} degrees");
        else Assert.True(tilt > 10f, $"tilted only {tilt} degrees");
    }

    [Fact]
    public void A_dynamic_body_walked_into_a_wall_by_move_position_stops_at_the_wall()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Floor();
        PhysicsScene.StaticBox("Wall", new Vector3(2, 2, 0), new Vector3(0.2f, 4, 4));
        var walker = PhysicsScene.BoxBody("Walker", new Vector3(0, 0.5f, 0), Vector3.One);
        walker.freezeRotation = true;
        s.Step(5);
        float furthest = 0;
        for (int i = 0; i < 80; i++)
        {
            // Starts from where the walker really is, so a blocked walker doesn't build up a
            // target beyond the wall. Unblocked, the 80 moves would take it 8 units.
            walker.MovePosition(walker.position + new Vector3(0.1f, 0, 0));
            s.Step();
            furthest = MathF.Max(furthest, walker.position.X);
        }
        s.Step(20);
        // The wall's face is at x = 1.9 and the walker is one unit wide: it may sink in by at most
        // one step's move before the contact holds it, and is pushed back out once it stops.
        Assert.InRange(furthest, 1.35f, 1.5f);
        // With its face against the wall the centre is at 1.9 - 0.5 = 1.4. The near-zero speed
        // below shows that the moves leave no leftover velocity.
        Assert.InRange(walker.position.X, 1.35f, 1.42f);
        Assert.InRange(walker.velocity.X, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2.5f, 0f)]
    [InlineData(4f, 0f)]
    [InlineData(2f, 1.5f)]
    public void An_explosion_impulse_falls_off_linearly_with_distance(float distance, float upwards)
    {
        using var s = new PhysicsScene();
        var rb = PhysicsScene.SphereBody("Barrel", new Vector3(distance, 0, 0), 0.25f, gravity: false);
        rb.mass = 2f;
        // Drag would eat into the speed during the step and blur the comparison.
        rb.drag = 0f;
        s.Step();
        rb.AddExplosionForce(10f, Vector3.Zero, 5f, upwards, ForceMode.Impulse);
        s.Step();

        // Impulse times the linear falloff, divided by the mass. At 2.5 of 5 units: 10 * 0.5 / 2 =
        // 2.5. The upward value is left out here: at distance 2 with 1.5 upwards the speed is 3
        // and only the direction changes, to (0.8, 0.6).
        float expectedSpeed = 10f * (1f - distance / 5f) / 2f;
        var expectedDir = Vector3.Normalize(new Vector3(distance, upwards, 0));
        Assert.InRange(rb.velocity.Length(), expectedSpeed * 0.95f, expectedSpeed * 1.05f);
        Assert.True(Vector3.Dot(Vector3.Normalize(rb.velocity), expectedDir) > 0.999f, $"velocity {rb.velocity}");
    }

    [Fact]
    public void An_explosion_beyond_its_radius_does_nothing()
    {
        using var s = new PhysicsScene();
        // At 6 units even the near side of the ball, at 5.75, is outside the radius of 5. Gravity
        // is off, so the velocity must stay exactly zero.
        var rb = PhysicsScene.SphereBody("Barrel", new Vector3(6, 0, 0), 0.25f, gravity: false);
        rb.AddExplosionForce(10f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
        s.Step();
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.01f)]          // 1 N for 0.02 s on 2 kg
    [InlineData(ForceMode.Acceleration, 0.02f)]   // 1 m/s² for 0.02 s
    [InlineData(ForceMode.Impulse, 0.5f)]         // 1 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 1f)]
    public void Force_modes_change_velocity_by_their_rule(ForceMode mode, float expected)
    {
        using var s = new PhysicsScene();
        var rb = PhysicsScene.SphereBody("Ball", Vector3.Zero, 0.5f, gravity: false);
        // A mass other than 1 tells the modes that divide by it, Force and Impulse, from the two
        // that don't.
        rb.mass = 2f;
        rb.AddForce(Vector3.UnitX, mode);
        s.Step();
        Assert.InRange(rb.velocity.X, expected * 0.99f, expected * 1.01f);
    }

    [Fact]
    public void Frozen_position_and_kinematic_bodies_ignore_gravity_and_forces()
    {
        using var s = new PhysicsScene();
        var held = PhysicsScene.SphereBody("Held", new Vector3(0, 5, 0), 0.5f);
        // Freezes just the axis that gravity pulls along, which is enough to hold the ball up.
        held.constraints = RigidbodyConstraints.FreezePositionY;
        var kinematic = PhysicsScene.SphereBody("Kinematic", new Vector3(3, 5, 0), 0.5f, kinematic: true);
        kinematic.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        s.Step(30);
        Assert.Equal(5f, held.position.Y, 3);
        // Exact, since neither gravity nor an impulse may move a kinematic body at all.
        Assert.Equal(new Vector3(3, 5, 0), kinematic.position);
    }

    [Fact]
    public void Setting_position_teleports_and_moving_the_node_does_too()
    {
        using var s = new PhysicsScene();
        var rb = PhysicsScene.SphereBody("Ball", Vector3.Zero, 0.5f, gravity: false);
        rb.velocity = new Vector3(1, 0, 0);
        s.Step();
        rb.position = new Vector3(10, 0, 0);
        // Setting the body's position reaches the node at once, without a step.
        Assert.Equal(new Vector3(10, 0, 0), rb.Node.Position);
        s.Step();
        // The teleport keeps the velocity, so one step adds 1 * 0.02 to the new place: 10.02.
        // Moving the node instead gives -5 + 0.02 = -4.98 in the same way.
        Assert.InRange(rb.position.X, 10.019f, 10.021f);

        rb.Node.Position = new Vector3(-5, 0, 0);
        s.Step();
        Assert.InRange(rb.position.X, -4.981f, -4.979f);
        Assert.InRange(rb.velocity.X, 0.99f, 1.01f);
    }

    [Fact]
    public void A_teleported_body_is_found_at_its_new_place_before_the_next_step()
    {
        using var s = new PhysicsScene();
        var rb = PhysicsScene.SphereBody("Ball", Vector3.Zero, 0.5f, gravity: false);
        s.Step();

        rb.position = new Vector3(10, 0, 0);
        // No step lies between the teleport and the casts: the ball must be hit at its new place
        // and be gone from the old one.
        Assert.True(Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, 10f));
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));

        rb.Node.Position = new Vector3(-5, 0, 0);
        rb.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // A change made through the node is passed to the physics world here, so that the queries
        // below see it without a step.
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(new Vector3(-5, 5, 0), -Vector3.UnitY, 10f));
        Assert.False(Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, 10f));
    }

    [Theory]
    // A small fast ball (a pea) flying at a post: straight at it it is stopped short of the surface within one step,
    // and that is a hit; flying past it with a hair to spare, or further off, is none.
    [InlineData(0f, true)]
    [InlineData(0.43f, false)]
    [InlineData(1f, false)]
    public void A_fast_ball_stopped_short_of_a_post_tells_the_hit_and_a_near_miss_tells_nothing(float offset, bool hit)
    {
        using var s = new PhysicsScene();
        // A person: a kinematic capsule.
        var post = PhysicsScene.Node("Post", new Vector3(0, 0, 3));
        post.AddComponent<Rigidbody>().isKinematic = true;
        var capsule = post.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 0.9f, 0);
        capsule.radius = 0.3f;
        capsule.height = 1.8f;
        var pea = PhysicsScene.SphereBody("Pea", new Vector3(offset, 0.9f, 0), 0.11f, gravity: false);
        pea.mass = 0.1f;
        pea.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        var peaLog = pea.Node.AddComponent<ContactLog>();
        var postLog = post.AddComponent<ContactLog>();
        // 0.12 units per step. 40 steps cover 4.8 units, enough to carry a missing ball past the
        // post at z = 3.
        pea.velocity = new Vector3(0, 0, 6);
        s.Step(40);

        Assert.Equal(hit ? 1 : 0, peaLog.Count("CollisionEnter Post"));
        Assert.Equal(hit ? 1 : 0, postLog.Count("CollisionEnter Pea"));
        // The near surface is at z = 3 - 0.3 = 2.7, so a stopped ball has its centre near 2.59.
        if (hit) Assert.True(pea.Node.Position.Z < 2.8f, $"the pea went through the post to {pea.Node.Position}");
    }

    [Fact]
    public void A_landing_tells_both_sides_collision_enter_with_points_and_relative_velocity_then_exit()
    {
        using var s = new PhysicsScene();
        var floor = PhysicsScene.Floor();
        var ball = PhysicsScene.SphereBody("Ball", new Vector3(0, 2, 0), 0.5f);
        var ballLog = ball.Node.AddComponent<ContactLog>();
        var floorLog = floor.Node.AddComponent<ContactLog>();
        // Stops at the first entry, so the lists below hold just the landing. A fall of 1.5 units
        // takes about 0.55 seconds, some 28 steps, well under the limit of 200.
        Assert.True(s.Host.StepUntil(() => ballLog.Entries.Count > 0, 200));

        Assert.Equal(new[] { "CollisionEnter Floor" }, ballLog.Entries);
        Assert.Equal(new[] { "CollisionEnter Ball" }, floorLog.Entries);
        var hit = ballLog.Collisions[0];
        Assert.Same(floor, hit.collider);
        // The floor has a collider but no rigid body; the floor's own log does name the ball's
        // body.
        Assert.Null(hit.rigidbody);
        // Fell about 1.5 units: about 5.4 units per second; the floor comes up at the ball.
        Assert.InRange(hit.relativeVelocity.Y, 4.5f, 6f);
        Assert.NotEmpty(hit.contacts);
        Assert.All(hit.contacts, c => Assert.InRange(c.point.Y, -0.1f, 0.1f));
        // Each side gets the normal pointing towards itself: up for the ball, down for the floor.
        Assert.All(hit.contacts, c => Assert.True(c.normal.Y > 0.99f, $"normal {c.normal}"));
        Assert.True(floorLog.Collisions[0].contacts[0].normal.Y < -0.99f);
        Assert.Same(ball, floorLog.Collisions[0].rigidbody);

        s.Step(50);
        // Lifts the ball out of contact, so the next step has to report the exit to both sides.
        ball.position = new Vector3(0, 5, 0);
        s.Step();
        Assert.Equal("CollisionExit Floor", ballLog.Entries[^1]);
        Assert.Equal("CollisionExit Ball", floorLog.Entries[^1]);
        // Lying on the floor for 50 steps must not count as entering it again.
        Assert.Equal(1, ballLog.Count("CollisionEnter Floor"));
    }

    [Fact]
    public void Layers_set_not_to_collide_let_a_body_fall_through()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Floor(layer: 8);
        var ball = PhysicsScene.SphereBody("Ball", new Vector3(0, 1, 0), 0.5f, layer: 9);
        // Set after both colliders exist but before the first step, so the pair has to be filtered
        // by the time they meet.
        Physics.SetLayerCollision(8, 9, false);
        s.Step(60);
        // 1.2 seconds of free fall is about 7 units, so a ball that isn't stopped ends far below
        // this.
        Assert.True(ball.position.Y < -2f);
    }

    [Fact]
    public void A_changed_size_or_node_scale_takes_effect_at_the_next_step()
    {
        using var s = new PhysicsScene();
        var floor = PhysicsScene.Floor();
        var ball = PhysicsScene.SphereBody("Ball", new Vector3(0, 2, 0), 0.5f);
        s.Step(150);
        Assert.InRange(ball.position.Y, 0.45f, 0.55f);
        // The larger ball starts half a unit deep in the floor and has to be pushed out until its
        // centre is at 1.
        ball.GetComponent<SphereCollider>()!.radius = 1f;
        s.Step(100);
        Assert.InRange(ball.position.Y, 0.95f, 1.05f);
        ball.Node.LocalScale = new Vector3(2, 2, 2);
        s.Step(100);
        // The node's scale multiplies the collider's radius: 1 * 2 = 2.
        Assert.InRange(ball.position.Y, 1.95f, 2.05f);
        _ = floor;
    }

    [Fact]
    public void A_bad_size_is_reported_and_the_collider_still_works()
    {
        using var s = new PhysicsScene();
        // A height of zero is the bad value. The step has to log it and still leave something a
        // ray can hit, reported as this same collider.
        var box = PhysicsScene.StaticBox("Flat", Vector3.Zero, new Vector3(2, 0, 2));
        s.Step();
        Assert.Contains(s.Host.Runtime.Log.Entries, e => e.Message.Contains("size.y must be positive"));
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.collider);
    }
}
