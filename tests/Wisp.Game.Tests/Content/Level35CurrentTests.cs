using Wisp.Engine.Core;
using Wisp.Game.Hazards.Mechanisms;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Content;

/// <summary>Level 35, the river: the well that drops the ghost into the boat, the current, the rocks, the whirlpool and the jam the buoy's drain pulls under.</summary>
public class Level35CurrentTests
{
    private static ControllableBoat Boat(LevelRun run) => run.Host.FindNode("Boat")!.GetComponent<ControllableBoat>()!;

    /// <summary>The solution up to the ghost sitting in the boat.</summary>
    private static PilotStep[] Aboard => [.. SolutionPlans.For(35).Take(4)];

    private static int Fails(LevelRun run) => run.AnalyticsEvents().Count(e => e.Type == "progression" && e.Status == "fail");

    [Fact]
    public void The_well_swallows_the_ghost_and_drops_it_into_the_boat_which_then_answers_the_stick_sideways_only()
    {
        using var run = new LevelRun(35);
        var boat = Boat(run);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-3.0f, 1.0f, Within: 0.1f, Until: r => !r.Ghost.Node.ActiveSelf)]);
        Assert.False(run.Ghost.isPossessing);
        Assert.False(boat.isBeingControlled);
        Assert.True(run.Host.StepUntil(() => SolutionPlans.Sailing(run), 60), "the well did not pass the ghost on to the boat");
        Assert.Same(boat.GetComponent<Possessable>(), run.Ghost.currentPossesedEntity);

        // Pushed hard right and a little up: it drifts down the river and slides right, never faster than the caps.
        float x = boat.Position.X, z = boat.Position.Z;
        for (int frame = 0; frame < 60; frame++)
        {
            run.Host.TouchMove(SolutionPilot.Anchor + new Vector2(SolutionPilot.FullPush, 20f));
            run.Host.Step();
            var v = boat.selfBody!.velocity;
            Assert.InRange(v.X, -ControllableBoat.MaxSideSpeed, ControllableBoat.MaxSideSpeed);
            Assert.InRange(v.Z, ControllableBoat.MinForwardSpeed, ControllableBoat.MaxForwardSpeed);
        }
        Assert.True(boat.Position.X > x + 1f, $"the boat did not slide right: {boat.Position}");
        Assert.True(boat.Position.Z > z + 0.3f, $"the current did not carry the boat: {boat.Position}");
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void With_the_stick_at_rest_the_boat_drifts_straight_a_rock_counts_one_hole_and_skipping_the_buoy_the_jam_sinks_it_and_loses_once()
    {
        using var run = new LevelRun(35);
        var boat = Boat(run);
        var holes = Enumerable.Range(1, 3).Select(i => boat.Node.Find($"Hole{i}")!).ToArray();
        SolutionPilot.Play(run, [.. Aboard, new PilotStep.Still()]);
        run.Host.Step(10);
        // Straight down the river from its mooring, no faster than the current's cap, until it nears the first rock.
        float fastest = 0f, drift = MathF.Abs(boat.selfBody!.velocity.X);
        // Until its bow nears the rock.
        while (boat.Position.Z < 8f)
        {
            run.Host.Step();
            var v = boat.selfBody.velocity;
            fastest = MathF.Max(fastest, v.Z);
            Assert.True(v.Z <= ControllableBoat.MaxForwardSpeed + 1e-4f, $"the boat sped at {v}");
            // No push: what sideways drift the boarding left only dies away.
            Assert.True(MathF.Abs(v.X) <= drift + 1e-5f, $"the boat was pushed sideways: {v}");
            drift = MathF.Abs(v.X);
        }
        Assert.InRange(fastest, 2f, ControllableBoat.MaxForwardSpeed + 1e-4f);
        Assert.Equal(3, boat.impactPoints);
        // Pressed against it, the rock knocks one hole, and steered clear of it the boat takes no more.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(2.2f, 30f, Within: 0f, Until: _ => boat.impactPoints < 3), SolutionPlans.Sail(0.4f, 13.5f)]);
        Assert.Equal(2, boat.impactPoints);
        Assert.True(holes[0].ActiveSelf);
        Assert.False(holes[1].ActiveSelf);

        // Left of the buoy, into the right channel and onto the jam: it takes the other two holes there.
        SolutionPilot.Play(run, [SolutionPlans.Sail(1.5f, 19.5f), new PilotStep.FloatTo(2.65f, 40f, Until: _ => boat.impactPoints == 0)]);
        Assert.True(run.Host.FindNode("LogJam")!.ActiveSelf, "the jam left without the buoy");
        Assert.False(run.Host.Find<AbsorbingMechanics>()!.isAbsorbing);
        Assert.Equal(0, boat.impactPoints);
        Assert.All(holes, h => Assert.True(h.ActiveSelf));
        Assert.True(boat.Position.Z < 26f, $"the boat got past the jam to {boat.Position}");
        // A knock while it goes down changes nothing.
        boat.GetHit(boat.Position);
        run.Host.StepUntil(() => run.Game.levelEnded, 60);
        run.Host.Step(60);
        Assert.Equal(1, Fails(run));
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void The_whirlpool_swallows_the_boat_and_the_level_is_lost_a_second_and_a_quarter_later()
    {
        using var run = new LevelRun(35);
        var boat = Boat(run);
        var whirl = run.Host.Find<Waterwhirl>()!;
        SolutionPilot.Play(run, [.. Aboard, SolutionPlans.Sail(0.4f, 16f), new PilotStep.FloatTo(-2.7f, 30f, Until: _ => whirl.activated)]);
        Assert.True(whirl.activated, $"the boat missed the whirlpool at {boat.Position}");
        int entered = run.Host.Runtime.Time.FrameCount;
        Assert.True(run.Host.StepUntil(() => run.Game.levelEnded, 120));
        float seconds = (run.Host.Runtime.Time.FrameCount - entered) / 60f;
        Assert.InRange(seconds, Waterwhirl.SinkTime - 0.05f, Waterwhirl.SinkTime + 0.05f);
        Assert.True(boat.Position.Y < -0.9f, $"the boat went down only to {boat.Position}");
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void The_buoy_starts_the_drain_and_the_jam_is_gone_before_a_boat_at_full_speed_reaches_it()
    {
        using var run = new LevelRun(35);
        var boat = Boat(run);
        var jam = run.Host.FindNode("LogJam")!;
        var lamp = run.Host.FindNode("Buoy")!.Find("Lamp")!;
        Assert.False(lamp.ActiveSelf);
        SolutionPilot.Play(run, [.. Aboard, SolutionPlans.Sail(0.4f, 13.0f), new PilotStep.FloatTo(3.4f, 28f, Until: _ => lamp.ActiveSelf)]);
        Assert.True(jam.ActiveSelf);
        Assert.True(run.Host.Find<AbsorbingMechanics>()!.isAbsorbing);
        // Straight at the jam's middle at full speed: it has gone before the bow comes near its place.
        SolutionPilot.Play(run, [SolutionPlans.Sail(2.65f, 23.5f)]);
        Assert.True(boat.Position.Z + 1.1f < jam.Position.Z - 0.8f, $"the bow at {boat.Position} met the jam at {jam.Position}");
        Assert.False(jam.ActiveSelf);
        Assert.Equal(3, boat.impactPoints);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void The_free_ghost_cannot_leave_the_bank_for_the_river_or_reach_the_boat()
    {
        using var run = LevelHazardTests.Play(35,
            new PilotStep.FloatTo(1.8f, 6.6f, Until: r => r.Host.Runtime.Time.FrameCount > 60 * 5),
            new PilotStep.FloatTo(0f, 12f, Until: r => r.Host.Runtime.Time.FrameCount > 60 * 10),
            new PilotStep.Lift(ThenWaitFrames: 60));
        Assert.False(run.Ghost.isPossessing);
        Assert.True(run.Ghost.Position.X < -0.6f && run.Ghost.Position.Z < 7.8f, $"the ghost left the bank to {run.Ghost.Position}");
        Assert.False(Boat(run).isBeingControlled);
    }
}
