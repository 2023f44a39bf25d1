/*
 * Plays level 7 frame by frame, first with the free ghost and then with the zombie it possesses,
 * to show what each can reach. The zombie tests begin with Take, which starts the possession, and
 * must then let the zombie finish standing up, because the stick does nothing until isPossessed is
 * true and isStandingUp is false. After that the same FloatTo steps that steer the ghost steer the
 * zombie. Results are read from the scene: sleepers' colliders and active state, candle flames,
 * coin nodes and the ghost's position.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Physics;
using Wisp.Game.Core;
using Wisp.Game.Npc;

namespace Wisp.Game.Tests.Content;

/// <summary>Level 7, the crypt: the zombie's slow start, the sleepers only it can frighten, and its count to three.</summary>
public class Level7ZombieTests
{
    private static readonly string[] Sleepers = ["SleeperA", "SleeperB", "SleeperC"];

    private static ZombieCharacter Zombie(LevelRun run) => run.Host.FindNode("Zombie")!.GetComponent<ZombieCharacter>()!;

    /// <summary>
    /// A candle counts as lit when its Flame child is active, so the result runs from 0 to 3.
    /// </summary>
    private static int LitCandles(LevelRun run) =>
        new[] { "Candle1", "Candle2", "Candle3" }.Count(c => run.Host.FindNode(c)!.Children.First(k => k.Name == "Flame").ActiveSelf);

    /// <summary>
    /// True when the coin's node is either gone from the scene or inactive.
    /// </summary>
    private static bool Collected(LevelRun run, string coin) => run.Host.FindNode(coin) is not { ActiveSelf: true };

    private static readonly string[] CryptCoins = ["CryptCoinA", "CryptCoinB", "CryptCoinC"];

    /// <summary>
    /// Floats to the zombie and lifts the finger to possess it. No frames are waited afterwards, so
    /// a caller can watch the hop from its start.
    /// </summary>
    private static void Take(LevelRun run) =>
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-2.3f, 7.0f, Within: 0.15f), new PilotStep.Lift(ThenWaitFrames: 0)]);

    /// <summary>
    /// Each start lies 2.5 in front of its row's middle, such as 10.5 for the row at 13, where the
    /// ghost must stay below 12.6.
    /// </summary>
    [Theory]
    [InlineData(-2.9f, 10.5f, 13f)]
    [InlineData(2.9f, 16.5f, 19f)]
    [InlineData(0f, 22.5f, 25f)]
    public void The_free_ghost_pushed_into_a_gap_stays_out_and_the_sleepers_sleep_on(float x, float z, float row)
    {
        using var run = new LevelRun(7);
        // Gaps B and C are behind row A: the ghost is put in front of them, as though it had got that far.
        run.Ghost.Node.Position = new Vector3(x, 0.3f, z);
        var body = run.Ghost.GetComponent<Rigidbody>();
        // The body is moved with the node, so that physics and scene agree on the start before the
        // first step.
        if (body is not null) body.position = run.Ghost.Node.Position;
        run.Host.Step(2);
        run.Host.TouchDown(SolutionPilot.Anchor);
        run.Host.Step();
        for (int i = 0; i < 180; i++)
        {
            run.Host.TouchMove(SolutionPilot.Anchor + new Vector2(0, SolutionPilot.FullPush));
            run.Host.Step();
        }

        // The sleeper's front is 0.4 before the row's middle; the ghost stays in front of it.
        Assert.True(run.Ghost.Position.Z < row - 0.4f, $"the ghost got into the gap, to {run.Ghost.Position}");
        foreach (var name in Sleepers)
        {
            var sleeper = run.Host.FindNode(name)!;
            Assert.True(sleeper.ActiveInHierarchy, $"{name} left for the free ghost");
            Assert.True(sleeper.GetComponent<Animator>()!.GetBool("Sleeping"), $"{name} woke for the free ghost");
        }
        Assert.Equal(0, LitCandles(run));
    }

    [Fact]
    public void The_taken_zombie_ignores_the_stick_until_it_has_hopped_down_then_stands_solid_on_the_floor()
    {
        using var run = new LevelRun(7);
        var zombie = Zombie(run);
        var seat = zombie.Node.Position;
        Take(run);
        Assert.True(run.Ghost.isPossessing);

        // Pushed hard the whole time: nothing may move it but its own hop for about 1.75 s.
        run.Host.TouchDown(SolutionPilot.Anchor);
        run.Host.Step();
        // The first frame at which the zombie obeys, or -1 while it does not; a zombie that never
        // obeys fails the range check after the loop.
        int obeyedAt = -1;
        for (int frame = 0; frame < 150; frame++)
        {
            run.Host.TouchMove(SolutionPilot.Anchor + new Vector2(0, SolutionPilot.FullPush));
            run.Host.Step();
            if (obeyedAt < 0 && zombie.isPossessed && !zombie.isStandingUp) obeyedAt = frame;
            // Only Z is held to the seat, since the push is along Z while the hop itself goes
            // sideways, by 0.7 to 0.8 in X as checked below.
            if (obeyedAt < 0) Assert.InRange(zombie.Node.Position.Z, seat.Z - 0.05f, seat.Z + 0.05f);
        }
        // At 60 frames a second, frame 105 is 1.75 s.
        Assert.InRange(obeyedAt / 60f, 1.6f, 2.0f);

        var feet = zombie.Node.Position;
        Assert.InRange(feet.Y, -0.05f, 0.05f);
        Assert.InRange(feet.X, seat.X + 0.7f, seat.X + 0.8f);
        Assert.False(zombie.GetComponent<Collider>()!.isTrigger);
        Assert.True(feet.Z > seat.Z + 0.3f, "the zombie does not walk once down");

        // Up the left wall: the wall stops it.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-2.9f, 10.8f)]);
        // No new touch is started here: the moves carry on the one the float left held.
        for (int i = 0; i < 120; i++)
        {
            run.Host.TouchMove(SolutionPilot.Anchor + new Vector2(-SolutionPilot.FullPush, 0));
            run.Host.Step();
        }
        Assert.InRange(zombie.Node.Position.X, -4.5f + 0.25f, -3.0f);
    }

    [Fact]
    public void Each_sleeper_the_zombie_reaches_fades_and_lights_a_candle_and_the_third_lets_the_ghost_out_at_the_release_spot()
    {
        using var run = new LevelRun(7);
        Take(run);
        // Without this wait the first float would push a zombie that is still standing up and
        // ignores the stick.
        SolutionPilot.Play(run, [new PilotStep.WaitFor("the zombie obeying", r => Zombie(r) is { isPossessed: true, isStandingUp: false }, 240)]);

        // The last approach stops short of C's zone: the held stick carries the zombie on into it,
        // and once the ghost is out nothing may steer it back.
        var gaps = new (string Sleeper, float X, float Z, float Beyond)[] { ("SleeperA", -2.9f, 11.8f, 14.5f), ("SleeperB", 2.9f, 17.9f, 20.5f), ("SleeperC", 0f, 23.6f, 0f) };
        for (int i = 0; i < gaps.Length; i++)
        {
            var (name, x, z, beyond) = gaps[i];
            var sleeper = run.Host.FindNode(name)!;
            SolutionPilot.Play(run, [new PilotStep.FloatTo(x, z)]);
            // The collider going off is what opens the gap, and it comes before the sleeper
            // disappears. Running out of frames is reported by the next assertion.
            run.Host.StepUntil(() => !sleeper.GetComponent<Collider>()!.Enabled, 30);
            Assert.False(sleeper.GetComponent<Collider>()!.Enabled, $"{name}'s gap did not open");
            if (i < 2) Assert.True(run.Ghost.isPossessing, $"the zombie let go after {i + 1} sleepers");
            else
            {
                Assert.False(run.Ghost.isPossessing, "the third fade did not let the ghost go");
                // The finger is lifted because a held stick would now steer the freed ghost away
                // from the release spot checked at the end.
                run.Host.TouchUp();
            }
            // 32 frames are about 0.53 s, just over the half second the fade is given.
            run.Host.Step(32);
            Assert.False(sleeper.ActiveInHierarchy, $"{name} is still there half a second after her fright");
            Assert.Equal(i + 1, LitCandles(run));
            // Walks on past the row, ready for the next gap. The third entry's Beyond of 0 is
            // never used.
            if (i < 2) SolutionPilot.Play(run, [new PilotStep.FloatTo(x, beyond)]);
        }

        var release = run.Host.FindNode("ReleaseSpot")!.Position;
        Assert.True(Vector3.Distance(run.Ghost.Position, release) < 0.3f, $"the ghost came out at {run.Ghost.Position}, not at {release}");

        // The spent zombie takes no second possession.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 25.9f), new PilotStep.Lift()]);
        Assert.False(run.Ghost.isPossessing);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void The_side_crypts_coins_are_out_of_the_free_ghosts_reach_and_the_zombie_collects_them()
    {
        using (var run = new LevelRun(7))
        {
            SolutionPilot.Play(run, [new PilotStep.FloatTo(2.0f, 8.7f)]);
            for (int i = 0; i < 120; i++)
            {
                // Two seconds of pushing right from X 2.0, toward the coins, must leave the ghost
                // short of 2.6.
                run.Host.TouchMove(SolutionPilot.Anchor + new Vector2(SolutionPilot.FullPush, 0));
                run.Host.Step();
            }
            Assert.True(run.Ghost.Position.X < 2.6f, $"the free ghost passed the ward to {run.Ghost.Position}");
            Assert.All(CryptCoins, c => Assert.False(Collected(run, c)));
        }

        // A fresh run, so the coin count starts over and the zombie is still unspent.
        using (var run = new LevelRun(7))
        {
            Take(run);
            var coins = run.Host.Find<CurrenciesManager>()!;
            SolutionPilot.Play(run, [
                new PilotStep.WaitFor("the zombie obeying", r => Zombie(r) is { isPossessed: true, isStandingUp: false }, 240),
                new PilotStep.FloatTo(1.6f, 8.7f),
                new PilotStep.FloatTo(3.6f, 7.8f),
                new PilotStep.FloatTo(3.6f, 9.7f),
            ]);
            Assert.All(CryptCoins, c => Assert.True(Collected(run, c), $"{c} is still there"));
            // At least three rather than exactly three, so another coin picked up on the way does
            // not fail the test.
            Assert.True(coins.coinsThisLevel >= 3, $"the level counts {coins.coinsThisLevel} coins");
        }
    }
}
