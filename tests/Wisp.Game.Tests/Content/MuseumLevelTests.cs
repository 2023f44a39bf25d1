/*
 * Plays levels 21 to 27 frame by frame and asserts on what the run leaves behind. A test creates a
 * LevelRun, directly or through LevelHazardTests.Play, and brings the ghost into position by
 * replaying part of the level's solution with SolutionPilot, by floating it along given points, or
 * by setting it down with Place. It then steps the host and reads nodes, components, coins and
 * analytics events. Durations are frame counts at 60 to the second, so 60 * 5 is five seconds. The
 * class has no fields, so a test's state lives in its own run, which a using declaration disposes.
 */
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Engine.Vision;
using Wisp.Game.Core;
using Wisp.Game.Effects;
using Wisp.Game.Hazards.Mechanisms;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Hazards.Triggers;
using Wisp.Game.Minigames;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Content;

/// <summary>
/// The Museum's levels hold what each teaches: what a watcher sees it swallows, possessing hides the
/// ghost, and every hazard and minigame of the world decides its level.
/// </summary>
public class MuseumLevelTests
{
    /// <summary>The steps of a level's solution up to and including the wait whose description contains the text.</summary>
    internal static List<PilotStep> SolutionUntil(int number, string wait) => SolutionPlans.Until(number, wait);

    /// <summary>Puts the free ghost down at a floor point, at its floating height.</summary>
    internal static void Place(LevelRun run, float x, float z)
    {
        // The height is read from the node at the moment of the call, so the ghost keeps whatever
        // height it has then; several tests step SolutionPilot.SettleFrames first for that reason.
        // The position is set in one go, so the ghost does not travel through what lies between.
        var ghost = run.Ghost.Node;
        ghost.GetComponent<Rigidbody>()!.position = new Vector3(x, ghost.Position.Y, z);
    }

    /// <summary>
    /// A running count for the level, so the tests read it before and after an event and compare
    /// the two.
    /// </summary>
    internal static int LevelCoins(LevelRun run) => run.Game.currenciesManager!.coinsThisLevel;

    /// <summary>
    /// Counts over the events of the whole run. A test that expects one more failure has to take a
    /// reading first, as the flight course test of level 27 does.
    /// </summary>
    internal static int Fails(LevelRun run) => run.AnalyticsEvents().Count(e => e.Type == "progression" && e.Status == "fail");

    // ---- Level 21, "Sweep" ----

    [Fact]
    public void Level_21_floating_up_the_middle_the_torch_finds_the_ghost_and_the_guard_vacuums_it_once()
    {
        // The second target, z 31, lies beyond the guard. A ghost that nobody stopped would end
        // past the z 24 checked below, so the position tells a catch from a late loss.
        using var run = LevelHazardTests.Play(21, new PilotStep.FloatTo(1.2f, 14f), new PilotStep.FloatTo(0f, 31f));
        run.Host.Step(120);

        Assert.True(run.Ghost.isBeingAbsorbed);
        Assert.True(run.Ghost.Position.Z < 24f, $"the ghost got past the guard to {run.Ghost.Position}");
        LevelHazardTests.AssertLost(run);
        Assert.Equal(1, Fails(run));
    }

    /// <summary>
    /// The ghost stands still at a spot for six seconds. The sighting is gathered frame by frame,
    /// because a glimpse in mid-sweep would be gone from the cone by the time the loop ends.
    /// </summary>
    [Theory]
    [InlineData(-3.8f, 18.0f)] // in the far-left plinth's shadow, inside the sweep
    [InlineData(-2.0f, 25.5f)] // behind the guard's back
    [InlineData(3.0f, 24.6f)]  // beside him, past where his torch turns
    public void Level_21_a_ghost_in_a_shadow_or_behind_the_guard_stays_unseen_through_whole_sweeps(float x, float z)
    {
        using var run = new LevelRun(21);
        var cone = run.Host.FindNode("Guard")!.GetComponentInChildren<VisionCone>()!;
        run.Host.Step(SolutionPilot.SettleFrames);
        Place(run, x, z);
        bool seen = false;
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            run.Host.Step();
            seen |= cone.seesSomething;
        }

