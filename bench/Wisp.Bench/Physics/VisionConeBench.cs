/*
 * Times one refresh of a set of vision cones in a still scene. Setup scatters targets on layer 9,
 * pillars on layer 10 and guards over the same square from a fixed seed, then steps physics once.
 * The benchmark refreshes the cones directly, one after another, and returns the number of targets
 * they report.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Physics;
using Wisp.Engine.Vision;

namespace Wisp.Bench.Physics;

/// <summary>200 vision cones (radius 6, 90 degrees) refreshing once among 100 targets and 100 obstacles.</summary>
[MemoryDiagnoser]
public class VisionConeBench
{
    private HeadlessHost _host = null!;
    private readonly List<VisionCone> _cones = new();

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost();
        _host.NewScene();
        var random = new Random(11);
        Vector3 Any() => new((float)random.NextDouble() * 40f - 20f, 0.5f, (float)random.NextDouble() * 40f - 20f);
        for (int i = 0; i < 100; i++)
        {
            var n = new Node("Target" + i) { Position = Any(), Layer = 9 };
            n.AddComponent<Rigidbody>().isKinematic = true;
            n.AddComponent<SphereCollider>();
        }
        for (int i = 0; i < 100; i++)
            new Node("Pillar" + i) { Position = Any(), Layer = 10 }.AddComponent<BoxCollider>().size = new Vector3(0.5f, 3f, 0.5f);
        for (int i = 0; i < 200; i++)
        {
            var n = new Node("Guard" + i) { Position = Any() };
            // Each guard is turned 0.7 radians past the one before, so the cones face all round:
            // guard 9, at 6.3, has just passed a full circle.
            n.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f);
            var cone = n.AddComponent<VisionCone>();
            // The view angle is not set here, so it stays at the component's default.
            cone.viewRadius = 6f;
            cone.targetMask = 1 << 9;
            cone.obstacleMask = 1 << 10;
            _cones.Add(cone);
        }
        _host.Runtime.Physics.Step(0.02f);
    }

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    [Benchmark]
    public int RefreshAll()
    {
        int seen = 0;
        foreach (var cone in _cones)
        {
            cone.Refresh();
            seen += cone.visibleTargets.Count;
        }
        return seen;
    }
}
