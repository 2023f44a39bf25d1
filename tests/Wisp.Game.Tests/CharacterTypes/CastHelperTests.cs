/*
 * Exercises the small helper components that sit beside the characters, each in a HazardScene that
 * supplies the ghost, the manager and the clock. A test builds its nodes, adds the component,
 * calls it or steps time, and reads the resulting transform, flag or animator state. Components
 * that look up their neighbours as they are added need those neighbours on the node first, so the
 * order of the AddComponent calls matters. Start values are often picked to differ from the
 * expected result, so that a helper that does nothing cannot pass.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Npc;
using Wisp.Game.Player;
using Wisp.Game.Tests.Economy;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.CharacterTypes;

/// <summary>The small components around the cast: jumper, wizard, forward nudge, ghost switches, respawn, ragdoll, animator flag and path holder.</summary>
public class CastHelperTests
{
    /// <summary>
    /// One controller serves the whole class. It has no transitions, so a state changes just when
    /// code plays or fades to another, and a trigger that is set has no transition to consume it.
    /// Start and Other loop, which keeps them from running out during a test.
    /// </summary>
    private const string WizardController = """
    {
      "parameters": [ { "name": "StandUp", "type": "trigger" }, { "name": "Seated", "type": "bool" } ],
      "defaultState": "Start",
      "states": [
        { "name": "Start", "length": 1, "loop": true }, { "name": "Other", "length": 1, "loop": true },
        { "name": "Wizard_Idle", "length": 1 }, { "name": "Wizard_Run", "length": 1 }, { "name": "Wizard_Attack", "length": 1 },
        { "name": "Wizard_Skill", "length": 1 }, { "name": "Wizard_Damage", "length": 1 }, { "name": "Wizard_Stun", "length": 1 },
        { "name": "Wizard_Death", "length": 1 } ],
      "transitions": [],
    }
    """;

    private static Animator AddAnimator(Node node)
    {
        var animator = node.AddComponent<Animator>();
        animator.Controller = AnimatorController.Parse(WizardController, "Cast.json");
        return animator;
    }

    [Fact]
    public void A_jumper_leaves_its_holder_for_the_one_above_and_jumps_down_forward()
    {
        using var scene = new HazardScene();
        // The jumper hangs two levels deep, so leaving the table should make it a child of the
        // room and not a root.
        var room = new Node("Room");
        var table = new Node("Table", room) { LocalPosition = new Vector3(2f, 1f, 0f) };
        var node = new Node("Jumper", table);
        var animator = AddAnimator(node);
        var jumper = node.AddComponent<JumperCharacter>();
        scene.Step();

        jumper.DoJumpFromTable();

        Assert.Same(room, node.Parent);
        // Changing parents must keep the world position: the local offset was zero under the table
        // and is (2, 1, 0) under the room.
        HazardScene.Near(new Vector3(2f, 1f, 0f), node.Position);
        Assert.True(animator.IsTriggerSet("StandUp"));
        scene.StepSeconds(0.5f);
        // Turned, still waiting out its delay on the table.
        HazardScene.Near(-Vector3.UnitX, node.Forward);
        HazardScene.Near(new Vector3(2f, 1f, 0f), node.Position);
        // This brings the time to 1.3 seconds, enough for the delay and the jump. The landing is
        // 0.75 lower and 0.75 along +z from (2, 1, 0), although the jumper now faces -x.
        scene.StepSeconds(0.8f);
        HazardScene.Near(new Vector3(2f, 0.25f, 0.75f), node.Position);
    }

    [Theory]
    [InlineData("IdleAni", Wizard.IDLE)]
    [InlineData("RunAni", Wizard.RUN)]
    [InlineData("AttackAni", Wizard.ATTACK)]
    [InlineData("SkillAni", Wizard.SKILL)]
    [InlineData("DamageAni", Wizard.DAMAGE)]
    [InlineData("StunAni", Wizard.STUN)]
    [InlineData("DeathAni", Wizard.DEATH)]
    public void Each_wizard_operation_fades_to_its_own_clip(string operation, string clip)
    {
        using var scene = new HazardScene();
        var node = new Node("Wizard");
        var animator = AddAnimator(node);
        var wizard = node.AddComponent<Wizard>();
        // The wizard has its animator as soon as it is added, before any step, so the animator has
        // to be on the node first.
        Assert.Same(animator, wizard.anim);

        // The operation is found by name, so renaming one of these methods breaks the test at run
        // time and not at compile time.
        typeof(Wizard).GetMethod(operation)!.Invoke(wizard, null);

        Assert.Equal(clip, animator.CurrentStateName);
    }

    [Fact]
    public void The_nudge_moves_the_node_forward_when_its_own_state_ends_and_not_for_another()
    {
        using var scene = new HazardScene();
        var node = new Node("Sitter") { LocalPosition = new Vector3(1f, 0f, 1f) };
        node.Forward = Vector3.UnitX;
        var animator = AddAnimator(node);
        var nudge = new JumpFromTable();
        // The state name is set before the component joins the node, so it is already there when
        // the component wakes.
        LevelRig.Wire(nudge, "state", "Start");
        node.AddComponentInstance(nudge);
        scene.Step();

        animator.Play("Other");
        scene.StepSeconds(0.2f);
        // Leaving Start moves the sitter 0.1 along its forward axis, from x = 1 to 1.1.
        HazardScene.Near(new Vector3(1.1f, 0f, 1f), node.Position);

        // This ends Other, which is not the nudge's state, so x has to stay at 1.1 and not reach
        // 1.2.
        animator.Play("Start");
        scene.StepSeconds(0.2f);
        HazardScene.Near(new Vector3(1.1f, 0f, 1f), node.Position);
    }

    [Fact]
    public void The_activator_hides_the_ghost_and_brings_it_back_with_a_pop()
    {
        using var scene = new HazardScene();
        var ghost = scene.Ghost.Node;
        // A size other than 1 shows that the pop returns to the ghost's own scale and not to a
        // fixed unit scale.
        ghost.LocalScale = new Vector3(2f);
        var activator = new Node("Switch").AddComponent<CharacterActivator>();

        activator.DeActivate();
        Assert.False(ghost.ActiveSelf);

        activator.Activate();
        Assert.True(ghost.ActiveSelf);
        // The scale is zero straight after the call and grows back over the following frames, so
        // it is read before any step.
        HazardScene.Near(Vector3.Zero, ghost.LocalScale);
        scene.StepSeconds(0.2f);
        HazardScene.Near(new Vector3(2f), ghost.LocalScale);
    }

    [Fact]
    public void The_respawner_puts_the_ghost_back_at_the_spawn_point_free_of_parents_at_its_template_size()
    {
        using var scene = new HazardScene();
        var template = LevelRig.Template<GhostCharacter>("GhostTemplate");
        // The template's 1.5 differs from the ghost's current 0.2, which tells the two sizes apart
        // in the last check.
        template.Node.LocalScale = new Vector3(1.5f);
        scene.Manager.mainCharacterTemplate = template;
        var carrier = new Node("Carrier") { LocalPosition = new Vector3(5f, 0f, 5f) };
        var ghost = scene.Ghost.Node;
        // The carrier stands away from the origin, so a ghost still attached to it or placed in
        // its local space would end up elsewhere.
        ghost.SetParent(carrier);
        ghost.LocalScale = new Vector3(0.2f);
        ghost.SetActive(false);
        var spawn = new Node("Spawn") { LocalPosition = new Vector3(-3f, 0.3f, 2f), LocalRotation = MathUtil.FromEuler(0f, 45f, 0f) };
        var respawner = new Node("Respawner").AddComponent<CharacterRespawner>();
        respawner.spawnPosition = spawn;

        respawner.Respawn();
        scene.StepSeconds(0.3f);

        Assert.True(ghost.ActiveSelf);
        Assert.Null(ghost.Parent);
        HazardScene.Near(new Vector3(-3f, 0.3f, 2f), ghost.Position);
        Assert.Equal(45f, MathUtil.ToEuler(ghost.Rotation).Y, 1);
        HazardScene.Near(new Vector3(1.5f), ghost.LocalScale);
    }

    [Fact]
    public void The_ragdoll_switch_holds_every_child_body_from_the_start_and_lets_them_all_fall()
    {
        using var scene = new HazardScene();
        var root = new Node("Doll");
        var arm = new Node("Arm", root).AddComponent<Rigidbody>();
        var hidden = new Node("Leg", root);
        var leg = hidden.AddComponent<Rigidbody>();
        // The leg is switched off before the ragdoll component is added, so the search for bodies
        // has to include inactive nodes.
        hidden.SetActive(false);
        var ragdoll = root.AddComponent<RagdollActivator>();
        Assert.True(arm.isKinematic);
        Assert.True(leg.isKinematic);

        ragdoll.Activate();
        Assert.False(arm.isKinematic);
        Assert.False(leg.isKinematic);

        ragdoll.Deactivate();
        Assert.True(arm.isKinematic);
        Assert.True(leg.isKinematic);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_animator_flag_is_set_before_the_first_frame(bool isChecked)
    {
        using var scene = new HazardScene();
        var node = new Node("Seat");
        var animator = AddAnimator(node);
        // The flag starts at the opposite value, so both cases need a real write by the setter.
        animator.SetBool("Seated", !isChecked);
        var setter = node.AddComponent<AnimatorStateSetter>();
        // The fields are filled in after the component is added, so the setter has to read them
        // later than that, during the first step.
        setter.stateName = "Seated";
        setter.isChecked = isChecked;
        scene.Step();
        Assert.Equal(isChecked, animator.GetBool("Seated"));
    }

    [Fact]
    public void The_path_holder_frees_its_route_where_it_was_laid_out()
    {
        using var scene = new HazardScene();
        var node = new Node("Walker") { LocalPosition = new Vector3(3f, 0f, 0f) };
        var path = node.AddComponent<SmoothPath>();
        path.Waypoints = new[] { new PathWaypoint(Vector3.Zero), new PathWaypoint(new Vector3(0f, 0f, 4f)) };
        var walker = node.AddComponent<BaseCharacter>();
        var holder = node.AddComponent<Character>();

        Assert.Same(walker, holder.selfCharacter);
        // The route gets a root node of its own; left on the walker, it would move along with the
        // character that follows it.
        var freed = holder.selfPath!;
        Assert.NotSame(node, freed.Node);
        Assert.Null(freed.Node.Parent);
        HazardScene.Near(new Vector3(3f, 0f, 0f), freed.Node.Position);
        Assert.Equal(2, freed.Waypoints.Length);
        scene.Step();
        // The old path component is looked for after a step, which leaves time for a removal that
        // takes effect at the end of the frame.
        Assert.Null(node.GetComponent<SmoothPath>());
        Assert.Equal(6f, holder.topSpeed);
    }
}
