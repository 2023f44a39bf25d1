/*
 * Drives the ads manager through AdsRig, a headless run whose time moves as the tests step it, and
 * checks consent, threading, a missing key and the cost of a frame. A notification from the
 * network only raises a flag, and the manager turns that flag into a callback on its next frame.
 * The tests therefore step once more after a card closes before they look at the results.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Services;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Ads;

public class AdsManagerSetupTests
{
    [Theory]
    // storedInfo / storedState: what the consent manager remembers (-1 nothing); answer: the player's choice on the form.
    [InlineData(-1, -1, false, null, false)]   // first run: consent information is fetched, no decision yet
    [InlineData(1, 2, false, null, true)]      // consent given on an earlier run
    [InlineData(1, 3, false, null, false)]     // refused on an earlier run
    [InlineData(-1, -1, true, null, false)]    // information cannot be fetched: no consent
    [InlineData(1, 0, false, true, true)]      // the form is shown and accepted
    [InlineData(1, 0, false, false, false)]    // the form is shown and refused: a refusal stays a refusal
    public void The_consent_step_initialises_the_network_for_both_ad_types(int storedInfo, int storedState, bool infoFails, bool? answer, bool consent)
    {
        // A stored value of -1 leaves its key unwritten, which is how the first run is simulated.
        // Other values are written before the rig makes the network, because the consent manager
        // reads the store at that moment.
        using var rig = new AdsRig(settings: s => s.ConsentInfoFails = infoFails, storedConsentInfo: storedInfo, storedConsentState: storedState);
        Assert.True(rig.Net.LocationPermissionCheckDisabled);
        Assert.True(rig.Net.StoragePermissionCheckDisabled);
        Assert.True(rig.Net.VideosMutedWhenCallsMuted);

        // A null answer means the row expects initialisation without the player's help.
        if (answer is { } accept)
        {
            Assert.True(rig.Host.StepUntil(() => rig.Net.ConsentManager.VisibleForm is not null, 120));
            // Initialisation has to wait for the answer, or the network would start without
            // knowing the consent.
            Assert.False(rig.Net.IsInitialized);
            rig.Net.ConsentManager.VisibleForm!.Answer(accept);
        }
        Assert.True(rig.Host.StepUntil(() => rig.Net.IsInitialized, 120));
        Assert.Equal((AdType)131, rig.Net.InitializedTypes);
        Assert.Equal(consent, rig.Net.InitializedWithConsent);
    }

    [Fact]
    public void Notifications_from_another_thread_only_set_flags_and_results_reach_the_game_on_its_thread()
    {
        var dispatcher = new JoinedThreadDispatcher();
        using var rig = new AdsRig(dispatcher: dispatcher);
        int gameThread = Environment.CurrentManagedThreadId;
        rig.UntilAdsLoaded();
        var seen = new List<(string What, int Thread, int Frame)>();

        rig.Ads.ShowRewardedVideo(ok => seen.Add(($"reward {ok}", Environment.CurrentManagedThreadId, Time.FrameCount)), AdsManager.ResultsMultiplierPlacement);
        rig.UntilCardCloses();
        // The reward put the timer at about -40 s, so 41 s later it stands near 1 s of 40 and the
        // first request is answered without a card. The next 45 s bring it to about 46 s, and the
        // second request shows one.
        rig.Host.StepSeconds(41f);
        rig.Ads.CheckIfShouldShowInterstitial(() => seen.Add(("interstitial", Environment.CurrentManagedThreadId, Time.FrameCount)));
        rig.Host.StepSeconds(45f);
        rig.Ads.CheckIfShouldShowInterstitial(() => seen.Add(("interstitial", Environment.CurrentManagedThreadId, Time.FrameCount)));
        rig.UntilCardCloses();
        rig.Host.Step();

        Assert.Equal(new[] { "reward True", "interstitial", "interstitial" }, seen.ConvertAll(s => s.What));
        Assert.All(seen, s => Assert.Equal(gameThread, s.Thread));
        // Without this check the next one would also pass if nothing had been delivered.
        Assert.NotEmpty(dispatcher.DeliveryThreads);
        Assert.DoesNotContain(gameThread, dispatcher.DeliveryThreads);
    }

    [Fact]
    public void A_notification_waits_for_the_next_frame_before_the_game_hears_of_it()
    {
        using var rig = new AdsRig();
        rig.UntilAdsLoaded();
        var results = new List<bool>();
        rig.Ads.ShowRewardedVideo(results.Add, AdsManager.SkipLevelPlacement);
        // 3.5 s is before the video's own end, so closing it here earns no reward.
        rig.Host.StepSeconds(3.5f);
        rig.Net.Close();
        Assert.Equal(1, rig.Host.Notifications.RunPending()); // delivered between frames: a flag only
        Assert.Empty(results);
        rig.Host.Step();
        Assert.Equal(new[] { false }, results);
    }

    [Fact]
    public void Without_a_valid_application_key_ads_stay_off_with_one_message_and_callers_are_still_answered()
    {
        using var rig = new AdsRig(appKey: "not-a-key");
        // 45 s is past the 40 s interval, so the timer cannot be what holds the interstitial back.
        // It also gives a warning repeated on each frame time to show up in the count.
        rig.Host.StepSeconds(45f);
        Assert.False(rig.Net.IsInitialized);
        Assert.Equal(1, rig.Warnings(AdsManager.AppKeyFileName));
        // The log may name the key file but must not reveal what is in it.
        Assert.DoesNotContain(rig.Host.Runtime.Log.Entries, e => e.Message.Contains("not-a-key"));

        var results = new List<bool>();
        rig.Ads.ShowRewardedVideo(results.Add, AdsManager.SkipLevelPlacement);
        int calls = 0;
        rig.Ads.CheckIfShouldShowInterstitial(() => calls++);
        rig.Host.Step();
        Assert.Equal(new[] { false }, results);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Steady_frames_of_the_ads_manager_allocate_nothing()
    {
        using var rig = new AdsRig();
        rig.UntilAdsLoaded();
        // Lets one-time work after loading finish before the measurement.
        rig.Host.StepSeconds(2f);
        Assert.Equal(0, AllocationProbe.Least(() => rig.Host.Step(120)));
    }
}
