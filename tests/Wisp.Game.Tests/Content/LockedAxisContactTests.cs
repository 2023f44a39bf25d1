using Wisp.Engine.Core;
using Wisp.Engine.Input;
using Wisp.Engine.Services;

namespace Wisp.Game.Tests.Content;

/// <summary>
/// The ghost is held at its height; sliding it along a wall used to give the solver a friction
/// direction a hair off the frozen axis, whose effective mass overflowed and turned the ghost (and
/// the cameras following it) into NaN. The fixture is 189 frames of ordinary drags on level 6 that
/// ended that way three frames after the finger lifted.
/// </summary>
public class LockedAxisContactTests
{
    [Fact]
    public void Ordinary_drags_along_the_table_on_level_6_leave_the_ghost_and_cameras_finite()
    {
        var replay = InputReplay.Load(Path.Combine(AppContext.BaseDirectory, "Fixtures", "replay-laser-tail.jsonl"));
        using var run = new LevelRun(6, _ => replay);

        run.Host.Step(replay.FrameCount + 120);

        Assert.DoesNotContain(run.Host.Runtime.Log.Entries, e => e.Level >= LogLevel.Error);
        var nodes = new List<Node>();
        foreach (var root in run.Host.Runtime.Scenes.ActiveScene.Roots) Collect(root, nodes);
        Assert.All(nodes, n => Assert.True(MathUtil.IsFinite(n.Position) && MathUtil.IsFinite(n.Rotation), $"'{n.Path}' is at {n.Position}"));
        Assert.True(Vector3.Distance(run.Ghost.Position, new Vector3(2.19f, 0.3f, 4.87f)) < 0.5f, $"the ghost ended at {run.Ghost.Position}, not beside the table");
    }

    private static void Collect(Node node, List<Node> into)
    {
        into.Add(node);
        foreach (var child in node.Children) Collect(child, into);
    }
}
