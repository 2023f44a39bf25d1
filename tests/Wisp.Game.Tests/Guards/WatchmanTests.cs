/*
 * Checks how SimpleWatchmen react to seeing the ghost and to being hit, in a GuardScene stepped
 * frame by frame. The Watchman helper places one within sight range, so the way it faces decides
 * whether the ghost is caught. Catching tests wait for gameOver and then follow the ghost, the
 * watchman's tweens and the end of the level. Hit tests call GetHit directly, usually after one
 * step, and read the points, animator triggers, collider and sight radius. Stuns are also
 * announced through a static event shared by watchmen, which the last two tests observe through
 * UnpossessAtCount.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Services;
using Wisp.Engine.Tweens;
using Wisp.Engine.Vision;
using Wisp.Game.Core;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Guards;

/// <summary>Watchmen: catching the ghost on sight, the lost level, black-hole hits, stunning and knock-outs.</summary>
public class WatchmanTests
{
    /// <summary>A watchman inside the level four units up +z from the ghost, looking at it or away.</summary>
    private static SimpleWatchmen Watchman(GuardScene scene, bool facingGhost = true, Action<SimpleWatchmen>? data = null)
    {
        var node = new Node("Watchman", scene.Level.Node) { LocalPosition = new Vector3(0f, 0.3f, 4f) };
        node.Forward = facingGhost ? -Vector3.UnitZ : Vector3.UnitZ;
        GuardScene.AddAnimator(node);
        node.AddComponent<CapsuleCollider>();
        var eye = new Node("Eye", node);
        var cone = eye.AddComponent<VisionCone>();
        // The ghost is about four units away, so a radius of 6 covers it and only the facing keeps
        // it out of view.
        cone.viewRadius = 6f;
        cone.viewAngle = 60f;
        var watchman = new SimpleWatchmen();
        // The callback runs before the component is attached, so values such as impactPoints are
        // in place when the watchman starts.
        data?.Invoke(watchman);
        return node.AddComponentInstance(watchman);
    }

    private static Animator AnimatorOf(Component c) => c.GetComponent<Animator>()!;

    [Fact]
    public void A_watchman_that_sees_the_ghost_sucks_it_in_and_the_level_is_lost_half_a_second_later()
    {
        using var scene = new GuardScene();
        var flare = new Node("Flare");
        var particles = flare.AddComponent<ParticleSystem>();
        // The flare starts switched off so that finding it active later proves that the catch
        // turned it on.
        flare.SetActive(false);
        var watchman = Watchman(scene, data: w => w.attackParticles = particles);
        // An authored look-around that would turn it away again.
        watchman.Node.AddComponentInstance(new TweenAnimation
        {
            kind = TweenAnimationKind.Rotate, offset = new Vector3(0f, 90f, 0f), duration = 1f, loops = -1, loopType = LoopType.Yoyo, autoPlay = true,
        });

        scene.SecondsUntil(() => watchman.gameOver, 0.2f);

        float caughtAt = Time.Now;
        // Caught: it stops steering and is pulled in toward the watchman, gone before the level ends.
        Assert.True(scene.Ghost.IsLost);
        Assert.Equal(LoseReason.Caught, scene.Manager.loseReason);
        // Measured at the moment of the catch, to be compared with the distance at which the ghost
        // disappears.
        float before = Vector3.Distance(scene.Ghost.Position, watchman.Position);
        scene.SecondsUntil(() => !scene.Ghost.Node.ActiveSelf, GhostCharacter.LoseMomentTime + 0.05f);
        Assert.True(Vector3.Distance(scene.Ghost.Position, watchman.Position) < before);
        Assert.Same(scene.Ghost.Node, watchman.target);
        Assert.True(flare.ActiveSelf);
        Assert.Equal(0f, watchman.selfSight!.viewRadius);
        // The ghost is already gone here while the level still runs, which fixes the order of the
        // two events.
        Assert.False(scene.Manager.levelEnded);

        scene.SecondsUntil(() => scene.Manager.levelEnded);
        Assert.InRange(Time.Now - caughtAt, 0.46f, 0.52f);
        // The tween swings 90 degrees in one second, so if it had kept running through the
        // half-second wait the watchman would no longer face -z within the few degrees allowed
        // here.
        Assert.InRange(Vector3.Dot(watchman.Node.Forward, -Vector3.UnitZ), 0.999f, 1.001f);
        // Being caught and then losing the level must give one heavy impact between them, not one
        // each.
        Assert.Equal(1, Haptics.Current.Count(HapticKind.HeavyImpact));
    }

    [Fact]
    public void A_watchman_that_sees_the_ghost_stops_its_authored_route_where_it_is()
    {
        using var scene = new GuardScene();
        var watchman = Watchman(scene);
        var route = watchman.Node.AddComponentInstance(new TweenPathAnimation
        {
            waypoints = [new Vector3(3f, 0.3f, 4f), new Vector3(3f, 0.3f, 8f)], duration = 4f, pathType = PathType.Linear, autoPlay = true,
        });

        scene.SecondsUntil(() => watchman.gameOver, 0.2f);
        // Taken after the catch, since the route may already have moved the watchman a little
        // before it saw the ghost.
        var caughtAt = watchman.Node.Position;
        scene.StepSeconds(1f);

        Assert.False(route.IsPlaying);
        GuardScene.Near(caughtAt, watchman.Node.Position);
    }

    [Fact]
    public void A_watchman_looking_away_does_nothing()
    {
        using var scene = new GuardScene();
        var watchman = Watchman(scene, facingGhost: false);

        scene.StepSeconds(1f);

        Assert.False(watchman.gameOver);
        Assert.True(scene.Ghost.Node.ActiveSelf);
        Assert.Null(watchman.target);
    }

    [Theory]
    // impact points, hits, stunned (dizzy trigger and counter), knocked out (die trigger, collider off), points left
    [InlineData(2, 1, true, false, 1)]
    [InlineData(2, 2, true, true, 0)]
    [InlineData(1, 1, false, true, 0)]
    [InlineData(3, 1, false, false, 2)]
    [InlineData(3, 3, true, true, 0)]
    public void Black_hole_hits_stun_a_watchman_at_its_second_to_last_point_and_knock_it_out_at_its_last(
        int points, int hits, bool stunned, bool knockedOut, int left)
    {
        using var scene = new GuardScene();
        var watchman = Watchman(scene, facingGhost: false, data: w => w.impactPoints = points);
        // The static event is used without a null check just below, so the watchman gets a frame
        // to set itself up first.
        scene.Step();
        int counted = 0;
        SimpleWatchmen.possessionEventCounter!.AddListener(() => counted++);

        // With 3 points the hits leave 2, 1 and 0: no effect, then the stun, then the knock-out.
        // With 1 point the first hit goes straight to 0, so the stun is skipped.
        for (int i = 0; i < hits; i++) watchman.GetHit();

        var animator = AnimatorOf(watchman);
        Assert.Equal(left, watchman.impactPoints);
        Assert.Equal(stunned, animator.IsTriggerSet("GetDizzy"));
        // Only the stun raises the event: the row with 2 points and 2 hits ends in a knock-out,
        // yet the count stays at 1.
        Assert.Equal(stunned ? 1 : 0, counted);
        Assert.Equal(knockedOut, animator.IsTriggerSet("Die"));
        Assert.Equal(!knockedOut, watchman.GetComponent<Collider>()!.Enabled);
        // Either state blinds the watchman; the helper's radius of 6 survives only in the row
        // where 2 points are left.
        Assert.Equal(stunned || knockedOut ? 0f : 6f, watchman.selfSight!.viewRadius);
    }

    [Fact]
    public void A_stunned_watchman_never_sees_the_ghost_again()
    {
        using var scene = new GuardScene();
        var watchman = Watchman(scene, facingGhost: false);
        scene.Step();

        watchman.GetHit();
        // Turned to face the ghost only after the stun, so its blindness is the one thing that
        // keeps it from a catch.
        watchman.Node.Forward = -Vector3.UnitZ;
        scene.StepSeconds(1f);

        Assert.False(watchman.gameOver);
        Assert.True(scene.Ghost.Node.ActiveSelf);
        Assert.False(scene.Manager.levelEnded);
    }

    [Fact]
    public void An_interrupted_watch_stays_blind_even_with_the_ghost_already_in_sight()
    {
        using var scene = new GuardScene();
        var watchman = Watchman(scene);
        // The cone has looked once before the watchman's first frame, so the ghost is on its list.
        watchman.selfSight = watchman.GetComponentInChildren<VisionCone>();
        watchman.selfSight!.Refresh();
        Assert.NotEmpty(watchman.selfSight.visibleTargets);

        // The ghost is already listed as visible, so this fails if the watchman still acts on that
        // earlier sighting after the interruption.
        watchman.InterrumptWatch();
        scene.StepSeconds(1f);

        Assert.False(watchman.gameOver);
        Assert.True(scene.Ghost.Node.ActiveSelf);
    }

    [Fact]
    public void A_watchman_created_mid_level_keeps_the_counters_already_listening()
    {
        using var scene = new GuardScene();
        Watchman(scene, facingGhost: false);
        scene.Step();
        var counter = new Node("Statue").AddComponent<UnpossessAtCount>();
        counter.SubscribeEvent();

        // The second watchman starts up after the counter subscribed; if its start replaced the
        // static event, the hit below would go uncounted.
        var late = Watchman(scene, facingGhost: false);
        scene.Step();
        late.GetHit();

        Assert.Equal(1, counter.count);
    }

    [Fact]
    public void A_watchman_stun_counts_towards_a_release_at_count()
    {
        using var scene = new GuardScene();
        var first = Watchman(scene, facingGhost: false);
        scene.Step();
        var holder = new Node("Statue");
        var counter = holder.AddComponent<UnpossessAtCount>();
        counter.SubscribeEvent();

        first.GetHit();
        // The first hit stuns and the second knocks out, so two hits add one to the count.
        first.GetHit();

        Assert.Equal(1, counter.count);
    }
}
