/*
 * Plays levels 48, 49 and 50 and checks their hazards, helpers and timing. Most tests run the
 * first steps of a level's plan from SolutionPlans to reach a situation, then leave the plan or
 * just watch. The Take and Skip counts are positions in those plans, so adding or removing a plan
 * step shifts what these tests do. Waiting is done with StepUntil under a frame cap, and times are
 * turned into frames at 60 a second. The helpers that return a LevelRun hand it over open, and the
 * calling test disposes it.
 */
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Input;
using Wisp.Engine.Documents;
using Wisp.Engine.Rendering;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Content;

/// <summary>
/// The robot's lair at the end of Back in Time: shots that punish the free ghost and spend themselves
/// on cover, the friendly robot's one cake, the wider hall view, and the boss fight.
/// </summary>
public class LairLevelTests
{
    // ---- Level 48, "Plasma" ----

    private static ControllableMineCart Cart(LevelRun run) => run.Host.Find<ControllableMineCart>()!;

    private static SuperGuardCharacter Guard(LevelRun run, string name) => run.Host.FindNode(name)!.GetComponent<SuperGuardCharacter>()!;

    /// <summary>Level 48 played up to the cart's boarding: it rolls up the middle rail, the first guard awake.</summary>
    private static LevelRun Level48Boarded()
    {
        var run = new LevelRun(48);
        // Later tests continue with Skip(6), so this count and theirs have to change together.
        SolutionPilot.Play(run, SolutionPlans.For(48).Take(6).ToList());
        Assert.True(run.Ghost.isPossessing);
        return run;
    }

    private static List<Node> LiveBalls(LevelRun run) => run.Host.Runtime.Scenes.FindAll<PlasmaProjectile>().ConvertAll(b => b.Node);

    /// <summary>
    /// A burst is recognised by its PossessionBreaker, the ball in flight by its PlasmaProjectile,
    /// so the two lists tell flight from landing.
    /// </summary>
    private static List<Node> LiveBursts(LevelRun run) => run.Host.Runtime.Scenes.FindAll<PossessionBreaker>().ConvertAll(b => b.Node);

    // A landing ring is the node above its "Ring" disc.
    private static List<Node> LiveMarkers(LevelRun run) =>
        run.Host.Runtime.Scenes.FindAll<MeshRenderer>().FindAll(r => r.Node.Name == "Ring" && r.Node.Parent?.Name == "PlasmaMarker").ConvertAll(r => r.Node.Parent!);

    [Fact]
    public void Level_48_the_guards_hold_fire_until_the_cart_is_boarded_and_each_later_one_until_the_cart_passes_its_sill()
    {
        // The idle run is closed before the second one starts, so two runs are never open in this
        // test at the same time.
        using (var idle = new LevelRun(48))
        {
            idle.Host.Step(60 * 6);
            Assert.All(new[] { "G1", "G2", "G3" }, g => Assert.False(Guard(idle, g).keepAttacking, $"{g} woke with nobody in the cart"));
            Assert.Empty(LiveBalls(idle));
        }

        using var run = Level48Boarded();
        Assert.True(Guard(run, "G1").keepAttacking);
        Assert.False(Guard(run, "G2").keepAttacking);
        SolutionPilot.Play(run, SolutionPlans.For(48).Skip(6).Take(2).ToList());
        Assert.True(run.Host.StepUntil(() => Guard(run, "G2").keepAttacking, 60 * 2));
        // The window is one unit either side of z 15.5, which ties the second guard's waking to
        // the cart's place and not to elapsed time. The third guard is checked the same way around
        // z 21.5.
        Assert.InRange(Cart(run).Node.Position.Z, 14.5f, 16.5f);
        Assert.False(Guard(run, "G3").keepAttacking);
        Assert.True(run.Host.StepUntil(() => Guard(run, "G3").keepAttacking, 60 * 2));
        Assert.InRange(Cart(run).Node.Position.Z, 20.5f, 22.5f);
    }

