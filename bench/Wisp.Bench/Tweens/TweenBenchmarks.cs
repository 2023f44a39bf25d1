/*
 * Times one advance of the tween system in two separate headless worlds, one with moves only and
 * one with six kinds of tween in turn. Each world is built once, and its tweens loop without end,
 * so later iterations still find them running. The benchmarks call the tween system directly,
 * which leaves the rest of a host step out of the timing.
 */
using BenchmarkDotNet.Attributes;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Tweens;

namespace Wisp.Bench.Tweening;

/// <summary>One frame-tween pass over 10,000 running, endlessly looping tweens.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 10_000;
    private HeadlessHost _moves = null!;
    private HeadlessHost _mixed = null!;
    private float _sink;

    [GlobalSetup]
    public void Setup()
    {
        _moves = new HeadlessHost();
        _moves.NewScene("Moves");
        // Durations run from 1.0 to 1.6 seconds in seven steps, so the tweens do not all turn
        // round together.
        for (int i = 0; i < Count; i++)
            new Node("n" + i).TweenMove(new Vector3(i % 100, 1, i / 100), 1f + (i % 7) * 0.1f).SetLoops(-1, LoopType.Yoyo);
        _moves.Step(2);

        _mixed = new HeadlessHost();
        _mixed.NewScene("Mixed");
        var path = new[] { new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) };
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        for (int i = 0; i < Count; i++)
        {
            var node = new Node("m" + i);
            switch (i % 6)
            {
                case 0: node.TweenMove(new Vector3(i, 1, 0), 0.7f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: node.TweenRotate(new Vector3(0, 180, 0), 0.5f, RotateMode.FastBeyond360).SetRelative().SetLoops(-1, LoopType.Incremental); break;
                case 2: node.TweenShakePosition(0.5f, 0.2f).SetLoops(-1); break;
                case 3: node.TweenJump(new Vector3(0, 0, 3), 1f, 2, 0.8f).SetLoops(-1, LoopType.Yoyo); break;
                case 4: node.TweenPath(path, 1.1f, closed: true).SetLookAt(0.05f).SetLoops(-1); break;
                // The 1,666 tweens that land here share one field, so its value means nothing; it
                // only gives the getter and setter something to touch.
                default: Tweens.To(() => _sink, v => _sink = v, 1f, 0.4f, node).SetEase(curve).SetLoops(-1, LoopType.Yoyo); break;
            }
        }
        _mixed.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _moves.Dispose();
        _mixed.Dispose();
    }

    [Benchmark]
    public void Advance_10000_moves() => _moves.Runtime.Tweens.Advance(1f / 60f, fixedStep: false);

    [Benchmark]
    public void Advance_10000_mixed() => _mixed.Runtime.Tweens.Advance(1f / 60f, fixedStep: false);
}
