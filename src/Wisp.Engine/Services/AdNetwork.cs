using Wisp.Engine.Core;
using Wisp.Engine.Storage;

namespace Wisp.Engine.Services;

/// <summary>
/// A local stand-in for an advertising network: initialisation with an application key, loading
/// (caching) interstitials and rewarded videos, showing them as a full-screen card, and a consent
/// manager. Its clock is <see cref="Tick"/>, which the host calls every frame with unscaled frame time.
/// Every notification goes through the <see cref="INotificationDispatcher"/>, never from inside a
/// call: with the thread-pool dispatcher they arrive on another thread, as a real network's do, so
/// listeners must only set flags that the game's per-frame step then reads.
/// </summary>
public sealed class AdNetwork
{
    private readonly INotificationDispatcher _dispatcher;
    private readonly Random _fill;
    private readonly Log? _log;
    private IInterstitialAdListener? _interstitialListener;
    private IRewardedVideoAdListener? _rewardedListener;
    private IAdInitializationListener? _initListener;
    private readonly Slot _interstitial = new(AdType.Interstitial);
    private readonly Slot _rewarded = new(AdType.RewardedVideo);

    /// <summary>The loading state of one ad type.</summary>
    private sealed class Slot(AdType type)
    {
        public readonly AdType Type = type;
        public bool Loaded;
        public float LoadLeft = -1f; // below 0: no load running
        public bool Precache;
    }

    /// <summary>Frame times add up with rounding; a delay counts as over within this many seconds.</summary>
    internal const float TimeSlack = 1e-4f;

    public AdNetwork(AdNetworkSettings settings, INotificationDispatcher dispatcher, Preferences? store = null, Log? log = null)
    {
        Settings = settings;
        _dispatcher = dispatcher;
        _log = log;
        _fill = new Random(settings.Seed);
        ConsentManager = new AdConsentManager(this, store);
        Screen = new AdNetworkScreen(this);
    }

    /// <summary>The network of the current run with default settings, notifications on the thread pool.</summary>
    public AdNetwork() : this(new AdNetworkSettings(), new ThreadPoolDispatcher(),
        Runtime.HasCurrent ? Runtime.Current.Prefs : null, Runtime.HasCurrent ? Runtime.Current.Log : null)
    { }

    public AdNetworkSettings Settings { get; }

    /// <summary>The network's screens (ad card, consent dialog) as interface widgets.</summary>
    public AdNetworkScreen Screen { get; }
    public AdConsentManager ConsentManager { get; }

    public bool IsInitialized { get; private set; }
    public AdType InitializedTypes { get; private set; }

    /// <summary>The consent the network was initialised with.</summary>
    public bool? InitializedWithConsent { get; private set; }

    public bool LocationPermissionCheckDisabled { get; private set; }
    public bool StoragePermissionCheckDisabled { get; private set; }
    public bool VideosMutedWhenCallsMuted { get; private set; }

    /// <summary>The card on screen, or null.</summary>
    public AdOverlay? Overlay { get; private set; }

    internal void Post(Action notification) => _dispatcher.Post(notification);

    // ---- Set-up ----

    public void DisableLocationPermissionCheck() => LocationPermissionCheckDisabled = true;
    public void DisableStoragePermissionCheck() => StoragePermissionCheckDisabled = true;
    public void MuteVideosWhenCallsMuted(bool mute) => VideosMutedWhenCallsMuted = mute;

    /// <summary>Asks for the runtime permissions; the simulated device grants both.</summary>
    public void RequestPermissions(IPermissionGrantedListener listener)
    {
        Post(() =>
        {
            listener.WriteExternalStorageResponse(1);
            listener.AccessCoarseLocationResponse(1);
        });
    }

    public void SetInterstitialCallbacks(IInterstitialAdListener? listener) => _interstitialListener = listener;
    public void SetRewardedVideoCallbacks(IRewardedVideoAdListener? listener) => _rewardedListener = listener;
    public void SetInitializationCallbacks(IAdInitializationListener? listener) => _initListener = listener;

    /// <summary>Initialises for the given ad types with a consent yes/no.</summary>
    public void Initialize(string appKey, AdType types, bool consentGiven) => Init(appKey, types, consentGiven);

    /// <summary>Initialises for the given ad types with a consent object.</summary>
    public void Initialize(string appKey, AdType types, AdConsent consent) => Init(appKey, types, consent.HasConsent);

