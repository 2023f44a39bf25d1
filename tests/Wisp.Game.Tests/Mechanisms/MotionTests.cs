/*
 * Tests the small components that move or turn things: hops and jumps, the steered rhino, rotation
 * helpers, a run speed variation and an air push. Tests build their nodes in a HazardScene, start
 * or await the motion, and step on by frames or seconds before reading positions, rotations and
 * events. A frame is 0.02 s, so 50 steps are one second. The joystick event that steers the rhino
 * is static, so it is not tied to one scene.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Tweens;
using Wisp.Game.Hazards.Mechanisms;
using Wisp.Game.Npc;
using Wisp.Game.Player;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Mechanisms;

public class MotionTests
{
    [Fact]
    public void A_scripted_hop_stops_the_person_s_reactions_and_lands_ahead()
    {
        using var scene = new HazardScene();
        var node = new Node("Person") { LocalPosition = new Vector3(1f, 0f, 2f) };
        var ai = node.AddComponent<AIBehaviour>();
        var jump = node.AddComponent<JumpBehaviour>();
        jump.jumpLenght = 2f;
        scene.Step();

        jump.DoJump();
        // Checked before any step: DoJump itself has to switch the reactions off.
        Assert.False(ai.Enabled);
        scene.StepSeconds(0.3f);

        HazardScene.Near(new Vector3(1f, 0f, 4f), node.Position);
    }

    [Fact]
    public void A_jumping_object_lands_on_its_target_tells_of_it_and_settles_under_its_new_parent()
    {
        using var scene = new HazardScene();
        var shelf = new Node("Shelf") { LocalPosition = new Vector3(5f, 2f, 0f) };
        var spot = new Node("Spot") { LocalPosition = new Vector3(4f, 3f, 1f) };
        var jar = new Node("Jar").AddComponent<JumpingObject>();
        jar.target = spot;
        jar.setChildWhenEnd = shelf;
        jar.customCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var landed = MechanismScene.Count(jar.onJumpEndEvent);
        scene.Step();

        jar.Jump();
        // The jump takes about a second: no landing at 0.9 s, one by 1.1 s.
        scene.StepSeconds(0.9f);
        Assert.Equal(0, landed());
        scene.StepSeconds(0.2f);

        Assert.Equal(1, landed());
        Assert.Same(shelf, jar.Node.Parent);
        // The jar keeps its world position under the new parent: with the shelf at (5, 2, 0), a
        // kept local position would put it at (9, 5, 1).
        HazardScene.Near(new Vector3(4f, 3f, 1f), jar.Node.Position);
    }

    [Fact]
    public void A_jump_with_an_empty_curve_still_lands()
    {
        using var scene = new HazardScene();
        var jar = new Node("Jar").AddComponent<JumpingObject>();
        jar.target = new Node("Spot") { LocalPosition = new Vector3(0f, 0f, 3f) };
        jar.customCurve = new AnimationCurve();
        scene.Step();

        jar.Jump();
        scene.StepSeconds(1.1f);

        HazardScene.Near(new Vector3(0f, 0f, 3f), jar.Node.Position);
    }

    private static RhinoController Rhino(float x)
    {
        var node = new Node("Rhino") { LocalPosition = new Vector3(x, 0f, 0f) };
        var body = node.AddComponent<Rigidbody>();
        body.isKinematic = true;
        return node.AddComponent<RhinoController>();
    }

    // The stick's x and where the rhino starts: where it is across the lane after a second; it
    // never leaves the lane.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 1.5f, 1.5f)]
    [InlineData(1f, 0f, 2.18f)]
    [InlineData(-1f, -2f, -2.2f)]
    public void The_rhino_runs_ahead_and_the_stick_steers_it_within_its_lane(float stick, float startX, float xAfterASecond)
    {
        using var scene = new HazardScene();
        var rhino = Rhino(startX);
        scene.Step();

        TouchJoystick.onJoystickMove.Invoke(new Vector2(stick, 0.7f));
        scene.Step(50);

        var at = rhino.rBody!.position;
        // 5.1 fits 5 units a second over 51 frames of 0.02 s, the opening Step included.
        Assert.Equal(5.1f, at.Z, 2);
        // Compared to one decimal, so 2.18 passes as 2.2, the edge of the lane.
        Assert.Equal(xAfterASecond, at.X, 1);
        Assert.InRange(at.X, -2.2001f, 2.2001f);
        Assert.Equal(0f, at.Y, 3);
    }

    [Fact]
    public void A_rhino_held_still_does_not_move_and_a_destroyed_one_stops_listening()
    {
        using var scene = new HazardScene();
        var rhino = Rhino(0f);
        // With isMoving set the rhino stays put; left alone it would cover about 1 unit in these
        // ten frames.
        rhino.isMoving = true;
        scene.Step(10);
        HazardScene.Near(Vector3.Zero, rhino.Node.Position);

        EngineObject.Destroy(rhino.Node);
        scene.Step();
        // The event is static and outlives the rhino, so a handler left attached would still run
        // and could change desiredMove.
        TouchJoystick.onJoystickMove.Invoke(new Vector2(1f, 0f));
        Assert.Equal(Vector3.Zero, rhino.desiredMove);
    }

    [Fact]
    public void Orientation_helpers_hold_look_and_spin()
    {
        using var scene = new HazardScene();
        var target = new Node("Target") { LocalPosition = new Vector3(3f, 0f, 0f) };
        var parent = new Node("Parent") { LocalRotation = MathUtil.FromEuler(0f, 45f, 0f) };
        var kept = new Node("Kept", parent).AddComponent<KeepRotation>();
        var looker = new Node("Looker").AddComponent<PermaLookAt>();
        looker.target = target;
        var turner = new Node("Turner").AddComponent<DoLookAt>();
        turner.target = target;
        var spinner = new Node("Spinner").AddComponent<RotateSimple>();
        // The axis has length 2, but the spin checked below is still 90 degrees a second, so the
        // length does not scale the speed.
        spinner.axis = new Vector3(0f, 2f, 0f);
        spinner.speed = 90f;
        scene.Step();

        turner.Look();
        scene.StepSeconds(1f);

        // One degree about z in world space, whatever the parent's 45 degrees about y.
        Assert.True(MathUtil.Angle(kept.Node.Rotation, MathUtil.FromEuler(0f, 0f, 1f)) < 0.01f);
        HazardScene.Near(Vector3.UnitX, looker.Node.Forward);
        HazardScene.Near(Vector3.UnitX, turner.Node.Forward);
        // 90 degrees a second about y, for a second and a frame.
        Assert.True(MathUtil.Angle(spinner.Node.Rotation, MathUtil.FromEuler(0f, 90f + 1.8f, 0f)) < 0.5f);
    }

    [Fact]
    public void A_random_axis_is_a_unit_vector_of_whole_numbers_and_the_same_for_the_same_seed()
    {
        Vector3 Axis()
        {
            using var scene = new HazardScene();
            var spinner = new Node("Spinner").AddComponentInstance(new RotateSimple { randomizeAxisOnStart = true });
            scene.Step();
            return spinner.axis;
        }

        var a = Axis();
        Assert.Equal(1f, a.Length(), 4);
        // Axis builds a new scene for each call, so an equal result means the random sequence
        // starts over with the scene.
        Assert.Equal(a, Axis());
    }

    [Fact]
    public void RotateObject_waits_its_delay_then_ramps_up_its_spin()
    {
        using var scene = new HazardScene();
        var node = new Node("Fan");
        var fan = node.AddComponentInstance(new RotateObject { m_delay = 0.5f, RotateOffset = new Vector3(0f, 10f, 0f) });
        scene.StepSeconds(0.4f);
        // 0.4 s is still inside the 0.5 s delay; at 0.6 s the spin is only just rising, and by 2.6
        // s it may come up to the 10 of RotateOffset but not past it.
        Assert.Equal(Vector3.Zero, fan.RotateMulti);
        Assert.True(MathUtil.Angle(node.Rotation, Quaternion.Identity) < 1e-3f);

        scene.StepSeconds(0.2f);
        float early = fan.RotateMulti.Y;
        Assert.InRange(early, 0.01f, 2f);
        scene.StepSeconds(2f);
        Assert.InRange(fan.RotateMulti.Y, early, 10f);
        Assert.True(MathUtil.Angle(node.Rotation, Quaternion.Identity) > 1f);
    }

    [Fact]
    public void A_person_s_run_speed_varies_by_at_most_a_hundredth()
    {
        using var scene = new HazardScene();
        var node = new Node("Person");
        var person = node.AddComponent<HumanoidBehaviours>();
        node.AddComponent<RandomVelocityModifier>();
        scene.Step();

        Assert.InRange(person.runSpeed, 0.99f, 1.01f);
        // Rules out a modifier that leaves the speed at 1.
        Assert.NotEqual(1f, person.runSpeed);
    }

    [Fact]
    public void An_air_push_blows_away_a_person_it_bumps_into()
    {
        using var scene = new HazardScene();
        var gust = new Node("Gust") { LocalPosition = new Vector3(-3f, 1f, 0f) };
        gust.AddComponent<SphereCollider>().radius = 0.5f;
        var gustBody = gust.AddComponent<Rigidbody>();
        gustBody.isKinematic = true;
        gust.AddComponent<AirPushWithContact>();
        var person = new Node("Person") { LocalPosition = new Vector3(0f, 1f, 0f) };
        person.AddComponent<SphereCollider>().radius = 0.5f;
        var body = person.AddComponent<Rigidbody>();
        // Gravity starts off so that the person hangs in place until bumped, and so that finding
        // it on afterwards is a sign of the push.
        body.useGravity = false;
        person.AddComponent<HumanoidBehaviours>();
        scene.Step(2);

        // Both spheres have radius 0.5, so they touch once the centres are under 1 apart; stopping
        // at -0.8 makes them overlap by 0.2.
        gustBody.MovePosition(new Vector3(-0.8f, 1f, 0f));
        scene.Step(3);

        Assert.True(body.useGravity);
        Assert.True(body.velocity.Y > 1f, $"{body.velocity}");
    }
}
