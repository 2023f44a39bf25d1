using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;

namespace Wisp.Engine.Tests.PhysicsTests;

/// <summary>
/// A simulation is a function of its scene alone: a pile of balls poured into a bin lands bit for
/// bit the same whether its world is new or has already seen bodies come, touch and go elsewhere
/// (as the world of a run has after an earlier level). Recorded solutions replay only if this holds.
/// </summary>
public class RepeatableSimulationTests
{
    private const int Balls = 20;
    private const int Frames = 240;

    [Theory]
    [InlineData(0)]   // no history at all: the same scene twice
    [InlineData(12)]  // a few bodies came and went
    [InlineData(90)]  // enough contacts to make the world's pair bookkeeping grow
    public void A_pile_of_balls_lands_the_same_whatever_the_world_saw_before(int earlierBodies)
    {
        var fresh = Pour(earlierBodies: -1);
        var after = Pour(earlierBodies);
        for (int f = 0; f < Frames; f++)
            for (int i = 0; i < Balls; i++)
                Assert.True(fresh[f][i] == after[f][i], $"frame {f}, ball {i}: fresh at {fresh[f][i]}, after {earlierBodies} earlier bodies at {after[f][i]}");
    }

    /// <summary>Each frame's ball positions; before the pour, a pile of boxes far away falls, touches and is destroyed (none when negative).</summary>
    private static List<Vector3[]> Pour(int earlierBodies)
    {
        using var s = new PhysicsScene();
        var far = new Vector3(100f, 0f, 0f);
        if (earlierBodies >= 0)
        {
            var floor = PhysicsScene.StaticBox("FarFloor", far + new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var boxes = new List<Rigidbody>();
            for (int i = 0; i < earlierBodies; i++)
                boxes.Add(PhysicsScene.BoxBody("Box" + i, far + new Vector3(i % 6 - 3f, 0.6f + i / 6 * 1.1f, (i / 3 % 4) - 2f), Vector3.One));
            s.Step(60);
            foreach (var b in boxes) EngineObject.Destroy(b.Node);
            EngineObject.Destroy(floor.Node);
            s.Step();
        }
        PhysicsScene.Floor();
        PhysicsScene.StaticBox("WallW", new Vector3(-1.2f, 1f, 0), new Vector3(0.2f, 2f, 2.6f));
        PhysicsScene.StaticBox("WallE", new Vector3(1.2f, 1f, 0), new Vector3(0.2f, 2f, 2.6f));
        PhysicsScene.StaticBox("WallN", new Vector3(0, 1f, 1.2f), new Vector3(2.6f, 2f, 0.2f));
        PhysicsScene.StaticBox("WallS", new Vector3(0, 1f, -1.2f), new Vector3(2.6f, 2f, 0.2f));
        var balls = new Rigidbody[Balls];
        for (int i = 0; i < Balls; i++)
        {
            balls[i] = PhysicsScene.SphereBody("Ball" + i, new Vector3((i % 4) * 0.4f - 0.6f, 1f + i * 0.25f, (i * 3 % 4) * 0.4f - 0.6f), 0.15f);
            balls[i].velocity = new Vector3((i % 3) - 1f, 0f, (i * 2 % 3) - 1f);
        }
        var frames = new List<Vector3[]>(Frames);
        for (int f = 0; f < Frames; f++)
        {
            s.Step();
            var at = new Vector3[Balls];
            for (int i = 0; i < Balls; i++) at[i] = balls[i].position;
            frames.Add(at);
        }
        return frames;
    }
}
