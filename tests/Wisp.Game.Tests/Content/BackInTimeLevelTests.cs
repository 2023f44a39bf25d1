/*
 * Drives levels 41 to 47 frame by frame through a LevelRun and checks the scene at chosen moments.
 * A test reaches its moment either by stepping the host to a set frame or by letting SolutionPilot
 * play the first steps of the level's plan from SolutionPlans; it then adds touches or steps of
 * its own and reads nodes and components back. The Take and Skip counts are positions in those
 * plans, so a step added to or moved within a plan shifts where these tests stop. A run keeps its
 * state between Play calls, so a later call goes on from where the last one ended. Helpers that
 * return a run leave its disposal to the caller.
 */
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Input;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Game.Effects;
using Wisp.Game.Core;
using Wisp.Game.Hazards.Explosions;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Hazards.Triggers;
using Wisp.Game.Minigames;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Content;

/// <summary>
/// Back in Time's levels hold what each teaches: the arrival hands over to play on time, the driven
/// beasts and machines get where the free ghost cannot, and their mechanisms fire only for them.
/// </summary>
public class BackInTimeLevelTests
{
    /// <summary>
    /// Sixty frames make one second in all the timings here. Rounding rather than truncating
    /// matters because a product such as 3.2f * 60f may land a hair under 192 and would otherwise
    /// lose a frame.
    /// </summary>
    private static int Frame(float seconds) => (int)MathF.Round(seconds * 60f);

    /// <summary>
    /// The time is counted from the start of the level, not from the last call: after a stop at 3.2
    /// s (frame 192), asking for 3.4 s steps 204 - 192 = 12 frames. Calls within a test must
    /// therefore go forward in time.
    /// </summary>
    private static void StepTo(LevelRun run, float seconds) => run.Host.Step(Frame(seconds) - (int)run.Host.Runtime.Time.FrameCount);

    [Theory]
    [InlineData(44)]
    [InlineData(45)]
    [InlineData(46)]
    [InlineData(47)]
    public void The_recorded_solution_wins_on_a_smaller_screen_too(int number)
    {
        // Flicks, drags that turn the orrery and presses on hunters are measured on the picture as the player sees it.
        var small = new Vector2(720, 1280);
        var replay = InputReplay.Load(ShippedLevels.SolutionPath(number));
        // The replay is wrapped so that its touches are rescaled from the screen it was recorded
        // on to the small one. This size and the host's ScreenSize below must agree, or presses
        // would land beside what they aim at.
        using var run = new LevelRun(number, _ => new ScreenScaledInput(replay, replay.ScreenSize) { To = small });
        run.Host.ScreenSize = small;

        // The budget is the length of the recording plus one second, so a win that comes just
        // after the last recorded input still counts.
        Assert.True(run.Host.StepUntil(() => run.Won, replay.FrameCount + 60), $"the solution of level {number} played at 720 × 1280 ran out without a win; the driven thing ended at {run.Driven.Position}");
    }

    // ---- Level 41, "Thaw" ----

    [Fact]
    public void Level_41_the_arrival_hides_the_ghost_until_the_flare_dims_then_steps_it_out_of_the_arch_and_hands_over_the_view()
    {
        using var run = new LevelRun(41);
        var follow = run.Game.cameraManager!.topCamera!;

        // Frames 192 and 204 bracket the moment the ghost appears: still hidden at the first, out
        // at the second. Moving the arrival's timing by more than a few frames breaks one side or
        // the other.
        StepTo(run, 3.2f);
        Assert.False(run.Ghost.Node.ActiveSelf, "the ghost came out before the flare dimmed");
        Assert.Equal(10, follow.Priority);

        StepTo(run, 3.4f);
        Assert.True(run.Ghost.Node.ActiveSelf);

        StepTo(run, 3.8f);
        Assert.True(Vector3.Distance(run.Ghost.Position, new Vector3(0f, 0.3f, 1.55f)) < 0.05f, $"the ghost stepped out to {run.Ghost.Position}");
        Assert.Equal(15, follow.Priority);
        // The figure 15 alone would not prove the handover; what counts is that the follow camera
        // now outranks the arrival camera.
        Assert.True(follow.Priority > run.Host.FindNode("ArrivalCam")!.GetComponent<VirtualCamera>()!.Priority);
    }

