/*
 * Feeds NaN, infinity and a throwing shape into a running scene and checks that poses stay finite,
 * the log names the culprit and frames keep counting. Two theories take their setters from
 * NodeSetters and BodySetters and apply them through the public API. The other two tests go
 * deeper: one writes NaN into the Jitter body itself, the other adds a ThrowingCollider whose
 * ThrowingShape fails during the collision query. Log assertions read the entries of the scene's
 * own host, which lives as long as the test.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Services;

namespace Wisp.Engine.Tests.PhysicsTests;

/// <summary>
/// NaN and infinity never reach the simulation: transforms and bodies refuse them where they are
/// set (one error line naming the node's path), a body the solver leaves broken is put back, and a
/// physics step that throws is logged like a failing hook while the frames go on.
/// </summary>
public class NonFiniteTests
{
    /// <summary>
    /// Two cases are less plain than the rest: the zero quaternion is finite but describes no
    /// rotation, and float.MaxValue times 4 has already overflowed to infinity when Translate
    /// receives it.
    /// </summary>
    public static TheoryData<string, Action<Node>> NodeSetters => new()
    {
        { "position NaN", n => n.Position = new Vector3(float.NaN, 0, 0) },
        { "position infinite", n => n.Position = new Vector3(0, float.PositiveInfinity, 0) },
        { "local position", n => n.LocalPosition = new Vector3(0, 0, float.NegativeInfinity) },
        { "rotation NaN", n => n.Rotation = new Quaternion(float.NaN, 0, 0, 1) },
        { "rotation zero", n => n.LocalRotation = new Quaternion(0, 0, 0, 0) },
        { "euler angles", n => n.EulerAngles = new Vector3(float.NaN, 0, 0) },
        { "translate", n => n.Translate(new Vector3(float.MaxValue, 0, 0) * 4f) },
    };

    [Theory]
    [MemberData(nameof(NodeSetters))]
    public void A_node_keeps_its_transform_when_given_a_non_finite_one_and_says_so_once(string what, Action<Node> set)
    {
        using var s = new PhysicsScene();
        var parent = PhysicsScene.Node("Room", Vector3.Zero);
        var ball = PhysicsScene.SphereBody("Ball", new Vector3(1, 2, 3), 0.5f, gravity: false);
        // The parent makes the node's path "Room/Ball", which the error line has to contain.
        ball.Node.SetParent(parent);
        var rotation = ball.Node.Rotation;

        set(ball.Node);
        set(ball.Node);
        // Gravity is off and the ball has no velocity, so the exact comparisons below hold after
        // stepping; they also show that the body did not take the bad value.
        s.Step(3);

        Assert.Equal(new Vector3(1, 2, 3), ball.Node.Position);
        Assert.Equal(rotation, ball.Node.Rotation);
        Assert.Equal(new Vector3(1, 2, 3), ball.position);
        var errors = s.Host.Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        // The setter ran twice and three steps followed, yet one error is expected: a repeated
        // refusal must not add another line.
        Assert.True(errors.Count == 1, $"{what}: {string.Join(" | ", errors)}");
        Assert.Contains("'Room/Ball'", errors[0].Message);
    }

    public static TheoryData<string, Action<Rigidbody>> BodySetters => new()
    {
        { "velocity", b => b.velocity = new Vector3(float.NaN, 0, 0) },
        { "angular velocity", b => b.angularVelocity = new Vector3(0, float.PositiveInfinity, 0) },
        { "move position", b => b.MovePosition(new Vector3(float.NaN, 1, 1)) },
        { "move rotation", b => b.MoveRotation(new Quaternion(float.NaN, 0, 0, 1)) },
        { "teleport", b => b.position = new Vector3(float.NegativeInfinity, 0, 0) },
        { "force", b => b.AddForce(new Vector3(float.NaN, 0, 0), ForceMode.Impulse) },
    };

    [Theory]
    [MemberData(nameof(BodySetters))]
    public void A_body_refuses_a_non_finite_request_and_keeps_moving(string what, Action<Rigidbody> set)
    {
        using var s = new PhysicsScene();
        var ball = PhysicsScene.SphereBody("Ball", Vector3.Zero, 0.5f, gravity: false);
        ball.velocity = new Vector3(1, 0, 0);

        set(ball);
        // 50 steps of 0.02 s make one second, so at 1 unit a second the ball should reach x = 1. A
        // refused request that stopped or moved it would miss the range.
        s.Step(50);

        Assert.InRange(ball.Node.Position.X, 0.9f, 1.1f);
        Assert.True(MathUtil.IsFinite(ball.Node.Rotation), what);
        Assert.Single(s.Host.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Ball'"));
    }

    [Fact]
    public void A_body_the_solver_leaves_non_finite_goes_back_to_its_node_at_rest()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Floor();
        var ball = PhysicsScene.SphereBody("Ball", new Vector3(0, 0.5f, 0), 0.5f);
        s.Step(20);
        var before = ball.Node.Position;

        // What a broken contact does to a body inside the solver.
        ball.JBody!.Velocity = new JVector(float.NaN, 0f, 0f);
        // The NaN went straight into the Jitter body, past the Rigidbody setter that refuses it,
        // so the step itself has to notice and recover.
        s.Step();

        // The equality is exact because the body returns to the pose its node held before the bad
        // step, not to a newly simulated one.
        Assert.Equal(before, ball.Node.Position);
        Assert.Equal(Vector3.Zero, ball.velocity);
        // Another second of stepping shows that the restored body still rests on the floor, with
        // its centre one radius above it.
        s.Step(50);
        Assert.InRange(ball.Node.Position.Y, 0.45f, 0.55f);
        Assert.Single(s.Host.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Ball'") && e.Message.Contains("put back"));
    }

    [Fact]
    public void A_physics_step_that_throws_is_logged_and_the_frames_go_on()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Floor();
        var ball = PhysicsScene.SphereBody("Ball", new Vector3(0, 0.4f, 0), 0.5f);
        // Shares the ball's centre, so the two overlap and the collision query is led to the
        // throwing SupportMap.
        PhysicsScene.Node("Broken", new Vector3(0, 0.4f, 0)).AddComponent<ThrowingCollider>();
        int before = s.Host.Runtime.Time.FrameCount;
        // Announced before stepping, because the exception is logged while the steps run.
        s.Host.ExpectLoggedException("a broken shape");

        s.Step(5);

        // All five frames must count, including those whose physics step threw.
        Assert.Equal(before + 5, s.Host.Runtime.Time.FrameCount);
        Assert.True(MathUtil.IsFinite(ball.Node.Position));
        Assert.Contains(s.Host.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("InvalidOperationException in PhysicsWorld.Step"));
    }

    /// <summary>A collider whose shape fails whenever the collision query asks it anything.</summary>
    private sealed class ThrowingCollider : Collider
    {
        /// <summary>
        /// Ignores the scale and reports no offset or turn, so the shape sits on the node with its
        /// fixed radius of 0.5.
        /// </summary>
        internal override RigidBodyShape BuildPrimitive(Vector3 absScale, out Vector3 scaledCenter, out Quaternion turn)
        {
            scaledCenter = Vector3.Zero;
            turn = Quaternion.Identity;
            return new ThrowingShape();
        }

        public override Vector3 ClosestPoint(Vector3 point) => point;

        public override Vector3 WorldCenter => Node.Position;
    }

    /// <summary>
    /// Overrides the support mapping alone and inherits the rest from a sphere of radius 0.5, so
    /// the failure comes from the collision query and not from building the shape.
    /// </summary>
    private sealed class ThrowingShape : SphereShape
    {
        public ThrowingShape() : base(0.5f) { }

        public override void SupportMap(in JVector direction, out JVector result) => throw new InvalidOperationException("a broken shape");
    }
}
