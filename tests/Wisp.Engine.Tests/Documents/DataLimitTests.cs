/*
 * Checks that particle limits hold on both ways in. Oversized numbers in a document are clamped as
 * it loads, each with a warning, while numbers set from code must still leave no more than the
 * limit alive after stepping.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Particles;
using Wisp.Engine.Services;
using Wisp.Engine.Tests.Documents.Fixtures;

namespace Wisp.Engine.Tests.Documents;

/// <summary>Counts and rates beyond what a frame can bear load clamped, with one warning naming file and path.</summary>
public class DataLimitTests
{
    [Fact]
    public void An_emission_rate_and_burst_beyond_a_frame_are_clamped_with_one_warning_each()
    {
        using var content = new TempContent();
        var roots = content.Load("""
            { "nodes": [ { "name": "Smoke", "components": [ { "type": "ParticleSystem",
                "rateOverTime": 1e30, "maxParticles": 5000000, "bursts": [ { "Time": 0, "Count": 8000000 } ] } ] } ] }
            """, "Levels/Smoky.json");

        var ps = roots[0].GetComponent<ParticleSystem>()!;
        Assert.Equal(ParticleSystem.MaxParticlesLimit, ps.rateOverTime);
        Assert.Equal(ParticleSystem.MaxParticlesLimit, ps.maxParticles);
        Assert.Equal(ParticleSystem.MaxParticlesLimit, ps.bursts[0].Count);
        var warnings = content.Host.Runtime.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // Three values were out of range, the rate, maxParticles and the burst's Count, so there
        // is one warning for each.
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.StartsWith("Levels/Smoky.json: $.nodes[0].components[0].rateOverTime: expected a value from 0 to 10000"));
        Assert.Contains(warnings, w => w.StartsWith("Levels/Smoky.json: $.nodes[0].components[0].bursts[0].Count:"));
    }

    [Fact]
    public void A_system_given_an_absurd_rate_in_code_still_emits_at_most_a_full_system_per_step()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var ps = new Node("Smoke").AddComponent<ParticleSystem>();
        // 1e30 is far beyond what an int holds, and so is this rate together with a burst of
        // int.MaxValue, so the amount has to be limited before it is used as a count.
        ps.rateOverTime = 1e30f;
        ps.maxParticles = int.MaxValue;
        ps.bursts.Add(new ParticleBurst(0f, int.MaxValue));
        ps.Play();

        host.Step(3);

        // Equality also shows that the system does emit, up to the limit, and does not drop the
        // absurd request.
        Assert.Equal(ParticleSystem.MaxParticlesLimit, ps.ParticleCount);
    }
}
