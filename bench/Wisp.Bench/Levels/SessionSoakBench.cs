using BenchmarkDotNet.Attributes;
using Wisp.Bench.Effects;
using Wisp.Engine.Hosting;
using Wisp.Game.Core;
using Wisp.Game.Effects;

namespace Wisp.Bench.Levels;

/// <summary>
/// Ten minutes of play in one level, headless: the ghost floats in circles while an effect of the
/// effects manager that ends by itself plays every two seconds, each in turn. Read the Gen0/Gen1/Gen2 columns: a
/// session this long should pass with no gen 2 (full) collection, and the bytes column says what
/// ten minutes of events leave to the collector. One operation is the whole ten minutes.
/// </summary>
[MemoryDiagnoser]
public class SessionSoakBench
{
    private const int Frames = 10 * 60 * 60;
    private const int FramesPerEffect = 120;

    private HeadlessHost _host = null!;
    private EffectPlays _plays = null!;

    // Not the electric projectile or the pickable coins: they stay until their caller or the ghost
    // ends them, so playing them unanswered for ten minutes would only pile them up.
    private static readonly string[] Played = Array.FindAll(EffectPlays.Names,
        n => n is not (nameof(FXManager.MakeElectricProjectile) or nameof(FXManager.MakeCoinsPickableExplosion)));

    [Params(1, 24)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchLevel.Open(Level, new CirclingFinger(new Vector2(540, 420), 135f, 240));
        _host.Step(600);
        var fx = _host.Find<FXManager>() ?? throw new InvalidOperationException("the gameplay scene has no effects manager");
        var ghost = _host.Find<GameManager>()?.currentMainCharacter?.Node ?? throw new InvalidOperationException("no ghost");
        _plays = new EffectPlays(fx, ghost, new Vector3(30f, 0f, 30f));
        // Every effect once, so what the effects keep for later plays exists.
        foreach (var e in Played)
        {
            _plays.Play(e);
            _host.Step(FramesPerEffect);
        }
    }

    private int _gen0, _gen1, _gen2, _sessions;

    [IterationCleanup]
    public void Report()
    {
        _sessions++;
        // The gen columns are left out of the table when they are zero; the log says it outright.
        Console.WriteLine($"// session {_sessions} at level {Level}: {_gen0} gen 0, {_gen1} gen 1, {_gen2} gen 2 collections");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Ten_minutes_with_an_effect_every_two_seconds()
    {
        var names = Played;
        var runtime = _host.Runtime;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        for (int f = 0; f < Frames; f++)
        {
            if (f % FramesPerEffect == 0) _plays.Play(names[f / FramesPerEffect % names.Length]);
            runtime.Tick(1f / 60f);
        }
        _gen0 = GC.CollectionCount(0) - gen0;
        _gen1 = GC.CollectionCount(1) - gen1;
        _gen2 = GC.CollectionCount(2) - gen2;
    }
}
