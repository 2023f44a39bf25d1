using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Physics;
using Wisp.Engine.Vision;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Content;

/// <summary>Level 39, the crow field: the well that drops the ghost into the scarecrow, its aimed puffs, the crows they stun and knock out, and the cones that catch the free ghost.</summary>
public class Level39CrowsTests
{
    private static readonly Vector3 Focus = new(0f, 1.8f, 12.5f);

    private static Node Scarecrow(LevelRun run) => run.Host.FindNode("Scarecrow")!;

    private static SimpleWatchmen Crow(LevelRun run, string name) => run.Host.FindNode(name)!.GetComponent<SimpleWatchmen>()!;

    private static int Puffs(LevelRun run) => run.Host.Runtime.Scenes.FindAll<BlackHoleProjectile>().Count;

    /// <summary>Floats into the spirit well in the start court and waits for the scarecrow to take the ghost.</summary>
    private static void IntoTheWell(LevelRun run) => SolutionPilot.Play(run, [
        new PilotStep.FloatTo(-3.4f, 6.5f, Within: 0.1f, Until: r => r.Ghost.isPossessing),
        new PilotStep.WaitFor("the well dropping the ghost into the scarecrow", r => r.Ghost.isPossessing, 120),
        new PilotStep.WaitFor("the camera coming up to the scarecrow, the crows in view", SolutionPlans.CrowsInView, 120),
    ]);

    [Fact]
    public void The_well_drops_the_ghost_into_the_scarecrow_across_the_field_and_it_throws_a_puff_every_0_6_s_from_its_throw()
    {
        using var run = new LevelRun(39);
        IntoTheWell(run);
        Assert.Same(Scarecrow(run), run.Driven);
        run.Host.Step(2);
        Assert.True(Scarecrow(run).GetComponent<ControllableScareCrow>()!.isBeingControlled);

        // Count the throws from the first: the puffs switch themselves off after 3 s, so 2.9 s holds them all.
        Assert.True(run.Host.StepUntil(() => Puffs(run) > 0, 60), "the scarecrow threw nothing");
        run.Host.Step((int)(2.9f * 60));
        // 0.6 s apart: the first and four more.
        Assert.Equal(5, Puffs(run));
        Assert.Equal(new Vector3(0f, 1.6f, 13.4f), Scarecrow(run).Position);
    }

    [Theory]
    // A touch on a perched crow, and on the ground a little ahead of it: the scarecrow turns on its post toward the
    // touched point (never tipping toward the ground), and stays where it stands.
    [InlineData("CrowLeft", 0f)]
    [InlineData("CrowRight", 0f)]
    [InlineData("CrowLeft", -1.75f)]
    [InlineData("CrowRight", -1.75f)]
    public void A_held_touch_turns_the_scarecrow_on_its_post_toward_the_touched_point(string crow, float belowPerch)
    {
        using var run = new LevelRun(39);
        IntoTheWell(run);
        var scarecrow = Scarecrow(run);
        Vector3 target = default;
        SolutionPilot.Play(run, [new PilotStep.HoldAt("the turn", r =>
        {
            target = r.Host.FindNode(crow)!.Position + new Vector3(0f, 0.25f + belowPerch, 0f);
            return target;
        }, r => r.Host.Runtime.Time.FrameCount > 60 * 7, MaxFrames: 60 * 7)]);

        var to = target - scarecrow.Position;
        to.Y = 0f;
        Assert.True(Vector3.Dot(scarecrow.Forward, Vector3.Normalize(to)) > 0.99f, $"the scarecrow faces {scarecrow.Forward}, the touch was at {target}");
        Assert.Equal(0f, scarecrow.Forward.Y, 3);
        Assert.Equal(new Vector3(0f, 1.6f, 13.4f), scarecrow.Position);
    }

