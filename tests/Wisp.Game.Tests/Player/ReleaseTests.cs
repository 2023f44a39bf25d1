/*
 * Possesses a thing and then checks each trigger that lets the ghost go: a drag, a delay, a count
 * of events or a breaker volume. Possessed brings a scene to the point where the dive is over, and
 * tests that care about the frames right after the tap build the scene themselves. Releases are
 * seen at once in isPossessed, while the landing place is read 0.15 s later, when the ghost has
 * arrived. Drag tests centre the joystick before that reading, since the free ghost listens to the
 * same stick.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Physics;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Player;

/// <summary>The ways a possessed thing lets the ghost go: a drag of a new touch, a timer, a breaker volume and a count of level events.</summary>
public class ReleaseTests
{
    /// <summary>
    /// The set-up runs on the thing before the first frame. The scene is returned open and the
    /// caller owns it, so a test has to dispose of it, here with a using on the returned scene.
    /// </summary>
    private static (PlayerScene Scene, Possessable Thing) Possessed(Action<Possessable> setUp)
    {
        var scene = new PlayerScene();
        var thing = scene.AddPossessable("Wolf", new Vector3(0.5f, PlayerScene.GhostHeight, 0), setUp: setUp);
        var node = new Node("GhostToParticles");
        var dive = node.AddComponent<GhostToParticles>();
        scene.Step();
        scene.Tap();
        scene.Dive(thing, dive);
        Assert.True(thing.isPossessed);
        return (scene, thing);
    }

    [Fact]
    public void Only_a_drag_of_a_new_touch_releases_the_ghost_one_unit_that_way()
    {
        var (scene, thing) = Possessed(p => p.unpossessWhenMoving = true);
        using var _ = scene;
        // Vectors before a new touch (the lifted finger's own, say) never release.
        scene.Joystick(1f, 0f);
        scene.Step(5);
        Assert.True(thing.isPossessed);

        // A new touch only arms the release. The zero vector that follows is no drag, so three
        // more frames pass without one; the first vector with a length releases on the next frame.
        scene.TouchDown();
        scene.Joystick(0f, 0f);
        scene.Step(3);
        Assert.True(thing.isPossessed);
        scene.Joystick(1f, 0f);
        scene.Step();
        Assert.False(thing.isPossessed);
        Assert.Equal(Vector3.Zero, thing.desiredMove);

        // The free ghost would walk on from the same vector; let go of the stick to see where it landed.
        scene.Joystick(0f, 0f);
        scene.StepSeconds(0.15f);
        // A drag puts the ghost a whole unit away in the drag's direction, not the half unit ahead
        // of a release without a destination.
        var landing = thing.Position + Vector3.UnitX;
        PlayerScene.Near(new Vector3(landing.X, PlayerScene.GhostHeight, landing.Z), scene.Ghost.Node.Position);
        // The release stops listening to the joystick.
        scene.Joystick(0f, 1f);
        Assert.Equal(Vector3.Zero, thing.desiredMove);
    }

    /// <summary>
    /// No dive is played here, because its 0.2 s would hide a release that is not ready to listen
    /// from the first frame on.
    /// </summary>
    [Fact]
    public void A_new_touch_on_the_frame_right_after_the_possession_already_releases_with_its_drag()
    {
        using var scene = new PlayerScene();
        var thing = scene.AddPossessable("Wolf", new Vector3(0.5f, PlayerScene.GhostHeight, 0), setUp: p => p.unpossessWhenMoving = true);
        scene.Step();
        scene.Tap();
        Assert.True(thing.isPossessed);

        scene.TouchDown();
        scene.Joystick(1f, 0f);
        scene.Step();
        Assert.False(thing.isPossessed);
    }

    [Fact]
    public void A_blocked_release_waits_until_it_is_unblocked_and_then_uses_the_stored_move()
    {
        var (scene, thing) = Possessed(p => p.unpossessWhenMoving = true);
        using var _ = scene;
        thing.unpossessionIsBlocked = true;
        scene.TouchDown();
        scene.Step();
        // Pushed only while the release is blocked. Nothing is sent again before the unblocking,
        // so the landing one unit toward -z shows that the move was kept.
        scene.Joystick(0f, -1f);
        scene.Step(10);
        Assert.True(thing.isPossessed);

        thing.unpossessionIsBlocked = false;
        scene.Step();
        Assert.False(thing.isPossessed);
        scene.Joystick(0f, 0f);
        scene.StepSeconds(0.15f);
        var landing = thing.Position - Vector3.UnitZ;
        PlayerScene.Near(new Vector3(landing.X, PlayerScene.GhostHeight, landing.Z), scene.Ghost.Node.Position);
    }

    /// <summary>
    /// The two seconds count from the possessed event, not from the tap; the event comes on the
    /// frame after it.
    /// </summary>
    [Fact]
    public void An_instant_release_comes_its_delay_after_the_possessed_event()
    {
        var scene = new PlayerScene();
        using var _ = scene;
        var thing = scene.AddPossessable("Ball", new Vector3(0.5f, PlayerScene.GhostHeight, 0), setUp: p =>
        {
            p.instantUnposses = true;
            p.delayBeforeInstantUnposses = 2f;
        });
        // Starts below zero, so a positive value shows that the event was raised.
        double raisedAt = -1;
        thing.onGetPossesed.AddListener(() => raisedAt = scene.Host.Runtime.Time.FrameTime);
        scene.Step();
        scene.Tap();
        // The dive (as the effects manager plays it) starts in the frame of the possession.
        new Node("GhostToParticles").AddComponent<GhostToParticles>().DOGhostToParticles(thing, scene.Ghost.Node);
        scene.Step();
        Assert.True(raisedAt > 0);

        // 98 frames pass with the thing still held, and two more complete the 2 s.
        scene.StepSeconds(1.96f);
        Assert.True(thing.isPossessed);
        scene.StepSeconds(0.04f);
        Assert.False(thing.isPossessed);
        Assert.False(scene.Ghost.isPossessing);
    }

    [Fact]
    public void The_fifth_counted_event_releases_the_ghost_at_the_exit_and_the_sixth_is_ignored()
    {
        var (scene, thing) = Possessed(_ => { });
        using var _ = scene;
        // The counters are static and shared between tests, so fresh events are set first. That
        // must happen before SubscribeEvent, or the counter would not be listening to the ones
        // invoked below.
        HumanoidBehaviours.possessionEventCounter = new GameEvent();
        SimpleWatchmen.possessionEventCounter = new GameEvent();
        var exit = new Node("Exit") { LocalPosition = new Vector3(-4f, 2f, 6f) };
        var counter = thing.Node.AddComponent<UnpossessAtCount>();
        counter.exit = exit;
        counter.SubscribeEvent();

        // Both events feed one count: three from the first and one from the second make four,
        // which still holds the ghost. The next one is the fifth and releases it.
        for (int i = 0; i < 3; i++) HumanoidBehaviours.possessionEventCounter.Invoke();
        SimpleWatchmen.possessionEventCounter.Invoke();
        Assert.True(thing.isPossessed);
        SimpleWatchmen.possessionEventCounter.Invoke();
        Assert.False(thing.isPossessed);
        Assert.True(counter.done);
        scene.StepSeconds(0.15f);
        PlayerScene.Near(new Vector3(-4f, PlayerScene.GhostHeight, 6f), scene.Ghost.Node.Position);

        // Possessed again, so that a further release would show. The sixth event changes nothing
        // because the counter is done, and the count stays at 5.
        thing.GetPossessed(scene.Ghost);
        HumanoidBehaviours.possessionEventCounter.Invoke();
        Assert.True(thing.isPossessed);
        Assert.Equal(5, counter.count);
    }

    [Fact]
    public void Counting_starts_without_either_event_existing()
    {
        var (scene, thing) = Possessed(_ => { });
        using var _ = scene;
        var counter = thing.Node.AddComponent<UnpossessAtCount>();
        counter.SubscribeEvent();
        Assert.Equal(0, counter.count);
    }

    [Fact]
    public void A_breaker_volume_throws_the_ghost_out_and_makes_the_thing_immune()
    {
        using var scene = new PlayerScene();
        var cart = Characters.Person(new Vector3(0.5f, 0, 0), before: n => n.AddComponent<Possessable>());
        var thing = cart.GetComponent<Possessable>()!;
        var breakerNode = new Node("Breaker") { LocalPosition = new Vector3(0.5f, 0, 6f) };
        breakerNode.AddComponent<BoxCollider>().isTrigger = true;
        breakerNode.AddComponent<PossessionBreaker>();
        scene.Step();
        scene.Tap();
        scene.Dive(thing, new Node("GhostToParticles").AddComponent<GhostToParticles>());
        // Switched on by hand, so the check below can show that the breaker also ends an attack.
        cart.isAttacking = true;

        // Moves the body straight into the trigger; the physics steps that follow have to notice
        // the overlap before the breaker can act.
        cart.rb!.position = new Vector3(0.5f, 0, 6f);
        scene.Step(3);
        Assert.False(thing.isPossessed);
        Assert.True(thing.inmuneToPossesion);
        Assert.False(cart.isAttacking);
        Assert.False(scene.Ghost.isPossessing);
    }
}