    /// <summary>An application key is 48 hexadecimal characters.</summary>
    public static bool IsValidAppKey(string? key)
    {
        if (key is null || key.Length != 48) return false;
        foreach (char c in key)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    private void Init(string appKey, AdType types, bool consent)
    {
        var l = _initListener;
        if (!IsValidAppKey(appKey))
        {
            // The key itself is not written to the log.
            const string error = "The ad network's application key must be 48 hexadecimal characters; ads stay off.";
            _log?.Error(error);
            if (l is not null) Post(() => l.OnInitializationFinished(error));
            return;
        }
        IsInitialized = true;
        InitializedTypes |= types;
        InitializedWithConsent = consent;
        if (l is not null) Post(() => l.OnInitializationFinished(null));
        if (Settings.AutoCache)
        {
            if ((types & AdType.Interstitial) == AdType.Interstitial) StartLoad(_interstitial, precache: true);
            if ((types & AdType.RewardedVideo) == AdType.RewardedVideo) StartLoad(_rewarded, precache: true);
        }
    }

    // ---- Loading and showing ----

    private Slot? SlotOf(AdType type) => type switch
    {
        AdType.Interstitial => _interstitial,
        AdType.RewardedVideo => _rewarded,
        _ => null,
    };

    /// <summary>Asks the network to load an ad of a type; ready after the caching delay if the network fills it.</summary>
    public void Cache(AdType type)
    {
        var slot = SlotOf(type);
        if (slot is null || !IsInitialized || (InitializedTypes & type) != type) return;
        StartLoad(slot, precache: false);
    }

    private void StartLoad(Slot slot, bool precache)
    {
        if (slot.Loaded || slot.LoadLeft >= 0f) return;
        slot.LoadLeft = Math.Max(0f, Settings.CacheDelay);
        slot.Precache = precache;
    }

    public bool IsLoaded(AdType type) => SlotOf(type)?.Loaded == true;

    /// <summary>Whether a show would succeed now.</summary>
    public bool CanShow(AdType type, string placement = "default") => IsInitialized && Overlay is null && IsLoaded(type);

    /// <summary>Shows a loaded ad as the full-screen card; otherwise reports a failed show at once and returns false.</summary>
    public bool Show(AdType type, string placement = "default")
    {
        var slot = SlotOf(type);
        if (slot is null) return false;
        if (!CanShow(type, placement))
        {
            if (type == AdType.Interstitial) Notify(_interstitialListener, static l => l.OnInterstitialShowFailed());
            else Notify(_rewardedListener, static l => l.OnRewardedVideoShowFailed());
            return false;
        }
        slot.Loaded = false;
        Overlay = type == AdType.Interstitial
            ? new AdOverlay(type, placement, Settings.InterstitialSeconds, Settings.InterstitialCloseAfter)
            : new AdOverlay(type, placement, Settings.RewardedSeconds, Settings.RewardedCloseAfter);
        if (type == AdType.Interstitial) Notify(_interstitialListener, static l => l.OnInterstitialShown());
        else Notify(_rewardedListener, static l => l.OnRewardedVideoShown());
        return true;
    }

    /// <summary>The close button of the card; ignored until it is available. True when the card closed.</summary>
    public bool Close()
    {
        var o = Overlay;
        if (o is null || !o.CanClose) return false;
        CloseNow(o);
        return true;
    }

    private void CloseNow(AdOverlay o)
    {
        Overlay = null;
        bool finished = o.Finished;
        if (o.Kind == AdType.Interstitial) Notify(_interstitialListener, static l => l.OnInterstitialClosed());
        else
        {
            var l = _rewardedListener;
            if (l is not null) Post(() => l.OnRewardedVideoClosed(finished));
        }
        if (Settings.AutoCache) StartLoad(o.Kind == AdType.Interstitial ? _interstitial : _rewarded, precache: false);
    }

    // ---- Time ----

    /// <summary>Advances the network's clock (loads, the card's countdown, consent) by unscaled seconds.</summary>
    public void Tick(float dt)
    {
        if (dt < 0f) dt = 0f;
        TickSlot(_interstitial, dt);
        TickSlot(_rewarded, dt);
        ConsentManager.Tick(dt);

        var o = Overlay;
        if (o is null) return;
        bool wasFinished = o.Finished;
        o.Elapsed += dt;
        if (!wasFinished && o.Finished)
        {
            if (o.IsRewarded)
            {
                var l = _rewardedListener;
                string placement = o.Placement;
                if (l is not null) Post(() => l.OnRewardedVideoFinished(1, placement));
            }
            if (Settings.AutoCloseAtEnd) CloseNow(o);
        }
    }

    private void TickSlot(Slot slot, float dt)
    {
        if (slot.LoadLeft < 0f) return;
        slot.LoadLeft -= dt;
        if (slot.LoadLeft > TimeSlack) return;
        FinishLoad(slot);
    }

    // Kept apart from TickSlot: the notifications capture locals, and a closure's captured state
    // is allocated on entry to the scope that declares them, which would cost every frame.
    private void FinishLoad(Slot slot)
    {
        slot.LoadLeft = -1f;
        bool filled = Settings.Availability switch
        {
            AdAvailability.Always => true,
            AdAvailability.Never => false,
            _ => _fill.NextDouble() < Settings.FlakyFillRate,
        };
        bool precache = slot.Precache;
        if (filled)
        {
            slot.Loaded = true;
            if (slot.Type == AdType.Interstitial)
            {
                var l = _interstitialListener;
                if (l is not null) Post(() => l.OnInterstitialLoaded(precache));
            }
            else
            {
                var l = _rewardedListener;
                if (l is not null) Post(() => l.OnRewardedVideoLoaded(precache));
            }
            return;
        }
        if (slot.Type == AdType.Interstitial) Notify(_interstitialListener, static l => l.OnInterstitialFailedToLoad());
        else Notify(_rewardedListener, static l => l.OnRewardedVideoFailedToLoad());
        // An automatic retry waits a while, as a network backs off after an empty answer.
        if (Settings.AutoCache) slot.LoadLeft = Math.Max(0f, Settings.RetryDelay);
    }

    private void Notify<T>(T? listener, Action<T> call) where T : class
    {
        if (listener is not null) Post(() => call(listener));
    }
}
