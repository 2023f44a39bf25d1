/*
 * Checks the two components that play a tween from settings held on a node: TweenAnimation for
 * single values and TweenPathAnimation for routes. A test makes a host, adds a component with its
 * fields already set, starts it through Play or autoPlay, and steps the host by a time converted
 * with Steps. It then reads the node's transform, IsPlaying and the count of onComplete events.
 * The last test builds the same components from a JSON document, including a completion listener
 * that acts on another node.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Hosting;
using Wisp.Engine.Rendering;
using Wisp.Engine.Tweens;

namespace Wisp.Engine.Tests.TweenTests;

// The class, not the namespace of the same name that encloses it.
using Tweens = Wisp.Engine.Tweens.Tweens;

/// <summary>The tween animation and tween path components set up on nodes, on frames of 1/8 s.</summary>
public class TweenAnimationTests
{
    /// <summary>
    /// The durations and delays in these tests are multiples of this frame, so a tween ends on a
    /// frame and not between two.
    /// </summary>
    private const float Frame = 0.125f;

    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(1) { FrameTime = Frame };
        host.NewScene();
        return host;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Turns a time into a number of frames, such as 1.25 s into 10. It rounds, because a plain
    /// cast would lose a frame if the division came out slightly low.
    /// </summary>
    private static int Steps(float seconds) => (int)MathF.Round(seconds / Frame);

    /// <summary>A node at (1, 2, 3), turned 90 degrees about y, scaled 2, under a parent at (10, 0, 0).</summary>
    private static Node Placed()
    {
        var parent = new Node("Parent") { LocalPosition = new Vector3(10, 0, 0) };
        return new Node("Animated", parent)
        {
            LocalPosition = new Vector3(1, 2, 3),
            LocalRotation = MathUtil.FromEuler(0, 90, 0),
            LocalScale = new Vector3(2),
        };
    }

    /// <summary>
    /// Reads the value that a kind animates as a vector, so that one test can compare them all.
    /// Rotate can share the local angles because the parent in Placed is not turned. The last arm
    /// serves Fade: it puts the alpha in X and needs a MeshRenderer on the node.
    /// </summary>
    private static Vector3 Read(Node node, TweenAnimationKind kind) => kind switch
    {
        TweenAnimationKind.Move => node.Position,
        TweenAnimationKind.LocalMove => node.LocalPosition,
        TweenAnimationKind.Rotate or TweenAnimationKind.LocalRotate => node.LocalEulerAngles,
        TweenAnimationKind.Scale => node.LocalScale,
        _ => new Vector3(node.GetComponent<MeshRenderer>()!.Material.color.A, 0, 0),
    };

    /// <summary>
    /// Relative rows add to the state set by Placed: the world start is (11, 2, 3), so a move by
    /// (0, 1, 0) ends at (11, 3, 3); a turn of 45 ends at 90 + 45 = 135; a scale of 1 ends at 2 + 1
    /// = 3. The last row expects a starting alpha of 1.
    /// </summary>
    public static TheoryData<TweenAnimationKind, bool, Vector3, Vector3> Kinds => new()
    {
        // kind, relative, offset or end value, expected at the end
        { TweenAnimationKind.Move, false, new Vector3(20, 1, 1), new Vector3(20, 1, 1) },
        { TweenAnimationKind.Move, true, new Vector3(0, 1, 0), new Vector3(11, 3, 3) },
        { TweenAnimationKind.LocalMove, false, new Vector3(0, 0, -4), new Vector3(0, 0, -4) },
        { TweenAnimationKind.LocalMove, true, new Vector3(2, 0, 0), new Vector3(3, 2, 3) },
        { TweenAnimationKind.Rotate, false, new Vector3(0, 180, 0), new Vector3(0, 180, 0) },
        { TweenAnimationKind.LocalRotate, true, new Vector3(0, 45, 0), new Vector3(0, 135, 0) },
        { TweenAnimationKind.Scale, false, new Vector3(1, 3, 1), new Vector3(1, 3, 1) },
        { TweenAnimationKind.Scale, true, new Vector3(1, 1, 1), new Vector3(3, 3, 3) },
        { TweenAnimationKind.Fade, false, new Vector3(0.25f, 0, 0), new Vector3(0.25f, 0, 0) },
        { TweenAnimationKind.Fade, true, new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_reaches_its_end_value_exactly_at_its_duration(TweenAnimationKind kind, bool relative, Vector3 value, Vector3 expected)
    {
        using var host = NewHost();
        var node = Placed();
        // Must be there before the first Read, which takes the material from it for Fade.
        node.AddComponent<MeshRenderer>();
        var start = Read(node, kind);
        // The value goes into both offset and endValue, so the relative flag alone decides how it
        // is used.
        var animation = node.AddComponentInstance(new TweenAnimation
        {
            kind = kind, relative = relative, offset = value, endValue = value, duration = 1f, ease = Ease.Linear,
        });
        animation.Play();

        host.Step(Steps(0.5f));
        // Under a linear ease the halfway state is the mean of start and end, for angles too,
        // since no row passes through 360.
        Near((start + expected) / 2, Read(node, kind), 0.02f);
        Assert.True(animation.IsPlaying);
        host.Step(Steps(0.5f) - 1);
        // One frame before the end an eighth of the way is still left. The smallest change in the
        // table is 0.5, which leaves 0.0625, well above the limit, so a tween that finishes a
        // frame early fails here.
        Assert.True(Vector3.Distance(expected, Read(node, kind)) > 0.01f);
        host.Step(1);
        Near(expected, Read(node, kind));
        Assert.False(animation.IsPlaying);
    }

    [Fact]
    public void A_delay_holds_the_node_before_the_tween_runs_its_full_duration()
    {
        using var host = NewHost();
        var node = new Node("Lift");
        var animation = node.AddComponentInstance(new TweenAnimation { offset = new Vector3(0, 4, 0), duration = 0.5f, delay = 0.75f, ease = Ease.Linear });
        animation.Play();
        host.Step(Steps(0.75f));
        // After exactly the delay the node has not moved yet, but the component already counts as
        // playing.
        Assert.Equal(Vector3.Zero, node.Position);
        Assert.True(animation.IsPlaying);
        host.Step(Steps(0.25f));
        // The duration counts from the end of the delay: 0.25 s later half of the 0.5 s is done,
        // which is 2 of 4 units.
        Near(new Vector3(0, 2, 0), node.Position);
        host.Step(Steps(0.25f));
        Near(new Vector3(0, 4, 0), node.Position);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 2f)]
    [InlineData(LoopType.Yoyo, 1.5f, 0f)]
    [InlineData(LoopType.Incremental, 2.5f, 4f)]
    public void Two_loops_repeat_in_their_way_and_complete_once_after_the_second(LoopType type, float inSecondLoop, float atEnd)
    {
        using var host = NewHost();
        var node = new Node("Bob");
        int completed = 0;
        var animation = node.AddComponentInstance(new TweenAnimation { offset = new Vector3(2, 0, 0), duration = 1f, loops = 2, loopType = type, ease = Ease.Linear });
        animation.onComplete.AddListener(() => completed++);
        animation.Play();
        // A quarter into the second loop, Restart is at 0.25 × 2 = 0.5, Yoyo is on its way back at
        // 2 - 0.5 = 1.5, and Incremental is at 2 + 0.5 = 2.5.
        host.Step(Steps(1.25f));
        Assert.Equal(inSecondLoop, node.Position.X, 3);
        Assert.Equal(0, completed);
        host.Step(Steps(0.75f));
        Assert.Equal(atEnd, node.Position.X, 3);
        Assert.Equal(1, completed);
        // Runs on past the end to show that the node stays put and the event is not raised again.
        host.Step(Steps(1f));
        Assert.Equal(atEnd, node.Position.X, 3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Endless_loops_never_complete()
    {
        using var host = NewHost();
        var node = new Node("Spinner");
        int completed = 0;
        var animation = node.AddComponentInstance(new TweenAnimation { offset = new Vector3(1, 0, 0), duration = 0.25f, loops = -1, loopType = LoopType.Yoyo });
        animation.onComplete.AddListener(() => completed++);
        animation.Play();
        // Ten seconds are 40 loops of 0.25 s, so an event raised at the end of a loop would be
        // counted here.
        host.Step(Steps(10f));
        Assert.True(animation.IsPlaying);
        Assert.Equal(0, completed);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Autoplay_starts_the_tween_on_start_and_without_it_the_node_waits_for_play(bool autoPlay, float expectedY)
    {
        using var host = NewHost();
        var node = new Node("Door");
        node.AddComponentInstance(new TweenAnimation { offset = new Vector3(0, 1, 0), duration = 0.5f, autoPlay = autoPlay });
        // Twice the duration, so a tween that started has surely finished. Play is not called:
        // only autoPlay differs between the two cases.
        host.Step(Steps(1f));
        Assert.Equal(expectedY, node.Position.Y, 4);
    }

    [Fact]
    public void Kill_stops_where_it_is_without_completing_and_complete_jumps_to_the_end_and_completes()
    {
        using var host = NewHost();
        var killed = new Node("Killed");
        var completedNode = new Node("Completed");
        int events = 0;
        var a = killed.AddComponentInstance(new TweenAnimation { offset = new Vector3(4, 0, 0), duration = 1f, ease = Ease.Linear });
        var b = completedNode.AddComponentInstance(new TweenAnimation { offset = new Vector3(4, 0, 0), duration = 1f, loops = -1, ease = Ease.Linear });
        a.onComplete.AddListener(() => events++);
        // Adds 10 where the other listener adds 1, so the total tells which component raised its
        // event and how often.
        b.onComplete.AddListener(() => events += 10);
        a.Play();
        b.Play();
        host.Step(Steps(0.5f));

        a.Kill();
        // This tween loops without end and so has no last loop to wait for. Complete still puts
        // the node on the end value, raises the event and stops the tween, all before the next
        // frame.
        b.Complete();
        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
        Assert.Equal(10, events);
        // Another second shows that neither tween goes on: the killed node stays at the halfway
        // point and the completed one at its end.
        host.Step(Steps(1f));
        Near(new Vector3(2, 0, 0), killed.Position);
        Near(new Vector3(4, 0, 0), completedNode.Position);
        Assert.Equal(10, events);
    }

    [Fact]
    public void Pause_holds_play_resumes_and_restart_begins_again_from_where_the_last_play_began()
    {
        using var host = NewHost();
        var node = new Node("Head") { LocalPosition = new Vector3(0, 1, 0) };
        var animation = node.AddComponentInstance(new TweenAnimation { offset = new Vector3(0, 2, 0), duration = 1f, ease = Ease.Linear });
        animation.Play();
        host.Step(Steps(0.25f));
        animation.Pause();
        // A paused tween does not count as playing, although it can still be resumed.
        Assert.False(animation.IsPlaying);
        host.Step(Steps(1f));
        // A quarter of the 2 units was done before the pause, and the second spent paused adds
        // nothing.
        Near(new Vector3(0, 1.5f, 0), node.Position);

        animation.Play();
        host.Step(Steps(0.25f));
        Near(new Vector3(0, 2f, 0), node.Position);

        // The node is at y = 2 now, but the new run starts from 1, where the first Play found it.
        // Starting from the current place would give 2.5 at the next check and 4 at the end.
        animation.Restart();
        host.Step(Steps(0.25f));
        Near(new Vector3(0, 1.5f, 0), node.Position);
        host.Step(Steps(1f));
        Near(new Vector3(0, 3f, 0), node.Position);
    }

    [Fact]
    public void A_keyframed_curve_replaces_the_named_ease()
    {
        using var host = NewHost();
        var node = new Node("Curved");
        var animation = node.AddComponentInstance(new TweenAnimation
        {
            offset = new Vector3(10, 0, 0), duration = 1f, ease = Ease.Linear, easeCurve = AnimationCurve.EaseInOut(0, 0, 1, 1),
        });
        animation.Play();
        host.Step(Steps(0.25f));
        // The curve is at 0.15625 after a quarter of the time, which gives 1.5625 of 10 units. The
        // linear ease, which is set as well, would have given 2.5.
        Assert.Equal(1.5625f, node.Position.X, 3);
    }

    // ---- Paths ----

    [Theory]
    [InlineData(TweenPathSpace.World, false, 5f, 0f, 4f)]
    [InlineData(TweenPathSpace.Parent, false, 15f, 0f, 4f)]
    [InlineData(TweenPathSpace.World, true, 0f, 0f, 0f)]
    public void A_path_ends_on_its_last_waypoint_or_back_at_the_start_when_closed(TweenPathSpace space, bool closed, float x, float y, float z)
    {
        using var host = NewHost();
        var parent = new Node("Parent") { LocalPosition = new Vector3(10, 0, 0) };
        var node = new Node("Walker", parent);
        // Set in world space after parenting, so the walker starts at the world origin with a
        // local x of -10.
        node.Position = Vector3.Zero;
        var path = node.AddComponentInstance(new TweenPathAnimation
        {
            waypoints = [new Vector3(5, 0, 0), new Vector3(5, 0, 4)], space = space, closed = closed, duration = 1f, pathType = PathType.Linear,
        });
        path.Play();
        host.Step(Steps(1f) - 1);
        Assert.True(path.IsPlaying);
        host.Step(1);
        // World waypoints are used as they stand, while those in parent space are shifted by the
        // parent's x of 10, so 5 becomes 15. A closed path adds a leg back to the start.
        Near(new Vector3(x, y, z), node.Position);
        Assert.False(path.IsPlaying);
    }

    [Fact]
    public void A_linear_path_travels_at_an_even_speed_and_faces_ahead()
    {
        using var host = NewHost();
        var node = new Node("Patrol");
        var path = node.AddComponentInstance(new TweenPathAnimation
        {
            waypoints = [new Vector3(0, 0, 6), new Vector3(2, 0, 6)], duration = 1f, pathType = PathType.Linear, orientToPath = true, lookAhead = 0.01f,
        });
        path.Play();
        host.Step(Steps(0.5f));
        // The route is 6 + 2 = 8 units long, so half the time brings the node to z = 4. It is
        // still on the first leg there, and with so small a look-ahead the point it faces is too.
        Near(new Vector3(0, 0, 4), node.Position, 0.01f);
        Near(Vector3.UnitZ, node.Forward, 0.01f);
    }

    [Fact]
    public void A_path_with_a_delay_and_yoyo_loops_comes_back_and_completes_once()
    {
        using var host = NewHost();
        var node = new Node("Guard");
        int completed = 0;
        var path = node.AddComponentInstance(new TweenPathAnimation
        {
            waypoints = [new Vector3(4, 0, 0)], duration = 0.5f, delay = 0.25f, loops = 2, loopType = LoopType.Yoyo, pathType = PathType.Linear,
        });
        path.onComplete.AddListener(() => completed++);
        path.Play();
        host.Step(Steps(0.25f));
        Assert.Equal(Vector3.Zero, node.Position);
        host.Step(Steps(0.5f));
        Near(new Vector3(4, 0, 0), node.Position);
        // The delay comes only once, before the first loop: out takes until 0.75 s and back until
        // 1.25 s. A second delay would leave the node halfway back, at x = 2.
        host.Step(Steps(0.5f));
        Near(Vector3.Zero, node.Position);
        // The two loops, out and back, count as one run, so there is one event.
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Pause_kill_and_restart_of_a_path()
    {
        using var host = NewHost();
        var node = new Node("Cart");
        var path = node.AddComponentInstance(new TweenPathAnimation { waypoints = [new Vector3(0, 0, 8)], duration = 1f, pathType = PathType.Linear });
        path.Play();
        host.Step(Steps(0.25f));
        path.Pause();
        host.Step(Steps(0.5f));
        // Eight units in one second are 2 units per quarter second; the half second spent paused
        // adds nothing.
        Near(new Vector3(0, 0, 2), node.Position);
        path.Play();
        host.Step(Steps(0.25f));
        Near(new Vector3(0, 0, 4), node.Position);
        path.Kill();
        host.Step(Steps(1f));
        Near(new Vector3(0, 0, 4), node.Position);
        // Restart works after Kill too and goes back to the first start point. Setting out from
        // the current z = 4 would bring the node to 5 at the next check, not 2.
        path.Restart();
        host.Step(Steps(0.25f));
        Near(new Vector3(0, 0, 2), node.Position);
    }

    [Fact]
    public void A_path_without_waypoints_stays_put_and_warns_once_instead_of_throwing()
    {
        using var host = NewHost();
        var node = new Node("Bot") { LocalPosition = new Vector3(1, 0, 2) };
        var path = node.AddComponentInstance(new TweenPathAnimation { waypoints = [], duration = 1f, autoPlay = true });
        host.Step(Steps(0.5f));
        // With autoPlay this makes three attempts to start the path. The log must still hold a
        // single warning, and none of the calls may throw.
        path.Restart();
        path.Play();
        host.Step(Steps(0.5f));
        Near(new Vector3(1, 0, 2), node.Position);
        Assert.False(path.IsPlaying);
        Assert.Single(host.Runtime.Log.Entries, e => e.Message.Contains("has no waypoints"));
    }

    [Fact]
    public void Kill_all_stops_every_authored_tween_of_the_node_and_leaves_other_nodes_and_code_tweens()
    {
        using var host = NewHost();
        var node = new Node("Watch");
        var other = new Node("Other");
        var spin = node.AddComponentInstance(new TweenAnimation { kind = TweenAnimationKind.Scale, offset = Vector3.One, duration = 1f, loops = -1, autoPlay = true });
        var route = node.AddComponentInstance(new TweenPathAnimation { waypoints = [new Vector3(0, 0, 8)], duration = 1f, loops = -1, autoPlay = true });
        var elsewhere = other.AddComponentInstance(new TweenAnimation { offset = Vector3.One, duration = 1f, loops = -1, autoPlay = true });
        // A tween started from code, with no component or node behind it, to show that KillAll
        // leaves it running.
        var code = Tweens.To(() => 0f, _ => { }, 1f, 5f);
        // Gives the autoPlay components time to start, as KillAll counts the tweens it stops.
        host.Step(2);

        // One call on TweenAnimation stops both kinds of component on the node, so the count is 2.
        Assert.Equal(2, TweenAnimation.KillAll(node));
        var scale = node.LocalScale;
        var at = node.Position;
        host.Step(4);
        Assert.False(spin.IsPlaying);
        Assert.False(route.IsPlaying);
        // Compared exactly with the values read just after the kill: not even one more frame of
        // movement is allowed.
        Assert.Equal(scale, node.LocalScale);
        Assert.Equal(at, node.Position);
        Assert.True(elsewhere.IsPlaying);
        Assert.True(code.IsPlaying);
        // Tweens that are already stopped are not counted again.
        Assert.Equal(0, TweenAnimation.KillAll(node));
    }

    // ---- Documents ----

    private const string Level = """
    { "nodes": [
      { "name": "Level", "children": [
        { "name": "Lamp" },
        { "name": "Lift", "position": [0, 1, 0], "components": [
          { "type": "TweenAnimation", "kind": "Move", "relative": false, "endValue": [0, 5, 0], "duration": 0.5,
            "delay": 0.25, "ease": "Linear", "loops": 1, "loopType": "Yoyo", "autoPlay": true,
            "onComplete": { "listeners": [ { "target": "Level/Lamp", "method": "SetActive", "arg": false } ] } } ] },
        { "name": "Cam", "components": [
          { "type": "TweenPathAnimation", "waypoints": [[0, 0, 3], [3, 0, 3]], "space": "Parent", "duration": 1,
            "pathType": "Linear", "closed": false, "orientToPath": true, "lookAhead": 0.05, "resolution": 4,
            "ease": "Linear", "loops": 2, "loopType": "Restart", "delay": 0, "autoPlay": true,
            "easeCurve": { "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 1 } ] } } ] } ] } ] }
    """;

    [Fact]
    public void A_document_sets_up_both_components_and_they_play()
    {
        using var host = NewHost();
        // Placing the level at z = 10 makes world and parent space give different results, which
        // the position checks below depend on.
        var level = Template.FromJson(Level).Instantiate(new Vector3(0, 0, 10), Quaternion.Identity);
        var lift = level.Find("Lift")!;
        var cam = level.Find("Cam")!;
        var lamp = level.Find("Lamp")!;
        var animation = lift.GetComponent<TweenAnimation>()!;
        var path = cam.GetComponent<TweenPathAnimation>()!;
        Assert.Equal((TweenAnimationKind.Move, 0.25f, LoopType.Yoyo), (animation.kind, animation.delay, animation.loopType));
        Assert.Equal(new[] { new Vector3(0, 0, 3), new Vector3(3, 0, 3) }, path.waypoints);
        // Spot checks on values read from the JSON: an enum by name, whole numbers, and the curve,
        // whose length is its number of keys.
        Assert.Equal((TweenPathSpace.Parent, 2, 4, 2), (path.space, path.loops, path.resolution, path.easeCurve!.length));

        host.Step(Steps(0.75f));
        // The move takes 0.25 s of delay and 0.5 s of travel. Its end value is absolute and in
        // world space, so the lift ends at z = 0 and not at the level's 10.
        Near(new Vector3(0, 5, 0), lift.Position);
        // The completion listener has called SetActive with false on the lamp, which it names by
        // the path Level/Lamp.
        Assert.False(lamp.ActiveSelf);
        Assert.True(path.IsPlaying);
        host.Step(Steps(1.25f));
        // Two loops of 1 s end at 2 s in all. The last waypoint (3, 0, 3) is in parent space, so
        // the level's offset brings it to z = 13.
        Near(new Vector3(3, 0, 13), cam.Position);
        Assert.False(path.IsPlaying);
    }
}
