/*
 * Exercises TouchJoystick through JoystickRig, which plays finger downs, moves and lifts on a
 * headless host and records the vectors the joystick raises. A test passes any settings to the
 * rig's constructor, acts with Down, Move and Up, then compares the recorded vectors, the knob
 * offset or the joystick position. The usual stream is a zero at activation, a vector for a
 * changed deflection and a zero at release. Positions are in pixels with y up, and the radius is
 * 100, so an offset of 50 from the centre is half deflection.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Physics;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Input;

public class TouchJoystickTests
{
    private static readonly Vector2 C = JoystickRig.Centre;

    /// <summary>
    /// Compares by distance because directions built from sine and cosine, or normalised, need not
    /// come out exact; knob checks pass a wider 1e-2, since their values are pixels up to 100
    /// rather than lengths up to 1.
    /// </summary>
    private static void AssertVector(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_tap_raises_zero_at_activation_and_at_release_and_nothing_between()
    {
        using var rig = new JoystickRig();
        rig.Down(C);
        Assert.True(rig.Joystick.Executing);
        rig.Up();

        Assert.Equal(new[] { Vector2.Zero, Vector2.Zero }, rig.Vectors);
        Assert.False(rig.Joystick.Executing);
    }

    [Fact]
    public void A_finger_held_on_the_centre_raises_nothing_after_activation()
    {
        using var rig = new JoystickRig();
        // In the default start mode the joystick moves under the finger, so a touch 37 right and
        // 12 down of C still has no deflection, and the ten held frames add nothing to the
        // activation zero.
        rig.Down(C + new Vector2(37, -12));
        rig.Host.Step(10);

        Assert.Equal(new[] { Vector2.Zero }, rig.Vectors);
        rig.Up();
        Assert.Equal(new[] { Vector2.Zero, Vector2.Zero }, rig.Vectors);
    }

    [Fact]
    public void Coming_back_to_the_centre_after_a_push_raises_zero_once()
    {
        using var rig = new JoystickRig();
        rig.Down(C);
        rig.Move(C + new Vector2(100, 0));
        rig.Move(C);
        // Ten idle frames at the centre must not repeat the zero; the list below has one zero for
        // each return.
        rig.Host.Step(10);
        rig.Move(C + new Vector2(0, 100));
        rig.Move(C);

        Assert.Equal(new[] { Vector2.Zero, Vector2.UnitX, Vector2.Zero, Vector2.UnitY, Vector2.Zero }, rig.Vectors);
        Assert.Equal(Vector2.Zero, rig.Joystick.CurrentAmount);
        Assert.Equal(Vector2.Zero, rig.KnobOffset);
        Assert.True(rig.Joystick.Executing);
    }

    [Theory]
    [InlineData(1f / 3f, 0f, 0.20557f)]
    [InlineData(1f / 3f, 135f, 0.20557f)]
    [InlineData(0.05f, 30f, 0f)]
    [InlineData(0.5f, 90f, 0.5f)]
    [InlineData(0.95f, 200f, 1f)]
    [InlineData(3f, 300f, 1f)]
    public void The_output_length_follows_the_dead_zones_and_curve_in_the_fingers_direction(float fractionOfRadius, float degrees, float expectedLength)
    {
        using var rig = new JoystickRig();
        float a = degrees * MathUtil.Deg2Rad;
        var direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
        rig.Down(C);
        rig.Move(C + direction * fractionOfRadius * JoystickRig.Radius);

        var raised = rig.Raised[^1].Vector;
        AssertVector(direction * expectedLength, raised);
        Assert.Equal(raised, rig.Joystick.CurrentAmount);
        // The knob shows the deflection, clamped to the radius.
        AssertVector(direction * MathF.Min(fractionOfRadius, 1f) * JoystickRig.Radius, rig.KnobOffset, 1e-2f);
    }

    [Fact]
    public void Every_raised_vector_first_reaches_the_level_and_code_listeners()
    {
        using var rig = new JoystickRig();
        var wired = new List<Vector2>();
        var executed = new List<Vector2>();
        rig.Joystick.JoystickCallback.AddListener(wired.Add);
        rig.Joystick.JoystickExecuted += (j, v) => { Assert.Same(rig.Joystick, j); executed.Add(v); };

        rig.Down(C);
        rig.Move(C + new Vector2(50, 0));
        rig.Move(C + new Vector2(0, -100));
        rig.Up();

        // One zero at activation, two moves and one zero at release make four; both listeners must
        // get the same four in the same order.
        Assert.Equal(4, rig.Raised.Count);
        Assert.Equal(rig.Vectors, wired);
        Assert.Equal(rig.Vectors, executed);
    }

    [Theory]
    [InlineData(50f, 10f, 100f, 0f)]     // mostly right: snaps to the x axis
    [InlineData(-10f, -60f, 0f, -100f)]  // mostly down: snaps to the y axis
    [InlineData(40f, 36f, 70f, 70f)]     // near the diagonal: 0.7 of the range on each axis
    [InlineData(-30f, 25f, -70f, 70f)]
    public void Eight_axis_mode_snaps_the_knob_but_keeps_the_fingers_own_direction(float fx, float fy, float knobX, float knobY)
    {
        using var rig = new JoystickRig(j => j.EightAxisMode = true);
        var finger = new Vector2(fx, fy);
        rig.Down(C);
        rig.Move(C + finger);

        AssertVector(new Vector2(knobX, knobY), rig.KnobOffset, 1e-2f);
        // (50, 10) is only about 51 pixels out, yet a vector of length 1 is expected: in this mode
        // the finger gives the direction, but its own distance does not set the length.
        AssertVector(Vector2.Normalize(finger), rig.Raised[^1].Vector);
    }

    [Fact]
    public void Disabling_mid_drag_leaves_listeners_with_the_last_vector()
    {
        using var rig = new JoystickRig();
        rig.Down(C);
        rig.Move(C + new Vector2(0, 100));
        rig.Joystick.Enabled = false;
        rig.Move(C + new Vector2(100, 0));
        rig.Up();

        AssertVector(new Vector2(0, 1), rig.Raised[^1].Vector);
        // The activation zero and the push make two. The later move and lift raise nothing, so no
        // closing zero arrives, although the joystick stops executing and the knob recentres.
        Assert.Equal(2, rig.Raised.Count);
        Assert.False(rig.Joystick.Executing);
        Assert.Equal(Vector2.Zero, rig.KnobOffset);
    }

    [Fact]
    public void Enabled_again_it_steers_once_per_report()
    {
        using var rig = new JoystickRig();
        rig.Joystick.Enabled = false;
        rig.Joystick.Enabled = true;
        rig.Down(C);
        rig.Move(C + new Vector2(100, 0));
        rig.Up();

        // A handler attached twice by the toggle would show here as doubled vectors.
        Assert.Equal(new[] { Vector2.Zero, Vector2.UnitX, Vector2.Zero }, rig.Vectors);
    }

    [Theory]
    [InlineData(JoystickStartMode.MustStartInside)]
    [InlineData(JoystickStartMode.PanInsideOrPanMovesInside)]
    public void A_drag_that_starts_outside_raises_nothing_until_it_enters(JoystickStartMode mode)
    {
        using var rig = new JoystickRig(j => j.StartMode = mode);
        rig.Down(C + new Vector2(300, 0));
        rig.Move(C + new Vector2(200, 0));
        Assert.Empty(rig.Raised);
        Assert.False(rig.Joystick.Executing);

        // Read before the move, because Move itself advances the host; both the activation zero
        // and the first real vector must carry this one frame number.
        int entered = rig.Host.NextFrame;
        rig.Move(C + new Vector2(50, 0));
        Assert.Equal(new[] { entered, entered }, rig.Raised.Select(r => r.Frame));
        Assert.Equal(Vector2.Zero, rig.Raised[0].Vector);
        AssertVector(new Vector2(0.5f, 0f), rig.Raised[1].Vector);
        // The joystick stays where it is: only the first mode moves it to the finger.
        Assert.Equal(C, rig.JoystickPosition);

        rig.Move(C + new Vector2(200, 0));
        // Once entered, the drag goes on steering outside the radius, at full length.
        AssertVector(Vector2.UnitX, rig.Raised[^1].Vector);
        rig.Up();
        Assert.Equal(Vector2.Zero, rig.Raised[^1].Vector);
    }

    [Theory]
    [InlineData(JoystickStartMode.MustStartInside)]
    [InlineData(JoystickStartMode.PanInsideOrPanMovesInside)]
    public void A_drag_that_never_enters_still_raises_zero_when_it_lifts(JoystickStartMode mode)
    {
        using var rig = new JoystickRig(j => j.StartMode = mode);
        rig.Down(C + new Vector2(0, 400));
        rig.Move(C + new Vector2(0, 300));
        rig.Up();

        // The lone zero comes from the lift: both points are beyond the radius of 100, so the
        // joystick never activates.
        Assert.Equal(new[] { Vector2.Zero }, rig.Vectors);
    }

    [Fact]
    public void Moving_to_the_touch_recentres_the_joystick_and_return_home_brings_it_back()
    {
        using var rig = new JoystickRig(j => j.ReturnToHomePosition = true);
        var touch = new Vector2(200, 300);
        rig.Down(touch);
        Assert.Equal(touch, rig.JoystickPosition);

        rig.Move(touch + new Vector2(-100, 0));
        // The push is measured from the new centre at (200, 300); 100 to its left is full
        // deflection.
        AssertVector(-Vector2.UnitX, rig.Raised[^1].Vector);
        rig.Up();
        Assert.Equal(C, rig.JoystickPosition);
        Assert.Equal(Vector2.Zero, rig.KnobOffset);
    }

    [Fact]
    public void Follow_drags_the_joystick_after_a_finger_beyond_its_radius()
    {
        using var rig = new JoystickRig(j => j.FollowSpeed = 0.5f);
        rig.Down(C);
        rig.Move(C + new Vector2(0, 160));

        // 60 beyond the radius at half strength.
        Assert.Equal(C + new Vector2(0, 30), rig.JoystickPosition);
        // The finger is still 160 - 30 = 130 from the moved centre, beyond the radius, so the
        // output keeps full length.
        AssertVector(Vector2.UnitY, rig.Raised[^1].Vector);
    }

    [Theory]
    [InlineData("box", 900f, 1500f, 500f, 600f)]
    [InlineData("box", 250f, 300f, 250f, 300f)]
    [InlineData("circle", 300f, 900f, 300f, 600f)]
    [InlineData("circle", 350f, 450f, 350f, 450f)]
    public void The_joystick_is_kept_inside_its_restriction_area(string shape, float x, float y, float keptX, float keptY)
    {
        // A 400 × 400 square, or a circle of radius 200, around (300, 400) in screen pixels.
        using var rig = new JoystickRig(j =>
        {
            var area = new Node("Area") { Position = new Vector3(300, 400, 0) };
            if (shape == "box") area.AddComponent<BoxCollider2D>().size = new Vector2(400, 400);
            else area.AddComponent<CircleCollider2D>().radius = 200f;
            j.RestrictJoystickPositionTo = area.GetComponent<Collider2D>();
        });
        rig.Down(new Vector2(x, y));

        // The square spans x 100 to 500 and y 200 to 600, so (900, 1500) is kept at its corner
        // (500, 600). (300, 900) is 500 above the circle's centre and is pulled back to 200; (350,
        // 450) is about 71 away and is left alone.
        var kept = rig.JoystickPosition;
        Assert.True(Vector2.Distance(new Vector2(keptX, keptY), kept) < 1e-2f, $"kept at {kept}");
    }

    [Fact]
    public void Sprites_swap_between_idle_and_active()
    {
        using var rig = new JoystickRig(j =>
        {
            j.JoystickSpriteIdle = "knob_idle";
            j.JoystickSpriteActive = "knob_active";
            j.JoystickBackgroundSpriteIdle = "bg_idle";
        });
        Assert.Equal(("knob_idle", "bg_idle"), (rig.Knob.sprite, rig.Background.sprite));

        rig.Down(C);
        // No active background sprite: the background keeps its idle one.
        Assert.Equal(("knob_active", "bg_idle"), (rig.Knob.sprite, rig.Background.sprite));

        rig.Up();
        Assert.Equal(("knob_idle", "bg_idle"), (rig.Knob.sprite, rig.Background.sprite));
    }

    [Fact]
    public void Named_virtual_axes_carry_the_knob_offset_rest_at_release_and_leave_with_the_joystick()
    {
        using var rig = new JoystickRig(j =>
        {
            j.CrossPlatformInputHorizontalAxisName = "JoyX";
            j.CrossPlatformInputVerticalAxisName = "JoyY";
        });
        var input = rig.Host.Runtime.Input;
        rig.Down(C);
        rig.Move(C + new Vector2(30, -40));

        // The axes carry the knob offset in pixels, not the output vector, whose length stays
        // within 1.
        Assert.Equal((30f, -40f), (input.GetAxis("JoyX"), input.GetAxis("JoyY")), new ToleranceComparer());
        rig.Up();
        Assert.Equal((0f, 0f), (input.GetAxis("JoyX"), input.GetAxis("JoyY")));

        EngineObject.Destroy(rig.Joystick);
        // The axes are looked up a frame after Destroy, once the joystick's removal has had a step
        // to run.
        rig.Host.Step();
        Assert.False(input.VirtualAxisExists("JoyX"));
        Assert.False(input.VirtualAxisExists("JoyY"));
    }

    [Fact]
    public void Only_one_axis_name_feeds_no_axis()
    {
        using var rig = new JoystickRig(j => j.CrossPlatformInputHorizontalAxisName = "JoyX");
        rig.Down(C);
        rig.Move(C + new Vector2(30, 0));

        // The axes need both names; with just the horizontal one set, not even that axis is
        // registered.
        Assert.False(rig.Host.Runtime.Input.VirtualAxisExists("JoyX"));
    }

    [Fact]
    public void Steering_allocates_nothing_per_report()
    {
        using var rig = new JoystickRig();
        rig.Down(C);
        // Warms up the path with real moves before measuring, so that first-use allocations stay
        // out of the count.
        for (int i = 0; i < 30; i++) rig.Move(C + new Vector2(i, 50));
        // Reserves room up front, since the rig's list growing its array would otherwise count as
        // an allocation made by steering.
        rig.Raised.Capacity = 200;

        Assert.Equal(0, AllocationProbe.Least(() =>
        {
            for (int i = 0; i < 60; i++) rig.Joystick.PanGestureUpdated(rig.Joystick.Pan);
        }));
    }

    private sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;
        /// <summary>
        /// Pairs within the tolerance are equal but may differ in value, so a constant is used to
        /// keep equal pairs on equal hashes.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
