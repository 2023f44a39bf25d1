/*
 * Checks which characters a switched-on vacuum may take and what happens to them over the roughly
 * 0.6 s of suction. A carrier character holds the vacuum in front of it, a victim stands at the
 * nozzle, and FireWeapon followed by steps lets the contact happen. A taken victim is flagged as
 * being absorbed and becomes a child of the vacuum's node, then shrinks and is finally
 * deactivated. The tests step to chosen moments on that timeline, so changing the suction's length
 * means revisiting their waits. Further tests cover the hum, the game-over character and two
 * vacuums competing for one person.
 */
using Wisp.Engine.Audio;
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Services;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Hazards;

public class VacuumTests
{
    // The vacuum sits 1.5 units in front of its carrier; whatever stands there is inside its volume.
    private static readonly Vector3 Nozzle = new(0f, 0.5f, 1.5f);
    /// <summary>
    /// Shares x and z with Nozzle but lies at floor height, where people and robots are placed; the
    /// ghost is lifted from here by GhostHeight.
    /// </summary>
    private static readonly Vector3 InFront = new(0f, 0f, 1.5f);

    public enum Carrier { Person, Robot }

    /// <summary>
    /// Several values are one kind of character in different states; Place turns the state into
    /// flags or a longer collider.
    /// </summary>
    public enum Victim { FreeGhost, HiddenGhost, Person, PossessedPerson, PersonAlreadyBeingAbsorbed, Robot, OwnCarrier }

    /// <summary>
    /// Needs the carrier to exist already, since OwnCarrier returns that same character and adds no
    /// other. Call it before the first step, so the flags are set when contacts begin.
    /// </summary>
    private static BaseCharacter Place(HazardScene scene, Victim victim, BaseCharacter carrier)
    {
        switch (victim)
        {
            case Victim.FreeGhost:
            case Victim.HiddenGhost:
                scene.PlaceGhost(InFront + Vector3.UnitY * HazardScene.GhostHeight);
                // Inside a possessed thing; its collider is left on so that only the flag protects it.
                if (victim == Victim.HiddenGhost) scene.Ghost.isPossessing = true;
                return scene.Ghost;
            case Victim.Robot:
                return HazardScene.Character<RobotCharacter>("Victim", InFront);
            case Victim.OwnCarrier:
                // The carrier's own body reaches into its nozzle.
                carrier.GetComponent<CapsuleCollider>()!.height = 5f;
                return carrier;
            default:
                // Three victims share this arm. Each comparison is true for one of them at most,
                // so a plain Person gets both flags false and the other two get exactly one set.
                var person = HazardScene.Character<HumanCharacter>("Victim", InFront);
                person.isPossessed = victim == Victim.PossessedPerson;
                person.isBeingAbsorbed = victim == Victim.PersonAlreadyBeingAbsorbed;
                return person;
        }
    }

    /// <summary>
    /// The rows give the rule: a person's vacuum takes free ghosts, people and robots, while a
    /// robot's takes ghosts and people but spares robots. Hidden, possessed or already absorbed
    /// victims and the carrier itself are left alone.
    /// </summary>
    [Theory]
    [InlineData(Carrier.Person, Victim.FreeGhost, true)]
    [InlineData(Carrier.Robot, Victim.FreeGhost, true)]
    [InlineData(Carrier.Person, Victim.HiddenGhost, false)]
    [InlineData(Carrier.Person, Victim.Person, true)]
    [InlineData(Carrier.Robot, Victim.Person, true)]
    [InlineData(Carrier.Person, Victim.PossessedPerson, false)]
    [InlineData(Carrier.Person, Victim.PersonAlreadyBeingAbsorbed, false)]
    [InlineData(Carrier.Person, Victim.Robot, true)]
    [InlineData(Carrier.Robot, Victim.Robot, false)]
    [InlineData(Carrier.Person, Victim.OwnCarrier, false)]
    [InlineData(Carrier.Robot, Victim.OwnCarrier, false)]
    public void A_switched_on_vacuum_takes_only_the_characters_it_may(Carrier carrierKind, Victim victimKind, bool taken)
    {
        using var scene = new HazardScene();
        BaseCharacter carrier = carrierKind == Carrier.Person
            ? HazardScene.Character<HumanCharacter>("Carrier", Vector3.Zero)
            : HazardScene.Character<RobotCharacter>("Carrier", Vector3.Zero);
        var vacuum = HazardScene.Vacuum(carrier.Node, Nozzle);
        var victim = Place(scene, victimKind, carrier);
        var parentBefore = victim.Node.Parent;
        // A person already being absorbed starts with the flag on and must keep it although this
        // vacuum does not take it: taken is false, flaggedBefore is true, so true is expected
        // below.
        bool flaggedBefore = victim.isBeingAbsorbed;
        scene.Step(2);

        vacuum.FireWeapon();
        scene.Step(2);

        Assert.Equal(taken ? vacuum.Node : parentBefore, victim.Node.Parent);
        Assert.Equal(taken || flaggedBefore, victim.isBeingAbsorbed);
        bool ghost = victimKind == Victim.FreeGhost;
        Assert.Equal(ghost, scene.Lost);
        // 0.7 s outlasts the suction, so a taken victim must be inactive by now and a spared one
        // still active.
        scene.StepSeconds(0.7f);
        Assert.Equal(!taken, victim.Node.ActiveSelf);
    }

