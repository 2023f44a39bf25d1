using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Game.Hazards.Explosions;
using Wisp.Game.Hazards.Mechanisms;
using Wisp.Game.Hazards.Triggers;
using Wisp.Game.Minigames;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Content;

/// <summary>
/// Level 20, "Eagle": only the trolley on the feeder brings the eagle within reach; the eagle keeps
/// to its band and flies up the lane by itself; the beams, the balloons' snags and the pool catch it;
/// the balloons pop on the tinsel; the glass stops a low eagle and shatters for a high one.
/// </summary>
public class Level20EagleTests
{
    private static readonly Vector3 PerchSpot = new(2.5f, -5.5f, 8.4f);

    private static Node Eagle(LevelRun run) => run.Host.FindNode("Eagle")!;

    private static List<BalloonPick_PROTO> Balloons(LevelRun run, bool includeInactive = false) =>
        run.Host.Runtime.Scenes.FindAll<BalloonPick_PROTO>(includeInactive);

    /// <summary>A run that has just taken the eagle the way the solution does.</summary>
    private static LevelRun OnTheEagle()
    {
        var run = new LevelRun(20);
        SolutionPilot.Play(run, MallLevelTests.SolutionUntil(20, "possession of the eagle"));
        Assert.Equal("Eagle", run.Driven.Name);
        // The finger goes down again: the joystick appears under it and drives the eagle.
        run.Host.TouchDown(SolutionPilot.Anchor);
        run.Host.Step();
        return run;
    }

