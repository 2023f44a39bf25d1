using Wisp.Engine.Core;
using Wisp.Game.Core;
using Wisp.Game.Hazards.Mechanisms;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Content;

/// <summary>Level 31, the shore pond: diving in, the jet that fills the lanterns, the slab door and the coin niche.</summary>
public class Level31DiveTests
{
    private static readonly Vector3 PondAt = new(-2.2f, 0f, 10f);

    private static MechanismActivator Gauge(LevelRun run, string name) => run.Host.FindNode(name)!.GetComponent<MechanismActivator>()!;

    private static Node Slab(LevelRun run, string door) => run.Host.FindNode(door)!.Find("Slab")!;

    private static ControllableStream Jet(LevelRun run) => run.Host.Find<ControllableStream>()!;


    /// <summary>Counts the pond's dives from now on.</summary>
    private static Func<int> CountDives(LevelRun run)
    {
        int dives = 0;
        run.Host.Find<WaterAbsorber>()!.onGetInWater.AddListener(() => dives++);
        return () => dives;
    }

    /// <summary>The ghost is up, free, and the jet no longer takes the stick.</summary>
    private static void AssertUpAndFree(LevelRun run)
    {
        Assert.True(run.Ghost.Node.ActiveSelf);
        Assert.False(Jet(run).isBeingControlled);
    }

    /// <summary>Floats to the pond's middle and lifts the finger there: the ghost goes under and the jet rises.</summary>
    private static void Dive(LevelRun run) => SolutionPilot.Play(run, [
        new PilotStep.FloatTo(PondAt.X, PondAt.Z, Within: 0.12f),
        new PilotStep.Lift(),
        new PilotStep.WaitFor("the jet taking the stick", r => Jet(r).isBeingControlled, 120),
    ]);

    /// <summary>Holds the stick toward a floor point (from where the ghost went under) until the condition holds.</summary>
    private static void Aim(LevelRun run, float x, float z, Func<LevelRun, bool> until) =>
        SolutionPilot.Play(run, [new PilotStep.FloatTo(x, z, Within: 0f, Until: until)]);

    [Fact]
    public void Spraying_the_lantern_full_opens_the_slab_and_brings_the_ghost_up_free_at_its_floating_height()
    {
        using var run = new LevelRun(31);
        Dive(run);
        Assert.False(run.Ghost.Node.ActiveSelf);
        var gauge = Gauge(run, "Gauge");
        var slab = Slab(run, "Door");
        Assert.Equal(0.6f, slab.LocalPosition.Y, 3);

        int firstCount = -1;
        Aim(run, 2.6f, 16.2f, r =>
        {
            if (firstCount < 0 && gauge.currentCount > 0) firstCount = r.Host.Runtime.Time.FrameCount;
            return gauge.filled;
        });
        // One count a fifth of a second at most: ten counts take at least 1.8 s of steady spray.
        float seconds = (run.Host.Runtime.Time.FrameCount - firstCount) / 60f;
        Assert.True(seconds >= 1.8f, $"the lantern filled in {seconds:0.00} s");

        // The finger lifts as the lantern fills, so the ghost that comes up stays where it rose.
        run.Host.TouchUp();
        run.Host.Step(60);
        Assert.Equal(-0.65f, slab.LocalPosition.Y, 2);
        Assert.False(Jet(run).isBeingControlled);
        Assert.False(Jet(run).Node.Children.First(c => c.Name == "Jet").ActiveSelf);
        Assert.True(run.Ghost.Node.ActiveSelf);
        Assert.False(run.Ghost.isPossessing);
        Assert.Equal(0.3f, run.Ghost.Position.Y, 2);
        Assert.True(Vector2.Distance(new(run.Ghost.Position.X, run.Ghost.Position.Z), new(PondAt.X, PondAt.Z)) < 0.3f, $"the ghost came up at {run.Ghost.Position}");

        // The free ghost floats on through the doorway.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 15.5f, Within: 0.15f), new PilotStep.FloatTo(0f, 19f)]);
        Assert.True(run.Ghost.Position.Z > 18.5f);
    }

