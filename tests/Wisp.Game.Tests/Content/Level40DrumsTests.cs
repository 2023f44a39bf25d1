using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Minigames;

namespace Wisp.Game.Tests.Content;

/// <summary>Level 40, the shrine drums: the spray that puts out the ward fire, the rhythm game won and lost, the flask's portal and its twin in the sanctum.</summary>
public class Level40DrumsTests
{
    private static DrumsMinigame Drums(LevelRun run) => run.Host.Find<DrumsMinigame>()!;

    private static Node Sign(LevelRun run, string name) => run.Host.FindNode("Drums")!.Find(name)!;

    private static float Seconds(LevelRun run) => run.Host.Runtime.Time.FrameCount / 60f;

    /// <summary>Plays the solution up to the possession of the drums.</summary>
    private static void ToTheDrums(LevelRun run) => SolutionPilot.Play(run, SolutionPlans.For(40).Take(SolutionPlans.DrumsPossessedAfter).ToList());

    /// <summary>Beats the rhythm's drums from the given one on, each a second after it lights.</summary>
    private static void Beat(LevelRun run, int from = 0)
    {
        var steps = new List<PilotStep>();
        for (int beat = from; beat < 6; beat++)
        {
            steps.Add(new PilotStep.WaitFor($"drum {beat + 1} ripe", SolutionPlans.DrumRipe(beat, 1.0f), MaxFrames: 600));
            steps.Add(new PilotStep.TapAt(SolutionPlans.LitDrumTop(beat)));
        }
        SolutionPilot.Play(run, steps);
    }

    [Fact]
    public void The_first_spray_on_the_ward_fire_puts_it_out_and_brings_the_ghost_up_free()
    {
        using var run = new LevelRun(40);
        var plan = SolutionPlans.For(40);
        // Into the pool, and the spray up.
        SolutionPilot.Play(run, plan.Take(5).ToList());
        Assert.True(SolutionPlans.SprayControlled(run));
        Assert.False(run.Ghost.Node.ActiveSelf);
        var fire = run.Host.FindNode("FireRing")!;

        SolutionPilot.Play(run, plan.Skip(5).Take(2).ToList());
        Assert.False(fire.ActiveSelf);
        Assert.False(SolutionPlans.SprayControlled(run));
        Assert.False(run.Host.FindNode("Pool")!.Find("SprayPivot")!.Find("Spray")!.ActiveSelf);
        Assert.True(run.Ghost.Node.ActiveSelf && !run.Ghost.isPossessing);
        run.Host.Step(30);
        Assert.Equal(0.3f, run.Ghost.Position.Y, 2);
        Assert.False(run.Game.levelEnded);
    }

