/*
 * Checks that level 2's fence tells the free ghost from the possessed cat. One test pushes the
 * free ghost at the fence from three places across the room; the other follows the shared solution
 * into the cat, walks it through, and checks where the threshold releases the ghost and that the
 * cat cannot be taken again.
 */
using Wisp.Engine.Physics;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Content;

/// <summary>Level 2, the parlour: the spirit fence stops the free ghost, the possessed cat walks through, the rune threshold throws the ghost out.</summary>
public class Level2PossessTests
{
    [Theory]
    [InlineData(-3.5f)]
    [InlineData(0f)]
    [InlineData(3.5f)]
    public void The_fence_stops_the_free_ghost_anywhere(float x)
    {
        using var run = new LevelRun(2);
        run.Ghost.Node.Position = new Vector3(x, 0.3f, 17.6f);
        run.Ghost.GetComponent<Rigidbody>()!.position = run.Ghost.Node.Position;
        run.Host.Step(2);
        run.Host.TouchDown(SolutionPilot.Anchor);
        run.Host.Step();
        // Two seconds of full forward push at 60 frames a second, from z 17.6 toward a limit of
        // 19.
        for (int i = 0; i < 120; i++)
        {
            run.Host.TouchMove(SolutionPilot.Anchor + new Vector2(0, SolutionPilot.FullPush));
            run.Host.Step();
        }
        Assert.True(run.Ghost.Position.Z < 19f, $"the free ghost passed the fence to {run.Ghost.Position}");
    }

    [Fact]
    public void The_possessed_cat_walks_through_the_fence_and_the_threshold_throws_the_ghost_out_for_good()
    {
        using var run = new LevelRun(2);
        var cat = run.Host.FindNode("Cat")!;
        // Relies on the first seven steps of the shared plan ending with the cat possessed; the
        // next assert catches a plan whose steps have shifted.
        SolutionPilot.Play(run, SolutionPlans.For(2).Take(7).ToArray());
        Assert.True(run.Ghost.isPossessing);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-2.5f, 21.6f), new PilotStep.WaitFor("the threshold", r => !r.Ghost.isPossessing)]);

        Assert.True(cat.Position.Z > 19.0f, $"the cat did not get past the fence: {cat.Position}");
        run.Host.Step(15);
        Assert.True(run.Ghost.Position.Z > 19.2f, $"the ghost came out behind the fence at {run.Ghost.Position}");
        Assert.True(cat.GetComponent<Possessable>()!.IsInmune());
        SolutionPilot.Play(run, [new PilotStep.FloatTo(cat.Position.X + 0.7f, 19.6f, Within: 0.2f), new PilotStep.Lift()]);
        Assert.False(run.Ghost.isPossessing);
    }
}
