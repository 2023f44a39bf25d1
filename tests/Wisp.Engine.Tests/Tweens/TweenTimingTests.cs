/*
 * Pins down when tweens start, advance, loop, end and call back, and what pausing, killing or
 * completing them does. Each test makes a fresh host and starts its tweens, then advances time by
 * whole frames with Step and compares values worked out by hand. Nothing moves between calls to
 * Step, except that Complete and a completing Kill act at once. Values live either on a node or in
 * a small box that the tween reads and writes through delegates.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Tweens;

namespace Wisp.Engine.Tests.TweenTests;

// The class, not the namespace of the same name that encloses it.
using Tweens = Wisp.Engine.Tweens.Tweens;

/// <summary>Timing, loops, settings and control, on frames of 1/8 s so that times add up exactly.</summary>
public class TweenTimingTests
{
    /// <summary>
    /// An eighth is a power of two, so eight frames sum to exactly 1 and a tween's last frame can
    /// be named without rounding trouble.
    /// </summary>
    private const float Frame = 0.125f;

    private static HeadlessHost NewHost(int seed = 1)
    {
        var host = new HeadlessHost(seed) { FrameTime = Frame };
        host.NewScene();
        return host;
    }

    /// <summary>
    /// A reference type, so that the tween's delegates and the test's assertions see the same
    /// field.
    /// </summary>
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// The box is reached only through the two delegates, so the tween has no target and cannot be
    /// ended by target. With no ease set, it runs on the default one.
    /// </summary>
    private static Tween FloatTween(Box box, float end, float duration) => Tweens.To(() => box.Value, v => box.Value = v, end, duration);

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        using var host = NewHost();
        var box = new Box();
        FloatTween(box, 1f, 1f);
        host.Step(2);
        // A quarter of the way, out-quad gives 1 - (1 - 0.25)² = 0.4375.
        Assert.Equal(0.4375f, box.Value, 5);
    }

    [Fact]
    public void An_in_out_sine_tween_at_a_quarter_of_its_duration()
    {
        using var host = NewHost();
        var box = new Box();
        FloatTween(box, 1f, 1f).SetEase(Ease.InOutSine);
        host.Step(2);
        // In-out sine gives (1 - cos(π / 4)) / 2, about 0.14645.
        Assert.Equal(0.1464466f, box.Value, 5);
    }

    [Fact]
    public void A_curve_eases_a_tween()
    {
        using var host = NewHost();
        var box = new Box();
        FloatTween(box, 10f, 1f).SetEase(AnimationCurve.EaseInOut(0, 0, 1, 1));
        host.Step(2);
        // The curve is flat at both ends, so it follows 3t² - 2t³: at 0.25 that is 0.15625, times
        // the end value of 10.
        Assert.Equal(1.5625f, box.Value, 4);
    }

    [Fact]
    public void A_tween_ends_exactly_at_its_duration_and_calls_back_once()
    {
        using var host = NewHost();
        var box = new Box();
        int completed = 0;
        var t = FloatTween(box, 3f, 1f).OnComplete(() => completed++);
        // Seven frames are 0.875 s, one short of the end, which shows that the tween neither ends
        // early nor calls back early.
        host.Step(7);
        Assert.True(t.IsActive);
        Assert.Equal(0, completed);
        host.Step(1);
        Assert.False(t.IsActive);
        Assert.Equal(3f, box.Value);
        // Frames after the end must not raise the callback again.
        host.Step(5);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Yoyo_loops_come_back_to_the_start()
    {
        using var host = NewHost();
        var node = new Node("pointer");
        int completed = 0;
        // Two yoyo loops are one trip out and one back, 2 s in all, and the completion callback
        // waits for both.
        node.TweenMoveX(4f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => completed++);
        host.Step(4);
        Assert.Equal(2f, node.Position.X, 4);
        host.Step(4);
        Assert.Equal(4f, node.Position.X, 4);
        // At 1.25 s the way back is a quarter done: 4 - 1 = 3.
        host.Step(2);
        Assert.Equal(3f, node.Position.X, 4);
        host.Step(6);
        Assert.Equal(0f, node.Position.X, 4);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void An_endless_yoyo_keeps_swinging()
    {
        using var host = NewHost();
        var node = new Node("pointer");
        var t = node.TweenLocalMoveX(720f, 1f).SetRelative().SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo);
        // Five loops of 1 s end on an odd count, so the value stands at the far end; the sixth
        // brings it back to the start.
        host.Step(8 * 5);
        Assert.Equal(720f, node.LocalPosition.X, 2);
        host.Step(8);
        Assert.Equal(0f, node.LocalPosition.X, 2);
        Assert.True(t.IsActive);
        Assert.Equal(6, t.CompletedLoops);
    }

    [Fact]
    public void Incremental_loops_accumulate()
    {
        using var host = NewHost();
        var node = new Node("x");
        int steps = 0;
        var t = node.TweenMoveX(1f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental).OnStepComplete(() => steps++);
        // At 1.5 s one whole loop has added 1 and the next is half done. Each loop starts where
        // the one before it ended, so three loops reach 3.
        host.Step(12);
        Assert.Equal(1.5f, node.Position.X, 4);
        host.Step(12);
        Assert.Equal(3f, node.Position.X, 4);
        Assert.False(t.IsActive);
        Assert.Equal(3, steps);
    }

    [Fact]
    public void Restart_loops_jump_back_to_the_start()
    {
        using var host = NewHost();
        var node = new Node("x");
        int steps = 0;
        // SetLoops without a loop type restarts from the start value. At 1.5 s and again at 2.5 s
        // the node is therefore at 0.5, and the step callback also counts the last loop, giving 3.
        node.TweenMoveX(1f, 1f).SetEase(Ease.Linear).SetLoops(3).OnStepComplete(() => steps++);
        host.Step(12);
        Assert.Equal(0.5f, node.Position.X, 4);
        Assert.Equal(1, steps);
        host.Step(8);
        Assert.Equal(0.5f, node.Position.X, 4);
        host.Step(4);
        Assert.Equal(1f, node.Position.X, 4);
        Assert.Equal(3, steps);
    }

    [Fact]
    public void A_speed_based_move_of_8_units_at_4_units_per_second_takes_2_seconds()
    {
        using var host = NewHost();
        var node = new Node("runner");
        // With SetSpeedBased the second argument is a speed, not a time. The duration follows from
        // the distance, 8 / 4 = 2 s, so 15 frames (1.875 s) bring the node to 7.5.
        var t = node.TweenMove(new Vector3(8, 0, 0), 4f).SetSpeedBased().SetEase(Ease.Linear);
        host.Step(15);
        Assert.True(t.IsActive);
        Assert.Equal(2f, t.Duration, 5);
        Assert.Equal(7.5f, node.Position.X, 4);
        host.Step(1);
        Assert.False(t.IsActive);
        Assert.Equal(new Vector3(8, 0, 0), node.Position);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_after_it()
    {
        using var host = NewHost();
        var box = new Box();
        // The delay takes four frames. The start value is read only when it is over, and the end
        // stays absolute: from 5, half the tween gives 5 + (10 - 5) × 0.5 = 7.5.
        FloatTween(box, 10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.Step(2);
        Assert.Equal(0f, box.Value);
        box.Value = 5f; // changed during the delay: the tween starts from here
        host.Step(2);
        Assert.Equal(5f, box.Value);
        host.Step(4);
        Assert.Equal(7.5f, box.Value, 4);
        host.Step(4);
        Assert.Equal(10f, box.Value);
    }

    [Fact]
    public void Relative_ends_are_offsets_from_the_start()
    {
        using var host = NewHost();
        var node = new Node("button") { LocalPosition = new Vector3(1, 2, 3), LocalScale = Vector3.One };
        // Each end is added to the value at the start, so x goes from 1 to 2 and the scale from 1
        // to 1.2. Both tweens run on the same node without disturbing each other.
        node.TweenMove(new Vector3(1, 0, 0), 0.5f).SetRelative();
        node.TweenScale(0.2f, 0.5f).SetRelative();
        host.Step(4);
        Assert.Equal(new Vector3(2, 2, 3), node.Position);
        Assert.Equal(new Vector3(1.2f), node.LocalScale);
    }

    [Fact]
    public void Kill_without_completing_leaves_the_value_and_calls_nothing()
    {
        using var host = NewHost();
        var box = new Box();
        int completed = 0;
        var t = FloatTween(box, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        host.Step(4);
        // Four frames in, the linear tween stands at 0.5, and it must still be there after the
        // time at which it would have ended.
        t.Kill();
        host.Step(8);
        Assert.Equal(0.5f, box.Value, 5);
        Assert.Equal(0, completed);
        Assert.False(t.IsActive);
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void Kill_with_completing_jumps_to_the_end_and_calls_back_once()
    {
        using var host = NewHost();
        var box = new Box();
        int completed = 0;
        var t = FloatTween(box, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        host.Step(2);
        t.Kill(complete: true);
        Assert.Equal(1f, box.Value);
        Assert.Equal(1, completed);
        // Once a tween has ended, completing or killing it again does nothing, so the count stays
        // at 1.
        t.Complete();
        t.Kill(complete: true);
        host.Step(10);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// From 0 to 4, an even number of yoyo loops ends at the start and an odd number at 4. Three
    /// incremental loops add up to 3 × 4 = 12, and restarting loops end at 4.
    /// </summary>
    [Theory]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 4f)]
    [InlineData(3, LoopType.Incremental, 12f)]
    [InlineData(2, LoopType.Restart, 4f)]
    public void Completing_a_looping_tween_lands_where_its_last_loop_ends(int loops, LoopType type, float expected)
    {
        using var host = NewHost();
        var node = new Node("x");
        var t = node.TweenMoveX(4f, 1f).SetLoops(loops, type);
        // After 0.375 s the first loop is still running, so Complete has to work out the end of
        // loops that have not been played.
        host.Step(3);
        t.Complete();
        Assert.Equal(expected, node.Position.X, 4);
    }

    [Fact]
    public void Completing_a_tween_still_in_its_delay_starts_and_ends_it()
    {
        using var host = NewHost();
        var node = new Node("x") { LocalPosition = new Vector3(1, 0, 0) };
        int completed = 0;
        // The start value has not been read while the delay runs. Complete must read it first, or
        // the relative end of 1 + 2 = 3 could not be found.
        var t = node.TweenMove(new Vector3(2, 0, 0), 1f).SetRelative().SetDelay(5f).OnComplete(() => completed++);
        host.Step(1);
        t.Complete();
        Assert.Equal(new Vector3(3, 0, 0), node.Position);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Pause_holds_the_tween_and_play_resumes_it()
    {
        using var host = NewHost();
        var box = new Box();
        var t = FloatTween(box, 1f, 1f).SetEase(Ease.Linear);
        host.Step(2);
        // A paused tween is not playing but still active, which sets it apart from a killed one.
        t.Pause();
        Assert.False(t.IsPlaying);
        Assert.True(t.IsActive);
        host.Step(4);
        Assert.Equal(0.25f, box.Value, 5);
        t.Play();
        host.Step(2);
        Assert.Equal(0.5f, box.Value, 5);
        // Only played frames count: 2 + 2 + 4 make the full second, although twelve frames have
        // passed.
        host.Step(4);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Kill_by_target_ends_only_that_targets_tweens()
    {
        using var host = NewHost();
        var a = new Node("a");
        var b = new Node("b");
        var box = new Box();
        var move = a.TweenMoveX(1f, 1f);
        var scale = a.TweenScale(2f, 1f);
        // This tween writes to a box, so only the target argument ties it to the node. Without it
        // the kill below would count 2.
        var value = Tweens.To(() => box.Value, v => box.Value = v, 1f, 1f, target: a);
        var other = b.TweenMoveX(1f, 1f);
        host.Step(1);
        Assert.True(host.Runtime.Tweens.IsTweening(a));
        Assert.Equal(3, host.Runtime.Tweens.Kill(a));
        Assert.False(move.IsActive || scale.IsActive || value.IsActive);
        Assert.True(other.IsActive);
        Assert.False(host.Runtime.Tweens.IsTweening(a));
        // The other node's tween gets more than its full second, to show that it was left alone.
        host.Step(8);
        Assert.Equal(1f, b.Position.X);
    }

    [Fact]
    public void Kill_by_target_with_completing_finishes_each_tween()
    {
        using var host = NewHost();
        var lid = new Node("lid");
        int completed = 0;
        lid.TweenLocalRotate(new Vector3(-60, 0, 0), 0.5f).OnComplete(() => completed++);
        // Still in its delay when the kill comes, yet it must be counted, moved to its end and
        // called back like the running one.
        lid.TweenScale(0f, 0.5f).SetDelay(1f).OnComplete(() => completed++);
        host.Step(1);
        Assert.Equal(2, lid.KillTweens(complete: true));
        Assert.Equal(2, completed);
        Assert.Equal(Vector3.Zero, lid.LocalScale);
        // Nothing is left active straight after the kill, with no further frame needed.
        Assert.Equal(0, host.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_on_a_destroyed_node_ends_silently()
    {
        using var host = NewHost();
        var node = new Node("coin");
        int completed = 0, updates = 0;
        var move = node.TweenMove(new Vector3(5, 0, 0), 1f).OnComplete(() => completed++).OnUpdate(() => updates++);
        var box = new Box();
        // Its setter never touches the node, so only the target can tell the tween that the node
        // is gone.
        var fade = Tweens.To(() => box.Value, v => box.Value = v, 1f, 1f, target: node).OnComplete(() => completed++);
        var delayed = node.TweenScale(0f, 0.5f).SetDelay(0.25f).OnComplete(() => completed++);
        host.Step(1);
        EngineObject.Destroy(node);
        host.Step(1); // destruction takes effect at the end of this frame
        // Taken after the frame in which the node goes, since updates may still arrive until then.
        int updatesBefore = updates;
        host.Step(20);
        Assert.False(move.IsActive || fade.IsActive || delayed.IsActive);
        Assert.Equal(0, completed);
        Assert.Equal(updatesBefore, updates);
        Assert.Equal(0, host.Runtime.Log.CountOf("tween"));
        move.Kill(complete: true); // a late kill on the ended tween is harmless
        Assert.Equal(0, completed);
    }

    [Fact]
    public void Tweens_on_a_deactivated_node_keep_running()
    {
        using var host = NewHost();
        var node = new Node("x");
        node.TweenMoveX(1f, 1f);
        // Only destroying the target ends a tween; switching the node off does not.
        node.SetActive(false);
        host.Step(8);
        Assert.Equal(1f, node.Position.X);
    }

    [Fact]
    public void Physics_step_tweens_advance_per_step_and_complete_in_the_frame_pass()
    {
        // A frame of 0.04 s holds two physics steps, so updates per step can be told from updates
        // per frame.
        using var host = new HeadlessHost { FrameTime = 0.04f };
        host.NewScene();
        var box = new Box();
        var seen = new List<float>();
        // Starts as true so that the last assertion can pass only if the callback ran and ran
        // outside a physics step.
        bool completedInStep = true;
        // 0.19 s: ends on the tenth 0.02 s step whatever the rounding of the sum.
        var t = FloatTween(box, 1f, 0.19f).SetEase(Ease.Linear).SetUpdate(physicsStep: true)
            .OnUpdate(() => seen.Add(box.Value))
            .OnComplete(() => completedInStep = host.Runtime.Time.InFixedStep);
        Assert.True(t.IsOnPhysicsStep);
        host.Step(1); // two steps of 0.02 s
        Assert.Equal(2, seen.Count);
        Assert.Equal(0.02f / 0.19f, seen[0], 4);
        Assert.Equal(0.04f / 0.19f, seen[1], 4);
        // Four frames make eight steps, or 0.16 s, which is short of 0.19. The fifth frame brings
        // the ninth and tenth steps and ends the tween.
        host.Step(3);
        Assert.Equal(8, seen.Count);
        Assert.True(t.IsActive);
        host.Step(1);
        Assert.Equal(10, seen.Count);
        Assert.Equal(1f, box.Value);
        Assert.False(t.IsActive);
        Assert.False(completedInStep);
    }

    [Fact]
    public void A_tween_ignoring_the_time_scale_runs_while_time_stands_still()
    {
        using var host = NewHost();
        // With the scale at 0, scaled time does not advance, so the first box stays at 0 while the
        // second reaches its end in 1 s of unscaled time.
        host.Runtime.Time.TimeScale = 0f;
        var scaled = new Box();
        var unscaled = new Box();
        FloatTween(scaled, 1f, 1f);
        FloatTween(unscaled, 1f, 1f).SetIgnoreTimeScale();
        host.Step(8);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(1f, unscaled.Value);
    }

    [Fact]
    public void Callbacks_may_start_and_kill_tweens_during_the_pass()
    {
        using var host = NewHost();
        var a = new Node("a");
        var b = new Node("b");
        var c = new Node("c");
        Tween? started = null;
        // Started before the tween whose callback kills it, so the kill hits an entry that comes
        // earlier in the order of creation.
        var later = b.TweenMoveX(10f, 2f);
        a.TweenMoveX(1f, 0.25f).OnComplete(() =>
        {
            later.Kill();
            started = c.TweenMoveX(1f, 0.25f).SetEase(Ease.Linear);
            a.TweenScale(3f, 0.25f).OnComplete(() => Tweens.KillAll());
        });
        // Would run for 5 s, so the final count of 0 can only come from KillAll in the nested
        // callback.
        b.TweenScale(2f, 5f);
        host.Step(2);
        Assert.False(later.IsActive);
        Assert.NotNull(started);
        Assert.True(started!.IsActive);
        // The tweens started in the callback last two frames. The move of c was started before the
        // scale of a, and reaches its end even though the scale's callback kills what is left.
        host.Step(2);
        Assert.Equal(1f, c.Position.X);
        Assert.Equal(0, host.Runtime.Tweens.ActiveCount);
        Assert.Equal(0, host.Runtime.Log.CountOf("Exception"));
    }

    [Fact]
    public void A_throwing_setter_is_logged_once_and_ends_its_tween()
    {
        using var host = NewHost();
        host.ExpectLoggedException("boom");
        // The setter throws on its first call and the tween ends there. A single log entry after
        // eight frames shows that it was not tried again, and the other tween still reaches its
        // end.
        var t = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        var box = new Box();
        FloatTween(box, 1f, 1f);
        host.Step(8);
        Assert.False(t.IsActive);
        Assert.Equal(1, host.Runtime.Log.CountOf("boom"));
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_tween_still_completes()
    {
        using var host = NewHost();
        host.ExpectLoggedException("bad callback");
        int after = 0;
        var t = Tweens.DelayedCall(0.25f, () => throw new InvalidOperationException("bad callback"));
        // Due in the same pass as the throwing call, to show that one bad callback does not keep
        // the next from running.
        Tweens.DelayedCall(0.25f, () => after++);
        host.Step(2);
        Assert.False(t.IsActive);
        Assert.Equal(1, after);
        Assert.Equal(1, host.Runtime.Log.CountOf("bad callback"));
    }

    [Fact]
    public void A_zero_duration_tween_ends_on_the_next_pass()
    {
        using var host = NewHost();
        var node = new Node("x");
        int completed = 0;
        // Endless loops of no length would never use up a frame's time, so the tween must end
        // after one pass in spite of the -1.
        node.TweenMoveX(3f, 0f).SetLoops(-1).OnComplete(() => completed++);
        host.Step(1);
        Assert.Equal(3f, node.Position.X);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// The duration is checked when the tween is made, not on its first frame. NaN needs its own
    /// case because it compares false with any bound; zero is allowed, as the test above shows.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_durations_are_refused_with_a_clear_message(float duration)
    {
        using var host = NewHost();
        var node = new Node("x");
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => node.TweenMoveX(1f, duration));
        Assert.Contains("duration", e.Message);
    }

    [Fact]
    public void Recyclable_tweens_are_reused_after_they_end()
    {
        using var host = NewHost();
        var node = new Node("x");
        var first = node.TweenMoveX(1f, 0.125f).SetRecyclable();
        // The tween ends on the first frame, and by the end of the second it is in the pool.
        host.Step(2);
        Assert.Equal(1, host.Runtime.Tweens.PooledCount);
        var second = node.TweenMoveX(2f, 0.125f).SetEase(Ease.Linear);
        // The same object now serves a new tween, so a reference kept to a recyclable tween may
        // come to control another one. Its settings are reset on reuse, including the recyclable
        // flag.
        Assert.Same(first, second);
        Assert.False(second.IsRecyclable);
        host.Step(1);
        Assert.Equal(2f, node.Position.X);
    }
}
