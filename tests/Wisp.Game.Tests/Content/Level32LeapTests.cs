/*
 * Checks how level 32 turns taps into koi dashes and what limits the ghost on the shore. TakeKoi
 * possesses the big koi, and each Tap then puts a finger down and lifts it to start one dash.
 * Three dashes climb the channel and a fourth leaps the weir to win. The remaining tests cover the
 * ward, the little koi's one-way trip into the reeds, and its pen, with coins checked by their
 * nodes being gone and by the level's count.
 */
using Wisp.Engine.Core;
using Wisp.Game.Core;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Content;

/// <summary>Level 32, the koi channel: the tap-by-tap dash, the weir's leap, the ward that stops the free ghost and the little koi's reeds.</summary>
public class Level32LeapTests
{
    private static Node Koi(LevelRun run) => run.Host.FindNode("Koi")!;

    private static bool Possessing(LevelRun run) => run.Ghost.isPossessing;

    /// <summary>
    /// Both conditions matter: a ghost that has stopped possessing but is still switched off does
    /// not count as out.
    /// </summary>
    private static bool Free(LevelRun run) => !run.Ghost.isPossessing && run.Ghost.Node.ActiveSelf;

    /// <summary>A finger put down and lifted at once, then the given frames of waiting.</summary>
    private static PilotStep[] Tap(int thenWait) => [new PilotStep.FloatTo(0f, 0f, Within: 99f), new PilotStep.Lift(ThenWaitFrames: thenWait)];

    private static void TakeKoi(LevelRun run) => SolutionPilot.Play(run, [
        new PilotStep.FloatTo(1.5f, 8.4f, Within: 0.12f),
        new PilotStep.Lift(),
        new PilotStep.WaitFor("the possession of the koi", Possessing),
    ]);

    [Fact]
    public void A_tap_dashes_the_koi_three_and_a_quarter_along_the_channel_in_0_8_s_and_a_tap_mid_dash_does_nothing()
    {
        using var run = new LevelRun(32);
        TakeKoi(run);
        var koi = Koi(run);
        var from = koi.Position;

        run.Host.TouchDown(SolutionPilot.Anchor);
        run.Host.Step();
        run.Host.TouchUp();
        // After the first lift come 20 + 1 + 28 = 49 frames, about 0.82 s, just past the 0.8 s
        // dash. The second tap falls inside it, so one that added distance would break the 3.25
        // check.
        run.Host.Step(20);
        // A second tap while it is still dashing.
        run.Host.TouchDown(SolutionPilot.Anchor);
        run.Host.Step();
        run.Host.TouchUp();
        run.Host.Step(28);
        var to = koi.Position;
        Assert.Equal(3.25f, to.Z - from.Z, 2);
        Assert.Equal(from.X, to.X, 3);
        Assert.False(koi.GetComponent<ControllableFish>()!.isDashing);

        // Another second without movement shows that the mid-dash tap was not saved up for later.
        run.Host.Step(60);
        Assert.Equal(to.Z, koi.Position.Z, 3);
    }

    [Fact]
    public void Four_taps_take_the_koi_up_the_channel_and_over_the_weir_onto_the_landing_and_win()
    {
        using var run = new LevelRun(32);
        var coins = run.Host.Find<CurrenciesManager>()!;
        TakeKoi(run);
        // Counted after the possession, so a coin picked up on the way to the koi does not disturb
        // the +4.
        int before = coins.coinsThisLevel;
        var stops = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // Tap's float accepts any point within 99 units, so it is met at once and only the
            // touch matters. Sixty frames let the 0.8 s dash finish before the stop is read.
            SolutionPilot.Play(run, Tap(60));
            stops.Add(Koi(run).Position.Z);
        }
        // The stops lie one dash apart: 11.75 + 3.25 = 15, and 15 + 3.25 = 18.25.
        Assert.Equal(new[] { 11.75f, 15f, 18.25f }, stops.Select(z => MathF.Round(z, 2)));
        Assert.False(run.Game.levelEnded);

