/*
 * Checks that a running scene allocates no managed memory once it is warm. The scene mixes five
 * emitting particle systems, five animators with events and transitions, and five looping sounds.
 * The sound is mixed into a memory stream over a fixed 4 MiB array, so writing it can't grow a
 * buffer. The warm-up has to come first and follow the same pattern as the measured frames,
 * otherwise first-use allocations would be counted.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Particles;

namespace Wisp.Engine.Tests.Particles;

public class SteadyStateAllocationTests
{
    /// <summary>
    /// Receives the Step event of the Walk state. It only counts, so the handler itself allocates
    /// nothing.
    /// </summary>
    private sealed class Steps : Component
    {
        public int Count;
        public void Step() => Count++;
    }

    [Fact]
    public void Frames_of_particles_animators_and_sounds_allocate_nothing()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        // The sounds are mixed offline too, as --audio-out does.
        host.Runtime.Service<AudioMixer>().Mix = new OfflineMix(new MemoryStream(new byte[4 << 20]));
        var hum = SoundSynth.MakeLoop("hum", 1f, 1, (t, _, _) => MathF.Sin(SoundSynth.Tau * 110f * t) * 0.5f);
        for (int i = 0; i < 5; i++)
        {
            var ps = new Node("fx" + i).AddComponent<ParticleSystem>();
            ps.rateOverTime = 100f;
            ps.startLifetime = 0.5f;
            ps.bursts.Add(new ParticleBurst(0.2f, 10));
            ps.duration = 1f;
            ps.colorOverLifetime = ColorGradient.Between(Color.White, Color.Clear);
            // Alternates the two spaces so that both simulation paths are measured.
            ps.simulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
        }
        // Go interrupts any state with the 0.2 second Jump, which returns to Walk when it ends.
        // Walk loops every 0.25 seconds and fires its event at 0.1, so events and transitions in
        // both directions happen throughout.
        var controller = AnimatorController.Parse("""
            { "parameters": [ { "name": "Go", "type": "trigger" } ],
              "states": [ { "name": "Walk", "length": 0.25, "loop": true, "events": [ { "time": 0.1, "function": "Step" } ] }, { "name": "Jump", "length": 0.2 } ],
              "transitions": [ { "from": "any", "to": "Jump", "conditions": [ { "parameter": "Go" } ] }, { "from": "Jump", "to": "Walk", "exitTime": 1 } ] }
            """, "test");
        var animators = new List<Animator>();
        for (int i = 0; i < 5; i++)
        {
            var node = new Node("a" + i);
            node.AddComponent<Steps>();
            var a = node.AddComponent<Animator>();
            a.Controller = controller;
            animators.Add(a);
            var s = node.AddComponent<AudioSource>();
            s.clip = hum;
            s.loop = true;
        }
        // Warm up with the same pattern as the measured frames, triggers included, so first-use
        // work (lazy caches, list growth) is done before measuring.
        for (int f = 0; f < 120; f++)
        {
            if (f % 30 == 0) foreach (var a in animators) a.SetTrigger("Go");
            host.Step();
        }

        // Repeats the warm-up pattern. 120 is a multiple of 30, so the trigger at frame 0 keeps
        // the same spacing after the warm-up and fires four times here.
        long allocated = AllocationProbe.Least(() =>
        {
            for (int f = 0; f < 120; f++)
            {
                if (f % 30 == 0) foreach (var a in animators) a.SetTrigger("Go");
                host.Step();
            }
        });
        // Zero exactly: a tolerance would hide a small allocation repeated each frame.
        Assert.Equal(0, allocated);
    }
}
