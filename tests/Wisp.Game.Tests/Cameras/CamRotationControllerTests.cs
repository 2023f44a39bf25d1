/*
 * Pins down how a finger drag turns a node about the vertical and how the spin dies away after
 * release. The tests feed touches to a headless host, step frames and read the node's yaw and the
 * controller's desiredRotation. A touch-down only marks the starting point; each later move turns
 * the node, and lifting the finger leaves the last turn per frame to run down. The later tests
 * repeat a drag at other frame rates and screen widths and expect the same angle.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Game.Cameras;

namespace Wisp.Game.Tests.Cameras;

public class CamRotationControllerTests
{
    /// <summary>
    /// Wrapping makes a turn to the left read as a small negative angle, such as -2, and not 358.
    /// </summary>
    private static float Yaw(Node n) => MathUtil.WrapAngle(n.EulerAngles.Y);

    [Theory]
    [InlineData(10f, 10f / 60f * 5f)]
    [InlineData(-24f, -24f / 60f * 5f)]
    [InlineData(0f, 0f)]
    public void A_drag_turns_the_node_about_the_vertical_by_pixels_times_frame_time_times_speed(float pixels, float degrees)
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var rotator = new Node("Pivot").AddComponent<CamRotationController>();

        host.TouchDown(new Vector2(500, 500));
        host.Step();
        Assert.Equal(0f, Yaw(rotator.Node), 4);

        // The finger also moves 30 pixels vertically, which must add nothing to the yaw.
        host.TouchMove(new Vector2(500 + pixels, 530));
        host.Step();
        Assert.Equal(degrees, Yaw(rotator.Node), 3);
        // Despite its name, lastDeltaPosition holds the last touch position, not a difference.
        Assert.Equal(new Vector3(500 + pixels, 530, 0), rotator.lastDeltaPosition);
    }

    [Fact]
    public void After_release_the_spin_slows_linearly_to_a_stop_and_a_new_touch_stops_it_at_once()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var rotator = new Node("Pivot").AddComponent<CamRotationController>();
        host.TouchDown(new Vector2(500, 500));
        host.Step();
        host.TouchMove(new Vector2(530, 500));
        host.Step();
        host.TouchUp();
        host.Step();
        // 2.5 degrees a frame, less 5/60 each frame after release.
        Assert.Equal(2.5f - 5f / 60f, rotator.desiredRotation.Y, 4);

        // Losing 5/60 a frame, a spin of 2.5 lasts about 30 frames, so after ten more it is still
        // turning when the next touch lands.
        host.Step(10);
        float spinning = Yaw(rotator.Node);
        host.TouchDown(new Vector2(100, 100));
        host.Step();
        Assert.Equal(Vector3.Zero, rotator.desiredRotation);
        Assert.Equal(spinning, Yaw(rotator.Node), 4);

        host.TouchUp();
        host.Step();
        // Forty frames are more than the old spin needed to run out, so any part of it that
        // survived the touch would show.
        host.Step(40);
        Assert.Equal(spinning, Yaw(rotator.Node), 4);
    }

    [Fact]
    public void A_released_spin_stops_without_turning_back()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var rotator = new Node("Pivot").AddComponent<CamRotationController>();
        // Twelve pixels in one frame give a spin of 12 / 60 × 5 = 1 degree a frame. That runs out
        // in about 12 frames, so the 20 recorded below include the stop, where an overshoot past
        // zero would turn the node back.
        host.Script.Drag(host.NextFrame, new Vector2(500, 500), new Vector2(512, 500), 1);
        host.Step(3);

        var yaws = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            yaws.Add(Yaw(rotator.Node));
        }
        for (int i = 1; i < yaws.Count; i++) Assert.True(yaws[i] >= yaws[i - 1] - 1e-4f);
        Assert.Equal(Vector3.Zero, rotator.desiredRotation);
    }

    /// <summary>Drags 1800 points a second for a tenth of a second at the given frame time, lets go, and returns the
    /// turn at the release and the whole turn once the spin has stopped.</summary>
    private static (float AtRelease, float Stopped) Flick(float frameTime)
    {
        using var host = new HeadlessHost();
        host.FrameTime = frameTime;
        host.NewScene();
        var rotator = new Node("Pivot").AddComponent<CamRotationController>();
        host.TouchDown(new Vector2(500, 500));
        host.Step();
        // Six frames at 1/60 s or three at 1/30 s: the finger covers 30 or 60 points a frame, but
        // 180 in all either way.
        int frames = (int)MathF.Round(0.1f / frameTime);
        for (int f = 1; f <= frames; f++)
        {
            host.TouchMove(new Vector2(500 + 180f * f / frames, 500));
            host.Step();
        }
        float atRelease = Yaw(rotator.Node);
        host.TouchUp();
        // Three seconds is ample, as a spin of 2.5 degrees a frame at sixty runs out in about half
        // a second.
        host.Step((int)MathF.Round(3f / frameTime));
        return (atRelease, Yaw(rotator.Node));
    }

    [Fact]
    public void A_drag_turns_as_far_and_a_flick_coasts_as_far_at_thirty_frames_a_second_as_at_sixty()
    {
        var sixty = Flick(1f / 60f);
        var thirty = Flick(1f / 30f);
        // 180 points at the default speed: 180 / 60 × 5 degrees.
        Assert.Equal(15f, sixty.AtRelease, 3);
        Assert.Equal(15f, thirty.AtRelease, 3);
        // Without this check, two flicks that didn't coast at all would pass the comparison below.
        Assert.True(sixty.Stopped - sixty.AtRelease > 5f, $"the flick coasted only {sixty.Stopped - sixty.AtRelease} degrees");
        Assert.True(MathF.Abs(sixty.Stopped - thirty.Stopped) < 0.3f, $"the flick stopped at {sixty.Stopped} degrees at 60 frames a second, at {thirty.Stopped} at 30");
    }

    [Theory]
    [InlineData(1080f)]
    [InlineData(540f)]
    [InlineData(720f)]
    public void A_drag_across_a_third_of_the_screen_turns_as_far_on_any_screen(float width)
    {
        using var host = new HeadlessHost();
        // Touches are given in real pixels: a third of a 540-wide screen is 180 pixels, yet has to
        // count as 360 points.
        host.ScreenSize = new Vector2(width, width * 16f / 9f);
        host.NewScene();
        var rotator = new Node("Pivot").AddComponent<CamRotationController>();
        rotator.rotationSpeed = 15f;
        var from = new Vector2(width * 0.2f, width * 0.5f);
        host.TouchDown(from);
        host.Step();
        for (int f = 1; f <= 30; f++)
        {
            host.TouchMove(from + new Vector2(width / 3f * f / 30f, 0f));
            host.Step();
        }
        // 360 points of the 1080-wide picture at 15: a quarter turn.
        Assert.Equal(90f, Yaw(rotator.Node), 2);
    }
}

