/*
 * Checks when a trigger overlap is reported and to which nodes, by stepping a small physics scene
 * by hand. A typical test places boxes, adds a ContactLog to the nodes it wants to hear from,
 * moves or alters something, steps, and reads back lines such as "TriggerEnter Zone". Logs are
 * added before the first step, so the enter line is caught as well. The two enums feed the
 * theories, letting one test body cover several kinds of mover and several ways for a side to
 * vanish.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;

namespace Wisp.Engine.Tests.PhysicsTests;

// The class, not the namespace of the same name that encloses it.
using Physics = Wisp.Engine.Physics.Physics;

public class TriggerTests
{
    /// <summary>
    /// The last kind swaps the roles: the moving box is the trigger and the zone is solid. In the
    /// other two the zone is the trigger.
    /// </summary>
    public enum Mover { KinematicMoved, DynamicWithVelocity, TriggerOnKinematicBody }

    /// <summary>Drives the mover one step's worth towards +x.</summary>
    private static void Drive(Rigidbody rb, Mover kind)
    {
        // Both branches cover the same ground when a step lasts 0.02 s: 5 units per second times
        // 0.02 is 0.1. The velocity is set again before each step, so nothing can slow the body
        // for longer than one step.
        if (kind == Mover.DynamicWithVelocity) rb.velocity = new Vector3(5, 0, 0);
        else rb.MovePosition(rb.position + new Vector3(0.1f, 0, 0));
    }

    [Theory]
    [InlineData(Mover.KinematicMoved)]
    [InlineData(Mover.DynamicWithVelocity)]
    [InlineData(Mover.TriggerOnKinematicBody)]
    public void Passing_through_tells_both_sides_enter_then_stays_then_exit(Mover kind)
    {
        using var s = new PhysicsScene();
        bool moverIsTrigger = kind == Mover.TriggerOnKinematicBody;
        // Exactly one of the two boxes is a trigger, whichever kind is tested, so the pair is
        // reported as a trigger pair and not as a collision.
        var zone = PhysicsScene.StaticBox("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: !moverIsTrigger);
        var rb = PhysicsScene.BoxBody("Mover", new Vector3(-3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f),
            kinematic: kind != Mover.DynamicWithVelocity, gravity: false, trigger: moverIsTrigger);
        var zoneLog = zone.Node.AddComponent<ContactLog>();
        var moverLog = rb.Node.AddComponent<ContactLog>();

        // From -3 to 3 at 0.1 a step takes about 60 steps. The cap of 80 ends the loop if the
        // mover gets stuck, and the missing exit then fails the test.
        for (int i = 0; i < 80 && rb.position.X < 3f; i++)
        {
            Drive(rb, kind);
            s.Step();
        }

        foreach (var (log, other) in new[] { (zoneLog, "Mover"), (moverLog, "Zone") })
        {
            Assert.Equal("TriggerEnter " + other, log.Entries[0]);
            Assert.Equal("TriggerExit " + other, log.Entries[^1]);
            Assert.Equal(1, log.Count("TriggerEnter " + other));
            Assert.Equal(1, log.Count("TriggerExit " + other));
            // With sizes as full edge lengths, the boxes overlap while the mover's centre is
            // between -1.25 and 1.25. That is about 25 steps, so five stays leave wide slack.
            Assert.True(log.Count("TriggerStay " + other) >= 5, string.Join(", ", log.Entries));
            // Taking off the one enter and the one exit, whatever remains must be a stay, so no
            // collision message or stray line can hide in the log.
            Assert.Equal(log.Entries.Count - 2, log.Count("TriggerStay " + other));
        }
        // A trigger never pushes: the mover went straight through.
        Assert.InRange(rb.position.Y, -0.01f, 0.01f);
    }

    /// <summary>
    /// The order matters: the three endings of the mover come first, and the test tells the sides
    /// apart by comparing with DestroyMover.
    /// </summary>
    public enum Ending { DisableMoverCollider, DeactivateMover, DestroyMover, DisableZoneCollider, DeactivateZone, DestroyZone }

    [Theory]
    [InlineData(Ending.DisableMoverCollider)]
    [InlineData(Ending.DeactivateMover)]
    [InlineData(Ending.DestroyMover)]
    [InlineData(Ending.DisableZoneCollider)]
    [InlineData(Ending.DeactivateZone)]
    [InlineData(Ending.DestroyZone)]
    public void A_side_that_goes_away_inside_tells_the_other_side_one_exit(Ending ending)
    {
        using var s = new PhysicsScene();
        var zone = PhysicsScene.StaticBox("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var rb = PhysicsScene.BoxBody("Mover", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), kinematic: true, gravity: false);
        var zoneLog = zone.Node.AddComponent<ContactLog>();
        var moverLog = rb.Node.AddComponent<ContactLog>();
        // The enter has to be on record first, otherwise an exit would have nothing to end.
        s.Step(3);
        Assert.Equal(1, zoneLog.Count("TriggerEnter Mover"));

        bool moverGoes = ending <= Ending.DestroyMover;
        var gone = moverGoes ? rb.Node : zone.Node;
        switch (ending)
        {
            case Ending.DisableMoverCollider: rb.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Ending.DisableZoneCollider: zone.Enabled = false; break;
            case Ending.DeactivateMover:
            case Ending.DeactivateZone: gone.SetActive(false); break;
            // Serves both destroy endings, since the node to remove was already picked above.
            default: EngineObject.Destroy(gone); break;
        }
        // Extra steps give a second, wrong exit time to show up before the count is checked.
        s.Step(5);

        // Only the side that stays is asked, because the other one's collider or node is gone.
        var (survivor, otherName) = moverGoes ? (zoneLog, "Mover") : (moverLog, "Zone");
        Assert.Equal(1, survivor.Count("TriggerExit " + otherName));
        Assert.Equal("TriggerExit " + otherName, survivor.Entries[^1]);
        Assert.Equal(0, s.World.PairCount);
    }

    [Fact]
    public void A_kinematic_body_entering_a_static_trigger_is_reported_to_both_and_to_the_body_node_of_a_child_collider()
    {
        using var s = new PhysicsScene();
        var zone = PhysicsScene.StaticBox("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var car = PhysicsScene.Node("Car", new Vector3(-3, 0, 0));
        var rb = car.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        // The bumper has a collider but no Rigidbody of its own, so it belongs to the body on its
        // parent node.
        var bumper = new Node("Bumper", car) { LocalPosition = new Vector3(1, 0, 0) };
        bumper.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
        var carLog = car.AddComponent<ContactLog>();
        var bumperLog = bumper.AddComponent<ContactLog>();
        var zoneLog = zone.Node.AddComponent<ContactLog>();

        Assert.Same(rb, bumper.GetComponent<BoxCollider>()!.attachedRigidbody);
        // The bumper's front starts at -1.9 and the zone's face is at -1, so contact comes after
        // about nine of the twelve steps.
        for (int i = 0; i < 12; i++)
        {
            rb.MovePosition(rb.position + new Vector3(0.1f, 0, 0));
            s.Step();
        }

        Assert.Equal("TriggerEnter Zone", carLog.Entries[0]);
        Assert.Equal("TriggerEnter Zone", bumperLog.Entries[0]);
        // The zone hears the name of the collider's node, not that of the node holding the body.
        Assert.Equal("TriggerEnter Bumper", zoneLog.Entries[0]);
        Assert.Equal(bumper.Position, car.Position + new Vector3(1, 0, 0));
    }

    [Fact]
    public void Two_triggers_entered_in_one_step_are_both_told_in_that_step_in_creation_order()
    {
        using var s = new PhysicsScene();
        PhysicsScene.StaticBox("ZoneA", new Vector3(-1, 0, 0), new Vector3(2, 2, 2), trigger: true);
        PhysicsScene.StaticBox("ZoneB", new Vector3(1, 0, 0), new Vector3(2, 2, 2), trigger: true);
        // A unit box at the origin reaches 0.5 to either side of x = 0, where the two zones meet,
        // so it will overlap both at once.
        var rb = PhysicsScene.BoxBody("Mover", new Vector3(0, 10, 0), Vector3.One, kinematic: true);
        var log = rb.Node.AddComponent<ContactLog>();
        s.Step(2);
        Assert.Empty(log.Entries);

        // Setting the position jumps there in one go, which makes both overlaps begin in the same
        // step.
        rb.position = Vector3.Zero;
        s.Step();

        Assert.Equal(new[] { "TriggerEnter ZoneA", "TriggerEnter ZoneB" }, log.Entries);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_gets_no_exit()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Floor();
        var zone = PhysicsScene.StaticBox("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var zoneLog = zone.Node.AddComponent<ContactLog>();
        var rb = PhysicsScene.BoxBody("Crate", new Vector3(0, 0.6f, 0), Vector3.One);

        Assert.True(s.Host.StepUntil(rb.IsSleeping, 600), "the crate never fell asleep");
        // If falling asleep dropped the pair, the exit would turn up during these steps.
        s.Step(100);

        Assert.True(rb.IsSleeping());
        Assert.Equal(1, zoneLog.Count("TriggerEnter Crate"));
        Assert.Equal(0, zoneLog.Count("TriggerExit Crate"));
        Assert.Equal("TriggerStay Crate", zoneLog.Entries[^1]);
    }

    [Fact]
    public void A_trigger_floor_does_not_hold_a_falling_body()
    {
        using var s = new PhysicsScene();
        PhysicsScene.StaticBox("Pit", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), trigger: true);
        var ball = PhysicsScene.SphereBody("Ball", new Vector3(0, 1, 0), 0.5f);
        s.Step(60);
        // A solid pit would hold the ball near y = 0.5. Below -2 it has also left the box, whose
        // underside is at -1.
        Assert.True(ball.position.Y < -2f, $"ball at {ball.position}");
    }

    [Fact]
    public void Layers_that_do_not_collide_report_no_trigger()
    {
        using var s = new PhysicsScene();
        var zone = PhysicsScene.StaticBox("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, layer: 8);
        var rb = PhysicsScene.BoxBody("Mover", Vector3.Zero, Vector3.One, kinematic: true, layer: 9);
        var log = zone.Node.AddComponent<ContactLog>();
        Physics.IgnoreLayerCollision(8, 9);
        s.Step(3);
        Assert.Empty(log.Entries);

        // The boxes have overlapped since the start, so lifting the ban must give an enter on the
        // next step without any movement.
        Physics.IgnoreLayerCollision(8, 9, false);
        s.Step();
        Assert.Equal(new[] { "TriggerEnter Mover" }, log.Entries);
        _ = rb;
    }
}
