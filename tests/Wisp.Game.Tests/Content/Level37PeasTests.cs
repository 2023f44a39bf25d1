/*
 * Covers level 37 from the seed to the freed ghost, mostly by playing the known solution up to a
 * named wait and then looking at the scene. The seed is possessed and rolled through the ward to
 * the bed, where the pea plant takes over the ghost and shoots on a timer until the third pilgrim
 * is gone. Shots are observed only through the number of BlackHoleProjectile objects in the
 * scenes, counted by Peas. Two tests end in a loss instead, by the snapper's bite and by a
 * leftover pea.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Effects;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Content;

/// <summary>Level 37, the garden and the pier: the seed the snapper guards, the bed where it grows into the pea plant, its peas and the pilgrims they clear.</summary>
public class Level37PeasTests
{
    /// <summary>
    /// The steps run through the named wait itself: after "letting the ghost go" the ghost is
    /// already free.
    /// </summary>
    private static List<PilotStep> SolutionUntil(string wait) => SolutionPlans.Until(37, wait);

    /// <summary>
    /// May be null, and the test of the third pilgrim accepts that as a plant that has stopped.
    /// </summary>
    private static ControllablePeaPlant? Plant(LevelRun run) => run.Host.Find<ControllablePeaPlant>();

    /// <summary>
    /// Counts the peas present now, not those ever shot, so the number can fall as well as rise.
    /// </summary>
    private static int Peas(LevelRun run) => run.Host.Runtime.Scenes.FindAll<BlackHoleProjectile>().Count;

    [Fact]
    public void The_seed_rolls_through_the_ward_that_stops_the_free_ghost()
    {
        // The free ghost is the control: the ward holds it short of Z 9.8, while the seed below
        // must pass 11.5. The block form disposes of this run before the second begins.
        using (var free = LevelHazardTests.Play(37, new PilotStep.FloatTo(-2f, 14f, Until: r => r.Host.Runtime.Time.FrameCount > 60 * 5)))
            Assert.True(free.Ghost.Position.Z < 9.8f, $"the free ghost crossed the ward to {free.Ghost.Position}");

        using var run = new LevelRun(37);
        var seed = run.Host.FindNode("Seed")!;
        SolutionPilot.Play(run, [.. SolutionUntil("possession of the seed"), new PilotStep.FloatTo(3.4f, 12f)]);
        Assert.True(seed.Position.Z > 11.5f, $"the seed stopped at {seed.Position}");
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void In_the_bed_the_seed_grows_into_the_pea_plant_with_the_ghost_inside_which_shoots_a_second_after_and_then_every_half_second()
    {
        using var run = new LevelRun(37);
        SolutionPilot.Play(run, SolutionUntil("pea plant growing"));
        var plant = Plant(run)!;
        Assert.True(plant.Node.ActiveInHierarchy);
        Assert.True(plant.isBeingControlled);
        Assert.Same(plant.Node, run.Ghost.Node.Parent);
        Assert.True(run.Ghost.isPossessing);
        int appeared = run.Host.Runtime.Time.FrameCount;
        var shots = new List<int>();
        int seen = Peas(run);
        // Shots are due near frames 60, 90 and 120, so 180 leaves a second to spare and still ends
        // the loop if the plant does not shoot.
        while (shots.Count < 3 && run.Host.Runtime.Time.FrameCount < appeared + 180)
        {
            run.Host.Step();
            int now = Peas(run);
            // A rise in the count marks a shot, noted in frames since the plant appeared; dividing
            // by 60 below gives seconds.
            if (now > seen) shots.Add(run.Host.Runtime.Time.FrameCount - appeared);
            seen = now;
        }
        // Comes before the timings, which would index past the end of the list if a shot were
        // missing.
        Assert.Equal(3, shots.Count);
        Assert.InRange(shots[0] / 60f, 0.9f, 1.1f);
        Assert.InRange((shots[1] - shots[0]) / 60f, 0.45f, 0.55f);
        Assert.InRange((shots[2] - shots[1]) / 60f, 0.45f, 0.55f);
        // Along its facing.
        var pea = run.Host.Runtime.Scenes.FindAll<BlackHoleProjectile>()[^1];
        var velocity = pea.GetComponent<Rigidbody>()!.velocity;
        Assert.True(Vector3.Dot(Vector3.Normalize(velocity), plant.Node.Forward) > 0.99f, $"a pea flew {velocity} from a plant facing {plant.Node.Forward}");
        // Holds whether the seed has been removed or only switched off.
        Assert.False(run.Host.FindNode("Seed") is { ActiveSelf: true });
    }

    [Fact]
    public void Each_pilgrim_a_pea_hits_slips_and_fades_away_and_the_third_lets_the_ghost_out_behind_the_plant_which_stops_shooting()
    {
        using var run = new LevelRun(37);
        var pilgrims = new[] { "PilgrimA", "PilgrimB", "PilgrimC" }.Select(n => run.Host.FindNode(n)!).ToArray();
        SolutionPilot.Play(run, SolutionUntil("letting the ghost go"));
        Assert.All(pilgrims, p => Assert.False(p.ActiveInHierarchy));
        Assert.False(run.Ghost.isPossessing);
        // Taken at the release and compared 120 frames later. At a shot every half second a plant
        // still firing would have added about four peas in that time.
        int peas = Peas(run);
        // The ghost pops out and lands behind the plant (the finger lifted, so it stays there).
        run.Host.TouchUp();
        run.Host.Step(40);
        var exit = run.Host.FindNode("PlantExit")!.Position;
        Assert.True(Vector2.Distance(new(run.Ghost.Position.X, run.Ghost.Position.Z), new(exit.X, exit.Z)) < 1f && run.Ghost.Position.Z < 14.5f, $"the ghost came out at {run.Ghost.Position}");
        var plant = Plant(run);
        Assert.True(plant is null || !plant.isBeingControlled);
        run.Host.Step(80);
        Assert.Equal(peas, Peas(run));
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void A_lift_in_the_snapper_s_red_wedge_loses_the_level()
    {
        using var run = new LevelRun(37);
        // In the wedge the snapper first faces, out of the seed's reach.
        LevelHazardTests.TapWhereTheGhostStands(run, 1.6f, 5.9f);
        // Rules out that the lift took the seed, so the loss belongs to a free ghost.
        Assert.False(run.Ghost.isPossessing);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void A_pea_still_flying_when_the_plant_lets_go_takes_a_ghost_that_floats_into_it()
    {
        using var run = new LevelRun(37);
        SolutionPilot.Play(run, SolutionUntil("letting the ghost go"));
        // The speed limit picks a pea that is truly under way.
        var flying = run.Host.Runtime.Scenes.FindAll<BlackHoleProjectile>().Find(p => p.GetComponent<Rigidbody>()!.velocity.Length() > 3f);
        Assert.NotNull(flying);
        // A point 1.2 ahead on the pea's path. The ghost is put there at height 0.3 and the pea
        // does the rest.
        var ahead = flying.Position + Vector3.Normalize(flying.GetComponent<Rigidbody>()!.velocity) * 1.2f;
        run.Ghost.Node.Position = new Vector3(ahead.X, 0.3f, ahead.Z);
        // The body is moved along with the node so that physics and scene agree on where the ghost
        // is.
        run.Ghost.GetComponent<Rigidbody>()!.position = run.Ghost.Node.Position;
        run.Host.StepUntil(() => run.Game.levelEnded, 60);
        LevelHazardTests.AssertLost(run);
    }
}
