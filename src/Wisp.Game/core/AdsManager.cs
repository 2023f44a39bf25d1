using System.Collections;
using System.Globalization;
using Wisp.Engine.Core;
using Wisp.Engine.Sequences;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;

namespace Wisp.Game.Core;

/// <summary>
/// The advertising policy: the consent step and the network's initialisation, interstitial pacing
/// between levels and rewarded videos. Network notifications may arrive on another thread; they
/// only set flags, and every result reaches the game from <see cref="Update"/> on the game thread.
/// </summary>
public class AdsManager : Component, IPermissionGrantedListener, IInterstitialAdListener, IRewardedVideoAdListener,
    IConsentInfoUpdateListener, IConsentFormListener
{
    /// <summary>Environment variable that holds the ad network's application key.</summary>
    public const string AppKeyVariable = "WISP_ADS_APP_KEY";

    /// <summary>File in the data folder that holds the application key; it wins over the environment.</summary>
    public const string AppKeyFileName = "ads-app-key.txt";

    /// <summary>Remote configuration name of the pacing interval, in seconds.</summary>
    public const string InterTimeKey = "InterTime";

    public const string DefaultInterTime = "40";

    /// <summary>Placement of the win panel's coin multiplier.</summary>
    public const string ResultsMultiplierPlacement = "ResultsMultiplier";

    /// <summary>Placement of the lose panel's skip-the-level.</summary>
    public const string SkipLevelPlacement = "SkipLevel";

    /// <summary>Placement of the skin shop's bonus coins.</summary>
    public const string SkinsPanelBonusPlacement = "SkinsPanelBonus";

    /// <summary>Interstitials and rewarded videos (131): what the game initialises the network for.</summary>
    public const AdType InitializedAdTypes = AdType.Interstitial | AdType.RewardedVideo;

    /// <summary>The first levels never get an interstitial: only a stored index above this does.</summary>
    public const int LastLevelIndexWithoutInterstitial = 2;

    private bool isShowingBanner;
    private float timeBetweenInterstitials = 40f;
    private float currentimeSinceLastInterstitial;
    private bool interstitialFinished;
    private bool rewardedFinished;
    private bool rewardedSuccess;
    private Action? interstitialCallback;
    private Action<bool>? rewardCallback;

    // Notifications write the flags above from other threads; the frame reads and clears them under this lock.
    private readonly object flagGate = new();

    // A consent outcome is handed to the frame like the ad results, so the network is only called from the game thread.
    private bool initPending;
    private AdConsent? initConsent;
    private bool initConsentGiven;

    private AdNetwork? network;
    private string appKey = "";
    private bool listening;

    /// <summary>Seconds between interstitials (40 unless the remote configuration says otherwise).</summary>
    public float TimeBetweenInterstitials => timeBetweenInterstitials;

    /// <summary>Seconds since the last interstitial ended; negative after a watched rewarded video.</summary>
    public float TimeSinceLastInterstitial => currentimeSinceLastInterstitial;

    /// <summary>Whether a rewarded video could be shown now (panels grey out their video buttons otherwise).</summary>
    public bool IsRewardedVideoReady => Network.CanShow(AdType.RewardedVideo);

    /// <summary>Whether a banner is up; the game shows none.</summary>
    public bool IsShowingBanner => isShowingBanner;

    private AdNetwork Network => network ??= Runtime.Current.Service<AdNetwork>();

    public override void Awake()
    {
        appKey = ReadAppKey();
        var net = Network;
        net.DisableLocationPermissionCheck();
        net.DisableStoragePermissionCheck();
        net.RequestPermissions(this);
    }

    public override void Start()
    {
        StartSequence(LoadAdvertisingSettings());
        var net = Network;
        var consentManager = net.ConsentManager;
        var shouldShow = consentManager.ShouldShowConsentDialog();
        net.MuteVideosWhenCallsMuted(true);
        net.SetRewardedVideoCallbacks(this);
        net.SetInterstitialCallbacks(this);
        listening = true;
        // A run that can show no ads has nothing to ask the player about.
        if (shouldShow == ConsentShouldShow.Yes && CanShowAds) StartSequence(ShowConsentWhenLoaded());
        else consentManager.RequestConsentInfoUpdate(appKey, this);
    }

    /// <summary>Whether this run can show ads at all: a valid application key and a network that has ads.</summary>
    public bool CanShowAds => AdNetwork.IsValidAppKey(appKey) && Network.Settings.Availability != AdAvailability.Never;

    public override void OnDestroy()
    {
        // Only the manager that registered unregisters: a discarded duplicate leaves the run's one alone.
        if (!listening || network is null) return;
        listening = false;
        network.SetRewardedVideoCallbacks(null);
        network.SetInterstitialCallbacks(null);
    }

    private IEnumerator ShowConsentWhenLoaded()
    {
        var form = Network.ConsentManager.CreateConsentForm(this);
        yield return Wait.Until(() => form.IsLoaded && ConsentMayShow());
        form.ShowAsDialog();
    }

    // The dialog waits for a quiet screen: not over the loading screen's bar, not in a level (where
    // the results panels are), not while the menu is already on its way to gameplay.
    private static bool ConsentMayShow()
    {
        int scene = Runtime.Current.Scenes.ActiveScene.Index;
        if (scene == GameManager.LoadingScene || scene == GameManager.GameplayScene) return false;
        var menu = Node.FindFirst<MainMenuManager>();
        return menu is null || !menu.AlreadyPressedPlay;
    }

    private IEnumerator LoadAdvertisingSettings()
    {
        var analytics = Analytics.Current;
        yield return Wait.Until(() => analytics.IsRemoteConfigReady);
        var text = analytics.GetRemoteValue(InterTimeKey, DefaultInterTime);
        if (string.IsNullOrEmpty(text)) yield break;
        if (TryParseInterval(text, out var seconds)) timeBetweenInterstitials = seconds;
        else
            LogOnce.Current.Warning("ads|InterTime", $"Remote value \"{InterTimeKey}\" is \"{text}\", not a number of seconds; interstitials stay {timeBetweenInterstitials.ToString(CultureInfo.InvariantCulture)} s apart.");
    }

    /// <summary>A pacing interval as remote text: a finite decimal number of seconds, not negative.</summary>
    public static bool TryParseInterval(string text, out float seconds)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && float.IsFinite(seconds) && seconds >= 0f)
            return true;
        seconds = 0f;
        return false;
    }

    public override void Update()
    {
        currentimeSinceLastInterstitial += Time.DeltaTime;

        bool interstitialDone, rewardedDone, success, init;
        AdConsent? consent;
        bool consentGiven;
        lock (flagGate)
        {
            interstitialDone = interstitialFinished;
            interstitialFinished = false;
            rewardedDone = rewardedFinished;
            success = rewardedSuccess;
            rewardedFinished = false;
            rewardedSuccess = false;
            init = initPending;
            consent = initConsent;
            consentGiven = initConsentGiven;
            initPending = false;
            initConsent = null;
        }

        if (interstitialDone)
        {
            RunInterstitialCallback();
            currentimeSinceLastInterstitial = 0f;
        }

        if (rewardedDone)
        {
            var callback = rewardCallback;
            rewardCallback = null;
            callback?.Invoke(success);
            // A watched video holds the next interstitial off for two intervals.
            if (success) currentimeSinceLastInterstitial = -timeBetweenInterstitials;
        }

        if (init) Initialize(consent, consentGiven);
    }

    /// <summary>
    /// Shows an interstitial when one is due (the interval has passed and the player is past the
    /// first levels) and loaded. <paramref name="onSeenCallback"/> runs exactly once: at once when
    /// none is shown, or on the frame after the interstitial ends.
    /// </summary>
    public void CheckIfShouldShowInterstitial(Action? onSeenCallback)
    {
        interstitialCallback = onSeenCallback;
        // Read the store directly: outside gameplay there is no game manager to ask, and asking would create one.
        int levelIndex = Prefs.GetInt(GameManager.LevelIndexKey, 0);
        if (timeBetweenInterstitials <= currentimeSinceLastInterstitial && levelIndex > LastLevelIndexWithoutInterstitial)
        {
            ShowInterstitial();
            return;
        }
        RunInterstitialCallback();
    }

    /// <summary>Shows a loaded interstitial; without one the pending callback runs at once and the timer stays.</summary>
    public void ShowInterstitial()
    {
        var net = Network;
        if (net.IsLoaded(AdType.Interstitial)) net.Show(AdType.Interstitial);
        else RunInterstitialCallback();
    }

    /// <summary>
    /// Shows a rewarded video under a placement name. <paramref name="rewardResult"/> is told on
    /// the game thread whether it was watched to the end; with none available it is told false on
    /// the next frame and the network is asked to load one.
    /// </summary>
    public void ShowRewardedVideo(Action<bool>? rewardResult, string placement)
    {
        rewardCallback = rewardResult;
        var net = Network;
        if (net.CanShow(AdType.RewardedVideo, placement))
        {
            net.Show(AdType.RewardedVideo, placement);
            return;
        }
        net.Cache(AdType.RewardedVideo);
        lock (flagGate)
        {
            rewardedFinished = true;
            rewardedSuccess = false;
        }
    }

    private void RunInterstitialCallback()
    {
        // Taken out first, so that a stray second notification cannot run a level change twice.
        var callback = interstitialCallback;
        interstitialCallback = null;
        callback?.Invoke();
    }

    private void Initialize(AdConsent? consent, bool consentGiven)
    {
        if (!AdNetwork.IsValidAppKey(appKey))
        {
            LogOnce.Current.Warning("ads|key", $"No valid ad network application key (48 hexadecimal characters in {AppKeyFileName} in the data folder, or in {AppKeyVariable}); ads stay off.");
            return;
        }
        if (consent is not null) Network.Initialize(appKey, InitializedAdTypes, consent);
        else Network.Initialize(appKey, InitializedAdTypes, consentGiven);
    }

    private static string ReadAppKey()
    {
        try
        {
            var path = System.IO.Path.Combine(Runtime.Current.DataFolder, AppKeyFileName);
            if (File.Exists(path)) return File.ReadAllText(path).Trim();
        }
        catch (IOException)
        {
            // An unreadable key file is the same as none: the environment may still have it.
        }
        catch (UnauthorizedAccessException)
        {
        }
        return (Environment.GetEnvironmentVariable(AppKeyVariable) ?? "").Trim();
    }

    private void RequestInitialization(AdConsent? consent, bool consentGiven)
    {
        lock (flagGate)
        {
            initPending = true;
            initConsent = consent;
            initConsentGiven = consentGiven;
        }
    }

    // ---- Network notifications: flags only; they may arrive on any thread. ----

    void IInterstitialAdListener.OnInterstitialClosed() => SetInterstitialFinished();

    void IInterstitialAdListener.OnInterstitialShowFailed() => SetInterstitialFinished();

    private void SetInterstitialFinished()
    {
        lock (flagGate) interstitialFinished = true;
    }

    void IRewardedVideoAdListener.OnRewardedVideoClosed(bool finished)
    {
        lock (flagGate)
        {
            rewardedFinished = true;
            rewardedSuccess = finished;
        }
    }

    void IRewardedVideoAdListener.OnRewardedVideoShowFailed()
    {
        lock (flagGate)
        {
            rewardedFinished = true;
            rewardedSuccess = false;
        }
    }

    void IConsentInfoUpdateListener.OnConsentInfoUpdated(AdConsent consent) => RequestInitialization(consent, consent.HasConsent);

    void IConsentInfoUpdateListener.OnFailedToUpdateConsentInfo(string error) => RequestInitialization(null, false);

    // The player's answer on the form is what the network is initialised with: a refusal stays a refusal.
    void IConsentFormListener.OnConsentFormClosed(AdConsent consent) => RequestInitialization(consent, consent.HasConsent);
}
