namespace Wisp.Game.Tests.Content;

/// <summary>
/// The Shopping Mall's levels hold what each teaches: the driven things get where the free ghost
/// cannot, their mechanisms fire only for the right thing, and every hazard catches.
/// </summary>
public class MallLevelTests
{
    /// <summary>The mall's shipped levels.</summary>
    public static TheoryData<int> MallLevels => new() { 11, 12, 13, 14 };

    // ---- The players every level must hold against ----

    [Theory]
    [MemberData(nameof(MallLevels))]
    public void Left_alone_for_a_minute_a_mall_level_neither_wins_nor_logs_an_error(int number)
    {
        using var run = new LevelRun(number);
        run.Host.Step(60 * 60);

        Assert.False(run.Won);
        Assert.DoesNotContain(run.Host.Runtime.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Theory]
    [MemberData(nameof(MallLevels))]
    public void Pushing_straight_at_the_exit_without_possessing_anything_never_wins_a_mall_level(int number)
    {
        using var run = new LevelRun(number);
        var exit = run.Game.currentLevel!.exitPosition!.Position;
        run.Host.Step(SolutionPilot.SettleFrames);
        run.Host.TouchDown(SolutionPilot.Anchor);
        var last = run.Ghost.Position;
        int stuck = 0, side = 1;
        for (int frame = 0; frame < 60 * 40 && !run.Game.levelEnded; frame++)
        {
            var p = run.Ghost.Position;
            var toward = Vector2.Normalize(new Vector2(exit.X - p.X, exit.Z - p.Z));
            // Held against something: slide along it, one way and then the other.
            if (Vector3.Distance(p, last) < 0.002f && ++stuck % 90 == 0) side = -side;
            var push = stuck > 10 ? Vector2.Normalize(toward + new Vector2(toward.Y, -toward.X) * side * 2f) : toward;
            if (Vector3.Distance(p, last) >= 0.002f) stuck = 0;
            last = p;
            run.Host.TouchMove(SolutionPilot.Anchor + push * SolutionPilot.FullPush);
            run.Host.Step();
        }

        Assert.False(run.Won, $"the free ghost won level {number} by pushing straight at the exit");
        Assert.False(run.Ghost.isPossessing);
    }

    [Theory]
    [MemberData(nameof(MallLevels))]
    public void A_random_finger_for_a_minute_breaks_no_mall_level(int number)
    {
        foreach (int seed in new[] { 3, 17, 101 })
        {
            using var run = new LevelRun(number);
            var random = new Random(seed);
            bool down = false;
            for (int frame = 0; frame < 60 * 60 && !run.Game.levelEnded; frame++)
            {
                double roll = random.NextDouble();
                if (!down && roll < 0.05)
                {
                    run.Host.TouchDown(new Vector2(random.Next(100, 980), random.Next(200, 1500)));
                    down = true;
                }
                else if (down && roll < 0.03)
                {
                    run.Host.TouchUp();
                    down = false;
                }
                else if (down)
                {
                    run.Host.TouchMove(SolutionPilot.Anchor + new Vector2(random.Next(-160, 160), random.Next(-160, 160)));
                }
                run.Host.Step();
                var p = run.Driven.Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"level {number}, seed {seed}: the driven thing went to {p}");
            }
        }
    }

    /// <summary>The steps of a level's solution up to and including the wait whose description contains the text.</summary>
    private static List<PilotStep> SolutionUntil(int number, string wait)
    {
        var plan = SolutionPlans.For(number).ToList();
        int index = plan.FindIndex(s => s is PilotStep.WaitFor w && w.What.Contains(wait, StringComparison.Ordinal));
        Assert.True(index >= 0, $"level {number}'s solution has no wait for {wait}");
        return plan.Take(index + 1).ToList();
    }

