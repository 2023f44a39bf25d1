using BenchmarkDotNet.Attributes;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Game.Core;
using Wisp.Game.Effects;

namespace Wisp.Bench.Effects;

/// <summary>
/// Each effect of the effects manager played in the shipped gameplay scene and run to its end (a
/// second and a half of frames): the bytes one play costs once the effect has been played before.
/// </summary>
[MemoryDiagnoser]
public class FxManagerPlayBench
{
    private const int FramesPerPlay = 90;

    private HeadlessHost _host = null!;
    private EffectPlays _plays = null!;

    [ParamsSource(nameof(Effects))]
    public string Effect { get; set; } = "";

    public static IEnumerable<string> Effects() => EffectPlays.Names;

    [GlobalSetup]
    public void Setup()
    {
        _host = Levels.BenchLevel.Open(1);
        _host.Step(120);
        var fx = _host.Find<FXManager>() ?? throw new InvalidOperationException("the gameplay scene has no effects manager");
        var ghost = _host.Find<GameManager>()?.currentMainCharacter?.Node ?? throw new InvalidOperationException("no ghost");
        _plays = new EffectPlays(fx, ghost, new Vector3(2f, 0f, 2f));
        // Played a few times first, so whatever the effect keeps for later plays exists.
        for (int i = 0; i < 3; i++) PlayToTheEnd();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void PlayToTheEnd()
    {
        _plays.Play(Effect);
        _host.Step(FramesPerPlay);
    }
}
