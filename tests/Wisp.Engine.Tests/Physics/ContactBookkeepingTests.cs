/*
 * Steps a PhysicsScene and checks which contact notifications reach components when a contact
 * ends, starts again or changes listeners. One test reads a ContactLog while a box leaves the
 * floor and lands again beside an active trigger overlap; the other reads StayCounter totals while
 * listeners join and leave a lasting contact. Counts are cumulative over the whole run, so an
 * assertion depends on the steps made before it.
 */
using System.Numerics;
using Wisp.Engine.Core;

namespace Wisp.Engine.Tests.PhysicsTests;

public class ContactBookkeepingTests
{
    [Fact]
    public void A_box_lifted_off_the_floor_and_dropped_again_is_told_a_new_landing_while_a_trigger_holds_the_old_pair()
    {
        using var s = new PhysicsScene();
        var floor = PhysicsScene.Floor();
        var box = PhysicsScene.BoxBody("Box", new Vector3(0, 0.5f, 0), Vector3.One);
        var log = box.Node.AddComponent<ContactLog>();
        s.Step(10);
        Assert.Equal(1, log.Count("CollisionEnter Floor"));

        box.position = new Vector3(0, 3, 0);
        s.Step();
        Assert.Equal(1, log.Count("CollisionExit Floor"));
        // The pair the landing was told with is free now; an overlap that starts next takes it over.
        PhysicsScene.StaticBox("Zone", new Vector3(10, 0.5f, 0), new Vector3(2, 2, 2), trigger: true);
        var probe = PhysicsScene.BoxBody("Probe", new Vector3(10, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), kinematic: true);
        var probeLog = probe.Node.AddComponent<ContactLog>();
        // The box falls 2.5 units to rest at y = 0.5, about 0.71 s or 36 steps, so 60 steps cover
        // the second landing.
        s.Step(60);

        Assert.Equal(1, probeLog.Count("TriggerEnter Zone"));
        Assert.Equal(2, log.Count("CollisionEnter Floor"));
        Assert.InRange(box.position.Y, 0.45f, 0.55f);
        Assert.Equal(floor.Name, log.Collisions[^1].collider.Name);
    }

    [Fact]
    public void Stay_notifications_follow_listeners_added_and_removed_while_the_contact_lasts()
    {
        using var s = new PhysicsScene();
        var floor = PhysicsScene.Floor();
        var box = PhysicsScene.BoxBody("Box", new Vector3(0, 0.5f, 0), Vector3.One);
        s.Step(5);

        // A listener that arrives after the contact began still hears it stay.
        var late = floor.Node.AddComponent<StayCounter>();
        s.Step(5);
        Assert.InRange(late.Stays, 4, 5);

        // Removing one listener leaves the other on the same node hearing.
        var second = floor.Node.AddComponent<StayCounter>();
        EngineObject.Destroy(late);
        s.Step(5);
        // The baseline is read five steps after the destroy, so the check does not depend on the
        // exact step in which removal takes effect.
        int heard = late.Stays;
        s.Step(5);
        Assert.Equal(heard, late.Stays);
        Assert.InRange(second.Stays, 9, 10);
        Assert.Single(floor.Node.Components, c => c is StayCounter);
        Assert.True(box.position.Y > 0.45f);
    }
}
