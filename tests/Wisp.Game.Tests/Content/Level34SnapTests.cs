using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Effects;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Content;

/// <summary>Level 34, the snapper by the hedge gate: its head that follows the stick, its bite, and the fisherman it startles into the pond.</summary>
public class Level34SnapTests
{
    private static Node Snapper(LevelRun run) => run.Host.FindNode("Snapper")!;

    private static Node Fisherman(LevelRun run) => run.Host.FindNode("Fisherman")!;

    private static float Yaw(Node node) => MathF.Atan2(node.Forward.X, node.Forward.Z) * 180f / MathF.PI;

    [Fact]
    public void The_snapper_turns_toward_the_stick_while_the_ghost_floats_at_most_four_degrees_a_step()
    {
        using var run = new LevelRun(34);
        var snapper = Snapper(run);
        run.Host.Step(SolutionPilot.SettleFrames);
        Assert.True(snapper.Forward.Z < -0.99f, "the snapper does not first face the start");
        run.Host.TouchDown(SolutionPilot.Anchor);
        run.Host.Step();
        // Push to the right: the head swings from facing back (-z) round to +x, 90 degrees.
        float largest = 0f, before = Yaw(snapper);
        for (int frame = 0; frame < 60; frame++)
        {
            run.Host.TouchMove(SolutionPilot.Anchor + new Vector2(SolutionPilot.FullPush, 0f));
            run.Host.Step();
            float now = Yaw(snapper);
            float turn = MathF.Abs(((now - before) % 360f + 540f) % 360f - 180f);
            largest = MathF.Max(largest, turn);
            before = now;
        }
        Assert.True(snapper.Forward.X > 0.99f, $"the snapper faces {snapper.Forward}");
        // One frame sees at most one physics step at 60 frames against 50 steps a second.
        Assert.InRange(largest, 0.5f, 4.01f);
        Assert.False(run.Game.levelEnded);
    }

    [Theory]
    // The head still facing back down the shore as it first does, the finger taps with the ghost at: in the wedge
    // (the bait coin's place), behind the stalk, and well aside.
    [InlineData(1.2f, 13.6f, true)]
    [InlineData(1.2f, 15.45f, false)]
    [InlineData(-2.5f, 12f, false)]
    public void A_lift_loses_the_level_only_with_the_free_ghost_in_the_red_wedge(float x, float z, bool lost)
    {
        using var run = new LevelRun(34);
        // A tap with the stick at rest: the head does not turn.
        LevelHazardTests.TapWhereTheGhostStands(run, x, z);

        Assert.True(Snapper(run).Forward.Z < -0.99f);
        if (lost) LevelHazardTests.AssertLost(run);
        else Assert.False(run.Game.levelEnded, "a lift outside the wedge ended the level");
    }

    [Fact]
    public void The_bite_around_the_fisherman_startles_him_and_he_leaves_the_gate_only_at_the_startle_s_spring_into_the_pond()
    {
        using var run = new LevelRun(34);
        var fisherman = Fisherman(run);
        var sat = fisherman.Position;
        var startled = 0;
        fisherman.GetComponent<ActivateParticleOnAnimation>()!.OnAnimationEvent.AddListener(() => startled++);
        // Point the head at him, from where the ghost stands clear of the wedge, and lift.
        SolutionPilot.Play(run, [
            new PilotStep.FloatTo(0.4f, 14.0f, Within: 0.15f),
            new PilotStep.FloatTo(2.5f, 16f, Within: 0f, Until: r => Vector3.Dot(Snapper(r).Forward, Vector3.Normalize(new Vector3(1.3f, 0f, 1.2f))) > 0.996f),
            new PilotStep.Lift(ThenWaitFrames: 0),
        ]);
        // The bite comes 0.1 s after the lift; the startle's spring 0.2 s into it.
        run.Host.StepUntil(() => run.Host.FindNode("Bite") is { ActiveSelf: true }, 20);
        run.Host.Step(6);
        Assert.Equal(0, startled);
        Assert.Equal(sat, fisherman.Position);
        run.Host.StepUntil(() => startled > 0, 30);
        Assert.Equal(1, startled);

        run.Host.Step(60);
        Assert.False(run.Game.levelEnded);
        Assert.InRange(fisherman.Position.Z, 18.3f, 18.7f);
        Assert.Equal(sat.X, fisherman.Position.X, 2);
        Assert.Equal(0f, fisherman.Position.Y, 2);
        // The gate is free: the ghost floats through it.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(1.1f, 13.9f), new PilotStep.FloatTo(2.5f, 14.9f), new PilotStep.FloatTo(2.5f, 17.4f, Within: 0.2f)]);
        Assert.True(run.Ghost.Position.Z > 17f);
    }

    [Fact]
    public void The_straight_way_is_shut_the_fisherman_holds_the_gate_and_cannot_be_possessed()
    {
        using var run = LevelHazardTests.Play(34,
            new PilotStep.FloatTo(2.5f, 14.9f, Within: 0.15f),
            new PilotStep.FloatTo(2.5f, 17.4f, Until: r => r.Host.Runtime.Time.FrameCount > 60 * 8));
        Assert.True(run.Ghost.Position.Z < 15.7f, $"the ghost got past the fisherman to {run.Ghost.Position}");
        Assert.Null(Fisherman(run).GetComponent<Possessable>());
    }
}