    [Fact]
    public void A_first_hit_blinds_a_crow_and_counts_a_second_knocks_it_out_and_two_stunned_crows_let_the_ghost_out_behind_the_plinth()
    {
        using var run = new LevelRun(39);
        IntoTheWell(run);
        var counter = Scarecrow(run).GetComponent<UnpossessAtCount>()!;
        var left = Crow(run, "CrowLeft");
        var right = Crow(run, "CrowRight");
        // Each crow counts once, at the hit that stuns it (a puff led at one may stun the other behind it).
        int stunned() => (left.impactPoints < 2 ? 1 : 0) + (right.impactPoints < 2 ? 1 : 0);

        SolutionPilot.Play(run, [new PilotStep.HoldAt("the left crow stunned", SolutionPlans.CrowLead("CrowLeft"), SolutionPlans.CrowStunned("CrowLeft"))]);
        run.Host.Step(2);
        Assert.Equal(1, left.impactPoints);
        Assert.Equal(0f, left.GetComponentInChildren<VisionCone>()!.viewRadius);
        Assert.Equal(stunned(), counter.count);
        Assert.True(left.GetComponent<Collider>()!.Enabled);

        SolutionPilot.Play(run, [new PilotStep.HoldAt("the left crow knocked out", SolutionPlans.CrowLead("CrowLeft"), r => left.impactPoints == 0)]);
        run.Host.Step(2);
        Assert.False(left.GetComponent<Collider>()!.Enabled);
        // Knocking out a stunned crow counts nothing more.
        Assert.Equal(stunned(), counter.count);
        // The ghost stays in until both crows are stunned.
        Assert.Equal(stunned() < 2, run.Ghost.isPossessing);

        if (run.Ghost.isPossessing)
            SolutionPilot.Play(run, [new PilotStep.HoldAt("the right crow stunned", SolutionPlans.CrowLead("CrowRight"), SolutionPlans.CrowStunned("CrowRight"))]);
        SolutionPilot.Play(run, [new PilotStep.WaitFor("the scarecrow letting the ghost out", r => !r.Ghost.isPossessing, 120)]);
        Assert.Equal(2, counter.count);
        run.Host.Step(20);
        var exit = run.Host.FindNode("ScarecrowExit")!.Position;
        Assert.True(Vector2.Distance(new Vector2(run.Ghost.Position.X, run.Ghost.Position.Z), new Vector2(exit.X, exit.Z)) < 0.3f, $"the ghost came out at {run.Ghost.Position}");
        Assert.InRange(run.Ghost.Node.LocalScale.X, 0.95f, 1.01f);
        Assert.False(Scarecrow(run).GetComponent<ControllableScareCrow>()!.isBeingControlled);

        // The scarecrow throws no more, and the ghost it let out (in the plinth's shadow) is not caught.
        run.Host.Step(60 * 3 + 10);
        Assert.Equal(0, Puffs(run));
        run.Host.Step(60 * 2);
        Assert.Equal(0, Puffs(run));
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void The_crows_keep_staring_at_the_scarecrow_as_the_vane_turns_them_round()
    {
        using var run = new LevelRun(39);
        run.Host.Step(SolutionPilot.SettleFrames);
        var start = run.Host.FindNode("CrowLeft")!.Position;
        for (int frame = 0; frame < 180; frame++)
        {
            run.Host.Step();
            foreach (var name in new[] { "CrowLeft", "CrowRight" })
            {
                var crow = run.Host.FindNode(name)!;
                Assert.True(Vector3.Dot(crow.Forward, Vector3.Normalize(Focus - crow.Position)) > 0.999f, $"{name} looks along {crow.Forward}");
            }
        }
        // Three seconds at 20 degrees a second round the pole: a chord of 2 × 2.2 × sin(30°).
        Assert.Equal(2.2f, Vector3.Distance(start, run.Host.FindNode("CrowLeft")!.Position), 1);
    }

    [Theory]
    // The free ghost beside the plinth is in the cones and lost; behind it (where the scarecrow lets it out) and in the
    // start court it is out of their sight or reach.
    [InlineData(1.5f, 12.8f, true)]
    [InlineData(-1.6f, 14.0f, true)]
    [InlineData(0f, 10.5f, false)]
    [InlineData(0f, 11.6f, false)]
    [InlineData(2.5f, 5f, false)]
    public void The_crows_cones_catch_the_free_ghost_beside_the_plinth_but_not_in_its_shadow(float x, float z, bool lost)
    {
        using var run = new LevelRun(39);
        run.Host.Step(SolutionPilot.SettleFrames);
        run.Ghost.Node.Position = new Vector3(x, 0.3f, z);
        run.Ghost.GetComponent<Rigidbody>()!.position = run.Ghost.Node.Position;
        run.Host.Step(60 * 2);
        if (lost) LevelHazardTests.AssertLost(run);
        else Assert.False(run.Game.levelEnded, $"the ghost at ({x}, {z}) was caught");
    }

    [Fact]
    public void The_straight_way_round_the_plinth_runs_into_the_cones()
    {
        using var run = LevelHazardTests.Play(39, new PilotStep.FloatTo(0f, 11.6f, Within: 0.2f), new PilotStep.FloatTo(1.6f, 12.7f), new PilotStep.FloatTo(1.6f, 18f));
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void A_dark_puff_that_reaches_the_free_ghost_loses_the_level()
    {
        using var run = new LevelRun(39);
        run.Host.Step(SolutionPilot.SettleFrames);
        var template = Scarecrow(run).GetComponent<ControllableScareCrow>()!.projectile!;
        var ghost = run.Ghost.Position;
        var puff = Objects.Instantiate(template, ghost + new Vector3(-2f, 0.3f, 0f), Quaternion.Identity);
        puff.SetVelocity(new Vector3(9f, 0f, 0f));
        run.Host.Step(60);
        LevelHazardTests.AssertLost(run);
    }
}
