/*
 * Drives the simulated ad network and its consent manager without a screen, advancing time by hand
 * with Tick. Make wires a network to a QueuedDispatcher and a Listener, Run ticks it for a number
 * of seconds, and q.RunPending then delivers the waiting notifications for the listener to note as
 * text. State such as IsLoaded or Overlay changes during the ticks, while the listener hears
 * nothing until the queue is run. One test swaps in the thread pool dispatcher to check delivery
 * on another thread.
 */
using Wisp.Engine.Hosting;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;

namespace Wisp.Engine.Tests.Services;

public class AdNetworkTests
{
    /// <summary>
    /// Has the required 48 hexadecimal digits. The malformed keys further down differ from it in
    /// length or in one digit.
    /// </summary>
    private const string Key = "0123456789abcdef0123456789abcdef0123456789abcdef";

    /// <summary>Listens the way the game's manager does: notes what arrived, on which thread.</summary>
    private sealed class Listener : IInterstitialAdListener, IRewardedVideoAdListener, IConsentInfoUpdateListener, IConsentFormListener, IAdInitializationListener
    {
        public readonly List<string> Heard = new();
        public readonly List<int> Threads = new();
        public readonly ManualResetEventSlim Signal = new();

        private void Note(string what)
        {
            // A dispatcher may call from another thread, so both lists change under one lock and
            // entry i of one belongs to entry i of the other. The signal is set after the entry is
            // in place, so a waiter finds it there.
            lock (Heard)
            {
                Heard.Add(what);
                Threads.Add(Environment.CurrentManagedThreadId);
            }
            Signal.Set();
        }

        public void OnInterstitialLoaded(bool isPrecache) => Note("interstitial loaded");
        public void OnInterstitialFailedToLoad() => Note("interstitial failed");
        public void OnInterstitialShown() => Note("interstitial shown");
        public void OnInterstitialShowFailed() => Note("interstitial show failed");
        public void OnInterstitialClosed() => Note("interstitial closed");
        public void OnRewardedVideoLoaded(bool isPrecache) => Note("rewarded loaded");
        public void OnRewardedVideoFailedToLoad() => Note("rewarded failed");
        public void OnRewardedVideoShowFailed() => Note("rewarded show failed");
        public void OnRewardedVideoShown() => Note("rewarded shown");
        public void OnRewardedVideoFinished(double amount, string name) => Note("rewarded finished " + name);
        public void OnRewardedVideoClosed(bool finished) => Note($"rewarded closed finished={finished}");
        public void OnConsentInfoUpdated(AdConsent consent) => Note("consent info " + consent.State);
        public void OnFailedToUpdateConsentInfo(string error) => Note("consent info failed");
        public void OnConsentFormLoaded() => Note("form loaded");
        public void OnConsentFormOpened() => Note("form opened");
        public void OnConsentFormClosed(AdConsent consent) => Note("form closed " + consent.State);
        public void OnInitializationFinished(string? error) => Note(error is null ? "initialised" : "init error");
    }

    /// <summary>
    /// The caller's setup runs after the one second cache delay is set, so a test can override that
    /// too. Consent listeners are not wired here; they are handed over with each request or form.
    /// </summary>
    private static (AdNetwork Net, QueuedDispatcher Queue, Listener L) Make(Action<AdNetworkSettings>? setup = null, Preferences? store = null)
    {
        var settings = new AdNetworkSettings { CacheDelay = 1f };
        setup?.Invoke(settings);
        var queue = new QueuedDispatcher();
        var net = new AdNetwork(settings, queue, store);
        var l = new Listener();
        net.SetInterstitialCallbacks(l);
        net.SetRewardedVideoCallbacks(l);
        net.SetInitializationCallbacks(l);
        return (net, queue, l);
    }

    private static void Run(AdNetwork net, float seconds, float step = 0.1f)
    {
        // The small slack stops rounding in the repeated additions from causing one tick too many:
        // 1 second at 0.1 gives ten ticks. A time that is not a multiple of the step is rounded
        // up, so 0.25 gives three ticks.
        for (float t = 0; t < seconds - 1e-4f; t += step) net.Tick(step);
    }

    [Fact]
    public void An_ad_is_ready_only_after_the_caching_delay()
    {
        var (net, q, l) = Make();
        net.Initialize(Key, AdType.Interstitial | AdType.RewardedVideo, true);
        // This is the value the pair of types comes back as, and later tests pass it to Initialize
        // to ask for both.
        Assert.Equal((AdType)131, net.InitializedTypes);
        // 0.9 s and then 0.1 s close in on the one second delay from both sides.
        Run(net, 0.9f);
        Assert.False(net.IsLoaded(AdType.Interstitial));
        Run(net, 0.1f);
        Assert.True(net.IsLoaded(AdType.Interstitial));
        Assert.True(net.CanShow(AdType.RewardedVideo, "SkipLevel"));
        // The ads were usable before this call; only the news of them was still waiting.
        q.RunPending();
        Assert.Equal(new[] { "initialised", "interstitial loaded", "rewarded loaded" }, l.Heard);
    }

