/*
 * Checks when sequences, which are enumerators run by a component, resume, stop and fail. Setup
 * gives a headless host and an owner, a test starts a sequence on that owner, and host.Step
 * advances the frames one by one. Record notes the frame number after each wait, so most
 * expectations are lists of frame numbers. Those numbers rest on a rate of 60 frames per second
 * and on how many frames passed before the start.
 */
using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Sequences;

namespace Wisp.Engine.Tests.Sequences;

public class SequenceTests
{
    /// <summary>
    /// Empty on purpose: sequences are started on a component, and this one is there to be that
    /// owner, to be disabled, deactivated or destroyed.
    /// </summary>
    private sealed class Runner : Component
    {
    }

    /// <summary>
    /// The caller takes over the host and must dispose it, which the tests do with a using
    /// declaration right after the call.
    /// </summary>
    private static (HeadlessHost, Runner) Setup()
    {
        var host = new HeadlessHost();
        host.NewScene();
        var r = new Node("runner").AddComponent<Runner>();
        return (host, r);
    }

    /// <summary>
    /// Takes a function rather than a wait, so each turn asks for a new one. The frame is noted
    /// after the wait ends, which makes the list hold resume frames and not start frames.
    /// </summary>
    private static IEnumerator Record(List<int> frames, Func<object?> wait, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            yield return wait();
            frames.Add(Runtime.Current.Time.FrameCount);
        }
    }

    [Fact]
    public void A_wait_of_zero_seconds_resumes_on_the_next_frame()
    {
        var (host, r) = Setup();
        using var _ = host;
        // Moves the start to frame 1, so a resume on the next frame reads as 2.
        host.Step(1);
        var frames = new List<int>();
        r.StartSequence(Record(frames, () => Wait.Seconds(0)));
        host.Step(3);
        Assert.Equal(new[] { 2 }, frames);
    }

    [Fact]
    public void A_one_second_wait_resumes_on_the_first_frame_whose_time_reaches_it()
    {
        var (host, r) = Setup();
        using var _ = host;
        host.Step(1);
        double started = host.Runtime.Time.FrameTime;
        var frames = new List<int>();
        var times = new List<double>();
        r.StartSequence(Record(frames, () => Wait.Seconds(1f)));
        // The cap lets a wait that never ends fail the test instead of hanging it.
        for (int i = 0; i < 70 && frames.Count == 0; i++)
        {
            host.Step(1);
            times.Add(host.Runtime.Time.FrameTime);
        }
        Assert.Single(frames);
        Assert.True(times[^1] >= started + 1.0 - 1e-5);
        // The frame before must still be too early, which proves the wait ended on the first
        // possible frame. The small tolerance absorbs rounding in the summed frame times.
        Assert.True(times[^2] < started + 1.0 - 1e-5);
        // Started in frame 1, and one second is 60 frames: 1 + 60 = 61.
        Assert.Equal(61, frames[0]);
    }

    [Fact]
    public void Time_scale_slows_scaled_waits_but_not_real_ones()
    {
        var (host, r) = Setup();
        using var _ = host;
        host.Runtime.Time.TimeScale = 0.5f;
        var scaled = new List<int>();
        var real = new List<int>();
        r.StartSequence(Record(scaled, () => Wait.Seconds(0.5f)));
        r.StartSequence(Record(real, () => Wait.RealSeconds(0.5f)));
        host.Step(70);
        // Both start at frame 0. Half a second is 30 real frames, and at half speed the scaled
        // clock needs 60 frames to cover it.
        Assert.Equal(new[] { 30 }, real);
        Assert.Equal(new[] { 60 }, scaled);
    }

    [Fact]
    public void Waits_for_a_condition_a_physics_step_and_another_sequence()
    {
        var (host, r) = Setup();
        using var _ = host;
        bool open = false;
        var untilFrames = new List<int>();
        // The lambda captures the variable itself, so the later change to true is seen at the next
        // check.
        r.StartSequence(Record(untilFrames, () => Wait.Until(() => open)));
        var stepFrames = new List<int>();
        r.StartSequence(Record(stepFrames, () => Wait.FixedStep, times: 2));
        host.Step(3);
        Assert.Empty(untilFrames);
        // At 60 fps the first physics step comes in frame 2 and the next in frame 3.
        Assert.Equal(new[] { 2, 3 }, stepFrames);
        open = true;
        host.Step(1);
        Assert.Equal(new[] { 4 }, untilFrames);

        var order = new List<string>();
        IEnumerator Inner()
        {
            yield return null;
            yield return null;
            order.Add("inner");
        }
        IEnumerator Outer()
        {
            // Yielding another enumerator holds the outer sequence until the inner one has run to
            // its end, hence the order below.
            yield return Inner();
            order.Add("outer");
        }
        r.StartSequence(Outer());
        host.Step(4);
        Assert.Equal(new[] { "inner", "outer" }, order);
    }

    [Fact]
    public void Sequences_stop_by_handle_all_at_once_and_with_their_owner()
    {
        var (host, r) = Setup();
        using var _ = host;
        var a = new List<int>();
        var b = new List<int>();
        // A null wait resumes once per frame, and 100 turns outlast the test, so a count that
        // stops growing can only come from a stop.
        var handle = r.StartSequence(Record(a, () => null, times: 100));
        r.StartSequence(Record(b, () => null, times: 100));
        host.Step(2);
        r.StopSequence(handle);
        host.Step(2);
        Assert.Equal(2, a.Count);
        Assert.Equal(4, b.Count);
        Assert.True(handle.IsDone);
        r.StopAllSequences();
        host.Step(2);
        Assert.Equal(4, b.Count);
    }

    [Fact]
    public void Deactivation_stops_sequences_and_reactivation_does_not_resume_them()
    {
        var (host, r) = Setup();
        using var _ = host;
        var frames = new List<int>();
        r.StartSequence(Record(frames, () => null, times: 100));
        host.Step(2);
        r.Node.SetActive(false);
        host.Step(2);
        r.Node.SetActive(true);
        host.Step(2);
        // Frames 3 and 4 pass while the node is inactive. Frames 5 and 6 would appear here if
        // reactivation resumed the sequence.
        Assert.Equal(new[] { 1, 2 }, frames);
    }

    [Fact]
    public void Destroying_the_owner_stops_its_sequences_and_a_disabled_owner_keeps_them()
    {
        var (host, r) = Setup();
        using var _ = host;
        var frames = new List<int>();
        r.StartSequence(Record(frames, () => null, times: 100));
        r.Enabled = false;
        host.Step(2);
        Assert.Equal(2, frames.Count);
        EngineObject.Destroy(r.Node);
        host.Step(3);
        Assert.Equal(3, frames.Count); // the frame of the destroy call still runs it
    }

    [Fact]
    public void A_throwing_sequence_is_logged_and_ends()
    {
        var (host, r) = Setup();
        using var _ = host;
        host.ExpectLoggedException("broken step");
        IEnumerator Bad()
        {
            // Puts the failure in a later resume rather than in the first run of the sequence.
            yield return null;
            throw new InvalidOperationException("broken step");
        }
        var s = r.StartSequence(Bad());
        host.Step(2);
        Assert.True(s.IsDone);
        Assert.True(host.Runtime.Log.Contains("broken step"));
    }
}
