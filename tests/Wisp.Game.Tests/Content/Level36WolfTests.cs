/*
 * Follows the wolf of level 36 across the river: pushing the stick picks out a platform, lifting
 * the finger leaps to it, and the platform landed on becomes the wolf's parent node. The tests
 * lean on that parent to tell where the wolf stands. Most of the way is borrowed from
 * SolutionPlans, either the opening steps in Possessed, single Leap moves chained from stone to
 * stone, or the whole plan cut at a named wait. The last test keeps the ghost free and checks that
 * the ward holds it on the bank.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Rendering;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Content;

/// <summary>Level 36, the river of stones: the wolf's pointing and leaping, the cracked stone that sinks, and the water wheel's ride through the weir.</summary>
public class Level36WolfTests
{
    private static ControllableWolf Wolf(LevelRun run) => run.Host.Find<ControllableWolf>()!;

    private static Color RimOf(LevelRun run, string stone) => run.Host.FindNode(stone)!.GetComponent<MeshRenderer>()!.material.color;

    /// <summary>The solution up to the wolf taking the stick.</summary>
    private static PilotStep[] Possessed => [.. SolutionPlans.For(36).Take(5)];

    [Fact]
    public void Pointing_at_a_stone_lights_it_a_lift_leaps_onto_it_and_a_stone_left_behind_is_never_leapt_to_again()
    {
        using var run = new LevelRun(36);
        var wolf = Wolf(run);
        // Ends with the finger still pushed, because the stone is lit only while it is being
        // pointed at; after the lift below its rim is white again.
        SolutionPilot.Play(run, [.. Possessed, new PilotStep.FloatTo(0f, 10.8f, Within: 0f, Until: r => Wolf(r).lastSelectedPlatform?.Name == "StoneA")]);
        Assert.Equal(wolf.selectingPlatformColor, RimOf(run, "StoneA"));
        Assert.True(wolf.selectingPlatformColor.B > 0.9f && wolf.selectingPlatformColor.R < 0.5f, "the wolf's pointing is not the spirit cyan");
        // Kept from before the first leap, to show at the end that the wolf did not return to the
        // bank.
        var bank = wolf.Position;
        SolutionPilot.Play(run, [new PilotStep.Lift(ThenWaitFrames: 60)]);
        Assert.Equal("StoneA", wolf.Node.Parent?.Name);
        Assert.Equal(Color.White, RimOf(run, "StoneA"));
        Assert.True(Vector3.Distance(run.Host.FindNode("StoneA")!.Position, wolf.Position) < 0.05f, $"the wolf landed at {wolf.Position}");

        SolutionPilot.Play(run, SolutionPlans.Leap("StoneB", -2.2f, 13.4f));
        // Back toward the stone it came from: picked out, but not lit, and a lift leaves the wolf where it is.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 10.8f, Within: 0f, Until: r => Wolf(r).lastSelectedPlatform?.Name == "StoneA"), new PilotStep.Lift(ThenWaitFrames: 60)]);
        // lastSelectedPlatform names StoneA even when the leap is refused, so the white rim and
        // the unchanged parent are what prove the refusal.
        Assert.Equal(Color.White, RimOf(run, "StoneA"));
        Assert.Equal("StoneB", wolf.Node.Parent?.Name);
        // Two leaps have landed, and the refused lift added no third entry.
        Assert.Equal(2, wolf.passedPlatforms.Count);
        Assert.NotEqual(bank, wolf.Position);
        Assert.False(run.Game.levelEnded);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_cracked_stone_sinks_under_a_wolf_that_stays_and_the_level_is_lost_but_not_when_it_leaps_on_at_once(bool leapOn)
    {
        using var run = new LevelRun(36);
        var cracked = run.Host.FindNode("Cracked")!;
        SolutionPilot.Play(run, [.. Possessed, .. SolutionPlans.Leap("StoneA", 0f, 10.8f), .. SolutionPlans.Leap("StoneB", -2.2f, 13.4f), .. SolutionPlans.Leap("Cracked", 1f, 16f)]);
        var ripple = run.Host.FindNode("Ripple");
        Assert.True(ripple is { ActiveSelf: true }, "no ripple spreads where the stone goes down");
        if (leapOn) SolutionPilot.Play(run, SolutionPlans.Leap("StoneD", 0f, 19.6f));
        // The result is ignored on purpose: with leapOn the level must not end, so this runs the
        // full 240 frames, four seconds, and gives the stone time to go all the way down.
        run.Host.StepUntil(() => run.Game.levelEnded, 60 * 4);
        // A depth both cases reach. The deeper -2.9 is asked only after leaping on, since a loss
        // stops the stepping early.
        Assert.True(cracked.Position.Y < -0.5f, $"the cracked stone stands at {cracked.Position}");
        if (leapOn)
        {
            Assert.True(cracked.Position.Y < -2.9f, $"the cracked stone stopped at {cracked.Position}");
            Assert.False(run.Game.levelEnded, "the level ended with the wolf safe on the next stone");
            Assert.Equal("StoneD", Wolf(run).Node.Parent?.Name);
        }
        else
        {
            LevelHazardTests.AssertLost(run);
        }
    }

    [Fact]
    public void A_paddle_carries_the_wolf_level_and_upright_under_the_axle_and_it_leaps_off_to_the_pillar()
    {
        using var run = new LevelRun(36);
        var plan = SolutionPlans.For(36).ToList();
        // Finds the wait by its wording, and Take(ride) plays the steps before it. If that wording
        // changes, FindIndex gives -1, Take plays nothing and the wolf never gets to a paddle.
        int ride = plan.FindIndex(s => s is PilotStep.WaitFor w && w.What.Contains("under the axle", StringComparison.Ordinal));
        SolutionPilot.Play(run, plan.Take(ride).ToList());
        var wolf = Wolf(run);
        var paddle = wolf.Node.Parent!;
        Assert.StartsWith("Paddle", paddle.Name);
        // Round the bottom of the wheel: the wolf rides down, under the axle and up the far side, always upright.
        float lowest = float.PositiveInfinity;
        // Stops once the wolf is up the far side at Z 23.6, or after 360 frames, six seconds, if
        // the wheel does not bring it there.
        for (int frame = 0; frame < 60 * 6 && wolf.Position.Z < 23.6f; frame++)
        {
            run.Host.Step();
            // Checked on each frame, since a tilt halfway round could be gone by the end of the
            // ride.
            Assert.True(wolf.Node.Up.Y > 0.999f, $"the wolf tipped to {wolf.Node.Up} at {wolf.Position}");
            lowest = MathF.Min(lowest, wolf.Position.Y);
        }
        Assert.Same(paddle, wolf.Node.Parent);
        // The upper bound proves the ride really went through the bottom of the wheel, and the
        // lower one that the wolf was not carried beneath height 0.
        Assert.InRange(lowest, 0f, 0.4f);
        SolutionPilot.Play(run, SolutionPlans.Leap("Pillar", 0f, 27.5f));
        Assert.True(wolf.Position.Z > 27f);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void The_free_ghost_cannot_cross_the_ward_onto_the_river()
    {
        // FrameCount runs from the start of the level, so the second push ends at frame 600, five
        // seconds after the first. Both targets lie well past the ward, one to each side, so the
        // ghost keeps pressing against it.
        using var run = LevelHazardTests.Play(36,
            new PilotStep.FloatTo(-3f, 14f, Until: r => r.Host.Runtime.Time.FrameCount > 60 * 5),
            new PilotStep.FloatTo(3f, 14f, Until: r => r.Host.Runtime.Time.FrameCount > 60 * 10));
        Assert.True(run.Ghost.Position.Z < 8.4f, $"the ghost crossed the ward to {run.Ghost.Position}");
        Assert.False(run.Game.levelEnded);
    }
}
