/*
 * Times a frame of particle systems and a frame of animators, each in a headless host of its own
 * so that neither adds to the other's time. Setup fills both scenes and steps them past their
 * start, and each benchmark then steps only its own host.
 */
using BenchmarkDotNet.Attributes;
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Particles;

namespace Wisp.Bench.Effects;

/// <summary>Frames of 50 looping particle systems at their cap, and of 40 animators with clip events.</summary>
[MemoryDiagnoser]
public class EffectsBenchmarks
{
    private HeadlessHost _particles = null!;
    private HeadlessHost _animators = null!;

    /// <summary>
    /// Receives the clip event: the controller below names its Step method as the function to call,
    /// so renaming the method means changing that text too.
    /// </summary>
    private sealed class Steps : Component
    {
        public int Count;
        public void Step() => Count++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _particles = new HeadlessHost();
        _particles.NewScene("Particles");
        for (int i = 0; i < 50; i++)
        {
            var ps = new Node("fx" + i).AddComponent<ParticleSystem>();
            // 200 particles a second living 2 seconds come to 400, exactly the cap set below.
            // Change one of the three and the systems may no longer sit at it.
            ps.rateOverTime = 200f;
            ps.startLifetime = 2f;
            ps.maxParticles = 400;
            ps.gravityModifier = 0.5f;
            ps.shape = ParticleShape.Sphere;
            ps.colorOverLifetime = ColorGradient.Between(Color.White, Color.Clear);
            // Half the systems simulate in world space and half in local, so a frame covers both.
            ps.simulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
        }
        // 180 frames are three seconds, longer than the two-second lifetime, so the first
        // particles have already died and been replaced when measuring starts.
        _particles.Step(180);

        _animators = new HeadlessHost();
        _animators.NewScene("Animators");
        // Walk loops every half second with one event per loop. Nothing here sets Go, the
        // condition of the only transition.
        var controller = AnimatorController.Parse("""
            { "parameters": [ { "name": "Go", "type": "bool" } ],
              "states": [ { "name": "Walk", "length": 0.5, "loop": true, "events": [ { "time": 0.1, "function": "Step" } ] },
                          { "name": "Idle", "length": 1, "loop": true } ],
              "transitions": [ { "from": "Walk", "to": "Idle", "conditions": [ { "parameter": "Go", "equals": true } ] } ] }
            """, "bench");
        for (int i = 0; i < 40; i++)
        {
            var node = new Node("a" + i);
            // Sits on the same node as the animator whose clip events call it.
            node.AddComponent<Steps>();
            node.AddComponent<Animator>().Controller = controller;
        }
        _animators.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _particles.Dispose();
        _animators.Dispose();
    }

    [Benchmark]
    public void ParticleFrame() => _particles.Step();

    [Benchmark]
    public void AnimatorFrame() => _animators.Step();
}
