/*
 * Builds robots, a boss and a minion from JSON templates instead of the scene helpers, and checks
 * that fields, references and event listeners arrive as written while omitted fields keep their
 * defaults. The RobotScene supplies the surrounding level and the clock. In both tests the nodes
 * are instantiated first, adjusted or inspected, and only then stepped, because the first frame is
 * when a robot turns its waypoints into a patrol path.
 */
using Wisp.Engine.Cameras;
using Wisp.Engine.Documents;
using Wisp.Game.Npc;

namespace Wisp.Game.Tests.Robots;

/// <summary>Robots, the boss and minions as level data sets them up and wires them.</summary>
public class RobotLevelDataTests
{
    [Fact]
    public void A_yoyo_robot_from_level_data_walks_to_its_paths_second_waypoint()
    {
        using var scene = new RobotScene();
        var root = Template.FromJson("""
            { "nodes": [ { "name": "Robot", "position": [1, 0, 1], "components": [
              { "type": "SmoothPath" },
              { "type": "RobotCharacter", "randomPatrolBehaviour": false, "yoyoPatrol": true, "moveSpeed": 6,
                "useObstacleDetection": true, "detectorMask": { "value": 256 }, "headTween": { "ref": "Robot/Head" } }
            ], "children": [ { "name": "Head", "components": [ { "type": "TweenAnimation" } ] } ] } ] }
            """).Instantiate();
        var robot = root.GetComponent<RobotCharacter>()!;
        // Documents cannot spell waypoints yet, so the path gets them here, before the first frame.
        root.GetComponent<SmoothPath>()!.Waypoints = [new PathWaypoint(Vector3.Zero), new PathWaypoint(new Vector3(0f, 0f, 3f))];
        // The document leaves out this field and the next four, so these are the component's own
        // defaults.
        Assert.Equal(3f, robot.attackChargeTime);
        Assert.Equal(4f, robot.attackRadius);
        Assert.Equal(2f, robot.attackDuration);
        Assert.Equal(1.5f, robot.initialRandomDelay);
        Assert.True(robot.movingToEndPoint);
        // 256 is 1 << 8, the mask of the obstacle layer used by the scene.
        Assert.Equal(256, robot.detectorMask.value);
        Assert.NotNull(robot.headTween);

        scene.Step();
        // Waypoints are relative to the node: (0, 0, 3) on a robot at (1, 0, 1) gives (1, 0, 4).
        Assert.Equal(new[] { new Vector3(1f, 0f, 1f), new Vector3(1f, 0f, 4f) }, robot.yoyoPath);
        // 1.5 s of waiting, 3 units at speed 6 in 0.5 s, and 0.1 s to spare, which still falls in
        // the pause at the far end.
        scene.StepSeconds(1.5f + 0.5f + 0.1f);
        Assert.Equal(4f, robot.Position.Z, 3);
    }

    [Fact]
    public void The_bosss_death_wired_in_level_data_sends_its_minion_jumping_away()
    {
        using var scene = new RobotScene(ghostAt: new Vector3(0f, 0.3f, 8f));
        var root = Template.FromJson("""
            { "nodes": [ { "name": "Arena", "children": [
              { "name": "Boss", "components": [
                { "type": "BossRobotBehaviour", "healthImpacts": 1,
                  "OnBossDie": { "listeners": [ { "target": "Arena/Minion", "component": "MinionBehaviour", "method": "DoJumpIntoPoint", "arg": { "ref": "Arena/Exit" } } ] } } ] },
              { "name": "Minion", "components": [ { "type": "MinionBehaviour", "maxNShots": 2 } ] },
              { "name": "Exit", "position": [5, 0, 0] }
            ] } ] }
            """).Instantiate();
        var boss = root.Find("Boss")!.GetComponent<BossRobotBehaviour>()!;
        var minion = root.Find("Minion")!.GetComponent<MinionBehaviour>()!;
        Assert.Equal(BossRobotBehaviour.BossState.Initial, boss.currentState);
        Assert.Equal(5f, minion.proyVelocity);
        Assert.Equal(2, minion.maxNShots);
        scene.Step();

        // With healthImpacts at 1 a single hit kills. The death event then calls the minion's jump
        // with the Exit node as its argument.
        boss.GetHit(Vector3.UnitZ);
        // The jump takes one second, so it must begin within 0.1 s of the hit for the minion to
        // have landed and vanished by now.
        scene.StepSeconds(1.1f);

        Assert.False(minion.Node.ActiveSelf);
        Assert.Equal(5f, minion.Position.X, 3);
    }
}
