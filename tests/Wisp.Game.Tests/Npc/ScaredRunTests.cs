using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Vision;
using Wisp.Game.Npc;

namespace Wisp.Game.Tests.Npc;

/// <summary>Frightening a person: the cry, the run to the level's exit or away from the ghost, and what stops it.</summary>
public class ScaredRunTests
{
    [Fact]
    public void A_frightened_person_cries_once_shows_one_exclamation_and_stops_watching_and_patrolling()
    {
        using var scene = new NpcScene();
        CharacterPatrolController? patrol = null;
        VisionCone? cone = null;
        var person = scene.Person(new Vector3(3f, 0f, 0f), before: n =>
        {
            patrol = n.AddComponent<CharacterPatrolController>();
            patrol.followingPath = true;
            cone = new Node("Eye", n).AddComponent<VisionCone>();
            cone.viewRadius = 6f;
        });
        var ai = person.characterAI!;

        ai.GetScaredAndRun();
        ai.GetScaredAndRun();

        Assert.True(ai.IsScared());
        Assert.Equal(1, scene.Copies("Scared"));
        Assert.Equal(1, scene.Copies("Notice"));
        Assert.Equal(1, NpcScene.Exclamations(person));
        Assert.Equal(0f, cone!.viewRadius);
        Assert.False(patrol!.followingPath);
    }

    [Fact]
    public void A_guard_chasing_the_ghost_that_is_frightened_stops_chasing_and_cries_once()
    {
        using var scene = new NpcScene(exit: new Vector3(30f, 0f, 0f));
        CountingWeapon? weapon = null;
        var guard = scene.Person(new Vector3(10f, 0f, 0f), before: n => weapon = new Node("Vacuum", n).AddComponent<CountingWeapon>());
        var ai = guard.characterAI!;
        guard.AttackTarget(scene.Ghost.Node);
        scene.Step(2);
        Assert.True(ai.IsChasing());
        float chasedTo = guard.Node.Position.X;

        ai.GetScaredAndRun();
        scene.Step(10);
        ai.GetScaredAndRun();
        scene.Step(10);

        Assert.True(ai.IsScared());
        Assert.False(guard.isAttacking);
        Assert.True(weapon!.stopped > 0);
        Assert.Equal(1, scene.Copies("Scared"));
        // It runs off to the exit, away from the ghost, and is no longer pulled back towards it.
        Assert.True(guard.Node.Position.X > chasedTo, $"at {guard.Node.Position}, from {chasedTo}");
    }

    [Fact]
    public void A_person_attacking_the_ghost_cannot_be_frightened()
    {
        using var scene = new NpcScene();
        var person = scene.Person(new Vector3(3f, 0f, 0f));
        var ai = person.characterAI!;
        ai.SetState(AIBehaviour.State.Attacking);

        ai.GetScaredAndRun();
        scene.Step(10);

        Assert.True(ai.IsAttacking());
        Assert.Equal(0, scene.Copies("Scared"));
        Assert.Equal(0, NpcScene.Exclamations(person));
        Assert.False(person.Node.GetComponent<Animator>()!.IsTriggerSet("FearRun"));
        NpcScene.Near(new Vector3(3f, 0f, 0f), person.Node.Position);
    }

    [Fact]
    public void In_a_level_with_an_exit_the_person_turns_to_it_runs_there_at_four_units_a_second_and_leaves()
    {
        var exit = new Vector3(8f, 0f, 0f);
        using var scene = new NpcScene(exit);
        var person = scene.Person(Vector3.Zero, before: n => n.Forward = -Vector3.UnitX);

        person.characterAI!.GetScaredAndRun();
        scene.StepSeconds(0.42f);
        Assert.InRange(NpcScene.FacingError(person.Node, exit), 0f, 1f);

        // Eight units at four a second: two seconds, eased in, then the person is gone.
        scene.StepSeconds(1.5f);
        Assert.True(person.Node.ActiveSelf);
        Assert.InRange(person.Node.Position.X, 4f, 8f);
        scene.StepSeconds(0.12f);
        Assert.False(person.Node.ActiveSelf);
        NpcScene.Near(exit, person.Node.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_person_killed_by_a_charge_while_running_to_the_exit_or_away_from_the_ghost_stops_running(bool levelHasExit)
    {
        using var scene = new NpcScene(levelHasExit ? new Vector3(8f, 0f, 0f) : null);
        var person = scene.Person(new Vector3(0.5f, 0f, 0f));
        person.characterAI!.GetScaredAndRun();
        scene.StepSeconds(1f);

        person.KillByCharge();
        Assert.Equal(AIBehaviour.State.Killed, person.characterAI.currentState);
        // The charge throws the body about; the run no longer pulls it to the exit or away from the ghost.
        person.rb!.isKinematic = true;
        var at = person.Node.Position;
        scene.StepSeconds(1.5f);
        Assert.True(person.Node.ActiveSelf);
        NpcScene.Near(at, person.Node.Position);
    }

    [Fact]
    public void Without_an_exit_the_person_runs_level_away_from_the_ghost_a_fixed_step_each_physics_step()
    {
        // The ghost floats high: the run stays on the person's own height.
        using var scene = new NpcScene(ghostAt: new Vector3(0f, 3f, 0f));
        var person = scene.Person(new Vector3(2f, 0f, 0f));
        person.rb!.isKinematic = true;

        person.characterAI!.GetScaredAndRun();
        Assert.False(person.rb.isKinematic);
        scene.Step(30);

        NpcScene.Near(new Vector3(2f + 30 * AIBehaviour.StepDistance, 0f, 0f), person.Node.Position, 0.01f);
        NpcScene.Near(Vector3.UnitX, person.Node.Forward, 0.01f);
        Assert.Equal(1, NpcScene.Exclamations(person));
    }

    [Fact]
    public void The_random_run_ends_terrified_where_something_stands_a_step_and_a_half_ahead_at_waist_height()
    {
        using var scene = new NpcScene();
        var person = scene.Person(new Vector3(2f, 0f, 0f));
        // A wall whose near face is at x = 5; it blocks the ray one unit above the feet.
        NpcScene.Wall(new Vector3(5.5f, 1f, 0f), new Vector3(1f, 2f, 4f));
        var animator = person.Node.GetComponent<Animator>()!;

        person.characterAI!.GetScaredAndRun();
        scene.Host.StepUntil(() => animator.IsTriggerSet("Terrified"), 200);
        var stop = person.Node.Position;
        // The ray reaches the face from 1.5 units short of it; the step that sees it moves once more.
        float seen = 5f - AIBehaviour.TerrifyDistance;
        Assert.InRange(stop.X, seen, seen + 2 * AIBehaviour.StepDistance);

        scene.Step(30);
        NpcScene.Near(stop, person.Node.Position, 0.01f);
        Assert.True(person.characterAI.IsScared());
        // Still scared: no second fright.
        person.characterAI.GetScaredAndRun();
        Assert.Equal(1, scene.Copies("Scared"));
    }
}
