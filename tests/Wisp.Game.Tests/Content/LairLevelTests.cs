using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Content;

/// <summary>
/// The robot's lair at the end of Back in Time: shots that punish the free ghost and spend themselves
/// on cover, the friendly robot's one cake, the wider hall view, and the boss fight.
/// </summary>
public class LairLevelTests
{
    // ---- Level 49, "Cake" ----

    private static readonly Vector3 LandingSpot49 = new(-3.2f, 0.3f, 23.4f);

    /// <summary>Level 49 played up to the ghost waiting behind the third pillar, next to the robot's alcove.</summary>
    private static LevelRun Level49BehindThirdPillar()
    {
        var run = new LevelRun(49);
        SolutionPilot.Play(run, SolutionPlans.For(49).Take(8).ToList());
        Assert.False(run.Game.levelEnded);
        return run;
    }

    private static int HolesFired(LevelRun run) => run.Host.Runtime.Scenes.FindAll<BlackHoleProjectile>(includeInactive: true).Count;

    [Fact]
    public void Level_49_the_robot_s_cake_scares_the_henchman_out_through_the_exit_and_sets_the_ghost_down_behind_the_last_pillar()
    {
        using var run = Level49BehindThirdPillar();
        var henchman = run.Host.FindNode("Henchman")!;
        var robot = run.Host.FindNode("FriendlyRobot")!;
        var sight = henchman.GetComponent<HumanCharacter>()!.visionSight!;
        Assert.True(sight.viewRadius > 5f);

        SolutionPilot.Play(run, SolutionPlans.For(49).Skip(8).Take(2).ToList());
        Assert.True(run.Ghost.isPossessing);
        Assert.True(run.Host.StepUntil(() => !run.Ghost.isPossessing, 90), "the robot kept the ghost");
        // Out as the cake lands, about a second after the dive, popping out at the landing spot.
        run.Host.Step(8);
        Assert.True(Vector3.Distance(run.Ghost.Position, LandingSpot49) < 0.2f, $"the ghost came out at {run.Ghost.Position}");
        Assert.Equal(AIBehaviour.State.ScaredRun, henchman.GetComponent<AIBehaviour>()!.currentState);
        Assert.Equal(0f, sight.viewRadius);

        Assert.True(run.Host.StepUntil(() => !henchman.ActiveSelf, 240), $"the henchman never left; he is at {henchman.Position}");
        Assert.True(henchman.Position.Z > 33f, $"the henchman vanished at {henchman.Position}, short of the exit");
        Assert.False(run.Game.levelEnded);

        // Once only: a second lift beside the robot takes nothing.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-3.7f, 22.5f, Within: 0.15f), new PilotStep.Lift(ThenWaitFrames: 30)]);
        Assert.False(run.Ghost.isPossessing);
        Assert.True(robot.GetComponent<Possessable>()!.IsInmune());
    }

    [Fact]
    public void Level_49_the_balcony_guard_holds_fire_until_the_hall_and_then_a_black_hole_catches_the_free_ghost_in_the_open()
    {
        using var run = new LevelRun(49);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-3f, 5f), new PilotStep.Still()]);
        run.Host.Step(60 * 4);
        Assert.Equal(0, HolesFired(run));

        SolutionPilot.Play(run, [new PilotStep.FloatTo(1.5f, 9f, Within: 0.3f), new PilotStep.Still()]);
        bool ended = run.Host.StepUntil(() => run.Game.levelEnded, 60 * 6);

        Assert.True(ended, "no black hole reached the ghost in the open");
        Assert.Equal(1, HolesFired(run));
        Assert.False(run.Ghost.Node.ActiveSelf);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_49_black_holes_burst_on_the_pillar_the_ghost_waits_behind_and_are_harmless_after()
    {
        using var run = new LevelRun(49);
        SolutionPilot.Play(run, SolutionPlans.For(49).Take(2).ToList());
        run.Host.Step(60 * 10);

        Assert.False(run.Game.levelEnded);
        Assert.True(HolesFired(run) >= 3, $"only {HolesFired(run)} black holes were fired");
        Assert.True(run.Ghost.Node.ActiveSelf);
    }

    [Fact]
    public void Level_49_a_black_hole_that_meets_the_robot_with_the_ghost_inside_does_nothing()
    {
        using var run = Level49BehindThirdPillar();
        var robot = run.Host.FindNode("FriendlyRobot")!;
        SolutionPilot.Play(run, SolutionPlans.For(49).Skip(8).Take(1).ToList());
        run.Host.TouchUp();
        Assert.True(run.Host.StepUntil(() => run.Ghost.isPossessing, 10));

        // A black hole thrown straight at the robot from a step away.
        var hole = Resources.Require("Templates/BackInTime/BlackHole").Instantiate(robot.Position + new Vector3(2f, 0.6f, 0f), Quaternion.Identity, null);
        hole.GetComponent<BlackHoleProjectile>()!.SetVelocity(new Vector3(-6f, 0f, 0f));
        run.Host.Step(30);

        Assert.False(run.Game.levelEnded);
        Assert.True(run.Host.StepUntil(() => !run.Ghost.isPossessing, 90));
        run.Host.Step(30);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_49_the_henchman_swallows_a_free_ghost_that_walks_into_his_sight()
    {
        using var run = Level49BehindThirdPillar();
        var henchman = run.Host.FindNode("Henchman")!.GetComponent<HumanCharacter>()!;
        // Round the third pillar and straight up the middle at the arch, the robot left alone.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-1f, 21f), new PilotStep.FloatTo(0f, 31f, Until: _ => henchman.isAttacking)]);
        Assert.True(henchman.isAttacking, "the henchman never saw the ghost");
        Assert.True(run.Host.StepUntil(() => run.Game.levelEnded, 60 * 4), "the henchman saw the ghost but never caught it");
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_49_the_hall_view_is_on_while_the_free_ghost_is_in_the_hall_and_off_while_it_is_inside_the_robot()
    {
        using var run = new LevelRun(49);
        var hallCam = run.Game.currentLevel!.Node.Find("HallCam")!;
        run.Host.Step(30);
        Assert.False(hallCam.ActiveSelf);

        SolutionPilot.Play(run, SolutionPlans.For(49).Take(1).ToList());
        Assert.True(hallCam.ActiveSelf);

        SolutionPilot.Play(run, SolutionPlans.For(49).Skip(1).Take(8).ToList());
        run.Host.TouchUp();
        Assert.True(run.Host.StepUntil(() => run.Ghost.isPossessing, 10));
        run.Host.Step(2);
        Assert.False(hallCam.ActiveSelf);

        // Popped out at the landing spot: back in the hall once its collider is on again.
        Assert.True(run.Host.StepUntil(() => !run.Ghost.isPossessing, 90));
        Assert.True(run.Host.StepUntil(() => hallCam.ActiveSelf, 20));
    }
}
