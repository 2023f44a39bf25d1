/*
 * Checks what happens when an event interrupts a robot: a new speed, its death, or the sight of
 * the ghost. Each test steps a fresh RobotScene until the robot is in a known phase (walking,
 * pausing, charging or firing), raises the event, then runs on long enough for leftover work to
 * show itself. Robots given a far end patrol between two points, with 1.5 s before each leg; the
 * others walk to random places and sometimes charge an attack. The counting weapon tells how often
 * firing was started and stopped.
 */
using Wisp.Engine.Vision;
using Wisp.Game.Npc;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Robots;

public class RobotEventTests
{
    /// <summary>
    /// The animator's flag serves as the sign of walking; it is off during pauses and charges.
    /// </summary>
    private static bool Moving(RobotCharacter robot) => robot.animator!.GetBool("IsMoving");

    [Fact]
    public void A_new_speed_in_the_middle_of_a_leg_resumes_that_leg_after_a_half_second_shake()
    {
        using var scene = new RobotScene();
        var robot = RobotScene.Robot(Vector3.Zero, head: true, cone: true, farEnd: new Vector3(6f, 0f, 0f));
        // The first leg begins after a 1.5 s wait, so at 2 s the robot has walked for about 0.5 s
        // at 5 units a second and stands near x = 2.5.
        scene.StepSeconds(2f);
        float x = robot.Position.X;
        Assert.InRange(x, 1f, 5f);

        robot.RestartPatrolWithNewSpeed(12f);
        var cone = robot.GetComponentInChildren<VisionCone>()!;
        // The scene helper gave the cone a radius of 6 and an angle of 90, so both values here
        // come from the restart, before another frame runs.
        Assert.Equal(3.75f, cone.viewRadius);
        Assert.Equal(65f, cone.viewAngle);
        Assert.Equal(12f, robot.moveSpeed);

        // The shake keeps it where it was (within the shake's strength).
        scene.StepSeconds(0.48f);
        Assert.InRange(robot.Position.X, x - 0.2f, x + 0.2f);

        // Then on toward the far end, at the new speed.
        Assert.True(scene.StepUntil(() => !Moving(robot) && robot.Position.X > 5.99f, 100));
        // 2.5 s are the 2 s walked before and the 0.5 s shake. From x = 2.5 the remaining 3.5
        // units take about 0.29 s at speed 12; the limits allow roughly 0.15 to 0.45 s.
        Assert.InRange(scene.Now - 2.5f, 0.5f * (6f - x) / 12f, 1.2f * (6f - x) / 12f + 0.1f);
        // The direction flips on arrival, so the next leg leads back to the start.
        Assert.True(robot.movingToEndPoint == false);
    }

    [Fact]
    public void A_new_speed_spins_the_head_half_a_turn_every_two_and_a_quarter_seconds_for_good()
    {
        using var scene = new RobotScene();
        var robot = RobotScene.Robot(Vector3.Zero, head: true, farEnd: new Vector3(6f, 0f, 0f));
        scene.Step();
        robot.RestartPatrolWithNewSpeed(5f);
        var head = robot.headTween!.Node;

        // Frames of 0.02 s: 56 are a quarter turn less a little, 225 a full turn.
        scene.Step(56);
        HazardScene.Near(Vector3.UnitX, head.Forward, 0.03f);
        scene.Step(56);
        HazardScene.Near(-Vector3.UnitZ, head.Forward, 0.03f);
        scene.Step(113);
        HazardScene.Near(Vector3.UnitZ, head.Forward, 0.03f);
    }

