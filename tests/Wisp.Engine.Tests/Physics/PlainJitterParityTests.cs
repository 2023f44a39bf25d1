using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Physics;

namespace Wisp.Engine.Tests.PhysicsTests;

/// <summary>
/// Our layer adds nodes, colliders and contact tracking around Jitter2, but must not change the
/// simulation: a pile of boxes falling on a floor lands exactly as the same scene built straight on
/// Jitter2 does. The physics benchmark compares the two, so they must be the same simulation.
/// </summary>
public class PlainJitterParityTests
{
    private const int Boxes = 200;
    private const int Steps = 500;
    private const float Dt = 0.02f;

    private static Vector3 Place(int i) => new((i % 10) * 1.5f - 7f, 1f + (i / 100) * 1.5f, (i / 10 % 10) * 1.5f - 7f);

    [Fact]
    public void A_falling_pile_lands_bit_for_bit_as_on_plain_jitter()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        // The floor is sized before it joins the world, so its shape is never rebuilt.
        var floorNode = new Node("Floor") { Position = new Vector3(0, -0.5f, 0) };
        floorNode.SetActive(false);
        floorNode.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        floorNode.SetActive(true);
        var ours = new Rigidbody[Boxes];
        for (int i = 0; i < Boxes; i++)
        {
            var n = new Node("Box" + i) { Position = Place(i) };
            ours[i] = n.AddComponent<Rigidbody>();
            n.AddComponent<BoxCollider>();
        }

        using var plain = new World { Gravity = new JVector(0, -9.81f, 0), SolveMode = SolveMode.Deterministic };
        var floor = plain.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.Position = new JVector(0, -0.5f, 0);
        floor.AddShape(new BoxShape(40, 1, 40));
        var theirs = new RigidBody[Boxes];
        for (int i = 0; i < Boxes; i++)
        {
            var b = plain.CreateRigidBody();
            b.Position = Place(i);
            b.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(1f);
            b.Damping = (0f, 0.05f * Dt);
            theirs[i] = b;
        }

        var physics = host.Runtime.Physics;
        for (int s = 1; s <= Steps; s++)
        {
            physics.Step(Dt);
            physics.DispatchContacts();
            plain.Step(Dt, false);
            if (s % 100 != 0) continue;
            for (int i = 0; i < Boxes; i++)
            {
                Assert.True(ours[i].position == (Vector3)theirs[i].Position, $"step {s}, box {i}: ours at {ours[i].position}, Jitter2's at {(Vector3)theirs[i].Position}");
                Assert.True(ours[i].rotation == (Quaternion)theirs[i].Orientation, $"step {s}, box {i}: turned apart");
            }
        }
    }
}
