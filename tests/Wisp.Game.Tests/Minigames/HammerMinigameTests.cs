/*
 * Checks the pointer's sweep, the tap that stops it and the closing of the panel. Each test builds
 * a Rig, whose constructor wires the pointer and panel before the first step starts the sweep,
 * then steps the host and reads positions and scales.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Game.Minigames;

namespace Wisp.Game.Tests.Minigames;

/// <summary>The strength tester: the pointer sweeps 720 to the right and back (1.5 s each way) until a tap stops it.</summary>
public class HammerMinigameTests
{
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 3);
        public readonly HammerMinigameController Game;
        public readonly Node Pointer;
        public readonly Node Panel;

        public Rig()
        {
            Host.NewScene();
            Panel = new Node("Panel");
            // The sweep starts from here, so 720 to the right ends at 360; the height of 5 must
            // not change.
            Pointer = new Node("Pointer", Panel) { LocalPosition = new Vector3(-360, 5, 0) };
            Game = new Node("Hammer").AddComponent<HammerMinigameController>();
            Game.pointer = Pointer;
            Game.panel = Panel;
            Host.Step();
        }

        public void Tap()
        {
            Host.Script.Tap(Host.NextFrame, new Vector2(300, 300));
            // Two frames let the finger touch down and lift again.
            Host.Step(2);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_pointer_sweeps_from_the_first_frame_and_a_tap_stops_it_for_good()
    {
        using var rig = new Rig();
        Assert.True(rig.Game.IsActive());
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(360f, rig.Pointer.LocalPosition.X, 1f);
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(-360f, rig.Pointer.LocalPosition.X, 1f);
        Assert.Equal(5f, rig.Pointer.LocalPosition.Y);

        // A third of the way through a sweep, so the tap catches the pointer in motion.
        rig.Host.StepSeconds(0.5f);
        rig.Tap();
        float stopped = rig.Pointer.LocalPosition.X;
        rig.Host.StepSeconds(1f);
        Assert.Equal(stopped, rig.Pointer.LocalPosition.X);

        // A second tap neither restarts the pointer nor closes the game.
        rig.Tap();
        rig.Host.StepSeconds(1f);
        Assert.Equal(stopped, rig.Pointer.LocalPosition.X);
        Assert.True(rig.Game.IsActive());
    }

    [Fact]
    public void Closing_shrinks_the_panel_after_a_moment_then_switches_it_off()
    {
        using var rig = new Rig();
        rig.Game.CloseMiniGame();
        Assert.False(rig.Game.IsActive());
        // The three stops catch the panel untouched at 0.38 s, partly shrunk at 0.50 s, and at
        // zero and switched off at 0.65 s.
        rig.Host.StepSeconds(0.38f);
        Assert.Equal(1f, rig.Panel.LocalScale.X);
        rig.Host.StepSeconds(0.12f);
        Assert.True(rig.Panel.LocalScale.X is > 0f and < 1f);
        Assert.True(rig.Panel.ActiveSelf);
        rig.Host.StepSeconds(0.15f);
        Assert.Equal(0f, rig.Panel.LocalScale.X);
        Assert.False(rig.Panel.ActiveSelf);

        // Closed: taps no longer stop anything.
        rig.Tap();
        // The tween still being held shows that the tap was ignored.
        Assert.NotNull(rig.Game.pointerTween);
    }
}
