/*
 * Checks 2D bodies and colliders in the same headless scene as the 3D ones: landing, gravity
 * scale, trigger notifications and the separation of 2D from 3D shapes. Ground and Ball build the
 * objects, PhysicsScene steps them and ContactLog records what they are told.
 */
using System.Numerics;
using Wisp.Engine.Physics;

namespace Wisp.Engine.Tests.PhysicsTests;

public class Physics2DTests
{
    /// <summary>
    /// Centre at -0.5 and height 1 put the top face at y = 0, so a ball of radius 0.5 rests at y =
    /// 0.5.
    /// </summary>
    private static BoxCollider2D Ground()
    {
        var n = PhysicsScene.Node("Ground", new Vector3(0, -0.5f, 0));
        var box = n.AddComponent<BoxCollider2D>();
        box.size = new Vector2(20, 1);
        return box;
    }

    private static Rigidbody2D Ball(string name, Vector3 at)
    {
        var n = PhysicsScene.Node(name, at);
        var rb = n.AddComponent<Rigidbody2D>();
        n.AddComponent<CircleCollider2D>().radius = 0.5f;
        return rb;
    }

    [Fact]
    public void A_2D_body_falls_in_its_plane_lands_and_is_told()
    {
        using var s = new PhysicsScene();
        var ground = Ground();
        var ball = Ball("Ball", new Vector3(0, 3, 2));
        ball.velocity = new Vector2(1, 0);
        var log = ball.Node.AddComponent<ContactLog>();
        var groundLog = ground.Node.AddComponent<ContactLog>();
        s.Step(150);
        Assert.InRange(ball.position.Y, 0.45f, 0.55f);
        // The 2D simulation moves x and y; the node's depth must stay where it was placed.
        Assert.Equal(2f, ball.Node.Position.Z, 4);
        Assert.Equal("CollisionEnter2D Ground", log.Entries[0]);
        Assert.Equal("CollisionEnter2D Ball", groundLog.Entries[0]);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Gravity_scale_scales_the_fall(float scale)
    {
        // 50 steps of 0.02 s, velocity first then position: g·dt²·n(n+1)/2 down.
        float expectedY = 3f - scale * 9.81f * 0.0004f * 50 * 51 / 2f;
        // No ground is built, so the fall is free: at scale 1 the drop is 9.81 · 0.0004 · 1275,
        // about 5, giving y near -2.
        using var s = new PhysicsScene();
        var ball = Ball("Ball", new Vector3(0, 3, 0));
        ball.gravityScale = scale;
        s.Step(50);
        Assert.InRange(ball.position.Y, expectedY - 0.05f, expectedY + 0.05f);
    }

    [Fact]
    public void A_2D_trigger_tells_enter_and_exit_and_3D_bodies_pass_through_2D_shapes()
    {
        using var s = new PhysicsScene();
        var zone = PhysicsScene.Node("Zone", new Vector3(0, 0, 0)).AddComponent<BoxCollider2D>();
        zone.isTrigger = true;
        zone.size = new Vector2(2, 2);
        var log = zone.Node.AddComponent<ContactLog>();
        var ball = Ball("Ball", new Vector3(0, 3, 0));
        var rock = PhysicsScene.SphereBody("Rock", new Vector3(0, 3, 0.2f), 0.3f);
        Ground();
        s.Step(100);
        // The ball now rests at y = 0.5, inside the zone's -1 to 1, so there is no exit yet; the
        // rock fell through the same area without adding an entry.
        Assert.Equal(new[] { "TriggerEnter2D Ball" }, log.Entries);
        ball.position = new Vector2(5, 3);
        s.Step(2);
        Assert.Equal("TriggerExit2D Ball", log.Entries[^1]);
        // Two seconds of free fall take the rock far below the ground's underside at -1, which
        // shows that the 2D ground did not hold it.
        Assert.True(rock.position.Y < -2f, $"rock at {rock.position}");
    }
}
