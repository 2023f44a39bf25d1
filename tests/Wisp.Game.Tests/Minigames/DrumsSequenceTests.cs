/*
 * Runs whole attempts of the drums game on the rig's clock and checks when texts, drums, wins and
 * losses come. Tests start the game or light drums by hand, then let the rig play, miss or mistime
 * taps, and compare the times in LitAt with sums of the game's waits. An attempt takes 0.5 s, 2 s
 * of instruction and 1.5 s of ready text before the first drum; a loss with a try-again text puts
 * a 1.5 s pause in front of that.
 */
using Wisp.Engine.Core;
using Wisp.Game.Minigames;

namespace Wisp.Game.Tests.Minigames;

/// <summary>The drums game's course: texts, the order and pace of the drums, the win, and starting over after a loss.</summary>
public class DrumsSequenceTests
{
    // Two frames of slack for waits that each resume on the first frame past their end.
    private const float Slack = 2.5f / 60f;

    private static void Near(float expected, float actual) =>
        Assert.True(MathF.Abs(expected - actual) <= Slack, $"expected {expected:0.000}, got {actual:0.000}");

    [Fact]
    public void Each_attempt_shows_the_instruction_then_the_ready_text_before_the_first_drum()
    {
        using var rig = new DrumsRig(2);
        rig.Game.OnMiniGameStart();
        Assert.Equal(1, rig.Starts);
        // (seconds since the start, instruction shown, ready text shown, first drum lit)
        var checkpoints = new (float At, bool Tutorial, bool Ready, bool Lit)[]
        {
            (0.25f, false, false, false),
            (1.0f, true, false, false),
            (2.4f, true, false, false),
            (2.6f, false, true, false),
            (3.9f, false, true, false),
            (4.1f, false, false, true),
        };
        float start = rig.Now;
        foreach (var c in checkpoints)
        {
            // Each run is measured from the start and not from the last checkpoint, so frame
            // rounding does not add up.
            rig.Run(start + c.At - rig.Now);
            Assert.Equal(c.Tutorial, rig.Tutorial.ActiveSelf);
            Assert.Equal(c.Ready, rig.Ready.ActiveSelf);
            Assert.Equal(c.Lit, rig.Drums[0].IsArmed);
        }
    }

    [Fact]
    public void Past_the_halfway_drum_the_gaps_shorten_to_1_2_s_and_the_markers_grow_faster()
    {
        using var rig = new DrumsRig(5);
        var fastMarker = new List<bool>();
        rig.Game.OnMiniGameStart();
        float start = rig.Now;
        // The 15 s cap ends the loop if no win comes, and the asserts below then fail instead of
        // the test hanging.
        while (rig.Wins == 0 && rig.Now - start < 15f)
        {
            int before = rig.LitAt.Values.Sum(l => l.Count);
            // Plays exactly one frame, so a rise in the total number of lightings belongs to this
            // frame, and the drum whose latest time equals Now is the one that lit.
            rig.Play(rig.Frame, 1.0f);
            if (rig.LitAt.Values.Sum(l => l.Count) > before)
                fastMarker.Add(rig.Drums.First(d => rig.LitAt.TryGetValue(d, out var l) && l[^1] == rig.Now).tweener!.Duration == DrumTrigger.FastGrowTime);
        }

        float first = rig.LitAt[rig.Drums[0]][0];
        // Three gaps of 1.5 s and one of 1.2 s. The pace changes only once the wait after the
        // third drum is over, so the fourth drum already has a fast marker although the gap before
        // it was still 1.5 s.
        float[] expected = { 0f, 1.5f, 3.0f, 4.5f, 5.7f };
        for (int i = 0; i < 5; i++) Near(expected[i], rig.LitAt[rig.Drums[i]].Single() - first);
        Assert.Equal(new[] { false, false, false, true, true }, fastMarker);
        Assert.Equal(0, rig.Losses);
        Assert.Equal(1, rig.Wins);
        // The last drum is followed by one more gap at the new pace and then a second before the
        // win.
        Near(5.7f + 1.2f + 1f, rig.Now - first);
        Assert.Equal(5, rig.LightHaptics);
    }

    [Fact]
    public void A_win_releases_the_ghost_at_the_release_point_and_nothing_starts_again()
    {
        using var rig = new DrumsRig(2);
        int released = 0;
        rig.Possessable.onGetUnPossesed.AddListener(() => released++);
        rig.Game.OnMiniGameStart();
        rig.Play(8f, 1.0f);
        Assert.Equal(1, rig.Wins);
        Assert.Equal(1, released);
        Assert.False(rig.Possessable.isPossessed);

        // Far longer than the 4 s lead-in, so a new attempt would show up as a second lighting.
        rig.Run(10f);
        Assert.All(rig.LitAt.Values, l => Assert.Single(l));
        Assert.False(rig.Tutorial.ActiveSelf);
        Assert.Equal(1, rig.Wins);
    }

