/*
 * Plays scripted touches through levels 28, 29 and 30 and checks what becomes of the ghost, the
 * shooters, the statues and the doors. Each test owns one LevelRun, brings it to a starting point
 * with SolutionPilot steps or by setting the ghost down directly, then steps frames and reads
 * nodes and components found by name. Several starting points are prefixes of the level's own
 * solution, cut at a named wait, so renaming a wait or reordering steps there changes what is
 * tested here. Durations are frame counts at 60 to the second.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Game.Core;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Minigames;
using Wisp.Game.Npc;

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
        // Growth is read from the X scale: a ring below 0.5 counts as new, while one at 0.8 from
        // an earlier lob is passed over.
        return SolutionPlans.Rings(run).Find(r => r.LocalScale.X < 0.5f)!;
    }

    /// <summary>Holds the finger still over the joystick's centre for some frames.</summary>
    private static void HoldStill(LevelRun run, int frames)
    {
        // The touch is sent again before each step, so the finger stays centred while the level
        // runs on; tests use this to let time pass without steering.
        for (int i = 0; i < frames; i++)
        {
            run.Host.TouchMove(SolutionPilot.Anchor);
            run.Host.Step();
        }
    }

    // ---- Level 28, "Crossfire" ----

    private static GenericShooterBehaviour Cannon(LevelRun run, string name) => run.Host.FindNode(name)!.GetComponent<GenericShooterBehaviour>()!;

    /// <summary>
    /// The height is relative to the parent node, and a gate still on its way at 2.5 reads as down.
    /// </summary>
    private static bool PortcullisUp(LevelRun run) => run.Host.FindNode("Portcullis")!.LocalPosition.Y > 3f;

    [Fact]
    public void Level_28_the_rope_stops_the_free_ghost_so_the_cannons_never_start()
    {
        using var run = new LevelRun(28);
        // The target at z 20 lies beyond the rope, so arrival cannot end this step; the Until
        // does, once the run's frame count passes 300.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 20f, Until: r => r.Host.Runtime.Time.FrameCount > 60 * 5)]);

        Assert.True(run.Ghost.Position.Z < 8f, $"the ghost crossed the rope to {run.Ghost.Position}");
        Assert.False(Cannon(run, "RearCannon").keepAttacking);
        Assert.False(Cannon(run, "FrontCannon").keepAttacking);
    }

    [Fact]
    public void Level_28_a_cannon_ball_kills_the_free_ghost_it_meets()
    {
        using var run = new LevelRun(28);
        run.Host.Step(SolutionPilot.SettleFrames);
        // Place sets the ghost down beyond the rope, where floating does not bring it, and the
        // attack is then started by hand.
        MuseumLevelTests.Place(run, 1.5f, 14f);
        Cannon(run, "RearCannon").StartAttackSequence();
        HoldStill(run, 60 * 5);

        Assert.False(run.Ghost.Node.ActiveSelf);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_28_balls_clang_off_the_knight_and_one_aimed_at_him_between_the_cannons_never_reaches_the_front_one()
    {
        using var run = new LevelRun(28);
        var plan = SolutionPlans.For(28).ToList();
        // FindIndex gives the position of the float to (2.5, 17) and the + 1 makes Take include
        // it: index 7 would take eight steps. If the solution lost that step, the index would be
        // -1 and an empty plan would be played.
        SolutionPilot.Play(run, plan.Take(plan.FindIndex(p => p is PilotStep.FloatTo { X: 2.5f, Z: 17f }) + 1).ToList());
        var rear = Cannon(run, "RearCannon");
        var front = Cannon(run, "FrontCannon");
        HoldStill(run, 60 * 8);

        // Both cannons must have fired at least three balls, or the knight's survival below would
        // prove nothing.
        Assert.True(rear.currentNShots >= 3 && front.currentNShots >= 3, $"the cannons fired {rear.currentNShots} and {front.currentNShots} balls");
        Assert.False(run.Game.levelEnded);
        Assert.True(run.Ghost.isPossessing);
        Assert.True(front.keepAttacking, "the front cannon was stunned while the knight stood between the cannons");
        Assert.False(PortcullisUp(run));
    }

    [Fact]
    public void Level_28_the_rear_cannons_ball_aimed_at_the_knight_behind_the_front_cannon_stuns_it_and_lifts_the_portcullis()
    {
        using var run = new LevelRun(28);
        var rear = Cannon(run, "RearCannon");
        var front = Cannon(run, "FrontCannon");
        SolutionPilot.Play(run, SolutionUntil(28, "portcullis rising"));
        Assert.False(front.keepAttacking);
        Assert.False(front.isAiming);
        // These counts are baselines taken after the front cannon has stopped. Five seconds later
        // an equal count shows it stayed silent, and a higher rear count shows that firing went on
        // meanwhile.
        int frontShots = front.currentNShots, rearShots = rear.currentNShots;
        HoldStill(run, 60 * 5);

        // The front cannon fires no more; the rear one goes on, and its balls keep hitting the front one.
        Assert.Equal(frontShots, front.currentNShots);
        Assert.True(rear.currentNShots > rearShots);
        Assert.True(PortcullisUp(run));
        Assert.False(run.Game.levelEnded);
        // The rear cannon has no hit box: nothing can stun it, and the level cannot lock itself.
        Assert.Null(rear.GetComponent<OnGuardianTrigger>());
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

    /// <summary>
    /// The distance is added to the ring's X alone, so the rows place the edge of the deadly area
    /// between 0.8 and 1.6 units from the centre.
    /// </summary>
    [Theory]
    [InlineData(29, 0f, true)]     // still, right under the ring
    [InlineData(29, 0.8f, true)]   // inside its edge
    [InlineData(29, 1.6f, false)]  // just beyond it
    [InlineData(30, 0f, true)]     // the vault's lobs, before the puzzle
    [InlineData(30, 1.6f, false)]
    public void Levels_29_and_30_a_still_ghost_is_killed_by_the_splash_inside_the_ring_and_not_beyond(int level, float away, bool killed)
    {
        using var run = new LevelRun(level);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 8.2f), new PilotStep.Still()]);
        // The ring has to be found before the ghost is moved, because its position decides where
        // the ghost is put while the lob is still on its way.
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
        // The method group keeps hold of one RingWatch, so the same watch is polled throughout the
        // step. The float towards z 12 is cut short by the first fresh ring, and the next step
        // turns aside to x -3.5.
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
        // The body is moved straight onto the ring's X and Z but keeps its own height, so the
        // guard stays at floor level.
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
        // The curator must still be attacking here; otherwise the silence checked at the end could
        // have begun before the suction.
        Assert.True(curator.keepAttacking);
        Assert.True(MuseumLevelTests.LevelCoins(run) >= 2, "the visitors gave no coins");

        // Every ring is watched from here, so one already growing when the suction starts is not counted as after it.
        var rings = new SolutionPlans.RingWatch();
        // Watch is called for its side effect of noting rings. It returns false every time, so it
        // cannot end a step by itself.
        bool Watch(LevelRun r)
        {
            rings.Fresh(r);
            return false;
        }
        // The first float creeps to z 26.5 at a 0.6 push. In the second, Watch yields false, so
        // isBeingAbsorbed alone decides the early end.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, 26.5f, Push: 0.6f, Within: 0.2f, Until: Watch),
            new PilotStep.FloatTo(0f, 29.0f, Until: r => Watch(r) || curator.isBeingAbsorbed)]);
        Assert.True(curator.isBeingAbsorbed, "the vacuum did not take the curator");
        int after = 0;
        // Holding one frame at a time lets the watch look after each step, so a ring cannot come
        // and go between two looks.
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

    // ---- Level 30, "Vault" ----

    private static Vector3 At(LevelRun run, string statue) => run.Host.FindNode(statue)!.Position;

    /// <summary>
    /// Positions are compared by distance with a tolerance of 0.05, far below the two units between
    /// neighbouring cells, so a statue in the wrong cell cannot pass.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    /// <summary>The vault's solution up to the gong's possession, with the puzzle started.</summary>
    private static LevelRun AtTheGong()
    {
        // The caller owns the returned run and must dispose it, as the tests do with using.
        var run = new LevelRun(30);
        SolutionPilot.Play(run, SolutionUntil(30, "statue puzzle starting"));
        return run;
    }

    /// <summary>
    /// Steps other than swipes are filtered out first, so the arguments count swipes, not plan
    /// steps: (0, 5) gives the first five and (5, 1) the sixth. Asking past the end gives a shorter
    /// list, not an exception.
    /// </summary>
    private static List<PilotStep> Swipes(int from, int count) =>
        SolutionPlans.For(30).OfType<PilotStep.Swipe>().Skip(from).Take(count).Cast<PilotStep>().ToList();

    [Fact]
    public void Level_30_d_swiped_left_while_c_still_stands_in_the_row_shakes_and_nothing_moves()
    {
        using var run = AtTheGong();
        var d = At(run, "D");
        var c = At(run, "C");
        // D stands at x 3 and C at x 1, both at z 20, so a swipe to the left sends D straight at
        // C's cell.
        SolutionPilot.Play(run, [new PilotStep.Swipe("D", -SolutionPlans.SwipeLength, 0f)]);

        Near(d, At(run, "D"));
        Near(c, At(run, "C"));
        Assert.False(run.Game.levelEnded);
        Assert.True(run.Host.Find<TerracotaMinigame>()!.isPlaying);
    }

    [Fact]
    public void Level_30_the_puzzle_is_won_only_when_the_last_warrior_leaves_the_row_then_all_kneel_and_swipes_stop()
    {
        using var run = AtTheGong();
        var game = run.Host.Find<TerracotaMinigame>()!;
        int wins = 0;
        // Counting the event, rather than noting that it fired, also catches a win raised twice.
        game.onGameWinEvent.AddListener(() => wins++);
        SolutionPilot.Play(run, Swipes(0, 5));
        // Five moves in: A up, B down, C up two, D left into C's cell, still in the row.
        Near(new Vector3(-3f, 0.5f, 22f), At(run, "A"));
        Near(new Vector3(-1f, 0.5f, 18f), At(run, "B"));
        Near(new Vector3(1f, 0.5f, 24f), At(run, "C"));
        // The row is z 20. The other three have left it, so D at (1, 20) is what still holds back
        // the win.
        Near(new Vector3(1f, 0.5f, 20f), At(run, "D"));
        Assert.Equal(0, wins);
        Assert.True(game.isPlaying);

        SolutionPilot.Play(run, Swipes(5, 1));
        Assert.Equal(1, wins);
        Assert.False(game.isPlaying);
        // The animators get a second to reach the kneeling state before its name is read.
        run.Host.Step(60);
        foreach (var name in new[] { "A", "B", "C", "D" })
            Assert.Equal("Kneel", run.Host.FindNode(name)!.GetComponentInChildren<Animator>()!.CurrentStateName);

        var b = At(run, "B");
        // The swipe points back up towards the cell at z 20 that B started from, and B must stay
        // at z 18 because the puzzle is over.
        SolutionPilot.Play(run, [new PilotStep.Swipe("B", 0f, SolutionPlans.SwipeLength)]);
        Near(b, At(run, "B"));
    }

    [Fact]
    public void Level_30_the_burst_ends_the_lobs_the_door_rises_and_the_gong_lets_the_ghost_out_two_point_six_seconds_after_the_win()
    {
        using var run = AtTheGong();
        var game = run.Host.Find<TerracotaMinigame>()!;
        var curator = run.Host.FindNode("Curator")!.GetComponent<SuperGuardCharacter>()!;
        var door = run.Host.FindNode("VaultDoor")!;
        var spot = run.Host.FindNode("Spot")!.GetComponent<Light>()!;
        // The value -1 means not yet won; the listener replaces it with the frame of the win,
        // which the later timing is measured from.
        int wonAt = -1;
        float brightest = 0f;
        game.onGameWinEvent.AddListener(() => wonAt = run.Host.Runtime.Time.FrameCount);
        Assert.True(curator.keepAttacking);
        SolutionPilot.Play(run, Swipes(0, 5));
        var lastSwipe = (PilotStep.Swipe)Swipes(5, 1)[0];
        // The swipe's trailing wait, 45 frames by default, is cut to zero so that the loop below
        // sees the burst from its start.
        SolutionPilot.Play(run, [lastSwipe with { ThenWaitFrames = 0 }]);
        var rings = new SolutionPlans.RingWatch();
        // A ring fired before the burst may still be growing; only rings after it count.
        rings.Fresh(run);
        int freedAt = -1, after = 0;
        for (int i = 0; i < 60 * 6; i++)
        {
            run.Host.Step();
            // The peak is kept because the light's value after six seconds says nothing about how
            // bright the burst was.
            brightest = MathF.Max(brightest, spot.intensity);
            // Fresh stands first in the condition so that it runs every frame; after the && it
            // would be skipped early on and the watch would miss rings. Rings in the first 30
            // frames after the win are not counted.
            if (rings.Fresh(run) && run.Host.Runtime.Time.FrameCount > wonAt + 30) after++;
            if (freedAt < 0 && SolutionPlans.Free(run)) freedAt = run.Host.Runtime.Time.FrameCount;
        }

        Assert.True(wonAt > 0, "the puzzle was not won");
        Assert.True(brightest > 100f, $"the seal's light only reached {brightest}");
        Assert.False(curator.keepAttacking);
        Assert.Equal(0, after);
        Assert.True(door.LocalPosition.Y > 2.4f, $"the vault door stands at {door.LocalPosition.Y}");
        // The range allows 153 to 162 frames around the nominal 156. If the ghost was never let
        // out, freedAt is still -1, the difference is negative and the check fails.
        Assert.InRange((freedAt - wonAt) / 60f, 2.55f, 2.7f);
        Near(run.Host.FindNode("GongExit")!.Position, run.Ghost.Position);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_30_blocked_and_wrong_swipes_never_end_the_level_the_puzzle_has_no_losing_way()
    {
        using var run = AtTheGong();
        // Every warrior pushed at a wall, a brazier or a neighbour, twice over.
        var blocked = new List<PilotStep>();
        // The second round repeats the same swipes, which works only if the first left every
        // statue in its cell.
        for (int round = 0; round < 2; round++)
        {
            blocked.Add(new PilotStep.Swipe("A", -SolutionPlans.SwipeLength, 0f));
            blocked.Add(new PilotStep.Swipe("A", 0f, -SolutionPlans.SwipeLength));
            blocked.Add(new PilotStep.Swipe("C", 0f, -SolutionPlans.SwipeLength));
            blocked.Add(new PilotStep.Swipe("D", SolutionPlans.SwipeLength, 0f));
            blocked.Add(new PilotStep.Swipe("D", 0f, SolutionPlans.SwipeLength));
            blocked.Add(new PilotStep.Swipe("D", 0f, -SolutionPlans.SwipeLength));
        }
        SolutionPilot.Play(run, blocked);

        // These are the starting cells, two units apart along z 20.
        foreach (var (name, x) in new[] { ("A", -3f), ("B", -1f), ("C", 1f), ("D", 3f) })
            Near(new Vector3(x, 0.5f, 20f), At(run, name));
        Assert.False(run.Game.levelEnded);
        Assert.True(run.Ghost.isPossessing);
        Assert.Equal(0, MuseumLevelTests.Fails(run));

        // And the recorded order still solves it from here.
        SolutionPilot.Play(run, Swipes(0, 6));
        Assert.False(run.Host.Find<TerracotaMinigame>()!.isPlaying);
    }

    /// <summary>
    /// The ghost is set down at (x, z) and steered towards exitZ, but must stay below shutAt. In
    /// the first row it starts at z 31, aims for 36.3 and may not reach 32.9.
    /// </summary>
    [Theory]
    [InlineData(29, 0.3f, 31f, 36.3f, 32.9f)] // the curator's body fills the vault arch
    [InlineData(30, 0f, 30.2f, 34.5f, 31.9f)] // the vault door is shut until the puzzle is solved
    public void Levels_29_and_30_the_way_to_the_exit_is_shut_to_the_free_ghost(int level, float x, float z, float exitZ, float shutAt)
    {
        using var run = new LevelRun(level);
        run.Host.Step(SolutionPilot.SettleFrames);
        MuseumLevelTests.Place(run, x, z);
        // The limit of 240 is compared with the run's whole frame count, so the settling frames
        // use up part of it.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(0f, exitZ, Until: r => r.Host.Runtime.Time.FrameCount > 60 * 4)]);

        Assert.True(run.Ghost.Position.Z < shutAt, $"the ghost got through to {run.Ghost.Position}");
        Assert.False(run.Won);
    }
}
