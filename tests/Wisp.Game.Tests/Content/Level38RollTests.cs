using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Hazards.Mechanisms;
using Wisp.Game.Hazards.Triggers;

namespace Wisp.Game.Tests.Content;

/// <summary>Level 38, the spirit stone rolled by dragging: its roll, the pilgrims it bowls aside, the totems it tips and the gate the last one opens.</summary>
public class Level38RollTests
{
    private static Node Stone(LevelRun run) => run.Host.FindNode("Stone")!;

    private static Node Slab(LevelRun run) => run.Host.FindNode("Gate")!.Find("Slab")!;

    /// <summary>Floats up behind the stone and takes it.</summary>
    private static void Possess(LevelRun run) => SolutionPilot.Play(run, [
        new PilotStep.FloatTo(0f, 5.0f, Within: 0.12f),
        new PilotStep.Lift(),
        new PilotStep.WaitFor("the possession of the stone", r => r.Ghost.isPossessing),
    ]);

    /// <summary>
    /// Steps until the frame now coming runs a physics step, or runs none (at 60 frames against 50 steps a second, one
    /// frame in six runs none, and the pattern repeats every six frames).
    /// </summary>
    private static void StepToFrameBefore(LevelRun run, bool aStep)
    {
        var time = run.Host.Runtime.Time;
        int sinceNone = -1;
        for (int frame = 0; frame < 12; frame++)
        {
            double before = time.FixedTime;
            run.Host.Step();
            if (time.FixedTime == before) sinceNone = 0;
            else if (sinceNone >= 0) sinceNone++;
        }
        Assert.True(sinceNone >= 0, "every frame ran a physics step");
        run.Host.Step((aStep ? 6 : 5) - sinceNone);
    }

    [Theory]
    // A drag up the screen rolls the stone up the shore (+z), a drag to the right rolls it right (+x), a finger held
    // still gives it no spin; each stroke begins on a frame with a physics step and on one without.
    [InlineData(0f, 1f, true)]
    [InlineData(0f, 1f, false)]
    [InlineData(1f, 0f, true)]
    [InlineData(1f, 0f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 0f, false)]
    public void A_drag_rolls_the_stone_the_way_the_finger_goes_and_a_still_finger_adds_no_spin(float dx, float dy, bool beginOnAStep)
    {
        using var run = new LevelRun(38);
        Possess(run);
        var body = Stone(run).GetComponent<Rigidbody>()!;
        run.Host.Step(30);
        var start = Stone(run).Position;
        StepToFrameBefore(run, beginOnAStep);
        double fixedBefore = run.Host.Runtime.Time.FixedTime;

        run.Host.TouchDown(SolutionPilot.Anchor);
        run.Host.Step();
        Assert.Equal(beginOnAStep, run.Host.Runtime.Time.FixedTime != fixedBefore);
        var finger = SolutionPilot.Anchor;
        for (int frame = 0; frame < 30; frame++)
        {
            finger += new Vector2(dx, dy) * SolutionPilot.RollStep;
            run.Host.TouchMove(finger);
            run.Host.Step();
        }

        var moved = Stone(run).Position - start;
        if (dx == 0f && dy == 0f)
        {
            Assert.True(body.angularVelocity.Length() < 0.05f, $"a still finger spun the stone at {body.angularVelocity}");
            Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.05f, $"the stone moved {moved} under a still finger");
            return;
        }
        var wanted = new Vector2(dx, dy);
        var went = new Vector2(body.velocity.X, body.velocity.Z);
        // Half a second of dragging: rolling at a good pace, and the way the finger went.
        Assert.InRange(went.Length(), 0.8f, 3.5f);
        Assert.True(Vector2.Dot(Vector2.Normalize(went), wanted) > 0.95f, $"dragged {wanted}, the stone rolls {went}");
        Assert.Equal(0.5f, Stone(run).Position.Y, 1);
    }

    [Fact]
    public void The_free_ghost_cannot_pass_the_ward_and_the_gate_stays_shut_with_the_pilgrims_bowled_into_the_reeds()
    {
        using var warded = LevelHazardTests.Play(38, new PilotStep.FloatTo(0.5f, 12f, Until: r => r.Host.Runtime.Time.FrameCount > 60 * 6));
        Assert.True(warded.Ghost.Position.Z < 8f, $"the free ghost got through the ward to {warded.Ghost.Position}");

        using var run = new LevelRun(38);
        // The solution's rolls up the causeway, slower past the pilgrims.
        var plan = SolutionPlans.For(38);
        SolutionPilot.Play(run, [.. plan.Take(6), new PilotStep.Still()]);
        run.Host.Step(90);
        foreach (var name in new[] { "PilgrimA", "PilgrimB" })
        {
            var pilgrim = run.Host.FindNode(name)!;
            Assert.True(MathF.Abs(pilgrim.Position.X) > 0.9f, $"{name} is still on the causeway at {pilgrim.Position}");
            Assert.InRange(pilgrim.Position.X, -4.5f, 4.5f);
        }
        // The stone stayed on the causeway, and the gate waits for the plate.
        Assert.InRange(Stone(run).Position.X, -0.1f, 0.1f);
        Assert.Equal(0.6f, Slab(run).LocalPosition.Y, 2);
        Assert.True(run.Ghost.isPossessing);
    }

    [Fact]
    public void Toppling_the_first_totem_topples_the_last_onto_the_plate_which_sinks_the_gate_and_lets_the_ghost_out_beside_the_totems()
    {
        using var run = new LevelRun(38);
        Possess(run);
        var plate = run.Host.FindNode("Plate")!;
        int pressed = 0;
        plate.GetComponent<SpecificTrigger>()!.OnTriggerEvent.AddListener(() => pressed++);

        run.Host.FindNode("T1")!.GetComponent<ForceBehaviour>()!.ApplyTorque();
        Assert.True(run.Host.StepUntil(() => pressed > 0, 60 * 4), "the last totem never reached the plate");
        run.Host.Step(60);
        foreach (var name in new[] { "T1", "T2", "T3", "T4", "T5" })
            Assert.True(run.Host.FindNode(name)!.Up.Y < 0.5f, $"{name} still stands");

        Assert.Equal(1, pressed);
        Assert.True(Slab(run).LocalPosition.Y < -0.6f, $"the gate's slab is at {Slab(run).LocalPosition}");
        Assert.False(run.Ghost.isPossessing);
        var exit = run.Host.FindNode("StoneExit")!.Position;
        Assert.True(Vector2.Distance(new Vector2(run.Ghost.Position.X, run.Ghost.Position.Z), new Vector2(exit.X, exit.Z)) < 0.3f, $"the ghost came out at {run.Ghost.Position}");
        // Through the open gate to the exit.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 33f, Within: 0.2f), new PilotStep.FloatTo(0f, 37.5f)]);
        Assert.True(run.Won);
    }
}
