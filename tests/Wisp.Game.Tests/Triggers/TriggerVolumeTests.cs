/*
 * Moves kinematic spheres in and out of trigger volumes at the origin and counts the events that
 * the volumes raise. Visit does the round trips, stepping the scene after each move so that
 * physics can notice the change. The tests cover entering, leaving and a list of accepted
 * colliders, each with firing once and firing again. Every body starts outside, and the scene is
 * stepped before the first visit.
 */
using Wisp.Engine.Physics;
using Wisp.Game.Hazards.Triggers;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Triggers;

public class TriggerVolumeTests
{
    private static readonly Vector3 Inside = Vector3.Zero;
    /// <summary>
    /// Five units away is well clear of a volume of size 2 at the origin, even with the sphere's
    /// 0.3 radius.
    /// </summary>
    private static readonly Vector3 Outside = new(0f, 0f, 5f);

    // Goes in and out of the volume the given number of times.
    private static void Visit(HazardScene scene, Rigidbody body, int times)
    {
        // Zero visits is allowed and leaves the body where it is.
        for (int i = 0; i < times; i++)
        {
            body.MovePosition(Inside);
            // Without steps between the two moves the body would never be seen inside, and no
            // entry or exit would be raised.
            scene.Step(3);
            body.MovePosition(Outside);
            scene.Step(3);
        }
    }

    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(false, 3, 3)]
    [InlineData(true, 1, 1)]
    [InlineData(true, 3, 1)]
    public void A_generic_trigger_fires_on_every_entry_or_only_the_first(bool once, int visits, int fired)
    {
        using var scene = new HazardScene();
        var trigger = HazardScene.Volume<GenericTrigger>("Zone", Inside, Vector3.One * 2f);
        trigger.activateOnce = once;
        int count = 0;
        trigger.onEnterEvent.AddListener(() => count++);
        var body = Mover.Make("Box", Outside, out _);
        scene.Step(2);

        Visit(scene, body, visits);

        Assert.Equal(fired, count);
        // The flag is set by the first entry even when activateOnce is false, so it records that
        // the trigger has fired, not that it is spent.
        Assert.True(trigger.alreadyActivated);
    }

    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(false, 3, 3)]
    [InlineData(true, 3, 1)]
    public void An_exit_trigger_fires_on_leaving_only(bool once, int visits, int fired)
    {
        using var scene = new HazardScene();
        var trigger = HazardScene.Volume<TriggerExitBehaviour>("Zone", Inside, Vector3.One * 2f);
        trigger.activateOnce = once;
        int count = 0;
        trigger.onExitEvent.AddListener(() => count++);
        var body = Mover.Make("Box", Outside, out _);
        scene.Step(2);

        // The first visit is made by hand so the count can be checked while the body is inside;
        // entering alone must not fire.
        body.MovePosition(Inside);
        scene.Step(3);
        Assert.Equal(0, count);
        body.MovePosition(Outside);
        scene.Step(3);
        // One visit is already done: 3 visits leave 2 here, and 1 leaves none.
        Visit(scene, body, visits - 1);

        Assert.Equal(fired, count);
    }

    [Fact]
    public void A_specific_trigger_ignores_unlisted_colliders_without_spending_its_shot()
    {
        using var scene = new HazardScene();
        var trigger = HazardScene.Volume<SpecificTrigger>("Zone", Inside, Vector3.One * 2f);
        int count = 0;
        trigger.OnTriggerEvent.AddListener(() => count++);
        var stranger = Mover.Make("Stranger", Outside, out _);
        // Starts three units to the side, so the two spheres do not overlap at the start.
        var key = Mover.Make("Key", Outside + Vector3.UnitX * 3f, out var keySphere);
        // The list holds colliders, not bodies or nodes, which is why Make hands the sphere out.
        trigger.triggeringColliders.Add(keySphere);
        scene.Step(2);

        // Two visits by an unlisted collider must neither fire nor set the flag, or the key could
        // no longer fire below.
        Visit(scene, stranger, 2);
        Assert.Equal(0, count);
        Assert.False(trigger.alreadyActivated);

        // The key enters twice but counts once, because activateOnce is left at its default of
        // true.
        Visit(scene, key, 2);
        Assert.Equal(1, count);
        Assert.True(trigger.alreadyActivated);
    }

    [Fact]
    public void A_specific_trigger_that_may_fire_again_fires_on_every_listed_entry()
    {
        using var scene = new HazardScene();
        var trigger = HazardScene.Volume<SpecificTrigger>("Zone", Inside, Vector3.One * 2f);
        // Turned off by hand, since this trigger starts with it on, unlike the other two.
        trigger.activateOnce = false;
        int count = 0;
        trigger.OnTriggerEvent.AddListener(() => count++);
        var key = Mover.Make("Key", Outside, out var keySphere);
        trigger.triggeringColliders.Add(keySphere);
        scene.Step(2);

        Visit(scene, key, 3);

        Assert.Equal(3, count);
    }

    [Fact]
    public void Trigger_defaults_match_level_data()
    {
        // Bare instances without a node are enough here, as only the initial field values are
        // read.
        Assert.False(new GenericTrigger().activateOnce);
        Assert.True(new SpecificTrigger().activateOnce);
        Assert.False(new TriggerExitBehaviour().activateOnce);
    }
}
