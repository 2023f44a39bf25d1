/*
 * Checks Damager.ApplyEffects, which acts on a target body only if it belongs to a drone. Flyer
 * builds a hovering, fully frozen body with a character of the chosen class, and Paw builds the
 * damager aimed at it. After a few steps a test calls ApplyEffects and looks at the body, the
 * sight radius, the sounds played and the explosion copies in the HazardScene. The drone is pushed
 * at once but removed only after a delay of about half a second.
 */
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Vision;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Hazards;

public class DamagerTests
{
    private static readonly Vector3 Push = new(0f, 2f, 4f);
    private static readonly Vector3 DroneAt = new(0f, 2f, 5f);

    /// <summary>
    /// The body starts kinematic, frozen and without gravity, so any movement shows that the
    /// damager released it. The character is added last, when the body, collider and eye already
    /// exist.
    /// </summary>
    private static Rigidbody Flyer<T>(string name) where T : BaseCharacter, new()
    {
        var node = new Node(name) { LocalPosition = DroneAt };
        var body = node.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeAll;
        node.AddComponent<SphereCollider>().radius = 0.4f;
        new Node("Eye", node).AddComponent<VisionCone>().viewRadius = 3f;
        node.AddComponent<T>();
        return body;
    }

    private static Damager Paw(Rigidbody? target, bool active = true)
    {
        var node = new Node("Paw");
        // Switched off before the components are added, so they are attached to a node that is
        // already inactive.
        if (!active) node.SetActive(false);
        node.AddComponentInstance(new AudioSource { clipName = "kick", playOnAwake = false });
        return node.AddComponentInstance(new Damager { forceAndDirection = Push, target = target });
    }

    [Fact]
    public void A_pushed_drone_is_blinded_knocked_away_spinning_and_blown_up_after_the_delay()
    {
        using var scene = new HazardScene();
        var body = Flyer<DroneCharacter>("Drone");
        var drone = body.GetComponent<DroneCharacter>()!;
        var paw = Paw(body);
        scene.Step(2);

        paw.ApplyEffects();
        scene.Step();

        Assert.Equal(0f, drone.visionSight!.viewRadius);
        Assert.Equal(RigidbodyConstraints.None, body.constraints);
        Assert.False(body.isKinematic);
        // The push acts as an impulse: the speed gained is the push divided by the mass, with no
        // gravity to bend it.
        HazardScene.Near(Push / body.mass, body.velocity, 0.05f);
        Assert.True(body.angularVelocity.Length() > 0.1f);
        Assert.Equal(1, scene.Plays("Paw"));

        // About 0.42 s after the push the drone is still there; the next 0.1 s takes it past the
        // half-second mark, when it is removed.
        scene.StepSeconds(0.4f);
        Assert.True(drone.Node.ActiveSelf);
        Assert.Equal(0, scene.Copies("LittleBoomNoFire"));

        scene.StepSeconds(0.1f);
        Assert.False(drone.Node.ActiveSelf);
        var boom = Assert.Single(scene.CopiesOf("LittleBoomNoFire"));
        HazardScene.Near(drone.Node.Position, boom.Position, 0.05f);
        Assert.True(boom.Position.Z > DroneAt.Z, "the blast is where the drone was knocked to");
    }

    [Fact]
    public void A_target_that_is_no_drone_is_left_alone()
    {
        using var scene = new HazardScene();
        var body = Flyer<HumanCharacter>("Person");
        var paw = Paw(body);
        scene.Step(2);

        paw.ApplyEffects();
        // One second is about twice the drone's delay, so a late removal would show up too.
        scene.StepSeconds(1f);

        Assert.True(body.isKinematic);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.constraints);
        HazardScene.Near(DroneAt, body.position);
        Assert.Equal(3f, body.GetComponent<HumanCharacter>()!.visionSight!.viewRadius);
        Assert.Equal(0, scene.Plays("Paw"));
        Assert.True(body.Node.ActiveSelf);
    }

    [Fact]
    public void A_damager_without_a_target_does_nothing()
    {
        using var scene = new HazardScene();
        var paw = Paw(null);
        scene.Step();

        paw.ApplyEffects();
        scene.Step();

        Assert.Equal(0, scene.Plays("Paw"));
    }

    [Fact]
    public void A_damager_on_an_inactive_node_still_removes_the_drone()
    {
        using var scene = new HazardScene();
        var body = Flyer<DroneCharacter>("Drone");
        var paw = Paw(body, active: false);
        scene.Step(2);

        paw.ApplyEffects();
        // The delayed removal must still run although the damager's own node is inactive, so it
        // cannot depend on that node being updated.
        scene.StepSeconds(0.6f);

        Assert.False(body.Node.ActiveSelf);
        Assert.Equal(1, scene.Copies("LittleBoomNoFire"));
    }
}
