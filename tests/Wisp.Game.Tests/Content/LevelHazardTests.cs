using Wisp.Engine.Animation;
using Wisp.Engine.Physics;
using Wisp.Game.Hazards.Triggers;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Content;

/// <summary>
/// The hazards of the shipped levels are real: a player who ignores a level's idea loses it, where
/// the recorded solution wins.
/// </summary>
public class LevelHazardTests
{
    /// <summary>Plays the steps until the level ends or they run out; a step that cannot finish ends the play.</summary>
    internal static LevelRun Play(int number, params PilotStep[] plan)
    {
        var run = new LevelRun(number);
        try
        {
            SolutionPilot.Play(run, plan);
        }
        catch (InvalidOperationException)
        {
            // Stuck or caught: what matters is how the level stands.
        }
        run.Host.StepUntil(() => run.Game.levelEnded, 120);
        return run;
    }

    /// <summary>Puts the free ghost at a floor point once the level has settled, then taps with the stick at rest (a lift where it stands) and waits a second.</summary>
    internal static void TapWhereTheGhostStands(LevelRun run, float x, float z)
    {
        run.Host.Step(SolutionPilot.SettleFrames);
        run.Ghost.Node.Position = new Vector3(x, 0.3f, z);
        run.Ghost.GetComponent<Rigidbody>()!.position = run.Ghost.Node.Position;
        run.Host.Step(2);
        run.Host.TouchDown(SolutionPilot.Anchor);
        run.Host.Step();
        run.Host.TouchUp();
        run.Host.Step(60);
    }

    /// <summary>The level went out as failed, and never as complete.</summary>
    internal static void AssertLost(LevelRun run)
    {
        var progression = run.AnalyticsEvents().Where(e => e.Type == "progression").Select(e => e.Status).ToList();
        Assert.Contains("fail", progression);
        Assert.DoesNotContain("complete", progression);
    }

    [Fact]
    public void Level_4_the_guests_ignore_the_free_ghost_and_flee_when_the_possessed_armour_crashes_apart()
    {
        using var run = new LevelRun(4);
        var guests = new[] { "PersonA", "PersonB", "PersonC" }.Select(n => run.Host.FindNode(n)!).ToList();
        var armour = run.Host.FindNode("Armour")!;
        var blocker = armour.Children.First(c => c.Name == "Blocker");
        var pieces = armour.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        Assert.Equal(9, pieces.Length);

        // Pushed against the armour for three seconds: it stays shut, and the guests chat on.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 12.4f, Within: 0.15f)]);
        for (int i = 0; i < 180; i++)
        {
            run.Host.TouchMove(SolutionPilot.Anchor + new Vector2(0, SolutionPilot.FullPush));
            run.Host.Step();
        }
        Assert.True(run.Ghost.Position.Z < 13.2f, $"the free ghost got past the armour to {run.Ghost.Position}");
        Assert.All(guests, g => Assert.Equal(AIBehaviour.State.Talking, g.GetComponent<AIBehaviour>()!.currentState));
        Assert.All(guests, g => Assert.StartsWith("Talking", g.GetComponent<Animator>()!.CurrentStateName));
        Assert.All(pieces, p => Assert.True(p.isKinematic));

        run.Host.TouchUp();
        run.Host.Step(2);
        Assert.True(run.Ghost.isPossessing);
        run.Host.StepUntil(() => !blocker.ActiveSelf, 30);
        run.Host.Step();
        Assert.False(blocker.ActiveSelf);
        Assert.All(pieces, p => Assert.False(p.isKinematic));
        run.Host.Step(10);
        Assert.All(guests, g => Assert.Equal(AIBehaviour.State.ScaredRun, g.GetComponent<AIBehaviour>()!.currentState));

        run.Host.StepUntil(() => !run.Ghost.isPossessing, 60);
        Assert.True(armour.GetComponent<Possessable>()!.IsInmune());
        run.Host.Step(60 * 6);
        Assert.All(guests, g => Assert.False(g.ActiveInHierarchy));
        Assert.False(run.Game.levelEnded);

        // Over the heap and up the emptied corridor; a second lift by the heap takes nothing.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 12.9f), new PilotStep.Lift(), new PilotStep.FloatTo(0f, 20.5f)]);
        Assert.False(run.Ghost.isPossessing);
        Assert.True(run.Ghost.Position.Z > 20f);
    }

    [Fact]
    public void Level_5_floating_through_the_doorway_as_the_guard_walks_back_loses_the_level()
    {
        using var run = Play(5,
            new PilotStep.FloatTo(-2.9f, 11.8f, Within: 0.15f),
            new PilotStep.WaitFor("the guard walking back to the left", r =>
                r.Host.Find<SimpleWatchmen>()?.GetComponent<CharacterPatrolController>() is { followingPath: true, invertedPath: true } p
                && p.Node.Position.X < 1.5f, MaxFrames: 900),
            new PilotStep.FloatTo(-2.9f, 20.3f, Within: 0.2f),
            new PilotStep.FloatTo(0f, 34f));

        Assert.True(run.Host.Find<SimpleWatchmen>()!.gameOver);
        Assert.True(run.Game.levelEnded);
        AssertLost(run);
    }

    [Fact]
    public void Level_6_floating_into_the_laser_loses_the_level()
    {
        using var run = Play(6, new PilotStep.FloatTo(0f, 12f), new PilotStep.FloatTo(0f, 34f));

        Assert.True(run.Game.levelEnded);
        Assert.True(run.Host.FindNode("Laser")!.GetComponent<LaserTrigger>()!.alreadyActivated);
        AssertLost(run);
    }

    [Fact]
    public void Level_6_the_caretaker_on_the_switch_plate_turns_the_laser_off()
    {
        using var run = new LevelRun(6);
        var laser = run.Host.FindNode("Laser")!;
        var plan = SolutionPlans.For(6);
        int release = plan.ToList().FindIndex(s => s is PilotStep.WaitFor w && w.What.Contains("release"));
        Assert.True(laser.ActiveInHierarchy);

        SolutionPilot.Play(run, plan.Take(release + 1).ToList());

        Assert.False(laser.ActiveInHierarchy);
        Assert.False(run.Ghost.isPossessing);
        Assert.False(run.Game.levelEnded);
    }
}
