/*
 * Follows a won level from the count-up on the panel to the payment and the next scene load. Most
 * tests win through ResultsRig.WinWith, which returns once the count-up is over, then press Next,
 * Home or Multiply and step the host until a load is recorded. The level index moves on at the win
 * itself, while coins reach the balance only as they land after a press. Where a video is
 * involved, the test reports its result through GiveRewardAfterVideo.
 */
using Wisp.Engine.Audio;
using Wisp.Game.Core;
using Wisp.Game.Tests.Economy;

namespace Wisp.Game.Tests.Results;

public class WinPanelTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(17, 17)]
    [InlineData(30, 30)]
    [InlineData(45, 30)]
    public void A_win_counts_up_the_clamped_coins_then_next_pays_them_and_reloads(int collected, int paid)
    {
        // The payout is held between 1 and 30: 0 collected pays 1, 17 pays 17, and 45 pays 30.
        using var r = new ResultsRig();
        r.Currencies.currentCoins = 100;
        r.Rig.Game.currentLevelIndex = 2;

        r.WinWith(collected);

        Assert.True(r.Win.Node.ActiveSelf);
        Assert.False(r.RestartButton.ActiveSelf);
        Assert.Equal(paid.ToString(), r.Earned.text);
        // The win has already advanced the index from 2 to 3, but the balance stays at 100 until
        // Next is pressed.
        Assert.Equal(3, r.Rig.Game.currentLevelIndex);
        Assert.Equal(100, r.Currencies.currentCoins);

        r.Next.onClick.Invoke();
        Assert.False(r.Next.interactable);
        Assert.False(r.Multiply.interactable);
        // The load waits for the coins to land, so the balance can be checked in full right after
        // it. The limit of 600 steps makes a panel that never leaves fail instead of hang.
        Assert.True(r.Host.StepUntil(() => r.Rig.Loads.Count > 0, 600));

        Assert.Equal(100 + paid, r.Currencies.currentCoins);
        Assert.Equal(new[] { GameManager.GameplayScene }, r.Rig.Loads);
        Assert.Equal(0, r.Currencies.coinsThisLevel);
    }

    [Fact]
    public void The_count_up_shows_every_step_from_zero()
    {
        using var r = new ResultsRig();
        r.Currencies.coinsThisLevel = 4;
        // WinWith is not used here, because its forty steps would run past the count-up this test
        // records.
        r.Rig.Game.EndLevel(true);
        var shown = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            r.Host.Step();
            // Only changes are recorded, so a number that stays for several steps appears once,
            // while a skipped number would be missing from the list.
            if (shown.Count == 0 || shown[^1] != r.Earned.text) shown.Add(r.Earned.text);
        }
        Assert.Equal(new[] { "", "0", "1", "2", "3", "4" }, shown);
    }

    [Theory]
    [InlineData(0f, 45, 5, 150)]
    [InlineData(-85f, 45, 5, 150)]
    [InlineData(85f, 45, 5, 150)]
    [InlineData(-85.5f, 10, 3, 30)]
    [InlineData(85.5f, 10, 3, 30)]
    [InlineData(-279.5f, 10, 3, 30)]
    [InlineData(279.5f, 10, 3, 30)]
    [InlineData(-280f, 10, 2, 20)]
    [InlineData(280f, 10, 2, 20)]
    [InlineData(360f, 0, 2, 2)]
    public void A_watched_video_multiplies_by_the_pointer_zone_and_pays_without_an_interstitial(float x, int collected, int multiplier, int paid)
    {
        using var r = new ResultsRig();
        r.WinWith(collected);
        // Placed by hand after the win. The distance from the centre chooses the factor, alike on
        // both sides: up to 85 gives 5, from 85.5 to 279.5 gives 3, and from 280 gives 2. The
        // clamp comes before the factor, so 45 coins pay 30 × 5 = 150 and 0 coins pay 1 × 2 = 2.
        r.Pointer.LocalPosition = new Vector3(x, 0f, 0f);

        r.Multiply.onClick.Invoke();
        r.Win.GiveRewardAfterVideo(true);
        r.Host.StepSeconds(0.3f);
        Assert.Equal(multiplier, r.Win.BonusMultiplier);
        Assert.Equal(paid, r.Win.CoinsToPay);
        Assert.True(r.MultiplyParticles.Node.ActiveSelf);

        Assert.True(r.Host.StepUntil(() => r.Rig.Loads.Count > 0, 2000));
        Assert.Equal(paid, r.Currencies.currentCoins);
        Assert.Equal(new[] { GameManager.GameplayScene }, r.Rig.Loads);
    }

    [Fact]
    public void The_multiplied_counter_counts_on_from_the_old_amount()
    {
        using var r = new ResultsRig();
        r.WinWith(3);
        r.Pointer.LocalPosition = Vector3.Zero;
        r.Multiply.onClick.Invoke();
        r.Win.GiveRewardAfterVideo(true);
        // The centre zone makes 3 × 5 = 15. The list starts with the text before any step, to show
        // that counting goes on from 3 and does not restart at 0. Thirteen entries from 3 to 15
        // and two on the way down make the fifteen compared.
        var shown = new List<string> { r.Earned.text };
        for (int i = 0; i < 40; i++)
        {
            r.Host.Step();
            if (shown[^1] != r.Earned.text) shown.Add(r.Earned.text);
        }
        // Counts on to 15, then down as the coins leave.
        Assert.Equal(new[] { "3", "4", "5", "6", "7", "8", "9", "10", "11", "12", "13", "14", "15", "14", "13" }, shown.Take(15));
    }

    [Fact]
    public void The_balance_rises_one_coin_per_landing_and_each_landing_is_on_disk_at_once()
    {
        using var r = new ResultsRig();
        r.WinWith(6);
        var counters = new List<string> { r.Earned.text };
        r.Next.onClick.Invoke();
        // The first coin leaves with the press itself.
        counters.Add(r.Earned.text);

        var balances = new List<int> { r.Currencies.currentCoins };
        int checkedOnDisk = 0;
        // One balance is added per step after the starting one, so an index in the list is a
        // number of steps. The limit of 400 entries ends the loop if no load comes.
        while (r.Rig.Loads.Count == 0 && balances.Count < 400)
        {
            r.Host.Step();
            int now = r.Currencies.currentCoins;
            if (now != balances[^1])
            {
                // A step may raise the balance by one at most; two coins landing together would
                // fail here.
                Assert.Equal(balances[^1] + 1, now);
                Assert.Equal(now.ToString(), r.CoinsCounter.text);
                // What a process killed right now would find on the next start.
                Assert.Equal(now, r.Rig.ReadStoreFromDisk().GetInt(CurrenciesManager.CoinsKey));
                checkedOnDisk++;
            }
            balances.Add(now);
            // Read only while the text is active, because it is hidden when the last coin leaves.
            // The list therefore ends at 1, not 0.
            if (r.Earned.Node.ActiveSelf && counters[^1] != r.Earned.text) counters.Add(r.Earned.text);
        }

        Assert.Equal(6, checkedOnDisk);
        Assert.Equal(new[] { "6", "5", "4", "3", "2", "1" }, counters);
        Assert.False(r.Earned.Node.ActiveSelf);
        Assert.False(r.CoinImage.Node.ActiveSelf);
        // Coins leave two frames apart and land 0.75 s after leaving.
        int first = balances.IndexOf(1);
        // The index of the first balance of 1 is the number of steps the first coin flew: 0.75 s
        // is 45 steps of a sixtieth of a second, with a little room either way.
        Assert.InRange(first, 44, 47);
    }

    [Fact]
    public void Home_leaves_at_once_and_pays_nothing_although_the_level_counts_as_won()
    {
        using var r = new ResultsRig();
        r.Currencies.currentCoins = 12;
        r.Rig.Game.currentLevelIndex = 4;
        r.WinWith(10);

        r.Home.onClick.Invoke();
        r.Host.Step();

        // One step after the press is enough for the load, as no coins fly. The ten coins are
        // dropped both in memory and on disk, yet the index stays at 5 because the win had already
        // moved it from 4.
        Assert.Equal(new[] { GameManager.MainMenuScene }, r.Rig.Loads);
        Assert.Equal(12, r.Currencies.currentCoins);
        Assert.Equal(12, r.Rig.ReadStoreFromDisk().GetInt(CurrenciesManager.CoinsKey));
        Assert.Equal(5, r.Rig.Game.currentLevelIndex);
    }

    [Fact]
    public void A_refused_video_still_pays_the_plain_coins_and_moves_on()
    {
        using var r = new ResultsRig(rewardedReady: true);
        r.WinWith(7);
        r.Pointer.LocalPosition = Vector3.Zero;

        r.Multiply.onClick.Invoke();
        // The pointer stands in the fivefold zone, so a payout of 7 and not 35 shows that the
        // refusal, not the pointer, decides. BonusMultiplier stays 0 in that case.
        r.Win.GiveRewardAfterVideo(false);
        Assert.False(r.Loader.ActiveSelf);
        Assert.True(r.Host.StepUntil(() => r.Rig.Loads.Count > 0, 2000));

        Assert.Equal(7, r.Currencies.currentCoins);
        Assert.Equal(0, r.Win.BonusMultiplier);
    }

    [Fact]
    public void Repeated_video_results_and_presses_pay_only_once()
    {
        using var r = new ResultsRig(rewardedReady: true);
        r.WinWith(4);
        r.Pointer.LocalPosition = Vector3.Zero;

        r.Multiply.onClick.Invoke();
        r.Win.GiveRewardAfterVideo(true);
        r.Win.GiveRewardAfterVideo(true);
        r.Win.GiveRewardAfterVideo(false);
        r.Multiply.onClick.Invoke();
        r.Next.onClick.Invoke();
        r.Host.StepSeconds(0.4f);
        // Calls the handler directly, which gets past the button's locked state, while the payment
        // is already running.
        r.Win.OnNextLevelButtonPress();
        Assert.True(r.Host.StepUntil(() => r.Rig.Loads.Count > 0, 2000));
        // Runs on after the load so that a coin from a second payment would still land and push
        // the balance above 4 × 5 = 20.
        r.Host.StepSeconds(2f);

        Assert.Equal(20, r.Currencies.currentCoins);
    }

    [Fact]
    public void With_a_video_ready_the_pointer_swings_and_a_press_stops_it_where_it_stands()
    {
        using var r = new ResultsRig(rewardedReady: true);
        r.WinWith(5);
        Assert.True(r.Multiply.interactable);
        Assert.True(r.Scale.ActiveSelf);

        // The swing sweeps 720 units from its start and comes back.
        float start = -360f;
        var xs = new List<float>();
        for (int i = 0; i < 150; i++)
        {
            r.Host.Step();
            xs.Add(r.Pointer.LocalPosition.X);
        }
        Assert.InRange(xs.Max(), start + 700f, start + 720.01f);
        // The highest X must lie between 340 and 360.01, and the last one more than 100 below it,
        // which proves that the pointer has turned back within the 150 steps.
        Assert.True(xs[^1] < xs.Max() - 100f);

        r.Multiply.onClick.Invoke();
        // Read before another step runs and compared exactly after thirty, so the press itself has
        // to stop the swing.
        float stopped = r.Pointer.LocalPosition.X;
        Assert.False(r.Next.interactable);
        Assert.False(r.Multiply.interactable);
        r.Host.Step(30);
        Assert.Equal(stopped, r.Pointer.LocalPosition.X);
    }

    [Fact]
    public void The_panel_plays_one_of_its_win_sounds_and_over_runs_each_comes_up()
    {
        var heard = new HashSet<string>();
        for (int seed = 1; seed <= 12; seed++)
        {
            using var r = new ResultsRig(seed: seed);
            var clips = new List<AudioClip> { new("Cheer", new float[441], 44100), new("Fanfare", new float[441], 44100) };
            // The clips have to be in place before the win, since the panel picks its sound when
            // it opens.
            LevelRig.Wire(r.Win, "possibleClips", clips);
            r.WinWith(1);
            var source = r.Win.GetComponent<AudioSource>()!;
            Assert.Contains(source.clip, clips);
            heard.Add(source.clip!.Name);
        }
        // Each rig gets its own seed, so the twelve runs are repeatable and together must bring up
        // both clips.
        Assert.Equal(new HashSet<string> { "Cheer", "Fanfare" }, heard);
    }

    [Fact]
    public void Without_a_video_the_multiplier_is_offered_disabled()
    {
        using var r = new ResultsRig(rewardedReady: false);
        r.WinWith(5);
        Assert.False(r.Multiply.interactable);
        Assert.False(r.Scale.ActiveSelf);
        Assert.True(r.Next.interactable);
        Assert.True(r.CoinsCounter.Node.Parent!.ActiveSelf);
    }
}
