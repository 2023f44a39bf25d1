/*
 * Plays level 33 from the start in each test, with a scripted finger driven through SolutionPilot
 * and the outcome read back from the scene. Where the bellows are needed, TakeBellows first has
 * the ghost possess them, and pumping to Full then turns the horn and frees the ghost. WindEnd
 * shows where the wind sets the ghost down, so the tests compare it with the ghost's place before
 * the turn (back on the shore) and after it (on the terrace).
 */
using Wisp.Game.Hazards.Mechanisms;

namespace Wisp.Game.Tests.Content;

/// <summary>Level 33, the forge: the bellows pumped by downward drags, the horn's turn and the gale that blows the ghost back or over the cliff.</summary>
public class Level33UpdraftTests
{
    private static BlowerController Bellows(LevelRun run) => run.Host.Find<BlowerController>()!;

    private static bool Full(LevelRun run) => Bellows(run).currentNormalizedPower >= 1f;

    /// <summary>
    /// Comes in two legs, the second held to 0.12 so that the lift happens close beside the
    /// bellows. It returns only after possession is seen, which the pumping that follows relies on.
    /// </summary>
    private static void TakeBellows(LevelRun run) => SolutionPilot.Play(run, [
        new PilotStep.FloatTo(-3.0f, 5.5f),
        new PilotStep.FloatTo(-3.2f, 9.1f, Within: 0.12f),
        new PilotStep.Lift(),
        new PilotStep.WaitFor("the possession of the bellows", r => r.Ghost.isPossessing),
    ]);

    /// <summary>
    /// A child of the horn, so its world position swings with it: about (-0.7, 10.4) in X and Z at
    /// first and (1.0, 23.0) after the turn. Read it again once the horn has moved.
    /// </summary>
    private static Vector3 WindEnd(LevelRun run) => run.Host.FindNode("Horn")!.Find("WindEnd")!.Position;

    [Theory]
    // Screen points a frame: down the screen pumps, up the screen and a still finger do not.
    [InlineData(-6f, true)]
    [InlineData(6f, false)]
    [InlineData(0f, false)]
    public void Only_downward_drags_pump_the_bellows(float dyPerFrame, bool pumps)
    {
        using var run = new LevelRun(33);
        TakeBellows(run);
        run.Host.TouchDown(SolutionPilot.Anchor);
        run.Host.Step();
        // The offset is the whole distance from the anchor and not a step from the last frame: at
        // -6 a frame the finger ends 180 points down after 30 frames.
        for (int f = 1; f <= 30; f++)
        {
            run.Host.TouchMove(SolutionPilot.Anchor + new Vector2(0f, f * dyPerFrame));
            run.Host.Step();
        }
        var bellows = Bellows(run);
        if (pumps)
        {
            // 0.2 for each physics step of the half second of dragging: about 25 steps.
            Assert.InRange(bellows.currentPower, 4.6f, 5.4f);
            Assert.Equal(0.3f, bellows.Node.LocalScale.Y, 3);
        }
        else
        {
            Assert.Equal(0f, bellows.currentPower);
            Assert.Equal(1f, bellows.Node.LocalScale.Y, 3);
        }
        // The finger is still down here, so neither pumping nor an idle drag may end the
        // possession.
        Assert.True(run.Ghost.isPossessing);
    }

    [Fact]
    public void Full_power_turns_the_horn_to_the_terrace_and_lets_the_ghost_out_at_the_bellows_for_good()
    {
        using var run = new LevelRun(33);
        TakeBellows(run);
        SolutionPilot.Play(run, [new PilotStep.Pump(Full)]);
        run.Host.TouchUp();
        run.Host.Step(60);

        Assert.True(run.Host.FindNode("Brazier")!.Find("BlueFire")!.ActiveSelf);
        Assert.False(run.Ghost.isPossessing);
        var exit = run.Host.FindNode("BellowsExit")!.Position;
        Assert.True(Vector2.Distance(new(exit.X, exit.Z), new(run.Ghost.Position.X, run.Ghost.Position.Z)) < 0.1f, $"the ghost came out at {run.Ghost.Position}");
        var horn = run.Host.FindNode("Horn")!;
        var aim = Vector3.Normalize(run.Host.FindNode("TerraceAim")!.Position - horn.Position);
        // A dot product above 0.999 allows the horn to be about 2.6 degrees off its aim.
        Assert.True(Vector3.Dot(horn.Forward, aim) > 0.999f, $"the horn faces {horn.Forward}");
        Assert.Equal(1.0f, WindEnd(run).X, 1);
        Assert.Equal(23.0f, WindEnd(run).Z, 1);

        // Lifting beside the bellows again takes nothing.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-3.2f, 9.1f, Within: 0.12f), new PilotStep.Lift(ThenWaitFrames: 30)]);
        // The same spot and tolerance as in TakeBellows, where a lift did possess, so what differs
        // is that the bellows have been used.
        Assert.False(run.Ghost.isPossessing);
    }

    [Theory]
    // Straight up the middle, and held toward the exit all the way.
    [InlineData(0.3f, 14.0f, 0.3f, 14.0f)]
    [InlineData(0.3f, 14.0f, 0f, 30f)]
    public void The_gale_blows_the_ghost_back_down_the_shore_whatever_the_stick_says(float x, float z, float holdX, float holdZ)
    {
        using var run = new LevelRun(33);
        var back = WindEnd(run);
        Assert.Equal(-0.7f, back.X, 1);
        Assert.Equal(10.4f, back.Z, 1);
        // The first leg ends when the wind takes hold. The second, with Within at 0, keeps the
        // stick pushed until the wind lets go, and Still then keeps the ghost from floating off
        // before it is measured.
        SolutionPilot.Play(run, [
            new PilotStep.FloatTo(x, z, Until: _ => WindTunnel.isMoving),
            new PilotStep.FloatTo(holdX, holdZ, Within: 0f, Until: _ => !WindTunnel.isMoving),
            new PilotStep.Still(),
        ]);
        Assert.True(Vector2.Distance(new(back.X, back.Z), new(run.Ghost.Position.X, run.Ghost.Position.Z)) < 0.35f, $"the gale left the ghost at {run.Ghost.Position}");
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void The_turned_wind_carries_the_ghost_over_the_cliff_and_it_floats_on_from_the_terrace()
    {
        using var run = new LevelRun(33);
        TakeBellows(run);
        SolutionPilot.Play(run, [
            new PilotStep.Pump(Full),
            new PilotStep.WaitFor("the release", r => !r.Ghost.isPossessing, 120),
            new PilotStep.FloatTo(-2.5f, 14.5f),
            new PilotStep.FloatTo(-1.2f, 18.3f),
            new PilotStep.FloatTo(1.0f, 18.3f, Until: _ => WindTunnel.isMoving),
            new PilotStep.WaitFor("the wind setting the ghost down", _ => !WindTunnel.isMoving, 120),
        ]);
        // WindEnd is read after the turn, and the distance includes height, so a ghost left below
        // the terrace fails too.
        Assert.True(Vector3.Distance(WindEnd(run), run.Ghost.Position) < 0.35f, $"the wind left the ghost at {run.Ghost.Position}");
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-2.5f, 25f)]);
        // The landing is near Z 23, so passing 24.5 shows the ghost moving by its own floating
        // again.
        Assert.True(run.Ghost.Position.Z > 24.5f);
    }
}
