using BenchmarkDotNet.Attributes;
using Wisp.Engine.Hosting;
using Wisp.Game.Core;

namespace Wisp.Bench.Levels;

/// <summary>
/// One frame of a shipped level in the gameplay scene, headless, with the ghost floating in circles
/// under a held finger: the game's steady frame, drawing aside.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBench
{
    private HeadlessHost _host = null!;

    [ParamsSource(nameof(ShippedLevels))]
    public int Level { get; set; }

    /// <summary>Every level that ships (found in content/Levels).</summary>
    public static IEnumerable<int> ShippedLevels() => BenchLevel.Shipped();

    [GlobalSetup]
    public void Setup()
    {
        // A turn every four seconds at full push: circles of about two units round the start.
        _host = BenchLevel.Open(Level, new CirclingFinger(new Vector2(540, 420), 135f, 240));
        // Past the fade-in and the first lap, so every pool and buffer has its size.
        _host.Step(600);
        var ghost = _host.Find<GameManager>()?.currentMainCharacter ?? throw new InvalidOperationException($"level {Level} has no ghost");
        var before = ghost.Position;
        _host.Step(30);
        if (ghost.inputMovement == Vector2.Zero || Vector3.Distance(before, ghost.Position) < 0.5f)
            throw new InvalidOperationException($"level {Level}: the ghost is not floating (at {ghost.Position})");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame_with_the_ghost_floating() => _host.Runtime.Tick(1f / 60f);
}
