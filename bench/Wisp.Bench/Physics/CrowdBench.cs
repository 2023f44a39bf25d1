using BenchmarkDotNet.Attributes;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Hosting;
using Wisp.Engine.Physics;
using Wisp.Engine.Vision;
using Wisp.Game.Npc;

namespace Wisp.Bench.Physics;

/// <summary>
/// Crowds at the body counts the game must carry: level 5 with its patrolling guard copied to
/// 2,000 guards walking their routes (one frame, headless; the copies walk without the guard's
/// watching, whose cost is the vision cones' benchmark), and 3,000 boxes falling into a pile (one
/// frame of the runtime with its physics step).
/// </summary>
[MemoryDiagnoser]
public class CrowdBench
{
    private const int Guards = 2000;
    private const int Boxes = 3000;

    private HeadlessHost _guards = null!;
    private HeadlessHost _boxes = null!;

    [GlobalSetup(Target = nameof(Frame_with_2000_patrolling_guards))]
    public void SetUpGuards()
    {
        _guards = Levels.BenchLevel.Open(5);
        _guards.Step(5);
        var guard = _guards.Find<CharacterPatrolController>() ?? throw new InvalidOperationException("level 5 has no patrolling guard");
        foreach (var watcher in guard.Node.GetComponentsInChildren<SimpleWatchmen>()) EngineObject.Destroy(watcher);
        foreach (var cone in guard.Node.GetComponentsInChildren<VisionCone>()) EngineObject.Destroy(cone);
        _guards.Step();
        var at = guard.Node.Position;
        // Copies side by side in rows far from the ghost, each walking a route of its own.
        for (int i = 1; i < Guards; i++)
        {
            var copy = Objects.Instantiate(guard.Node, at + new Vector3(40f + (i % 50) * 2f, 0f, (i / 50) * 2f), guard.Node.Rotation);
            copy.GetComponent<CharacterPatrolController>()!.StartPatrolFromEvent();
        }
        guard.StartPatrolFromEvent();
        _guards.Step(120);
    }

    [GlobalSetup(Target = nameof(Frame_with_3000_falling_boxes))]
    public void SetUpBoxes()
    {
        _boxes = new HeadlessHost();
        _boxes.NewScene();
        var floor = new Node("Floor") { Position = new Vector3(0, -0.5f, 0) };
        floor.SetActive(false);
        floor.AddComponent<BoxCollider>().size = new Vector3(80, 1, 80);
        floor.SetActive(true);
        for (int i = 0; i < Boxes; i++)
        {
            var n = new Node("Box" + i) { Position = new Vector3((i % 20) * 1.5f - 15f, 1f + (i / 400) * 1.5f, (i / 20 % 20) * 1.5f - 15f) };
            n.AddComponent<Rigidbody>();
            n.AddComponent<BoxCollider>();
        }
        _boxes.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _guards?.Dispose();
        _boxes?.Dispose();
    }

    [Benchmark]
    public void Frame_with_2000_patrolling_guards() => _guards.Runtime.Tick(1f / 60f);

    [Benchmark]
    public void Frame_with_3000_falling_boxes() => _boxes.Runtime.Tick(1f / 60f);
}