    [Fact]
    public void A_rewarded_video_closed_early_is_not_finished_and_one_watched_to_the_end_is()
    {
        // Without this the overlay would close itself at the end, and the second half could not
        // close it by hand.
        var (net, q, l) = Make(s => s.AutoCloseAtEnd = false);
        net.Initialize(Key, (AdType)131, true);
        Run(net, 1f);

        Assert.True(net.Show(AdType.RewardedVideo, "ResultsMultiplier"));
        Assert.False(net.Close()); // no close button yet
        Run(net, net.Settings.RewardedCloseAfter);
        Assert.True(net.Overlay!.CanClose);
        // Being allowed to close and having earned the reward are separate: the close button comes
        // before the video has ended.
        Assert.False(net.Overlay.Finished);
        Assert.True(net.Close());
        Assert.Null(net.Overlay);
        q.RunPending();
        Assert.Equal("rewarded closed finished=False", l.Heard[^1]);

        Run(net, 1f); // cached again by itself
        Assert.True(net.Show(AdType.RewardedVideo, "SkinsPanelBonus"));
        Run(net, net.Settings.RewardedSeconds);
        Assert.Equal(0f, net.Overlay!.SecondsRemaining);
        Assert.True(net.Close());
        q.RunPending();
        // The finish is told before the close and carries the placement name given to Show, so a
        // listener can grant the reward before it hears of the close.
        Assert.Equal(new[] { "rewarded shown", "rewarded finished SkinsPanelBonus", "rewarded closed finished=True" }, l.Heard.TakeLast(3));
    }

    [Fact]
    public void An_interstitial_closes_by_itself_at_the_end_of_its_countdown()
    {
        var (net, q, l) = Make();
        // Consent is refused here, and the interstitial still loads and shows.
        net.Initialize(Key, AdType.Interstitial, false);
        Run(net, 1f);
        Assert.True(net.Show(AdType.Interstitial));
        // While one ad is on screen, another cannot be shown.
        Assert.False(net.CanShow(AdType.Interstitial));
        Run(net, net.Settings.InterstitialSeconds);
        Assert.Null(net.Overlay);
        q.RunPending();
        Assert.Equal("interstitial closed", l.Heard[^1]);
    }

    [Fact]
    public void With_availability_never_loads_fail_and_a_show_fails_at_once()
    {
        var (net, q, l) = Make(s => s.Availability = AdAvailability.Never);
        net.Initialize(Key, (AdType)131, true);
        Run(net, 10f);
        Assert.False(net.IsLoaded(AdType.RewardedVideo));
        // Show gives its answer at once through the return value, and the listener is told of the
        // failure as well, once the queue runs.
        Assert.False(net.Show(AdType.RewardedVideo, "SkipLevel"));
        Assert.Null(net.Overlay);
        q.RunPending();
        Assert.Contains("rewarded failed", l.Heard);
        Assert.Equal("rewarded show failed", l.Heard[^1]);
    }

    [Fact]
    public void A_flaky_network_fills_the_same_requests_for_the_same_seed()
    {
        static string Pattern(int seed)
        {
            // With automatic caching off, the only requests are those made in the loop, one for
            // each character of the pattern.
            var (net, _, _) = Make(s => { s.Availability = AdAvailability.Flaky; s.Seed = seed; s.AutoCache = false; });
            net.Initialize(Key, AdType.Interstitial, true);
            var chars = new char[24];
            for (int i = 0; i < chars.Length; i++)
            {
                net.Cache(AdType.Interstitial);
                Run(net, 1f);
                bool ok = net.IsLoaded(AdType.Interstitial);
                chars[i] = ok ? 'x' : '.';
                if (ok)
                {
                    // Shows the ad and lets it run out, so the next round starts with nothing
                    // loaded. Otherwise one filled request would count as a success in later
                    // rounds too.
                    net.Show(AdType.Interstitial);
                    Run(net, net.Settings.InterstitialSeconds);
                }
            }
            return new string(chars);
        }
        var a = Pattern(5);
        // Each call builds a new network, so an equal pattern can only come from the seed.
        Assert.Equal(a, Pattern(5));
        // Both outcomes must occur in the 24 requests, or a network that fills everything or
        // nothing would pass the repeat check.
        Assert.Contains('x', a);
        Assert.Contains('.', a);
        Assert.NotEqual(a, Pattern(6));
    }

