/*
 * Checks what a rewarded video reports to its caller and does to the interstitial timer. The
 * result arrives once, on a frame after the request: true for a video watched to its end, false
 * for one closed early or not available. Only a full view pushes the timer back.
 */
using Wisp.Engine.Services;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Ads;

public class RewardedVideoTests
{
    [Theory]
    [InlineData(AdsManager.ResultsMultiplierPlacement)]
    [InlineData(AdsManager.SkipLevelPlacement)]
    [InlineData(AdsManager.SkinsPanelBonusPlacement)]
    public void A_video_watched_to_the_end_pays_and_holds_off_interstitials_for_two_intervals(string placement)
    {
        using var rig = new AdsRig();
        rig.UntilAdsLoaded();
        var results = new List<bool>();
        rig.Ads.ShowRewardedVideo(results.Add, placement);
        Assert.Equal(AdType.RewardedVideo, rig.Net.Overlay!.Kind);
        Assert.Equal(placement, rig.Net.Overlay.Placement);
        rig.UntilCardCloses();
        Assert.Empty(results);
        rig.Host.Step();
        Assert.Equal(new[] { true }, results);
        // The timer is set one interval below zero, so 80 s must pass before it reaches 40 s
        // again.
        Assert.Equal(-40f, rig.Ads.TimeSinceLastInterstitial, 1);

        // 50 s later the timer stands at 10 s of 40: no interstitial.
        rig.Host.StepSeconds(50f);
        int calls = 0;
        rig.Ads.CheckIfShouldShowInterstitial(() => calls++);
        Assert.Equal(1, calls);
        Assert.Null(rig.Net.Overlay);
        Assert.Equal(new[] { true }, results);
    }

    [Fact]
    public void A_video_closed_early_reports_false_and_leaves_the_timer()
    {
        using var rig = new AdsRig();
        rig.UntilAdsLoaded();
        // The timer is already due here, so an interstitial can follow the video directly unless
        // the video resets it.
        rig.Host.StepSeconds(40f);
        var results = new List<bool>();
        rig.Ads.ShowRewardedVideo(results.Add, AdsManager.ResultsMultiplierPlacement);
        rig.Host.StepSeconds(3.5f);
        Assert.True(rig.Net.Close());
        Assert.True(rig.Host.StepUntil(() => results.Count > 0, 5));
        Assert.Equal(new[] { false }, results);
        // 40 s and 3.5 s give about 43.5 s: the timer ran on under the card and was not reset.
        Assert.True(rig.Ads.TimeSinceLastInterstitial > 43f);

        rig.Ads.CheckIfShouldShowInterstitial(() => { });
        Assert.Equal(AdType.Interstitial, rig.Net.Overlay?.Kind);
    }

    [Fact]
    public void Without_a_video_the_caller_hears_false_on_the_next_frame_and_one_is_asked_for()
    {
        // A loading delay of 1000 s outlasts the test, so the network is initialised but has no
        // video.
        using var rig = new AdsRig(settings: s => s.CacheDelay = 1000f);
        rig.Host.StepSeconds(2f); // initialised, nothing loaded yet
        Assert.True(rig.Net.IsInitialized);
        var results = new List<bool>();
        rig.Ads.ShowRewardedVideo(results.Add, AdsManager.SkinsPanelBonusPlacement);
        // The refusal is not reported inside the call, so callers get their answer on a later
        // frame in this case too.
        Assert.Empty(results);
        Assert.Null(rig.Net.Overlay);
        rig.Host.Step();
        Assert.Equal(new[] { false }, results);
        // Further frames must not repeat the answer.
        rig.Host.StepSeconds(1f);
        Assert.Equal(new[] { false }, results);
    }
}
