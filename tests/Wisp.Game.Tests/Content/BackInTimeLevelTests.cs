using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Rendering;
using Wisp.Game.Hazards.Explosions;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Hazards.Triggers;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Content;

/// <summary>
/// Back in Time's levels hold what each teaches: the arrival hands over to play on time, the driven
/// beasts and machines get where the free ghost cannot, and their mechanisms fire only for them.
/// </summary>
public class BackInTimeLevelTests
{
    private static int Frame(float seconds) => (int)MathF.Round(seconds * 60f);

    private static void StepTo(LevelRun run, float seconds) => run.Host.Step(Frame(seconds) - (int)run.Host.Runtime.Time.FrameCount);

    // ---- Level 41, "Thaw" ----

    [Fact]
    public void Level_41_the_arrival_hides_the_ghost_until_the_flare_dims_then_steps_it_out_of_the_arch_and_hands_over_the_view()
    {
        using var run = new LevelRun(41);
        var follow = run.Game.cameraManager!.topCamera!;

        StepTo(run, 3.2f);
        Assert.False(run.Ghost.Node.ActiveSelf, "the ghost came out before the flare dimmed");
        Assert.Equal(10, follow.Priority);

        StepTo(run, 3.4f);
        Assert.True(run.Ghost.Node.ActiveSelf);

        StepTo(run, 3.8f);
        Assert.True(Vector3.Distance(run.Ghost.Position, new Vector3(0f, 0.3f, 1.55f)) < 0.05f, $"the ghost stepped out to {run.Ghost.Position}");
        Assert.Equal(15, follow.Priority);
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
        for (int i = 1; i <= 40; i++)
        {
            run.Host.TouchMove(new Vector2(300 + i * 10, 900));
            run.Host.Step();
        }
        run.Host.TouchUp();
        run.Host.Step(30);

        var after = cam.Position;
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
        StepTo(run, 3.75f);
        var before = cam.Position;

        run.Host.TouchDown(SolutionPilot.Anchor);
        for (int i = 1; i <= 30; i++)
        {
            run.Host.TouchMove(SolutionPilot.Anchor + new Vector2(i * 8, 0f));
            run.Host.Step();
        }

        Assert.True(Vector3.Distance(before, cam.Position) < 1e-3f, $"the arrival view swung to {cam.Position}");
        Assert.True(run.Ghost.Position.X > 0.3f, $"the drag did not steer the ghost: {run.Ghost.Position}");
    }

    [Fact]
    public void Level_41_the_mammoth_thaws_with_the_burst_of_its_shell_and_only_then_can_be_possessed()
    {
        using var run = new LevelRun(41);
        var mammoth = run.Host.FindNode("FrozenMammoth")!;
        var possessable = mammoth.GetComponent<Possessable>()!;
        var shell = run.Host.FindNode("IceShell")!.GetComponent<CustomExploder>()!;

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
        foreach (float x in new[] { -3.6f, 0f, 3.6f })
        {
            using var run = LevelHazardTests.Play(41,
                new PilotStep.WaitFor("the ghost out", r => r.Ghost.Node.ActiveSelf && r.Host.Runtime.Time.FrameCount > 230),
                new PilotStep.FloatTo(x, 12f), new PilotStep.FloatTo(x, 30f));
            Assert.InRange(run.Ghost.Position.Z, 12f, 15.2f);
            Assert.All(new[] { "Ice1", "Ice2", "Ice3", "Ice4", "Ice5" }, name => Assert.True(run.Host.FindNode(name)!.ActiveSelf));
        }
    }

    [Fact]
    public void Level_41_the_mammoth_smashes_the_block_it_walks_into_and_the_bonus_block_scatters_coins()
    {
        using var run = new LevelRun(41);
        var plan = SolutionPlans.For(41).ToList();
        var blocks = new[] { "Ice1", "Ice2", "Ice3", "Ice4", "Ice5", "BonusBlock" }.ToDictionary(n => n, n => run.Host.FindNode(n)!);
        SolutionPilot.Play(run, plan.Take(4).ToList());
        Assert.Equal("FrozenMammoth", run.Driven.Name);

        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 19.5f, Within: 0.6f, Until: _ => !blocks["Ice3"].ActiveSelf)]);
        Assert.NotNull(run.Host.FindNode("IceBurst"));
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 19.5f, Within: 0.6f)]);
        Assert.False(blocks["Ice3"].ActiveSelf);
        Assert.All(new[] { "Ice1", "Ice2", "Ice4", "Ice5", "BonusBlock" }, name => Assert.True(blocks[name].ActiveSelf));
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

        SolutionPilot.Play(run, [plan[6]]);
        run.Host.Step(20);
        Assert.Equal(2.7f, a.Position.X, 2);
        Assert.Equal(13.8f + 1.8f, a.Position.Z, 2);
        Assert.True(a.ActiveSelf);
        Assert.True(slab.ActiveSelf);

        SolutionPilot.Play(run, plan.Skip(7).Take(3).ToList());
        run.Host.Step(20);
        Assert.Equal(17.4f, a.Position.Z, 2);
        Assert.False(slab.ActiveSelf);
        Assert.True(run.Host.FindNode("RunePlate")!.GetComponent<SpecificTrigger>()!.alreadyActivated);
    }

    [Fact]
    public void Level_42_a_stamp_with_no_block_in_reach_moves_nothing()
    {
        using var run = new LevelRun(42);
        var blocks = new[] { "RuneBlockA", "RuneBlockB", "BonusBlock" }.Select(n => run.Host.FindNode(n)!).ToList();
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
        SolutionPilot.Play(run, SolutionPlans.For(43).Take(3).ToList());
        run.Host.Step(120);
        Assert.Equal(0, Turret(run, "TurretA").currentNShots + Turret(run, "TurretB").currentNShots);
        Assert.False(Turret(run, "TurretA").keepAttacking);

        SolutionPilot.Play(run, SolutionPlans.For(43).Skip(3).Take(2).ToList());
        run.Host.TouchUp();
        run.Host.Step(60);
        Assert.False(run.Ghost.isPossessing);
        Assert.InRange(run.Ghost.Position.Z, 19.6f, 21.2f);
        Assert.InRange(run.Ghost.Position.X, -0.55f, 0.55f);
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
        Assert.True(Turret(run, "TurretA").currentNShots >= 1);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_43_the_ghost_waiting_in_a_bubble_survives_a_volley_and_the_bolts_that_reach_it_are_switched_off()
    {
        using var run = Level43AtTheNotch();
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 24f, Within: 0.3f), new PilotStep.Still()]);
        run.Host.Step(60 * 8);

        Assert.False(run.Game.levelEnded);
        Assert.True(Turret(run, "TurretA").currentNShots >= 2 && Turret(run, "TurretB").currentNShots >= 2);
        Assert.True(run.Ghost.Node.ActiveSelf);
    }

    [Fact]
    public void Level_43_a_bolt_that_hits_the_mammoth_does_nothing()
    {
        using var run = new LevelRun(43);
        SolutionPilot.Play(run, SolutionPlans.For(43).Take(3).ToList());
        // Wake the turrets early, with the ghost inside the mammoth well short of the spring.
        Turret(run, "TurretA").StartAttackSequence();
        Turret(run, "TurretB").StartAttackSequence();
        run.Host.Step(60 * 6);

        Assert.False(run.Game.levelEnded);
        Assert.True(run.Ghost.isPossessing);
    }
}
