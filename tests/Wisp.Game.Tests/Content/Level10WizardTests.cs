/*
 * Plays level 10 in a stepped run and checks the order its study enforces. While the chest's
 * candle stands, the wizard is immune and his circle sends the ghost back to the door; once the
 * ghost has touched the candle he can be possessed, and that drops the gate across the way on.
 * Each test builds its own LevelRun, drives it with SolutionPilot steps or raw touches, then reads
 * the scene back by node name. OpenChestAndEatCandle plays the first half for tests about the
 * second, and PutGhost skips the floating in between.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Core;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Content;

/// <summary>Level 10, the tower study: the wizard's circle, the chest's soul candle, and the wizard's own spell.</summary>
public class Level10WizardTests
{
    private static Possessable Wizard(LevelRun run) => run.Host.FindNode("Wizard")!.GetComponent<Possessable>()!;

    /// <summary>Whether the node at a path of names ("Wizard/GhostForm/Model") is active in the scene.</summary>
    private static bool Active(LevelRun run, string path)
    {
        // The first name is looked up in the whole scene, each later one among the direct children
        // of the node before it. A name that isn't found ends the walk with null, which gives
        // false just as a switched-off node does.
        var names = path.Split('/');
        var node = run.Host.FindNode(names[0]);
        for (int i = 1; i < names.Length && node is not null; i++) node = node.Children.FirstOrDefault(c => c.Name == names[i]);
        return node is { ActiveInHierarchy: true };
    }

    private static void PutGhost(LevelRun run, float x, float z)
    {
        // Node and rigidbody are moved together, so the next physics step starts from the new
        // place and not from the old one.
        run.Ghost.Node.Position = new Vector3(x, 0.3f, z);
        run.Ghost.GetComponent<Rigidbody>()!.position = run.Ghost.Node.Position;
    }

    /// <summary>
    /// Lifting the finger over the chest possesses it. The wait needs both flags, so the ghost is
    /// free and active again before it is steered 0.8 sideways onto the candle. The last wait makes
    /// callers start with the circle already gone.
    /// </summary>
    private static void OpenChestAndEatCandle(LevelRun run) => SolutionPilot.Play(run, [
        new PilotStep.FloatTo(-3.0f, 7.5f, Within: 0.15f),
        new PilotStep.Lift(),
        new PilotStep.WaitFor("the chest letting the ghost go", r => !r.Ghost.isPossessing && r.Ghost.Node.ActiveSelf, 240),
        new PilotStep.FloatTo(-2.2f, 7.5f),
        new PilotStep.WaitFor("the circle gone", r => !Active(r, "WardCircle")),
    ]);

    [Fact]
    public void Before_the_candle_the_wizard_cannot_be_taken_and_his_circle_puts_the_ghost_back_at_the_study_door_each_time()
    {
        using var run = new LevelRun(10);
        var wizard = Wizard(run);
        PutGhost(run, 0f, 20.5f);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 22.3f, Within: 0.15f), new PilotStep.Lift()]);
        Assert.False(run.Ghost.isPossessing);
        Assert.False(wizard.outlineable!.Enabled, "the wizard shows an outline before the candle");

        var door = run.Host.FindNode("StudyDoor")!.Position;
        // Two rounds show that the first strike does not use the circle up.
        for (int strike = 0; strike < 2; strike++)
        {
            run.Host.TouchDown(SolutionPilot.Anchor);
            run.Host.Step();
            int frame = 0;
            // Pushes the stick fully forward until the circle switches the ghost's node off, for
            // at most 240 frames (4 s).
            while (run.Ghost.Node.ActiveSelf && frame++ < 240)
            {
                run.Host.TouchMove(SolutionPilot.Anchor + new Vector2(0, SolutionPilot.FullPush));
                run.Host.Step();
            }
            Assert.False(run.Ghost.Node.ActiveSelf, $"strike {strike + 1}: the circle did not take the ghost away");
            Assert.True(run.Ghost.Position.Z < 22.9f, $"strike {strike + 1}: the ghost got to {run.Ghost.Position} before it was struck");

            // Timing starts on the frame the ghost vanished. The finger lifts before it returns,
            // so no stick input moves it off the door. At 60 frames a second the accepted 0.65 to
            // 0.8 s is 39 to 48 frames, well inside the 90 allowed.
            int struck = run.Host.Runtime.Time.FrameCount;
            run.Host.TouchUp();
            run.Host.StepUntil(() => run.Ghost.Node.ActiveSelf, 90);
            Assert.InRange((run.Host.Runtime.Time.FrameCount - struck) / 60f, 0.65f, 0.8f);
            Assert.True(Vector3.Distance(run.Ghost.Position, door) < 0.15f, $"strike {strike + 1}: the ghost came back at {run.Ghost.Position}");
            run.Host.Step(20);
            Assert.True(Vector3.Distance(run.Ghost.Position, door) < 0.15f, "the returned ghost drifted");
            Assert.False(run.Game.levelEnded);
        }

        // Steerable again: it floats away from the door.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-2f, 18f)]);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Crossing_in_front_of_the_butler_loses_the_level()
    {
        using var run = new LevelRun(10);
        // Losing on the way can cut the last float short, which surfaces as
        // InvalidOperationException. Swallowing it decides nothing: the checks after the catch
        // still need the watchman's game over and a fail event.
        try
        {
            SolutionPilot.Play(run, [
                // Held still below the doorway (the lifted finger takes nothing there) until he comes in from the left.
                new PilotStep.FloatTo(0f, 9.3f),
                new PilotStep.Lift(),
                new PilotStep.WaitFor("the butler coming in on the left", r => r.Host.Find<SideToSidePatrol>() is { followingPath: true } b
                    && b.Node.Position.X > -4.4f && b.Node.Position.X < -3.8f, 900),
                new PilotStep.FloatTo(0f, 16f),
            ]);
        }
        catch (InvalidOperationException)
        {
            // Seen on the way.
        }
        run.Host.StepUntil(() => run.Game.levelEnded, 120);
        Assert.True(run.Host.Find<SimpleWatchmen>()!.gameOver);
        Assert.Contains(run.AnalyticsEvents(), e => e.Status == "fail");
    }

    [Fact]
    public void The_chest_opens_and_pays_and_its_candle_breaks_the_circle_and_opens_the_wizard_to_the_ghost()
    {
        using var run = new LevelRun(10);
        var coins = run.Host.Find<CurrenciesManager>()!;
        var lid = run.Host.FindNode("Chest")!.GetChild(0);
        // No frames are waited after the lift, so the 0.6 s below counts from the moment of
        // possession.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-3.0f, 7.5f, Within: 0.15f), new PilotStep.Lift(ThenWaitFrames: 0)]);
        Assert.True(run.Ghost.isPossessing);

        run.Host.StepSeconds(0.6f);
        float lidAngle = MathUtil.ToEuler(lid.LocalRotation).X;
        // Euler angles may come back as 0 to 360, so an opened lid can read 300; 300 - 360 gives
        // the expected -60.
        Assert.Equal(-60f, lidAngle > 180f ? lidAngle - 360f : lidAngle, 1);
        Assert.Equal(1, coins.coinsThisLevel);
        Assert.Contains(run.Host.Runtime.Scenes.ActiveScene.Roots, n => n.GetComponentInChildren<RigidBodyCoin>() is not null);
        Assert.True(Active(run, "SoulCandle"));

        run.Host.StepUntil(() => !run.Ghost.isPossessing, 60);
        run.Host.Step(40);
        // Neither the chest nor a flying coin took it; the ghost stopped short of it.
        Assert.True(Active(run, "SoulCandle"), "the candle was taken before the ghost went for it");
        Assert.True(Active(run, "WardCircle"));
        Assert.True(Wizard(run).IsInmune());

        SolutionPilot.Play(run, [new PilotStep.FloatTo(-2.2f, 7.5f)]);
        run.Host.Step(2);
        Assert.False(Active(run, "SoulCandle"));
        Assert.False(Active(run, "WardCircle"));
        Assert.False(Wizard(run).IsInmune());
        // Matched by prefix, so a suffix on the effect's node name does not matter.
        Assert.Contains(run.Ghost.Node.Children, c => c.Name.StartsWith("OverpowerEffect", StringComparison.Ordinal) && c.ActiveSelf);

        PutGhost(run, 0f, 21f);
        run.Host.Step(3);
        Assert.True(Wizard(run).outlineable!.Enabled, "the wizard has no outline within five units");
    }

    [Fact]
    public void Taken_the_wizard_turns_into_a_ghost_his_gate_falls_when_the_change_ends_and_the_ghost_is_set_down_before_him()
    {
        using var run = new LevelRun(10);
        OpenChestAndEatCandle(run);
        PutGhost(run, 0f, 22f);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 23.9f, Within: 0.15f), new PilotStep.Lift(ThenWaitFrames: 0)]);
        Assert.True(run.Ghost.isPossessing);

        // Brackets the change: at 0.5 s the gate must still stand, and at 0.8 s the body must have
        // given way to the ghost form. The gate itself is checked only after the ghost's release.
        run.Host.StepSeconds(0.5f);
        Assert.True(Active(run, "WardGate"), "the gate fell before the change had ended");
        run.Host.StepSeconds(0.3f);
        Assert.False(Active(run, "Wizard/Body"), "the wizard's body is still there");
        Assert.True(Active(run, "Wizard/GhostForm/Model"), "his ghost form did not appear");

        run.Host.StepUntil(() => !run.Ghost.isPossessing, 60);
        Assert.False(Active(run, "WardGate"));
        run.Host.Step(12);
        var release = run.Host.FindNode("ReleaseSpot")!.Position;
        Assert.True(Vector3.Distance(run.Ghost.Position, release) < 0.3f, $"the ghost came out at {run.Ghost.Position}");
        Assert.True(Wizard(run).IsInmune());

        // The same spot and lift that took him before must now take nothing, because he has become
        // immune. The float to z 37 then runs past where the gate stood and wins.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 23.9f, Within: 0.2f), new PilotStep.Lift()]);
        Assert.False(run.Ghost.isPossessing);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 37f)]);
        Assert.True(run.Won);
    }

    [Fact]
    public void The_gate_stops_the_free_ghost_while_the_wizard_stands()
    {
        using var run = new LevelRun(10);
        OpenChestAndEatCandle(run);
        PutGhost(run, 2.5f, 29f);
        // The target at z 34 lies beyond the gate, so the float is expected to fail. The bound of
        // 31 afterwards is what proves the ghost was stopped.
        try
        {
            SolutionPilot.Play(run, [new PilotStep.FloatTo(2.5f, 34f)]);
        }
        catch (InvalidOperationException)
        {
            // Stopped at the gate, as it should be.
        }
        Assert.True(run.Ghost.Position.Z < 31f, $"the ghost passed the gate to {run.Ghost.Position}");
        Assert.False(run.Game.levelEnded);
    }
}
