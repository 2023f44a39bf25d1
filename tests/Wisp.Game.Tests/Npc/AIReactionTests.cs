/*
 * Calls the reactions of an AI-driven person one at a time and checks the animator, the attack,
 * the patrol, the sounds and the movement that follow. NpcScene supplies the scene, the ghost and
 * the persons, and counts copies of spawned objects by name. Attacker prepares a person in
 * mid-attack with a weapon that counts its stop calls. Timed reactions are sampled partway and
 * again just after their end, so changing a duration in the game code means changing the waits
 * here.
 */
using System.Collections;
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Sequences;
using Wisp.Game.Npc;

namespace Wisp.Game.Tests.Npc;

/// <summary>The reactions level events and hazards trigger on a person: surprise, walks, slips, jumps, absorption and coins.</summary>
public class AIReactionTests
{
    private static Animator AnimatorOf(Component c) => c.Node.GetComponent<Animator>()!;

    /// <summary>An attacking person with a weapon, so that reactions can be seen to stop the attack.</summary>
    private static (HumanCharacter Person, CountingWeapon Weapon) Attacker(NpcScene scene, Vector3 at)
    {
        // The weapon is created in the callback that Person runs while it builds the node, so the
        // variable is set by the time the tuple is returned.
        CountingWeapon? weapon = null;
        var person = scene.Person(at, before: n => weapon = new Node("Vacuum", n).AddComponent<CountingWeapon>());
        person.AttackTarget(scene.Ghost.Node);
        Assert.True(person.isAttacking);
        return (person, weapon!);
    }

    [Fact]
    public void A_surprise_is_the_last_exclamation_a_person_makes()
    {
        using var scene = new NpcScene();
        var calm = scene.Person(new Vector3(3f, 0f, 0f));
        var surprised = scene.Person(new Vector3(-3f, 0f, 0f));

        // A surprise uses up the person's exclamation: the fright and the direct request that
        // follow leave the count at 1.
        surprised.characterAI!.FastLookAt(scene.Ghost.Node);
        Assert.Equal(1, NpcScene.Exclamations(surprised));
        surprised.characterAI.GetScaredAndRun();
        surprised.characterAI.MakeSelfExclamation();
        Assert.Equal(1, NpcScene.Exclamations(surprised));

        // The other person was not surprised and still exclaims, so the limit is kept per person.
        calm.characterAI!.GetScaredAndRun();
        Assert.Equal(1, NpcScene.Exclamations(calm));
        // One notice sound each: the surprise's and the calm one's fright.
        Assert.Equal(2, scene.Copies("Notice"));
        // The scream is separate from the exclamation, so both persons make it, the surprised one
        // included.
        Assert.Equal(2, scene.Copies("Scared"));
    }

    [Fact]
    public void A_surprise_stops_the_person_cancels_a_pending_patrol_start_and_snaps_round_in_a_fifth_of_a_second()
    {
        using var scene = new NpcScene();
        CharacterPatrolController? patrol = null;
        var (person, weapon) = Attacker(scene, new Vector3(3f, 0f, 0f));
        patrol = person.Node.AddComponent<CharacterPatrolController>();
        patrol.followingPath = true;
        patrol.StartSequence(StartLater(patrol));
        // Set by hand, as nothing walks the person here; otherwise the check that the surprise
        // clears it would prove nothing.
        AnimatorOf(person).SetBool("IsMoving", true);
        var look = new Node("Noise") { LocalPosition = new Vector3(3f, 0f, 5f) };
        // Facing +x with the noise towards +z leaves a quarter turn to make.
        person.Node.Forward = Vector3.UnitX;

        person.characterAI!.FastLookAt(look);

        Assert.False(AnimatorOf(person).GetBool("IsMoving"));
        Assert.False(patrol.followingPath);
        Assert.False(person.isAttacking);
        Assert.Equal(1, weapon.stopped);
        // Just past the 0.2 s the turn takes.
        scene.StepSeconds(0.22f);
        Assert.InRange(NpcScene.FacingError(person.Node, look.Position), 0f, 1f);
        // By now 1.22 s have passed, well beyond the 0.5 s at which the pending sequence would
        // have set the flag again.
        scene.StepSeconds(1f);
        Assert.False(patrol.followingPath);
    }

