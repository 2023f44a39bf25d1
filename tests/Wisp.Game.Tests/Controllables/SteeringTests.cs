/*
 * Feeds fixed stick vectors to the driven objects and compares their yaw and position after a set
 * number of steps. Make builds each kind for the table of cases, and the other tests use the plain
 * entity or the eagle. Movement is counted per step, not per second, so moveSpeed 1 at full
 * deflection means 1 unit a step. Further tests cover the animation threshold, the stored move
 * vector, missing components and the attack on release.
 */
using Wisp.Engine.Animation;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Controllables;

/// <summary>How each driven object reads the stick in its physics step: turn toward it, move along the facing, or the variants.</summary>
public class SteeringTests
{
    /// <summary>
    /// The eagle gets no moveSpeed because its cases rely on its own forward speed. An unknown kind
    /// throws, so a mistyped case fails instead of testing the wrong object.
    /// </summary>
    private static ControllableEntity Make(ControllableRig rig, string kind, Vector3 at) => kind switch
    {
        "base" => rig.Add<ControllableEntity>(at, e => e.moveSpeed = 1f),
        "stream" => rig.Add<ControllableStream>(at, e => e.moveSpeed = 1f),
        "swarm" => rig.Add<ControllableSwarm>(at, e => e.moveSpeed = 1f),
        "eagle" => rig.Add<ControllableEagle>(at),
        "wolf" => rig.Add<ControllableWolf>(at, e => e.moveSpeed = 1f),
        _ => throw new ArgumentException(kind),
    };

    // From the origin (the eagle from height -4.5), facing +z, with moveSpeed 1 (the eagle flies 1 unit a step).
    // sin 5° = 0.087156, cos 5° = 0.996195.
    [Theory]
    [InlineData("base", 0.15f, 0f, 1, 0.013073f, 0f, 0.149429f, 5f)]
    [InlineData("base", 0.1f, 0f, 1, 0f, 0f, 0f, 0f)]
    [InlineData("base", 0.05f, 0f, 3, 0f, 0f, 0f, 0f)]
    [InlineData("base", 0f, 1f, 2, 0f, 0f, 2f, 0f)]
    [InlineData("stream", 0.5f, 0f, 2, 0f, 0f, 0f, 10f)]
    [InlineData("stream", 0.1f, 0f, 2, 0f, 0f, 0f, 0f)]
    [InlineData("wolf", -1f, 0f, 3, 0f, 0f, 0f, -15f)]
    [InlineData("swarm", 0.15f, 0f, 1, 1f, 0f, 0f, 0f)]
    [InlineData("swarm", 0.6f, -0.8f, 2, 1.2f, 0f, -1.6f, 0f)]
    [InlineData("swarm", 0.1f, 0f, 1, 0f, 0f, 0f, 0f)]
    [InlineData("eagle", 0.7f, 1f, 1, 0f, -3.9f, 1f, 0f)]
    [InlineData("eagle", 0f, -0.3f, 2, 0f, -5.1f, 2f, 0f)]
    [InlineData("eagle", 0f, -1f, 3, 0f, -5.5f, 3f, 0f)]
    [InlineData("eagle", 0f, 0f, 2, 0f, -4.5f, 2f, 0f)]
    public void Each_kind_reads_the_stick_its_own_way(string kind, float x, float y, int steps, float ex, float ey, float ez, float expectedYaw)
    {
        // The base case with x 0.15 turns 5 degrees first, then moves 0.15 along the new facing: x
        // is 0.15 × 0.087156 = 0.013073 and z is 0.15 × 0.996195 = 0.149429. A deflection of
        // exactly 0.1 does nothing.
        using var rig = new ControllableRig();
        var start = new Vector3(0, kind == "eagle" ? -4.5f : 0f, 0);
        var entity = Make(rig, kind, start);
        rig.Joystick(x, y);
        // The swarm moves straight along the stick without turning, and by a full unit even at
        // 0.15. The stream and the wolf turn on the spot in their sideways cases. The eagle flies
        // on with the stick at rest; y -0.3 sinks it 0.3 a step, but three steps at -1 stop at
        // -5.5 instead of reaching -7.5.
        rig.Step(steps);

        Assert.Equal(expectedYaw, ControllableRig.Yaw(entity.Node), 2);
        ControllableRig.Near(new Vector3(ex, ey, ez), entity.Node.Position);
    }

