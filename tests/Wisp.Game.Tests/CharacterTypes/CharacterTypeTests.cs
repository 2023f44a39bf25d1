/*
 * Checks what the human, drone and zombie add to BaseCharacter: firing by stick, chasing with a
 * line, and jumping off a table. Make puts a capsule and any extra parts on a node before adding
 * the character, and Human and Drone then step once so that the character has started. Tests drive
 * the characters through TouchJoystick's static event, their public methods or their fields, and
 * step a HazardScene to let time pass. The last stick value stays in force across later steps, and
 * several tests depend on that.
 */
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Engine.Vision;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Npc;
using Wisp.Game.Player;
using Wisp.Game.Tests.Hazards;
using Wisp.Game.Tests.Shooters;

namespace Wisp.Game.Tests.CharacterTypes;

/// <summary>The human, the drone and the zombie: what each does differently from the character base.</summary>
public class CharacterTypeTests
{
    /// <summary>A weapon that only notes whether it is on.</summary>
    public sealed class SwitchWeapon : Weapon
    {
        public bool on;
        /// <summary>
        /// Counts the calls, which lets a test tell a weapon that was never told to stop from one
        /// that is merely off.
        /// </summary>
        public int stops;

        public override void FireWeapon() => on = true;

        public override void StopWeapon()
        {
            on = false;
            stops++;
        }
    }

