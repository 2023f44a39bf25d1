/*
 * Measures a robot's undisturbed routine: the random patrol with its charged attacks, the choice
 * of destinations, and the walk back and forth between two ends. RobotScene builds the robots and
 * walls and steps time in frames of 0.02 s, and the tests read the animator flags, the danger
 * circle and the counting weapon to tell the phases apart. Where chance decides, a test samples
 * many robots, walks or picks and accepts a range; where timing is fixed, the limits allow for a
 * few frames.
 */
using Wisp.Engine.Tweens;
using Wisp.Game.Npc;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Robots;

public class RobotPatrolTests
{
    private static bool Moving(RobotCharacter robot) => robot.animator!.GetBool("IsMoving");

    [Fact]
    public void Robots_created_together_start_walking_at_different_moments_within_the_initial_delay()
    {
        using var scene = new RobotScene();
        // Robots stand 10 units apart, while a destination lies at most 2.25 units away on each
        // axis, so they do not meet.
        var robots = Enumerable.Range(0, 6).Select(i => RobotScene.Robot(new Vector3(10f * i, 0f, 0f))).ToList();
        var started = new float?[robots.Count];
        for (int frame = 0; frame < 100; frame++)
        {
            scene.Step();
            for (int i = 0; i < robots.Count; i++)
                if (started[i] is null && Moving(robots[i])) started[i] = scene.Now;
        }

        // The pattern also rejects null, so a robot that never started fails here. The margin is
        // one frame and a little for rounding.
        Assert.All(started, t => Assert.True(t is <= 1.5f + 0.021f, $"started at {t}"));
        // Start times fall on whole frames, about 75 of them in 1.5 s, so two robots may match by
        // chance; four different times out of six are enough.
        Assert.True(started.Distinct().Count() >= 4, string.Join(", ", started));
    }

    [Fact]
    public void A_charged_attack_grows_the_circle_to_its_radius_in_three_seconds_then_fires_for_two_and_walks_on()
    {
        using var scene = new RobotScene();
        var robot = RobotScene.Robot(Vector3.Zero, head: true, circle: true);
        var circle = robot.attackZoneSprite!;
        var weapon = RobotScene.WeaponOf(robot);
        scene.Step();
        Assert.False(circle.Enabled);

        Assert.True(scene.StepUntil(() => circle.Enabled));
        float charged = scene.Now;
        Assert.False(Moving(robot));
        Assert.True(robot.chargeParticles!.IsPlaying);

        scene.StepSeconds(1.5f);
        // Half of the 3 s charge has passed, so the scale should be near half of the attack radius
        // of 4.
        Assert.InRange(circle.Node.LocalScale.X, 1.8f, 2.2f);
        scene.StepSeconds(1.4f);
        Assert.Equal(0, weapon.fired);
        Assert.True(scene.StepUntil(() => weapon.fired == 1));
        // The circle was first seen at the end of a frame, so the 3 s are measured to within a few
        // frames; the same margin is used for the 5 s below.
        Assert.InRange(scene.Now - charged, 2.98f, 3.06f);
        Assert.Equal(4f, circle.Node.LocalScale.X, 3);
        Assert.False(circle.Enabled);
        Assert.False(robot.chargeParticles.IsPlaying);
        Assert.True(robot.animator!.GetBool("Attacking"));

        scene.StepSeconds(1.9f);
        Assert.Equal(0, weapon.stopped);
        Assert.True(scene.StepUntil(() => weapon.stopped == 1));
        Assert.InRange(scene.Now - charged, 4.98f, 5.06f);
        Assert.False(robot.animator.GetBool("Attacking"));
        Assert.True(Moving(robot));
    }

