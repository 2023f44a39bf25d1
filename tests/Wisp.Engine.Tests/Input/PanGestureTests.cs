/*
 * Checks PanGesture as driven by TouchGestures from scripted touches. Setup builds a host,
 * registers one pan and collects a Report for every StateUpdated call; the test then scripts a
 * drag or tap, steps frames and compares the reports. In the script, a drag starting on frame 2
 * with 3 steps touches down on 2, moves on 3 to 5 and lifts on 6. The expected frame numbers below
 * follow from that.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Input;
using Wisp.Engine.Tests.UI;

namespace Wisp.Engine.Tests.Input;

public class PanGestureTests
{
    private sealed record Report(int Frame, GestureState State, Vector2 Focus, Vector2 Delta);

    /// <summary>
    /// The caller owns the returned host and has to dispose it. The threshold is 0 unless given, so
    /// a pan begins on touch-down without any movement.
    /// </summary>
    private static (HeadlessHost host, PanGesture pan, List<Report> reports) Setup(float threshold = 0f)
    {
        var host = new HeadlessHost();
        host.NewScene();
        var pan = new PanGesture { ThresholdUnits = threshold };
        var reports = new List<Report>();
        pan.StateUpdated += g => reports.Add(new Report(Time.FrameCount, g.State, g.FocusPoint, g.DeltaPosition));
        TouchGestures.Instance.AddGesture(pan);
        return (host, pan, reports);
    }

    [Fact]
    public void A_drag_reports_began_then_executing_with_the_finger_then_ended()
    {
        var (host, pan, reports) = Setup();
        using var _ = host;
        host.Script.Drag(2, new Vector2(100, 100), new Vector2(160, 100), 3);

        host.Step(6);

        // Reports compare by value because Report is a record. The 60 pixels split into three
        // moves of 20, and the lift on frame 6 adds no movement of its own.
        Assert.Equal(new[]
        {
            new Report(2, GestureState.Began, new Vector2(100, 100), Vector2.Zero),
            new Report(3, GestureState.Executing, new Vector2(120, 100), new Vector2(20, 0)),
            new Report(4, GestureState.Executing, new Vector2(140, 100), new Vector2(20, 0)),
            new Report(5, GestureState.Executing, new Vector2(160, 100), new Vector2(20, 0)),
            new Report(6, GestureState.Ended, new Vector2(160, 100), Vector2.Zero),
        }, reports);
        // Ended lasts for one frame; the next step returns the gesture to Possible, ready for
        // another touch.
        host.Step();
        Assert.Equal(GestureState.Possible, pan.State);
    }

    [Fact]
    public void A_tap_reports_only_began_and_ended()
    {
        var (host, _, reports) = Setup();
        using var __ = host;
        host.Script.Tap(2, new Vector2(50, 50));

        host.Step(4);

        Assert.Equal(new[] { GestureState.Began, GestureState.Ended }, reports.Select(r => r.State));
    }

    /// <summary>
    /// The drag takes two moves, so 21 pixels become 10.5 on frame 3 and 21 on frame 4, where the
    /// limit of 20 is passed. At 19 the limit is never reached, and the lift gives a single Failed
    /// with no Began before it.
    /// </summary>
    [Theory]
    [InlineData(19f, false)]
    [InlineData(21f, true)]
    public void With_a_threshold_the_pan_begins_only_once_the_finger_has_moved_that_far(float dragLength, bool begins)
    {
        var (host, _, reports) = Setup(threshold: 20f);
        using var __ = host;
        host.Script.Drag(2, new Vector2(100, 100), new Vector2(100 + dragLength, 100), 2);

        host.Step(6);

        var states = reports.Select(r => r.State).ToArray();
        if (begins)
        {
            Assert.Equal(new[] { GestureState.Began, GestureState.Ended }, states);
            Assert.Equal(4, reports[0].Frame); // the frame the finger passed 20 pixels
        }
        else Assert.Equal(new[] { GestureState.Failed }, states);
    }

    [Fact]
    public void Reset_mid_drag_silences_the_pan_until_the_finger_lifts_and_a_new_one_comes()
    {
        var (host, pan, reports) = Setup();
        using var _ = host;
        host.Script.Drag(2, new Vector2(100, 100), new Vector2(200, 100), 5).Tap(10, new Vector2(300, 300));

        // Stops on frame 3, with the drag under way until its lift on frame 8.
        host.Step(3);
        pan.Reset();
        // Clearing after Reset drops the earlier reports and any that Reset itself raised, so the
        // check below covers only later frames.
        reports.Clear();
        // Runs to frame 8, which takes in the remaining moves and the lift of the old finger.
        host.Step(5);
        Assert.Empty(reports);
        Assert.Equal(GestureState.Possible, pan.State);

        // Frames 9 to 11 hold the new tap, which begins on 10 and ends on 11.
        host.Step(3);
        Assert.Equal(new[] { GestureState.Began, GestureState.Ended }, reports.Select(r => r.State));
    }

    [Fact]
    public void A_touch_that_begins_on_a_button_never_reaches_the_pan()
    {
        using var ui = new UiScene();
        ui.Button("Pause", Vector2.Zero, new Vector2(200, 100));
        var pan = new PanGesture();
        int reports = 0;
        pan.StateUpdated += _ => reports++;
        TouchGestures.Instance.AddGesture(pan);
        // The finger goes down on the button and ends 560 pixels away, far outside its 200 by 100
        // area. Where the touch began decides, so sliding off does not hand it to the pan.
        ui.Host.Script.Drag(2, new Vector2(540, 960), new Vector2(540, 400), 3);

        ui.Host.Step(6);

        Assert.Equal(0, reports);
    }

    /// <summary>
    /// One gesture allowing it is not enough: with true and false, one pan still keeps the finger
    /// to itself.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 2)]
    public void Two_pans_share_a_finger_only_when_both_allow_running_together(bool firstAllows, bool secondAllows, int pansThatBegan)
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var first = new PanGesture { AllowSimultaneousExecutionWithAllGestures = firstAllows };
        var second = new PanGesture { AllowSimultaneousExecutionWithAllGestures = secondAllows };
        int began = 0;
        first.StateUpdated += g => { if (g.State == GestureState.Began) began++; };
        second.StateUpdated += g => { if (g.State == GestureState.Began) began++; };
        TouchGestures.Instance.AddGesture(first);
        TouchGestures.Instance.AddGesture(second);
        host.Script.Drag(2, new Vector2(10, 10), new Vector2(50, 10), 2);

        host.Step(5);

        Assert.Equal(pansThatBegan, began);
    }

    [Fact]
    public void Reports_arrive_before_the_frames_update_and_a_removed_pan_gets_no_more()
    {
        var (host, pan, reports) = Setup();
        using var _ = host;
        var seenInUpdate = new List<GestureState>();
        var probe = new Node("Probe").AddComponent<StateProbe>();
        probe.Read = () => seenInUpdate.Add(pan.State);
        host.Script.Drag(2, new Vector2(0, 0), new Vector2(0, 90), 3);

        host.Step(3);
        // The probe sees Began on frame 2, the same frame the finger lands. Gestures updated after
        // the nodes would show up here one frame late.
        Assert.Equal(new[] { GestureState.Possible, GestureState.Began, GestureState.Executing }, seenInUpdate);

        Assert.True(TouchGestures.Exists);
        Assert.True(TouchGestures.Instance.RemoveGesture(pan));
        int before = reports.Count;
        // The finger is still down at this point; a registered pan would have reported two more
        // moves and the lift on frames 4 to 6.
        host.Step(3);
        Assert.Equal(before, reports.Count);
    }
}
