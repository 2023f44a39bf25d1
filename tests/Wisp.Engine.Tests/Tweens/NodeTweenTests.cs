/*
 * Runs tweens on a headless host and compares node transforms, or values written through setters,
 * at chosen moments. Each test makes its host first, then its nodes and tweens, and moves time on
 * only through host.Step. With the usual frame of 1/8 s, eight steps make one second, so expected
 * values can be worked out by hand, mostly under a linear ease. Shakes, look-ahead and the
 * waypoint test use finer frames, because they sample the motion along the way.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Tweens;

namespace Wisp.Engine.Tests.TweenTests;

// The class, not the namespace of the same name that encloses it.
using Tweens = Wisp.Engine.Tweens.Tweens;

/// <summary>Moves, jumps, turns, shakes, paths and the value tweens, checked on the headless host.</summary>
public class NodeTweenTests
{
    /// <summary>
    /// An eighth of a second is exact in binary floating point, so repeated steps add up to whole
    /// and half seconds without drift and a tween's last frame can be predicted. The seed matters
    /// only to the tests that use random motion.
    /// </summary>
    private static HeadlessHost NewHost(int seed = 1, float frame = 0.125f)
    {
        var host = new HeadlessHost(seed) { FrameTime = frame };
        host.NewScene();
        return host;
    }

    /// <summary>
    /// Compares by distance, so one tolerance covers the error of the three axes together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_jump_rises_by_its_power_and_lands_on_the_end_point()
    {
        using var host = NewHost();
        var node = new Node("wolf");
        node.TweenJump(new Vector3(4, 0, 0), 2f, 1, 1f).SetEase(Ease.Linear);
        host.Step(4);
        // Halfway through a single jump the node is at its peak: half of the 4 units along x, and
        // the full power of 2 in height.
        Near(new Vector3(2, 2, 0), node.Position);
        host.Step(4);
        // The landing is compared exactly, so the last frame has to set the end point itself and
        // not a rounded sum.
        Assert.Equal(new Vector3(4, 0, 0), node.Position);
    }

    [Fact]
    public void Several_jumps_touch_down_between_them()
    {
        using var host = NewHost();
        var node = new Node("frog");
        node.TweenJump(new Vector3(0, 0, 4), 1f, 2, 1f).SetEase(Ease.Linear);
        // Two jumps in one second take half a second each. After 0.25 s the first is at its peak a
        // quarter of the way along, and after 0.5 s the node is on the ground at z = 2.
        host.Step(2);
        Near(new Vector3(0, 1, 1), node.Position);
        host.Step(2);
        Near(new Vector3(0, 0, 2), node.Position);
    }

    [Fact]
    public void A_jump_in_place_comes_back_to_where_it_started()
    {
        using var host = NewHost();
        var node = new Node("guard") { LocalPosition = new Vector3(3, 1, -2) };
        // The end equals the start, so only the height changes. Two frames are half of the 0.5 s,
        // where InOutSine is also at one half, so the node stands at 1 + 1 = 2.
        node.TweenJump(node.Position, 1f, 1, 0.5f).SetEase(Ease.InOutSine);
        host.Step(2);
        Assert.Equal(2f, node.Position.Y, 3);
        host.Step(2);
        Assert.Equal(new Vector3(3, 1, -2), node.Position);
    }

    [Theory]
    [InlineData(RotateMode.Fast, 315f)]
    [InlineData(RotateMode.FastBeyond360, 135f)]
    public void A_rotation_goes_the_short_way_or_the_full_way(RotateMode mode, float yawHalfway)
    {
        using var host = NewHost();
        var node = new Node("x");
        // Turning from 0 to 270 the short way is a turn of -90, which is at -45, read as 315, when
        // half done. The full way passes 135. Both end at the same angle, so only the halfway
        // check tells them apart.
        node.TweenRotate(new Vector3(0, 270, 0), 1f, mode).SetEase(Ease.Linear);
        host.Step(4);
        Assert.Equal(yawHalfway, node.EulerAngles.Y, 2);
        host.Step(4);
        Assert.Equal(270f, node.EulerAngles.Y, 2);
    }

    [Fact]
    public void Beyond_360_turns_whole_turns_that_the_short_way_skips()
    {
        using var host = NewHost();
        var fast = new Node("fast");
        var full = new Node("full");
        fast.TweenRotate(new Vector3(0, 720, 0), 1f).SetEase(Ease.Linear);
        full.TweenRotate(new Vector3(0, 720, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        host.Step(2);
        // 720 degrees is the same orientation as 0, so the short way has nothing to turn. The full
        // way has done a quarter of 720 after 0.25 s, which is 180.
        Assert.Equal(0f, MathUtil.Angle(fast.Rotation, Quaternion.Identity), 2);
        Assert.Equal(180f, full.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_relative_spin_with_incremental_loops_keeps_turning()
    {
        using var host = NewHost();
        var head = new Node("head");
        // Each loop starts from where the last one ended, so the spin runs at a steady 180 degrees
        // per second: 270 after 1.5 s, 360 after 2 s and 450, read as 90, after 2.5 s.
        head.TweenLocalRotate(new Vector3(0, 180, 0), 1f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        host.Step(12);
        Assert.Equal(270f, head.LocalEulerAngles.Y, 2);
        host.Step(4);
        Assert.Equal(0f, MathUtil.Angle(head.LocalRotation, Quaternion.Identity), 2);
        host.Step(4);
        Assert.Equal(90f, head.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Local_axis_add_turns_about_the_nodes_own_axes()
    {
        using var host = NewHost();
        var node = new Node("x") { LocalRotation = MathUtil.FromEuler(0, 90, 0) };
        node.TweenLocalRotate(new Vector3(90, 0, 0), 1f, RotateMode.LocalAxisAdd);
        host.Step(8);
        // The added turn stands on the right of the product, so it is applied about the node's own
        // axes as the start rotation left them. The reverse order would turn it about the parent's
        // axes.
        var expected = MathUtil.FromEuler(0, 90, 0) * MathUtil.FromEuler(90, 0, 0);
        Assert.Equal(0f, MathUtil.Angle(expected, node.LocalRotation), 2);
    }

    [Fact]
    public void A_look_at_turns_the_node_to_face_the_point()
    {
        using var host = NewHost();
        var node = new Node("guard") { LocalPosition = new Vector3(1, 0, 1) };
        node.TweenLookAt(new Vector3(11, 5, 1), 1f).SetEase(Ease.Linear);
        host.Step(4);
        // The node starts out facing +Z, and the direction to the point, (10, 5, 0), is at right
        // angles to that. Half the turn is therefore about 45 degrees, compared here only to the
        // whole degree.
        Assert.Equal(45f, MathUtil.Angle(node.Forward, Vector3.UnitZ), 0);
        host.Step(4);
        Near(Vector3.Normalize(new Vector3(10, 5, 0)), node.Forward);
    }

    [Fact]
    public void A_rotation_to_a_quaternion_takes_the_short_way()
    {
        using var host = NewHost();
        var node = new Node("x");
        var end = MathUtil.FromEuler(0, -90, 0);
        node.TweenRotate(end, 1f).SetEase(Ease.Linear);
        host.Step(4);
        // The end is 90 degrees to the negative side, so halfway is -45, read as 315; the long way
        // round would show 135.
        Assert.Equal(315f, node.EulerAngles.Y, 2);
    }

    /// <summary>
    /// Plays one shake to its end on a host of its own and returns the local position after each
    /// frame. A fresh host per call starts the random numbers from the seed again, which is what
    /// makes two recordings comparable.
    /// </summary>
    private static List<Vector3> RecordShake(int seed)
    {
        using var host = NewHost(seed, 1f / 60f);
        var node = new Node("statue") { LocalPosition = new Vector3(2, 0, 2) };
        var t = node.TweenShakePosition(0.4f, 0.04f, 20, 90f, fadeOut: true);
        var seen = new List<Vector3>();
        // A shake of 0.4 s takes about 24 frames of 1/60 s. The cap of 30 makes a shake that does
        // not end fail the assertion below instead of looping on.
        for (int i = 0; i < 30 && t.IsActive; i++)
        {
            host.Step(1);
            seen.Add(node.LocalPosition);
        }
        Assert.False(t.IsActive);
        return seen;
    }

    [Fact]
    public void A_shake_repeats_with_the_same_seed_and_comes_back_to_rest()
    {
        var a = RecordShake(7);
        var b = RecordShake(7);
        var other = RecordShake(8);
        Assert.Equal(a, b);
        Assert.NotEqual(a, other);
        // The last recorded frame must equal the starting position exactly, with no leftover
        // offset.
        Assert.Equal(new Vector3(2, 0, 2), a[^1]);
        // Without this check a shake that did not move the node at all would pass the others.
        Assert.Contains(a, p => Vector3.Distance(p, new Vector3(2, 0, 2)) > 0.01f);
        // The offset's whole length, not each axis, stays within the strength of 0.04; the extra
        // 0.0001 is for rounding.
        Assert.All(a, p => Assert.True(Vector3.Distance(p, new Vector3(2, 0, 2)) <= 0.0401f));
    }

    [Fact]
    public void A_rotation_shake_without_fading_stays_within_its_strength_and_keeps_the_start()
    {
        using var host = NewHost(3, 1f / 60f);
        var node = new Node("barrel") { LocalRotation = MathUtil.FromEuler(0, 30, 0) };
        var start = node.LocalRotation;
        float largest = 0f;
        var t = node.TweenShakeRotation(1f, 35f, 10, 90f, fadeOut: false).SetEase(Ease.Linear);
        // Runs until the tween reports its own end, so this test relies on the shake being finite.
        while (t.IsActive)
        {
            host.Step(1);
            largest = MathF.Max(largest, MathUtil.Angle(start, node.LocalRotation));
        }
        // The factor 1.75 lies just above √3 ≈ 1.732, the combined length of three equal parts at
        // right angles, which gives a limit of 61.25 degrees. The lower limit of 20 shows that the
        // barrel really shook.
        Assert.InRange(largest, 20f, 35f * 1.75f); // up to 35 degrees on each of three axes
        Assert.Equal(0f, MathUtil.Angle(start, node.LocalRotation), 2);
    }

    [Fact]
    public void A_shake_with_strength_on_one_axis_moves_only_along_it()
    {
        using var host = NewHost(5);
        var node = new Node("x");
        var t = node.TweenShakePosition(1f, new Vector3(0, 0.5f, 0));
        while (t.IsActive)
        {
            host.Step(1);
            // Compared exactly and on each frame: an axis with strength 0 must get no offset, not
            // just a small one.
            Assert.Equal(0f, node.LocalPosition.X);
            Assert.Equal(0f, node.LocalPosition.Z);
        }
    }

    /// <summary>
    /// The node's own position, the origin, comes before these points as the start of the path, so
    /// the route has four legs.
    /// </summary>
    private static readonly Vector3[] Route = { new(2, 0, 0), new(2, 0, 2), new(4, 0, 2), new(4, 1, 4) };

    [Theory]
    [InlineData(PathType.CatmullRom)]
    [InlineData(PathType.Linear)]
    public void A_path_passes_through_its_waypoints_and_ends_on_the_last(PathType type)
    {
        // The straight route is about 8.24 units long, so in 2 s a frame of 1/240 s covers about
        // 0.017 units. Some frame then falls within 0.03 of each waypoint; with 1/8 s frames the
        // node would jump past them.
        using var host = NewHost(1, 1f / 240f);
        var node = new Node("walker");
        var t = node.TweenPath(Route, 2f, type).SetEase(Ease.Linear);
        var seen = new List<Vector3>();
        while (t.IsActive)
        {
            host.Step(1);
            seen.Add(node.Position);
        }
        foreach (var w in Route) Assert.Contains(seen, p => Vector3.Distance(p, w) < 0.03f);
        Assert.Equal(Route[^1], node.Position);
    }

    [Fact]
    public void A_path_moves_at_an_even_speed_along_its_length()
    {
        using var host = NewHost();
        var node = new Node("x");
        // A straight route 8 units long with waypoints bunched near the start.
        node.TweenPath(new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(8, 0, 0) }, 2f, PathType.Linear).SetEase(Ease.Linear);
        host.Step(4);
        // Eight units in 2 s are 4 units per second, so x is 2 after 0.5 s. If each leg took an
        // equal share of the time, the node would still be on the first one, at 0.75.
        Assert.Equal(2f, node.Position.X, 3);
        host.Step(4);
        Assert.Equal(4f, node.Position.X, 3);
    }

    [Fact]
    public void A_speed_based_path_takes_its_length_over_the_speed()
    {
        using var host = NewHost();
        var node = new Node("x");
        // When speed based, the number 2 is read as units per second and not as seconds: the path
        // is 6 units long from the node's start, so it lasts 3 s. The duration is read after the
        // first step.
        var t = node.TweenPath(new[] { new Vector3(0, 0, 3), new Vector3(0, 0, 6) }, 2f, PathType.Linear).SetSpeedBased();
        host.Step(1);
        Assert.Equal(3f, t.Duration, 3);
    }

    [Fact]
    public void A_closed_path_comes_back_to_the_start()
    {
        using var host = NewHost();
        var node = new Node("x") { LocalPosition = new Vector3(1, 0, 1) };
        var t = node.TweenPath(new[] { new Vector3(3, 0, 1), new Vector3(3, 0, 3) }, 1f, closed: true);
        host.Step(4);
        // Start and end are the same point, so this shows that the node did leave it.
        Assert.True(Vector3.Distance(node.Position, new Vector3(1, 0, 1)) > 0.5f);
        host.Step(4);
        Assert.False(t.IsActive);
        Near(new Vector3(1, 0, 1), node.Position);
    }

    [Fact]
    public void Looking_ahead_faces_along_the_path_without_roll()
    {
        using var host = NewHost(1, 1f / 60f);
        var node = new Node("animal");
        // A climbing route that turns left: the node faces where it goes and its right stays level.
        node.TweenPath(new[] { new Vector3(0, 1, 4), new Vector3(-4, 2, 8) }, 2f).SetEase(Ease.Linear).SetLookAt(0.05f);
        // After a third of a second the node is on the early part of the route, which heads mainly
        // along +Z.
        host.Step(20);
        var ahead = node.Forward;
        Assert.True(ahead.Z > 0.5f, $"forward {ahead}");
        // A level right vector means no roll, even though the node is pitched up by the climb.
        Assert.Equal(0f, node.Right.Y, 3);
        // Makes 120 frames in all, the full 2 s, so the facing near the end of the route is
        // checked, where it leads towards -X.
        host.Step(100);
        Assert.True(node.Forward.X < -0.3f, $"forward {node.Forward}");
        Assert.Equal(0f, node.Right.Y, 3);
    }

    [Fact]
    public void Look_ahead_is_only_for_paths()
    {
        using var host = NewHost();
        var node = new Node("x");
        // Both errors come from the set-up calls themselves; no frame has to run before a caller
        // sees them.
        Assert.Throws<InvalidOperationException>(() => node.TweenMoveX(1, 1).SetLookAt(0.1f));
        Assert.Throws<ArgumentException>(() => node.TweenPath(Array.Empty<Vector3>(), 1f));
    }

    [Fact]
    public void Relative_incremental_paths_carry_on_from_where_they_ended()
    {
        using var host = NewHost();
        var node = new Node("x");
        // One pass covers 2 units in 1 s, and the second pass is shifted by the first one's end.
        // After 1.5 s the node is at 2 + 1 = 3, and it ends at 4.
        node.TweenPath(new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0) }, 1f, PathType.Linear).SetRelative().SetEase(Ease.Linear).SetLoops(2, LoopType.Incremental);
        host.Step(12);
        Assert.Equal(3f, node.Position.X, 3);
        host.Step(4);
        Assert.Equal(4f, node.Position.X, 3);
    }

    [Fact]
    public void Text_is_revealed_as_a_growing_prefix()
    {
        using var host = NewHost();
        string shown = "old";
        var calls = new List<string>();
        Tweens.Text(s => { shown = s; calls.Add(s); }, "Hello", 1f).SetEase(Ease.Linear);
        host.Step(1);
        // One eighth of five characters is 0.625, rounded down to none. The setter still runs,
        // because the old text has to be replaced by the empty prefix.
        Assert.Equal("", shown);
        host.Step(3);
        // Half of five characters is 2.5, rounded down to 2.
        Assert.Equal("He", shown);
        host.Step(4);
        Assert.Equal("Hello", shown);
        Assert.Equal(new[] { "", "H", "He", "Hel", "Hell", "Hello" }, calls.Distinct());
        // The setter runs only when the prefix changes. Eight frames show 0, 1, 1, 2, 3, 3, 4 and
        // 5 characters, so there are six calls and not eight.
        Assert.Equal(calls.Count, calls.Distinct().Count());
    }

    [Fact]
    public void Rich_text_tags_appear_whole_and_count_as_no_characters()
    {
        using var host = NewHost();
        string shown = "";
        Tweens.Text(s => shown = s, "<b>Hi</b>!", 1f).SetEase(Ease.Linear);
        host.Step(3);
        // Only H, i and the exclamation mark count. After 3/8 of the time 1.125 characters are
        // due, so one is shown, together with the whole tag in front of it.
        Assert.Equal("<b>H", shown);
        host.Step(5);
        Assert.Equal("<b>Hi</b>!", shown);
    }

    [Fact]
    public void Colour_alpha_and_vector_values_tween_through_their_accessors()
    {
        using var host = NewHost();
        var image = new Node("image");
        var colour = new Color(1, 0, 0, 1);
        var tint = Color.White;
        var anchored = Vector2.Zero;
        var offset = Vector3.Zero;
        Tweens.Alpha(() => colour, c => colour = c, 0f, 1f, image).SetEase(Ease.Linear);
        Tweens.To(() => tint, c => tint = c, Color.Black, 1f).SetEase(Ease.Linear);
        Tweens.To(() => anchored, v => anchored = v, new Vector2(0, 100), 1f).SetEase(Ease.Linear);
        Tweens.To(() => offset, v => offset = v, new Vector3(2, 4, 6), 1f).SetEase(Ease.Linear);
        host.Step(4);
        // Alpha changes only the fourth component and keeps the red. The halfway values here are
        // exact in binary, so they can be compared without a tolerance.
        Assert.Equal(new Color(1, 0, 0, 0.5f), colour);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), tint);
        Assert.Equal(new Vector2(0, 50), anchored);
        Assert.Equal(new Vector3(1, 2, 3), offset);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay()
    {
        using var host = NewHost();
        int calls = 0;
        Tweens.DelayedCall(0.5f, () => calls++);
        // The delay is four frames long: nothing may run after three, the call comes on the
        // fourth, and eight more frames must not repeat it.
        host.Step(3);
        Assert.Equal(0, calls);
        host.Step(1);
        Assert.Equal(1, calls);
        host.Step(8);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Moves_on_one_axis_leave_the_others_alone()
    {
        using var host = NewHost();
        var parent = new Node("panel") { LocalPosition = new Vector3(10, 0, 0) };
        var child = new Node("pointer", parent) { LocalPosition = new Vector3(1, 2, 3) };
        // Two tweens share one node, one in local and one in world space. Each must write only its
        // own axis, or it would undo the other's progress in the same frame.
        child.TweenLocalMoveX(5f, 1f);
        child.TweenMoveY(7f, 1f);
        host.Step(8);
        Assert.Equal(new Vector3(5, 7, 3), child.LocalPosition);
        // The parent is moved only along x, so world y equals local y, and world x is 10 + 5.
        Assert.Equal(new Vector3(15, 7, 3), child.Position);
    }
}