        Assert.False(seen);
        Assert.False(run.Game.levelEnded);
    }

    /// <summary>
    /// The counterpart of the shadow case: z is 18.0 in both, and moving x from -3.8 to -1.6 is
    /// enough to be caught. It shows that the shadow, not the distance from the guard, keeps the
    /// ghost unseen there.
    /// </summary>
    [Fact]
    public void Level_21_the_same_spot_out_of_the_shadow_is_swept_and_caught()
    {
        using var run = new LevelRun(21);
        run.Host.Step(SolutionPilot.SettleFrames);
        Place(run, -1.6f, 18.0f);
        run.Host.StepUntil(() => run.Game.levelEnded, 60 * 6);

        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_21_the_donation_box_hides_the_ghost_from_the_torch_and_pays_its_coins_once()
    {
        using var run = new LevelRun(21);
        var box = run.Host.FindNode("DonationBox")!.GetComponent<Possessable>()!;
        // The replay ends with the wait for the possession, so the ghost is already in the box
        // when the coins are first counted.
        SolutionPilot.Play(run, SolutionUntil(21, "possession of the donation box"));
        int before = LevelCoins(run);
        // Inside, through a whole sweep of the torch, which passes over the box.
        run.Host.Step(60 * 5);
        Assert.False(run.Game.levelEnded);
        Assert.True(LevelCoins(run) >= before + 1, "the box gave no coin");
        Assert.NotEmpty(run.Host.Runtime.Scenes.FindAll<RigidBodyCoin>());

        // Leaving is timed to the torch swinging left, so that the ghost can come out and reach z
        // 23 without being swept. The checks that follow need it free and the level still running.
        SolutionPilot.Play(run, [new PilotStep.WaitFor("the torch swinging left", SolutionPlans.TorchSwinging(right: false), MaxFrames: 600),
            new PilotStep.FloatTo(4.0f, 23.0f)]);
        Assert.False(run.Ghost.isPossessing);
        // The flag is checked here and its effect below: the ghost returns to the box and lifts
        // again, and must still be outside afterwards.
        Assert.True(box.IsInmune(), "the box could be possessed again");

        // Back beside it and lifting again: the ghost stays out.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(3.95f, 22.2f, Within: 0.15f), new PilotStep.Lift()]);
        Assert.False(run.Ghost.isPossessing);
    }

    // ---- Level 22, "Disguise" ----

    [Fact]
    public void Level_22_the_doors_open_for_the_free_ghost_and_the_guard_behind_them_sees_and_vacuums_it()
    {
        // The target at z 28 is well behind the doors and the guard, so stopping short of z 18.5
        // means that the guard took the ghost on its way.
        using var run = LevelHazardTests.Play(22, new PilotStep.FloatTo(0f, 12f), new PilotStep.FloatTo(0f, 28f));
        run.Host.Step(120);

        Assert.True(run.Ghost.isBeingAbsorbed);
        Assert.True(run.Ghost.Position.Z < 18.5f, $"the ghost got past the guard to {run.Ghost.Position}");
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_22_held_shut_the_panes_stop_the_guards_cone_and_the_ghost()
    {
        // Closing the doors by hand takes their opening out of the test, leaving the panes as the
        // thing that blocks both sight and movement.
        using var run = new LevelRun(22);
        run.Host.FindNode("Doors")!.GetComponent<GlassDoorsController>()!.SetClosedState(true);
        var cone = run.Host.FindNode("G")!.GetComponentInChildren<VisionCone>()!;
        bool seen = false;
        // The Until condition does two jobs: it gathers sightings while the ghost pushes at the
        // panes, and it ends the step. The limit is on the run's total frame count, 720, so the
        // first leg uses up part of it. The target, z 16, is behind the panes; the ghost has to be
        // held between 13.5 and 15.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 12f),
            new PilotStep.FloatTo(0f, 16f, Until: r => { seen |= cone.seesSomething; return r.Host.Runtime.Time.FrameCount > 60 * 12; })]);

        Assert.False(seen);
        Assert.InRange(run.Ghost.Position.Z, 13.5f, 15f);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_22_the_possessed_staff_guard_opens_the_doors_walks_past_the_guard_and_the_mat_lets_the_ghost_out_for_good()
    {
        using var run = new LevelRun(22);
        var doors = run.Host.FindNode("Doors")!.GetComponent<GlassDoorsController>()!;
        var g = run.Host.FindNode("G")!;
        var staff = run.Host.FindNode("S")!.GetComponent<Possessable>()!;
        bool opened = false;
        var plan = SolutionUntil(22, "release of the staff guard");
        // A probe goes in right after the staff guard's float to z 16.6, since the doors' state at
        // that moment cannot be read once the plan has finished. Its condition is an assignment,
        // so it stores whether the pane has slid and returns the same value. If no step had that
        // z, FindIndex would give -1 and the probe would land at index 0, before anything moved.
        plan.Insert(plan.FindIndex(p => p is PilotStep.FloatTo { Z: 16.6f }) + 1,
            new PilotStep.WaitFor("a look at the doors", r => opened = doors.doorOne!.LocalPosition.X > 0f, MaxFrames: 1));
        SolutionPilot.Play(run, plan);

        Assert.True(opened, "the doors stayed shut for the staff guard");
        Assert.True(g.ActiveInHierarchy);
        Assert.False(run.Ghost.isBeingAbsorbed);
        // The pattern accepts a missing node as well as an inactive one. Inactive nodes are not
        // found by name, so a collected coin shows up here as null.
        Assert.True(run.Host.FindNode("CoinLockerB") is not { ActiveInHierarchy: true }, "the staff guard did not reach the lockers' coins");
        Assert.True(run.Ghost.Position.Z > 19f, $"the ghost came out at {run.Ghost.Position}, in front of the guard");
        Assert.True(staff.IsInmune());
        // A further second with the ghost free behind the guard, to show that coming out there
        // does not lose the level a moment later.
        run.Host.Step(60);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_22_the_lockers_rope_stops_the_free_ghost()
    {
        using var run = new LevelRun(22);
        run.Host.Step(SolutionPilot.SettleFrames);
        Place(run, -1.6f, 22f);
        // The target lies across the rope, so the step ends on the frame limit instead of on
        // arrival. The limit of 240 counts from the start of the run and includes the settling
        // frames.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-3.3f, 22f, Until: r => r.Host.Runtime.Time.FrameCount > 60 * 4)]);

        Assert.True(run.Ghost.Position.X > -2.5f, $"the free ghost crossed the rope to {run.Ghost.Position}");
        Assert.True(run.Host.FindNode("CoinLockerB")!.ActiveInHierarchy);
    }

    // ---- Level 23, "Nozzle" ----

    [Fact]
    public void Level_23_the_watch_robot_sees_the_free_ghost_coming_up_the_court_and_vacuums_it()
    {
        // The float to z 31 would carry the ghost through the passage; being held below z 26 shows
        // that the robot caught it before it got there.
        using var run = LevelHazardTests.Play(23, new PilotStep.FloatTo(0f, 14f), new PilotStep.FloatTo(0f, 31f));
        run.Host.Step(120);

        Assert.True(run.Ghost.isBeingAbsorbed);
        Assert.True(run.Ghost.Position.Z < 26f, $"the ghost got through the passage to {run.Ghost.Position}");
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_23_a_light_push_walks_the_guard_without_his_vacuum_and_the_robot_turns_back_before_him()
    {
        using var run = new LevelRun(23);
        var robot = run.Host.FindNode("R")!;
        SolutionPilot.Play(run, SolutionUntil(23, "standing up"));
        // A push of 0.6 moves the guard without setting off his vacuum. He closes in to z 21 while
        // the robot is at the far end, beyond 24.5, and then stands still, so the robot's return
        // leg meets a guard who is not moving.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 14f, Push: 0.6f), new PilotStep.FloatTo(0f, 17.5f, Push: 0.6f),
            new PilotStep.WaitFor("the robot at the far end", r => robot.Position.Z > 24.5f, MaxFrames: 600),
            new PilotStep.FloatTo(0f, 21f, Push: 0.6f, Within: 0.2f), new PilotStep.Still()]);
        // Its leg back towards the guard ends well before him (not at its near end, 18.5), and it goes back up the passage.
        float guardAt = run.Driven.Position.Z, lowest = float.MaxValue;
        bool backUp = false;
        for (int frame = 0; frame < 60 * 4; frame++)
        {
            run.Host.Step();
            lowest = MathF.Min(lowest, robot.Position.Z);
            // Set once the robot has been below 24.9 and is above it again later. Positions of
            // 24.3 and then 25.0 set it; a robot that stayed at 25.0 would not, because lowest
            // would never have dropped under the line.
            backUp |= lowest < 24.9f && robot.Position.Z > 24.9f;
        }

        Assert.True(robot.ActiveInHierarchy, "the light push swallowed the robot");
        // The upper bound proves that the robot did come back down the passage, the lower one that
        // it kept at least a unit away. With the guard near z 21, its turning point has to lie
        // between about 22 and 24.9.
        Assert.InRange(lowest, guardAt + 1f, 24.9f);
        Assert.True(backUp, "the robot did not turn back up the passage");
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_23_a_full_push_swallows_the_robot_straight_into_the_nozzle_and_it_is_gone_in_six_tenths_of_a_second()
    {
        using var run = new LevelRun(23);
        var robot = run.Host.FindNode("R")!.GetComponent<RobotCharacter>()!;
        SolutionPilot.Play(run, SolutionUntil(23, "within the nozzle's reach"));
        // The float has no Push argument, unlike the light walks of the neighbouring tests, and it
        // stops as soon as the suction takes hold, so the frame counts below start from that
        // moment.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 16f, Until: _ => robot.isBeingAbsorbed)]);
        Assert.True(robot.isBeingAbsorbed);
        var nozzle = run.Host.FindNode("S")!.GetComponentInChildren<Weapon_Vacuum>()!.Node;

        // Its patrol stops as the suction takes it: it no longer walks, it goes to the nozzle.
        Assert.False(robot.movementTween is { IsActive: true });
        // The two checks bracket the six tenths, which are 36 frames: after 33 the robot is still
        // active and close to the nozzle, after 33 + 6 = 39 it is gone.
        run.Host.Step(33);
        Assert.True(robot.Node.ActiveInHierarchy);
        Assert.True(Vector3.Distance(robot.Node.Position, nozzle.Position) < 0.6f, $"the robot is at {robot.Node.Position}, the nozzle at {nozzle.Position}");
        run.Host.Step(6);
        Assert.False(robot.Node.ActiveInHierarchy);
    }

    [Fact]
    public void Level_23_each_visitor_swallowed_is_one_coin()
    {
        using var run = new LevelRun(23);
        SolutionPilot.Play(run, SolutionUntil(23, "standing up"));
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-0.6f, 12.5f, Push: 0.6f)]);
        // The nozzle also takes the coins on the visitors' bench: out of the way, they leave only the visitor's coin to count.
        run.Host.FindNode("CoinNookA")!.SetActive(false);
        run.Host.FindNode("CoinNookB")!.SetActive(false);
        // Read after the bench coins are switched off, so that a coin taken on the walk here is
        // already in the starting figure.
        int before = LevelCoins(run);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-2.2f, 12.5f),
            new PilotStep.WaitFor("the first visitor gone", r => r.Host.FindNode("VisitorB") is not { ActiveInHierarchy: true }, MaxFrames: 120),
            new PilotStep.FloatTo(-1.6f, 12.5f, Push: 0.6f)]);
        // Gives the coin a second and a half to be counted. VisitorA must still be there
        // afterwards, otherwise a gain of one could not be put down to a single visitor.
        run.Host.Step(90);

        Assert.True(run.Host.FindNode("VisitorA")!.ActiveInHierarchy);
        Assert.Equal(before + 1, LevelCoins(run));
    }

    [Fact]
    public void Level_23_the_robots_vacuum_leaves_the_possessed_guard_alone()
    {
        using var run = new LevelRun(23);
        SolutionPilot.Play(run, SolutionUntil(23, "standing up"));
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 14f, Push: 0.6f), new PilotStep.Still()]);
        var guard = run.Host.FindNode("S")!.GetComponent<HumanCharacter>()!;
        // The weapon is fired directly, so the outcome does not hang on the robot's patrol or on
        // whether it notices the guard.
        run.Host.FindNode("R")!.GetComponentInChildren<Weapon_Vacuum>()!.FireWeapon();
        run.Host.Step(60);

        Assert.False(guard.isBeingAbsorbed);
        Assert.True(run.Ghost.isPossessing);
        Assert.False(run.Game.levelEnded);
    }

    // ---- Level 24, "Alarm" ----

    /// <summary>The named node is in the scene and active (inactive nodes are not found by name).</summary>
    private static bool Active(LevelRun run, string name) => run.Host.FindNode(name) is { ActiveInHierarchy: true };

    /// <summary>
    /// Looks the robot up by name, which works while its node is active. The tap test relies on
    /// that: the powered-down robot stays in the scene.
    /// </summary>
    private static RobotCharacter NightRobot(LevelRun run) => run.Host.FindNode("N")!.GetComponent<RobotCharacter>()!;

    /// <summary>Steps until the night-watch robot starts growing its circle; returns the frame count then.</summary>
    private static int UntilCharging(LevelRun run)
    {
        run.Host.Step();
        // The twenty-second limit turns a robot that never charges into a clear failure. The
        // enabled circle sprite is taken as the start of the charge.
        Assert.True(run.Host.StepUntil(() => NightRobot(run).attackZoneSprite!.Enabled, 60 * 20), "the robot never charged");
        return run.Host.Runtime.Time.FrameCount;
    }

    [Fact]
    public void Level_24_the_robots_circle_grows_to_its_full_two_units_in_three_seconds_and_then_sucks()
    {
        using var run = new LevelRun(24);
        var robot = NightRobot(run);
        UntilCharging(run);
        var circle = robot.attackZoneSprite!.Node;
        // The scale grows to 4 over 180 frames. After 90 it should be near 4 * 90 / 180 = 2, and
        // after 90 + 88 = 178 near 3.96, just short of full. The attack must then begin within ten
        // more frames.
        run.Host.Step(90);
        Assert.InRange(circle.LocalScale.X, 1.8f, 2.2f);
        run.Host.Step(88);
        Assert.InRange(circle.LocalScale.X, 3.9f, 4f);
        Assert.True(run.Host.StepUntil(() => robot.animator!.GetBool("Attacking"), 10));
    }

    /// <summary>
    /// The two distances lie on either side of the circle's two-unit reach, 1.4 inside it and 2.7
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(1.4f, true)]
    [InlineData(2.7f, false)]
    public void Level_24_a_ghost_inside_the_circle_when_the_robot_fires_is_lost_and_one_just_outside_is_not(float away, bool lost)
    {
        using var run = new LevelRun(24);
        var robot = NightRobot(run);
        UntilCharging(run);
        // Beside the robot, towards the middle of its hall.
        var at = robot.Position;
        // Points from the robot towards x 0, so the ghost is not put into a side wall. With the
        // robot at x 1.0 and a distance of 1.4, the ghost goes to x -0.4.
        float side = at.X > 0f ? -1f : 1f;
        Place(run, at.X + side * away, at.Z);
        // Six seconds cover the three-second charge and the firing after it, so a ghost that
        // survives has been through an attack.
        run.Host.Step(60 * 6);

        Assert.Equal(lost, run.Game.levelEnded);
        if (lost) LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_24_a_tap_in_the_green_switches_the_grid_off_powers_the_robot_down_lights_the_lamp_green_and_lets_the_ghost_out()
    {
        using var run = new LevelRun(24);
        SolutionPilot.Play(run, SolutionUntil(24, "panel letting the ghost out"));

        Assert.False(Active(run, "LaserGrid"));
        var robot = NightRobot(run);
        var stoppedAt = robot.Position;
        Assert.False(Active(run, "ArmedLamps"));
        Assert.True(Active(run, "SafeLamp"));
        // A third of a second for the ghost to come to the panel's exit before its position is
        // compared.
        run.Host.Step(20);
        Assert.True(Vector3.Distance(run.Ghost.Position, run.Host.FindNode("PanelExit")!.Position) < 0.3f, $"the ghost came out at {run.Ghost.Position}");
        run.Host.Step(60 * 6);
        // Compared exactly, after 20 + 360 frames: a robot that had merely slowed down, or that
        // took up its patrol again, would be somewhere else by now.
        Assert.Equal(stoppedAt, robot.Position);
        Assert.False(robot.attackZoneSprite!.Enabled);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_24_a_tap_early_in_the_sweep_sounds_the_siren_and_the_level_is_lost_a_second_and_a_half_later()
    {
        using var run = new LevelRun(24);
        // Keeps the steps before the named wait and leaves the wait itself out, whereas
        // SolutionUntil would include it. The wait for the green is then replaced by one for a
        // window early in the sweep, so the tap falls at the wrong time.
        var plan = SolutionPlans.For(24).TakeWhile(s => s is not PilotStep.WaitFor { What: "the sweep in the middle of the green" }).ToList();
        plan.Add(new PilotStep.WaitFor("the sweep early in its loop", SolutionPlans.AlarmSweepAt(0.1f, 0.2f), MaxFrames: 240));
        plan.Add(new PilotStep.Tap());
        SolutionPilot.Play(run, plan);
        // The tap's pulse, then the judgement.
        run.Host.Step(20);
        int judged = run.Host.Runtime.Time.FrameCount;

        Assert.True(Active(run, "SirenLamps"));
        Assert.False(Active(run, "ArmedLamps"));
        Assert.True(Active(run, "LaserGrid"));
        // Brackets the delay. The level must still be running 80 frames after the siren check and
        // be lost within 20 more, which puts the loss between about 1.33 and 1.67 seconds after
        // it.
        run.Host.Step(80);
        Assert.False(run.Game.levelEnded);
        Assert.True(run.Host.StepUntil(() => run.Game.levelEnded, 20));
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_24_a_tap_during_the_alarms_intro_does_nothing()
    {
        using var run = new LevelRun(24);
        var alarm = run.Host.Find<AlarmMinigame>()!;
        var plan = SolutionPlans.For(24).TakeWhile(s => s is not PilotStep.WaitFor { What: "the sweep in the middle of the green" }).ToList();
        // The possession's lift waits 20 frames; the intro lasts 1.1 s.
        plan.Add(new PilotStep.Tap());
        SolutionPilot.Play(run, plan);
        // Proves that the tap really fell in the intro; without this check the test could pass
        // with a tap made later. The 20 frames of the lift and the 60 below make 80, past the 66
        // of a 1.1 second intro, so the game must be running by then.
        Assert.False(alarm.isPlaying);
        run.Host.Step(60);

        Assert.True(alarm.isPlaying, "the tap in the intro ended the game");
        Assert.True(Active(run, "ArmedLamps"));
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_24_the_armed_grid_loses_the_level()
    {
        using var run = new LevelRun(24);
        run.Host.Step(SolutionPilot.SettleFrames);
        Place(run, -2.7f, 23f);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-2.7f, 28f, Until: r => r.Game.levelEnded)]);
        run.Host.StepUntil(() => run.Game.levelEnded, 60);

        // Ties the loss to the grid. The level has a robot that can end it too, so a lost level
        // alone would not show what caused it.
        Assert.True(run.Host.FindNode("LaserGrid")!.GetComponent<LaserTrigger>()!.alreadyActivated);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_24_left_alone_for_a_minute_the_robot_stays_between_the_bollard_lines()
    {
        using var run = new LevelRun(24);
        var robot = run.Host.FindNode("N")!;
        // The extremes start at the opposite ends of the float range, so the first frame sets
        // both. They are tracked over 3600 frames because the robot may leave its hall and return
        // before the minute is up.
        float nearest = float.MaxValue, farthest = float.MinValue;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            run.Host.Step();
            nearest = MathF.Min(nearest, robot.Position.Z);
            farthest = MathF.Max(farthest, robot.Position.Z);
        }

        Assert.True(nearest > 7.2f && farthest < 20.8f, $"the robot wandered from z {nearest} to {farthest}");
    }

    // ---- Level 25, "Cannon" ----

    [Theory]
    [InlineData(3.0f, 14.0f, 3.0f, 17.5f)]  // into the fence beside the cannon
    [InlineData(-2.0f, 5.2f, -2.0f, 8.0f)]  // into the near coil
    public void Level_25_touching_the_live_fence_or_a_coil_loses_the_level(float x1, float z1, float x2, float z2)
    {
        // Both rows keep x fixed and change z, so the ghost first stops in front of the obstacle
        // and then runs straight into it.
        using var run = LevelHazardTests.Play(25, new PilotStep.FloatTo(x1, z1), new PilotStep.FloatTo(x2, z2));

        Assert.True(run.Game.levelEnded);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_25_the_drone_sees_the_free_ghost_ahead_of_it_swoops_and_its_ray_kills_it()
    {
        using var run = new LevelRun(25);
        run.Host.Step(SolutionPilot.SettleFrames);
        Place(run, 0.5f, 23.5f);
        run.Host.StepUntil(() => run.Game.levelEnded, 120);

        // The drone's ray leaves the ghost's node switched off, which sets this loss apart from
        // the vacuum catches, where the tests look for isBeingAbsorbed.
        Assert.False(run.Ghost.Node.ActiveSelf);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_25_the_cannon_throws_the_ghost_over_the_fence_unseen_and_the_bolt_knocks_the_drone_out_on_time()
    {
        using var run = new LevelRun(25);
        // The node is fetched while the drone is still flying. Once knocked out it is inactive and
        // could no longer be found by name, but this reference can still be asked for its state.
        var drone = run.Host.FindNode("Drone")!;
        var cone = drone.GetComponentInChildren<VisionCone>()!;
        var cannon = run.Host.FindNode("Cannon")!.GetComponent<Possessable>()!;
        SolutionPilot.Play(run, SolutionUntil(25, "possession of the globe box"));
        // The last lift adds no waiting frames, so the test itself steps to the frame in which the
        // cannon becomes possessed and can start its clock there.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(2.6f, 12.2f), new PilotStep.FloatTo(0f, 13.4f, Within: 0.15f), new PilotStep.Lift(ThenWaitFrames: 0)]);
        Assert.True(run.Host.StepUntil(() => cannon.isPossessed, 30));
        int possessed = run.Host.Runtime.Time.FrameCount;

        bool seen = false;
        // The cone is read before the end condition is tested, so the frame in which the drone
        // goes down is included. The time allowed below, 1.9 to 2.15 seconds, is 114 to 129 frames
        // from the possession.
        Assert.True(run.Host.StepUntil(() => { seen |= cone.seesSomething; return !drone.ActiveInHierarchy; }, 60 * 3));
        float gone = (run.Host.Runtime.Time.FrameCount - possessed) / 60f;

        Assert.InRange(gone, 1.9f, 2.15f);
        Assert.False(seen, "the drone saw the ghost behind it");
        Assert.False(run.Game.levelEnded);
        var landed = run.Ghost.Position;
        Assert.True(Math.Abs(landed.Z - (14.6f + LaserBehaviour.UnpossessDistance)) < 0.2f && Math.Abs(landed.X) < 0.2f, $"the ghost landed at {landed}");
        // Both states are checked because the cannon is spent after one shot: it refuses another
        // possession and its component is switched off.
        Assert.True(cannon.IsInmune());
        Assert.False(cannon.Enabled);
    }

    // ---- Level 26, "Quiz" ----

    [Fact]
    public void Level_26_the_right_sign_wakes_the_mummy_whose_lunge_smashes_the_sentry_into_coins_and_the_screen_lets_the_ghost_out()
    {
        using var run = new LevelRun(26);
        var mummy = run.Host.FindNode("Mummy")!;
        var restX = mummy.Position.X;
        // Holds the greatest x seen. The mummy goes back to its resting place after the lunge, so
        // its final position would say nothing about how far it got.
        float reached = restX;
        var plan = SolutionUntil(26, "sentry smashed");
        // Goes in before the wait for the screen, because the lunge would be over by the time that
        // wait ended. The condition updates the maximum while it is polled. The named wait has to
        // be in the plan: FindIndex would otherwise return -1 and Insert would throw.
        plan.Insert(plan.FindIndex(p => p is PilotStep.WaitFor { What: "the screen letting the ghost out" }),
            new PilotStep.WaitFor("the lunge's far end", r => { reached = MathF.Max(reached, mummy.Position.X); return reached > -1.2f; }, MaxFrames: 120));
        SolutionPilot.Play(run, plan);

        Assert.True(reached > -1.2f, $"the mummy reached only x {reached}");
        Assert.False(Active(run, "Sentry"));
        Assert.NotEmpty(run.Host.Runtime.Scenes.FindAll<RigidBodyCoin>());
        run.Host.Step(60);
        Assert.True(Vector3.Distance(run.Ghost.Position, run.Host.FindNode("ScreenExit")!.Position) < 0.3f, $"the ghost came out at {run.Ghost.Position}");
        Assert.InRange(mummy.Position.X, restX - 0.05f, restX + 0.05f);
        Assert.False(run.Game.levelEnded);
    }

    [Theory]
    [InlineData(SolutionPlans.QuizButtonX.Eye)]
    [InlineData(SolutionPlans.QuizButtonX.Ankh)]
    public void Level_26_a_wrong_sign_darkens_the_screen_and_loses_the_level_and_the_mummy_never_moves(float buttonX)
    {
        using var run = new LevelRun(26);
        var mummy = run.Host.FindNode("Mummy")!;
        var rest = mummy.Position;
        SolutionPilot.Play(run, SolutionUntil(26, "quiz scroll open"));
        SolutionPilot.Play(run, [new PilotStep.Tap(buttonX, SolutionPlans.QuizButtonY)]);
        int tapped = run.Host.Runtime.Time.FrameCount;
        Assert.True(run.Host.StepUntil(() => run.Game.levelEnded, 120));

        // The clock starts when the tap step has finished. The loss has to come 42 to 84 frames
        // later, so neither an instant loss nor one at the edge of the 120-frame limit passes.
        Assert.InRange((run.Host.Runtime.Time.FrameCount - tapped) / 60f, 0.7f, 1.4f);
        LevelHazardTests.AssertLost(run);
        Assert.False(Active(run, "Lit"));
        Assert.Equal(rest, mummy.Position);
        Assert.True(Active(run, "Sentry"));
    }

    [Fact]
    public void Level_26_the_sentry_sees_the_free_ghost_coming_up_the_hall_and_vacuums_it()
    {
        using var run = LevelHazardTests.Play(26, new PilotStep.FloatTo(0f, 20f), new PilotStep.FloatTo(0f, 35.5f));
        run.Host.Step(120);

        Assert.True(run.Ghost.isBeingAbsorbed);
        // A caught ghost hangs under the vacuum's node, which shows what took it. With no parent
        // the name is null, and the assertion fails instead of throwing.
        Assert.Equal("Vacuum", run.Ghost.Node.Parent?.Name);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_26_the_screen_gives_its_coin_once()
    {
        using var run = new LevelRun(26);
        var screen = run.Host.FindNode("Screen")!.GetComponent<ScreenEffects>()!;
        SolutionPilot.Play(run, SolutionUntil(26, "quiz scroll open"));
        // Confirms the premise: the first coin has been given by the time the scroll is open, so
        // switching the screen on again tests the repeat. The 90 frames leave a second coin time
        // to reach the count.
        Assert.True(screen.alreadyGaveCoins);
        int coins = LevelCoins(run);
        screen.SetScreenState(true);
        run.Host.Step(90);

        Assert.Equal(coins, LevelCoins(run));
    }

    // ---- Level 27, "Arcade" ----

    [Theory]
    [InlineData(1.6f, true)]
    [InlineData(2.6f, false)]
    public void Level_27_a_detector_bot_vacuums_the_ghost_inside_its_ring_and_not_beyond(float away, bool caught)
    {
        using var run = new LevelRun(27);
        var bot = run.Host.FindNode("BotNear")!;
        // Beside the bot's first leg on the outside of its loop: the bot only turns away from there.
        Place(run, bot.Position.X, bot.Position.Z - away);
        run.Host.Step(60);

        // One flag decides both checks. At 1.6 the ghost must be absorbed and the level over, at
        // 2.6 neither may happen within the second.
        Assert.Equal(caught, run.Ghost.isBeingAbsorbed);
        Assert.Equal(caught, run.Game.levelEnded);
    }

    [Fact]
    public void Level_27_a_wall_touch_in_the_course_fails_the_attempt_only_and_a_fresh_course_flies_to_the_finish()
    {
        using var run = new LevelRun(27);
        SolutionPilot.Play(run, SolutionUntil(27, "flight course on screen"));
        // Kept to recognise the replacement: a new attempt brings a new plane object, which is
        // told from this one by reference.
        var first = SolutionPlans.CoursePlane(run)!;
        int fails = Fails(run);
        // One tap, then the plane falls onto the floor bar.
        SolutionPilot.Play(run, [new PilotStep.Tap()]);
        var pilot = first.GetComponent<MinigameCharacterController>()!;
        Assert.True(run.Host.StepUntil(() => pilot.gameOver, 120));
        Assert.Equal(fails + 1, Fails(run));

        // The plane may be missing for a while as the course is rebuilt. The pattern treats null
        // as not ready yet and goes on stepping until a different plane appears.
        Assert.True(run.Host.StepUntil(() => SolutionPlans.CoursePlane(run) is { } fresh && fresh != first, 60));
        Assert.False(run.Game.levelEnded);
        Assert.True(run.Ghost.isPossessing);
        // The surroundings must stay switched off between attempts, since the ghost is still in
        // the cabinet and the game is still on.
        Assert.False(run.Host.Find<MinigameController>()!.outsideContent!.ActiveSelf);

        // Cuts the flying part out of the solution: skipping to the first Fly drops the approach
        // to the cabinet, and stopping at the next FloatTo leaves out the walk after it. The
        // second attempt thus starts on the fresh course.
        var rest = SolutionPlans.For(27).SkipWhile(p => p is not PilotStep.Fly).TakeWhile(p => p is not PilotStep.FloatTo).ToList();
        SolutionPilot.Play(run, rest);
        Assert.True(run.Ghost.Node.ActiveSelf && !run.Ghost.isPossessing);
        // Still one more than at the start, so the attempt that reached the finish added no
        // failure.
        Assert.Equal(fails + 1, Fails(run));
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_27_the_finish_brings_the_hall_back_raises_the_shutter_frees_the_ghost_once_and_the_ride_glows()
    {
        using var run = new LevelRun(27);
        SolutionPilot.Play(run, SolutionUntil(27, "cabinet letting the ghost out"));
        // Lets the shutter finish rising before its height is compared with the narrow range
        // around 2.6.
        run.Host.Step(90);

        Assert.True(run.Host.FindNode("Hall")!.ActiveSelf);
        Assert.Null(SolutionPlans.CoursePlane(run));
        Assert.InRange(run.Host.FindNode("Shutter")!.LocalPosition.Y, 2.55f, 2.65f);
        Assert.True(Vector3.Distance(Flat(run.Ghost.Position), Flat(run.Host.FindNode("CabinetExit")!.Position)) < 0.3f, $"the ghost came out at {run.Ghost.Position}");
        // The scene-wide switch the game turned off is on again, so the ride glows as the ghost nears it.
        Assert.True(OutlineEffect.OutlinesOn);

        // The cabinet's game runs once.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(3.6f, 20.3f, Within: 0.15f), new PilotStep.Lift(ThenWaitFrames: 60)]);
        Assert.False(run.Ghost.isPossessing);
        Assert.True(run.Host.FindNode("Hall")!.ActiveSelf);
    }

    [Fact]
    public void Level_27_the_free_ghost_cannot_cross_the_rope_to_the_exit()
    {
        using var run = new LevelRun(27);
        run.Host.Step(SolutionPilot.SettleFrames);
        Place(run, 0f, 27.5f);
        // Counted from the current frame, so the ghost gets its full three seconds at the rope
        // however long settling took.
        int until = run.Host.Runtime.Time.FrameCount + 180;
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 33f, Until: r => r.Host.Runtime.Time.FrameCount > until)]);

        Assert.True(run.Ghost.Position.Z < 28.9f, $"the ghost got past the rope to {run.Ghost.Position}");
        Assert.False(run.Won);
    }

    /// <summary>
    /// Drops the height, so that the floating ghost can be compared with an exit marker by floor
    /// position alone.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
