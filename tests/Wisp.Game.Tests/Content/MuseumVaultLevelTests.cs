namespace Wisp.Game.Tests.Content;

/// <summary>
/// The Museum's last halls: the curator's plasma lobs land where the ghost is headed and their splash
/// kills only the free ghost, a possessed guard's vacuum removes him; the vault's statue puzzle opens
/// the door and its light burst ends the lobs.
/// </summary>
public class MuseumVaultLevelTests
{
    private static List<PilotStep> SolutionUntil(int number, string wait) => MuseumLevelTests.SolutionUntil(number, wait);

    /// <summary>Steps until a landing ring starts to grow and returns it.</summary>
    private static Node NextRing(LevelRun run)
    {
        var rings = new SolutionPlans.RingWatch();
        Assert.True(run.Host.StepUntil(() => rings.Fresh(run), 60 * 6), "no ring appeared");
        return SolutionPlans.Rings(run).Find(r => r.LocalScale.X < 0.5f)!;
    }

    /// <summary>Holds the finger still over the joystick's centre for some frames.</summary>
    private static void HoldStill(LevelRun run, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            run.Host.TouchMove(SolutionPilot.Anchor);
            run.Host.Step();
        }
    }

    // ---- Level 29, "Plasma" ----

    [Fact]
    public void Level_29_a_steady_float_up_the_hall_lands_under_a_lob_and_the_splash_kills_the_ghost()
    {
        using var run = LevelHazardTests.Play(29, new PilotStep.FloatTo(0f, 30f));

        Assert.False(run.Ghost.Node.ActiveSelf, "the splash left the ghost in the level");
        Assert.True(run.Ghost.Position.Z < 16f, $"the ghost floated on to {run.Ghost.Position}");
        LevelHazardTests.AssertLost(run);
    }

    [Theory]
    [InlineData(0f, true)]     // still, right under the ring
    [InlineData(0.8f, true)]   // inside its edge
    [InlineData(1.6f, false)]  // just beyond it
    public void Level_29_a_still_ghost_is_killed_by_the_splash_inside_the_ring_and_not_beyond(float away, bool killed)
    {
        using var run = new LevelRun(29);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 8.2f), new PilotStep.Still()]);
        var ring = NextRing(run);
        MuseumLevelTests.Place(run, ring.Position.X + away, ring.Position.Z);
        HoldStill(run, 120);

        Assert.Equal(killed, run.Game.levelEnded);
        Assert.Equal(!killed, run.Ghost.Node.ActiveSelf);
        if (killed) LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_29_turning_aside_at_full_speed_when_the_ring_appears_the_ghost_survives_the_splash()
    {
        using var run = new LevelRun(29);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 7.5f)]);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 12f, Until: new SolutionPlans.RingWatch().Fresh), new PilotStep.FloatTo(-3.5f, 9.5f)]);
        HoldStill(run, 60);

        Assert.False(run.Game.levelEnded);
        Assert.True(run.Ghost.Node.ActiveSelf);
    }

    [Fact]
    public void Level_29_a_possessed_guard_standing_in_a_splash_is_unharmed()
    {
        using var run = new LevelRun(29);
        SolutionPilot.Play(run, SolutionUntil(29, "dozing guard standing up"));
        var guard = run.Host.FindNode("S")!;
        var ring = NextRing(run);
        guard.GetComponent<Rigidbody>()!.position = new Vector3(ring.Position.X, guard.Position.Y, ring.Position.Z);
        HoldStill(run, 120);

        Assert.False(run.Game.levelEnded);
        Assert.True(run.Ghost.isPossessing);
        Assert.True(guard.ActiveInHierarchy);
    }

    [Fact]
    public void Level_29_a_full_push_swallows_the_curator_and_no_lob_comes_from_the_moment_the_suction_takes_him()
    {
        using var run = new LevelRun(29);
        var curator = run.Host.FindNode("Curator")!.GetComponent<SuperGuardCharacter>()!;
        SolutionPilot.Play(run, SolutionUntil(29, "visitors sucked in"));
        Assert.True(curator.keepAttacking);
        Assert.True(MuseumLevelTests.LevelCoins(run) >= 2, "the visitors gave no coins");

        // Every ring is watched from here, so one already growing when the suction starts is not counted as after it.
        var rings = new SolutionPlans.RingWatch();
        bool Watch(LevelRun r)
        {
            rings.Fresh(r);
            return false;
        }
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 26.5f, Push: 0.6f, Within: 0.2f, Until: Watch),
            new PilotStep.FloatTo(0f, 29.0f, Until: r => Watch(r) || curator.isBeingAbsorbed)]);
        Assert.True(curator.isBeingAbsorbed, "the vacuum did not take the curator");
        int after = 0;
        for (int i = 0; i < 60 * 5; i++)
        {
            HoldStill(run, 1);
            if (rings.Fresh(run)) after++;
        }

        Assert.Equal(0, after);
        Assert.False(curator.Node.ActiveInHierarchy);
        Assert.False(curator.keepAttacking);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_29_the_free_ghost_cannot_pass_the_curator_in_the_arch()
    {
        using var run = new LevelRun(29);
        run.Host.Step(SolutionPilot.SettleFrames);
        MuseumLevelTests.Place(run, 0.3f, 31f);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 36.3f, Until: r => r.Host.Runtime.Time.FrameCount > 60 * 4)]);

        Assert.True(run.Ghost.Position.Z < 32.9f, $"the ghost got into the arch at {run.Ghost.Position}");
        Assert.False(run.Won);
    }
}