    /// <summary>
    /// Stands for a patrol that is about to start: unless the sequence is cancelled, it turns path
    /// following back on after half a second.
    /// </summary>
    private static IEnumerator StartLater(CharacterPatrolController patrol)
    {
        yield return Wait.Seconds(0.5f);
        patrol.followingPath = true;
    }

    /// <summary>
    /// The speed parameter is a tenth of the multiplier. From 2 upwards the time is 8.4 divided by
    /// the multiplier: 4.2, 2.1 and 1.05 s. A multiplier of 1 does not fit that rule and takes 2.1
    /// s, the same as 4.
    /// </summary>
    [Theory]
    // multiplier, seconds of the walk, "MoveSpeed"
    [InlineData(1f, 2.1f, 0.1f)]
    [InlineData(2f, 4.2f, 0.2f)]
    [InlineData(4f, 2.1f, 0.4f)]
    [InlineData(8f, 1.05f, 0.8f)]
    public void Going_to_a_point_takes_a_time_set_by_the_multiplier(float multiplier, float seconds, float moveSpeed)
    {
        using var scene = new NpcScene();
        var person = scene.Person(Vector3.Zero, ai => NpcScene.Set(ai, "goToPointMultiplier", multiplier));
        // Kinematic, so that gravity and contacts do not disturb the positions being measured.
        person.rb!.isKinematic = true;
        var patrol = person.Node.AddComponent<CharacterPatrolController>();
        patrol.followingPath = true;
        var point = new Node("Point") { LocalPosition = new Vector3(0f, 0f, 6f) };
        var animator = AnimatorOf(person);

        person.characterAI!.GoToPoint(point);
        Assert.True(animator.GetBool("IsMoving"));
        Assert.Equal(moveSpeed, animator.GetFloat("MoveSpeed"), 4);
        Assert.False(patrol.followingPath);

        // Eased in and out: halfway through the time, halfway there.
        scene.StepSeconds(seconds / 2f);
        Assert.True(animator.GetBool("IsMoving"));
        // Half of the 6 units is 3, with 0.2 either way for the frame on which the sample falls.
        Assert.InRange(person.Node.Position.Z, 2.8f, 3.2f);
        // The extra 0.04 s lets the walk finish and clear the moving flag despite rounding to
        // whole frames.
        scene.StepSeconds(seconds / 2f + 0.04f);
        Assert.False(animator.GetBool("IsMoving"));
        NpcScene.Near(point.Position, person.Node.Position);
    }

    [Fact]
    public void A_follower_walks_level_towards_its_target_until_it_slips_and_stays_where_it_slipped()
    {
        using var scene = new NpcScene();
        var (person, weapon) = Attacker(scene, new Vector3(5f, 0f, 0f));
        // Raised 2 units on purpose: the person has to keep its own height and face straight along
        // z, not climb or tilt towards the target.
        var target = new Node("Cake") { LocalPosition = new Vector3(5f, 2f, 10f) };
        var ai = person.characterAI!;

        ai.FollowTarget(target);
        Assert.False(person.isAttacking);
        Assert.True(AnimatorOf(person).GetBool("IsMoving"));
        scene.Step(20);
        // One StepDistance is covered per step, so 20 steps give 20 times that along z.
        NpcScene.Near(new Vector3(5f, 0f, 20 * AIBehaviour.StepDistance), person.Node.Position, 0.01f);
        NpcScene.Near(Vector3.UnitZ, person.Node.Forward, 0.01f);

        ai.Slip();
        var at = person.Node.Position;
        // Twenty more steps would carry a person that was still following well past the tolerance.
        scene.Step(20);
        NpcScene.Near(at, person.Node.Position, 0.01f);
        Assert.True(AnimatorOf(person).IsTriggerSet("Slip"));
        Assert.True(ai.invulnerableToSlip);
        Assert.Equal(1, scene.Copies("SlipSound"));
        // Counted over both FollowTarget and Slip; the weapon is told to stop even when the attack
        // has already ended.
        Assert.Equal(2, weapon.stopped);

        // A slip does not test the flag; making the person vulnerable again only clears it.
        ai.Slip();
        Assert.Equal(2, scene.Copies("SlipSound"));
        ai.SetSlipVulnerable();
        Assert.False(ai.invulnerableToSlip);
    }

