/*
 * Times one runtime tick over 2,000 sibling nodes, each with a component that moves its node on
 * update and turns it on the fixed step. Setup hangs them under one root and steps the host, which
 * the benchmark then ticks until cleanup disposes it.
 */
using BenchmarkDotNet.Attributes;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;

namespace Wisp.Bench.Core;

/// <summary>One frame of a scene of 2,000 nodes whose components update every frame and physics step.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    private sealed class Mover : Component
    {
        private float _t;

        public override void Update()
        {
            _t += Time.DeltaTime;
            Node.LocalPosition = new Vector3(MathF.Sin(_t), 0, MathF.Cos(_t));
        }

        public override void FixedUpdate() => Node.LocalRotation *= Quaternion.CreateFromYawPitchRoll(0.01f, 0, 0);
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.NewScene("Bench");
        var root = new Node("root");
        for (int i = 0; i < 2000; i++) new Node($"n{i}", root).AddComponent<Mover>();
        // Ten frames run here, so the measured ticks start on components already updating.
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame_of_2000_updating_nodes() => _host.Runtime.Tick(1f / 60f);
}