    [Fact]
    public void About_three_walks_in_four_end_in_a_charged_attack()
    {
        using var scene = new RobotScene();
        var robot = RobotScene.Robot(Vector3.Zero, r =>
        {
            // Fast walks and short attacks fit several hundred rounds into 20000 frames, which are
            // 400 s. A charge of 0.1 s still spans about five frames, so looking once a frame does
            // not miss it.
            r.moveSpeed = 20f;
            r.attackChargeTime = 0.1f;
            r.attackDuration = 0.1f;
        }, circle: true);
        int walks = 0, charges = 0;
        Tween? walk = null;
        bool charging = false;
        for (int frame = 0; frame < 20000; frame++)
        {
            scene.Step();
            // Each walk gets its own tween object, so a changed reference marks a new walk even if
            // no standing frame was seen in between.
            if (robot.movementTween is { } current && !ReferenceEquals(current, walk)) { walk = current; walks++; }
            bool now = robot.attackZoneSprite!.Enabled;
            // Counts the moment the circle appears, not the frames it stays visible.
            if (now && !charging) charges++;
            charging = now;
        }

        Assert.True(walks > 400, $"{walks} walks");
        // For a chance of 0.75 over 400 walks the standard deviation is about 0.022, so the limits
        // lie some three deviations away on either side.
        Assert.InRange(charges / (float)walks, 0.68f, 0.82f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_random_destination_lies_near_the_robot_and_avoids_obstacles_on_the_raycast_layer(bool wallOnLayer)
    {
        using var scene = new RobotScene();
        // A long wall 1.5 units ahead along +x: any destination leaning toward it is blocked.
        RobotScene.Obstacle(new Vector3(2f, 1f, 0f), new Vector3(1f, 4f, 30f));
        var robot = RobotScene.Robot(new Vector3(0f, 0.25f, 0f), r =>
        {
            // With the patrol off the robot stays at the origin, so a pick's x and z are also its
            // offset from the robot.
            r.randomPatrolBehaviour = false;
            // The wall is on layer 8. With the mask set to layer 9 the same wall goes unnoticed,
            // which shows that the mask, not the collider alone, rules out a destination.
            r.raycastLayer = wallOnLayer ? RobotScene.ObstacleMask : 1 << 9;
        });
        scene.Step();

        var picks = Enumerable.Range(0, 200).Select(_ => robot.PickDestination()).ToList();
        Assert.All(picks, p =>
        {
            Assert.InRange(p.X, -2.25f, 2.25f);
            Assert.InRange(p.Z, -2.25f, 2.25f);
            Assert.Equal(0.25f, p.Y);
        });
        // This is the cosine of the angle between a pick and +x, where the wall is: 1 points
        // straight at it. 0.45 is about 63 degrees off, 0.9 about 26.
        float leaning = picks.Max(p => p.X / new Vector2(p.X, p.Z).Length());
        if (wallOnLayer) Assert.True(leaning < 0.45f, $"leaning {leaning}");
        else Assert.True(leaning > 0.9f, $"leaning {leaning}");
    }

    [Fact]
    public void A_robot_boxed_in_on_every_side_still_gets_a_destination()
    {
        using var scene = new RobotScene();
        // The four walls overlap at the corners and their inner faces are 0.9 units from the
        // robot, leaving no open direction.
        foreach (var (at, size) in new[]
                 {
                     (new Vector3(1f, 1f, 0f), new Vector3(0.2f, 4f, 4f)), (new Vector3(-1f, 1f, 0f), new Vector3(0.2f, 4f, 4f)),
                     (new Vector3(0f, 1f, 1f), new Vector3(4f, 4f, 0.2f)), (new Vector3(0f, 1f, -1f), new Vector3(4f, 4f, 0.2f)),
                 })
            RobotScene.Obstacle(at, size);
        var robot = RobotScene.Robot(Vector3.Zero, r => r.raycastLayer = RobotScene.ObstacleMask);

        Assert.True(scene.StepUntil(() => Moving(robot), 80));
        // The call must return even when no clear spot exists; a search that insisted on one would
        // hang here.
        var destination = robot.PickDestination();
        Assert.InRange(destination.X, -2.25f, 2.25f);
        Assert.InRange(destination.Z, -2.25f, 2.25f);
    }

    // Legs of 6 units at 5 units a second take 1.2 s; each end holds for 1.5 s.
    [Theory]
    [InlineData(1.0f, 0f, false)]
    [InlineData(2.1f, 3f, true)]
    [InlineData(3.5f, 6f, false)]
    [InlineData(4.8f, 3f, true)]
    [InlineData(6.2f, 0f, false)]
    [InlineData(7.5f, 3f, true)]
    public void A_yoyo_robot_walks_between_its_two_ends_and_pauses_at_each(float at, float x, bool moving)
    {
        using var scene = new RobotScene();
        var robot = RobotScene.Robot(Vector3.Zero, farEnd: new Vector3(6f, 0f, 0f));
        // Legs run from 1.5 to 2.7 s, 4.2 to 5.4 s and 6.9 to 8.1 s. At 4.8 s the robot is
        // therefore 0.6 s into the way back, at x = 6 - 3 = 3.
        scene.StepSeconds(at);

        Assert.True(robot.yoyoPatrolling);
        Assert.InRange(robot.Position.X, x - 0.3f, x + 0.3f);
        Assert.Equal(0f, robot.Position.Z, 4);
        Assert.Equal(moving, Moving(robot));
    }

    [Fact]
    public void A_yoyo_robot_faces_where_it_walks()
    {
        using var scene = new RobotScene();
        var robot = RobotScene.Robot(Vector3.Zero, farEnd: new Vector3(6f, 0f, 0f));
        scene.StepSeconds(2f);
        HazardScene.Near(Vector3.UnitX, robot.Node.Forward);
        // 2 s lies in the outward leg and 4.8 s in the return leg, so the robot has turned round
        // in between.
        scene.StepSeconds(2.8f);
        HazardScene.Near(-Vector3.UnitX, robot.Node.Forward);
    }

    [Theory]
    [InlineData(true, 2.5f)]
    [InlineData(false, 10f)]
    public void A_yoyo_robot_with_obstacle_detection_turns_back_in_front_of_a_blocking_body(bool detect, float farthest)
    {
        using var scene = new RobotScene();
        // The box's near face is at x = 4.5; the cast reaches 2 units ahead of the robot.
        RobotScene.Obstacle(new Vector3(5f, 1f, 0f), new Vector3(1f, 2f, 4f));
        var robot = RobotScene.Robot(Vector3.Zero, r =>
        {
            r.useObstacleDetection = detect;
            r.detectorMask = RobotScene.ObstacleMask;
        }, farEnd: new Vector3(10f, 0f, 0f));
        Assert.True(scene.StepUntil(() => Moving(robot), 100));
        Assert.True(scene.StepUntil(() => !Moving(robot), 200));
        // With detection it stops at 4.5 - 2 = 2.5. Without it the box does not hold the robot
        // back, and it reaches the far end at 10.
        Assert.InRange(robot.Position.X, farthest - 0.25f, farthest + 0.25f);
        if (!detect) return;

        // It holds still for the 1.5 s wait, then walks back to where it started.
        float stopped = scene.Now;
        float x = robot.Position.X;
        Assert.True(scene.StepUntil(() => Moving(robot), 200));
        Assert.InRange(scene.Now - stopped, 1.48f, 1.56f);
        // Walking has just resumed, so x may have dropped by the first frame's movement but must
        // not have grown during the wait.
        Assert.InRange(robot.Position.X, x - 0.05f, x + 0.01f);
        HazardScene.Near(-Vector3.UnitX, robot.Node.Forward);
        Assert.True(scene.StepUntil(() => !Moving(robot), 200));
        Assert.Equal(0f, robot.Position.X, 3);
        // The hit that turned the robot back can still be read after the return leg.
        Assert.Equal("Obstacle", robot.hit.node.Name);
    }
}