    [Theory]
    // The ring's near side and its far side across the drums, floated into by the free ghost.
    [InlineData(2.5f, 13.6f)]
    [InlineData(4.4f, 15.5f)]
    public void The_ward_fire_kills_the_free_ghost(float x, float z)
    {
        using var run = LevelHazardTests.Play(40, new PilotStep.FloatTo(x, 12.5f), new PilotStep.FloatTo(x, z, Within: 0f, Until: r => r.Game.levelEnded));
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Drums_beaten_a_second_after_each_lights_release_the_ghost_in_front_and_the_flask_opens_the_portal_by_the_sanctum_wall()
    {
        using var run = new LevelRun(40);
        ToTheDrums(run);
        int wins = 0;
        Drums(run).onGameWinEvent.AddListener(() => wins++);
        // The instruction, then "Ready", then the first drum.
        run.Host.Step(40);
        Assert.True(Sign(run, "SignTutorial").ActiveSelf);
        Assert.True(run.Host.StepUntil(() => Sign(run, "SignReady").ActiveSelf, 150));

        Beat(run);
        Assert.True(run.Host.StepUntil(() => wins > 0, 120), "the rhythm was not won");
        Assert.True(run.Host.StepUntil(() => !run.Ghost.isPossessing, 30));
        run.Host.Step(20);
        var exit = run.Host.FindNode("DrumsExit")!.Position;
        Assert.True(Vector2.Distance(new Vector2(run.Ghost.Position.X, run.Ghost.Position.Z), new Vector2(exit.X, exit.Z)) < 0.3f, $"the ghost came out at {run.Ghost.Position}");

        var portal = run.Host.FindNode("PortalA");
        Assert.Null(portal);
        Assert.True(run.Host.StepUntil(() => run.Host.FindNode("PortalA") is { ActiveSelf: true }, 90), "portal A never showed");
        run.Host.Step(60);
        var mark = run.Host.FindNode("SanctumMark")!.Position;
        Assert.True(Vector3.Distance(run.Host.FindNode("Flask")!.Position, mark) < 0.05f);
        Assert.Equal(1, wins);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void A_tap_0_3_s_after_a_drum_lights_loses_the_attempt_and_the_rhythm_starts_over_from_the_first_drum()
    {
        using var run = new LevelRun(40);
        ToTheDrums(run);
        int losses = 0, wins = 0;
        Drums(run).onGameLoseEvent.AddListener(() => losses++);
        Drums(run).onGameWinEvent.AddListener(() => wins++);

        SolutionPilot.Play(run, [
            new PilotStep.WaitFor("the first drum ripe", SolutionPlans.DrumRipe(0, 1.0f), MaxFrames: 600),
            new PilotStep.TapAt(SolutionPlans.LitDrumTop(0)),
            new PilotStep.WaitFor("the second drum lit 0.3 s", SolutionPlans.DrumRipe(1, 0.3f), MaxFrames: 600),
            new PilotStep.TapAt(SolutionPlans.LitDrumTop(1)),
        ]);
        run.Host.Step(2);
        Assert.Equal(1, losses);
        Assert.True(Sign(run, "SignTryAgain").ActiveSelf);
        Assert.Equal(-1, Drums(run).partIndex);
        Assert.False(run.Game.levelEnded);
        Assert.True(run.Ghost.isPossessing);

        // The try-again pause, the instruction and "Ready" again, then the rhythm from its first drum: beaten whole, it wins.
        Assert.True(run.Host.StepUntil(() => Drums(run).partIndex == 0, 60 * 6));
        Assert.False(Sign(run, "SignTryAgain").ActiveSelf);
        Beat(run);
        Assert.True(run.Host.StepUntil(() => wins > 0, 120), "the rhythm after the restart was not won");
        Assert.Equal(1, losses);
    }

    [Fact]
    public void A_lit_drum_left_untapped_fails_the_attempt_half_a_second_after_its_ring_is_full()
    {
        using var run = new LevelRun(40);
        ToTheDrums(run);
        int losses = 0;
        Drums(run).onGameLoseEvent.AddListener(() => losses++);
        Assert.True(run.Host.StepUntil(() => Drums(run).partIndex == 0, 60 * 6));
        float lit = Seconds(run);
        Assert.True(run.Host.StepUntil(() => losses > 0, 60 * 3));
        // The ring fills in 1.4 s, and half a second more is allowed.
        Assert.InRange(Seconds(run) - lit, 1.9f - 0.04f, 1.9f + 0.04f);
        Assert.True(Sign(run, "SignTryAgain").ActiveSelf);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Portal_a_puts_the_ghost_at_its_twin_which_lets_it_float_off_before_it_swallows_it_back()
    {
        using var run = new LevelRun(40);
        var plan = SolutionPlans.For(40);
        // Up to the ghost coming out in the sanctum.
        int arrived = plan.Count - 4;
        SolutionPilot.Play(run, plan.Take(arrived).ToList());
        var portalB = run.Host.FindNode("PortalB")!.Position;
        Assert.True(Vector2.Distance(new Vector2(run.Ghost.Position.X, run.Ghost.Position.Z), new Vector2(portalB.X, portalB.Z)) < 0.2f);

        // Left sitting on it (the finger lifted), it stays out.
        SolutionPilot.Play(run, [new PilotStep.Lift(ThenWaitFrames: 90)]);
        Assert.True(run.Ghost.Node.ActiveSelf);
        Assert.InRange(run.Ghost.Position.Z, 27.5f, 29.5f);

        // Floated off and back on, it goes back through to portal A by the sanctum wall.
        SolutionPilot.Play(run, [
            new PilotStep.FloatTo(0f, 30.5f),
            new PilotStep.FloatTo(0f, 28.5f, Within: 0.05f, Until: r => r.Ghost.Position.Z < 25f),
            new PilotStep.WaitFor("the ghost out of portal A", r => r.Ghost.Node.ActiveSelf && r.Ghost.Position.Z < 25f, 120),
        ]);
        Assert.InRange(run.Ghost.Position.Z, 23f, 24f);
        Assert.False(run.Game.levelEnded);
    }
}
