using Wisp.Engine.Core;
using Wisp.Engine.Input;
using Wisp.Engine.Services;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Content;

/// <summary>
/// Every shipped level is played through its recorded solution, then by a seeded random finger with
/// a restart every few seconds (and whenever a tap left the level for the menu). Nothing may be
/// logged at error level (every exception the frame loop contains is), no node may hold a
/// non-finite transform, and what a fresh level holds and the memory the run keeps must not grow
/// from restart to restart. CI plays a short stretch; WISP_SOAK_FRAMES=N plays N random frames a
/// level (WISP_SOAK_SEED picks the finger).
/// </summary>
public class SoakTests
{
    private const int RestartEvery = 420;
    private const long AllowedGrowthBytes = 8L << 20;

    private static int RandomFrames => EnvInt("WISP_SOAK_FRAMES", 1260);
    private static int Seed => EnvInt("WISP_SOAK_SEED", 1);

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void A_level_survives_its_solution_and_random_play_with_restarts(int number)
    {
        var solution = InputReplay.Load(ShippedLevels.SolutionPath(number));
        using var run = new LevelRun(number, _ => solution);
        var errors = new List<string>();
        run.Host.Runtime.Log.Sink = e =>
        {
            if (e.Level >= LogLevel.Error && errors.Count < 20) errors.Add($"frame {e.Frame}: {e.Message}");
        };

        Assert.True(run.Host.StepUntil(() => run.Won, solution.FrameCount + 60), $"level {number}: the solution did not win");
        Assert.Empty(errors);

        run.Host.Runtime.Input.Source = new RandomFinger(Seed * 1000 + number, LevelRun.Screen);
        var fresh = new List<(int Bodies, int Colliders)>();
        var memory = new List<long>();
        Restart(run, fresh, memory);
        for (int frame = 1; frame <= RandomFrames; frame++)
        {
            run.Host.Step();
            Assert.True(errors.Count == 0, $"level {number}, seed {Seed}, random frame {frame}:\n{string.Join('\n', errors)}");
            bool inLevel = run.Host.Runtime.Scenes.ActiveScene.Index == GameManager.GameplayScene;
            if (inLevel) AssertFinite(run.Driven, number, frame);
            if (frame % RestartEvery == 0 || !inLevel) Restart(run, fresh, memory);
        }

        // A fresh level holds what it held the first time: nothing of an earlier run is left over.
        Assert.All(fresh, f => Assert.Equal(fresh[0], f));
        AssertNoGrowth(memory, number);
    }

    /// <summary>Plays the level again from its stored index, then notes what the fresh level holds.</summary>
    private static void Restart(LevelRun run, List<(int, int)> fresh, List<long> memory)
    {
        run.Host.Runtime.Prefs.SetInt(GameManager.LevelIndexKey, run.Number - 1);
        run.Host.Runtime.Scenes.LoadScene(GameManager.GameplayScene);
        run.Host.Step();
        var physics = run.Host.Runtime.Physics;
        fresh.Add((physics.BodyCount, physics.ColliderCount));
        memory.Add(GC.GetTotalMemory(forceFullCollection: true));
    }

    private static void AssertFinite(Node node, int number, int frame)
    {
        var p = node.Position;
        var q = node.Rotation;
        Assert.True(float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W),
            $"level {number}, seed {Seed}, random frame {frame}: '{node.Name}' is at {p}, turned {q}");
    }

    /// <summary>Memory after the first restarts (warm caches) against the last ones.</summary>
    private static void AssertNoGrowth(List<long> memory, int number)
    {
        if (memory.Count < 4) return;
        int quarter = Math.Max(1, memory.Count / 4);
        long early = long.MaxValue, late = long.MaxValue;
        for (int i = 1; i <= quarter; i++) early = Math.Min(early, memory[i]);
        for (int i = memory.Count - quarter; i < memory.Count; i++) late = Math.Min(late, memory[i]);
        Assert.True(late - early < AllowedGrowthBytes,
            $"level {number}: the run kept {(late - early) / 1024} KiB more after {memory.Count} restarts ({early / 1024} KiB → {late / 1024} KiB)");
    }

    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out int v) && v > 0 ? v : fallback;
}