    [Fact]
    public void A_plasma_guard_taken_by_a_vacuum_stops_its_attack_loop_as_the_suction_starts()
    {
        using var scene = new HazardScene();
        var carrier = HazardScene.Character<HumanCharacter>("Carrier", Vector3.Zero);
        var vacuum = HazardScene.Vacuum(carrier.Node, Nozzle);
        var guard = HazardScene.Character<SuperGuardCharacter>("Victim", InFront);
        scene.Step(2);
        guard.StartAttackSequence();
        scene.Step();
        // Confirms that the attack loop really runs before the vacuum fires; without this the
        // final check could pass on a guard that never attacked.
        Assert.True(guard.keepAttacking);

        vacuum.FireWeapon();
        scene.Step(2);

        // Sucked in, it would otherwise go on charging and firing from inside the nozzle for 0.6 s.
        Assert.True(guard.isBeingAbsorbed);
        Assert.False(guard.keepAttacking);
    }

    [Fact]
    public void A_vacuum_switched_on_again_while_it_hums_keeps_its_loop_and_one_switched_off_first_starts_it_anew()
    {
        using var scene = new HazardScene();
        var carrier = HazardScene.Character<HumanCharacter>("Carrier", Vector3.Zero);
        var vacuum = HazardScene.Vacuum(carrier.Node, Nozzle);
        var mixer = Runtime.Current.Service<AudioMixer>();
        // Counts starts in the mixer's log, because IsPlaying cannot tell a loop that kept running
        // from one that was restarted.
        int Hums() => mixer.PlayLog.Count(e => e.ClipName == "vacuum");
        scene.Step(1); // the vacuum finds its hum as it starts

        vacuum.FireWeapon();
        scene.Step(5);
        // Its particles ran out while the finger is still down: the weapon is switched on again.
        vacuum.weaponParticles!.Stop();
        vacuum.FireWeapon();
        scene.Step(5);
        Assert.Equal(1, Hums());
        Assert.True(vacuum.selfAudioSource!.IsPlaying);

        vacuum.StopWeapon();
        scene.Step(1);
        vacuum.FireWeapon();
        // Read without a step in between: the new start is logged within the FireWeapon call
        // itself.
        Assert.Equal(2, Hums());
    }

    [Fact]
    public void A_vacuum_that_is_not_switched_on_ignores_contacts_even_with_its_collider_enabled()
    {
        using var scene = new HazardScene();
        var carrier = HazardScene.Character<HumanCharacter>("Carrier", Vector3.Zero);
        var vacuum = HazardScene.Vacuum(carrier.Node, Nozzle);
        var person = HazardScene.Character<HumanCharacter>("Victim", InFront);
        scene.PlaceGhost(InFront + Vector3.UnitY * HazardScene.GhostHeight);
        // Switching the collider on by hand goes round FireWeapon. Both victims now overlap a live
        // collider, so being spared can only come from the weapon not being switched on.
        vacuum.weaponCollider!.Enabled = true;
        scene.Step(3);

        Assert.False(person.isBeingAbsorbed);
        Assert.False(scene.Ghost.isBeingAbsorbed);
        Assert.False(scene.Manager.levelEnded);
    }

    [Fact]
    public void The_free_ghost_is_killed_at_once_then_shrinks_into_the_nozzle_and_vanishes()
    {
        using var scene = new HazardScene();
        var carrier = HazardScene.Character<HumanCharacter>("Carrier", Vector3.Zero);
        var vacuum = HazardScene.Vacuum(carrier.Node, Nozzle);
        // Set off from the nozzle's centre by 0.2 and 0.1, which is more than 0.22 away. A ghost
        // snapped to the centre on capture would therefore fail the 0.1 distance check below.
        var start = new Vector3(0.2f, HazardScene.GhostHeight, 1.4f);
        scene.PlaceGhost(start);
        scene.Step(2);

        vacuum.FireWeapon();
        scene.Step(2);

        var ghost = scene.Ghost;
        Assert.True(scene.Lost);
        Assert.False(ghost.GetComponent<SphereCollider>()!.Enabled);
        Assert.Same(vacuum.Node, ghost.Node.Parent);
        Assert.True(Vector3.Distance(start, ghost.Node.Position) < 0.1f, "the ghost keeps its place as it is taken");

        // Size and visibility end at different moments: after 0.5 s the ghost is nearly nothing
        // but still active, and 0.1 s later it is inactive and sits at the vacuum's origin.
        scene.StepSeconds(0.5f);
        Assert.True(ghost.Node.LocalScale.X < 0.01f);
        Assert.True(ghost.Node.ActiveSelf);

        scene.StepSeconds(0.1f);
        Assert.False(ghost.Node.ActiveSelf);
        HazardScene.Near(Vector3.Zero, ghost.Node.LocalPosition, 0.01f);
        Assert.Equal(0, scene.Copies("CoinBurst"));
    }