    [Fact]
    public void A_robot_killed_while_its_circle_grows_stops_growing_it_hides_it_and_never_fires()
    {
        using var scene = new RobotScene();
        var robot = RobotScene.Robot(Vector3.Zero, circle: true);
        var circle = robot.attackZoneSprite!;
        var weapon = RobotScene.WeaponOf(robot);
        scene.Step();
        // Not each walk ends in a charge, so the number of frames needed varies; the default limit
        // of 6000 frames leaves room for many walks.
        Assert.True(scene.StepUntil(() => circle.Enabled));
        scene.StepSeconds(1f);
        float scale = circle.Node.LocalScale.X;
        var at = robot.Position;

        robot.GetKilled();
        // The charge had 2 s left and the attack would last 2 s more, so 6 s would expose a charge
        // that had survived the death.
        scene.StepSeconds(6f);

        Assert.False(circle.Enabled);
        Assert.Equal(scale, circle.Node.LocalScale.X);
        Assert.False(robot.chargeParticles!.IsPlaying);
        Assert.Equal(0, weapon.fired);
        // The death stops the weapon even though it has not fired, so a stop without a matching
        // start is normal here.
        Assert.True(weapon.stopped >= 1);
        Assert.True(robot.animator!.IsTriggerSet("Die"));
        Assert.Equal(at, robot.Position);
    }

    [Fact]
    public void A_robot_killed_during_its_attack_stops_firing_and_never_walks_again()
    {
        using var scene = new RobotScene();
        var robot = RobotScene.Robot(Vector3.Zero, head: true, circle: true);
        var weapon = RobotScene.WeaponOf(robot);
        Assert.True(scene.StepUntil(() => weapon.fired == 1));
        scene.StepSeconds(0.5f);
        var at = robot.Position;

        robot.GetKilled();
        Assert.False(robot.animator!.GetBool("Attacking"));
        // No frame has passed since the kill, so the stop comes from the call itself and not from
        // the attack running out.
        Assert.Equal(1, weapon.stopped);
        scene.StepSeconds(5f);

        // The attack had 1.5 s left. A routine that lived on would have stopped the weapon a
        // second time and set the robot walking.
        Assert.Equal(1, weapon.stopped);
        Assert.Equal(at, robot.Position);
        Assert.False(Moving(robot));
        Assert.True(robot.attackRoutine!.IsDone);
    }

    [Fact]
    public void A_yoyo_robot_killed_mid_leg_stops_where_it_is_and_stops_patrolling()
    {
        using var scene = new RobotScene();
        var robot = RobotScene.Robot(Vector3.Zero, cone: true, farEnd: new Vector3(6f, 0f, 0f));
        scene.StepSeconds(2f);
        var at = robot.Position;

        robot.GetKilled();
        scene.StepSeconds(6f);

        Assert.Equal(at, robot.Position);
        Assert.False(robot.yoyoPatrolling);
        // Death also blinds the robot: the cone's radius drops from 6 to 0.
        Assert.Equal(0f, robot.visionSight!.viewRadius);
    }

    [Fact]
    public void A_robot_that_sees_the_ghost_stops_its_yoyo_patrol_at_once_even_mid_leg()
    {
        using var scene = new RobotScene();
        var robot = RobotScene.Robot(Vector3.Zero, cone: true, farEnd: new Vector3(6f, 0f, 0f));
        scene.StepSeconds(2f);
        Assert.True(Moving(robot));
        // The robot is walking along +x and faces that way, so a ghost 2 units further on lies
        // inside its cone of radius 6.
        scene.Hazards.PlaceGhost(robot.Position + new Vector3(2f, HazardScene.GhostHeight, 0f));

        scene.Step(3);
        Assert.True(robot.isAttacking);
        Assert.False(robot.yoyoPatrolling);
        Assert.True(RobotScene.WeaponOf(robot).fired >= 1);
        var at = robot.Position;
        // 4 s would cover the rest of the leg, the pause at the end and part of the way back, so
        // an unchanged x shows that both the movement and the patrol have ended.
        scene.StepSeconds(4f);
        Assert.Equal(at.X, robot.Position.X, 3);
    }

