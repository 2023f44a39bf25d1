/*
 * Pins down the boss robot's attack cycle, its reaction to hits, its death and the turning of its
 * head toward the ghost. Each test places a ghost and a boss in a RobotScene, steps simulated
 * time, and reads the state, ray, particles and animator triggers. Hits are delivered by calling
 * GetHit with a point. The times depend on the boss's default durations, so changing those
 * defaults means reworking the numbers here.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Services;
using Wisp.Game.Tests.Hazards;
using State = Wisp.Game.Npc.BossRobotBehaviour.BossState;

namespace Wisp.Game.Tests.Robots;

public class BossTests
{
    // Defaults: 1.5 s before the first cycle, 2 s targeting the first time, 1 s charge, 1 s ray, then
    // 2 s targeting between rays: the first ray at 4.5 s and one every 4 s from then on.
    [Theory]
    [InlineData(1.4f, State.Initial, false, false)]
    [InlineData(1.6f, State.Targeting, false, false)]
    [InlineData(3.4f, State.Targeting, false, false)]
    [InlineData(3.6f, State.Charging, false, true)]
    [InlineData(4.6f, State.Attacking, true, false)]
    [InlineData(5.4f, State.Attacking, true, false)]
    [InlineData(5.6f, State.Targeting, false, false)]
    [InlineData(7.6f, State.Charging, false, true)]
    [InlineData(8.6f, State.Attacking, true, false)]
    [InlineData(12.6f, State.Attacking, true, false)]
    public void The_boss_charges_and_fires_in_a_fixed_rhythm(float at, State state, bool ray, bool charging)
    {
        using var scene = new RobotScene(ghostAt: new Vector3(0f, 0.3f, 8f));
        var boss = RobotScene.Boss(Vector3.Zero);
        // The sampled times lie about 0.1 s to either side of a change, so rounding to whole steps
        // does not matter. The charge starts at 1.5 + 2 = 3.5 s, the ray at 4.5 s and targeting at
        // 5.5 s; the next charge is at 7.5 s and the next rays at 8.5 s and 12.5 s.
        scene.StepSeconds(at);

        Assert.Equal(state, boss.currentState);
        Assert.Equal(ray, boss.attackRay!.ActiveSelf);
        Assert.Equal(charging, boss.chargingParticles!.IsPlaying);
    }

    [Fact]
    public void A_hit_while_charging_stops_the_charge_turns_to_the_shot_and_charges_again_one_and_a_half_seconds_later()
    {
        using var scene = new RobotScene(ghostAt: new Vector3(0f, 0.3f, 8f));
        var boss = RobotScene.Boss(Vector3.Zero);
        // Inside the first charge, which runs from 3.5 s to 4.5 s.
        scene.StepSeconds(3.8f);
        Assert.Equal(State.Charging, boss.currentState);

        boss.GetHit(new Vector3(5f, 2f, 0f));

        // The new cycle begins at once, so the stun shows only as the pause before the next charge.
        Assert.Equal(State.Targeting, boss.currentState);
        Assert.False(boss.chargingParticles!.IsPlaying);
        Assert.False(boss.attackRay!.ActiveSelf);
        // The shot came from (5, 2, 0), yet the boss must face exactly +X: the height is ignored,
        // so the body turns without tilting.
        HazardScene.Near(Vector3.UnitX, boss.Node.Forward);
        Assert.Equal(3, boss.healthImpacts);
        Assert.True(boss.animator!.IsTriggerSet("Take Damage"));
        Assert.Equal(1, Haptics.Current.Count(HapticKind.HeavyImpact));

        // Targeting lasts 1.5 s after a hit, so it still holds at 1.44 s and has given way to
        // charging at 1.54 s. A further second of charge brings the ray.
        scene.StepSeconds(1.44f);
        Assert.Equal(State.Targeting, boss.currentState);
        scene.StepSeconds(0.1f);
        Assert.Equal(State.Charging, boss.currentState);
        scene.StepSeconds(1f);
        Assert.Equal(State.Attacking, boss.currentState);
    }

    [Fact]
    public void The_fourth_hit_kills_the_boss_which_then_does_nothing_and_a_later_hit_announces_it_again()
    {
        using var scene = new RobotScene(ghostAt: new Vector3(0f, 0.3f, 8f));
        var boss = RobotScene.Boss(Vector3.Zero);
        int died = 0;
        boss.OnBossDie.AddListener(() => died++);
        scene.StepSeconds(2f);

        for (int i = 0; i < 3; i++)
        {
            boss.GetHit(Vector3.Zero + Vector3.UnitZ);
            scene.Step();
        }
        Assert.Equal(0, died);
        Assert.False(boss.animator!.IsTriggerSet("Die"));

        boss.GetHit(Vector3.UnitZ);
        // No step runs between the fourth hit and these checks, so death has to take effect inside
        // GetHit.
        Assert.Equal(1, died);
        Assert.Equal(0, boss.healthImpacts);
        Assert.True(boss.animator.IsTriggerSet("Die"));
        // Ten seconds is longer than two full cycles of 4 s, so a cycle still running would have
        // changed the state.
        scene.StepSeconds(10f);
        Assert.Equal(State.Stunned, boss.currentState);
        Assert.False(boss.attackRay!.ActiveSelf);
        Assert.False(boss.chargingParticles!.IsPlaying);

        boss.GetHit(Vector3.UnitZ);
        Assert.Equal(2, died);
        Assert.Equal(State.Stunned, boss.currentState);
    }

    // The ghost stands a right angle away from where the head looks; half a second of turning.
    [Theory]
    [InlineData(State.Targeting, 15f)]
    [InlineData(State.Charging, 2.5f)]
    [InlineData(State.Attacking, 2.5f)]
    [InlineData(State.Stunned, 0f)]
    [InlineData(State.Initial, 0f)]
    public void The_head_turns_toward_the_ghost_quickly_while_targeting_slowly_while_charging_or_firing(State state, float degrees)
    {
        // The head aims 1.75 above the ghost's position, so this height puts the aim point at 3.
        using var scene = new RobotScene(ghostAt: new Vector3(10f, 3f - 1.75f, 0f));
        var boss = RobotScene.Boss(Vector3.Zero);
        scene.Step();
        // Set by hand to test the turning alone. The half second that follows ends before the 1.5
        // s opening pause does, so the cycle does not replace the state.
        boss.currentState = state;
        var before = boss.headController!.Rotation;

        scene.Step(25);

        // Over half a second, 15 degrees means 30 a second while targeting, and 2.5 means 5 a
        // second while charging or firing.
        Assert.Equal(degrees, MathUtil.Angle(before, boss.headController.Rotation), 1);
        if (degrees > 0f) Assert.True(boss.headController.Forward.X > 0f);
    }

    [Fact]
    public void The_head_stops_turning_once_it_faces_the_point_above_the_ghost()
    {
        using var scene = new RobotScene(ghostAt: new Vector3(1f, 0.3f, 10f));
        var boss = RobotScene.Boss(Vector3.Zero);
        // The head does not turn in the first 1.5 s. The remaining 1.5 s of targeting allow 45
        // degrees, far more than needed here, so a head that turned past its aim would show up.
        scene.StepSeconds(3f);

        var aim = scene.Ghost.Node.Position + 1.75f * Vector3.UnitY - boss.headController!.Position;
        HazardScene.Near(Vector3.Normalize(aim), boss.headController.Forward, 1e-3f);
    }
}
