/*
 * Runs level 3 in a simulated host, one frame per step, and checks two possessions by their timing
 * and results. Each test starts its own LevelRun, brings the ghost into its target through
 * SolutionPilot, then steps the host and reads node positions, animator flags and the coin
 * counter. The reader test holds the stick from the moment of possession and times the first
 * movement. The chest test follows the lid, the payment and the release in turn, then sends the
 * freed ghost after the coins.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Rendering;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Content;

/// <summary>Level 3, the library: the seated reader who needs a moment to stand, and the chest that pays and lets go.</summary>
public class Level3DoorTests
{
    [Fact]
    public void The_taken_reader_stands_up_for_1_2_s_before_the_stick_moves_him()
    {
        using var run = new LevelRun(3);
        var reader = run.Host.FindNode("Reader")!;
        run.Host.Step();
        Assert.True(reader.GetComponent<Animator>()!.GetBool("IsSitting"), "the reader does not sit");
        SolutionPilot.Play(run, SolutionPlans.For(3).Take(3).ToArray());
        run.Host.TouchUp();
        run.Host.Step();
        Assert.True(run.Ghost.isPossessing);
        var seat = reader.Position;

        run.Host.TouchDown(SolutionPilot.Anchor);
        run.Host.Step();
        // Stays at -1 if the reader never moves in 120 frames, which then fails the range check
        // below.
        int movedAt = -1;
        for (int frame = 0; frame < 120 && movedAt < 0; frame++)
        {
            run.Host.TouchMove(SolutionPilot.Anchor + new Vector2(SolutionPilot.FullPush, 0));
            run.Host.Step();
            if (Vector3.Distance(reader.Position, seat) > 0.02f) movedAt = frame;
        }
        // Frames become seconds at 60 a second, so a first movement at frame 72 counts as 1.2 s.
        Assert.InRange(movedAt / 60f, 1.1f, 1.4f);
    }

    [Fact]
    public void The_chest_opens_pays_a_coin_and_a_burst_only_the_ghost_collects_and_lets_the_ghost_go()
    {
        using var run = new LevelRun(3);
        var chest = run.Host.FindNode("Chest")!;
        var lid = chest.GetChild(0);
        var coins = run.Host.Find<CurrenciesManager>()!;
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-2.8f, 6.6f, Within: 0.15f), new PilotStep.Lift(ThenWaitFrames: 0)]);
        Assert.True(run.Ghost.isPossessing);

        run.Host.StepSeconds(0.25f);
        float half = Angle(lid);
        Assert.InRange(half, -50f, -10f);
        Assert.Equal(0, coins.coinsThisLevel);
        run.Host.StepSeconds(0.3f);
        Assert.Equal(-60f, Angle(lid), 1);
        Assert.Equal(1, coins.coinsThisLevel);
        // The burst is listed before the ghost is let go, so the same coins can be chased later by
        // their nodes.
        var burst = run.Host.Runtime.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<RigidBodyCoin>()).ToList();
        Assert.NotEmpty(burst);

        run.Host.StepUntil(() => !run.Ghost.isPossessing, 30);
        Assert.False(run.Ghost.isPossessing);
        run.Host.Step(60);
        // The burst's coins fall round the alcove: nothing but the ghost has taken any.
        Assert.Equal(1, coins.coinsThisLevel);
        Assert.False(chest.GetComponent<Outline>()!.Enabled, "the spent chest still shows its outline");

        var ghostAt = run.Ghost.Position;
        // Nearest first, measured from where the ghost stands now; inactive coins are skipped.
        foreach (var coin in burst.Where(c => c.Node.ActiveSelf).OrderBy(c => Vector3.Distance(c.Node.Position, ghostAt)))
        {
            var at = coin.Node.Position;
            try
            {
                SolutionPilot.Play(run, [new PilotStep.FloatTo(at.X, at.Z, Within: 0.1f)]);
            }
            catch (InvalidOperationException)
            {
                continue; // flown where the ghost cannot float
            }
            if (coins.coinsThisLevel >= 2) break;
        }
        Assert.True(coins.coinsThisLevel >= 2, "the ghost collects the burst's coins");
    }

    private static float Angle(Node lid)
    {
        // An X angle above 180 is turned into its negative equal, so 300 reads as -60, the open
        // lid's angle.
        float x = MathUtil.ToEuler(lid.LocalRotation).X;
        return x > 180f ? x - 360f : x;
    }
}
