/*
 * Checks how InputController turns a finger's movement into a joystick vector, and how that vector
 * fades after release. Each test makes a Rig, which wires a base and a knob to the controller in a
 * headless host and records the vectors raised on the static event. Touches are queued on the host
 * and take effect at the next Step, so every touch call is followed by one.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.UI;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Input;

public class InputControllerTests
{
    // A base anchored at the canvas's bottom-left corner, so its anchored position is in screen pixels.
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Host = new HeadlessHost();
            Host.NewScene();
            var canvas = new Node("Canvas");
            canvas.AddComponent<Canvas>();
            Base = new Node("Base", canvas).AddComponent<RectTransform>();
            Base.anchorMin = Base.anchorMax = Vector2.Zero;
            Knob = new Node("Knob", Base.Node).AddComponent<RectTransform>();
            Controller = new Node("Controller").AddComponent<InputController>();
            Controller.joystick = Base;
            Controller.joystickKnob = Knob;
            // The event belongs to the type and not to this controller. The frame number is kept
            // with each vector so that a test can prove no frame was skipped or doubled.
            InputController.onJoystickMove.AddListener(v => Raised.Add((Host.Runtime.Time.FrameCount, v)));
        }

        public HeadlessHost Host { get; }
        public RectTransform Base { get; }
        public RectTransform Knob { get; }
        public InputController Controller { get; }
        public List<(int Frame, Vector2 Vector)> Raised { get; } = new();

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The range is 10 pixels, so an offset of (5, -2.5) gives (0.5, -0.25). Axes are clamped
    /// separately: (-4, 30) gives (-0.4, 1), a vector longer than 1.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 1f, 0f)]
    [InlineData(5f, -2.5f, 0.5f, -0.25f)]
    [InlineData(-4f, 30f, -0.4f, 1f)]
    public void The_output_is_the_knobs_share_of_the_range_on_each_axis(float dx, float dy, float ox, float oy)
    {
        using var rig = new Rig();
        var down = new Vector2(300, 400);
        rig.Host.TouchDown(down);
        rig.Host.Step();
        Assert.True(rig.Base.Node.ActiveSelf);
        Assert.Equal(down, rig.Base.anchoredPosition);

        rig.Host.TouchMove(down + new Vector2(dx, dy));
        rig.Host.Step();

        var output = rig.Controller.outputValue;
        Assert.Equal(ox, output.X, 4);
        Assert.Equal(oy, output.Y, 4);
        Assert.Equal(output, rig.Raised[^1].Vector);
    }

    [Fact]
    public void A_finger_beyond_the_range_drags_the_base_sideways()
    {
        using var rig = new Rig();
        rig.Host.TouchDown(new Vector2(300, 400));
        rig.Host.Step();
        rig.Host.TouchMove(new Vector2(340, 400));
        rig.Host.Step();

        // Of the 40 pixels moved the knob can take 10, and the base follows with the other 30,
        // from 300 to 330. The log keeps the full 40.
        Assert.Equal(new Vector2(330, 400), rig.Base.anchoredPosition);
        Assert.Equal(new Vector2(10, 0), rig.Knob.anchoredPosition);
        Assert.Equal(new Vector2(1, 0), rig.Controller.outputValue);
        Assert.True(rig.Host.Runtime.Log.Contains("diff (40, 0)"));
    }

    [Fact]
    public void After_release_a_full_deflection_decays_to_zero_in_half_a_second_while_the_event_fires_every_frame()
    {
        using var rig = new Rig();
        rig.Host.TouchDown(new Vector2(300, 400));
        rig.Host.Step();
        rig.Host.TouchMove(new Vector2(310, 400));
        rig.Host.Step();
        Assert.Equal(new Vector2(1, 0), rig.Controller.outputValue);
        // One line is logged per pressed frame, here the touch and the move. The last check
        // expects the same count, so frames after release log nothing.
        int pressedLogs = rig.Host.Runtime.Log.CountOf("diff ");
        Assert.Equal(2, pressedLogs);

        rig.Host.TouchUp();
        rig.Host.Step();
        Assert.False(rig.Base.Node.ActiveSelf);
        Assert.False(rig.Controller.pressingDown);
        // The output falls by 2 per second, so one frame at 60 a second takes 2/60 off.
        Assert.Equal(1f - 2f / 60f, rig.Controller.outputValue.X, 4);

        // After 29 released frames 1 - 58/60, about 0.03, is left. Two more steps go one past the
        // thirtieth, so a rounding remainder there does no harm.
        rig.Host.Step(28);
        Assert.True(rig.Controller.outputValue.X > 0f);
        rig.Host.Step(2);
        Assert.Equal(Vector2.Zero, rig.Controller.outputValue);

        int first = rig.Raised[0].Frame;
        // Frame numbers must run on without a gap from the first event, through the fade and after
        // zero is reached.
        Assert.Equal(Enumerable.Range(first, rig.Raised.Count), rig.Raised.Select(r => r.Frame));
        Assert.Equal(pressedLogs, rig.Host.Runtime.Log.CountOf("diff "));
    }
}
