/*
 * Checks which touch phases reach FixedUpdate when frames and physics steps run at different
 * rates. Setup builds a headless host with a chosen frame time and adds a StepLog; a test then
 * scripts touches from host.NextFrame on, steps the host and compares the recorded phases. Touches
 * have to be scripted before the frames that play them are stepped. The last test reads touches
 * from Update through StateProbe instead, as the contrast to the step view.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Input;

namespace Wisp.Engine.Tests.Input;

/// <summary>What code in a physics step sees of touches when frames and steps do not line up.</summary>
public class PhysicsStepTouchTests
{
    /// <summary>Records the phases of finger 0 in each physics step.</summary>
    private sealed class StepLog : Component
    {
        /// <summary>
        /// Filled in step order; a step in which finger 0 is absent adds nothing, so the list shows
        /// order and repeats but not gaps.
        /// </summary>
        public readonly List<TouchPhase> Phases = new();

        public override void FixedUpdate()
        {
            var input = Runtime.Current.Input;
            for (int i = 0; i < input.TouchCount; i++)
                if (input.GetTouch(i).FingerId == 0) Phases.Add(input.GetTouch(i).Phase);
        }
    }

    private static (HeadlessHost host, StepLog log) Setup(float frameTime)
    {
        var host = new HeadlessHost { FrameTime = frameTime };
        host.NewScene();
        var log = new Node("Steps").AddComponent<StepLog>();
        host.Step();
        return (host, log);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void At_sixty_frames_every_drag_shows_one_begin_and_one_end_in_the_steps(int offset)
    {
        var (host, log) = Setup(1f / 60f);
        using var _ = host;
        // Moves the start of the drag by 0 to 5 frames, so that it meets the pattern of frames and
        // steps at different points.
        host.Step(offset);
        host.Script.Drag(host.NextFrame, new Vector2(100, 100), new Vector2(100, 400), 4);
        host.Step(10);

        Assert.Equal(1, log.Phases.Count(p => p == TouchPhase.Began));
        Assert.Equal(1, log.Phases.Count(p => p == TouchPhase.Ended));
        Assert.Equal(TouchPhase.Began, log.Phases[0]);
        Assert.Equal(TouchPhase.Ended, log.Phases[^1]);
        Assert.Contains(TouchPhase.Moved, log.Phases);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_tap_shorter_than_a_step_shows_its_begin_in_one_step_and_its_end_in_the_next(int offset)
    {
        // Seven-millisecond frames: two in three have no step.
        var (host, log) = Setup(1f / 144f);
        using var _ = host;
        host.Step(offset);
        host.Script.Tap(host.NextFrame, new Vector2(100, 100));
        host.Step(12);

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, log.Phases);
    }

    [Fact]
    public void Two_steps_in_one_frame_see_the_begin_once_and_no_movement_in_the_second()
    {
        // A frame of 1/25 s lasts 40 ms, long enough for two physics steps, hence two entries from
        // a single host.Step().
        var (host, log) = Setup(1f / 25f);
        using var _ = host;
        // The finger is never lifted, so no Ended can appear.
        host.TouchDown(new Vector2(100, 100));
        host.Step();

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary }, log.Phases);
    }

    [Fact]
    public void Taps_while_no_step_runs_do_not_pile_up_for_the_steps_after()
    {
        var (host, log) = Setup(1f / 60f);
        using var _ = host;
        // At time scale zero frames go on but no physics step runs, so the 50 taps below play over
        // 100 frames without StepLog seeing one.
        host.Runtime.Time.TimeScale = 0f;
        for (int i = 0; i < 50; i++)
        {
            host.Script.Tap(host.NextFrame, new Vector2(100, 100 + i));
            host.Step(2);
        }
        host.Runtime.Time.TimeScale = 1f;
        host.Step(6);

        // One begin and one end remain of the 50 taps; a queue of phases would give up to 50 pairs
        // here.
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, log.Phases);
    }

    [Fact]
    public void Outside_the_steps_touches_are_the_frames_own()
    {
        var (host, _) = Setup(1f / 60f);
        using var __ = host;
        var phases = new List<TouchPhase>();
        new Node("Probe").AddComponent<StateProbe>().Read = () =>
        {
            for (int i = 0; i < host.Runtime.Input.TouchCount; i++) phases.Add(host.Runtime.Input.GetTouch(i).Phase);
        };
        host.Step();
        host.Script.Tap(host.NextFrame, new Vector2(100, 100));
        host.Step(3);

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, phases);
    }
}