    /// <summary>Holds the stick one way (joystick units, y up the screen) for some frames, the finger already down.</summary>
    private static void Hold(LevelRun run, Vector2 stick, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            run.Host.TouchMove(SolutionPilot.Anchor + stick * SolutionPilot.FullPush);
            run.Host.Step();
        }
    }

    private static long FixedSteps(LevelRun run) => (long)Math.Round(run.Host.Runtime.Time.FixedTime / run.Host.Runtime.Time.FixedDeltaTime);

    private static float Yaw(Node node)
    {
        var f = node.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    // ---- Level 11, "Trolley" ----

    [Fact]
    public void Level_11_the_gate_stops_the_free_ghost_across_the_whole_width()
    {
        using var run = LevelHazardTests.Play(11, new PilotStep.FloatTo(0f, 12f), new PilotStep.FloatTo(0f, 34f));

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
        Assert.All(cans.pieces, p => Assert.True(p.isKinematic));

        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 16.4f, Within: 0.4f), new PilotStep.WaitFor("the burst", r => cans.pieces.TrueForAll(p => !p.isKinematic), MaxFrames: 60)]);
        run.Host.Step(60);

        // Away from the trolley, and loose: none is left standing in the narrow part of the aisle before it.
        Assert.All(cans.pieces, p => Assert.True(p.Node.Position.Z > 17.4f, $"a can fell back to {p.Node.Position}"));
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
        ghost.GetComponent<Rigidbody>()!.position = new Vector3(0f, ghost.Position.Y, 15f);
        ghost.Position = new Vector3(0f, ghost.Position.Y, 15f);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 16.8f, Within: 0.2f)]);
        run.Host.Step(30);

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
        start = trolley.Position;
        // Away from the trolley: the free ghost would push it.
        Hold(run, new Vector2(1f, 0f), 60);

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
        run.Host.TouchDown(SolutionPilot.Anchor);
        run.Host.Step();
        var start = trolley.Position;
        float yaw = Yaw(trolley);
        long steps = FixedSteps(run);
        float turned = 0f;
        for (int frame = 0; frame < 40; frame++)
        {
            Hold(run, new Vector2(0f, -1f), 1);
            long stepped = FixedSteps(run) - steps;
            steps += stepped;
            float now = Yaw(trolley);
            float delta = MathF.Abs(MathUtil.WrapAngle(now - yaw));
            Assert.True(delta <= 4.01f * stepped, $"the trolley turned {delta}° in {stepped} physics steps");
            turned += delta;
            yaw = now;
        }
        // Forty frames at 60 a second are about 33 physics steps: well short of turning round,
        // and it has rolled on along its turning facing meanwhile.
        Assert.InRange(turned, 100f, 4.01f * 34f);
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
        run.Host.Step(30);
        Assert.False(Supervisor(run).gameOver);
        Assert.False(run.Game.levelEnded);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Level_12_the_third_guard_in_the_full_trolley_throws_the_ghost_out_before_the_supervisor(bool parked)
    {
        var plan = SolutionUntil(12, "both guards");
        plan.Add(new PilotStep.FloatTo(0f, 16.5f, Within: 0.5f));
        plan.Add(new PilotStep.Still());
        if (parked)
        {
            // On his beat while he is at the far right end: he walks back into it.
            plan.Add(new PilotStep.WaitFor("the guard at the right end", r => r.Host.FindNode("G3")!.Position.X > 2.8f, MaxFrames: 600));
            plan.Add(new PilotStep.FloatTo(0f, 20.2f, Within: 0.3f));
            plan.Add(new PilotStep.Still());
        }
        using var run = LevelHazardTests.Play(12, [.. plan]);
        if (!parked)
        {
            // Straight at him, wherever he walks.
            var g = run.Host.FindNode("G3")!;
            for (int frame = 0; frame < 300 && !run.Game.levelEnded && run.Ghost.isPossessing; frame++)
            {
                var d = new Vector2(g.Position.X - run.Driven.Position.X, g.Position.Z - run.Driven.Position.Z);
                Hold(run, Vector2.Normalize(d), 1);
            }
        }

        run.Host.StepUntil(() => run.Game.levelEnded, 300);

        var g3 = run.Host.FindNode("G3")!;
        Assert.True(g3.Parent?.Name == "Trolley", $"G3 at {g3.Position}, trolley at {run.Host.Find<TrolleyController>()!.Position}, ended {run.Game.levelEnded}, frame {run.Host.Runtime.Time.FrameCount}");
        Assert.Equal(3, run.Host.Find<TrolleyController>()!.currentTrapedGuards);
        Assert.False(run.Ghost.isPossessing);
        Assert.True(Supervisor(run).gameOver);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_12_the_free_ghost_floating_into_the_gap_is_vacuumed()
    {
        using var run = LevelHazardTests.Play(12, new PilotStep.FloatTo(0f, 9.5f), new PilotStep.FloatTo(0f, 34f));
        run.Host.StepUntil(() => run.Game.levelEnded, 300);

        Assert.True(run.Ghost.isBeingAbsorbed);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_12_the_gift_box_bursts_for_the_trolley_only()
    {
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
        Assert.Null(solved.Host.FindNode("GiftBox"));
        solved.Host.Step(5);
        Assert.NotNull(solved.Host.Find<RigidBodyCoin>());
    }

    // ---- Level 13, "Mirror" ----

    private static GenericShooterBehaviour Machine(LevelRun run) => run.Host.FindNode("BallMachine")!.GetComponent<GenericShooterBehaviour>()!;

    private static GenericProjectile Ball(Vector3 at) =>
        Resources.Require("Templates/Mall/TennisBall").Instantiate<GenericProjectile>(at, Quaternion.Identity)!;

    private static List<GenericProjectile> LiveBalls(LevelRun run) => run.Host.Runtime.Scenes.FindAll<GenericProjectile>();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level_13_the_machine_sleeps_until_the_ghost_floats_out_of_the_room_or_dives_into_the_mirror(bool dive)
    {
        using var run = new LevelRun(13);
        run.Host.Step(120);
        Assert.False(Machine(run).keepAttacking);

        if (dive) SolutionPilot.Play(run, SolutionUntil(13, "possession"));
        else SolutionPilot.Play(run, [new PilotStep.FloatTo(-2.0f, 2.5f), new PilotStep.FloatTo(-2.6f, 6.2f)]);
        Assert.True(Machine(run).keepAttacking);
    }

    [Fact]
    public void Level_13_a_ball_that_reaches_the_free_ghost_loses_the_level()
    {
        using var run = LevelHazardTests.Play(13,
            new PilotStep.FloatTo(-2.0f, 2.5f), new PilotStep.FloatTo(-2.6f, 6.2f), new PilotStep.FloatTo(-2.6f, 34f));
        run.Host.StepUntil(() => run.Game.levelEnded, 600);

        Assert.False(run.Ghost.Node.ActiveSelf);
        Assert.Contains(LiveBalls(run), b => b.alreadyCollided);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_13_a_ball_entering_the_mirror_leaves_along_its_face_at_the_same_speed()
    {
        using var run = new LevelRun(13);
        SolutionPilot.Play(run, SolutionUntil(13, "possession"));
        Machine(run).StopAttacking();
        var mirror = run.Driven;
        // From the right, across the mirror's face.
        var ball = Ball(mirror.Position + new Vector3(1.8f, 1.1f, 0.3f));
        run.Host.Step();
        ball.SetVelocity(new Vector3(-7f, 0f, 0f));
        run.Host.StepUntil(() => Vector3.Dot(Vector3.Normalize(ball.rb!.velocity), mirror.Forward) > 0.99f, 30);

        // Only the ball's own slight drag takes anything off.
        Assert.InRange(ball.rb!.velocity.Length(), 6.85f, 7.001f);
        Assert.True(Vector3.Dot(Vector3.Normalize(ball.rb!.velocity), mirror.Forward) > 0.99f, $"the ball flies along {ball.rb!.velocity}, the mirror faces {mirror.Forward}");
    }

    [Fact]
    public void Level_13_a_ball_sent_back_into_the_machine_switches_it_off_for_good_and_its_balls_in_flight_vanish()
    {
        using var run = new LevelRun(13);
        var windDown = run.Host.Runtime.Scenes.FindAll<AudioController>(includeInactive: true).Single().Node;
        SolutionPilot.Play(run, SolutionUntil(13, "switched off"));
        var machine = Machine(run);

        Assert.False(machine.keepAttacking);
        Assert.True(windDown.ActiveSelf);
        int shots = machine.currentNShots;
        Assert.DoesNotContain(LiveBalls(run), b => !b.alreadyCollided && b.rb!.velocity.Length() > 1f && Vector3.Distance(b.Node.Position, machine.Position) > 2f);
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
            var ball = Ball(caseNode.Position + new Vector3(-2.5f, 1.0f, 0f));
            run.Host.Step();
            ball.SetVelocity(new Vector3(7f, 0f, 0f));
            run.Host.Step(40);
        }
        else
        {
            var mirror = run.Driven;
            var beside = caseNode.Position + new Vector3(-1.5f, 0f, 0f);
            mirror.GetComponent<Rigidbody>()!.position = beside;
            mirror.Position = beside;
            run.Host.TouchDown(SolutionPilot.Anchor);
            run.Host.Step();
            Hold(run, new Vector2(1f, 0f), 60);
        }

        Assert.Equal(!bursts, caseNode.ActiveSelf);
        Assert.Equal(bursts, run.Host.FindNode("CaseSparkle")?.ActiveSelf ?? false);
    }

    // ---- Level 14, "Fireworks" ----

    private static bool Active(LevelRun run, string name) => run.Host.FindNode(name) is { ActiveInHierarchy: true };

    [Fact]
    public void Level_14_the_ball_off_the_mirror_sets_off_the_chain_to_the_door_which_downs_the_guards_and_clears_the_crates()
    {
        using var run = new LevelRun(14);
        SolutionPilot.Play(run, SolutionUntil(14, "fireworks going off"));
        Assert.All(new[] { "C1", "C2", "C3", "C4" }, c => Assert.True(Active(run, c)));

        // Each canister goes off within a blast's growth of the one before.
        run.Host.StepUntil(() => !Active(run, "C4"), 4 * 8);
        run.Host.Step(10);
        Assert.All(new[] { "C1", "C2", "C3", "C4" }, c => Assert.False(Active(run, c), $"{c} is still standing"));
        Assert.All(new[] { "G1", "G2" }, g => Assert.Equal(0f, run.Host.FindNode(g)!.GetComponentInChildren<VisionCone>()!.viewRadius));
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
        run.Host.FindNode("WakeUp")!.SetActive(false);
        if (what == "mirror") SolutionPilot.Play(run, [.. SolutionUntil(14, "possession"), new PilotStep.FloatTo(3.0f, 16.2f, Within: 0.3f)]);
        else SolutionPilot.Play(run, [new PilotStep.FloatTo(2.2f, 14f), new PilotStep.FloatTo(3.2f, 16.4f, Within: 0.2f)]);
        run.Host.TouchDown(SolutionPilot.Anchor);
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
        machine.OnBeingHit();
        int shots = machine.currentNShots;
        Assert.True(Active(run, "RebootLamp"));

        run.Host.StepSeconds(2.8f);
        Assert.False(machine.keepAttacking);
        Assert.Equal(shots, machine.currentNShots);
        run.Host.StepSeconds(0.4f);
        Assert.True(machine.keepAttacking);
        Assert.False(Active(run, "RebootLamp"));
    }
}
