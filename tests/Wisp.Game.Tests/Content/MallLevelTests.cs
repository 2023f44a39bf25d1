namespace Wisp.Game.Tests.Content;

/// <summary>
/// The Shopping Mall's levels hold what each teaches: the driven things get where the free ghost
/// cannot, their mechanisms fire only for the right thing, and every hazard catches.
/// </summary>
public class MallLevelTests
{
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
}