        // No wait after this tap, so the 150-frame limit covers the whole leap. The level can end
        // before the koi has settled, hence the extra second before its position is compared with
        // the landing.
        SolutionPilot.Play(run, Tap(0));
        run.Host.StepUntil(() => run.Game.levelEnded, 150);
        Assert.True(run.Won);
        run.Host.Step(60);
        var landing = run.Host.FindNode("Landing")!.Position;
        Assert.True(Vector3.Distance(landing, Koi(run).Position) < 0.05f, $"the koi came down at {Koi(run).Position}, not on the landing at {landing}");
        foreach (var c in new[] { "CoinChannelA", "CoinChannelB", "CoinChannelC", "CoinLeap" }) Assert.Null(run.Host.FindNode(c));
        Assert.Equal(before + 4, coins.coinsThisLevel);
    }

    [Theory]
    [InlineData(-3.5f)]
    [InlineData(1.5f)]
    [InlineData(4.0f)]
    public void The_free_ghost_is_stopped_by_the_ward_across_the_whole_shore(float x)
    {
        using var run = new LevelRun(32);
        // The second float cannot arrive while the ward holds, so it ends once the run's frame
        // count passes 540 (9 s) and the position check decides.
        SolutionPilot.Play(run, [
            new PilotStep.FloatTo(x, 9.6f, Within: 0.2f),
            new PilotStep.FloatTo(x, 14f, Until: r => r.Host.Runtime.Time.FrameCount > 60 * 9),
        ]);
        Assert.True(run.Ghost.Position.Z < 10.9f, $"the ghost got through the ward at {run.Ghost.Position}");
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void The_little_koi_dashes_through_its_coins_into_the_reeds_which_put_the_ghost_out_on_the_bank_for_good()
    {
        using var run = new LevelRun(32);
        var coins = run.Host.Find<CurrenciesManager>()!;
        var small = run.Host.FindNode("KoiSmall")!.GetComponent<Possessable>()!;
        SolutionPilot.Play(run, [
            new PilotStep.FloatTo(-2.5f, 3.6f),
            new PilotStep.FloatTo(-2.5f, 4.4f, Within: 0.12f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the little koi", Possessing),
        ]);
        int before = coins.coinsThisLevel;
        // Waits only 10 frames after the tap, then allows up to 120 more for the reeds to release
        // the ghost.
        SolutionPilot.Play(run, [.. Tap(10), new PilotStep.WaitFor("the reeds throwing the ghost out", Free, 120)]);
        run.Host.Step(30);

        Assert.True(small.inmuneToPossesion);
        Assert.Equal(before + 3, coins.coinsThisLevel);
        Assert.True(run.Ghost.Position.Z > 7.5f, $"the ghost came out inside the pen at {run.Ghost.Position}");

        // Back over the little koi, a lift takes nothing.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-2.5f, 8.2f, Within: 0.15f), new PilotStep.Lift(ThenWaitFrames: 30)]);
        Assert.False(run.Ghost.isPossessing);
    }

    [Fact]
    public void The_free_ghost_cannot_reach_the_coins_in_the_little_koi_s_pen()
    {
        using var run = new LevelRun(32);
        // Tries the pen from both ends. Each push toward z 6.1 ends on the run's frame count, 360
        // and then 960, because the ghost is not expected to arrive.
        SolutionPilot.Play(run, [
            new PilotStep.FloatTo(-2.5f, 4.4f, Within: 0.12f),
            new PilotStep.FloatTo(-2.5f, 6.1f, Until: r => r.Host.Runtime.Time.FrameCount > 60 * 6),
            // Round the pen and in from its far end.
            new PilotStep.FloatTo(-1.0f, 4.4f),
            new PilotStep.FloatTo(-1.0f, 9.0f),
            new PilotStep.FloatTo(-2.5f, 9.0f),
            new PilotStep.FloatTo(-2.5f, 6.1f, Until: r => r.Host.Runtime.Time.FrameCount > 60 * 16),
        ]);
        // A collected coin can no longer be found by name, so finding all three shows that none
        // was reached.
        foreach (var c in new[] { "CoinPenA", "CoinPenB", "CoinPenC" }) Assert.NotNull(run.Host.FindNode(c));
    }
}