    [Fact]
    public void Spray_on_the_shrine_wall_counts_nothing()
    {
        using var run = new LevelRun(31);
        Dive(run);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-2.2f, 17f, Within: 0f, Until: r => r.Host.Runtime.Time.FrameCount > 60 * 6)]);

        Assert.Equal(0, Gauge(run, "Gauge").currentCount);
        Assert.Equal(0, Gauge(run, "SmallGauge").currentCount);
        Assert.Equal(0.6f, Slab(run, "Door").LocalPosition.Y, 3);
        Assert.True(Jet(run).isBeingControlled);
    }

    [Theory]
    // Beside the pond's rim, and floated over the water and out again before the lift.
    [InlineData(-4.1f, 10f, false)]
    [InlineData(-2.2f, 12.3f, true)]
    public void Lifting_the_finger_off_the_water_does_not_dive(float x, float z, bool crossTheWaterFirst)
    {
        using var run = new LevelRun(31);
        var dives = CountDives(run);
        var route = new List<PilotStep>();
        if (crossTheWaterFirst) route.Add(new PilotStep.FloatTo(PondAt.X, PondAt.Z, Within: 0.2f));
        route.Add(new PilotStep.FloatTo(x, z, Within: 0.15f));
        route.Add(new PilotStep.Lift(ThenWaitFrames: 60));
        SolutionPilot.Play(run, route);

        Assert.Equal(0, dives());
        AssertUpAndFree(run);
    }

    [Fact]
    public void The_ghost_back_up_does_not_dive_a_second_time()
    {
        using var run = new LevelRun(31);
        var dives = CountDives(run);
        Dive(run);
        Aim(run, 2.6f, 16.2f, r => Gauge(r, "Gauge").filled);
        run.Host.Step(60);

        SolutionPilot.Play(run, [
            new PilotStep.FloatTo(PondAt.X + 0.3f, PondAt.Z, Within: 0.15f),
            new PilotStep.Lift(ThenWaitFrames: 60),
        ]);
        Assert.Equal(1, dives());
        AssertUpAndFree(run);
    }

    [Fact]
    public void The_small_lantern_opens_the_niche_and_its_coins_count()
    {
        using var run = new LevelRun(31);
        var coins = run.Host.Find<CurrenciesManager>()!;
        Dive(run);
        Aim(run, -3.0f, 6.6f, r => Gauge(r, "SmallGauge").filled);
        run.Host.Step(60);
        Assert.Equal(-0.65f, Slab(run, "NicheDoor").LocalPosition.Y, 2);
        Assert.Equal(0.6f, Slab(run, "Door").LocalPosition.Y, 3);
        Assert.True(Jet(run).isBeingControlled, "the small lantern ended the dive");

        Aim(run, 2.6f, 16.2f, r => Gauge(r, "Gauge").filled);
        run.Host.StepUntil(() => run.Ghost.Node.ActiveSelf && run.Ghost.Position.Y > 0.25f, 120);
        int before = coins.coinsThisLevel;
        SolutionPilot.Play(run, [
            new PilotStep.FloatTo(-2.0f, 4.5f),
            new PilotStep.FloatTo(-4.15f, 4.5f),
        ]);
        run.Host.Step(10);
        foreach (var c in new[] { "CoinNicheA", "CoinNicheB", "CoinNicheC" }) Assert.Null(run.Host.FindNode(c));
        Assert.Equal(before + 3, coins.coinsThisLevel);
    }

    [Fact]
    public void The_niche_stays_shut_when_the_main_lantern_is_filled_first()
    {
        using var run = new LevelRun(31);
        Dive(run);
        Aim(run, 2.6f, 16.2f, r => Gauge(r, "Gauge").filled);
        run.Host.Step(60);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-2.0f, 4.5f), new PilotStep.FloatTo(-3.0f, 4.5f, Within: 0.4f)]);
        run.Host.Step(30);

        Assert.Equal(0.6f, Slab(run, "NicheDoor").LocalPosition.Y, 3);
        Assert.NotNull(run.Host.FindNode("CoinNicheB"));
        Assert.True(run.Ghost.Position.X > -3.3f, $"the ghost got into the shut niche at {run.Ghost.Position}");
    }
}
