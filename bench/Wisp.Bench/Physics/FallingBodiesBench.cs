using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Physics;

namespace Wisp.Bench.Physics;

/// <summary>
/// 1,000 boxes dropped on a floor, 100 physics steps: through our layer (nodes, colliders,
/// contact tracking) against the same scene built straight on Jitter2, falling and at rest. The
/// two are the same simulation step for step (a test holds them bit for bit alike), so the ratio
/// is what our layer costs.
/// </summary>
[MemoryDiagnoser]
public class FallingBodiesBench
{
    private const int Bodies = 1000;
    private const int Steps = 100;
    private const float Dt = 0.02f;

    private HeadlessHost? _host;
    private World? _plain;

    private static Vector3 Place(int i) => new((i % 10) * 1.5f - 7f, 1f + (i / 100) * 1.5f, (i / 10 % 10) * 1.5f - 7f);

    [IterationSetup(Target = nameof(OurLayer))]
    public void SetUpOurs()
    {
        _host = new HeadlessHost();
        _host.NewScene();
        // Sized before it joins the world: a resize afterwards rebuilds its shape at the first step,
        // which orders the contacts otherwise and makes it another simulation than plain Jitter2's.
        var floor = new Node("Floor") { Position = new Vector3(0, -0.5f, 0) };
        floor.SetActive(false);
        floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        floor.SetActive(true);
        for (int i = 0; i < Bodies; i++)
        {
            var n = new Node("Box" + i) { Position = Place(i) };
            n.AddComponent<Rigidbody>();
            n.AddComponent<BoxCollider>();
        }
    }

    [IterationCleanup(Targets = new[] { nameof(OurLayer), nameof(OurLayerAtRest) })]
    public void CleanUpOurs() => _host?.Dispose();

    [IterationSetup(Target = nameof(OurLayerAtRest))]
    public void SetUpOursAtRest()
    {
        SetUpOurs();
        var physics = _host!.Runtime.Physics;
        for (int s = 0; s < 400; s++)
        {
            physics.Step(Dt);
            physics.DispatchContacts();
        }
    }

    /// <summary>The same 100 steps once the pile has settled: the steady state, which should allocate nothing.</summary>
    [Benchmark]
    public int OurLayerAtRest() => OurLayer();

    [Benchmark(Baseline = true)]
    public float PlainJitter()
    {
        var w = _plain!;
        for (int s = 0; s < Steps; s++) w.Step(Dt, false);
        return w.RigidBodies.Count;
    }

    [Benchmark]
    public int OurLayer()
    {
        var physics = _host!.Runtime.Physics;
        for (int s = 0; s < Steps; s++)
        {
            physics.Step(Dt);
            physics.DispatchContacts();
        }
        return physics.PairCount;
    }

    [IterationSetup(Target = nameof(PlainJitter))]
    public void SetUpPlain() => SetUpPlain(SolveMode.Deterministic);

    /// <summary>
    /// Plain Jitter2 with its regular solver, which works through contacts in the order they were
    /// found; ours sorts them so a level plays the same in every process. This is what that costs.
    /// </summary>
    [Benchmark]
    public float PlainJitterRegularSolver() => PlainJitter();

    [IterationSetup(Target = nameof(PlainJitterRegularSolver))]
    public void SetUpPlainRegular() => SetUpPlain(SolveMode.Regular);

    [IterationCleanup(Target = nameof(PlainJitterRegularSolver))]
    public void CleanUpPlainRegular() => _plain?.Dispose();

    private void SetUpPlain(SolveMode mode)
    {
        var w = new World { Gravity = new JVector(0, -9.81f, 0), SolveMode = mode };
        var floor = w.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.Position = new JVector(0, -0.5f, 0);
        floor.AddShape(new BoxShape(40, 1, 40));
        for (int i = 0; i < Bodies; i++)
        {
            var b = w.CreateRigidBody();
            b.Position = Place(i);
            b.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(1f);
            // The same damping our layer gives a body with default drag.
            b.Damping = (0f, 0.05f * Dt);
        }
        _plain = w;
    }

    /// <summary>Plain Jitter2's same 100 steps once its pile has settled, to set against <see cref="OurLayerAtRest"/>.</summary>
    [Benchmark]
    public float PlainJitterAtRest() => PlainJitter();

    [IterationSetup(Target = nameof(PlainJitterAtRest))]
    public void SetUpPlainAtRest()
    {
        SetUpPlain();
        for (int s = 0; s < 400; s++) _plain!.Step(Dt, false);
    }

    [IterationCleanup(Target = nameof(PlainJitterAtRest))]
    public void CleanUpPlainAtRest() => _plain?.Dispose();

    [Benchmark]
    public float PlainWrapped() => PlainJitter();

    [IterationSetup(Target = nameof(PlainWrapped))]
    public void SetUpWrapped()
    {
        SetUpPlain();
        foreach (var b in _plain!.RigidBodies)
        {
            if (b.MotionType != MotionType.Dynamic) continue;
            var old = b.Shapes[0];
            b.RemoveShape(old, MassInertiaUpdateMode.Preserve);
            b.AddShape(new TransformedShape(new BoxShape(1f), JVector.Zero, JMatrix.Identity), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(1f);
        }
    }

    [IterationCleanup(Target = nameof(PlainWrapped))]
    public void CleanUpWrapped() => _plain?.Dispose();

    [IterationCleanup(Target = nameof(PlainJitter))]
    public void CleanUpPlain() => _plain?.Dispose();
}
