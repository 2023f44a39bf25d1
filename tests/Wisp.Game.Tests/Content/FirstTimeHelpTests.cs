/*
 * Plays levels 1 and 2 frame by frame in a LevelRun and checks what a new player is shown and
 * when. Input comes either as raw touches through run.Host, where the exact frame matters, or as
 * pilot steps through SolutionPilot. The visible tutorial step is read by name with Shown, so the
 * names of the step nodes are part of what is tested. The order inside a test matters, since each
 * check relies on where the earlier drags left the ghost.
 */
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Content;

/// <summary>The help a first-time player meets: the opening comic before level 1 and the tutorial steps of levels 1 and 2.</summary>
public class FirstTimeHelpTests
{
    /// <summary>
    /// Returns null when no step is active and fails when two or more are, so each call also checks
    /// that steps replace one another.
    /// </summary>
    private static string? Shown(LevelRun run)
    {
        var steps = run.Host.Find<TutorialSequence>()!.tutorialStep;
        var shown = steps.Where(s => s.ActiveSelf).Select(s => s.Name).ToList();
        Assert.True(shown.Count <= 1, $"several steps at once: {string.Join(", ", shown)}");
        return shown.SingleOrDefault();
    }

    private static void Drag(LevelRun run, float x, float z) => SolutionPilot.Play(run, [new PilotStep.FloatTo(x, z)]);

    [Fact]
    public void Touches_during_the_comics_seven_seconds_change_nothing_and_the_touch_that_closes_it_does_not_move_the_ghost()
    {
        using var run = new LevelRun(1);
        var comic = run.Host.Find<ComicManager>()!;
        var start = run.Ghost.Position;
        run.Host.Step(2);
        Assert.True(comic.comic!.ActiveSelf);

        // Drags and lifts over the comic for six seconds.
        for (int i = 0; i < 3; i++)
        {
            // Each round holds the finger for 60 frames and rests for 60, so three rounds take 360
            // frames, six seconds, still short of the comic's seven.
            run.Host.TouchDown(new Vector2(540, 700));
            for (int f = 0; f < 60; f++)
            {
                run.Host.TouchMove(new Vector2(540 + 120 * MathF.Sin(f / 9f), 900));
                run.Host.Step();
            }
            run.Host.TouchUp();
            run.Host.Step(60);
        }
        Assert.True(comic.comic.ActiveSelf, "the comic closed before its seven seconds");
        Assert.True(Vector3.Distance(start, run.Ghost.Position) < 0.01f, $"the ghost moved under the comic to {run.Ghost.Position}");

        run.Host.StepUntil(() => comic.currentTime > comic.minTime, 120);
        // The closing touch goes on as a drag: it still belongs to the interface.
        run.Host.TouchDown(new Vector2(540, 700));
        run.Host.Step();
        Assert.False(comic.comic.ActiveSelf);
        for (int f = 0; f < 40; f++)
        {
            run.Host.TouchMove(new Vector2(540, 900));
            run.Host.Step();
        }
        run.Host.TouchUp();
        run.Host.Step(5);
        Assert.True(Vector3.Distance(start, run.Ghost.Position) < 0.01f, $"the closing touch moved the ghost to {run.Ghost.Position}");

        // Restarting level 1 in the same run: no comic.
        run.Host.Runtime.Prefs.SetInt(GameManager.LevelIndexKey, 0);
        // The comic manager is looked up again after the load, because the one found earlier
        // belonged to the replaced scene.
        run.Host.Runtime.Scenes.LoadSceneNow(GameManager.GameplayScene);
        run.Host.Step(30);
        Assert.False(run.Host.Find<ComicManager>()!.comic!.ActiveSelf);
    }

    [Fact]
    public void Level_1s_ghost_pops_out_of_the_urn_growing_from_nothing_at_the_start()
    {
        using var run = new LevelRun(1);
        run.Host.Step(2);
        Assert.False(run.Ghost.Node.ActiveSelf, "the ghost is out before the urn opens");
        // The two checks bracket the growth: about 38 frames in, the ghost is out but below 0.9 of
        // its size, and 18 frames later it is full size.
        run.Host.StepSeconds(0.6f);
        Assert.True(run.Ghost.Node.ActiveSelf);
        Assert.True(run.Ghost.Node.LocalScale.X < 0.9f, "the ghost did not grow in");
        run.Host.StepSeconds(0.3f);
        Assert.Equal(1f, run.Ghost.Node.LocalScale.X, 2);
        var start = run.Game.currentLevel!.charStarterPlaceholder!.Position;
        Assert.True(Vector3.Distance(start, run.Ghost.Position) < 0.01f);
    }

    [Fact]
    public void Level_1_shows_the_drag_then_the_way_to_the_exit_as_the_ghost_gets_on()
    {
        using var run = new LevelRun(1);
        run.Host.Step(10);
        Assert.Null(Shown(run));
        run.Host.StepSeconds(0.4f);
        Assert.Equal("StepDrag", Shown(run));
        // The drag step is already up behind the comic, but the comic has to go before drags can
        // move the ghost.
        SolutionPilot.CloseComic(run);

        Drag(run, 3.3f, 5.6f);
        Drag(run, 3.3f, 9.0f);
        Assert.Equal("StepDrag", Shown(run));
        // The step changes somewhere between z 9.0 and z 10.6, so the drag before this one stops
        // short on purpose.
        Drag(run, 3.3f, 10.6f);
        Assert.Equal("StepExit", Shown(run));
        SolutionPilot.Play(run, SolutionPlans.For(1).Skip(4).Take(6).ToArray());
        Assert.Null(Shown(run));
    }

    [Fact]
    public void Level_2_shows_each_step_only_when_its_moment_comes()
    {
        using var run = new LevelRun(2);
        run.Host.StepSeconds(0.6f);
        Assert.Equal("StepLook", Shown(run));

        // A ghost that keeps away from the cat never sees the next step.
        Drag(run, 2.5f, 5.5f);
        Drag(run, 3.1f, 14.5f);
        run.Host.Step(60);
        Assert.Equal("StepLook", Shown(run));

        Drag(run, -0.5f, 15.8f);
        Assert.Equal("StepRelease", Shown(run));
        // The tight 0.15 tolerance puts the ghost close enough for the lift to start a possession.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-2.5f, 16.7f, Within: 0.15f), new PilotStep.Lift()]);
        Assert.True(run.Ghost.isPossessing);
        Assert.Equal("StepDrag", Shown(run));

        SolutionPilot.Play(run, [new PilotStep.FloatTo(-2.5f, 21.6f), new PilotStep.WaitFor("the threshold", r => !r.Ghost.isPossessing)]);
        run.Host.Step(2);
        var exit = run.Host.FindNode("StepExit")!;
        Assert.Equal("StepExit", Shown(run));
        run.Host.StepSeconds(3f);
        Assert.True(exit.LocalScale.X < 0.01f, "\"Reach the exit!\" did not fade out by itself");
    }
}