    [Fact]
    public void With_one_drum_the_pace_changes_after_it_and_the_win_follows()
    {
        using var rig = new DrumsRig(1);
        rig.StartAndRunToFirstDrum();
        float lit = rig.LitAt[rig.Drums[0]][0];
        // The pace changes at the end of the 1.5 s wait after the drum, so harderMode is still off
        // at 1.45 s and on at 1.55 s.
        rig.Play(1.45f, 1.0f);
        Assert.False(rig.Game.harderMode);
        rig.Run(0.1f);
        Assert.True(rig.Game.harderMode);
        Assert.Equal(1.2f, rig.Game.timeBetweenParts, 4);
        Assert.Equal(0, rig.Wins);
        // The win is due 2.5 s after the lighting: the 1.5 s wait, begun at the old pace, plus one
        // second. The two runs stop just before and just after it.
        rig.Run(lit + 2.5f - Slack - rig.Now);
        Assert.Equal(0, rig.Wins);
        rig.Run(2 * Slack);
        Assert.Equal(1, rig.Wins);
    }

    [Fact]
    public void An_empty_sequence_wins_one_second_after_the_ready_text_goes()
    {
        using var rig = new DrumsRig(0);
        rig.Game.OnMiniGameStart();
        float start = rig.Now;
        // Just past the 4 s lead-in, where a first drum would have lit up.
        rig.Run(4.05f);
        Assert.False(rig.Ready.ActiveSelf);
        rig.Run(start + 5f - Slack - rig.Now);
        Assert.Equal(0, rig.Wins);
        rig.Run(2 * Slack);
        Assert.Equal(1, rig.Wins);
        Assert.False(rig.Possessable.isPossessed);
    }

    [Fact]
    public void A_loss_past_halfway_starts_over_from_the_first_drum_at_the_first_pace_with_fast_markers()
    {
        using var rig = new DrumsRig(4);
        // Starts as true so that false can only come from the listener having run.
        bool gameOverAtLoseEvent = true;
        rig.Game.onGameLoseEvent.AddListener(() => gameOverAtLoseEvent = rig.Game.gameOver);
        rig.StartAndRunToFirstDrum();
        // Drums 0 to 2 are hit; drum 3, lit at 4.5 s, is missed and times out at 6.4 s.
        rig.Play(4.6f, 1.0f);
        Assert.True(rig.Game.harderMode);
        Assert.Equal(0, rig.Losses);
        var last = rig.Drums[3];
        while (rig.Losses == 0) rig.Step();
        float loss = rig.Now;
        // This drum had a fast marker, so its limit is 1.75 s and not 1.9 s.
        Near(1.75f, loss - rig.LitAt[last][0]);

        // The lose event is raised before gameOver is set, so listeners still see it false, while
        // it is true by the end of the frame.
        Assert.False(gameOverAtLoseEvent);
        Assert.True(rig.Game.gameOver);
        Assert.Equal(-1, rig.Game.partIndex);
        // A loss puts the gap back to 1.5 s but keeps harderMode, so the next attempt is slow in
        // pace with fast markers.
        Assert.Equal(1.5f, rig.Game.timeBetweenParts);
        Assert.True(rig.Game.harderMode);
        Assert.True(rig.TryAgain.ActiveSelf);
        Assert.All(rig.Drums, d => Assert.False(d.innerMarker!.ActiveSelf));

        rig.Run(1.45f);
        Assert.True(rig.TryAgain.ActiveSelf);
        Assert.True(rig.Game.gameOver);
        rig.Run(0.1f);
        Assert.False(rig.TryAgain.ActiveSelf);
        Assert.False(rig.Game.gameOver);
        // Counted from the loss, the 1.5 s pause and 0.5 s bring the instruction at 2.0 s, the
        // ready text follows at 4.0 s and the first drum at 5.5 s.
        rig.Run(loss + 2.1f - rig.Now);
        Assert.True(rig.Tutorial.ActiveSelf);
        rig.Run(loss + 4.1f - rig.Now);
        Assert.True(rig.Ready.ActiveSelf);

        var first = rig.Drums[0];
        while (rig.LitAt[first].Count < 2) rig.Step();
        Near(5.5f, rig.Now - loss);
        Assert.Equal(DrumTrigger.FastGrowTime, first.tweener!.Duration);
        Assert.Equal(0, rig.Game.partIndex);
        Assert.Equal(1, rig.Losses);
    }

