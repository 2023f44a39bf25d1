using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Core;
using Wisp.Game.Npc;

namespace Wisp.Game.Tests.Content;

/// <summary>Level 8, the guest wing: the butler who always crosses the same way, and the sleepwalker who carries the ghost.</summary>
public class Level8SleepwalkTests
{
    private static SideToSidePatrol Butler(LevelRun run) => run.Host.Find<SideToSidePatrol>()!;

    private static LevelRun Play(params PilotStep[] plan)
    {
        var run = new LevelRun(8);
        try
        {
            SolutionPilot.Play(run, plan);
        }
        catch (InvalidOperationException)
        {
            // Caught on the way: how the level stands is what the test looks at.
        }
        run.Host.StepUntil(() => run.Game.levelEnded, 120);
        return run;
    }

    private static bool Lost(LevelRun run) => run.AnalyticsEvents().Any(e => e.Status == "fail");

    [Fact]
    public void Crossing_the_lane_in_front_of_the_butler_loses_and_right_behind_him_does_not()
    {
        // In front: up through the doorway while he is still on the left, walking toward it.
        using (var run = Play(
            new PilotStep.FloatTo(0f, 5.4f),
            new PilotStep.WaitFor("the butler walking on the left", r => Butler(r) is { followingPath: true } b && b.Node.Position.X < -3.2f, 900),
            new PilotStep.FloatTo(0f, 12.6f)))
        {
            Assert.True(run.Host.Find<SimpleWatchmen>()!.gameOver);
            Assert.True(Lost(run));
        }

        using (var run = Play(
            new PilotStep.FloatTo(0f, 5.4f),
            new PilotStep.WaitFor("the butler just past the doorway", SolutionPlans.ButlerWalkingPast(0.5f), 900),
            new PilotStep.FloatTo(0f, 12.6f),
            new PilotStep.FloatTo(-1.5f, 13.5f)))
        {
            Assert.False(run.Host.Find<SimpleWatchmen>()!.gameOver);
            Assert.False(run.Game.levelEnded);
        }
    }

    [Fact]
    public void The_butler_always_crosses_left_to_right_and_the_trolley_rolls_across_once_in_his_place()
    {
        using var run = new LevelRun(8);
        var butler = Butler(run);
        var legs = new List<(float From, float To)>();
        float from = float.NaN, to = float.NaN;
        bool walking = false;
        int trolleys = 0, trolleyAt = -1, nextLegAfterTrolley = -1;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            bool wasWalking = walking;
            run.Host.Step();
            walking = butler.followingPath;
            float x = butler.Node.Position.X;
            if (walking && !wasWalking)
            {
                // A leg starts from where the last one ended: the walker is put back on the path's start in its next frame.
                from = float.NaN;
                if (trolleyAt >= 0 && nextLegAfterTrolley < 0) nextLegAfterTrolley = frame;
            }
            else if (walking)
            {
                if (float.IsNaN(from)) from = x;
                to = x;
            }
            else if (wasWalking) legs.Add((from, to));
            int now = CountTrolleys(run);
            if (now > trolleys && trolleyAt < 0) trolleyAt = frame;
            trolleys = now;
        }

