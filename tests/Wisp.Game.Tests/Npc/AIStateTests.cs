/*
 * Checks the state an AI-driven person starts in and what entering a state does to its animator,
 * vision cone, weapon and patrol. Persons come from NpcScene, whose callbacks set private options
 * on the AI and add components while the person is being built. That timing matters, because the
 * initial state is entered during creation and looks for those components then. Later changes go
 * through SetState, or through OnTargetCaptured for a celebration, and entering the current state
 * again has no effect.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Vision;
using Wisp.Game.Npc;
using State = Wisp.Game.Npc.AIBehaviour.State;

namespace Wisp.Game.Tests.Npc;

/// <summary>The mood machine: the initial state at creation and what each state change plays.</summary>
public class AIStateTests
{
    /// <summary>
    /// Hangs the cone on a child node, as the AI has to find it there, and gives it a radius of 5
    /// so that a blinded cone, at 0, can be told apart.
    /// </summary>
    private static VisionCone ConeAmongChildren(Node node)
    {
        var cone = new Node("Eye", node).AddComponent<VisionCone>();
        cone.viewRadius = 5f;
        return cone;
    }

    [Theory]
    // initial state, cone radius after creation, the base watches
    [InlineData(State.Pasive, 5f, false)]
    [InlineData(State.Watching, 5f, true)]
    [InlineData(State.Sitting, 5f, false)]
    public void A_person_enters_its_initial_state_before_its_character_asks_whether_it_watches(State initial, float radius, bool watches)
    {
        using var scene = new NpcScene();
        VisionCone? cone = null;
        var person = scene.Person(Vector3.Zero, ai => NpcScene.Set(ai, "initialState", initial), before: n => cone = ConeAmongChildren(n));

        Assert.Equal(initial, person.characterAI!.currentState);
        Assert.Equal(watches, person.enableVisionSight);
        // Entering Pasive from the starting Pasive runs nothing: the cone keeps its radius.
        Assert.Equal(radius, cone!.viewRadius);
    }

    [Fact]
    public void The_initial_state_is_entered_even_when_the_character_is_listed_before_its_moods()
    {
        using var scene = new NpcScene();
        // Components are listed with the character ahead of its AI, the order in which the
        // character could ask about watching before the initial state is set. The answer must
        // still be that it watches.
        Document.LoadJsonInto(scene.Host.Runtime.Scenes.ActiveScene, """
            { "nodes": [ { "name": "Guard", "components": [
                { "type": "Rigidbody" }, { "type": "HumanCharacter" }, { "type": "AIBehaviour", "initialState": "Watching" } ] } ] }
            """, "Guard.json");
        var person = scene.Host.FindNode("Guard")!.GetComponent<HumanCharacter>()!;
        Assert.True(person.enableVisionSight);
        Assert.Equal(State.Watching, person.characterAI!.currentState);
    }

    [Fact]
    public void A_person_that_starts_attacking_fires_its_weapon_and_leaves_its_patrol()
    {
        using var scene = new NpcScene();
        CountingWeapon? weapon = null;
        CharacterPatrolController? patrol = null;
        // Weapon and patrol go in through the callback because the attack begins while the person
        // is created; added afterwards, they would miss it.
        var person = scene.Person(Vector3.Zero, ai => NpcScene.Set(ai, "initialState", State.Attacking), before: n =>
        {
            weapon = new Node("Vacuum", n).AddComponent<CountingWeapon>();
            patrol = n.AddComponent<CharacterPatrolController>();
            patrol.followingPath = true;
        });

        Assert.True(person.characterAI!.IsAttacking());
        // No frame has been stepped, so the shot and the end of the patrol belong to entering the
        // state, not to a later update.
        Assert.Equal(1, weapon!.fired);
        Assert.True(person.Node.GetComponent<Animator>()!.GetBool("IsFiring"));
        Assert.False(patrol!.followingPath);
    }

    /// <summary>
    /// A person that watches while standing still gets 0 for the animator's parameter, any other
    /// gets 1. The parameter name is spelled as the animator has it.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void A_static_watcher_stands_without_watching_emphasis(bool staticWatch, float emphasis)
    {
        using var scene = new NpcScene();
        var person = scene.Person(Vector3.Zero, ai => NpcScene.Set(ai, "staticWatch", staticWatch));
        Assert.Equal(emphasis, person.Node.GetComponent<Animator>()!.GetFloat("WatchingEnfasis"));
    }

    [Theory]
    // state entered from Watching, the trigger it sets (or "" for none)
    [InlineData(State.Celebrate, "Celebrate")]
    [InlineData(State.Talking, "Talking")]
    [InlineData(State.ScaredRun, "FearRun")]
    [InlineData(State.Chasing, "")]
    [InlineData(State.Killed, "")]
    public void Each_state_plays_its_entry_once_and_entering_it_again_plays_nothing(State state, string trigger)
    {
        using var scene = new NpcScene();
        var person = scene.Person(new Vector3(2f, 0f, 0f));
        var ai = person.characterAI!;
        var animator = person.Node.GetComponent<Animator>()!;
        animator.SetBool("IsMoving", true);

        ai.SetState(state);
        Assert.Equal(state, ai.currentState);
        if (trigger.Length > 0)
        {
            Assert.True(animator.IsTriggerSet(trigger));
            // Cleared so that a second entry would show up as the trigger being set again.
            animator.ResetTrigger(trigger);
        }
        // The talk number and the count of notice sounds are noted after the first entry, as that
        // entry may change both. The second SetState must leave them as they are.
        int talk = animator.GetInteger("RandomTalk");
        int cries = scene.Copies("Notice");

        ai.SetState(state);
        if (trigger.Length > 0) Assert.False(animator.IsTriggerSet(trigger));
        Assert.Equal(talk, animator.GetInteger("RandomTalk"));
        Assert.Equal(cries, scene.Copies("Notice"));
    }

    [Fact]
    public void Celebrating_stops_the_walk_and_picks_one_of_six_dances_talking_one_of_two_talks()
    {
        using var scene = new NpcScene();
        var dances = new HashSet<int>();
        var talks = new HashSet<int>();
        // Sixty persons make it very unlikely that a dance is missed: with even odds the chance is
        // about 6 × (5/6)^60, or 1 in 10,000.
        for (int i = 0; i < 60; i++)
        {
            // Starting in the talking state picks the talk number during creation, so it can be
            // read at once.
            var person = scene.Person(new Vector3(i, 0f, 0f), ai => NpcScene.Set(ai, "initialState", State.Talking));
            var animator = person.Node.GetComponent<Animator>()!;
            talks.Add(animator.GetInteger("RandomTalk"));
            // Set by hand so that the celebration has a walk to stop.
            animator.SetBool("IsMoving", true);
            person.OnTargetCaptured();
            Assert.True(person.characterAI!.IsCelebrating());
            Assert.False(animator.GetBool("IsMoving"));
            dances.Add(animator.GetInteger("RandomDance"));
        }
        // Compares the whole set, so a number outside 0 to 5 fails just as a missing one does. The
        // set has no order of its own, hence the sort.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, dances.Order());
        Assert.Equal(new[] { 0, 1 }, talks.Order());
    }

    [Fact]
    public void Becoming_passive_blinds_the_vision_cone_and_sitting_seats_the_person()
    {
        using var scene = new NpcScene();
        VisionCone? cone = null;
        var person = scene.Person(Vector3.Zero, before: n => cone = ConeAmongChildren(n));
        var ai = person.characterAI!;

        // The person is not passive beforehand, so this is a real change and the cone's radius
        // drops from 5 to 0. A person created passive keeps its radius, as nothing is entered.
        ai.SetState(State.Pasive);
        Assert.True(ai.IsPassive());
        Assert.Equal(0f, cone!.viewRadius);

        ai.SetState(State.Sitting);
        Assert.True(person.Node.GetComponent<Animator>()!.GetBool("IsSitting"));
    }

    [Fact]
    public void Celebrating_without_an_animator_changes_only_the_state()
    {
        using var scene = new NpcScene();
        var person = scene.Person(Vector3.Zero);
        EngineObject.Destroy(person.Node.GetComponent<Animator>());
        // Lets a frame pass so that the animator is really gone before the state changes.
        scene.Step();
        person.characterAI!.SetState(State.Celebrate);
        // Reaching this line is half of the test: the entry must cope with a missing animator
        // without throwing, and the state must change all the same.
        Assert.True(person.characterAI.IsCelebrating());
    }
}
