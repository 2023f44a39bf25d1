/*
 * Brings a boss and a minion into their aiming states with scene steps, runs one direct Update as
 * a warm-up, then asserts that batches of 100 further calls allocate nothing.
 */
using Wisp.Engine.Hosting;
using Wisp.Game.Npc;

namespace Wisp.Game.Tests.Robots;

public class SteadyStateTests
{
    [Fact]
    public void A_boss_tracking_the_ghost_allocates_nothing()
    {
        using var scene = new RobotScene(ghostAt: new Vector3(6f, 0.3f, 6f));
        var boss = RobotScene.Boss(Vector3.Zero);
        scene.StepSeconds(2f);
        Assert.Equal(BossRobotBehaviour.BossState.Targeting, boss.currentState);
        // Runs once outside the probe, so whatever the first direct call allocates is not counted.
        boss.Update();

        Assert.Equal(0, AllocationProbe.Least(() =>
        {
            for (int i = 0; i < 100; i++) boss.Update();
        }));
    }

    [Fact]
    public void A_minion_aiming_at_the_ghost_allocates_nothing()
    {
        using var scene = new RobotScene(ghostAt: new Vector3(6f, 0.3f, 6f));
        var minion = RobotScene.Minion(Vector3.Zero);
        scene.Step();
        minion.StartAttackSequence();
        scene.Step();
        minion.Update();

        Assert.Equal(0, AllocationProbe.Least(() =>
        {
            for (int i = 0; i < 100; i++) minion.Update();
        }));
    }
}