    [Fact]
    public void Notifications_never_run_inside_the_networks_own_calls()
    {
        var (net, q, l) = Make(s => s.AutoCloseAtEnd = false);
        net.Initialize(Key, (AdType)131, true);
        Run(net, 1f);
        net.Show(AdType.RewardedVideo, "SkipLevel");
        // Long enough for the video to reach its end, so the finish is among the waiting
        // notifications.
        Run(net, 20f);
        net.Close();
        net.Show(AdType.Interstitial);
        Assert.Empty(l.Heard); // nothing ran yet: all of it waits in the dispatcher
        Assert.True(q.PendingCount > 0);
        q.RunPending();
        // One for initialisation, two for the loads, three for the rewarded video (shown,
        // finished, closed) and one for the interstitial being shown.
        Assert.Equal(7, l.Heard.Count);
    }

    [Fact]
    public void The_thread_pool_dispatcher_delivers_on_another_thread()
    {
        var l = new Listener();
        var net = new AdNetwork(new AdNetworkSettings(), new ThreadPoolDispatcher());
        net.SetInitializationCallbacks(l);
        net.Initialize(Key, AdType.Interstitial, true);
        // The half minute is only a ceiling for a busy machine; the wait ends as soon as the first
        // note is made.
        Assert.True(l.Signal.Wait(TimeSpan.FromSeconds(30)));
        // Reads the thread list under the lock the writer uses, which is the one on Heard.
        lock (l.Heard) Assert.NotEqual(Environment.CurrentManagedThreadId, l.Threads[0]);
    }

    /// <summary>
    /// Among the cases are a key of 16 digits, which is too short, and one of the right length
    /// whose last character, g, is not hexadecimal.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0123456789abcdef")]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdeg")]
    public void A_malformed_application_key_leaves_ads_off_with_a_clear_message(string key)
    {
        var log = new Log();
        var queue = new QueuedDispatcher();
        // Built by hand instead of with Make, because the message is looked for in a log that Make
        // does not pass.
        var net = new AdNetwork(new AdNetworkSettings(), queue, null, log);
        net.Initialize(key, (AdType)131, true);
        Run(net, 2f);
        Assert.False(net.IsInitialized);
        Assert.False(net.IsLoaded(AdType.RewardedVideo));
        Assert.True(log.Contains("48 hexadecimal characters"));
    }

    [Fact]
    public void Consent_is_unknown_until_fetched_then_asked_once_and_remembered()
    {
        using var host = new HeadlessHost();
        // These preferences are handed to two networks in turn, which is how the decision gets
        // from one to the other.
        var prefs = host.Runtime.Prefs;
        var (net, q, l) = Make(store: prefs);
        var consent = net.ConsentManager;
        Assert.Equal(ConsentShouldShow.Unknown, consent.ShouldShowConsentDialog());
        consent.RequestConsentInfoUpdate(Key, l);
        Run(net, 0.5f);
        q.RunPending();
        // The fetch does not decide anything: the state stays Unknown, but the advice changes from
        // Unknown to Yes, so the player may now be asked.
        Assert.Equal("consent info Unknown", l.Heard[^1]);
        Assert.Equal(ConsentShouldShow.Yes, consent.ShouldShowConsentDialog());

        var form = consent.CreateConsentForm(l);
        form.ShowAsDialog(); // not loaded yet
        Run(net, 0.5f);
        Assert.True(form.IsLoaded);
        form.ShowAsDialog();
        Assert.Same(form, consent.VisibleForm);
        // Shown is a state between asking and answering; the answer below replaces it with Given.
        Assert.Equal(ConsentState.Shown, consent.State);
        form.Answer(accept: true);
        q.RunPending();
        Assert.Equal("form closed Given", l.Heard[^1]);
        Assert.Equal(ConsentShouldShow.No, consent.ShouldShowConsentDialog());

        // A new run of the game reads the decision back.
        var again = new AdNetwork(new AdNetworkSettings(), new QueuedDispatcher(), prefs);
        // The new network shares nothing with the old one but the preferences, so Given must have
        // been read from there.
        Assert.Equal(ConsentState.Given, again.ConsentManager.State);
        Assert.Equal(ConsentShouldShow.No, again.ConsentManager.ShouldShowConsentDialog());
    }

    [Fact]
    public void A_failed_consent_update_is_reported()
    {
        var (net, q, l) = Make(s => s.ConsentInfoFails = true);
        net.ConsentManager.RequestConsentInfoUpdate(Key, l);
        Run(net, 1f);
        q.RunPending();
        Assert.Equal(new[] { "consent info failed" }, l.Heard);
        // After a failed fetch the advice stays Unknown rather than Yes, so a caller that waits
        // for Yes does not open the dialog.
        Assert.Equal(ConsentShouldShow.Unknown, net.ConsentManager.ShouldShowConsentDialog());
    }
}
