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

    /// <summary>The level went out as failed, and never as complete.</summary>
    internal static void AssertLost(LevelRun run)
    {
        var progression = run.AnalyticsEvents().Where(e => e.Type == "progression").Select(e => e.Status).ToList();
        Assert.Contains("fail", progression);
        Assert.DoesNotContain("complete", progression);
    }

    [Fact]
    public void Level_4_the_people_in_the_corridor_stay_until_the_ghost_floats_onto_the_rune_and_then_run_off()
    {
        using var run = new LevelRun(4);
        var people = new[] { "PersonA", "PersonB", "PersonC" }.Select(n => run.Host.FindNode(n)!).ToList();
        bool standingBeforeTheRune = false;
        SolutionPilot.Play(run, [
            new PilotStep.FloatTo(-0.6f, 8.2f),
            new PilotStep.FloatTo(-3.3f, 8.2f),
            new PilotStep.WaitFor("a look at the corridor", r =>
            {
                standingBeforeTheRune = people.All(p => p.ActiveInHierarchy) && r.Host.Find<ScareVolume>() is null;
                return true;
            }),
            new PilotStep.FloatTo(-1.0f, 11.4f),
        ]);
        Assert.True(standingBeforeTheRune);

        run.Host.Step(60 * 8);

        Assert.All(people, p => Assert.False(p.ActiveInHierarchy));
        Assert.False(run.Game.levelEnded);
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
