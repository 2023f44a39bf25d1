/*
 * Drives `HumanoidBehaviours` through its public calls and reads the results from the animator,
 * the node's position and facing, and the rigidbody. `NpcScene.Humanoid` fills in private data
 * before the component is added, so starting poses and speeds are in place when it wakes. Expected
 * distances and angles follow from physics steps of 0.02 s, and timed moves are given a step or
 * two of slack. The test controller has no transitions, so a change of state there comes from code
 * playing it directly.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Npc;
using HumanoidState = Wisp.Game.Npc.HumanoidBehaviours.HumanoidState;

namespace Wisp.Game.Tests.Npc;

/// <summary>Scenery people: the starting pose, runs, walks, reactions, the air push and the fade-out with its shared count.</summary>
public class HumanoidTests
{
    /// <summary>
    /// These names double as `HumanoidState` names, since a test compares them with `ToString()`;
    /// the spelling must match the enum and the controller. `ResetAllStates` clears this group and
    /// leaves the next one alone.
    /// </summary>
    private static readonly string[] ClearedBools = { "Idle", "Sleeping", "Walking", "Terrifed", "Running" };
    private static readonly string[] KeptBools = { "Dancing", "Sitting", "Talking", "Ko" };

    private static Animator AnimatorOf(Component c) => c.Node.GetComponent<Animator>()!;

    [Theory]
    [InlineData(HumanoidState.Sleeping)]
    [InlineData(HumanoidState.Idle)]
    [InlineData(HumanoidState.Walking)]
    [InlineData(HumanoidState.Terrifed)]
    [InlineData(HumanoidState.Dancing)]
    [InlineData(HumanoidState.Sitting)]
    [InlineData(HumanoidState.Talking)]
    [InlineData(HumanoidState.Ko)]
    public void A_person_takes_its_starting_pose_before_the_first_frame_and_a_reset_clears_only_the_moving_poses(HumanoidState initial)
    {
        using var scene = new NpcScene();
        var person = scene.Humanoid(new Vector3(1f, 0f, 1f), h => NpcScene.Set(h, "initialState", initial));
        var animator = AnimatorOf(person);
        scene.Step();

        string pose = initial.ToString();
        // Exactly one of the nine bools may be true, the one named after the starting state.
        foreach (var name in ClearedBools.Concat(KeptBools)) Assert.Equal(name == pose, animator.GetBool(name));
        // Only a runner moves.
        NpcScene.Near(new Vector3(1f, 0f, 1f), person.Node.Position);

        person.ResetAllStates();
        // After the reset a dancer still has "Dancing" true, while a walker has "Walking" false.
        Assert.Equal(KeptBools.Contains(pose), animator.GetBool(pose));
    }

    [Fact]
    public void A_runner_starts_before_the_first_frame_along_its_direction_at_its_speed_per_physics_step()
    {
        using var scene = new NpcScene();
        var runner = scene.Humanoid(Vector3.Zero, h =>
        {
            NpcScene.Set(h, "initialState", HumanoidState.Running);
            // The direction has length 5 and is normalised to (0.6, 0, 0.8); ten steps of 0.1 then
            // cover one unit along it.
            NpcScene.Set(h, "runDirection", new Vector3(3f, 0f, 4f));
            h.runSpeed = 0.1f;
        });
        scene.Step(10);
        Assert.True(AnimatorOf(runner).GetBool("Running"));
        Assert.Equal("Walk / Run", AnimatorOf(runner).CurrentStateName);
        NpcScene.Near(new Vector3(0.6f, 0f, 0.8f), runner.Node.Position, 1e-3f);
    }

    [Fact]
    public void Runners_created_together_run_out_of_step()
    {
        using var scene = new NpcScene();
        var phases = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            var runner = scene.Humanoid(new Vector3(2f * i, 0f, 5f), h => NpcScene.Set(h, "initialState", HumanoidState.Running));
            // Zero speed keeps the runners in place, as only their animation phase matters here.
            runner.runSpeed = 0f;
        }
        scene.Step();
        foreach (var runner in scene.Host.Runtime.Scenes.ActiveScene.Roots.Where(n => n.Name == "Humanoid"))
            phases.Add(runner.GetComponent<Animator>()!.CurrentStateNormalizedTime);
        Assert.Equal(4, phases.Distinct().Count());
    }

    [Theory]
    // backwards, "WalkDirection", seconds of the walk
    [InlineData(false, 0f, 1.5f)]
    [InlineData(true, -0.75f, 0.6f)]
    public void Going_to_a_point_walks_there_forwards_or_backwards_in_its_time_and_stops_walking_on_arrival(bool backwards, float walkDirection, float seconds)
    {
        using var scene = new NpcScene();
        var person = scene.Humanoid(Vector3.Zero, h =>
        {
            // Both fields act as durations in seconds, not speeds: the four units are covered in
            // 1.5 s forwards and 0.6 s backwards.
            NpcScene.Set(h, "goToSpeed", 1.5f);
            NpcScene.Set(h, "reverseGoToSpeed", 0.6f);
        });
        var patrol = person.Node.AddComponent<CharacterPatrolController>();
        patrol.followingPath = true;
        var animator = AnimatorOf(person);
        scene.Step();
        // Set by hand so that the later check proves the walk clears it.
        animator.SetBool("Idle", true);
        var point = new Node("Point") { LocalPosition = new Vector3(4f, 0f, 0f) };

        if (backwards) person.GoToPointBackwards(point);
        else person.GoToPoint(point);

        Assert.False(animator.GetBool("Idle"));
        Assert.True(animator.GetBool("Walking"));
        // The controller's default for this float is 5, so even the forward value 0 shows that it
        // was written.
        Assert.Equal(walkDirection, animator.GetFloat("WalkDirection"));
        Assert.False(patrol.followingPath);
        scene.StepSeconds(seconds / 2f);
        Assert.True(animator.GetBool("Walking"));
        // Half the time should bring the person near x = 2, with 0.4 allowed either side for
        // easing and step rounding.
        Assert.InRange(person.Node.Position.X, 1.6f, 2.4f);
        scene.StepSeconds(seconds / 2f + 0.04f);
        Assert.False(animator.GetBool("Walking"));
        NpcScene.Near(point.Position, person.Node.Position);
    }

    [Theory]
    // reaction, the bool it sets ("" none), the trigger it sets ("" none)
    [InlineData("GetTerrifed", "Terrifed", "")]
    [InlineData("StandUp", "", "StandFromFloor")]
    [InlineData("JumpScare", "", "JumpScare")]
    [InlineData("Slip", "", "Slip")]
    public void Reactions_set_their_animation(string reaction, string setBool, string trigger)
    {
        using var scene = new NpcScene();
        var person = scene.Humanoid(Vector3.Zero, h => NpcScene.Set(h, "initialState", HumanoidState.Sleeping));
        scene.Step();
        var animator = AnimatorOf(person);

        // Empty parameter types pick the overload without arguments; `JumpScare` also has one that
        // takes a node.
        typeof(HumanoidBehaviours).GetMethod(reaction, Type.EmptyTypes)!.Invoke(person, null);

        // All but the slip start from a reset pose.
        Assert.Equal(reaction == "Slip", animator.GetBool("Sleeping"));
        if (setBool.Length > 0) Assert.True(animator.GetBool(setBool));
        if (trigger.Length > 0) Assert.True(animator.IsTriggerSet(trigger));
        Assert.Equal(reaction == "Slip" ? 1 : 0, scene.Copies("SlipSound"));
    }

    [Fact]
    public void A_jump_scare_towards_a_node_hops_in_place_and_turns_level_to_it_in_half_a_second()
    {
        using var scene = new NpcScene();
        var person = scene.Humanoid(new Vector3(2f, 0f, 0f));
        scene.Step();
        // Straight along -Z from the person but five units up, so a turn that failed to stay level
        // would tilt the facing.
        var noise = new Node("Noise") { LocalPosition = new Vector3(2f, 5f, -4f) };

        person.JumpScare(noise);
        scene.StepSeconds(0.25f);
        // A quarter second is the middle of the hop, where the height peaks at about one unit.
        Assert.InRange(person.Node.Position.Y, 0.9f, 1.01f);
        scene.StepSeconds(0.3f);
        NpcScene.Near(new Vector3(2f, 0f, 0f), person.Node.Position);
        NpcScene.Near(-Vector3.UnitZ, person.Node.Forward, 0.01f);
    }

    [Fact]
    public void Looking_at_a_target_turns_level_over_the_look_time()
    {
        using var scene = new NpcScene();
        var person = scene.Humanoid(Vector3.Zero, h => NpcScene.Set(h, "lookAtSpeed", 0.4f));
        scene.Step();
        var target = new Node("Lamp") { LocalPosition = new Vector3(-3f, 4f, 0f) };

        person.LookAtTarget(target);
        // One physics step more than the 0.4 s look time.
        scene.StepSeconds(0.42f);
        NpcScene.Near(-Vector3.UnitX, person.Node.Forward, 0.01f);
    }

    [Fact]
    public void Walking_towards_the_ghost_moves_straight_at_it_and_turns_at_most_five_degrees_a_step()
    {
        using var scene = new NpcScene(ghostAt: new Vector3(10f, 0f, 0f));
        var person = scene.Humanoid(Vector3.Zero, h => h.runSpeed = 0.05f);
        scene.Step();
        // Faces 90 degrees away from the ghost, so the limited turn takes 18 steps to finish.
        person.Node.Forward = Vector3.UnitZ;

        person.WalkTowardsPlayer();
        Assert.True(AnimatorOf(person).GetBool("Walking"));
        scene.Step(6);
        NpcScene.Near(new Vector3(0.3f, 0f, 0f), person.Node.Position, 1e-3f);
        // Measures the turn away from +Z using a point 100 units off, so the 0.3 units walked
        // shift the angle by under 0.2 degrees. Six steps of five degrees give 30.
        Assert.InRange(NpcScene.FacingError(person.Node, new Vector3(0f, 0f, 0f) + Vector3.UnitZ * 100f), 29.5f, 30.5f);
        scene.Step(20);
        Assert.InRange(NpcScene.FacingError(person.Node, scene.Ghost.Node.Position), 0f, 0.5f);
    }

    [Fact]
    public void An_air_push_throws_a_person_four_units_up_and_to_either_side_with_even_chances()
    {
        using var scene = new NpcScene(seed: 11);
        var people = new List<HumanoidBehaviours>();
        // Three units between people keeps their 0.3-radius capsules apart, so no contact disturbs
        // the velocities.
        for (int i = 0; i < 200; i++) people.Add(scene.Humanoid(new Vector3(3f * i, 0f, 20f)));
        foreach (var person in people) person.GetAirPushed();
        // Impulses act in the next physics step.
        scene.Step();

        int left = 0, right = 0;
        foreach (var person in people)
        {
            var body = person.Node.GetComponent<Rigidbody>()!;
            // `NpcScene` makes the body kinematic, without gravity and with rotation frozen, so
            // the push has to undo all three before the impulse can throw it.
            Assert.False(body.isKinematic);
            Assert.True(body.useGravity);
            Assert.Equal(RigidbodyConstraints.None, body.constraints);
            // Velocity times mass gives back the impulse, so the check holds for any mass.
            var v = body.velocity * body.mass;
            Assert.Equal(4f, v.Y, 3);
            Assert.Equal(2f, MathF.Abs(v.X), 3);
            if (v.X < 0f) left++;
            else right++;
        }
        // With even chances 200 throws average 100 a side with a deviation of about 7, so this
        // allows some four deviations; the fixed seed makes the split repeatable.
        Assert.InRange(left, 70, 130);
        Assert.Equal(200, left + right);
    }
}