    [Fact]
    public void Drums_still_armed_after_a_loss_can_be_tapped_in_the_pause_and_a_bad_tap_starts_the_pause_over()
    {
        using var rig = new DrumsRig(2);
        var (a, b) = (rig.Drums[0], rig.Drums[1]);
        rig.StartAndRunToFirstDrum();
        float litA = rig.LitAt[a][0];
        // A is never tapped: it times out while B, lit at 1.5 s, is still growing.
        while (rig.Losses == 0) rig.Step();
        // Both stay armed for different reasons: A keeps its finished tween, while B, 0.4 s after
        // lighting, has one still running behind its hidden marker.
        Assert.True(a.IsArmed);
        Assert.True(b.IsArmed);
        Assert.False(b.innerMarker!.ActiveSelf);

        // B's tap, 1 s after it lit up, is judged as any other: good.
        rig.Run(litA + 2.5f - rig.Now);
        rig.ScheduleTap(b);
        rig.Run(0.1f);
        Assert.False(b.IsArmed);
        Assert.Equal(1, rig.Losses);
        Assert.Equal(1, rig.LightHaptics);

        // A timed out: its tap is bad, a further loss, and the pause starts over from it.
        rig.ScheduleTap(a);
        rig.Run(2 * rig.Frame);
        Assert.Equal(2, rig.Losses);
        // The touch lands in the first of the two frames just run, so the loss is dated one frame
        // back.
        float secondLoss = rig.Now - rig.Frame;
        // By now the pause begun at the first loss would have run out, so the text still showing
        // proves that the second loss restarted it.
        rig.Run(secondLoss + 1.4f - rig.Now);
        Assert.True(rig.TryAgain.ActiveSelf);

        // One attempt follows, lighting each drum once in order.
        var indexAtLight = new List<int>();
        // Covers both drums, due at 5.5 s and 7.0 s, and would also catch extra lightings from an
        // attempt left over from the first loss. It ends before a miss in this attempt can lead to
        // another one.
        while (rig.Now < secondLoss + 8.5f)
        {
            int before = rig.LitAt[a].Count + rig.LitAt[b].Count;
            rig.Step();
            if (rig.LitAt[a].Count + rig.LitAt[b].Count > before) indexAtLight.Add(rig.Game.partIndex);
        }
        Assert.Equal(new[] { 0, 1 }, indexAtLight);
        Near(5.5f, rig.LitAt[a][1] - secondLoss);
        Near(7.0f, rig.LitAt[b][1] - secondLoss);
    }

    [Fact]
    public void A_reset_restores_the_look_of_every_drum_but_leaves_a_lit_drum_armed()
    {
        using var rig = new DrumsRig(2);
        var (a, b) = (rig.Drums[0], rig.Drums[1]);
        // Drums are lit by hand, without starting the game, so no sequence lights or changes them
        // in between.
        a.ActivateMarker(false);
        rig.Run(0.3f);
        rig.ScheduleTap(a); // too early: a loss
        b.ActivateMarker(false);
        rig.Run(0.1f);
        Assert.Equal(1, rig.Losses);
        // B is then about 0.6 s into its 1.4 s growth, so it is armed by a running tween and has
        // not timed out.
        rig.Run(0.5f);
        foreach (var d in rig.Drums)
        {
            Assert.False(d.innerMarker!.ActiveSelf);
            Assert.Equal(Color.White, DrumsRig.Face(d));
        }
        Assert.False(a.IsArmed);
        Assert.True(b.IsArmed);
    }

    [Fact]
    public void A_loss_brings_back_the_gap_the_level_gave()
    {
        // Set before the rig's first step, so the loss must bring back this 1.0 s and not the
        // usual 1.5 s.
        using var rig = new DrumsRig(3, setUp: g => g.timeBetweenParts = 1.0f);
        rig.StartAndRunToFirstDrum();
        float first = rig.LitAt[rig.Drums[0]][0];
        // The first drum is tapped at 0.8 s and the second lights at 1.0 s, which leaves it lit
        // for 0.2 s when the run ends.
        rig.Play(1.2f, 0.8f);
        Near(1.0f, rig.LitAt[rig.Drums[1]][0] - first);
        rig.ScheduleTap(rig.Drums[1]); // 0.2 s after it lit up: too early
        rig.Run(0.1f);
        Assert.Equal(1, rig.Losses);
        Assert.Equal(1.0f, rig.Game.timeBetweenParts);
    }

    [Fact]
    public void Without_a_try_again_text_the_lost_attempts_drums_still_stop_lighting()
    {
        using var rig = new DrumsRig(3, setUp: g => g.tryAgainText = null);
        rig.StartAndRunToFirstDrum();
        rig.ScheduleTap(rig.Drums[0]); // too early: a loss
        while (rig.Losses == 0) rig.Step();
        float loss = rig.Now;
        // With no text to show there is no pause, so gameOver is already clear and the next first
        // drum comes 4 s after the loss instead of 5.5 s.
        Assert.False(rig.Game.gameOver);
        // Long enough for the lost attempt's second drum, due 1.5 s after the first, to have lit
        // if that attempt were still going.
        rig.Run(3.9f);
        Assert.Equal(1, rig.LitAt.Values.Sum(l => l.Count));
        Assert.Equal(-1, rig.Game.partIndex);
        while (rig.LitAt[rig.Drums[0]].Count < 2) rig.Step();
        Near(4f, rig.Now - loss);
    }
}