    [Theory]
    [InlineData(0.15f, false)]
    [InlineData(0.2f, false)]
    [InlineData(0.25f, true)]
    [InlineData(1f, true)]
    public void The_walking_animation_plays_only_above_a_deflection_of_0_2(float deflection, bool moving)
    {
        using var rig = new ControllableRig();
        var entity = rig.Add<ControllableEntity>(Vector3.Zero, e => e.moveSpeed = 0.1f);
        rig.Joystick(0f, deflection);
        rig.Step();
        Assert.Equal(moving, entity.selfAnimator!.GetBool("IsMoving"));
        // Movement starts at a lower deflection than the animation, so at 0.15 and 0.2 the object
        // glides without walking.
        Assert.True(entity.Node.Position.Z > 0f);
    }

    [Fact]
    public void With_the_stick_behind_it_an_object_keeps_going_its_way_while_it_turns_five_degrees_a_step()
    {
        using var rig = new ControllableRig();
        var entity = rig.Add<ControllableEntity>(Vector3.Zero, e => e.moveSpeed = 0.1f);
        // Slightly left of straight back, which settles the side it turns to.
        rig.Joystick(-0.05f, -1f);
        // The step follows the stick's full length, here 0.1 × 1.00125, whatever the angle between
        // stick and facing.
        float stepLength = 0.1f * new Vector2(-0.05f, -1f).Length();
        var last = entity.Node.Position;
        for (int step = 1; step <= 10; step++)
        {
            rig.Step();
            // After ten steps the yaw is -50 degrees, still short of -90, so every step so far
            // gains z.
            Assert.Equal(-5f * step, ControllableRig.Yaw(entity.Node), 2);
            var p = entity.Node.Position;
            // Still heading forward and bending left: an arc, not a reversal.
            Assert.True(p.Z > last.Z && p.X < last.X, $"step {step}: {last} -> {p}");
            Assert.Equal(stepLength, Vector3.Distance(last, p), 4);
            last = p;
        }
    }

    [Fact]
    public void An_idle_object_keeps_the_last_vector_and_moves_on_it_as_soon_as_it_is_controlled()
    {
        using var rig = new ControllableRig();
        var entity = rig.Add<ControllableEntity>(Vector3.Zero, e => e.moveSpeed = 0.5f, controlled: false);
        rig.Joystick(0f, 1f);
        rig.Step(5);
        Assert.Equal(Vector3.Zero, entity.Node.Position);
        // The stick is read even without control; just the movement waits for it.
        Assert.Equal(new Vector3(0, 0, 1), entity.desiredMove);

        entity.ControlEntity(true);
        // The first controlled step already moves 0.5, with no new stick input.
        rig.Step();
        ControllableRig.Near(new Vector3(0, 0, 0.5f), entity.Node.Position);

        entity.ControlEntity(false);
        rig.Step(3);
        ControllableRig.Near(new Vector3(0, 0, 0.5f), entity.Node.Position);
    }

    [Fact]
    public void An_object_without_a_body_or_an_animator_moves_its_node()
    {
        using var rig = new ControllableRig();
        // Without a rigid body the same 1 unit a step must reach the node directly, and the
        // missing animator must not throw.
        var entity = rig.Add<ControllableEntity>(Vector3.Zero, e => e.moveSpeed = 1f, body: false, animator: false);
        rig.Joystick(0f, 1f);
        rig.Step(2);
        ControllableRig.Near(new Vector3(0, 0, 2), entity.Node.Position);
    }

    [Fact]
    public void The_eagle_wakes_its_animator_when_it_is_taken()
    {
        using var rig = new ControllableRig();
        // The animator is switched off during setup, and the step without control shows that it
        // stays off until then.
        var eagle = rig.Add<ControllableEagle>(new Vector3(0, -4.5f, 0), e => e.GetComponent<Animator>()!.Enabled = false, controlled: false);
        rig.Step();
        Assert.False(eagle.selfAnimator!.Enabled);
        eagle.ControlEntity(true);
        rig.Step();
        Assert.True(eagle.selfAnimator.Enabled);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Lifting_the_finger_attacks_only_when_controlled_and_set_to(bool hasAction, bool controlled, bool attacks)
    {
        using var rig = new ControllableRig();
        var entity = rig.Add<ControllableEntity>(Vector3.Zero, e => e.hasActionOnRelease = hasAction, controlled: controlled);
        rig.TouchDown();
        // Pressing never attacks, not even in the case where lifting does.
        Assert.False(entity.selfAnimator!.IsTriggerSet("Attack"));
        rig.TouchUp();
        Assert.Equal(attacks, entity.selfAnimator.IsTriggerSet("Attack"));
    }
}
