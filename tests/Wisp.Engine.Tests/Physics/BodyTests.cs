using System.Numerics;
using Wisp.Engine;

namespace Wisp.Engine.Tests.PhysicsTests;

public class BodyTests
{
    [Fact]
    public void A_body_falls_and_comes_to_rest_on_the_floor()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Floor();
        var ball = PhysicsScene.SphereBody("Ball", new Vector3(0, 3, 0), 0.5f);
        s.Step(25);
        Assert.True(ball.position.Y < 2.5f, $"ball at {ball.position}");
        s.Step(150);
        Assert.InRange(ball.position.Y, 0.45f, 0.55f);
        Assert.Equal(ball.position, ball.Node.Position);
    }
}
