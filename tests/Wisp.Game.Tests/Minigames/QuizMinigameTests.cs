/*
 * Checks what a quiz does once an answer is given: which event fires, how the scroll image changes
 * and whether the sequence runs. Each test builds a Rig, which owns a headless host and wires a
 * scroll and a one-entry sequence into the game. The test then calls OnMiniGameEnd directly and
 * steps the host's clock to sample the result.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.UI;
using Wisp.Game.Hazards.Triggers;
using Wisp.Game.Minigames;

namespace Wisp.Game.Tests.Minigames;

/// <summary>The quiz's end: optional colour flash (0.3 s), the scroll shrinking (0.2 s), and the script after a right answer only.</summary>
public class QuizMinigameTests
{
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 3);
        public readonly QuizMinigame Game;
        public readonly Image Scroll;
        public int ScriptRuns, Wins, Losses;

        public Rig(bool feedback)
        {
            Host.NewScene();
            Scroll = new Node("Scroll").AddComponent<Image>();
            var script = new Node("Script").AddComponent<EventSequenceController>();
            var entry = new EventAndDelay();
            entry.sequenceEvent.AddListener(() => ScriptRuns++);
            script.eventList.Add(entry);
            Game = new Node("Quiz").AddComponent<QuizMinigame>();
            Game.scrollImage = Scroll;
            Game.eventSequencer = script;
            Game.doColorFeedback = feedback;
            Game.onGameWinEvent.AddListener(() => Wins++);
            Game.onGameLoseEvent.AddListener(() => Losses++);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The third value is the moment the scroll reaches zero size: 0.3 + 0.2 = 0.5 s with the
    /// flash, 0.2 s without. A win ends green, a loss red, and without feedback the image stays
    /// white.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0.5f, 0f, 1f, 1)]
    [InlineData(true, false, 0.2f, 1f, 1f, 1)]
    [InlineData(false, true, 0.5f, 1f, 0f, 0)]
    [InlineData(false, false, 0.2f, 1f, 1f, 0)]
    public void An_answer_closes_the_scroll_and_a_right_one_plays_the_script(
        bool win, bool feedback, float closed, float red, float green, int scripts)
    {
        using var rig = new Rig(feedback);
        rig.Game.OnMiniGameEnd(win);
        // No frame has passed since the call, so the event has to be raised inside OnMiniGameEnd
        // itself.
        Assert.Equal((win ? 1 : 0, win ? 0 : 1), (rig.Wins, rig.Losses));
        // Samples 0.05 s before the expected close and then 0.1 s after it: with feedback that is
        // at 0.45 s and 0.6 s.
        rig.Host.StepSeconds(closed - 0.05f);
        Assert.True(rig.Scroll.Node.LocalScale.X > 0f, "the scroll is still closing");
        Assert.Equal(0, rig.ScriptRuns);
        rig.Host.StepSeconds(0.15f);
        Assert.Equal(0f, rig.Scroll.Node.LocalScale.X, 1e-4f);
        Assert.Equal(scripts, rig.ScriptRuns);
        Assert.Equal(red, rig.Scroll.color.R, 1e-3f);
        Assert.Equal(green, rig.Scroll.color.G, 1e-3f);
        Assert.Equal(feedback ? 0f : 1f, rig.Scroll.color.B, 1e-3f);
    }

    [Fact]
    public void The_colour_flash_comes_before_the_shrink()
    {
        using var rig = new Rig(feedback: true);
        rig.Game.OnMiniGameEnd(false);
        rig.Host.StepSeconds(0.25f);
        Assert.Equal(1f, rig.Scroll.Node.LocalScale.X);
        Assert.True(rig.Scroll.color.G < 1f);
    }

    [Fact]
    public void A_right_answer_without_a_scroll_still_plays_the_script()
    {
        using var rig = new Rig(feedback: true);
        rig.Game.scrollImage = null;
        rig.Game.OnMiniGameEnd(true);
        // One frame is enough here: with no image to animate, the flash and shrink times are not
        // waited out, although feedback is on.
        rig.Host.Step();
        Assert.Equal(1, rig.ScriptRuns);
        rig.Game.OnMiniGameEnd(false);
        rig.Host.Step();
        Assert.Equal(1, rig.ScriptRuns);
    }
}
