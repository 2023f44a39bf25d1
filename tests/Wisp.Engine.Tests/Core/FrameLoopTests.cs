/*
 * Checks how the frame loop splits frame time into physics steps of 0.02 s and what a component
 * reads as delta time, and that static state ends with its host. Small components count or record
 * their own hook calls while the host runs frames of a chosen length.
 */
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;

namespace Wisp.Engine.Tests.Core;

public class FrameLoopTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        public override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// Time left over is carried on: three frames of 0.01 s make one step and leave 0.01 s. Time
    /// beyond the cap is not, so two frames of 1 s give 8 + 8 steps.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]  // one second at 60 fps: 50 steps of 0.02 s
    [InlineData(0.1f, 1, 5)]
    [InlineData(1.0f, 1, 8)]        // at most eight steps; the rest is dropped
    [InlineData(1.0f, 2, 16)]
    [InlineData(0.01f, 3, 1)]
    public void Physics_steps_follow_the_accumulated_frame_time(float dt, int frames, int expected)
    {
        using var host = new HeadlessHost { FrameTime = dt };
        host.NewScene();
        var c = new Node("n").AddComponent<StepCounter>();
        host.Step(frames);
        Assert.Equal(expected, c.Steps);
    }

    [Fact]
    public void Inside_a_physics_step_delta_time_is_the_step()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        host.NewScene();
        var seen = new List<float>();
        // The probe takes its list through the constructor, so it is built here and attached as an
        // instance.
        var c = new Node("n").AddComponentInstance(new DeltaProbe(seen));
        host.Step(1);
        // 0.05 s holds two steps with 0.01 s left over; Update then sees the whole frame again.
        Assert.Equal(new[] { 0.02f, 0.02f, 0.05f }, seen);
    }

    private sealed class DeltaProbe(List<float> seen) : Component
    {
        public override void FixedUpdate() => seen.Add(Time.DeltaTime);
        public override void Update() => seen.Add(Time.DeltaTime);
    }

    [Fact]
    public void Separate_runs_do_not_share_static_state()
    {
        // The first host has to be disposed before the second starts, as Camera.Main is static and
        // would otherwise still find the old camera.
        using (var host = new HeadlessHost())
        {
            host.NewScene();
            new Node("cam").AddComponent<Camera>();
            Assert.NotNull(Camera.Main);
        }
        using var second = new HeadlessHost();
        second.NewScene();
        Assert.Null(Camera.Main);
    }
}
