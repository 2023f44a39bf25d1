/*
 * Tests objects that shake before they burst and obstacles that hurt whatever rams them. The
 * Shaker builds a possessable lamp with a burst below it; the tests possess it, shake it, burst it
 * or walk a person into it, then look at the frame of the burst and the one after. The ramming
 * test drives a cart into a wall twice and counts the hits that reach the cart.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Game.Hazards.Explosions;
using Wisp.Game.Npc;
using Wisp.Game.Player;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Breakables;

public class ShakeAndRamTests
{
    private static readonly Vector3 ThingAt = new(0f, 0f, 4f);

    /// <summary>
    /// The burst child is in place before ShakeAndExplode is added, and nothing hands it over, so
    /// the component has to find it by itself.
    /// </summary>
    private sealed class Shaker
    {
        public readonly ShakeAndExplode Shake;
        public readonly Possessable Possessable;
        public readonly ParticleSystem Burst;

        public Shaker()
        {
            var node = new Node("Lamp") { LocalPosition = ThingAt };
            var box = node.AddComponent<BoxCollider>();
            box.size = Vector3.One;
            box.isTrigger = true;
            node.AddComponent<Outline>();
            Possessable = node.AddComponent<Possessable>();
            var burstNode = new Node("Burst", node) { LocalPosition = Vector3.UnitY };
            Burst = HazardScene.Quiet(burstNode);
            // The burst starts switched off so that a test finding it active knows the explosion
            // did it.
            burstNode.SetActive(false);
            Shake = node.AddComponent<ShakeAndExplode>();
        }
    }

    [Fact]
    public void A_possessed_thing_shakes_bursts_and_releases_the_ghost_a_frame_later()
    {
        using var scene = new HazardScene(ghostAt: ThingAt + new Vector3(0f, HazardScene.GhostHeight, -1f), withDive: true);
        var rig = new Shaker();
        scene.Step(2);
        scene.Ghost.PossessSpecificElement(rig.Possessable);
        // Possession takes a moment; once it is done the ghost hangs under the lamp's node, and
        // would vanish with it unless released first.
        scene.StepSeconds(0.2f);
        Assert.Same(rig.Shake.Node, scene.Ghost.Node.Parent);
        int exploded = 0;
        rig.Shake.onExplode.AddListener(() => exploded++);

        rig.Shake.ShakeThenExplode();
        scene.StepSeconds(0.9f);
        Assert.Equal(0, exploded);
        // StepUntil stops on the frame that raises the event, so the checks below see the state in
        // between: burst out, lamp still active and still possessed.
        scene.Host.StepUntil(() => exploded > 0, 20);

        Assert.Equal(1, exploded);
        // The burst must leave the lamp before the lamp is switched off, or its particles would
        // disappear along with their parent.
        Assert.Null(rig.Burst.Node.Parent);
        Assert.True(rig.Burst.Node.ActiveSelf);
        HazardScene.Near(ThingAt + Vector3.UnitY, rig.Burst.Node.Position, 0.01f);
        Assert.True(rig.Shake.Node.ActiveSelf);
        Assert.True(rig.Possessable.isPossessed);

        scene.Step();
        Assert.False(rig.Shake.Node.ActiveSelf);
        Assert.False(rig.Possessable.isPossessed);
        Assert.Null(scene.Ghost.Node.Parent);
        Assert.True(scene.Ghost.Node.ActiveInHierarchy);
    }

    [Fact]
    public void An_endless_shake_stops_when_the_thing_bursts()
    {
        using var scene = new HazardScene();
        var rig = new Shaker();
        rig.Shake.Shake();
        // Four seconds is far beyond the one second or so after which ShakeThenExplode bursts, so
        // a plain Shake never leads to an explosion by running out.
        scene.StepSeconds(4f);
        Assert.True(rig.Shake.shakeTween!.IsActive);
        Assert.True(rig.Shake.Node.ActiveSelf);

        // The tween is kept in a local, so the check below doesn't depend on what Explode leaves
        // in the field.
        var tween = rig.Shake.shakeTween;
        rig.Shake.Explode();
        Assert.False(tween.IsActive);
        scene.Step(2);
        Assert.False(rig.Shake.Node.ActiveSelf);
    }

    [Fact]
    public void A_person_walking_into_it_bursts_it_and_slips()
    {
        using var scene = new HazardScene();
        var rig = new Shaker();
        var person = HazardScene.Character<HumanCharacter>("Person", Vector3.Zero);
        var body = person.Node.AddComponent<Rigidbody>();
        // A kinematic body goes where MovePosition sends it, and the lamp's box is a trigger, so
        // the person ends up inside it and isn't pushed back.
        body.isKinematic = true;
        var ai = person.Node.AddComponent<AIBehaviour>();
        scene.Step(2);

        body.MovePosition(ThingAt);
        scene.Step(4);

        Assert.False(rig.Shake.Node.ActiveSelf);
        Assert.True(ai.invulnerableToSlip);
    }

    /// <summary>
    /// Records where each hit came from, so a test can check the number of hits and their place.
    /// </summary>
    private sealed class CountingEntity : ControllableEntity
    {
        public readonly List<Vector3> hits = new();

        public override void GetHit(Vector3 collisionPosition) => hits.Add(collisionPosition);
    }

    // Two rams about 1.1 s apart, against obstacles of different cooldowns.
    [Theory]
    [InlineData(2f, 1)]
    [InlineData(0.5f, 2)]
    public void Ramming_an_obstacle_twice_within_its_cooldown_is_one_hit(float cooldown, int hits)
    {
        using var scene = new HazardScene();
        var wall = new Node("Wall") { LocalPosition = new Vector3(0f, 0.5f, 3f) };
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 1f, 0.5f);
        var breaker = wall.AddComponentInstance(new EntityBreaker { hitCooldown = cooldown });
        var cart = new Node("Cart") { LocalPosition = new Vector3(0f, 0.5f, 1.5f) };
        cart.AddComponent<BoxCollider>().size = Vector3.One * 0.5f;
        var body = cart.AddComponent<Rigidbody>();
        body.useGravity = false;
        var entity = cart.AddComponent<CountingEntity>();
        scene.Step(2);

        for (int i = 0; i < 2; i++)
        {
            // Each round drives in, backs off so that the contact ends, and halts. Without backing
            // off, the second round would not be a new collision.
            body.velocity = new Vector3(0f, 0f, 6f);
            scene.Step(25);
            body.velocity = new Vector3(0f, 0f, -6f);
            scene.Step(12);
            body.velocity = Vector3.Zero;
            scene.StepSeconds(0.3f);
        }

        Assert.Equal(hits, entity.hits.Count);
        // The wall spans z 2.75 to 3.25 and the cart's centre is at 2.5 when they touch, so a
        // contact point belongs in this range.
        Assert.All(entity.hits, p => Assert.InRange(p.Z, 2.4f, 3.3f));
        scene.StepSeconds(cooldown);
        Assert.True(breaker.canHit);
    }
}