    [Fact]
    public void A_jump_scare_stops_the_attack_and_hops_a_unit_up_and_back_in_half_a_second()
    {
        using var scene = new NpcScene();
        var (person, weapon) = Attacker(scene, new Vector3(2f, 0f, 0f));
        person.rb!.isKinematic = true;
        var state = person.characterAI!.currentState;

        person.characterAI.JumpScare();
        Assert.False(person.isAttacking);
        Assert.Equal(1, weapon.stopped);
        Assert.True(AnimatorOf(person).IsTriggerSet("GetScared"));
        // Half of the half-second hop, where the person is at its highest, about 1 unit up.
        scene.StepSeconds(0.25f);
        Assert.InRange(person.Node.Position.Y, 0.9f, 1.01f);
        scene.StepSeconds(0.3f);
        NpcScene.Near(new Vector3(2f, 0f, 0f), person.Node.Position);
        // The hop interrupts the attack but leaves the mood alone, so the state must equal the one
        // read before it.
        Assert.Equal(state, person.characterAI.currentState);
    }

    [Fact]
    public void Sitting_down_seats_the_person_and_stops_the_attack_without_a_change_of_state()
    {
        using var scene = new NpcScene();
        var (person, _) = Attacker(scene, new Vector3(2f, 0f, 0f));
        person.characterAI!.SitDown();
        Assert.True(AnimatorOf(person).GetBool("IsSitting"));
        Assert.False(person.isAttacking);
        // Two separate things: isAttacking on the person is the attack in progress, IsAttacking on
        // the AI is its state. Sitting down ends the first and keeps the second.
        Assert.True(person.characterAI.IsAttacking());
    }

    [Theory]
    // the absorber's position, relative to the person
    [InlineData(0f, 0f, 5f)]
    [InlineData(-4f, 3f, 0f)]
    public void A_person_being_absorbed_falls_and_turns_to_face_the_absorber(float x, float y, float z)
    {
        using var scene = new NpcScene();
        var person = scene.Person(new Vector3(1f, 0f, 1f));
        person.rb!.isKinematic = true;
        var origin = new Node("Vacuum") { LocalPosition = new Vector3(1f + x, y, 1f + z) };

        person.characterAI!.TryGetAbsorbed(origin);
        Assert.True(AnimatorOf(person).IsTriggerSet("FreeFalling"));
        scene.StepSeconds(0.22f);
        // The turn includes height: an absorber at (-4, 3, 0) is 5 units away, so the person ends
        // up facing (-0.8, 0.6, 0), tilted upwards.
        var expected = Vector3.Normalize(new Vector3(x, y, z));
        NpcScene.Near(expected, person.Node.Forward, 0.01f);
    }

    [Fact]
    public void Looking_at_a_target_takes_a_second_and_a_quarter()
    {
        using var scene = new NpcScene();
        var person = scene.Person(Vector3.Zero);
        person.rb!.isKinematic = true;
        var target = new Node("Door") { LocalPosition = new Vector3(-5f, 0f, 0f) };

        person.characterAI!.LookAtTarget(target);
        // Still clearly turned away at 0.6 s, about half of the 1.25 s, which tells this slow look
        // from the fast one. The second sample falls at 1.3 s.
        scene.StepSeconds(0.6f);
        Assert.True(NpcScene.FacingError(person.Node, target.Position) > 5f);
        scene.StepSeconds(0.7f);
        Assert.InRange(NpcScene.FacingError(person.Node, target.Position), 0f, 1f);
    }

    [Fact]
    public void A_given_coin_pops_out_two_units_above_the_person_after_the_delay_and_counts()
    {
        using var scene = new NpcScene();
        var person = scene.Person(new Vector3(1f, 0f, 2f));
        person.rb!.isKinematic = true;
        // Read first so that the check is for a gain of one, whatever the level's count starts at.
        int before = scene.Currencies.coinsThisLevel;

        person.characterAI!.GiveCoin(0.5f);
        // Samples at 0.45 s and 0.55 s, on either side of the 0.5 s delay.
        scene.StepSeconds(0.45f);
        Assert.Equal(0, scene.Copies("CoinBurst"));
        scene.StepSeconds(0.1f);
        Assert.Equal(1, scene.Copies("CoinBurst"));
        Assert.Equal(before + 1, scene.Currencies.coinsThisLevel);
        // Searching the scene's roots also shows that the burst is not a child of the person.
        var burst = scene.Host.Runtime.Scenes.ActiveScene.Roots.First(n => n.Name == "CoinBurst");
        NpcScene.Near(new Vector3(1f, 2f, 2f), burst.Position);
    }
}
