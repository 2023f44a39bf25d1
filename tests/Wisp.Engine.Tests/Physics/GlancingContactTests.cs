using System.Numerics;
using Wisp.Engine.Physics;

namespace Wisp.Engine.Tests.PhysicsTests;

/// <summary>
/// A fast body that strikes another at a glance is pushed off within one step; the touch is still told,
/// once, to both sides, and a body that only passes close is told nothing.
/// </summary>
public class GlancingContactTests
{
    [Theory]
    // Height of the shot's centre above the target's, at 6 units a second: radii 0.45 + 0.3 meet below 0.75.
    [InlineData(0.62f, true)]
    [InlineData(0.52f, true)]
    [InlineData(0.2f, true)]
    [InlineData(0.95f, false)]
    [InlineData(1.2f, false)]
    public void A_shot_grazing_a_resting_sphere_is_told_as_one_touch(float above, bool touches)
    {
        using var s = new PhysicsScene();
        var target = PhysicsScene.SphereBody("Target", new Vector3(0, 1, 0), 0.3f, gravity: false);
        target.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var shot = PhysicsScene.SphereBody("Shot", new Vector3(0, 1 + above, 3), 0.45f, gravity: false);
        shot.mass = 0.2f;
        var shotLog = shot.Node.AddComponent<ContactLog>();
        var targetLog = target.Node.AddComponent<ContactLog>();
        s.Step();
        shot.velocity = new Vector3(0, 0, -6f);
        s.Step(60);

        Assert.True((touches ? 1 : 0) == shotLog.Count("CollisionEnter Target"), string.Join(", ", shotLog.Entries));
        Assert.Equal(touches ? 1 : 0, targetLog.Count("CollisionEnter Shot"));
        Assert.Equal(shotLog.Count("CollisionEnter Target"), shotLog.Count("CollisionExit Target"));
    }
}
