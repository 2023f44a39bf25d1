using BenchmarkDotNet.Attributes;
using Wisp.Engine.Audio;

namespace Wisp.Bench.Audio;

/// <summary>One 1/60 s frame of the offline mix (735 stereo samples) with a few or many voices sounding.</summary>
[MemoryDiagnoser]
public class OfflineMixBench
{
    private OfflineMix _mix = null!;

    [Params(4, 32)]
    public int Voices;

    [GlobalSetup]
    public void Setup()
    {
        var hum = SoundSynth.MakeLoop("hum", 1f, 1, (t, n, _) => MathF.Sin(SoundSynth.Tau * 110f * t) * 0.3f + n.Next() * 0.05f);
        _mix = new OfflineMix(Stream.Null);
        for (int i = 0; i < Voices; i++) _mix.Play(i + 1, hum, 0.5f, 0.8f + 0.02f * i, loop: true, 0f);
    }

    [GlobalCleanup]
    public void Cleanup() => _mix.Dispose();

    [Benchmark]
    public void Frame() => _mix.Advance(1.0 / 60.0);
}