    [Fact]
    public void A_robot_that_sees_the_ghost_while_charging_drops_the_charge_and_keeps_its_weapon_on_the_ghost()
    {
        using var scene = new RobotScene();
        var robot = RobotScene.Robot(Vector3.Zero, cone: true, circle: true);
        var weapon = RobotScene.WeaponOf(robot);
        scene.Step();
        Assert.True(scene.StepUntil(() => robot.attackZoneSprite!.Enabled));
        scene.StepSeconds(0.5f);
        // After a random walk the heading is unknown, so the ghost is placed relative to the
        // robot's own forward direction.
        scene.Hazards.PlaceGhost(robot.Position + 2f * robot.Node.Forward + HazardScene.GhostHeight * Vector3.UnitY);

        scene.Step(3);
        Assert.True(robot.isAttacking);
        Assert.False(robot.attackZoneSprite!.Enabled);
        Assert.False(robot.chargeParticles!.IsPlaying);
        var at = robot.Position;
        // The count is taken after the sighting, since seeing the ghost may already have started
        // the weapon. A surviving charge would add a shot within 3 s and a stop 2 s later, both
        // inside the 6 s that follow.
        int fired = weapon.fired;
        scene.StepSeconds(6f);

        Assert.Equal(0, weapon.stopped);
        Assert.Equal(fired, weapon.fired);
        Assert.False(robot.animator!.GetBool("Attacking"));
        Assert.Equal(at, robot.Position);
    }

    [Fact]
    public void A_new_speed_during_the_pause_at_an_end_keeps_a_single_patrol_going()
    {
        using var scene = new RobotScene();
        var robot = RobotScene.Robot(Vector3.Zero, farEnd: new Vector3(6f, 0f, 0f));
        // The first leg runs from 1.5 to 2.7 s and the pause lasts until 4.2 s, so 3 s falls
        // inside the pause at the far end.
        scene.StepSeconds(3f);
        Assert.False(Moving(robot));
        Assert.Equal(6f, robot.Position.X, 3);

        robot.RestartPatrolWithNewSpeed(6f);
        // After the shake it finishes the leg it had finished (it stands at its end), pauses, and goes back.
        float restarted = scene.Now;
        Assert.True(scene.StepUntil(() => robot.Position.X < 5.5f, 200));
        // 0.5 s of shake, a leg of no length and the 1.5 s pause make 2 s; the rest is the time to
        // walk half a unit back.
        Assert.InRange(scene.Now - restarted, 2f, 2.4f);

        float end = 0f;
        // The expected end alternates 0, 6, 0. A second patrol left over from before the restart
        // would break a pause or send the robot to the wrong end.
        for (int leg = 0; leg < 3; leg++, end = 6f - end)
        {
            Assert.True(scene.StepUntil(() => !Moving(robot), 200));
            Assert.Equal(end, robot.Position.X, 3);
            // The whole pause at the end, with no second leg cutting in.
            scene.StepSeconds(1.44f);
            Assert.False(Moving(robot));
            Assert.Equal(end, robot.Position.X, 3);
            Assert.True(scene.StepUntil(() => Moving(robot), 200));
        }
    }

    [Fact]
    public void A_new_speed_on_the_random_patrol_walks_the_robot_on_at_that_speed()
    {
        using var scene = new RobotScene();
        var robot = RobotScene.Robot(Vector3.Zero);
        Assert.True(scene.StepUntil(() => Moving(robot), 200));
        scene.Step(5);

        robot.RestartPatrolWithNewSpeed(8f);
        // 0.6 s outlasts the shake, so its small movements are not mistaken for walking below.
        scene.StepSeconds(0.6f);
        // After the shake it walks again, and keeps patrolling: it does not stand still for good.
        var seen = new HashSet<(int, int)>();
        for (int i = 0; i < 500; i++)
        {
            scene.Step();
            // Positions are rounded to a tenth of a unit, so standing still adds one entry at
            // most, and more than 20 entries over 10 s need real walking.
            seen.Add(((int)MathF.Round(robot.Position.X * 10f), (int)MathF.Round(robot.Position.Z * 10f)));
        }
        Assert.True(seen.Count > 20, $"the robot stood at {robot.Position}");
        Assert.Equal(8f, robot.moveSpeed);
    }
}