    [Fact]
    public void Level_41_a_drag_during_the_arrival_swings_the_view_round_the_machine_and_moves_nothing_else()
    {
        using var run = new LevelRun(41);
        var cam = run.Host.FindNode("ArrivalCam")!;
        var mammoth = run.Host.FindNode("FrozenMammoth")!;
        run.Host.Step(30);
        var before = cam.Position;
        var mammothBefore = mammoth.Position;

        run.Host.TouchDown(new Vector2(300, 900));
        // One move per frame, 10 pixels each, makes a smooth drag of 400 pixels to the right
        // instead of a single jump.
        for (int i = 1; i <= 40; i++)
        {
            run.Host.TouchMove(new Vector2(300 + i * 10, 900));
            run.Host.Step();
        }
        run.Host.TouchUp();
        run.Host.Step(30);

        var after = cam.Position;
        // The bearing of the camera round the vertical axis is compared, in degrees. Wrapping
        // keeps a swing across the half-turn seam short: from 175° to -175° the raw difference is
        // -350, which wraps to 10.
        float turned = MathF.Abs(MathUtil.WrapAngle((MathF.Atan2(after.X, after.Z) - MathF.Atan2(before.X, before.Z)) * 180f / MathF.PI));
        Assert.True(turned > 10f, $"the arrival view turned only {turned}°, from {before} to {after}");
        // About the origin: its height and its distance from the machine's axis are kept.
        Assert.Equal(before.Y, after.Y, 3);
        Assert.Equal(new Vector2(before.X, before.Z).Length(), new Vector2(after.X, after.Z).Length(), 2);
        Assert.False(run.Ghost.Node.ActiveSelf);
        Assert.True(Vector3.Distance(mammothBefore, mammoth.Position) < 1e-3f);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_41_once_the_view_is_handed_over_a_drag_steers_the_ghost_and_leaves_the_arrival_view_alone()
    {
        using var run = new LevelRun(41);
        var cam = run.Host.FindNode("ArrivalCam")!;
        // Frame 225, the tail of the arrival: the ghost is already out, and the drag below must
        // reach it instead of the arrival camera.
        StepTo(run, 3.75f);
        var before = cam.Position;

        run.Host.TouchDown(SolutionPilot.Anchor);
        for (int i = 1; i <= 30; i++)
        {
            run.Host.TouchMove(SolutionPilot.Anchor + new Vector2(i * 8, 0f));
            run.Host.Step();
        }

        Assert.True(Vector3.Distance(before, cam.Position) < 1e-3f, $"the arrival view swung to {cam.Position}");
        // The arrival sets the ghost down at x = 0, so a positive x can come only from the drag,
        // which goes 240 pixels to the right.
        Assert.True(run.Ghost.Position.X > 0.3f, $"the drag did not steer the ghost: {run.Ghost.Position}");
    }

    [Fact]
    public void Level_41_the_mammoth_thaws_with_the_burst_of_its_shell_and_only_then_can_be_possessed()
    {
        using var run = new LevelRun(41);
        var mammoth = run.Host.FindNode("FrozenMammoth")!;
        var possessable = mammoth.GetComponent<Possessable>()!;
        var shell = run.Host.FindNode("IceShell")!.GetComponent<CustomExploder>()!;

        // Frames 138 and 153 stand on either side of the burst. Both the possession lock and the
        // shell's pieces are checked at each, which ties the two together: the pieces are let go
        // within the same quarter second in which the mammoth becomes possessable.
        StepTo(run, 2.3f);
        Assert.True(possessable.inmuneToPossesion);
        Assert.All(shell.pieces, p => Assert.True(p.isKinematic));

        StepTo(run, 2.55f);
        Assert.False(possessable.inmuneToPossesion);
        Assert.All(shell.pieces, p => Assert.False(p.isKinematic));

        StepTo(run, 4f);
        var fur = mammoth.GetComponent<SkinnedMeshRenderer>()!.material.color;
        Assert.Equal(new Color(0x7A / 255f, 0x4E / 255f, 0x2E / 255f, 1f), fur);
    }

    [Fact]
    public void Level_41_the_ice_wall_stops_the_free_ghost_across_the_whole_width()
    {
        // Left, middle and right of the wall are tried in separate runs, so a gap at either side
        // would show and no attempt starts from where another ended.
        foreach (float x in new[] { -3.6f, 0f, 3.6f })
        {
            // Being active is not enough to start steering, since the ghost appears by frame 204
            // while the arrival is still moving it. Waiting past frame 230 puts the first drag
            // after the step out of the arch, which is done by frame 228.
            using var run = LevelHazardTests.Play(41,
                new PilotStep.WaitFor("the ghost out", r => r.Ghost.Node.ActiveSelf && r.Host.Runtime.Time.FrameCount > 230),
                new PilotStep.FloatTo(x, 12f), new PilotStep.FloatTo(x, 30f));
            // The lower bound shows that the ghost did get to the wall, the upper one that it did
            // not get through, although it was sent on to z = 30.
            Assert.InRange(run.Ghost.Position.Z, 12f, 15.2f);
            Assert.All(new[] { "Ice1", "Ice2", "Ice3", "Ice4", "Ice5" }, name => Assert.True(run.Host.FindNode(name)!.ActiveSelf));
        }
    }

    [Fact]
    public void Level_41_the_mammoth_smashes_the_block_it_walks_into_and_the_bonus_block_scatters_coins()
    {
        using var run = new LevelRun(41);
        var plan = SolutionPlans.For(41).ToList();
        // The nodes are looked up once, before anything is smashed, so the later checks read the
        // very same objects even after they are switched off.
        var blocks = new[] { "Ice1", "Ice2", "Ice3", "Ice4", "Ice5", "BonusBlock" }.ToDictionary(n => n, n => run.Host.FindNode(n)!);
        SolutionPilot.Play(run, plan.Take(4).ToList());
        Assert.Equal("FrozenMammoth", run.Driven.Name);

        // The Until condition ends the step on the smash itself, so the burst can be looked for at
        // once. The next step repeats the same target to walk on through the hole.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 19.5f, Within: 0.6f, Until: _ => !blocks["Ice3"].ActiveSelf)]);
        Assert.NotNull(run.Host.FindNode("IceBurst"));
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 19.5f, Within: 0.6f)]);
        Assert.False(blocks["Ice3"].ActiveSelf);
        Assert.All(new[] { "Ice1", "Ice2", "Ice4", "Ice5", "BonusBlock" }, name => Assert.True(blocks[name].ActiveSelf));
        // Ruling the coins out after a plain block gives the check after the bonus block its
        // meaning: they come from that block and not from any smash.
        Assert.Null(run.Host.FindNode("PickableCoinsExplosion"));

        SolutionPilot.Play(run, [new PilotStep.FloatTo(3.6f, 22.5f, Within: 0.6f, Until: _ => !blocks["BonusBlock"].ActiveSelf)]);
        Assert.False(blocks["BonusBlock"].ActiveSelf);
        Assert.NotNull(run.Host.FindNode("PickableCoinsExplosion"));
        Assert.False(run.Game.levelEnded);
    }

    // ---- Level 42, "Push" ----

    /// <summary>Level 42 played up to the mammoth standing a tusk's length below rune block A, still.</summary>
    private static LevelRun Level42BelowBlockA()
    {
        var run = new LevelRun(42);
        SolutionPilot.Play(run, SolutionPlans.For(42).Take(6).ToList());
        // A guard on the plan's first six steps: if they no longer end with the ghost inside the
        // mammoth, the tests built on this helper stop here and not at some puzzling later check.
        Assert.Equal("Mammoth", run.Driven.Name);
        return run;
    }

    [Fact]
    public void Level_42_a_stamp_slides_the_block_ahead_one_step_along_the_stronger_axis_and_the_plate_sinks_the_slab()
    {
        using var run = Level42BelowBlockA();
        var a = run.Host.FindNode("RuneBlockA")!;
        var slab = run.Host.FindNode("Slab")!;
        var plan = SolutionPlans.For(42).ToList();

        // The seventh step of the plan is the first stamp at block A. The 20 extra frames let the
        // slide finish before the position is read.
        SolutionPilot.Play(run, [plan[6]]);
        run.Host.Step(20);
        // One stamp moves the block by 1.8 along z and leaves x alone: 13.8 + 1.8 = 15.6. The slab
        // must still stand, as the block is not on the plate yet.
        Assert.Equal(2.7f, a.Position.X, 2);
        Assert.Equal(13.8f + 1.8f, a.Position.Z, 2);
        Assert.True(a.ActiveSelf);
        Assert.True(slab.ActiveSelf);

        SolutionPilot.Play(run, plan.Skip(7).Take(3).ToList());
        run.Host.Step(20);
        // The second slide of 1.8 brings the block from 15.6 to 17.4, where it sets off the plate
        // and the slab goes.
        Assert.Equal(17.4f, a.Position.Z, 2);
        Assert.False(slab.ActiveSelf);
        Assert.True(run.Host.FindNode("RunePlate")!.GetComponent<SpecificTrigger>()!.alreadyActivated);
    }

    [Fact]
    public void Level_42_a_stamp_with_no_block_in_reach_moves_nothing()
    {
        using var run = new LevelRun(42);
        var blocks = new[] { "RuneBlockA", "RuneBlockB", "BonusBlock" }.Select(n => run.Host.FindNode(n)!).ToList();
        // Position values taken before the stamp are compared with no tolerance afterwards, so
        // even a slight nudge to one of the three blocks fails the test.
        var before = blocks.ConvertAll(b => b.Position);
        SolutionPilot.Play(run, SolutionPlans.For(42).Take(3).ToList());
        SolutionPilot.Play(run, [new PilotStep.Lift(ThenWaitFrames: 60)]);

        Assert.Equal(before, blocks.ConvertAll(b => b.Position));
    }

    [Fact]
    public void Level_42_walking_into_a_rune_block_smashes_it_and_a_smashed_block_never_opens_the_door()
    {
        using var run = Level42BelowBlockA();
        var a = run.Host.FindNode("RuneBlockA")!;
        var slab = run.Host.FindNode("Slab")!;

        SolutionPilot.Play(run, [new PilotStep.FloatTo(2.7f, 16f, Within: 0.5f, Until: _ => !a.ActiveSelf)]);
        Assert.False(a.ActiveSelf);
        // The walk to z = 19 crosses z = 17.4, where the whole block sets off the plate in the
        // sliding test. So it shows as well that the mammoth passing over the plate does not count
        // as a block.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(2.7f, 19f, Within: 0.5f), new PilotStep.Still()]);
        run.Host.Step(30);

        Assert.True(slab.ActiveSelf);
        Assert.False(run.Host.FindNode("RunePlate")!.GetComponent<SpecificTrigger>()!.alreadyActivated);
    }

    // ---- Level 43, "Turrets" ----

    /// <summary>Level 43 played until the spring has thrown the ghost out into the notch.</summary>
    private static LevelRun Level43AtTheNotch()
    {
        var run = new LevelRun(43);
        var plan = SolutionPlans.For(43).ToList();
        SolutionPilot.Play(run, plan.Take(5).ToList());
        return run;
    }

    private static GenericShooterBehaviour Turret(LevelRun run, string name) => run.Host.FindNode(name)!.GetComponent<GenericShooterBehaviour>()!;

    [Fact]
    public void Level_43_the_turrets_stay_silent_until_the_spring_which_frees_the_ghost_in_the_notch_for_good()
    {
        using var run = new LevelRun(43);
        // The plan is stopped after three steps, short of the spring, and two more seconds pass,
        // so turrets that woke by themselves would have time to show it.
        SolutionPilot.Play(run, SolutionPlans.For(43).Take(3).ToList());
        run.Host.Step(120);
        Assert.Equal(0, Turret(run, "TurretA").currentNShots + Turret(run, "TurretB").currentNShots);
        Assert.False(Turret(run, "TurretA").keepAttacking);

        // These are the plan's fourth and fifth steps, carried on in the same run, so the ghost
        // ends where Level43AtTheNotch leaves it. The finger is then lifted so that no drag moves
        // the ghost while it settles.
        SolutionPilot.Play(run, SolutionPlans.For(43).Skip(3).Take(2).ToList());
        run.Host.TouchUp();
        run.Host.Step(60);
        Assert.False(run.Ghost.isPossessing);
        Assert.InRange(run.Ghost.Position.Z, 19.6f, 21.2f);
        Assert.InRange(run.Ghost.Position.X, -0.55f, 0.55f);
        // The ghost cannot go back: the mammoth is closed to possession once the spring has parted
        // them.
        Assert.True(run.Host.FindNode("Mammoth")!.GetComponent<Possessable>()!.inmuneToPossesion);
        Assert.True(Turret(run, "TurretA").keepAttacking);
    }

    [Fact]
    public void Level_43_a_bolt_touching_the_free_ghost_loses_the_level()
    {
        using var run = Level43AtTheNotch();
        // Out in the open beside the first bubble, and waiting there.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-2.8f, 23f, Within: 0.3f), new PilotStep.Still()]);
        bool ended = run.Host.StepUntil(() => run.Game.levelEnded, 60 * 8);

        Assert.True(ended, "no bolt reached the ghost in the open");
        // The shot count ties the loss to a turret that has actually fired.
        Assert.True(Turret(run, "TurretA").currentNShots >= 1);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_43_the_ghost_waiting_in_a_bubble_survives_a_volley_and_the_bolts_that_reach_it_are_switched_off()
    {
        using var run = Level43AtTheNotch();
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 24f, Within: 0.3f), new PilotStep.Still()]);
        // Eight seconds is also the limit within which the ghost in the open must be hit, so
        // surviving it here is down to the bubble and not to a shorter wait.
        run.Host.Step(60 * 8);

        Assert.False(run.Game.levelEnded);
        // At least two shots from each turret are required, or the ghost could pass this test
        // merely because nothing was fired.
        Assert.True(Turret(run, "TurretA").currentNShots >= 2 && Turret(run, "TurretB").currentNShots >= 2);
        Assert.True(run.Ghost.Node.ActiveSelf);
    }

    [Fact]
    public void Level_43_a_bolt_that_hits_the_mammoth_does_nothing()
    {
        using var run = new LevelRun(43);
        // After the same three steps the turrets are known to be silent, which is why they have to
        // be started by hand below.
        SolutionPilot.Play(run, SolutionPlans.For(43).Take(3).ToList());
        // Wake the turrets early, with the ghost inside the mammoth well short of the spring.
        Turret(run, "TurretA").StartAttackSequence();
        Turret(run, "TurretB").StartAttackSequence();
        run.Host.Step(60 * 6);

        Assert.False(run.Game.levelEnded);
        Assert.True(run.Ghost.isPossessing);
    }

    // ---- Level 44, "Charge" ----

    [Fact]
    public void Level_44_the_rhino_waits_behind_its_gate_until_possessed_then_charges_up_the_field_within_its_lane()
    {
        using var run = new LevelRun(44);
        var rhino = run.Host.FindNode("Rhino")!;
        var gate = run.Host.FindNode("PenGate")!;
        // Drags before the possession only shuffle it in the pen.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-3.2f, 6.5f), new PilotStep.FloatTo(3.2f, 6.5f)]);
        Assert.InRange(rhino.Position.Z, 4.5f, 5.0f);
        Assert.InRange(rhino.Position.X, -0.6f, 0.6f);
        Assert.True(gate.ActiveSelf);

        // The two floats above stood in for the plan's first two steps, so the plan is picked up
        // from its third.
        SolutionPilot.Play(run, SolutionPlans.For(44).Skip(2).Take(6).ToList());
        Assert.Equal("Rhino", run.Driven.Name);
        Assert.False(gate.ActiveSelf);

        // Hard left for two seconds: 3.6 units a second up the field, never past the lane's edge.
        run.Host.TouchDown(SolutionPilot.Anchor);
        // One frame with the finger down and still comes before the start height is read, so the
        // 120 frames measured are all under full push.
        run.Host.Step();
        float z0 = rhino.Position.Z;
        for (int f = 0; f < 120; f++)
        {
            run.Host.TouchMove(SolutionPilot.Anchor + new Vector2(-SolutionPilot.FullPush, 0f));
            run.Host.Step();
            Assert.True(rhino.Position.X >= -2.2f - 1e-3f, $"the rhino left its lane at {rhino.Position}");
        }
        // Two seconds at 3.6 give 7.2, compared to one decimal. Together with the x check it shows
        // that pushing against the lane's edge costs the rhino no forward speed.
        Assert.Equal(2f * 3.6f, rhino.Position.Z - z0, 1);
        Assert.Equal(-2.2f, rhino.Position.X, 2);
    }

    [Fact]
    public void Level_44_the_horn_flings_a_scout_away_and_scouts_do_nothing_to_the_ghost_inside_the_rhino()
    {
        // The solution up to its charge at the first scout, in one go (the rhino never waits).
        using var run = new LevelRun(44);
        SolutionPilot.Play(run, SolutionPlans.For(44).Take(9).ToList());

        var scout = run.Host.FindNode("Scout1")!;
        Assert.True(SolutionPlans.Killed("Scout1")(run));
        // A body that is no longer kinematic is moved by the physics, which is what lets the
        // horn's push throw the scout.
        Assert.False(scout.GetComponent<Rigidbody>()!.isKinematic);
        run.Host.Step(30);
        // Either height or sideways distance will do, because the direction of the throw depends
        // on how the horn met him.
        Assert.True(scout.Position.Y > 0.3f || MathF.Abs(scout.Position.X) > 0.5f, $"the scout was not thrown: {scout.Position}");
        Assert.False(run.Game.levelEnded);
        Assert.True(run.Ghost.isPossessing);
    }

    [Fact]
    public void Level_44_a_scout_that_sees_the_free_ghost_catches_it()
    {
        // Round the pen and up the field on foot, where the first scout walks.
        using var run = LevelHazardTests.Play(44,
            new PilotStep.FloatTo(-3.2f, 6.5f), new PilotStep.FloatTo(-1f, 11f), new PilotStep.Still(),
            new PilotStep.WaitFor("the scout's catch", r => r.Game.levelEnded, MaxFrames: 60 * 10));
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_44_the_time_ward_stops_the_free_ghost_across_the_field()
    {
        foreach (float x in new[] { -4f, 0f, 4f })
        {
            using var run = new LevelRun(44);
            // With the scouts out of the way, only the ward stands between the ghost and the exit.
            foreach (var scout in new[] { "Scout1", "Scout2", "Scout3" }) run.Host.FindNode(scout)!.SetActive(false);
            try
            {
                // The last target lies beyond the ward, so the pilot cannot arrive and is expected
                // to throw; how far the ghost got is judged by its position afterwards.
                SolutionPilot.Play(run, [new PilotStep.FloatTo(-3.2f, 6.5f), new PilotStep.FloatTo(x, 26f), new PilotStep.FloatTo(x, 34f)]);
            }
            catch (InvalidOperationException)
            {
                // Stuck at the ward, as it should be.
            }
            // The exception alone would prove little, since the ghost might be stuck anywhere. At
            // least 26 shows it came up to the ward, at most 28 that it was held there.
            Assert.InRange(run.Ghost.Position.Z, 26f, 28f);
            Assert.False(run.Game.levelEnded);
        }
    }

    [Fact]
    public void Level_44_the_snowdrift_takes_the_rhino_and_sets_the_ghost_down_on_the_bank()
    {
        using var run = new LevelRun(44);
        var rhino = run.Host.FindNode("Rhino")!;
        var plan = SolutionPlans.For(44).ToList();
        // Leaving out the plan's last step stops the run after the drift has taken the rhino,
        // before the exit can end the level.
        SolutionPilot.Play(run, plan.Take(plan.Count - 1).ToList());

        Assert.False(rhino.ActiveSelf);
        Assert.False(run.Ghost.isPossessing);
        // Set down on the bank between the drift and the exit, the level still on.
        run.Host.TouchUp();
        run.Host.Step(40);
        Assert.True(Vector3.Distance(run.Ghost.Position, new Vector3(0f, 0.3f, 32.5f)) < 0.3f, $"the ghost landed at {run.Ghost.Position}");
        Assert.False(run.Game.levelEnded);
    }

    // ---- Level 45, "Rails" ----

    /// <summary>Level 45 played up to the boarding of the cart, then the given flicks and waits.</summary>
    private static LevelRun Level45Riding(params PilotStep[] then)
    {
        var run = new LevelRun(45);
        // The caller's steps are joined to the plan and played as one list, so they follow the
        // boarding directly while the cart is already rolling.
        SolutionPilot.Play(run, SolutionPlans.For(45).Take(6).Concat(then).ToList());
        return run;
    }

    private static ControllableMineCart Cart(LevelRun run) => run.Host.Find<ControllableMineCart>()!;

    /// <summary>
    /// canJump is false while a hop is under way, so its return to true marks the landing. Flicks
    /// meant to count need this wait between them.
    /// </summary>
    private static PilotStep HopDone() => new PilotStep.WaitFor("the hop ending", r => Cart(r).canJump, MaxFrames: 60);

    [Fact]
    public void Level_45_two_left_flicks_from_the_middle_reach_the_left_rail_and_a_third_hops_in_place()
    {
        // The ride starts on rail 1, so the first flick already brings the cart to rail 0 at x =
        // -2. The second finds no rail further left, and index and position stay as they are.
        using var run = Level45Riding(new PilotStep.Flick(-240f), HopDone(), new PilotStep.Flick(-240f), HopDone());
        var cart = Cart(run);
        Assert.Equal(0, cart.currentRailIndex);
        Assert.Equal(-2f, cart.Node.Position.X, 3);

        SolutionPilot.Play(run, [new PilotStep.Flick(-240f)]);
        Assert.False(cart.canJump);
        // Checked straight after the flick, while the cart is in the air: a hop at the edge still
        // lifts it and locks further hops, though the rail does not change.
        Assert.True(cart.Node.Position.Y > 0.1f, "the third flick did not hop");
        SolutionPilot.Play(run, [HopDone()]);
        Assert.Equal(0, cart.currentRailIndex);
        Assert.Equal(-2f, cart.Node.Position.X, 3);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_45_a_flick_during_a_hop_is_ignored()
    {
        // With no wait between them, the right flick falls into the hop started by the left one.
        // Had it counted, the cart would be back on rail 1 instead of 0.
        using var run = Level45Riding(new PilotStep.Flick(-240f), new PilotStep.Flick(240f), HopDone());
        Assert.Equal(0, Cart(run).currentRailIndex);
        Assert.Equal(-2f, Cart(run).Node.Position.X, 3);
    }

    /// <summary>
    /// The cart starts on rail 1. A flick of 59 leaves it there, 61 takes it to rail 2 and -61 to
    /// rail 0, so the threshold works on the size of the flick and the sign picks the side.
    /// </summary>
    [Theory]
    [InlineData(59f, 1)]
    [InlineData(61f, 2)]
    [InlineData(-61f, 0)]
    public void Level_45_a_flick_hops_only_past_sixty_picture_pixels(float dx, int rail)
    {
        using var run = Level45Riding(new PilotStep.Flick(dx), new PilotStep.WaitFor("a moment", _ => true), HopDone());
        Assert.Equal(rail, Cart(run).currentRailIndex);
    }

    /// <summary>
    /// Each row steers past the earlier obstacles to its own. Staying in the middle meets Timber14,
    /// so the row for Gap28Middle first hops right, waits, and then hops back to the middle. The
    /// last row goes right, waits for 22.4, and crosses two rails to the left for Timber34.
    /// </summary>
    [Theory]
    [InlineData("Timber14", new float[0])]
    [InlineData("Timber21", new[] { -240f })]
    [InlineData("Gap28Right", new[] { 240f })]
    [InlineData("Gap28Middle", new[] { 240f, -15f, -240f })]
    [InlineData("Timber34", new[] { 240f, 22.4f, -240f, -240f })]
    public void Level_45_every_timber_crashes_the_cart_and_every_gap_sinks_it(string obstacle, float[] flicks)
    {
        // A flick of one sideways distance, or (a small positive number) a wait until the cart is that far up the track;
        // a negative number below -100 is a left flick, a small negative one a wait until the cart is that far past.
        var steps = new List<PilotStep>();
        foreach (float f in flicks)
        {
            // Size alone separates the two kinds. From 100 up the value is a flick and keeps its
            // sign; below that it is a wait on the absolute value, so -15 waits exactly as 15
            // would.
            if (MathF.Abs(f) >= 100f)
            {
                steps.Add(new PilotStep.Flick(f));
                steps.Add(HopDone());
            }
            else steps.Add(new PilotStep.WaitFor("the cart further up", SolutionPlans.DrivenPast(MathF.Abs(f)), MaxFrames: 600));
        }
        steps.Add(new PilotStep.WaitFor("the level ending", r => r.Game.levelEnded, MaxFrames: 60 * 12));
        using var run = Level45Riding(steps.ToArray());

        LevelHazardTests.AssertLost(run);
        // A loss by itself could come from another obstacle met earlier, so the trigger of the
        // named one must have fired.
        Assert.True(run.Host.FindNode(obstacle)!.GetComponent<SpecificTrigger>()!.alreadyActivated, $"{obstacle} did not end the ride");
        var cart = Cart(run);
        if (obstacle.StartsWith("Gap")) Assert.True(cart.isFalling);
        else Assert.True(run.Host.FindNode("Crash") is { ActiveSelf: true });
    }

    [Fact]
    public void Level_45_boarding_turns_the_view_behind_the_fade_and_opens_the_mine_gate()
    {
        using var run = new LevelRun(45);
        var rideCam = run.Host.FindNode("CartRig")!.Find("RideCam")!;
        var gate = run.Host.FindNode("MineGate")!;
        var fade = FaderController.get.fadeImage!;
        var brain = run.Game.cameraManager!.camBrain!.Node;
        // The plan is cut before the boarding and the finger lifted by hand, so the frames between
        // possession and the change of view can be watched one at a time.
        SolutionPilot.Play(run, SolutionPlans.For(45).Take(4).ToList());
        run.Host.TouchUp();
        Assert.True(run.Host.StepUntil(() => run.Ghost.isPossessing, 60));
        Assert.False(rideCam.ActiveSelf);
        // At the moment of possession the picture is not yet black, and the ride view must still
        // be off; it may come in only once the fade covers the change.
        Assert.True(fade.color.A < 0.99f);

        Assert.True(run.Host.StepUntil(() => rideCam.ActiveSelf, 60));
        Assert.True(fade.color.A > 0.99f, $"the ride view came in with the fade at {fade.color.A}");
        // On the very frame the ride view is switched on, the real camera already stands at its
        // place, so the change is a cut and no blend shows when the fade lifts.
        Assert.True(Vector3.Distance(brain.Position, rideCam.Position) < 1e-3f, $"the camera was at {brain.Position}, not at the ride view's start {rideCam.Position}");
        Assert.True(run.Ghost.isPossessing);
        Assert.False(gate.ActiveInHierarchy);
    }

    // ---- Level 46, "Flowers" ----

    private static readonly string[] Flowers = { "Daisy", "Tulip", "Bluebell" };

    /// <summary>How many plants of the given kinds grow in the level (each kind's model sits on a child of its root).</summary>
    private static int Grown(LevelRun run, params string[] kinds) =>
        run.Host.Runtime.Scenes.FindAll<MeshRenderer>().Count(r => r.Node.Parent is { } root && kinds.Contains(root.Name));

    [Fact]
    public void Level_46_a_burned_hunter_becomes_a_flower_and_the_chief_the_coin_tree()
    {
        using var run = new LevelRun(46);
        var plan = SolutionPlans.For(46).ToList();
        SolutionPilot.Play(run, plan.Take(5).ToList());
        run.Host.Step(30);
        // The pattern also accepts a node that is no longer found, so the hunter may be either
        // switched off or removed.
        Assert.False(run.Host.FindNode("H1") is { ActiveSelf: true });
        // The three flower kinds are counted together, so the test does not depend on which of
        // them grows.
        Assert.Equal(1, Grown(run, Flowers));
        Assert.Equal(0, Grown(run, "CoinTree"));

        SolutionPilot.Play(run, plan.Skip(5).Take(4).ToList());
        run.Host.Step(30);
        Assert.Equal(2, Grown(run, Flowers));
        Assert.Equal(1, Grown(run, "CoinTree"));
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_46_a_hunter_who_reaches_the_golem_nets_it_and_a_burned_one_cannot()
    {
        using (var run = LevelHazardTests.Play(46, SolutionPlans.For(46).Take(3).Append(new PilotStep.WaitFor("a net", r => r.Game.levelEnded, MaxFrames: 60 * 15)).ToArray()))
        {
            LevelHazardTests.AssertLost(run);
            Assert.True(run.Host.FindNode("NetDrop") is { ActiveInHierarchy: true });
        }
        using (var run = new LevelRun(46))
        {
            // Two steps more than in the run above: by then the first hunter has burned, and
            // standing where he was must not cost the level.
            SolutionPilot.Play(run, SolutionPlans.For(46).Take(5).ToList());
            // Over the spot where the first hunter burned, before the second arrives.
            run.Host.Step(90);
            Assert.False(run.Game.levelEnded);
        }
    }

    [Fact]
    public void Level_46_lifting_the_finger_before_the_lasers_have_grown_burns_nothing_and_lifting_puts_them_away()
    {
        using var run = new LevelRun(46);
        var plan = SolutionPlans.For(46).ToList();
        SolutionPilot.Play(run, plan.Take(4).ToList());
        var golem = run.Host.Find<ControllableGolem>()!;
        var hunter = run.Host.FindNode("H1")!;

        // A press shorter than the lasers' growing.
        run.Host.TouchDown(SolutionPilot.OnScreen(run, hunter.Position + Vector3.UnitY * 0.9f));
        // Six frames are too short for the lasers to grow, while the 20 of the long press below
        // are enough. Changing their growing time means checking both figures.
        run.Host.Step(6);
        run.Host.TouchUp();
        run.Host.Step(30);
        // An enabled collider is the sign that the hunter has not been burned.
        Assert.True(hunter.GetComponent<Collider>()!.Enabled);
        Assert.False(golem.isFiring);
        Assert.False(golem.lasers!.ActiveSelf);

        // A long press on the floor beside him: the lasers fire, and stop with the lift.
        run.Host.TouchDown(SolutionPilot.OnScreen(run, hunter.Position + new Vector3(2.5f, 0f, 0f)));
        run.Host.Step(20);
        Assert.True(golem.isFiring);
        run.Host.TouchUp();
        // One frame is needed for the lift to be taken in; the lasers must be away on that same
        // frame.
        run.Host.Step();
        Assert.False(golem.isFiring);
        Assert.False(golem.lasers!.ActiveSelf);
        Assert.True(hunter.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void Level_46_the_shut_gate_holds_the_golem_until_the_sparks_have_broken_all_three_bots()
    {
        using var run = new LevelRun(46);
        var plan = SolutionPlans.For(46).ToList();
        var slab = run.Host.FindNode("GateDoor")!.Find("Slab")!;
        var golem = run.Host.FindNode("Golem")!;
        SolutionPilot.Play(run, plan.Take(9).ToList());

        // Up against the gate (the middle bot's loop may hold it a while before), and no loss for it.
        Assert.True(run.Host.StepUntil(() => golem.Position.Z > 31.5f, 60 * 15), $"the golem never reached the gate; it is at {golem.Position}");
        run.Host.Step(120);
        // After two more seconds of pushing, the golem must still be within this one unit, held by
        // the gate and neither through it nor thrown back.
        Assert.InRange(golem.Position.Z, 31.5f, 32.5f);
        Assert.False(run.Game.levelEnded);

        var sparks = run.Host.Find<BotDestroyingParticles>()!;
        foreach (var bot in new[] { "Bot1", "Bot2", "Bot3" })
        {
            // Checked before each bot, so the last pass proves that two broken bots are not enough
            // to open the gate.
            Assert.True(slab.ActiveSelf, $"the gate opened before {bot} broke");
            SolutionPilot.Play(run, [new PilotStep.Hold(bot, SolutionPlans.Spent(bot), Height: 0.5f)]);
            // Held on the broken bot a little longer: it is counted once.
            run.Host.Step(10);
        }
        // The two counts catch different errors: the distinct one fails if a bot is missing, the
        // plain one if the same bot is entered twice.
        Assert.Equal(3, sparks.destroyedBots.Distinct().Count());
        Assert.Equal(3, sparks.destroyedBots.Count);
        Assert.False(slab.ActiveSelf);
        Assert.True(run.Host.FindNode("LampsOpen") is { ActiveSelf: true });

        // No further steps are given to the pilot: with the gate gone, the golem has to reach the
        // exit by walking on.
        Assert.True(run.Host.StepUntil(() => run.Won, 60 * 8), $"the golem did not walk on into the exit; it is at {golem.Position}");
    }

    // ---- Level 47, "Orrery" ----

    /// <summary>Level 47's plan up to and including its wait for <paramref name="wait"/>.</summary>
    private static List<PilotStep> Level47Until(string wait)
    {
        var plan = SolutionPlans.For(47).ToList();
        // The wait is found by a piece of its description, so the tests survive steps being added
        // before it but depend on the wording in the plan. Without a match the index is -1 and the
        // assertion below names the missing wait.
        int index = plan.FindIndex(s => s is PilotStep.WaitFor w && w.What.Contains(wait, StringComparison.Ordinal));
        Assert.True(index >= 0, $"level 47's solution has no wait for {wait}");
        return plan.Take(index + 1).ToList();
    }

    private static float Yaw(Node node) => node.EulerAngles.Y;

    /// <summary>
    /// Callers compare this with a count taken earlier in the same run, so only failures added
    /// since then matter.
    /// </summary>
    private static int Fails(LevelRun run) => run.AnalyticsEvents().Count(e => e.Type == "progression" && e.Status == "fail");

    [Fact]
    public void Level_47_a_sideways_drag_turns_the_orrery_a_quarter_turn_per_third_of_the_screen_and_a_flick_coasts_to_a_stop()
    {
        using var run = new LevelRun(47);
        var ring = run.Host.FindNode("OrreryRing")!;
        run.Host.Step(30);
        float before = Yaw(ring);

        // 360 points (a third of the 1080-point-wide picture) over half a second, held still at the end.
        run.Host.TouchDown(SolutionPilot.Anchor);
        run.Host.Step();
        // Thirty moves of 12 points make 360 points, and 90° over 360 points is a quarter of a
        // degree per point.
        for (int f = 1; f <= 30; f++)
        {
            run.Host.TouchMove(SolutionPilot.Anchor + new Vector2(12f * f, 0f));
            run.Host.Step();
        }
        run.Host.Step(5);
        Assert.Equal(90f, MathUtil.WrapAngle(Yaw(ring) - before), 0);

        // A flick of 60 points in four frames, then the finger lifts: the spin coasts on, slows and stops.
        float held = Yaw(ring);
        // The finger has not been lifted since the first drag, so the flick goes on from 360
        // points. Starting again from the anchor would jerk the ring back.
        for (int f = 1; f <= 4; f++)
        {
            run.Host.TouchMove(SolutionPilot.Anchor + new Vector2(360f + 15f * f, 0f));
            run.Host.Step();
        }
        run.Host.TouchUp();
        run.Host.Step(120);
        float stopped = Yaw(ring);
        // Half a second later the yaw must be unchanged to three decimals, which shows that the
        // spin has stopped and is not just very slow.
        run.Host.Step(30);
        Assert.Equal(stopped, Yaw(ring), 3);
        // The flick's 60 points turn the ring 60 × 0.25 = 15° by dragging alone. Taking that off
        // leaves what the ring turned after the lift.
        float coast = MathUtil.WrapAngle(stopped - held) - 15f;
        Assert.InRange(coast, 10f, 25f);
    }

    [Fact]
    public void Level_47_only_the_planet_facing_the_niche_is_in_reach_and_each_dive_lights_it_and_sets_the_ghost_back_in_the_niche()
    {
        using var run = new LevelRun(47);
        var plan = SolutionPlans.For(47).ToList();
        SolutionPilot.Play(run, plan.Take(5).ToList());
        // Arrived with the ring turned off the niche: nothing in reach.
        Assert.False(SolutionPlans.PlanetAtNiche(run));
        Assert.Null(run.Ghost.InReach);

        SolutionPilot.Play(run, [plan[5]]);
        // The node is kept from before the dive, so that the check for light further down asks
        // about the planet the ghost went into, whatever is in reach by then.
        var facing = run.Ghost.InReach;
        Assert.NotNull(facing);
        Assert.True(facing.Position.Z < 9f, $"the planet in reach is at {facing.Position}, not the one facing the niche");

        run.Host.TouchUp();
        Assert.True(run.Host.StepUntil(() => run.Ghost.isPossessing, 30));
        int dived = (int)run.Host.Runtime.Time.FrameCount;
        Assert.True(run.Host.StepUntil(() => !run.Ghost.isPossessing, 60));
        // The dive is timed from possession to release: 22 to 28 frames, or roughly 0.4 s.
        Assert.InRange((int)run.Host.Runtime.Time.FrameCount - dived, 22, 28);
        run.Host.Step(30);
        Assert.True(SolutionPlans.Lit(facing));
        Assert.InRange(run.Ghost.Position.Z, 7.6f, 8.4f);
        Assert.InRange(run.Ghost.Position.X, -0.6f, 0.6f);
        Assert.Equal(1, run.Host.Find<PlanetsGameController>()!.currentEnchantedPlanets);
    }

    [Fact]
    public void Level_47_four_dives_even_into_one_planet_converge_the_planets_sink_the_railing_and_raise_the_capsule()
    {
        using var run = new LevelRun(47);
        var plan = SolutionPlans.For(47).ToList();
        var railing = run.Host.FindNode("Railing")!;
        var capsule = run.Host.FindNode("Room")!.Find("Capsule")!;
        // Into the planet facing the niche, four times over: the finger down again (no drag), then lifted.
        var steps = plan.Take(6).ToList();
        for (int dive = 1; dive <= 4; dive++)
        {
            steps.Add(new PilotStep.Turn(_ => true));
            // A wait limited to one frame serves as a check in the middle of the plan: the pilot
            // cannot get past it if the railing is already down. Before the fourth dive it proves
            // that three are not enough.
            steps.Add(new PilotStep.WaitFor($"the railing still up before dive {dive}", _ => railing.ActiveSelf, MaxFrames: 1));
            // The lift starts the dive, and 60 frames cover its 22 to 28 together with the return
            // to the niche, so the next press finds the ghost free.
            steps.Add(new PilotStep.Lift(ThenWaitFrames: 60));
        }
        SolutionPilot.Play(run, steps);
        Assert.Equal(4, run.Host.Find<PlanetsGameController>()!.currentEnchantedPlanets);
        Assert.True(run.Host.StepUntil(() => capsule.ActiveSelf, 60 * 3));
        run.Host.Step(30);
        Assert.False(railing.ActiveSelf);
        var ring = run.Host.FindNode("OrreryRing")!;
        // Positions are local, so the planets count as gathered when each sits at its parent's
        // origin, however the ring is turned.
        Assert.All(ring.GetComponentsInChildren<Possessable>(), p => Assert.True(p.Node.LocalPosition.Length() < 0.01f));
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_47_in_the_ice_age_the_glacier_seals_the_way_to_the_exit()
    {
        using var run = LevelHazardTests.Play(47, new PilotStep.FloatTo(-3.5f, 8f), new PilotStep.FloatTo(-3.5f, 26f));
        // The ghost is sent to z = 26, so ending between 14 and 19 means that it went up the room
        // and was held there.
        Assert.InRange(run.Ghost.Position.Z, 14f, 19f);
        Assert.False(run.Host.FindNode("Room")!.Find("FutureHalf")!.ActiveSelf);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_47_riding_the_capsule_swaps_the_ages_at_full_black_and_starts_the_flight_after_the_fade()
    {
        using var run = new LevelRun(47);
        var plan = Level47Until("planets converging");
        // The ghost is brought close to the capsule and the plan ends there, so the lift below is
        // what boards it.
        plan.Add(new PilotStep.FloatTo(0f, 10f, Within: 0.15f));
        SolutionPilot.Play(run, plan);
        var ice = run.Host.FindNode("IceAgeHalf")!;
        var future = run.Host.FindNode("Room")!.Find("FutureHalf")!;
        var fade = FaderController.get.fadeImage!;

        run.Host.TouchUp();
        // Stopping on the first frame without the ice age lets the fade be read exactly at the
        // swap, and makes that frame the start of the count below.
        Assert.True(run.Host.StepUntil(() => !ice.ActiveSelf, 60));
        Assert.True(fade.color.A > 0.99f, $"the ages swapped with the fade at {fade.color.A}");
        Assert.True(future.ActiveSelf);
        int swapped = (int)run.Host.Runtime.Time.FrameCount;
        Assert.Null(SolutionPlans.Flier(run, "Capsule"));

        Assert.True(run.Host.StepUntil(() => SolutionPlans.Flier(run, "Capsule") is not null, 120));
        // 0.4 s of waiting, then the flight's own fade to black.
        Assert.InRange((int)run.Host.Runtime.Time.FrameCount - swapped, 24, 24 + 12);
        Assert.False(run.Host.FindNode("Room") is { ActiveSelf: true });
    }

    [Fact]
    public void Level_47_a_cog_touch_starts_the_flight_afresh_and_the_finish_sets_the_ghost_on_the_pad_with_outlines_on()
    {
        using var run = new LevelRun(47);
        SolutionPilot.Play(run, Level47Until("time tunnel on screen"));
        var first = SolutionPlans.Flier(run, "Capsule")!;
        // The count is taken before the crash because only the difference matters: exactly one
        // more after the cog, and still just one more after the finished flight.
        int fails = Fails(run);
        // One tap, then the capsule falls onto the tunnel's lower edge.
        SolutionPilot.Play(run, [new PilotStep.Tap()]);
        Assert.True(run.Host.StepUntil(() => first.GetComponent<MinigameCharacterController>()!.gameOver, 120));
        Assert.Equal(fails + 1, Fails(run));
        // A different object is required, so the flight has truly been started again and the
        // crashed capsule is not simply being reused.
        Assert.True(run.Host.StepUntil(() => SolutionPlans.Flier(run, "Capsule") is { } fresh && fresh != first, 60));
        Assert.False(run.Game.levelEnded);
        Assert.True(run.Ghost.isPossessing);

        // From the plan, only the steps from the first Fly up to the next FloatTo are played. That
        // finishes the flight but stops before the ghost walks off the pad, so its landing place
        // can be checked.
        var rest = SolutionPlans.For(47).SkipWhile(p => p is not PilotStep.Fly).TakeWhile(p => p is not PilotStep.FloatTo).ToList();
        SolutionPilot.Play(run, rest);
        Assert.True(run.Host.FindNode("Room") is { ActiveSelf: true });
        Assert.True(OutlineEffect.OutlinesOn);
        Assert.True(Vector3.Distance(run.Ghost.Position, new Vector3(0f, 0.3f, 16.5f)) < 0.2f, $"the ghost landed at {run.Ghost.Position}");
        Assert.Equal(fails + 1, Fails(run));
        Assert.False(run.Game.levelEnded);
        Assert.False(run.Host.FindNode("FlightRig")!.Find("FlightCam")!.ActiveSelf);
    }
}