    /// <summary>A character on a capsule, its other parts made before it wakes, as a level load has them.</summary>
    private static T Make<T>(string name, Vector3 at, Action<Node>? parts = null) where T : BaseCharacter, new()
    {
        var node = new Node(name) { LocalPosition = at };
        var capsule = node.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.9f, 0f);
        capsule.radius = 0.3f;
        capsule.height = 1.8f;
        // The parts come before the character, so that it can find its animator, sound and weapon
        // when it wakes.
        parts?.Invoke(node);
        return node.AddComponent<T>();
    }

    /// <summary>
    /// With playOnAwake off, the source stays silent until a character plays it, so the play counts
    /// start from zero.
    /// </summary>
    private static void Sound(Node node) =>
        node.AddComponentInstance(new AudioSource { clipName = "notice", playOnAwake = false });

    private static HumanCharacter Human(HazardScene scene, bool withWeapon, out SwitchWeapon? weapon)
    {
        // A lambda cannot capture an out parameter, so the gun is held in a local and copied to
        // the parameter afterwards.
        SwitchWeapon? gun = null;
        var person = Make<HumanCharacter>("Person", Vector3.Zero, node =>
        {
            ShooterRig.AddAnimator(node);
            Sound(node);
            if (withWeapon) gun = new Node("Gun", node).AddComponent<SwitchWeapon>();
        });
        weapon = gun;
        scene.Step();
        return person;
    }

    /// <summary>
    /// The direction (0.6, 0.8) has length 1, so push is the stick's full deflection. The limit
    /// itself is excluded: 0.8 does not fire and 0.81 does.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.8f, false)]
    [InlineData(0.81f, true)]
    [InlineData(1f, true)]
    public void A_possessed_human_fires_only_while_the_stick_is_pushed_beyond_most_of_its_range(float push, bool fires)
    {
        using var scene = new HazardScene();
        var person = Human(scene, withWeapon: true, out var weapon);
        Assert.True(person.hasWeapon);
        person.GetPossessed();

        TouchJoystick.onJoystickMove.Invoke(new Vector2(0.6f, 0.8f) * push);
        scene.Step();
        Assert.Equal(fires, weapon!.on);

        // Eased back below the threshold, the weapon stops at once.
        TouchJoystick.onJoystickMove.Invoke(new Vector2(0.3f, 0f));
        scene.Step();
        Assert.False(weapon.on);
    }

    [Fact]
    public void An_unpossessed_human_and_one_without_a_weapon_leave_the_trigger_alone()
    {
        using var scene = new HazardScene();
        var person = Human(scene, withWeapon: true, out var weapon);
        TouchJoystick.onJoystickMove.Invoke(Vector2.UnitX);
        scene.Step(3);
        // Checking the stop count as well as the flag shows that an unpossessed human does not
        // even send a stop each frame.
        Assert.Equal(0, weapon!.stops);
        Assert.False(weapon.on);

        var unarmed = Human(scene, withWeapon: false, out _);
        Assert.False(unarmed.hasWeapon);
        unarmed.GetPossessed();
        // The unarmed human is possessed while it steps, so the firing code runs with no weapon
        // and must not throw.
        scene.Step(3);
        Assert.Same(unarmed.GetComponent<AudioSource>(), unarmed.selfASource);
    }

    [Fact]
    public void A_killed_human_goes_blind_drops_his_weapon_and_falls()
    {
        using var scene = new HazardScene();
        var person = Human(scene, withWeapon: true, out var weapon);
        person.visionSight = new Node("Cone", person.Node).AddComponent<VisionCone>();
        person.visionSight.viewRadius = 5f;
        // The weapon is switched on directly, without possession or stick, so that the kill alone
        // has to turn it off.
        weapon!.on = true;

        person.GetKilled();

        Assert.False(weapon.on);
        Assert.Equal(0f, person.visionSight.viewRadius);
        Assert.True(person.animator!.IsTriggerSet("FreeFalling"));
    }

    [Fact]
    public void A_step_plays_the_humans_own_sound()
    {
        using var scene = new HazardScene();
        var person = Human(scene, withWeapon: false, out _);
        person.PlayStepSound();
        person.PlayStepSound();
        // Two calls in the same frame count as two plays; the second is not swallowed while the
        // first still sounds.
        Assert.Equal(2, scene.Plays("Person"));
    }

    private static DroneCharacter Drone(HazardScene scene, Vector3 at)
    {
        var drone = Make<DroneCharacter>("Drone", at, node =>
        {
            Sound(node);
            // The line starts hidden on a child node, so seeing it enabled later proves that the
            // attack switched it on.
            new Node("Beam", node).AddComponent<LineRenderer>().Enabled = false;
        });
        scene.Step();
        return drone;
    }

    /// <summary>
    /// Sets the two fields that start a chase and leaves isStatic as it was, which the test of a
    /// stopped drone relies on.
    /// </summary>
    private static void Attack(DroneCharacter drone, Node target)
    {
        drone.target = target;
        drone.isAttacking = true;
    }

    [Fact]
    public void A_drone_closes_fast_on_a_near_target_with_its_line_and_hides_the_line_once_out_of_range()
    {
        using var scene = new HazardScene(ghostAt: new Vector3(6f, 0.3f, 0f));
        var drone = Drone(scene, new Vector3(0f, 2f, 0f));
        Attack(drone, scene.Ghost.Node);

        scene.Step(5);

        // 20 units a second at its own height, five frames of 0.02 s.
        HazardScene.Near(new Vector3(2f, 2f, 0f), drone.Node.Position);
        HazardScene.Near(Vector3.UnitX, drone.Node.Forward, 0.01f);
        var line = drone.selfRenderer!;
        Assert.True(line.Enabled);
        HazardScene.Near(new Vector3(2f, 2f, 0f), line.GetPosition(0));
        // The far end of the line is held one unit above the ghost's position, not at its base.
        HazardScene.Near(scene.Ghost.Node.Position + Vector3.UnitY, line.GetPosition(1));
        Assert.True(drone.alarmActivated);
        Assert.Equal(1, scene.Plays("Drone"));

        // The drone is at x = 2, so the ghost is now 12 units away along x, where the first chase
        // began at 6. Out of range, the drone stays put and hides its line.
        scene.PlaceGhost(new Vector3(14f, 0.3f, 0f));
        scene.Step(5);

        Assert.False(line.Enabled);
        HazardScene.Near(new Vector3(2f, 2f, 0f), drone.Node.Position);
        // The count is still 1: the notice sound belongs to the start of the alarm and is not
        // repeated by later frames.
        Assert.Equal(1, scene.Plays("Drone"));
    }

    [Fact]
    public void After_it_stops_attacking_a_drone_never_chases_again()
    {
        using var scene = new HazardScene(ghostAt: new Vector3(6f, 0.3f, 0f));
        var drone = Drone(scene, new Vector3(0f, 2f, 0f));
        Attack(drone, scene.Ghost.Node);
        scene.Step();
        drone.StopAttacking();
        Assert.True(drone.isStatic);
        Assert.False(drone.isAttacking);
        var at = drone.Node.Position;

        // Target and isAttacking are set again, but isStatic remains true from StopAttacking, and
        // the drone must hold its place for all ten frames.
        Attack(drone, scene.Ghost.Node);
        scene.Step(10);

        HazardScene.Near(at, drone.Node.Position);
    }

    [Fact]
    public void Turning_the_line_off_hides_it_and_is_harmless_without_one()
    {
        using var scene = new HazardScene();
        var drone = Drone(scene, Vector3.Zero);
        var line = drone.GetComponentInChildren<LineRenderer>()!;
        // No attack has run, so the line is enabled by hand to give TurnLineOff something to hide.
        line.Enabled = true;
        drone.TurnLineOff();
        Assert.False(line.Enabled);

        var bare = HazardScene.Character<DroneCharacter>("Bare", Vector3.One);
        scene.Step();
        bare.TurnLineOff();
        Assert.Null(bare.selfRenderer);
    }

    [Fact]
    public void A_possessed_zombie_jumps_off_its_table_and_ignores_the_stick_until_just_after_landing()
    {
        using var scene = new HazardScene();
        var zombie = Make<ZombieCharacter>("Zombie", new Vector3(0f, 1f, 0f), node => ShooterRig.AddAnimator(node));
        // The capsule starts as a trigger so that the test can see when it turns solid, which is
        // together with the return of control.
        zombie.GetComponent<CapsuleCollider>()!.isTrigger = true;
        scene.Step();
        zombie.GetPossessed();

        zombie.DoJumpFromTable();
        TouchJoystick.onJoystickMove.Invoke(new Vector2(0f, 1f));
        // Possession is dropped within the call itself, so the stick pushed just before this line
        // cannot move the zombie during the jump.
        Assert.False(zombie.isPossessed);
        Assert.True(zombie.animator!.IsTriggerSet("StandUp"));

        scene.StepSeconds(1.3f);
        // Landed one step down and to the world's right, turned and grown, still deaf to the stick.
        var landed = new Vector3(0.75f, 0.25f, 0f);
        HazardScene.Near(landed, zombie.Node.Position);
        Assert.Equal(90f, MathUtil.ToEuler(zombie.Node.Rotation).Y, 1);
        HazardScene.Near(new Vector3(1.25f), zombie.Node.LocalScale);
        Assert.False(zombie.isPossessed);
        Assert.True(zombie.GetComponent<CapsuleCollider>()!.isTrigger);

        // At 1.7 seconds the zombie still has not moved, and at 1.8 it is possessed again, so
        // control returns between those two times.
        scene.StepSeconds(0.4f);
        HazardScene.Near(landed, zombie.Node.Position);
        scene.StepSeconds(0.1f);
        Assert.True(zombie.isPossessed);
        Assert.False(zombie.GetComponent<CapsuleCollider>()!.isTrigger);
        // The stick has been held forward since the jump began, so the zombie walks toward +z
        // without a new event.
        scene.StepSeconds(0.3f);
        Assert.True(zombie.Node.Position.Z > 0.1f);
    }

    [Fact]
    public void A_zombie_the_ghost_leaves_during_its_jump_does_not_walk_on_by_itself_after_landing()
    {
        using var scene = new HazardScene();
        var zombie = Make<ZombieCharacter>("Zombie", new Vector3(0f, 1f, 0f), node => ShooterRig.AddAnimator(node));
        scene.Step();
        zombie.GetPossessed();
        // The stick is pushed and left there, so a zombie that wrongly regained control after
        // landing would walk and fail the position check.
        TouchJoystick.onJoystickMove.Invoke(new Vector2(0f, 1f));
        zombie.DoJumpFromTable();
        scene.StepSeconds(0.5f);

        zombie.GetUnPossesed();
        // This runs to 3 seconds after the jump, well past the 1.8 by which a zombie still
        // possessed gets control back. Leaving during the jump must cancel that return.
        scene.StepSeconds(2.5f);

        Assert.False(zombie.isPossessed);
        HazardScene.Near(new Vector3(0.75f, 0.25f, 0f), zombie.Node.Position);
    }
}
