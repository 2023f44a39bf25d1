/*
 * Checks when an interstitial may appear: the level index must be at least 3, the timer must have
 * passed the interval (40 s by default) and an ad must be loaded. A request that shows nothing
 * calls back at once and leaves the timer running. One that tries to show calls back a frame or
 * more later, when the card has closed or failed, and the timer restarts then.
 */
using Wisp.Engine.Services;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Ads;

public class InterstitialPacingTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(40, true)]
    public void The_first_levels_never_get_an_interstitial_whatever_the_timer_says(int levelIndex, bool shows)
    {
        using var rig = new AdsRig(levelIndex);
        rig.UntilAdsLoaded();
        // 60 s is well past the interval, which leaves the level index as the only reason to
        // refuse.
        rig.Host.StepSeconds(60f);
        int calls = 0;
        rig.Ads.CheckIfShouldShowInterstitial(() => calls++);

        if (!shows)
        {
            Assert.Equal(1, calls);
            Assert.Null(rig.Net.Overlay);
            return;
        }
        Assert.Equal(AdType.Interstitial, rig.Net.Overlay!.Kind);
        Assert.Equal(0, calls);
        rig.UntilCardCloses();
        Assert.Equal(0, calls); // the close is only a flag until the next frame
        rig.Host.Step();
        Assert.Equal(1, calls);
        // The timer restarts in the frame that delivers the close, so at most about one frame has
        // been counted.
        Assert.InRange(rig.Ads.TimeSinceLastInterstitial, 0f, 0.02f);
        // More frames must not deliver the same close again.
        rig.Host.StepSeconds(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void After_an_interstitial_the_next_waits_a_full_interval_from_its_end()
    {
        using var rig = new AdsRig();
        rig.UntilAdsLoaded();
        rig.Host.StepSeconds(41f);
        var calls = new List<string>();
        rig.Ads.CheckIfShouldShowInterstitial(() => calls.Add("first"));
        Assert.NotNull(rig.Net.Overlay);
        rig.UntilCardCloses();
        rig.Host.Step();

        // The timer stands near 10 s of 40, so the second request is answered at once without a
        // card.
        rig.Host.StepSeconds(10f);
        rig.Ads.CheckIfShouldShowInterstitial(() => calls.Add("second"));
        Assert.Null(rig.Net.Overlay);
        Assert.Equal(new[] { "first", "second" }, calls);

        // 10 s and 30.5 s make 40.5 s since the first card ended. This passes only if the refused
        // second request did not restart the timer.
        rig.Host.StepSeconds(30.5f);
        rig.Ads.CheckIfShouldShowInterstitial(() => calls.Add("third"));
        Assert.NotNull(rig.Net.Overlay);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void An_interstitial_that_is_not_loaded_calls_back_at_once_and_keeps_the_timer()
    {
        using var rig = new AdsRig(settings: s => s.Availability = AdAvailability.Never);
        rig.Host.StepSeconds(45f);
        int calls = 0;
        rig.Ads.CheckIfShouldShowInterstitial(() => calls++);
        Assert.Equal(1, calls);
        Assert.Null(rig.Net.Overlay);
        // Nothing was shown, so the timer keeps its 45 s and a later request can succeed as soon
        // as an ad is loaded.
        Assert.True(rig.Ads.TimeSinceLastInterstitial > 45f);
        rig.Host.StepSeconds(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_failed_show_counts_as_the_end_of_the_interstitial()
    {
        using var rig = new AdsRig();
        rig.UntilAdsLoaded();
        rig.Host.StepSeconds(41f);
        // A rewarded card on screen makes the interstitial's show fail.
        rig.Ads.ShowRewardedVideo(null, AdsManager.SkipLevelPlacement);
        int calls = 0;
        rig.Ads.CheckIfShouldShowInterstitial(() => calls++);
        Assert.Equal(0, calls);
        // The failure also travels as a notification and a flag, so the callback comes within
        // these frames and not inside the request.
        rig.Host.Step(2);
        Assert.Equal(1, calls);
        Assert.InRange(rig.Ads.TimeSinceLastInterstitial, 0f, 0.02f);
    }
}
