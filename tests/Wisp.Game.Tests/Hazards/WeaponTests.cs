/*
 * Tests the switching of a weapon apart from whom it hits: what it looks up when it wakes, and how
 * its collider, sound and particles go on and off together. The first test builds a bare Weapon by
 * hand, while the others use a vacuum made by HazardScene on a person. Most step once before
 * firing, so the weapon has started by then. FireWeapon is meant to be called every frame while
 * held, so repeated calls must neither restart anything nor allocate, and StopWeapon must bear
 * being repeated too.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Hazards;

public class WeaponTests
{
    public enum ColliderPlace { WiredOnOwnNode, FoundOnOwnNode, FoundOnChild }

    [Theory]
    [InlineData(ColliderPlace.WiredOnOwnNode)]
    [InlineData(ColliderPlace.FoundOnOwnNode)]
    [InlineData(ColliderPlace.FoundOnChild)]
    public void A_new_weapon_is_harmless_and_knows_the_nearest_character_above_it(ColliderPlace place)
    {
        using var scene = new HazardScene();
        var outer = HazardScene.Character<HumanCharacter>("Outer", Vector3.Zero);
        // Characters are nested with a plain Hand node in between, so the search for an owner has
        // to pass a node without a character and then stop at Inner, not go on to Outer.
        var inner = HazardScene.Character<RobotCharacter>("Inner", Vector3.Zero, outer.Node);
        var hand = new Node("Hand", inner.Node);
        var weaponNode = new Node("Weapon", hand);
        var colliderNode = place == ColliderPlace.FoundOnChild ? new Node("Nozzle", weaponNode) : weaponNode;
        var sphere = colliderNode.AddComponent<SphereCollider>();
        sphere.isTrigger = true;

        // Level data is in place before the weapon wakes, as a document load has it.
        var weapon = new Weapon();
        // In the other two cases the field is left null, and the weapon has to find the sphere on
        // its own node or on a child while it is being added.
        if (place == ColliderPlace.WiredOnOwnNode) weapon.weaponCollider = sphere;
        weaponNode.AddComponentInstance(weapon);

        // No step has run yet, so all of this must be done by the time AddComponentInstance
        // returns.
        Assert.False(sphere.Enabled);
        Assert.Same(sphere, weapon.weaponCollider);
        // The member is looked up by its name in a string, so renaming owner or isActive breaks
        // these tests at run time and not in the compiler.
        Assert.Same(inner, HazardScene.Read<BaseCharacter>(weapon, "owner"));
        Assert.False(HazardScene.Read<bool>(weapon, "isActive"));
    }

    [Fact]
    public void Firing_every_frame_starts_the_sound_and_particles_once_and_keeps_the_collider_on()
    {
        using var scene = new HazardScene();
        var person = HazardScene.Character<HumanCharacter>("Person", Vector3.Zero);
        var vacuum = HazardScene.Vacuum(person.Node, new Vector3(0, 0.5f, 1.5f));
        scene.Step();

        for (int i = 0; i < 5; i++)
        {
            vacuum.FireWeapon();
            scene.Step();
        }

        Assert.Equal(1, scene.Plays("Vacuum"));
        Assert.True(vacuum.selfAudioSource!.IsPlaying);
        Assert.Same(vacuum.Node.Find("Suction")!.GetComponent<ParticleSystem>(), vacuum.weaponParticles);
        Assert.True(vacuum.weaponParticles!.IsPlaying);
        Assert.True(vacuum.weaponCollider!.Enabled);
        Assert.True(HazardScene.Read<bool>(vacuum, "isActive"));
    }

    [Fact]
    public void Stopping_switches_everything_off_again_and_again_and_the_next_firing_starts_the_sound_anew()
    {
        using var scene = new HazardScene();
        var person = HazardScene.Character<HumanCharacter>("Person", Vector3.Zero);
        var vacuum = HazardScene.Vacuum(person.Node, new Vector3(0, 0.5f, 1.5f));
        scene.Step();
        vacuum.FireWeapon();
        scene.Step();

        // The second pass stops a weapon that is already off, and must leave the same state as the
        // first.
        for (int i = 0; i < 2; i++)
        {
            vacuum.StopWeapon();
            scene.Step();
            Assert.False(vacuum.selfAudioSource!.IsPlaying);
            Assert.False(vacuum.weaponParticles!.IsPlaying);
            Assert.False(vacuum.weaponCollider!.Enabled);
            Assert.False(HazardScene.Read<bool>(vacuum, "isActive"));
        }

        vacuum.FireWeapon();
        Assert.Equal(2, scene.Plays("Vacuum"));
        Assert.True(vacuum.weaponParticles!.IsPlaying);
    }

    [Fact]
    public void Particles_on_an_inactive_node_are_taken_when_the_weapon_first_fires()
    {
        using var scene = new HazardScene();
        var person = HazardScene.Character<HumanCharacter>("Person", Vector3.Zero);
        var vacuum = HazardScene.Vacuum(person.Node, new Vector3(0, 0.5f, 1.5f), particles: false);
        var hidden = new Node("Hidden", vacuum.Node);
        // The node is hidden before the particles are added. The search at start passes them over,
        // as the null check below shows, and the one made on firing has to include inactive nodes.
        hidden.SetActive(false);
        var particles = HazardScene.Quiet(hidden);
        scene.Step();
        Assert.Null(vacuum.weaponParticles);

        vacuum.FireWeapon();

        Assert.Same(particles, vacuum.weaponParticles);
    }

    [Fact]
    public void A_weapon_without_particles_fired_every_frame_still_starts_its_sound_once()
    {
        using var scene = new HazardScene();
        var person = HazardScene.Character<HumanCharacter>("Person", Vector3.Zero);
        var vacuum = HazardScene.Vacuum(person.Node, new Vector3(0, 0.5f, 1.5f), particles: false);
        scene.Step();

        // With no particles there is nothing whose playing could show that the weapon is already
        // on, yet five firings must still give one start of the sound.
        for (int i = 0; i < 5; i++)
        {
            vacuum.FireWeapon();
            scene.Step();
        }

        Assert.Equal(1, scene.Plays("Vacuum"));
        Assert.True(vacuum.selfAudioSource!.IsPlaying);
    }

    [Fact]
    public void A_silent_vacuum_switches_on_and_off()
    {
        using var scene = new HazardScene();
        var person = HazardScene.Character<HumanCharacter>("Person", Vector3.Zero);
        var vacuum = HazardScene.Vacuum(person.Node, new Vector3(0, 0.5f, 1.5f), sound: false);
        scene.Step();

        vacuum.FireWeapon();
        Assert.True(vacuum.weaponCollider!.Enabled);
        vacuum.StopWeapon();

        Assert.Null(vacuum.selfAudioSource);
        Assert.False(vacuum.weaponCollider!.Enabled);
    }

    [Fact]
    public void Holding_a_weapon_on_allocates_nothing()
    {
        using var scene = new HazardScene();
        var person = HazardScene.Character<HumanCharacter>("Person", Vector3.Zero);
        var vacuum = HazardScene.Vacuum(person.Node, new Vector3(0, 0.5f, 1.5f));
        scene.Step();
        // The first firing does the switching on and stays outside the measurement, so the probe
        // sees only repeated calls on a weapon that is already on.
        vacuum.FireWeapon();

        long allocated = AllocationProbe.Least(() =>
        {
            for (int i = 0; i < 100; i++) vacuum.FireWeapon();
        });

        Assert.Equal(0, allocated);
    }
}