    /// <summary>Steers the eagle toward a height frame by frame until the condition holds or the frames run out.</summary>
    private static void FlyAt(LevelRun run, float height, Func<bool> until, int frames = 600)
    {
        for (int i = 0; i < frames && !until(); i++)
        {
            float push = Math.Clamp((height - Eagle(run).Position.Y) / SolutionPilot.ClimbEase, -1f, 1f);
            run.Host.TouchMove(SolutionPilot.Anchor + new Vector2(0f, push * SolutionPilot.FullPush));
            run.Host.Step();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_trolley_on_the_feeder_brings_the_eagle_to_the_perch_and_releases_the_ghost_and_the_free_ghost_there_does_neither(bool trolley)
    {
        using var run = new LevelRun(20);
        var eagle = Eagle(run);
        var clock = eagle.Position;
        if (trolley)
        {
            SolutionPilot.Play(run, MallLevelTests.SolutionUntil(20, "feeder plate throwing"));
            run.Host.Step(30);
            Assert.True(Vector3.Distance(eagle.Position, PerchSpot) < 0.05f, $"the eagle is at {eagle.Position}");
            Assert.True(run.Host.FindNode("Trolley")!.GetComponent<Possessable>()!.IsInmune());
            return;
        }

        SolutionPilot.Play(run, [new PilotStep.FloatTo(2.0f, 7.2f, Within: 0.1f), new PilotStep.Still()]);
        run.Host.Step(60);
        Assert.Equal(clock, eagle.Position);
        Assert.False(run.Host.FindNode("FeederPlate")!.GetComponent<SpecificTrigger>()!.alreadyActivated);

        // On the clock the eagle is out of the ghost's reach: a lift under it takes nothing.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(3.6f, 9.2f, Within: 0.15f), new PilotStep.Lift()]);
        Assert.False(run.Ghost.isPossessing);
    }

    [Fact]
    public void The_eagle_keeps_to_its_band_and_flies_along_z_only_whatever_the_stick_says()
    {
        using var run = OnTheEagle();
        var eagle = Eagle(run);
        float lastZ = eagle.Position.Z;
        var sticks = new[] { (new Vector2(-1f, -1f), 20), (new Vector2(0.3f, 1f), 70), (new Vector2(1f, 0f), 20) };
        foreach (var (stick, frames) in sticks)
            for (int i = 0; i < frames; i++)
            {
                MallLevelTests.Hold(run, stick, 1);
                var p = eagle.Position;
                Assert.InRange(p.Y, ControllableEagle.MinHeight - 1e-3f, ControllableEagle.MaxHeight + 1e-3f);
                Assert.Equal(2.5f, p.X, 3);
                // Forward only: 0.1 a physics step, none, one or two of them in a frame.
                Assert.InRange(p.Z - lastZ, 0f, 0.21f);
                lastZ = p.Z;
            }
        Assert.Equal(ControllableEagle.MaxHeight, eagle.Position.Y, 3);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void The_eagle_flying_into_the_beams_sets_off_the_alarm_and_loses()
    {
        using var run = OnTheEagle();
        FlyAt(run, ControllableEagle.MinHeight, () => run.Game.levelEnded);

        Assert.InRange(Eagle(run).Position.Z, 15f, 16.2f);
        Assert.True(run.Host.FindNode("Beams")!.GetComponent<AudioSource>()!.IsPlaying);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void A_balloon_s_snag_shakes_the_ghost_off_into_the_pool_which_loses()
    {
        using var run = new LevelRun(20);
        var plan = MallLevelTests.SolutionUntil(20, "eagle on the perch");
        // Taken as a balloon comes out of the stall, and held at the balloons' height.
        plan.AddRange([new PilotStep.FloatTo(3.3f, 8.2f, Within: 0.15f), new PilotStep.Still(),
            new PilotStep.WaitFor("a balloon out of the stall", r => Balloons(r).Exists(b => b.Node.Position.Z < 12.8f), MaxFrames: 200),
            new PilotStep.Lift(), new PilotStep.WaitFor("the possession of the eagle", r => r.Ghost.isPossessing)]);
        SolutionPilot.Play(run, plan);
        run.Host.TouchDown(SolutionPilot.Anchor);
        run.Host.Step();
        FlyAt(run, -4.25f, () => !run.Ghost.isPossessing);
        run.Host.StepUntil(() => run.Game.levelEnded, 60);

        Assert.False(run.Ghost.isPossessing);
        Assert.True(Eagle(run).GetComponent<Possessable>()!.IsInmune());
        Assert.InRange(run.Ghost.Position.Z, 11f, 32f);
        Assert.True(run.Host.FindNode("Pool")!.GetComponent<LaserTrigger>()!.alreadyActivated);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Balloons_squeak_as_they_come_pop_on_the_tinsel_and_never_pile_up()
    {
        using var run = new LevelRun(20);
        var squeaks = new HashSet<string>();
        int most = 0;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            run.Host.Step();
            var alive = Balloons(run);
            most = Math.Max(most, alive.Count);
            foreach (var balloon in alive)
            {
                Assert.True(balloon.Node.Position.Z < 24f, $"a balloon got past the banner to {balloon.Node.Position}");
                var source = balloon.GetComponent<AudioSource>()!;
                if (source.IsPlaying) squeaks.Add(source.ResolvedClip!.Name);
            }
        }

        Assert.InRange(most, 1, 5);
        // One every 2.5 s, each switched off by the tinsel once popped.
        var all = Balloons(run, includeInactive: true);
        Assert.InRange(all.Count, 23, 24);
        Assert.True(all.Count(b => !b.Node.ActiveSelf) >= all.Count - 2);
        Assert.Equal(new[] { "squeak_high", "squeak_low", "squeak_mid" }, squeaks.Order());
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void A_low_eagle_presses_against_the_glass_without_a_loss_and_climbing_into_the_cracked_pane_shatters_it_onto_the_exit()
    {
        using var run = new LevelRun(20);
        var plan = MallLevelTests.SolutionUntil(20, "possession of the eagle");
        plan.AddRange([new PilotStep.Climb(ControllableEagle.MaxHeight, Until: r => r.Driven.Position.Z > 17.2f && SolutionPlans.ClearToDive(r)),
            new PilotStep.Climb(ControllableEagle.MinHeight, Until: r => r.Driven.Position.Z > 24.6f)]);
        SolutionPilot.Play(run, plan);
        var eagle = Eagle(run);
        var cracked = run.Host.FindNode("Cracked")!;

        FlyAt(run, ControllableEagle.MinHeight, () => false, frames: 240);
        Assert.InRange(eagle.Position.Z, 32.3f, 32.8f);
        Assert.True(cracked.ActiveInHierarchy);
        Assert.True(run.Ghost.isPossessing);
        Assert.False(run.Game.levelEnded);

        FlyAt(run, ControllableEagle.MaxHeight, () => run.Won, frames: 180);
        Assert.False(cracked.ActiveInHierarchy);
        Assert.NotNull(cracked.GetComponent<MeshExplosion>()!.LastExplosion);
        Assert.True(run.Won);
    }

    [Fact]
    public void The_crowd_barrier_stops_the_free_ghost_across_the_whole_width()
    {
        foreach (float x in new[] { -4f, 0f, 2.5f, 4f })
        {
            using var run = LevelHazardTests.Play(20, new PilotStep.FloatTo(x, 9f), new PilotStep.FloatTo(x, 30f));
            Assert.True(run.Ghost.Position.Z < 10f, $"the ghost got to {run.Ghost.Position}");
            Assert.False(run.Game.levelEnded);
        }
    }
}
