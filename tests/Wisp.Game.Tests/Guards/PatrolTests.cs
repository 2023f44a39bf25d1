/*
 * Checks CharacterPatrolController by letting characters walk short routes in a GuardScene at 0.02
 * s a frame. GuardScene.Patrolled builds the walker with its animator and route and applies a
 * test's settings before the patrol wakes; the test then steps frames until the patrol's public
 * state changes. Three fields tell the phase: followingPath marks a leg being walked,
 * isFirstPatrol stays true until a leg ends, and invertedPath marks the way back. followingPath is
 * false before the first leg too, so a wait for the first end needs isFirstPatrol as well.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Hosting;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Guards;

/// <summary>Characters walking their routes: legs, turning back, starting over, braking and breaking off.</summary>
public class PatrolTests
{
    /// <summary>
    /// Points in the walker's own space: 6 units straight along its local +z, so a walker at (2, 0,
    /// 5) with no turn ends at (2, 0, 11).
    /// </summary>
    private static readonly Vector3[] StraightRoute = { Vector3.Zero, new(0f, 0f, 3f), new(0f, 0f, 6f) };

    private static Animator AnimatorOf(Component c) => c.GetComponent<Animator>()!;

    [Fact]
    public void The_route_is_laid_out_where_the_character_stood_and_stays_there_while_it_walks()
    {
        using var scene = new GuardScene();
        // Facing +x: the route's local +z runs along world +x.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var patrol = GuardScene.Patrolled<CharacterPatrolController>(new Vector3(2f, 0f, 5f), StraightRoute,
            p => p.startPathOnStart = true, rotation: turned);
        var path = patrol.selfPath!;

        // The route moves to a parentless node of its own; left on the walker, it would move along
        // with the character it steers. After one step the walker no longer carries a path
        // component.
        Assert.NotSame(patrol.Node, path.Node);
        Assert.Null(path.Node.Parent);
        scene.Step();
        Assert.Null(patrol.GetComponent<SmoothPath>());

        scene.SecondsUntil(() => !patrol.followingPath && !patrol.isFirstPatrol);
        GuardScene.Near(new Vector3(2f, 0f, 5f), path.Node.Position);
        GuardScene.Near(new Vector3(8f, 0f, 5f), patrol.Node.Position, 0.15f);
        Assert.False(AnimatorOf(patrol).GetBool("IsMoving"));
    }

    [Fact]
    public void A_copy_of_a_walking_character_walks_a_route_of_its_own_from_where_it_stands()
    {
        using var scene = new GuardScene();
        var patrol = GuardScene.Patrolled<CharacterPatrolController>(new Vector3(2f, 0f, 5f), StraightRoute, p => p.startPathOnStart = true);
        // Copies are taken in mid-leg, so each must get its route's origin from the original's
        // route and not from the spot where the walker is now.
        scene.SecondsUntil(() => patrol.currentPathPosition > 1f);

        var copy = Objects.Instantiate(patrol);

        Assert.NotNull(copy.selfPath);
        Assert.NotSame(patrol.selfPath, copy.selfPath);
        Assert.NotSame(patrol.selfPath!.Node, copy.selfPath!.Node);
        Assert.Null(copy.selfPath.Node.Parent);
        GuardScene.Near(patrol.selfPath.Node.Position, copy.selfPath.Node.Position);
        Assert.Equal(patrol.selfPath.PathLength, copy.selfPath.PathLength, 4);

        // A copy placed elsewhere walks the same shape from where it stands.
        var aside = Objects.Instantiate(patrol, patrol.Node.Position + new Vector3(4f, 0f, 0f), patrol.Node.Rotation);
        GuardScene.Near(patrol.selfPath.Node.Position + new Vector3(4f, 0f, 0f), aside.selfPath!.Node.Position);

        // Destroying the original's route leaves the copies walking.
        EngineObject.Destroy(patrol.selfPath.Node);
        scene.SecondsUntil(() => !copy.followingPath && !copy.isFirstPatrol && !aside.followingPath);
        // The copy ends where the original would, at z = 5 + 6; the one set aside ends 4 units
        // over in x.
        GuardScene.Near(new Vector3(2f, 0f, 11f), copy.Node.Position, 0.15f);
        GuardScene.Near(new Vector3(6f, 0f, 11f), aside.Node.Position, 0.15f);
    }

    [Fact]
    public void The_character_keeps_its_own_height_on_a_sloping_route_and_faces_along_it()
    {
        using var scene = new GuardScene();
        // The route climbs 1 unit for 3 forward, so at path position 2 a walker that followed its
        // height would be about 0.63 higher; only the horizontal part may move it.
        var sloping = new[] { Vector3.Zero, new Vector3(0f, 1f, 3f), new Vector3(0f, 2f, 6f) };
        var patrol = GuardScene.Patrolled<CharacterPatrolController>(new Vector3(0f, 0.5f, 0f), sloping, p => p.startPathOnStart = true);

        scene.SecondsUntil(() => patrol.currentPathPosition > 2f);

        Assert.Equal(0.5f, patrol.Node.Position.Y, 4);
        Assert.True(patrol.Node.Forward.Z > 0.9f, $"faces {patrol.Node.Forward}");
        Assert.True(AnimatorOf(patrol).GetBool("IsMoving"));
    }

    [Fact]
    public void A_patrol_with_no_top_speed_stops_on_its_first_step()
    {
        using var scene = new GuardScene();
        var patrol = GuardScene.Patrolled<CharacterPatrolController>(Vector3.Zero, StraightRoute, p =>
        {
            p.startPathOnStart = true;
            p.topSpeed = 0f;
        });

        scene.Step(3);

        Assert.False(patrol.followingPath);
        // isFirstPatrol turned false shows that a leg did start and was ended, where a patrol that
        // never began would leave it true.
        Assert.False(patrol.isFirstPatrol);
        Assert.False(AnimatorOf(patrol).GetBool("IsMoving"));
        GuardScene.Near(Vector3.Zero, patrol.Node.Position);
    }

    /// <summary>
    /// With a delay of 0.4 and a yo-yo wait of 0.3 the first leg starts after 0.4 s, and each later
    /// one 0.7 s after the leg before it ended.
    /// </summary>
    [Theory]
    // start delay, extra yo-yo wait
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.4f, 0.3f)]
    public void A_yoyo_patrol_waits_the_start_delay_before_its_first_leg_and_the_yoyo_wait_too_before_every_later_one(float delay, float yoyoWait)
    {
        using var scene = new GuardScene();
        var patrol = GuardScene.Patrolled<CharacterPatrolController>(Vector3.Zero, StraightRoute, p =>
        {
            p.startPathOnStart = true;
            p.yoyoPatrol = true;
            p.patrolStartDelay = delay;
            p.timeBeforeYoyoPatroling = yoyoWait;
        });
        var animator = AnimatorOf(patrol);

        scene.Step();
        // The step above has already used a frame of the delay, so that frame is added to the
        // measured time.
        float first = scene.SecondsUntil(() => patrol.followingPath) + GuardScene.Frame;
        Assert.InRange(first, delay, delay + 2.5f * GuardScene.Frame);

        for (int leg = 1; leg <= 3; leg++)
        {
            scene.SecondsUntil(() => !patrol.followingPath);
            Assert.True(animator.IsTriggerSet("Turn180"), $"no turn at the end of leg {leg}");
            // Cleared by hand, so that the check after the pause can show that starting a leg does
            // not set it again.
            animator.ResetTrigger("Turn180");
            Assert.Equal(leg % 2 == 1, patrol.invertedPath);
            float pause = scene.SecondsUntil(() => patrol.followingPath);
            Assert.InRange(pause, delay + yoyoWait - 1.5f * GuardScene.Frame, delay + yoyoWait + 1.5f * GuardScene.Frame);
            Assert.False(animator.IsTriggerSet("Turn180"));
        }
    }

    [Fact]
    public void A_yoyo_patrol_walks_back_to_its_start_facing_the_way_it_walks()
    {
        using var scene = new GuardScene();
        var patrol = GuardScene.Patrolled<CharacterPatrolController>(Vector3.Zero, StraightRoute, p =>
        {
            p.startPathOnStart = true;
            p.yoyoPatrol = true;
            p.timeBeforeYoyoPatroling = 0f;
        });

        // invertedPath flips when the outward leg ends, before the walk back begins, so the test
        // waits for the flag, then the leg, then the middle of the 6-unit route before it looks at
        // the facing.
        scene.SecondsUntil(() => patrol.invertedPath);
        scene.SecondsUntil(() => patrol.followingPath);
        scene.SecondsUntil(() => patrol.currentPathPosition < 3f);
        Assert.True(patrol.Node.Forward.Z < -0.9f, $"faces {patrol.Node.Forward}");
        scene.SecondsUntil(() => !patrol.invertedPath);

        GuardScene.Near(Vector3.Zero, patrol.Node.Position, 0.15f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_braking_a_character_slows_in_the_last_fifth_of_the_path_but_never_below_one_unit_a_second(bool backwards)
    {
        using var scene = new GuardScene();
        var longRoute = new[] { Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 20f) };
        var patrol = GuardScene.Patrolled<CharacterPatrolController>(Vector3.Zero, longRoute, p =>
        {
            p.startPathOnStart = true;
            p.decelerateAproachingEnd = true;
        });
        float length = patrol.selfPath!.PathLength;
        // Set before the first step, so that the first leg already runs from the path's end to its
        // start.
        if (backwards)
        {
            patrol.invertedPath = true;
            patrol.currentPathPosition = length;
        }

        // Speeds are sorted by position, not by time: on this path of about 20 units the zone is
        // everything beyond 16, whichever way the walker goes.
        var zone = new List<float>();
        var outside = new List<float>();
        scene.Step();
        scene.SecondsUntil(() => patrol.followingPath);
        while (patrol.followingPath)
        {
            scene.Step();
            // The frame that ends the leg is left out, so its stopped state does not count as a
            // walking speed.
            if (!patrol.followingPath) break;
            (patrol.currentPathPosition > 0.8f * length ? zone : outside).Add(patrol.currentSpeed);
        }

        Assert.NotEmpty(zone);
        Assert.All(zone, s => Assert.True(s >= 1f - 1e-4f, $"speed {s}"));
        if (backwards)
        {
            // The braking zone is measured from the path's start: walking back it is the walk's first fifth.
            Assert.Equal(1f, zone[0], 3);
            Assert.True(zone.Max() < outside.Max() - 1f, $"braking zone up to {zone.Max()}, elsewhere up to {outside.Max()}");
            Assert.True(outside[^1] > 4f, $"ends at {outside[^1]}");
        }
        else
        {
            Assert.True(zone[0] > 4f && zone[^1] < 2f, $"slows from {zone[0]} to {zone[^1]}");
        }
    }

    /// <summary>A patrol that counts its leg ends.</summary>
    private sealed class CountingPatrol : CharacterPatrolController
    {
        public int stops;

        /// <summary>
        /// Runs when a leg ends, through the base class's own call; the base does the stopping, so
        /// it must still be called after the count.
        /// </summary>
        public override void StopPatrol()
        {
            stops++;
            base.StopPatrol();
        }
    }

    [Fact]
    public void A_braking_patrol_that_starts_over_walks_its_next_leg_instead_of_ending_it_at_once()
    {
        using var scene = new GuardScene();
        var patrol = GuardScene.Patrolled<CountingPatrol>(Vector3.Zero, StraightRoute, p =>
        {
            p.startPathOnStart = true;
            p.restartPatrolOnEnd = true;
            p.decelerateAproachingEnd = true;
            p.patrolStartDelay = 0.2f;
        });

        // The leg that ends here was braked. In the 0.6 s that follow, 0.2 s is the start delay,
        // and a second stop would mean that the new leg ended as soon as it began.
        scene.SecondsUntil(() => patrol.stops == 1);
        scene.StepSeconds(0.6f);

        Assert.Equal(1, patrol.stops);
        Assert.True(patrol.followingPath);
        Assert.InRange(patrol.currentPathPosition, 0.3f, 3f);
    }

    [Fact]
    public void A_patrol_that_restarts_on_end_walks_again_from_the_start()
    {
        using var scene = new GuardScene();
        var patrol = GuardScene.Patrolled<CharacterPatrolController>(Vector3.Zero, StraightRoute, p =>
        {
            p.startPathOnStart = true;
            p.restartPatrolOnEnd = true;
            p.patrolStartDelay = 0.3f;
        });

        scene.SecondsUntil(() => !patrol.isFirstPatrol);
        // A restart puts the path position back to exactly 0 and keeps the direction forward,
        // unlike a yo-yo, which inverts it.
        Assert.Equal(0f, patrol.currentPathPosition);
        Assert.False(patrol.invertedPath);
        scene.SecondsUntil(() => patrol.followingPath);
        scene.Step(10);

        Assert.InRange(patrol.Node.Position.Z, 0.01f, 1.5f);
    }

    [Fact]
    public void A_patrol_with_neither_flag_stops_at_the_end_and_its_move_speed_falls_to_zero()
    {
        using var scene = new GuardScene();
        var patrol = GuardScene.Patrolled<CharacterPatrolController>(Vector3.Zero, StraightRoute, p => p.startPathOnStart = true);

        scene.SecondsUntil(() => !patrol.isFirstPatrol);
        var stoppedAt = patrol.Node.Position;
        scene.StepSeconds(2f);

        Assert.False(patrol.followingPath);
        // Compared without tolerance: once stopped, the walker may not drift at all. The two
        // seconds also give MoveSpeed time to fall all the way to 0.
        Assert.Equal(stoppedAt, patrol.Node.Position);
        Assert.Equal(0f, AnimatorOf(patrol).GetFloat("MoveSpeed"));
    }

    [Fact]
    public void A_looped_route_never_ends()
    {
        using var scene = new GuardScene();
        var ring = new[] { Vector3.Zero, new Vector3(3f, 0f, 3f), new Vector3(0f, 0f, 6f), new Vector3(-3f, 0f, 3f) };
        var patrol = GuardScene.Patrolled<CharacterPatrolController>(Vector3.Zero, ring, p => p.startPathOnStart = true, looped: true);
        float length = patrol.selfPath!.PathLength;

        // The position on a looped path keeps counting past the length and is not wrapped to it,
        // so 2.5 lengths means two and a half laps without an end.
        scene.SecondsUntil(() => patrol.currentPathPosition > 2.5f * length);

        Assert.True(patrol.followingPath);
        Assert.True(patrol.isFirstPatrol);
        Assert.InRange(AnimatorOf(patrol).GetFloat("MoveSpeed"), 0.95f, 1f);
    }

    [Fact]
    public void A_leg_start_sets_the_watching_emphasis_and_the_walking_animation()
    {
        using var scene = new GuardScene();
        var patrol = GuardScene.Patrolled<CharacterPatrolController>(Vector3.Zero, StraightRoute, p => p.watchingEnfasis = 0.7f);
        var animator = AnimatorOf(patrol);
        scene.Step(3);
        Assert.False(patrol.followingPath);

        patrol.StartPatrolFromEvent();
        scene.Step();

        Assert.True(patrol.followingPath);
        Assert.True(animator.GetBool("IsMoving"));
        Assert.Equal(0.7f, animator.GetFloat("WatchingEnfasis"));
    }

    [Fact]
    public void A_broken_patrol_leaves_the_character_where_it_is_until_a_new_start()
    {
        using var scene = new GuardScene();
        var patrol = GuardScene.Patrolled<CharacterPatrolController>(Vector3.Zero, StraightRoute, p => p.startPathOnStart = true);
        scene.SecondsUntil(() => patrol.currentPathPosition > 1f);

        patrol.BreakPatrolFromThirdFactor();
        var brokenAt = patrol.Node.Position;
        scene.StepSeconds(1f);
        GuardScene.Near(brokenAt, patrol.Node.Position);
        // A break is not a leg's end: isFirstPatrol stays true, and the later start has to carry
        // the walker beyond the point where it broke off.
        Assert.True(patrol.isFirstPatrol);

        patrol.StartPatrolFromEvent();
        scene.StepSeconds(0.5f);
        Assert.True(patrol.Node.Position.Z > brokenAt.Z + 0.2f);
    }

    [Fact]
    public void A_patrol_without_a_route_leaves_its_character_alone()
    {
        using var scene = new GuardScene();
        var node = new Node("Walker") { LocalPosition = new Vector3(1f, 0f, 1f) };
        var animator = GuardScene.AddAnimator(node);
        node.AddComponent<BaseCharacter>();
        animator.SetFloat("MoveSpeed", 0.4f);
        var patrol = node.AddComponent<CharacterPatrolController>();
        // Forced on so that the patrol has a reason to walk; with no path it must still leave the
        // position and the animator alone, whose 0.4 would show a change.
        patrol.followingPath = true;

        scene.Step(5);

        Assert.Null(patrol.selfPath);
        GuardScene.Near(new Vector3(1f, 0f, 1f), node.Position);
        Assert.Equal(0.4f, animator.GetFloat("MoveSpeed"));
    }

    [Fact]
    public void Walking_a_route_allocates_nothing()
    {
        using var scene = new GuardScene();
        var ring = new[] { Vector3.Zero, new Vector3(3f, 0f, 3f), new Vector3(0f, 0f, 6f) };
        var patrol = GuardScene.Patrolled<CharacterPatrolController>(Vector3.Zero, ring, p =>
        {
            p.startPathOnStart = true;
            p.decelerateAproachingEnd = true;
        }, looped: true);
        scene.SecondsUntil(() => patrol.followingPath);
        // The leg's start and five more frames come first, so that their work is not measured.
        scene.Step(5);

        long allocated = AllocationProbe.Least(() =>
        {
            // Calls Update directly, so that only the patrol's own work is measured and not the
            // rest of a host frame.
            for (int i = 0; i < 200; i++) patrol.Update();
        });

        Assert.Equal(0, allocated);
        Assert.True(patrol.followingPath);
    }
}
