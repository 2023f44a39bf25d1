/*
 * Drives the player's ghost, and people it can possess, with joystick vectors in a small scene and
 * reads the result from node positions, forward vectors and animator flags. Each test builds its
 * own PlayerScene, steps it once, then sends input and steps again, so step counts in the data
 * start at the input. Besides the walking and turning numbers, the tests fix when input is
 * ignored: while a character stands up, after it is released, and once the level is finished.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Physics;

namespace Wisp.Game.Tests.Player;

/// <summary>The walking step from the joystick: critically damped smoothing toward one unit ahead and a turn of at most ten degrees a step.</summary>
public class WalkingTests
{
    // One step of the smoothing from rest, with the default smooth time of 0.25 s and a 0.02 s step,
    // moves 0.011294 of the way; ten steps (the target moving on each time) 0.545337.
    [Theory]
    [InlineData(1f, 0f, 1, 0.011294f, 0f, false)]
    [InlineData(0f, 1f, 1, 0f, 0.011294f, false)]
    [InlineData(-1f, 0f, 10, -0.545337f, 0f, false)]
    [InlineData(0.6f, 0.8f, 10, 0.327202f, 0.436269f, false)]
    [InlineData(0.5f, 0f, 10, 0.272668f, 0f, false)]
    [InlineData(1f, 0f, 10, 0.545337f, 0f, true)]
    [InlineData(0.6f, 0.8f, 10, 0.327202f, 0.436269f, true)]
    public void The_joystick_vector_moves_the_ghost_on_the_ground_plane(float x, float y, int steps, float expectedX, float expectedZ, bool withBody)
    {
        // The same expected distances are used with and without a body on the ghost, so both ways
        // of moving must give the same walk.
        using var scene = new PlayerScene(ghostBody: withBody);
        scene.Step();
        scene.Joystick(x, y);
        scene.Step(steps);
        // The distance scales with the vector: after ten steps (0.6, 0.8) gives 0.6 × 0.545337 =
        // 0.327202 on X and 0.8 × 0.545337 = 0.436269 on Z, and half a push gives half the way.
        // Joystick y becomes world Z, and the height must stay at GhostHeight.
        PlayerScene.Near(new Vector3(expectedX, PlayerScene.GhostHeight, expectedZ), scene.Ghost.Node.Position, 2e-4f);
    }

    [Theory]
    [InlineData(1f, 0f, 1, 10f)]
    [InlineData(-1f, 0f, 1, -10f)]
    [InlineData(1f, 0f, 5, 50f)]
    [InlineData(1f, 0f, 12, 90f)]
    [InlineData(0f, 1f, 3, 0f)]
    [InlineData(0f, -1f, 18, 180f)]
    public void The_ghost_turns_toward_its_walk_by_at_most_ten_degrees_a_step(float x, float y, int steps, float expectedYaw)
    {
        using var scene = new PlayerScene();
        scene.Step();
        scene.Joystick(x, y);
        scene.Step(steps);
        var forward = scene.Ghost.Node.Forward;
        // Yaw is 0 along +Z and 90 along +X, hence the swapped Atan2 arguments. Twelve steps could
        // turn 120 degrees, but the turn ends at the walking direction, 90.
        float yaw = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        Assert.Equal(MathUtil.WrapAngle(expectedYaw), MathUtil.WrapAngle(yaw), 2);
        Assert.Equal(0f, forward.Y, 4);
    }

    [Fact]
    public void A_zero_vector_stops_the_walk_at_once_and_moves_nothing()
    {
        using var scene = new PlayerScene(ghostBody: false);
        var animator = Animators.Add(scene.Ghost);
        scene.Step();
        scene.Joystick(1f, 0f);
        scene.Step(5);
        Assert.True(animator.GetBool("IsMoving"));
        Assert.Equal(1f, animator.GetFloat("MoveSpeed"));

        // Taken after five steps of walking and compared without tolerance below, so no leftover
        // smoothing speed may carry the ghost on after the zero vector.
        var stoppedAt = scene.Ghost.Node.Position;
        scene.Joystick(0f, 0f);
        scene.Step();
        Assert.False(animator.GetBool("IsMoving"));
        Assert.Equal(stoppedAt, scene.Ghost.Node.Position);
    }

    [Fact]
    public void A_seated_character_stands_up_for_a_moment_before_it_walks()
    {
        using var scene = new PlayerScene();
        // Away from the ghost, which walks from the same joystick.
        var person = Characters.Person(new Vector3(-5, 0, 0));
        var animator = person.animator!;
        animator.SetBool("IsSitting", true);
        scene.Step();

        person.GetPossessed();
        Assert.True(person.isStandingUp);
        Assert.False(animator.GetBool("IsSitting"));
        Assert.True(animator.IsTriggerSet("StandUp"));

        scene.Joystick(1f, 0f);
        // The joystick is held throughout. After 1.1 s the person has not moved, and after 1.3 s
        // in all it must have covered more than 0.01 units, so standing up ends between the two.
        scene.StepSeconds(1.1f);
        PlayerScene.Near(new Vector3(-5, 0, 0), person.Node.Position);

        scene.StepSeconds(0.2f);
        Assert.False(person.isStandingUp);
        Assert.True(person.Node.Position.X > -4.99f, "walks once it has stood up");
    }

    [Fact]
    public void A_released_character_drops_the_joystick_falls_and_is_never_possessable_again()
    {
        using var scene = new PlayerScene();
        var person = Characters.Person(new Vector3(-5, 0, 0));
        scene.Step();
        person.GetPossessed();
        scene.Joystick(1f, 0f);
        scene.Step(3);
        person.GetUnPossesed();
        // Read after the release, so the second push below has to leave the person exactly where
        // it was let go.
        var releasedAt = person.Node.Position;
        scene.Joystick(1f, 0f);
        scene.Step(3);

        Assert.False(person.isPossessed);
        Assert.False(person.CanBePossesed());
        Assert.False(person.GetComponent<Collider>()!.Enabled);
        Assert.True(person.rb!.isKinematic);
        Assert.True(person.animator!.IsTriggerSet("UnPossessFall"));
        Assert.False(person.animator.GetBool("IsMoving"));
        PlayerScene.Near(releasedAt, person.Node.Position);
    }

    [Fact]
    public void After_the_level_is_finished_the_joystick_moves_nothing_and_the_character_goes_away()
    {
        using var scene = new PlayerScene(ghostBody: false);
        scene.Step();
        scene.Ghost.SetLevelFinished();
        scene.Joystick(1f, 0f);
        // The finished character outlives four steps and is inactive after six, so the first check
        // still sees an active node that ignores the joystick.
        scene.Step(4);
        PlayerScene.Near(new Vector3(0, PlayerScene.GhostHeight, 0), scene.Ghost.Node.Position);
        Assert.True(scene.Ghost.Node.ActiveSelf);
        scene.Step(2);
        Assert.False(scene.Ghost.Node.ActiveSelf);
    }
}
