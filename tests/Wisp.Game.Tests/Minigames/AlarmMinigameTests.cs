/*
 * Drives the alarm minigame through its intro, its sweeps and the judging of taps. The nested Rig
 * builds the picture, canvas and game, counts wins and losses from the game's events and keeps the
 * start time. Tests call Start first, then RunTo or TapAt with seconds since that start; these
 * only move forward, so the times in a test have to rise. After a tap they step past the 0.3 s
 * pulse before reading the result.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.UI;
using Wisp.Game.Minigames;

namespace Wisp.Game.Tests.Minigames;

/// <summary>
/// The alarm: after a 1 s intro the picture sweeps (1 s each way) and taps count from 1.1 s; a tap is
/// judged after its 0.3 s pulse from the time within the current sweep.
/// </summary>
public class AlarmMinigameTests
{
    /// <summary>
    /// Both times are seconds since Start. Between them the picture already moves but taps do not
    /// count yet.
    /// </summary>
    private const float SweepStart = 1f;
    private const float TapsCount = 1.1f;

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 3);
        public readonly AlarmMinigame Game;
        public readonly Node Canvas;
        public readonly RectTransform Picture;
        public int Wins, Losses;
        public float StartedAt;

        public Rig()
        {
            Host.NewScene();
            Canvas = new Node("AlarmCanvas");
            Canvas.AddComponent<RectTransform>();
            // Hidden from the beginning, so a visible canvas later proves that the intro turned it
            // on.
            Canvas.SetActive(false);
            var picture = new Node("Ghost", Canvas);
            Picture = picture.AddComponent<RectTransform>();
            // The left end of the sweep, mirrored at 240. The y of 10 is not zero, so a sweep that
            // reset it would show.
            Picture.anchoredPosition = new Vector2(-240, 10);
            Game = new Node("Alarm").AddComponent<AlarmMinigame>();
            Game.ghostImage = Picture;
            Game.miniGameCanvas = Canvas;
            Game.onGameWinEvent.AddListener(() => Wins++);
            Game.onGameLoseEvent.AddListener(() => Losses++);
            // One frame passes before the game is started, so its components have begun running.
            Host.Step();
        }

        public void Start()
        {
            Game.OnMiniGameStart();
            // The clock stands still between steps, so this is the same moment at which the game
            // was started.
            StartedAt = Time.Now;
        }

        /// <summary>
        /// Half a frame of margin keeps rounding in the summed frame times from adding or dropping
        /// a step. A time already passed runs nothing.
        /// </summary>
        public void RunTo(float sinceStart)
        {
            while (Time.Now - StartedAt < sinceStart - Host.FrameTime / 2) Host.Step();
        }

        /// <summary>Touches down in the first frame at <paramref name="sinceStart"/> and lifts in the next.</summary>
        public void TapAt(float sinceStart)
        {
            // Stops one frame early because the tap is scheduled for the next frame, which is then
            // the one at the requested time.
            RunTo(sinceStart - Host.FrameTime);
            Host.Script.Tap(Host.NextFrame, new Vector2(500, 900));
            Host.Step(2);
        }

        /// <summary>
        /// Counts messages that equal the text exactly, so a longer line containing "WIN" is not
        /// counted.
        /// </summary>
        public int Logged(string text) => Host.Runtime.Log.Entries.Count(e => e.Message == text);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The time restarts with each sweep: 1.5 s is 0.5 s into the way back and wins just as 0.5 s
    /// does, while 1.2 s is only 0.2 s into it and loses.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.2f, false)]
    [InlineData(0.8f, false)]
    [InlineData(1.5f, true)]  // half way back
    [InlineData(1.2f, false)] // early on the way back
    [InlineData(2.5f, true)]  // second time forward
    public void A_tap_is_judged_by_the_time_within_the_current_sweep(float sweepTime, bool win)
    {
        using var rig = new Rig();
        rig.Start();
        rig.TapAt(SweepStart + sweepTime);
        // The 0.4 s is longer than the pulse, so the tap has been judged by now.
        rig.Host.StepSeconds(0.4f);
        Assert.Equal((win ? 1 : 0, win ? 0 : 1), (rig.Wins, rig.Losses));
        Assert.Equal(win ? 1 : 0, rig.Logged("WIN"));
        Assert.Equal(win ? 0 : 1, rig.Logged("LOSE"));
        Assert.False(rig.Canvas.ActiveSelf);
        Assert.False(rig.Game.isPlaying);
    }

    [Fact]
    public void The_intro_hides_the_picture_then_shows_the_overlay_then_the_sweep()
    {
        using var rig = new Rig();
        rig.Start();
        rig.Host.Step();
        // The checks follow the order of the intro: nothing visible, then the canvas alone, then
        // the picture, and last isPlaying, which turns true only once taps count.
        Assert.False(rig.Picture.Node.ActiveSelf);
        Assert.False(rig.Canvas.ActiveSelf);
        rig.RunTo(0.8f);
        Assert.True(rig.Canvas.ActiveSelf);
        Assert.False(rig.Picture.Node.ActiveSelf);
        rig.RunTo(1.05f);
        Assert.True(rig.Picture.Node.ActiveSelf);
        Assert.False(rig.Game.isPlaying);
        rig.RunTo(1.15f);
        Assert.True(rig.Game.isPlaying);
        // One sweep reaches 240 and the next comes back; the y stays.
        rig.RunTo(SweepStart + 1f);
        Assert.Equal(240f, rig.Picture.anchoredPosition.X, 0.5f);
        rig.RunTo(SweepStart + 2f);
        Assert.Equal(-240f, rig.Picture.anchoredPosition.X, 0.5f);
        Assert.Equal(10f, rig.Picture.anchoredPosition.Y);
    }

    [Fact]
    public void Taps_before_the_sweep_counts_are_ignored_and_the_result_waits_for_the_pulse()
    {
        using var rig = new Rig();
        rig.Start();
        rig.TapAt(0.5f);
        // Falls in the gap after the sweep has started at 1 s and before taps count at 1.1 s, so
        // it has to be ignored like the earlier one.
        rig.TapAt(1.05f);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal((0, 0), (rig.Wins, rig.Losses));

        rig.TapAt(SweepStart + 0.5f);
        // The picture's place just after the tap; 0.2 s later it has to be the same, as the sweep
        // stops while the pulse runs.
        float x = rig.Picture.anchoredPosition.X;
        Assert.True(rig.Picture.Node.LocalScale.X > 1f, "the tap starts a pulse");
        rig.Host.StepSeconds(0.2f);
        Assert.Equal((0, 0), (rig.Wins, rig.Losses));
        Assert.Equal(x, rig.Picture.anchoredPosition.X);
        rig.Host.StepSeconds(0.2f);
        Assert.Equal((1, 0), (rig.Wins, rig.Losses));
        Assert.Equal(1f, rig.Picture.Node.LocalScale.X, 1e-3f);
    }

    /// <summary>
    /// The second tap comes 0.1 s into a 0.3 s pulse, before the first is judged, so both report: a
    /// first tap at 0.45 s gives two wins and no loss.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 2, 0)]
    [InlineData(0.85f, 0, 2)]
    public void A_second_tap_within_the_pulse_is_judged_again_with_the_same_result(float sweepTime, int wins, int losses)
    {
        using var rig = new Rig();
        rig.Start();
        rig.TapAt(SweepStart + sweepTime);
        rig.TapAt(SweepStart + sweepTime + 0.1f);
        rig.Host.StepSeconds(0.6f);
        Assert.Equal((wins, losses), (rig.Wins, rig.Losses));
        // Both pulses over, the picture is back at its own size.
        Assert.Equal(Vector3.One, rig.Picture.Node.LocalScale);

        // Judged: later taps do nothing.
        rig.TapAt(SweepStart + sweepTime + 1f);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal((wins, losses), (rig.Wins, rig.Losses));
    }

    [Fact]
    public void Without_a_picture_a_tap_is_judged_at_once()
    {
        using var rig = new Rig();
        rig.Game.ghostImage = null;
        rig.Start();
        rig.TapAt(TapsCount + 0.1f);
        // TapAt steps only the touch and the lift, too short for a pulse, so the result came
        // without one. The sum is tested because this case is about when the tap is judged, not
        // which way.
        Assert.Equal(1, rig.Wins + rig.Losses);
    }
}
