/*
 * Measures sphere overlap queries against a physics world that stays still. Setup fills a headless
 * scene with colliders and query points drawn from a fixed seed, so each run asks the same
 * questions, and steps physics once before any query. The benchmark then reuses one result list
 * for its queries. Colliders take layers 0 to 3 in turn while the mask admits 0 to 2, so a quarter
 * of them has to be filtered out.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Physics;

namespace Wisp.Bench.Physics;

/// <summary>10,000 overlap-sphere queries (radius 2) over 500 static colliders and 500 bodies, into a reused list.</summary>
[MemoryDiagnoser]
public class OverlapSphereBench
{
    private HeadlessHost _host = null!;
    private readonly List<Collider> _results = new(64);
    private Vector3[] _points = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost();
        _host.NewScene();
        var random = new Random(7);
        Vector3 Any() => new((float)random.NextDouble() * 60f - 30f, (float)random.NextDouble() * 4f, (float)random.NextDouble() * 60f - 30f);
        for (int i = 0; i < 500; i++) new Node("Wall" + i) { Position = Any(), Layer = i % 4 }.AddComponent<BoxCollider>();
        for (int i = 0; i < 500; i++)
        {
            var n = new Node("Thing" + i) { Position = Any(), Layer = i % 4 };
            n.AddComponent<Rigidbody>().isKinematic = true;
            n.AddComponent<SphereCollider>();
        }
        _points = new Vector3[10_000];
        for (int i = 0; i < _points.Length; i++) _points[i] = Any();
        _host.Runtime.Physics.Step(0.02f);
    }

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    [Benchmark]
    public int TenThousandQueries()
    {
        var world = _host.Runtime.Physics;
        int found = 0;
        for (int i = 0; i < _points.Length; i++)
        {
            world.OverlapSphere(_points[i], 2f, _results, 0b0111);
            found += _results.Count;
        }
        // Returning the sum keeps the query results in use, so the JIT cannot drop the work.
        return found;
    }
}