    [Fact]
    public void An_absorbed_person_leaves_a_coin_over_the_vacuum_stops_walking_and_the_level_goes_on()
    {
        using var scene = new HazardScene();
        var carrier = HazardScene.Character<HumanCharacter>("Carrier", Vector3.Zero);
        var vacuum = HazardScene.Vacuum(carrier.Node, Nozzle);
        var person = HazardScene.Character<HumanCharacter>("Victim", InFront);
        // The controller needs just the IsMoving parameter, which SetWalkingAnimation writes and
        // GetBool reads back. With no transitions the state stays Idle and plays no part.
        person.Node.AddComponent<Animator>().Controller = AnimatorController.Parse(
            """{ "parameters": [ { "name": "IsMoving", "type": "bool" } ], "defaultState": "Idle", "states": [ { "name": "Idle", "length": 1 } ], "transitions": [] }""",
            "Person.json");
        var animator = person.animator = person.GetComponent<Animator>()!;
        person.SetWalkingAnimation(true);
        scene.Step(2);

        vacuum.FireWeapon();
        scene.Step(2);
        // The carrier walks on while the person is being sucked in.
        carrier.Node.Position = new Vector3(1f, 0f, 0f);
        scene.StepSeconds(0.4f);
        Assert.Equal(0, scene.Copies("CoinBurst"));

        scene.StepSeconds(0.1f);
        var coin = Assert.Single(scene.CopiesOf("CoinBurst"));
        HazardScene.Near(vacuum.Node.Position + Vector3.UnitY, coin.Position);
        Assert.Equal(1, scene.Currencies.coinsThisLevel);
        // The coin comes before the end: at about 0.5 s it is paid while the walking flag is still
        // on, and by 0.6 s the person is inactive and the flag is cleared.
        Assert.True(animator.GetBool("IsMoving"));

        scene.StepSeconds(0.1f);
        Assert.False(person.Node.ActiveSelf);
        Assert.False(animator.GetBool("IsMoving"));
        Assert.False(scene.Manager.levelEnded);
    }

    [Fact]
    public void A_person_absorbed_as_the_game_over_character_loses_the_level_once()
    {
        using var scene = new HazardScene();
        var carrier = HazardScene.Character<RobotCharacter>("Carrier", Vector3.Zero);
        var vacuum = HazardScene.Vacuum(carrier.Node, Nozzle);
        var person = HazardScene.Character<HumanCharacter>("Victim", InFront);
        person.gameOverIfAbsorbed = true;
        scene.Step(2);

        vacuum.FireWeapon();
        scene.Step(3);

        Assert.True(scene.Lost);
        // One impact after three steps shows that staying in the nozzle does not lose the level a
        // second time.
        Assert.Equal(1, Haptics.Current.Count(HapticKind.HeavyImpact));
    }

    [Fact]
    public void Two_vacuums_reaching_a_person_in_the_same_step_take_it_once()
    {
        using var scene = new HazardScene();
        var left = HazardScene.Character<HumanCharacter>("Left", new Vector3(-1.5f, 0f, 0f));
        var right = HazardScene.Character<HumanCharacter>("Right", new Vector3(1.5f, 0f, 0f));
        // The nozzles end up at x = -1.5 + 1.2 = -0.3 and 1.5 - 1.2 = 0.3. With a radius of 0.5
        // both reach the person at x = 0 in the same step.
        var leftVacuum = HazardScene.Vacuum(left.Node, new Vector3(1.2f, 0.5f, 1.5f), radius: 0.5f);
        var rightVacuum = HazardScene.Vacuum(right.Node, new Vector3(-1.2f, 0.5f, 1.5f), radius: 0.5f);
        var person = HazardScene.Character<HumanCharacter>("Victim", InFront);
        scene.Step(2);

        leftVacuum.FireWeapon();
        rightVacuum.FireWeapon();
        scene.Step(2);

        // Either vacuum may win, since the order of contacts is not part of the rule. What must
        // hold is one parent, one burst and one coin.
        Assert.True(person.Node.Parent == leftVacuum.Node || person.Node.Parent == rightVacuum.Node);
        scene.StepSeconds(0.7f);
        Assert.Equal(1, scene.Copies("CoinBurst"));
        Assert.Equal(1, scene.Currencies.coinsThisLevel);
    }
}
