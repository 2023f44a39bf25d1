/*
 * Plays levels 11 to 19 headless and checks which bodies their gates, triggers and hazards answer
 * to, and how long the timed ones take. A test builds a LevelRun, either directly or through
 * LevelHazardTests.Play, brings it to the moment of interest with pilot steps, often the opening
 * stretch of the level's own solution, then steps frames and reads node and component state. Time
 * is counted in frames at 60 a second, while the physics takes only five steps in six frames, so
 * limits on motion are set per physics step. Node names, coordinates and the wait texts given to
 * SolutionUntil must match the levels and plans, so a change there has to be carried over here.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Physics;
using Wisp.Engine.Vision;
using Wisp.Game.Core;
using Wisp.Game.Effects;
using Wisp.Game.Hazards.Explosions;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Hazards.Triggers;
using Wisp.Game.Minigames;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Content;

/// <summary>
/// The Shopping Mall's levels hold what each teaches: the driven things get where the free ghost
/// cannot, their mechanisms fire only for the right thing, and every hazard catches.
/// </summary>
public class MallLevelTests
{
    /// <summary>The steps of a level's solution up to and including the wait whose description contains the text.</summary>
    internal static List<PilotStep> SolutionUntil(int number, string wait) => SolutionPlans.Until(number, wait);

    /// <summary>Holds the stick one way (joystick units, y up the screen) for some frames, the finger already down.</summary>
    internal static void Hold(LevelRun run, Vector2 stick, int frames)
    {
        // The touch is sent again before every step, so each pass is one frame with the stick
        // held. A stick of length 1 puts the finger FullPush away from the anchor; (0, -1) is a
        // full pull down the screen.
        for (int i = 0; i < frames; i++)
        {
            run.Host.TouchMove(SolutionPilot.Anchor + stick * SolutionPilot.FullPush);
            run.Host.Step();
        }
    }

    /// <summary>
    /// Counts the physics steps so far from the fixed clock. Rounding rather than truncating keeps
    /// a sum of float steps that falls a hair short of a whole number from losing a step. Callers
    /// use the difference between two readings.
    /// </summary>
    private static long FixedSteps(LevelRun run) => (long)Math.Round(run.Host.Runtime.Time.FixedTime / run.Host.Runtime.Time.FixedDeltaTime);

    private static float Yaw(Node node)
    {
        // Degrees from +Z towards +X: facing +Z gives 0 and facing +X gives 90. The result lies
        // between -180 and 180 and jumps at the ends, so a difference between two yaws has to be
        // wrapped before it is compared.
        var f = node.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    // ---- Level 11, "Trolley" ----

    [Fact]
    public void Level_11_the_gate_stops_the_free_ghost_across_the_whole_width()
    {
        using var run = LevelHazardTests.Play(11, new PilotStep.FloatTo(0f, 12f), new PilotStep.FloatTo(0f, 34f));

        // Both waypoints lie beyond z 7, so a ghost that ends between 5 and 7 has reached neither
        // and was held there.
        Assert.InRange(run.Ghost.Position.Z, 5f, 7f);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_11_the_trolley_rolls_through_the_gate_and_into_the_sensor_bursts_the_cans_away_loose()
    {
        using var run = new LevelRun(11);
        var cans = run.Host.FindNode("CanPyramid")!.GetComponent<CustomExploder>()!;
        SolutionPilot.Play(run, SolutionUntil(11, "possession"));
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-0.5f, 9.0f, Within: 0.6f), new PilotStep.FloatTo(0f, 14.5f, Within: 0.4f)]);
        var trolley = run.Driven;
        Assert.Equal("Trolley", trolley.Name);
        Assert.True(trolley.Position.Z > 7.5f, "the trolley did not pass the gate");
        // Kinematic pieces are the unburst state. Checking it at z 14.5 ties the burst to the next
        // short move, up to z 16.4, and not to the passage through the gate.
        Assert.All(cans.pieces, p => Assert.True(p.isKinematic));

        // The wait asks that every piece be loose, so a pyramid that only partly let go runs into
        // the 60-frame limit.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 16.4f, Within: 0.4f), new PilotStep.WaitFor("the burst", r => cans.pieces.TrueForAll(p => !p.isKinematic), MaxFrames: 60)]);
        run.Host.Step(60);

        // Away from the trolley, and loose: none is left standing in the narrow part of the aisle before it.
        Assert.All(cans.pieces, p => Assert.True(p.Node.Position.Z > 17.4f, $"a can fell back to {p.Node.Position}"));
        // The check on single cans catches one that fell back; the average shows that the pile as
        // a whole was thrown further. The drive to z 23 then proves the loose cans do not block
        // the trolley.
        Assert.True(cans.pieces.Average(p => p.Node.Position.Z) > 18.5f);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 23f, Within: 0.6f)]);
        Assert.True(trolley.Position.Z > 22f);
    }

    [Fact]
    public void Level_11_the_free_ghost_in_the_can_sensor_does_nothing()
    {
        using var run = new LevelRun(11);
        run.Host.Step(30);
        var ghost = run.Ghost.Node;
        // The gate would stop the ghost on its way here, so it is set down beyond it. Body and
        // node are both moved, so that physics and scene agree on where it is before the pilot
        // takes over.
        ghost.GetComponent<Rigidbody>()!.position = new Vector3(0f, ghost.Position.Y, 15f);
        ghost.Position = new Vector3(0f, ghost.Position.Y, 15f);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 16.8f, Within: 0.2f)]);
        run.Host.Step(30);

        // Two things are checked: the trigger did not count the ghost as its target, and its
        // effect, the loosening of the cans, did not happen.
        Assert.False(run.Host.FindNode("CanSensor")!.GetComponent<SpecificTrigger>()!.alreadyActivated);
        Assert.All(run.Host.FindNode("CanPyramid")!.GetComponent<CustomExploder>()!.pieces, p => Assert.True(p.isKinematic));
    }

    [Fact]
    public void Level_11_an_unpossessed_trolley_ignores_the_stick()
    {
        using var run = new LevelRun(11);
        var trolley = run.Host.FindNode("Trolley")!;
        var start = trolley.Position;
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 5f)]);
        // Read after the ghost has floated to z 5, so that only movement during the sixty frames
        // of held stick is measured.
        start = trolley.Position;
        // Away from the trolley: the free ghost would push it.
        Hold(run, new Vector2(1f, 0f), 60);

        // Had the ghost slipped into the trolley, the stick would rightly drive it and the checks
        // below would mean nothing.
        Assert.False(run.Ghost.isPossessing);
        Assert.True(Vector3.Distance(start, trolley.Position) < 1e-3f, $"the idle trolley moved to {trolley.Position}");
        Assert.Equal(0f, Yaw(trolley), 3);
    }

    [Fact]
    public void Level_11_a_reversed_stick_turns_the_trolley_at_most_four_degrees_a_step_so_it_rolls_round_in_an_arc()
    {
        using var run = new LevelRun(11);
        SolutionPilot.Play(run, SolutionUntil(11, "possession"));
        var trolley = run.Driven;
        // The finger goes down at the anchor and a frame passes before the baselines are read, so
        // the stick starts centred and the first measured frame is the first one with the stick
        // reversed.
        run.Host.TouchDown(SolutionPilot.Anchor);
        run.Host.Step();
        var start = trolley.Position;
        float yaw = Yaw(trolley);
        long steps = FixedSteps(run);
        float turned = 0f;
        for (int frame = 0; frame < 40; frame++)
        {
            Hold(run, new Vector2(0f, -1f), 1);
            // A frame holds no physics step or one at this rate, so the allowance grows with the
            // steps really taken. With none the trolley may not turn at all; with one it may turn
            // 4.01°, the hundredth being slack for float error.
            long stepped = FixedSteps(run) - steps;
            steps += stepped;
            float now = Yaw(trolley);
            // Wrapping keeps a crossing of the ±180° seam small: from 179° to -177° the plain
            // difference is -356°, the wrapped one 4°.
            float delta = MathF.Abs(MathUtil.WrapAngle(now - yaw));
            Assert.True(delta <= 4.01f * stepped, $"the trolley turned {delta}° in {stepped} physics steps");
            turned += delta;
            yaw = now;
        }
        // Forty frames at 60 a second are about 33 physics steps: well short of turning round,
        // and it has rolled on along its turning facing meanwhile.
        Assert.InRange(turned, 100f, 4.01f * 34f);
        // Distance alone would also pass for a trolley that rolled straight on while turning; the
        // sideways check below demands the arc.
        Assert.True(Vector3.Distance(start, trolley.Position) > 1.2f, $"the trolley turned on the spot at {trolley.Position}");
        Assert.True(MathF.Abs(trolley.Position.X - start.X) > 0.6f, "the trolley did not swing out sideways");
    }

    // ---- Level 12, "Scoop" ----

    private static SimpleWatchmen Supervisor(LevelRun run) => run.Host.FindNode("W")!.GetComponent<SimpleWatchmen>()!;

    [Fact]
    public void Level_12_the_trolley_seats_both_guards_of_the_gap_and_keeps_the_ghost_and_the_supervisor_ignores_it()
    {
        using var run = new LevelRun(12);
        SolutionPilot.Play(run, SolutionUntil(12, "both guards"));
        var trolley = run.Host.Find<TrolleyController>()!;

        // The count is the trolley's own; the loop below checks what seating does to a guard: he
        // hangs under the trolley's node, so he moves with it, his collider is off, and he no
        // longer attacks.
        Assert.Equal(2, trolley.currentTrapedGuards);
        Assert.All(new[] { "G1", "G2" }, name =>
        {
            var guard = run.Host.FindNode(name)!;
            Assert.Same(trolley.Node, guard.Parent);
            Assert.False(guard.GetComponent<CapsuleCollider>()!.Enabled);
            Assert.False(guard.GetComponent<HumanCharacter>()!.isAttacking);
        });
        Assert.True(run.Ghost.isPossessing);

        // Through the supervisor's fan, where only the free ghost would count.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-1.2f, 24.5f, Within: 0.6f), new PilotStep.Still()]);
        // Thirty more frames standing in the fan, so that a supervisor who needs a moment to react
        // would have done so before the checks.
        run.Host.Step(30);
        Assert.False(Supervisor(run).gameOver);
        Assert.False(run.Game.levelEnded);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Level_12_the_third_guard_in_the_full_trolley_throws_the_ghost_out_before_the_supervisor(bool parked)
    {
        // Both cases share this start, with two seats filled and the trolley stopped at z 16.5.
        // They differ in who makes contact: the guard walks into a standing trolley, or the
        // trolley is driven into him.
        var plan = SolutionUntil(12, "both guards");
        plan.Add(new PilotStep.FloatTo(0f, 16.5f, Within: 0.5f));
        plan.Add(new PilotStep.Still());
        if (parked)
        {
            // On his beat while he is at the far right end: he walks back into it.
            plan.Add(new PilotStep.WaitFor("the guard at the right end", r => r.Host.FindNode("G3")!.Position.X > 2.8f, MaxFrames: 600));
            // The trolley moves onto the beat only once he is past x 2.8, so it can be standing
            // still before he comes back.
            plan.Add(new PilotStep.FloatTo(0f, 20.2f, Within: 0.3f));
            plan.Add(new PilotStep.Still());
        }
        using var run = LevelHazardTests.Play(12, [.. plan]);
        if (!parked)
        {
            // Straight at him, wherever he walks.
            var g = run.Host.FindNode("G3")!;
            // Stops as soon as the ghost is thrown out, because from then on Driven is the ghost
            // itself and the stick would steer that at the guard instead of the trolley. The 300
            // frames bound a chase that never meets him.
            for (int frame = 0; frame < 300 && !run.Game.levelEnded && run.Ghost.isPossessing; frame++)
            {
                // World X and Z become the stick's right and up. The aim is taken afresh for each
                // single frame because both of them are moving.
                var d = new Vector2(g.Position.X - run.Driven.Position.X, g.Position.Z - run.Driven.Position.Z);
                Hold(run, Vector2.Normalize(d), 1);
            }
        }

        run.Host.StepUntil(() => run.Game.levelEnded, 300);

        var g3 = run.Host.FindNode("G3")!;
        Assert.True(g3.Parent?.Name == "Trolley", $"G3 at {g3.Position}, trolley at {run.Host.Find<TrolleyController>()!.Position}, ended {run.Game.levelEnded}, frame {run.Host.Runtime.Time.FrameCount}");
        // Two guards from the gap plus this one. The third is still seated and counted, although
        // his arrival costs the ghost its hold on the trolley.
        Assert.Equal(3, run.Host.Find<TrolleyController>()!.currentTrapedGuards);
        Assert.False(run.Ghost.isPossessing);
        // Tells this loss from one by another hazard: it was the supervisor who caught the freed
        // ghost.
        Assert.True(Supervisor(run).gameOver);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_12_the_free_ghost_floating_into_the_gap_is_vacuumed()
    {
        using var run = LevelHazardTests.Play(12, new PilotStep.FloatTo(0f, 9.5f), new PilotStep.FloatTo(0f, 34f));
        run.Host.StepUntil(() => run.Game.levelEnded, 300);

        // A lost level alone could have another cause; this flag shows that the ghost was being
        // sucked in by a vacuum.
        Assert.True(run.Ghost.isBeingAbsorbed);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_12_the_gift_box_bursts_for_the_trolley_only()
    {
        // The first run is the counter-example, with the free ghost pressed up to the box; the
        // second plays the solution with the trolley. Without the first, a box that bursts for
        // anything would pass.
        using var run = new LevelRun(12);
        run.Host.Step(30);
        var ghost = run.Ghost.Node;
        // Past the guards, beside the alcove.
        var beside = new Vector3(2.2f, ghost.Position.Y, 16.5f);
        ghost.GetComponent<Rigidbody>()!.position = beside;
        ghost.Position = beside;
        SolutionPilot.Play(run, [new PilotStep.FloatTo(3.3f, 16.5f, Within: 0.2f)]);
        run.Host.Step(20);
        Assert.True(run.Host.FindNode("GiftBox")!.ActiveInHierarchy);
        Assert.False(run.Game.levelEnded);

        using var solved = new LevelRun(12);
        SolutionPilot.Play(solved, SolutionUntil(12, "gift box"));
        // The lookup by name finds nothing once the box has burst. The coin is looked for five
        // frames later, so it need not appear in the same frame.
        Assert.Null(solved.Host.FindNode("GiftBox"));
        solved.Host.Step(5);
        Assert.NotNull(solved.Host.Find<RigidBodyCoin>());
    }

    // ---- Level 13, "Mirror" ----

    private static GenericShooterBehaviour Machine(LevelRun run) => run.Host.FindNode("BallMachine")!.GetComponent<GenericShooterBehaviour>()!;

    /// <summary>
    /// Takes no run, so it depends on a level being live when it is called. The ball is given no
    /// velocity here: callers step one frame and then set it.
    /// </summary>
    private static GenericProjectile Ball(Vector3 at) =>
        Resources.Require("Templates/Mall/TennisBall").Instantiate<GenericProjectile>(at, Quaternion.Identity)!;

    private static List<GenericProjectile> LiveBalls(LevelRun run) => run.Host.Runtime.Scenes.FindAll<GenericProjectile>();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level_13_the_machine_sleeps_until_the_ghost_floats_out_of_the_room_or_dives_into_the_mirror(bool dive)
    {
        using var run = new LevelRun(13);
        // Two seconds without input show that time alone does not wake the machine; only then is
        // one of the two ways out tried.
        run.Host.Step(120);
        Assert.False(Machine(run).keepAttacking);

        if (dive) SolutionPilot.Play(run, SolutionUntil(13, "possession"));
        else SolutionPilot.Play(run, [new PilotStep.FloatTo(-2.0f, 2.5f), new PilotStep.FloatTo(-2.6f, 6.2f)]);
        Assert.True(Machine(run).keepAttacking);
    }

    [Fact]
    public void Level_13_a_ball_that_reaches_the_free_ghost_loses_the_level()
    {
        // The second waypoint is the one that wakes the machine in the test above; the third sends
        // the ghost on up the level under fire.
        using var run = LevelHazardTests.Play(13,
            new PilotStep.FloatTo(-2.0f, 2.5f), new PilotStep.FloatTo(-2.6f, 6.2f), new PilotStep.FloatTo(-2.6f, 34f));
        run.Host.StepUntil(() => run.Game.levelEnded, 600);

        Assert.False(run.Ghost.Node.ActiveSelf);
        // The collided ball ties the loss to a hit, since the ghost's node being switched off does
        // not say what did it.
        Assert.Contains(LiveBalls(run), b => b.alreadyCollided);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_13_a_ball_entering_the_mirror_leaves_along_its_face_at_the_same_speed()
    {
        using var run = new LevelRun(13);
        SolutionPilot.Play(run, SolutionUntil(13, "possession"));
        // Silences the machine, so that the only ball that can reach the mirror is the one placed
        // below.
        Machine(run).StopAttacking();
        var mirror = run.Driven;
        // From the right, across the mirror's face.
        var ball = Ball(mirror.Position + new Vector3(1.8f, 1.1f, 0.3f));
        run.Host.Step();
        ball.SetVelocity(new Vector3(-7f, 0f, 0f));
        // The dot product of two unit vectors is the cosine of the angle between them, so above
        // 0.99 means within about 8° of the mirror's facing. StepUntil also returns when its 30
        // frames run out, which is why the condition is asserted again at the end.
        run.Host.StepUntil(() => Vector3.Dot(Vector3.Normalize(ball.rb!.velocity), mirror.Forward) > 0.99f, 30);

        // Only the ball's own slight drag takes anything off.
        Assert.InRange(ball.rb!.velocity.Length(), 6.85f, 7.001f);
        Assert.True(Vector3.Dot(Vector3.Normalize(ball.rb!.velocity), mirror.Forward) > 0.99f, $"the ball flies along {ball.rb!.velocity}, the mirror faces {mirror.Forward}");
    }

    [Fact]
    public void Level_13_a_ball_sent_back_into_the_machine_switches_it_off_for_good_and_its_balls_in_flight_vanish()
    {
        using var run = new LevelRun(13);
        // Found before the machine is beaten, and with inactive nodes included, so it turns up
        // even while switched off. Single throws unless the level has exactly one AudioController,
        // so adding another means picking this one out by name.
        var windDown = run.Host.Runtime.Scenes.FindAll<AudioController>(includeInactive: true).Single().Node;
        SolutionPilot.Play(run, SolutionUntil(13, "switched off"));
        var machine = Machine(run);

        Assert.False(machine.keepAttacking);
        Assert.True(windDown.ActiveSelf);
        int shots = machine.currentNShots;
        // A ball counts as still in flight only if it has hit nothing, moves faster than 1 and is
        // more than 2 from the machine. The last condition leaves out balls right at the machine.
        Assert.DoesNotContain(LiveBalls(run), b => !b.alreadyCollided && b.rb!.velocity.Length() > 1f && Vector3.Distance(b.Node.Position, machine.Position) > 2f);
        // Four seconds is longer than the three after which a hit machine in level 14 fires again,
        // so an unchanged shot count means this one stays off.
        run.Host.StepSeconds(4f);
        Assert.Equal(shots, machine.currentNShots);
        Assert.False(run.Game.levelEnded);
    }

    [Theory]
    [InlineData("ball", true)]
    [InlineData("mirror", false)]
    public void Level_13_the_trophy_case_shatters_for_a_ball_only(string what, bool bursts)
    {
        using var run = new LevelRun(13);
        SolutionPilot.Play(run, SolutionUntil(13, "possession"));
        Machine(run).StopAttacking();
        var caseNode = run.Host.FindNode("TrophyCase")!;
        if (what == "ball")
        {
            // From 2.5 to the left at speed 7 the ball needs about 0.36 s, some 21 frames, to
            // reach the middle of the case; 40 frames leave room for the shatter.
            var ball = Ball(caseNode.Position + new Vector3(-2.5f, 1.0f, 0f));
            run.Host.Step();
            ball.SetVelocity(new Vector3(7f, 0f, 0f));
            run.Host.Step(40);
        }
        else
        {
            var mirror = run.Driven;
            // The mirror is set 1.5 to the left of the case and then pushed at it for a full
            // second, so the case withstands real contact and not just a near miss.
            var beside = caseNode.Position + new Vector3(-1.5f, 0f, 0f);
            mirror.GetComponent<Rigidbody>()!.position = beside;
            mirror.Position = beside;
            run.Host.TouchDown(SolutionPilot.Anchor);
            run.Host.Step();
            Hold(run, new Vector2(1f, 0f), 60);
        }

        Assert.Equal(!bursts, caseNode.ActiveSelf);
        // A sparkle that cannot be found counts as not shown, which is the expected answer in the
        // mirror's case.
        Assert.Equal(bursts, run.Host.FindNode("CaseSparkle")?.ActiveSelf ?? false);
    }

    // ---- Level 14, "Fireworks" ----

    private static bool Active(LevelRun run, string name) => run.Host.FindNode(name) is { ActiveInHierarchy: true };

    [Fact]
    public void Level_14_the_ball_off_the_mirror_sets_off_the_chain_to_the_door_which_downs_the_guards_and_clears_the_crates()
    {
        using var run = new LevelRun(14);
        SolutionPilot.Play(run, SolutionUntil(14, "fireworks going off"));
        // Checked while the fireworks are only just going off, so the canisters felled below are
        // known to have stood until the chain began.
        Assert.All(new[] { "C1", "C2", "C3", "C4" }, c => Assert.True(Active(run, c)));

        // Each canister goes off within a blast's growth of the one before.
        run.Host.StepUntil(() => !Active(run, "C4"), 4 * 8);
        // C4 is the last of the chain and gets 32 frames in all, eight for each canister. Ten more
        // let its blast reach the guards before their cones are read.
        run.Host.Step(10);
        Assert.All(new[] { "C1", "C2", "C3", "C4" }, c => Assert.False(Active(run, c), $"{c} is still standing"));
        Assert.All(new[] { "G1", "G2" }, g => Assert.Equal(0f, run.Host.FindNode(g)!.GetComponentInChildren<VisionCone>()!.viewRadius));
        // Resumes the solution partway. Both lists are openings of the same plan, so skipping the
        // length of the shorter leaves just the steps after the chain wait, which the stepping
        // above has already stood in for.
        SolutionPilot.Play(run, SolutionUntil(14, "crates clearing").Skip(SolutionUntil(14, "chain reaching").Count).ToList());
        Assert.True(run.Ghost.isPossessing);
        Assert.False(run.Game.levelEnded);
    }

    [Theory]
    [InlineData("mirror")]
    [InlineData("ghost")]
    public void Level_14_only_a_ball_sets_off_the_fireworks(string what)
    {
        using var run = new LevelRun(14);
        // Switched off before the pilot moves, so that what it would start cannot set off the
        // crate or end the level during the approach.
        run.Host.FindNode("WakeUp")!.SetActive(false);
        if (what == "mirror") SolutionPilot.Play(run, [.. SolutionUntil(14, "possession"), new PilotStep.FloatTo(2.4f, 16.0f, Within: 0.3f)]);
        else SolutionPilot.Play(run, [new PilotStep.FloatTo(2.2f, 14f), new PilotStep.FloatTo(2.7f, 16.2f, Within: 0.2f)]);
        run.Host.TouchDown(SolutionPilot.Anchor);
        // Normalising keeps the diagonal at full push, about (0.71, 0.71). Sixty frames of it
        // press the mirror or the ghost towards the crate.
        Hold(run, Vector2.Normalize(new Vector2(1f, 1f)), 60);

        Assert.True(Active(run, "FireworksCrate"));
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_14_the_free_ghost_beside_a_canister_that_goes_off_loses()
    {
        using var run = new LevelRun(14);
        run.Host.FindNode("WakeUp")!.SetActive(false);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0.8f, 12f), new PilotStep.FloatTo(-0.5f, 21.5f)]);
        // Set off directly and not through the chain, so the loss can only be put down to this
        // canister's blast near the ghost.
        run.Host.FindNode("C3")!.GetComponent<ExplosiveBarrel>()!.Explode();
        run.Host.StepUntil(() => run.Game.levelEnded, 120);

        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_14_the_machine_fires_a_second_in_and_a_ball_on_the_free_ghost_loses()
    {
        // Out of the pillar's shadow into the shop.
        using var run = LevelHazardTests.Play(14, new PilotStep.FloatTo(-0.9f, 3.2f), new PilotStep.FloatTo(-0.9f, 12f));
        run.Host.StepUntil(() => run.Game.levelEnded, 600);

        // Nothing in the plan wakes the machine, so a shot count above zero shows that it started
        // by itself.
        Assert.True(Machine(run).currentNShots > 0);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_14_a_hit_machine_blinks_its_reboot_lamp_and_fires_again_three_seconds_later()
    {
        using var run = new LevelRun(14);
        run.Host.StepSeconds(1.2f);
        var machine = Machine(run);
        Assert.True(machine.keepAttacking);
        // Calls the hit directly, so the time of the hit is known exactly. No frame passes before
        // the lamp is checked: it must light within the call.
        machine.OnBeingHit();
        int shots = machine.currentNShots;
        Assert.True(Active(run, "RebootLamp"));

        run.Host.StepSeconds(2.8f);
        Assert.False(machine.keepAttacking);
        Assert.Equal(shots, machine.currentNShots);
        // Brackets the reboot: still off 2.8 s after the hit, on again by 3.2 s, so it comes back
        // at about three seconds.
        run.Host.StepSeconds(0.4f);
        Assert.True(machine.keepAttacking);
        Assert.False(Active(run, "RebootLamp"));
    }

    // ---- Level 15, "Gumball" ----

    [Fact]
    public void Level_15_the_machine_pops_its_globe_pours_twenty_gumballs_and_lets_the_ghost_go_after_three_seconds()
    {
        using var run = new LevelRun(15);
        SolutionPilot.Play(run, SolutionUntil(15, "possession"));
        // The clock starts when the plan's wait ends, which can be some frames after the dive
        // itself. A hold of three seconds may therefore read short, and the range below reaches
        // down to 2.5 s.
        int possessedAt = run.Host.Runtime.Time.FrameCount;
        var globe = run.Host.FindNode("Globe")!;
        run.Host.Step(12);
        Assert.True(globe.LocalScale.X > 3.75f, "the globe did not swell");

        run.Host.StepUntil(() => !run.Ghost.isPossessing, 300);
        float heldFor = (run.Host.Runtime.Time.FrameCount - possessedAt) / 60f;
        Assert.False(globe.ActiveSelf);
        Assert.Equal(20, run.Host.Runtime.Scenes.FindAll<Gumball>().Count);
        // No one slipped before the fallback let the ghost go, about 3 s after the dive.
        Assert.False(run.Host.FindNode("G1")!.GetComponent<AIBehaviour>()!.invulnerableToSlip);
        Assert.InRange(heldFor, 2.5f, 3.4f);
    }

    [Fact]
    public void Level_15_a_guard_a_gumball_reaches_slips_once_and_watches_no_more()
    {
        using var run = new LevelRun(15);
        SolutionPilot.Play(run, SolutionUntil(15, "both guards"));
        foreach (var name in new[] { "G1", "G2" })
        {
            var guard = run.Host.FindNode(name)!;
            // A view radius of 0 is how a guard who no longer watches shows here, and
            // invulnerableToSlip marks one who has already slipped.
            Assert.Equal(0f, guard.GetComponentInChildren<VisionCone>()!.viewRadius);
            Assert.True(guard.GetComponent<AIBehaviour>()!.invulnerableToSlip);
        }
        // Later gumballs roll into the fallen guards to no effect; the way past them is safe.
        run.Host.StepSeconds(2f);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-1.3f, 23.5f), new PilotStep.FloatTo(-1.3f, 28f)]);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_15_the_free_ghost_at_the_corridor_mouth_is_seen_and_vacuumed()
    {
        using var run = LevelHazardTests.Play(15, new PilotStep.FloatTo(0f, 18f), new PilotStep.FloatTo(0f, 36f));
        run.Host.StepUntil(() => run.Game.levelEnded, 300);

        Assert.True(run.Ghost.isBeingAbsorbed);
        LevelHazardTests.AssertLost(run);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level_15_the_shopper_lets_the_ghost_go_where_she_slips_on_a_gumball_or_steps_on_the_mat(bool gumball)
    {
        using var run = new LevelRun(15);
        var shopper = run.Host.FindNode("SH")!;
        // Floats up to the shopper, lifts the finger to dive, then waits until she is possessed
        // and has finished standing up, so that the steering below is not spent on a body still
        // rising.
        SolutionPilot.Play(run, [
            new PilotStep.FloatTo(-2.9f, 8.4f),
            new PilotStep.FloatTo(-2.9f, 9.7f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the shopper standing up", r => r.Ghost.isPossessing && shopper.GetComponent<BaseCharacter>() is { isStandingUp: false }),
        ]);
        Assert.Same(shopper, run.Driven);
        if (gumball)
        {
            // Placed 0.9 to her right and just off the floor, on the way to the waypoint that
            // follows, so she walks into it.
            Resources.Require("Templates/Mall/Gumball").Instantiate(shopper.Position + new Vector3(0.9f, 0.15f, 0f), Quaternion.Identity);
            SolutionPilot.Play(run, [new PilotStep.FloatTo(-1.5f, 10f, Until: r => !r.Ghost.isPossessing)]);
            Assert.True(shopper.GetComponent<AIBehaviour>()!.invulnerableToSlip);
        }
        else
        {
            // No gumball this time: her walk to z 13.5 is cut short when the ghost is let go. The
            // mat leaves its own mark, immunity to possession, where the gumball leaves immunity
            // to slipping.
            SolutionPilot.Play(run, [new PilotStep.FloatTo(-2.0f, 13.5f, Until: r => !r.Ghost.isPossessing)]);
            Assert.True(shopper.GetComponent<Possessable>()!.inmuneToPossesion);
        }
        // Half a second later the ghost must still be out, active and in play, so it was neither
        // drawn back in nor lost.
        run.Host.Step(30);
        Assert.False(run.Ghost.isPossessing);
        Assert.True(run.Ghost.Node.ActiveSelf);
        Assert.False(run.Game.levelEnded);
    }

    // ---- Level 16, "Frost" ----

    [Fact]
    public void Level_16_the_thrown_extinguisher_lands_on_the_latch_and_the_sneeze_guard_drops()
    {
        using var run = new LevelRun(16);
        Assert.True(Active(run, "SneezeGuard"));
        SolutionPilot.Play(run, SolutionUntil(16, "sneeze guard"));
        // The plan ends when the guard drops; half a second more lets the extinguisher come to
        // rest before its distance from the latch is measured.
        run.Host.StepSeconds(0.5f);

        var extinguisher = run.Host.FindNode("Extinguisher")!;
        var latch = run.Host.FindNode("Latch")!;
        Assert.True(Vector3.Distance(extinguisher.Position, latch.Position) < 0.3f, $"the extinguisher came down at {extinguisher.Position}");
        Assert.True(Active(run, "LidOpen"));
        Assert.False(run.Ghost.isPossessing);
    }

    [Fact]
    public void Level_16_the_jet_turns_only_while_possessed_freezes_the_guard_and_the_nozzle_lets_go_after_six_seconds_and_can_be_taken_again()
    {
        using var run = new LevelRun(16);
        SolutionPilot.Play(run, SolutionUntil(16, "possession of the nozzle"));
        // The plan's lift waits 20 frames after the dive before it looks.
        int possessedAt = run.Host.Runtime.Time.FrameCount - 21;
        // Goes on from the nozzle's possession by skipping the steps already played, up to the
        // frozen guard.
        SolutionPilot.Play(run, SolutionUntil(16, "guard frozen").Skip(SolutionUntil(16, "possession of the nozzle").Count).ToList());
        var guard = run.Host.FindNode("G")!;
        Assert.Equal(0f, guard.GetComponentInChildren<VisionCone>()!.viewRadius);
        var frozenAt = guard.Position;

        run.Host.StepUntil(() => !run.Ghost.isPossessing, 600);
        // Measured from the dive, so the time spent turning the jet onto the guard counts towards
        // the six seconds.
        float heldFor = (run.Host.Runtime.Time.FrameCount - possessedAt) / 60f;
        Assert.InRange(heldFor, 5.9f, 6.3f);
        var nozzle = run.Host.FindNode("Nozzle")!;
        Assert.False(Active(run, "Jet"));
        var facing = nozzle.Forward;
        // The same kind of push that would steer a possessed nozzle is now given with the ghost
        // outside; the facing must stay as it was.
        run.Host.TouchDown(SolutionPilot.Anchor);
        Hold(run, new Vector2(-1f, 0f), 40);
        Assert.True(Vector3.Distance(facing, nozzle.Forward) < 1e-4f, "the nozzle turned with no one in it");
        Assert.True(Vector3.Distance(frozenAt, guard.Position) < 1e-3f, "the frozen guard moved");

        // Back to it: it takes the ghost again, jet and all.
        run.Host.TouchUp();
        // The finger is lifted and two frames pass, so the pilot's next approach starts from a
        // fresh touch and not from the stick still held left.
        run.Host.Step(2);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-3.2f, 14.7f, Within: 0.2f), new PilotStep.Lift(), new PilotStep.WaitFor("the nozzle again", r => r.Ghost.isPossessing)]);
        Assert.True(Active(run, "Jet"));
    }

    [Fact]
    public void Level_16_the_free_ghost_in_the_corridor_is_seen_by_the_patrolling_guard()
    {
        using var run = LevelHazardTests.Play(16, new PilotStep.FloatTo(0f, 12f), new PilotStep.FloatTo(0f, 36f));
        // Ten seconds, because the guard walks a beat and may be looking elsewhere when the ghost
        // comes in.
        run.Host.StepUntil(() => run.Game.levelEnded, 600);

        LevelHazardTests.AssertLost(run);
    }

    // ---- Level 17, "Prize": the strength tester ----

    /// <summary>Takes the mallet and steps until the tester's game has started.</summary>
    private static LevelRun StartTester()
    {
        // The run is handed over live, so the caller must dispose it. The panel being up is the
        // start from which the taps are timed.
        var run = new LevelRun(17);
        SolutionPilot.Play(run, SolutionUntil(17, "possession of the mallet"));
        run.Host.StepUntil(() => Active(run, "TesterPanel"), 60);
        return run;
    }

    private static void TapAfter(LevelRun run, float seconds)
    {
        // A tap takes two frames, one with the finger down and one with it up, so the game sees
        // both changes. They add to the wait: two taps 0.2 s apart have about 0.23 s between their
        // presses.
        run.Host.StepSeconds(seconds);
        run.Host.TouchDown(SolutionPilot.Anchor);
        run.Host.Step();
        run.Host.TouchUp();
        run.Host.Step();
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(1.2f)]
    public void Level_17_a_tap_with_the_puck_at_the_top_rings_the_bell_bursts_the_crate_and_sets_the_ghost_under_the_balloon(float tapAt)
    {
        using var run = StartTester();
        TapAfter(run, tapAt);
        var puck = run.Host.FindNode("Puck")!;
        float stoppedAt = puck.LocalPosition.X;
        Assert.InRange(stoppedAt, 288f, 360f);
        // A tap before 1.5 s stops the puck but leaves the sign up until a later tap or 2.75 s; a second tap moves nothing.
        TapAfter(run, 0.2f);
        Assert.Equal(stoppedAt, puck.LocalPosition.X);

        // With the first tap at 1.2 s the second falls at about 1.43 s, still before 1.5 s, so the
        // sign stays up until 2.75 s. Three seconds of stepping cover that as well as the sign
        // closed by a tap at 1.5 s.
        run.Host.StepUntil(() => !run.Ghost.isPossessing, 180);
        Assert.True(run.Host.Runtime.Scenes.FindAll<SpecificTrigger>(includeInactive: true).Single(t => t.Node.Name == "BellZone").alreadyActivated);
        Assert.All(run.Host.FindNode("PrizeCrate")!.GetComponent<CustomExploder>()!.pieces, p => Assert.False(p.isKinematic));
        // The ghost is free before it has reached its place, so its position is read only after
        // another second and a half.
        run.Host.StepSeconds(1.5f);
        Assert.True(Vector3.Distance(run.Ghost.Position, run.Host.FindNode("BalloonSpot")!.Position) < 0.6f, $"the ghost was set down at {run.Ghost.Position}");
        // The burst leaves the balloon at its post until it is taken.
        Assert.True(Vector3.Distance(run.Host.FindNode("Balloon")!.Position, new Vector3(1.8f, 2.0f, 9.5f)) < 0.2f);
        Assert.False(run.Game.levelEnded);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-1f)]
    public void Level_17_a_weak_hit_or_no_tap_lights_the_lamp_and_loses_after_the_sign_closes(float tapAt)
    {
        using var run = StartTester();
        int started = run.Host.Runtime.Time.FrameCount;
        // A negative time stands for no tap at all. Both cases must close the sign at the same
        // moment, since a tap at 0.5 s is too early to dismiss it.
        if (tapAt > 0f) TapAfter(run, tapAt);
        var sign = run.Host.Find<AutoDeactivateOnClick>()!;
        run.Host.StepUntil(() => !sign.Node.ActiveSelf, 240);
        float closedAt = (run.Host.Runtime.Time.FrameCount - started) / 60f;
        Assert.InRange(closedAt, 2.7f, 2.85f);
        Assert.False(run.Game.levelEnded);

        run.Host.StepUntil(() => run.Game.levelEnded, 60);
        // The time from the sign's closing to the loss, not from the start. The level must still
        // be running when the sign closes and end a little over half a second later.
        Assert.InRange((run.Host.Runtime.Time.FrameCount - started) / 60f - closedAt, 0.55f, 0.7f);
        Assert.True(Active(run, "LoseLamp"));
        Assert.True(run.Ghost.isPossessing);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_17_the_counter_stops_the_free_ghost_and_the_star_drops_the_ghost_at_its_drop_point()
    {
        // The braces dispose this run before the second one is built, so the two levels are never
        // live together.
        using (var blocked = LevelHazardTests.Play(17, new PilotStep.FloatTo(0f, 11f), new PilotStep.FloatTo(0f, 34f)))
        {
            Assert.True(blocked.Ghost.Position.Z < 12.2f, $"the free ghost got to {blocked.Ghost.Position}");
            Assert.False(blocked.Game.levelEnded);
        }

        using var run = new LevelRun(17);
        SolutionPilot.Play(run, SolutionUntil(17, "star popping"));
        run.Host.Step(20);
        Assert.True(Vector3.Distance(run.Ghost.Position, new Vector3(1.0f, 0.3f, 29f)) < 0.3f, $"the ghost was dropped at {run.Ghost.Position}");
        Assert.False(Active(run, "Balloon"));
        Assert.True(run.Game.currenciesManager!.coinsThisLevel >= 3 + 3, "the balloon's lane coins were not collected");
    }

    // ---- Level 18, "Bees" ----

    [Fact]
    public void Level_18_the_free_ghost_floating_into_the_ball_pit_is_swallowed_and_loses()
    {
        using var run = LevelHazardTests.Play(18, new PilotStep.FloatTo(-1f, 12f), new PilotStep.FloatTo(-1f, 34f));

        // The pit's own trigger must have fired, which ties the loss to the pit and not to
        // something else on the way.
        Assert.True(run.Host.FindNode("BallPit")!.GetComponent<LaserTrigger>()!.alreadyActivated);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_18_the_hive_bursts_a_second_in_and_the_swarm_darts_at_full_speed_without_turning_over_the_pit()
    {
        using var run = new LevelRun(18);
        SolutionPilot.Play(run, SolutionUntil(18, "possession of the hive"));
        // Goes back to the dive by the same 21 frames as for the nozzle in level 16, since the
        // plan's lift waits before it looks.
        int possessedAt = run.Host.Runtime.Time.FrameCount - 21;
        run.Host.StepUntil(() => !run.Ghost.isPossessing, 120);
        Assert.InRange((run.Host.Runtime.Time.FrameCount - possessedAt) / 60f, 0.95f, 1.4f);
        Assert.True(Active(run, "Swarm"));

        SolutionPilot.Play(run, SolutionUntil(18, "possession of the swarm").Skip(SolutionUntil(18, "possession of the hive").Count).ToList());
        var swarm = run.Driven;
        var facing = swarm.Forward;
        run.Host.TouchDown(SolutionPilot.Anchor);
        run.Host.Step();
        // A light push (a fifth of the stick) up and to the left: 0.1 a physics step all the same.
        var start = swarm.Position;
        long steps = FixedSteps(run);
        // Ninety frames hold about 75 physics steps, so at 0.1 a step the swarm covers roughly
        // 7.5. The average below uses the straight line from start to end, so a swerve or a stop
        // would bring it under 0.09.
        Hold(run, Vector2.Normalize(new Vector2(-1f, 2f)) * 0.3f, 90);
        float perStep = Vector3.Distance(start, swarm.Position) / (FixedSteps(run) - steps);
        Assert.InRange(perStep, 0.09f, 0.101f);
        Assert.True(Vector3.Distance(facing, swarm.Forward) < 1e-4f, "the swarm turned");
        Assert.True(swarm.Position.Z > 10f, $"the swarm did not reach the pit: {swarm.Position}");
        Assert.True(run.Ghost.isPossessing);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_18_a_guard_the_swarm_touches_runs_off_and_one_left_at_the_doors_catches_the_ghost()
    {
        // The first two guards, as the solution has it; the third is left at the doors.
        var plan = SolutionPlans.For(18).TakeWhile(st => st is not PilotStep.FloatTo { X: -0.5f, Z: 23f }).ToList();
        // The plan is cut just before the waypoint at (-0.5, 23), matched on its exact values. If
        // that waypoint is moved in the solution, the match must follow, or the plan runs on and
        // the third guard is no longer left in place.
        using var run = new LevelRun(18);
        SolutionPilot.Play(run, plan);
        // A guard who runs off is still active while he runs; eight seconds give the first two
        // time to be gone.
        run.Host.StepSeconds(8f);
        Assert.False(Active(run, "G1"));
        Assert.False(Active(run, "G2"));
        Assert.True(Active(run, "G3"));

        // Round the right, out of the third guard's reach, and in at the doors right in front of him: the sensor
        // shakes the ghost out as the swarm's edge meets it.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(3.5f, 27f), new PilotStep.FloatTo(0.4f, 27.6f, Until: SolutionPlans.Free),
            new PilotStep.FloatTo(0.4f, 30f, Until: SolutionPlans.Free)]);
        run.Host.StepUntil(() => run.Game.levelEnded, 300);
        // The immunity shows that the doors' sensor, not the guard, parted the ghost from the
        // swarm; the guard then caught it free.
        Assert.True(run.Host.FindNode("Swarm")!.GetComponent<Possessable>()!.inmuneToPossesion);
        LevelHazardTests.AssertLost(run);
    }

    // ---- Level 19, "Boats" ----

    private static ControllableBoat Boat(LevelRun run) => run.Host.FindNode("Boat")!.GetComponent<ControllableBoat>()!;

    [Fact]
    public void Level_19_each_statue_bump_patches_the_boat_once_a_second_and_the_third_sinks_it_and_loses()
    {
        using var run = new LevelRun(19);
        SolutionPilot.Play(run, SolutionUntil(19, "possession of the boat"));
        var boat = Boat(run);
        // Into the first statue, and pressed against it: one bump however long the contact lasts.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-1.6f, 10.5f, Until: r => boat.impactPoints < 3)]);
        // Forty frames are two thirds of a second, inside the one-second pause between bumps, so
        // unbroken contact must still cost a single point.
        Hold(run, new Vector2(-1f, 0f), 40);
        Assert.Equal(2, boat.impactPoints);
        Assert.True(Active(run, "Patch1"));

        SolutionPilot.Play(run, [new PilotStep.FloatTo(-3.0f, 16f, Until: r => boat.impactPoints < 2)]);
        Assert.Equal(1, boat.impactPoints);
        // A sunk boat loses the level within 0.6 s, as measured below, so after this wait a loss
        // from the second bump would already show.
        run.Host.StepSeconds(0.6f);
        Assert.False(run.Game.levelEnded, "two bumps sank the boat");

        SolutionPilot.Play(run, [new PilotStep.FloatTo(-2.6f, 22.5f, Until: r => boat.impactPoints < 1)]);
        // Points run 3, 2, 1, 0, and the clock starts on the frame the last one goes. The loss
        // follows about half a second later, not at once.
        int sankAt = run.Host.Runtime.Time.FrameCount;
        run.Host.StepUntil(() => run.Game.levelEnded, 60);
        Assert.InRange((run.Host.Runtime.Time.FrameCount - sankAt) / 60f, 0.45f, 0.6f);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_19_the_boat_takes_no_steering_from_the_sticks_forward_part_and_walls_never_count()
    {
        using var run = new LevelRun(19);
        SolutionPilot.Play(run, SolutionUntil(19, "possession of the boat"));
        var boat = Boat(run);
        run.Host.TouchDown(SolutionPilot.Anchor);
        run.Host.Step();
        float x = boat.Position.X;
        // A full pull back: x must hold to two decimals while z still grows, so forward motion
        // comes from the current and the stick's up and down part does nothing.
        Hold(run, new Vector2(0f, -1f), 30);
        Assert.Equal(x, boat.Position.X, 2);
        Assert.True(boat.Position.Z > 6.6f, "the current did not carry the boat");

        // Hard into the right wall: no patch.
        Hold(run, new Vector2(1f, 0f), 80);
        Assert.True(boat.Position.X > 3.5f, $"the boat is at {boat.Position}");
        // Still the full three points after the boat has been pressed against the wall for more
        // than a second.
        Assert.Equal(3, boat.impactPoints);
    }

    [Fact]
    public void Level_19_the_bumper_knocks_the_lifeguard_over_and_with_him_standing_the_landing_loses()
    {
        using (var rammed = new LevelRun(19))
        {
            SolutionPilot.Play(rammed, SolutionUntil(19, "landing throwing"));
            // The rammed lifeguard no longer sees, so the ghost thrown out at the landing is not
            // caught. This is the half the second run is compared with.
            Assert.Equal(0f, rammed.Host.FindNode("LG")!.GetComponentInChildren<VisionCone>()!.viewRadius);
            Assert.False(rammed.Host.FindNode("LG")!.GetComponent<SimpleWatchmen>()!.gameOver);
            Assert.False(rammed.Ghost.isPossessing);
        }

        // Round the island instead, and in at the landing under his eyes.
        var plan = SolutionUntil(19, "possession of the boat");
        plan.AddRange([new PilotStep.FloatTo(0f, 15f, Within: 0.8f), new PilotStep.FloatTo(-1.0f, 18.5f, Within: 0.8f),
            new PilotStep.FloatTo(-1.3f, 24.5f, Within: 0.8f), new PilotStep.FloatTo(0f, 30f, Until: SolutionPlans.Free)]);
        // The steps added to the plan keep the boat clear of him and stop once the ghost is free,
        // which leaves it at the landing with the lifeguard still watching.
        using var run = LevelHazardTests.Play(19, [.. plan]);
        run.Host.StepUntil(() => run.Game.levelEnded, 120);
        Assert.True(run.Host.FindNode("LG")!.GetComponent<SimpleWatchmen>()!.gameOver);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_19_the_ride_fence_stops_the_free_ghost()
    {
        using var run = LevelHazardTests.Play(19, new PilotStep.FloatTo(0.5f, 12f), new PilotStep.FloatTo(0.5f, 35f));

        // The waypoints are at z 12 and z 35, so ending short of 5.6 means the ghost never got
        // past the fence.
        Assert.True(run.Ghost.Position.Z < 5.6f, $"the ghost got to {run.Ghost.Position}");
        Assert.False(run.Game.levelEnded);
    }
}