        Assert.True(legs.Count >= 3, $"only {legs.Count} crossings in 40 s");
        Assert.All(legs, leg =>
        {
            Assert.InRange(leg.From, -5.7f, -5.2f);
            Assert.InRange(leg.To, 5.3f, 5.7f);
        });
        Assert.Equal(1, trolleys);
        // Its coins are the ghost's: neither the curtains it rolls past nor the butler at its end take them.
        Assert.Equal(0, run.Host.Find<CurrenciesManager>()!.coinsThisLevel);
        // He waits for the trolley: 3.5 s of its crossing before his next leg (after his start delay).
        Assert.InRange((nextLegAfterTrolley - trolleyAt) / 60f, 3.5f, 4.6f);
    }

    private static List<Node> Trolleys(LevelRun run) =>
        run.Host.Runtime.Scenes.ActiveScene.Roots.Where(n => n.Name.StartsWith("TeaTrolley", StringComparison.Ordinal)).ToList();

    private static int CountTrolleys(LevelRun run) => Trolleys(run).Count;

    [Fact]
    public void The_sleepwalker_carries_the_ghost_through_the_ward_whatever_the_stick_and_his_rune_throws_it_out_beyond()
    {
        using var run = new LevelRun(8);
        var walker = run.Host.FindNode("Sleepwalker")!;
        // Straight to him, put in the bedroom as if past the butler.
        run.Ghost.Node.Position = new Vector3(-2.0f, 0.3f, 14.5f);
        run.Ghost.GetComponent<Rigidbody>()!.position = run.Ghost.Node.Position;
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-2.0f, 14.5f, Within: 0.15f), new PilotStep.Lift(ThenWaitFrames: 2)]);
        Assert.True(run.Ghost.isPossessing);

        // Pushed hard to the left the whole ride: he walks his route anyway.
        run.Host.TouchDown(SolutionPilot.Anchor);
        run.Host.Step();
        float maxZ = 0f;
        bool wardPassedInside = false;
        for (int frame = 0; frame < 60 * 10 && run.Ghost.isPossessing; frame++)
        {
            run.Host.TouchMove(SolutionPilot.Anchor - new Vector2(SolutionPilot.FullPush, 0));
            run.Host.Step();
            maxZ = MathF.Max(maxZ, walker.Position.Z);
            if (walker.Position.Z > 20.5f && run.Ghost.isPossessing) wardPassedInside = true;
        }
        Assert.True(wardPassedInside, "the sleepwalker did not carry the ghost through the ward");
        Assert.False(run.Ghost.isPossessing);
        run.Host.Step(12);
        Assert.InRange(run.Ghost.Position.Z, 22.8f, 25.5f);
        Assert.InRange(walker.Position.X, 1.3f, 2.3f);

        run.Host.TouchUp();
        run.Host.Step(180);
        var end = walker.Position;
        Assert.InRange(end.X, 2.0f, 2.4f);
        Assert.InRange(end.Z, 25.3f, 25.7f);
        var animator = walker.GetComponent<Animator>()!;
        Assert.True(animator.GetBool("Terrifed"), "he does not wake at his route's end");

        // Spent: lifting beside him takes nothing.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(1.2f, 25.5f, Within: 0.2f), new PilotStep.Lift()]);
        Assert.False(run.Ghost.isPossessing);
    }

    [Theory]
    [InlineData(-3.8f)]
    [InlineData(-1.0f)]
    [InlineData(0f)]
    [InlineData(1.0f)]
    [InlineData(3.8f)]
    public void The_free_ghost_cannot_pass_the_ward_anywhere(float x)
    {
        using var run = new LevelRun(8);
        run.Ghost.Node.Position = new Vector3(x, 0.3f, 18.5f);
        run.Ghost.GetComponent<Rigidbody>()!.position = run.Ghost.Node.Position;
        run.Host.Step(2);
        run.Host.TouchDown(SolutionPilot.Anchor);
        run.Host.Step();
        for (int i = 0; i < 150; i++)
        {
            run.Host.TouchMove(SolutionPilot.Anchor + new Vector2(0, SolutionPilot.FullPush));
            run.Host.Step();
        }
        Assert.True(run.Ghost.Position.Z < 20f, $"the ghost passed the ward to {run.Ghost.Position}");
    }

    [Fact]
    public void The_coins_on_his_route_count_when_he_walks_over_them_and_the_trolleys_when_the_ghost_touches_them()
    {
        using (var run = new LevelRun(8))
        {
            var coins = run.Host.Find<CurrenciesManager>()!;
            var path = run.Host.FindNode("Sleepwalker")!.GetComponent<SimplePath>()!;
            path.BeginPathing();
            run.Host.Step(60 * 9);
            Assert.Null(run.Host.FindNode("CoinPrintsA"));
            Assert.Null(run.Host.FindNode("CoinPrintsB"));
            Assert.Equal(2, coins.coinsThisLevel);
        }

        using (var run = new LevelRun(8))
        {
            var coins = run.Host.Find<CurrenciesManager>()!;
            // Wait in the doorway for the trolley, then meet it in the lane while the butler waits off-screen.
            SolutionPilot.Play(run, [
                new PilotStep.FloatTo(0f, 5.4f),
                new PilotStep.WaitFor("the trolley setting off", r => CountTrolleys(r) == 1, 60 * 20),
                new PilotStep.FloatTo(1.5f, 9f),
            ]);
            run.Host.StepUntil(() => TrolleyX(run) > 3f, 240);
            Assert.Equal(3, coins.coinsThisLevel);
            Assert.False(run.Game.levelEnded);
        }
    }

    private static float TrolleyX(LevelRun run) => Trolleys(run)[0].Position.X;
}