    [Fact]
    public void Level_48_a_ring_grows_six_ahead_of_the_cart_on_its_rail_and_the_ball_lands_there_after_the_cart_has_hopped_away()
    {
        using var run = Level48Boarded();
        var fired = SolutionPlans.GuardFired("G1");
        Assert.True(run.Host.StepUntil(() => fired(run), 60 * 3), "the first guard never fired");
        // Both positions are taken on the frame the shot is seen, before the extra step that lets
        // the ring appear, because the cart keeps rolling.
        var cart = Cart(run).Node.Position;
        var ghost = run.Ghost.Position;
        run.Host.Step();
        // A scale below 0.2 picks out a ring that has only just begun to grow, and Single fails if
        // there are none or several.
        var marker = Assert.Single(LiveMarkers(run), m => m.LocalScale.X < 0.2f);
        // Six ahead of the ghost riding in the cart, on the cart's rail: where the cart will be when the ball lands.
        Assert.Equal(cart.X, marker.Position.X, 1);
        Assert.InRange(marker.Position.Z - ghost.Z, 5.8f, 6.2f);

        // Growing while the ball flies, not yet full half-way.
        run.Host.Step(44);
        Assert.InRange(marker.LocalScale.X, 0.3f, 0.95f);
        // The flick comes 45 frames after the shot and takes the cart from the middle rail at x 0
        // to the right one at x 2, which is checked once the ball has burst.
        SolutionPilot.Play(run, [new PilotStep.Flick(240f)]);
        Assert.True(run.Host.StepUntil(() => LiveBursts(run).Count > 0, 60));
        var burst = Assert.Single(LiveBursts(run));
        // Heights are set to zero on both sides, so only the distance along the floor counts.
        Assert.True(Vector3.Distance(new Vector3(marker.Position.X, 0f, marker.Position.Z), new Vector3(burst.Position.X, 0f, burst.Position.Z)) < 0.1f,
            $"the ball burst at {burst.Position}, away from its ring at {marker.Position}");
        Assert.Equal(2f, Cart(run).Node.Position.X, 1);
        // Another half second shows that the burst does not reach the cart on the neighbouring
        // rail.
        run.Host.Step(30);
        Assert.True(run.Ghost.isPossessing);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_48_a_cart_that_stays_on_its_rail_rolls_into_the_burst_which_throws_the_ghost_out_and_destroys_it()
    {
        using var run = Level48Boarded();
        // No flick is given after boarding, so the cart is still at x 0 when the level ends; that
        // is the only difference in play from the dodge above.
        Assert.True(run.Host.StepUntil(() => run.Game.levelEnded, 60 * 5), "the cart rolled on through the burst");
        Assert.False(run.Ghost.isPossessing);
        Assert.False(run.Ghost.Node.ActiveSelf);
        Assert.False(Cart(run).isBeingControlled);
        Assert.Equal(0f, Cart(run).Node.Position.X, 2);
        LevelHazardTests.AssertLost(run);
    }

    [Theory]
    // Back to the middle rail before the fallen timber clears, or left instead of right at the broken rails.
    [InlineData(24f, -240f, 26f, false)]
    [InlineData(32.5f, -240f, 36f, true)]
    public void Level_48_the_timber_and_the_broken_rails_still_lose(float at, float swipe, float before, bool falls)
    {
        using var run = Level48Boarded();
        SolutionPilot.Play(run, SolutionPlans.For(48).Skip(6).Take(2).ToList());
        // Only the broken rails lie beyond z 30, so that case needs two more plan steps to get
        // past the timber first.
        if (at > 30f) SolutionPilot.Play(run, SolutionPlans.For(48).Skip(8).Take(2).ToList());
        SolutionPilot.Play(run, [new PilotStep.WaitFor("the cart there", SolutionPlans.DrivenPast(at), MaxFrames: 600), new PilotStep.Flick(swipe)]);
        Assert.True(run.Host.StepUntil(() => run.Game.levelEnded, 60 * 3));
        // The end position shows which obstacle did it: for the timber row, with before at 26, the
        // cart must stop between z 23.5 and 27, and for the rails row, at 36, between 33.5 and 37.
        // Only the rails make it fall.
        Assert.InRange(Cart(run).Node.Position.Z, before - 2.5f, before + 1f);
        Assert.Equal(falls, Cart(run).isFalling);
        LevelHazardTests.AssertLost(run);
    }

    // ---- Level 49, "Cake" ----

    private static readonly Vector3 LandingSpot49 = new(-3.2f, 0.3f, 23.4f);

    /// <summary>Level 49 played up to the ghost waiting behind the third pillar, next to the robot's alcove.</summary>
    private static LevelRun Level49BehindThirdPillar()
    {
        var run = new LevelRun(49);
        // Steps nine and ten of the plan, reaching the robot and lifting the finger, are left to
        // the tests, which use Skip(8).
        SolutionPilot.Play(run, SolutionPlans.For(49).Take(8).ToList());
        Assert.False(run.Game.levelEnded);
        return run;
    }

    /// <summary>
    /// Inactive black holes are counted too, so one that has burst and been switched off still
    /// counts as fired.
    /// </summary>
    private static int HolesFired(LevelRun run) => run.Host.Runtime.Scenes.FindAll<BlackHoleProjectile>(includeInactive: true).Count;

    [Fact]
    public void Level_49_the_robot_s_cake_scares_the_henchman_out_through_the_exit_and_sets_the_ghost_down_behind_the_last_pillar()
    {
        using var run = Level49BehindThirdPillar();
        var henchman = run.Host.FindNode("Henchman")!;
        var robot = run.Host.FindNode("FriendlyRobot")!;
        var sight = henchman.GetComponent<HumanCharacter>()!.visionSight!;
        // A wide sight before the cake makes the zero radius checked later a real change.
        Assert.True(sight.viewRadius > 5f);

        SolutionPilot.Play(run, SolutionPlans.For(49).Skip(8).Take(2).ToList());
        Assert.True(run.Ghost.isPossessing);
        Assert.True(run.Host.StepUntil(() => !run.Ghost.isPossessing, 90), "the robot kept the ghost");
        // Out as the cake lands, about a second after the dive, popping out at the landing spot.
        run.Host.Step(8);
        Assert.True(Vector3.Distance(run.Ghost.Position, LandingSpot49) < 0.2f, $"the ghost came out at {run.Ghost.Position}");
        Assert.Equal(AIBehaviour.State.ScaredRun, henchman.GetComponent<AIBehaviour>()!.currentState);
        Assert.Equal(0f, sight.viewRadius);

        Assert.True(run.Host.StepUntil(() => !henchman.ActiveSelf, 240), $"the henchman never left; he is at {henchman.Position}");
        // His position is read after he is switched off, so it tells where he vanished; beyond z
        // 33 means he reached the exit instead of disappearing on the way.
        Assert.True(henchman.Position.Z > 33f, $"the henchman vanished at {henchman.Position}, short of the exit");
        Assert.False(run.Game.levelEnded);

        // Once only: a second lift beside the robot takes nothing.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-3.7f, 22.5f, Within: 0.15f), new PilotStep.Lift(ThenWaitFrames: 30)]);
        Assert.False(run.Ghost.isPossessing);
        // The robot is left immune after its one use, which is why the second lift beside it
        // starts no possession.
        Assert.True(robot.GetComponent<Possessable>()!.IsInmune());
    }

    [Fact]
    public void Level_49_the_balcony_guard_holds_fire_until_the_hall_and_then_a_black_hole_catches_the_free_ghost_in_the_open()
    {
        using var run = new LevelRun(49);
        // Four seconds at z 5 draw no shot, while the later stop at z 9 does, so the guard wakes
        // somewhere between them.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-3f, 5f), new PilotStep.Still()]);
        run.Host.Step(60 * 4);
        Assert.Equal(0, HolesFired(run));

        SolutionPilot.Play(run, [new PilotStep.FloatTo(1.5f, 9f, Within: 0.3f), new PilotStep.Still()]);
        bool ended = run.Host.StepUntil(() => run.Game.levelEnded, 60 * 6);

        Assert.True(ended, "no black hole reached the ghost in the open");
        // Exactly one, so the very first black hole caught the ghost.
        Assert.Equal(1, HolesFired(run));
        Assert.False(run.Ghost.Node.ActiveSelf);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_49_black_holes_burst_on_the_pillar_the_ghost_waits_behind_and_are_harmless_after()
    {
        using var run = new LevelRun(49);
        SolutionPilot.Play(run, SolutionPlans.For(49).Take(2).ToList());
        // Ten seconds is time for at least three shots, so the pillar is tested against repeated
        // hits and what they leave behind.
        run.Host.Step(60 * 10);

        Assert.False(run.Game.levelEnded);
        Assert.True(HolesFired(run) >= 3, $"only {HolesFired(run)} black holes were fired");
        Assert.True(run.Ghost.Node.ActiveSelf);
    }

    [Fact]
    public void Level_49_a_black_hole_that_meets_the_robot_with_the_ghost_inside_does_nothing()
    {
        using var run = Level49BehindThirdPillar();
        var robot = run.Host.FindNode("FriendlyRobot")!;
        SolutionPilot.Play(run, SolutionPlans.For(49).Skip(8).Take(1).ToList());
        // The finger is lifted by hand in place of the plan's tenth step, so the test goes on as
        // soon as the ghost is inside and can throw the black hole while the robot still holds it.
        run.Host.TouchUp();
        Assert.True(run.Host.StepUntil(() => run.Ghost.isPossessing, 10));

        // A black hole thrown straight at the robot from a step away.
        var hole = Resources.Require("Templates/BackInTime/BlackHole").Instantiate(robot.Position + new Vector3(2f, 0.6f, 0f), Quaternion.Identity, null);
        // From two units away at six units a second it gets to the robot in a third of a second,
        // 20 frames, well within the 30 stepped next.
        hole.GetComponent<BlackHoleProjectile>()!.SetVelocity(new Vector3(-6f, 0f, 0f));
        run.Host.Step(30);

        Assert.False(run.Game.levelEnded);
        Assert.True(run.Host.StepUntil(() => !run.Ghost.isPossessing, 90));
        run.Host.Step(30);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_49_the_henchman_swallows_a_free_ghost_that_walks_into_his_sight()
    {
        using var run = Level49BehindThirdPillar();
        var henchman = run.Host.FindNode("Henchman")!.GetComponent<HumanCharacter>()!;
        // Round the third pillar and straight up the middle at the arch, the robot left alone.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-1f, 21f), new PilotStep.FloatTo(0f, 31f, Until: _ => henchman.isAttacking)]);
        Assert.True(henchman.isAttacking, "the henchman never saw the ghost");
        Assert.True(run.Host.StepUntil(() => run.Game.levelEnded, 60 * 4), "the henchman saw the ghost but never caught it");
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_49_the_hall_view_is_on_while_the_free_ghost_is_in_the_hall_and_off_while_it_is_inside_the_robot()
    {
        using var run = new LevelRun(49);
        var hallCam = run.Game.currentLevel!.Node.Find("HallCam")!;
        run.Host.Step(30);
        Assert.False(hallCam.ActiveSelf);

        SolutionPilot.Play(run, SolutionPlans.For(49).Take(1).ToList());
        Assert.True(hallCam.ActiveSelf);

        // Steps two to nine of the plan, up to the robot; the lift is again done by hand.
        SolutionPilot.Play(run, SolutionPlans.For(49).Skip(1).Take(8).ToList());
        run.Host.TouchUp();
        Assert.True(run.Host.StepUntil(() => run.Ghost.isPossessing, 10));
        run.Host.Step(2);
        Assert.False(hallCam.ActiveSelf);

        // Popped out at the landing spot: back in the hall once its collider is on again.
        Assert.True(run.Host.StepUntil(() => !run.Ghost.isPossessing, 90));
        Assert.True(run.Host.StepUntil(() => hallCam.ActiveSelf, 20));
    }

    // ---- Level 50, "Boss" ----

    private static int Frame(float seconds) => (int)MathF.Round(seconds * 60f);

    /// <summary>
    /// Steps to a moment counted from the start of the run, not from the call: with 100 frames
    /// gone, 4.0 seconds means 140 more. The moment must still lie ahead.
    /// </summary>
    private static void StepTo(LevelRun run, float seconds) => run.Host.Step(Frame(seconds) - (int)run.Host.Runtime.Time.FrameCount);

    private static BossRobotBehaviour Boss(LevelRun run) => run.Host.FindNode("Boss")!.GetComponent<BossRobotBehaviour>()!;

    /// <summary>
    /// The node being active is how the tests see the ray firing. Disabling its WeaponDeathRay
    /// takes away the harm but leaves the node switching on and off, so the rhythm can still be
    /// timed.
    /// </summary>
    private static Node Ray(LevelRun run) => run.Host.FindNode("Boss")!.Find("Neck/Head/Ray")!;

    private static MinionBehaviour Minion(LevelRun run, string name) => run.Game.currentLevel!.Node.Find(name)!.GetComponent<MinionBehaviour>()!;

    /// <summary>Level 50 played through the first robot's throw: the ghost just set down behind the second pillar.</summary>
    private static LevelRun Level50AfterFirstHit()
    {
        var run = new LevelRun(50);
        // The minion tests need this first hit, since it is what has the first pair attacking.
        SolutionPilot.Play(run, SolutionPlans.For(50).Take(4).ToList());
        Assert.False(run.Game.levelEnded);
        return run;
    }

    [Fact]
    public void Level_50_the_boss_fires_its_first_ray_at_four_and_a_half_seconds_and_then_every_four()
    {
        using var run = new LevelRun(50);
        // Harmless for this count: the rhythm is the boss's own.
        Ray(run).GetComponent<WeaponDeathRay>()!.Enabled = false;
        var on = new List<int>();
        bool was = false;
        // With rays due at 4.5, 8.5 and 12.5 seconds, a window of 13.2 holds three and ends well
        // before a fourth.
        for (int frame = 1; frame <= Frame(13.2f); frame++)
        {
            run.Host.Step();
            bool now = Ray(run).ActiveSelf;
            // Only the change from off to on is recorded, so a ray that stays on for many frames
            // counts once.
            if (now && !was) on.Add((int)run.Host.Runtime.Time.FrameCount);
            was = now;
        }
        Assert.Equal(3, on.Count);
        Assert.InRange(on[0], Frame(4.5f) - 2, Frame(4.5f) + 2);
        Assert.InRange(on[1] - on[0], Frame(4f) - 2, Frame(4f) + 2);
        Assert.InRange(on[2] - on[1], Frame(4f) - 2, Frame(4f) + 2);
    }

    [Fact]
    public void Level_50_the_ray_destroys_the_free_ghost_and_passes_a_ghost_inside_a_robot()
    {
        using (var idle = new LevelRun(50))
        {
            // At 4.4 seconds, frame 264, the ghost must still be alive; the half second after it
            // covers the ray due at frame 270. Together they show that the ray ends the level, not
            // something earlier.
            StepTo(idle, 4.4f);
            Assert.False(idle.Game.levelEnded);
            Assert.True(idle.Host.StepUntil(() => idle.Game.levelEnded, Frame(0.5f)), "the first ray missed a ghost standing still");
            Assert.False(idle.Ghost.Node.ActiveSelf);
            LevelHazardTests.AssertLost(idle);
        }

        using var run = new LevelRun(50);
        // Beside the first robot early, and into it half a second before the ray: the ray fires through the robot.
        SolutionPilot.Play(run, SolutionPlans.For(50).Take(1).ToList());
        StepTo(run, 4.0f);
        SolutionPilot.Play(run, SolutionPlans.For(50).Skip(1).Take(2).ToList());
        // Frame 276 is a few frames after the ray is due, so it must be on while the ghost is
        // still inside the robot.
        StepTo(run, 4.6f);
        Assert.True(Ray(run).ActiveSelf);
        Assert.True(run.Ghost.isPossessing);
        Assert.True(run.Host.StepUntil(() => !run.Ghost.isPossessing, Frame(1.5f)));
        // Half a second after the robot lets go, the ghost, now free again, must still be
        // unharmed.
        run.Host.Step(30);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_50_a_cake_hit_costs_a_health_point_stuns_the_boss_turns_it_to_the_hit_and_its_next_ray_comes_two_and_a_half_seconds_later()
    {
        using var run = new LevelRun(50);
        var boss = Boss(run);
        var bossNode = boss.Node;
        SolutionPilot.Play(run, SolutionPlans.For(50).Take(3).ToList());
        // The boss starts with four points, so the first drop below four marks the frame of the
        // hit, and the times below are measured from it.
        Assert.True(run.Host.StepUntil(() => boss.healthImpacts < 4, Frame(1.5f)), "the cake never hit the boss");
        long hit = run.Host.Runtime.Time.FrameCount;

        Assert.Equal(3, boss.healthImpacts);
        // The charge it had begun is dropped: the boss is back to finding its aim, its ray off.
        Assert.Equal(BossRobotBehaviour.BossState.Targeting, boss.currentState);
        Assert.False(Ray(run).ActiveSelf);
        // Facing where the cake came from: the first robot, down the arena on the left.
        var facing = bossNode.Forward;
        Assert.True(facing.Z < -0.5f && facing.X < -0.1f, $"the boss faces {facing}");

        // The ghost is out of the robot while the next ray is awaited, and a live one could end
        // the level before it is timed.
        Ray(run).GetComponent<WeaponDeathRay>()!.Enabled = false;
        Assert.True(run.Host.StepUntil(() => Ray(run).ActiveSelf, Frame(3f)));
        Assert.InRange(run.Host.Runtime.Time.FrameCount - hit, Frame(2.5f) - 2, Frame(2.5f) + 2);
    }

    [Fact]
    public void Level_50_a_minion_s_black_hole_catches_the_free_ghost_in_the_open()
    {
        using var run = Level50AfterFirstHit();
        // The boss kept still so only the minions can catch the ghost, out in the open on the right.
        Boss(run).Enabled = false;
        // Sequences already under way are stopped as well, so no ray that was begun earlier can be
        // what ends the level.
        Boss(run).StopAllSequences();
        SolutionPilot.Play(run, [new PilotStep.FloatTo(3.5f, 13f, Within: 0.3f), new PilotStep.Still()]);
        Assert.True(run.Host.StepUntil(() => run.Game.levelEnded, Frame(8f)), "no black hole reached the ghost");
        // At least one shot from the first pair has to be on record, so the loss is put down to
        // the minions.
        Assert.True(Minion(run, "MinionALeft").currentNShots + Minion(run, "MinionARight").currentNShots >= 1);
        LevelHazardTests.AssertLost(run);
    }

    [Fact]
    public void Level_50_black_holes_burst_on_the_pillar_and_a_pair_out_of_shots_hops_into_its_hatches_and_is_gone()
    {
        using var run = Level50AfterFirstHit();
        Boss(run).Enabled = false;
        Boss(run).StopAllSequences();
        var left = Minion(run, "MinionALeft");
        var right = Minion(run, "MinionARight");
        Assert.True(left.keepAttacking && right.keepAttacking);
        // The second pair is still idle after one hit, so the black holes in this test come from
        // the first pair only.
        Assert.False(Minion(run, "MinionBLeft").keepAttacking);

        // Waiting behind the second pillar through the pair's whole volley.
        run.Host.Step(Frame(12f));
        Assert.False(run.Game.levelEnded);
        // Twelve seconds is enough for both to use up their three shots and leave, and the count
        // stays at three afterwards.
        Assert.Equal(3, left.currentNShots);
        Assert.Equal(3, right.currentNShots);
        Assert.False(left.Node.ActiveSelf);
        Assert.False(right.Node.ActiveSelf);
        var hatch = run.Game.currentLevel!.Node.Find("HatchALeft")!;
        // The position is read after the minion has been switched off, so it shows where it was
        // when it vanished.
        Assert.True(Vector3.Distance(left.Node.Position, hatch.Position) < 0.05f, $"the minion vanished at {left.Node.Position}, away from its hatch");
    }

    [Fact]
    public void Level_50_the_fourth_hit_brings_the_boss_down_stops_the_minions_opens_the_door_and_gives_back_the_follow_view()
    {
        using var run = new LevelRun(50);
        var boss = Boss(run);
        var door = run.Host.FindNode("ExitDoor")!;
        var follow = run.Game.cameraManager!.topCamera!;
        // Fourteen steps lead up to the fourth robot's throw; the cake is still on its way, so the
        // hit is waited for next.
        SolutionPilot.Play(run, SolutionPlans.For(50).Take(14).ToList());
        Assert.True(run.Host.StepUntil(() => boss.healthImpacts == 0, Frame(1.5f)), "the fourth cake never hit");
        long died = run.Host.Runtime.Time.FrameCount;

        // Checked on the very frame the health reaches zero, without another step, so the minions
        // must stop at once.
        Assert.All(new[] { "MinionALeft", "MinionARight", "MinionBLeft", "MinionBRight", "MinionCLeft", "MinionCRight" },
            name => Assert.False(Minion(run, name).keepAttacking));
        // The door opens by its node being switched off: still active at the hit, and gone 60
        // frames later, give or take two.
        Assert.True(door.ActiveSelf);
        Assert.True(run.Host.StepUntil(() => !door.ActiveSelf, Frame(1.2f)));
        Assert.InRange(run.Host.Runtime.Time.FrameCount - died, Frame(1f) - 2, Frame(1f) + 2);

        // A priority of 15 on the top camera is the sign that the follow view is back. The result
        // of the wait is not checked here, but running into the cap would put the frame count past
        // the 207 allowed below.
        run.Host.StepUntil(() => follow.Priority == 15, Frame(4f));
        Assert.InRange(run.Host.Runtime.Time.FrameCount - died, Frame(3.4f) - 3, Frame(3.4f) + 3);
        // No ray after the boss is down.
        run.Host.Step(Frame(5f));
        Assert.False(Ray(run).ActiveSelf);
        // Stunned is also the state of a beaten boss, and it must last: five seconds is longer
        // than the four between two rays.
        Assert.Equal(BossRobotBehaviour.BossState.Stunned, boss.currentState);
        Assert.False(run.Game.levelEnded);
    }

    [Fact]
    public void Level_50_holding_the_dive_key_shows_the_close_up_and_releasing_it_hides_it()
    {
        using var run = new LevelRun(50);
        var brain = run.Game.cameraManager!.camBrain!;
        var close = run.Game.currentLevel!.Node.Find("CloseCam")!.GetComponent<VirtualCamera>()!;
        run.Host.Step(30);
        // The close-up must not be the active view beforehand, or seeing it after the key goes
        // down would prove nothing.
        Assert.NotSame(close, brain.ActiveVirtualCamera);

        // Keys are scripted for a frame and not pressed at once, so the event is set for the next
        // frame and takes effect during the steps that follow. The key stays down until the KeyUp
        // below.
        run.Host.Script.KeyDown(run.Host.NextFrame, Key.Space);
        run.Host.Step(5);
        Assert.Same(close, brain.ActiveVirtualCamera);
        Assert.Same(run.Ghost.Node, close.Follow);

        run.Host.Script.KeyUp(run.Host.NextFrame, Key.Space);
        run.Host.Step(5);
        Assert.NotSame(close, brain.ActiveVirtualCamera);
    }
}
