using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Ads;

/// <summary>
/// A headless run with the services node (and its ads manager) in an empty scene, a test
/// application key in the data folder and, if asked, a remote configuration file and stored
/// consent. Notifications are delivered between frames, as from another thread.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    /// <summary>48 hexadecimal characters, as the network wants; only the simulated network sees it.</summary>
    public const string TestKey = "00112233445566778899aabbccddeeff0011223344556677";

    public AdsRig(int levelIndex = 5, string? remoteConfig = null, string? appKey = TestKey,
        Action<AdNetworkSettings>? settings = null, INotificationDispatcher? dispatcher = null,
        int storedConsentInfo = -1, int storedConsentState = -1)
    {
        Host = new HeadlessHost();
        if (appKey is not null) File.WriteAllText(Path.Combine(Host.DataFolder, AdsManager.AppKeyFileName), appKey);
        if (remoteConfig is not null) File.WriteAllText(Path.Combine(Host.DataFolder, Analytics.RemoteConfigFileName), remoteConfig);
        Prefs.SetInt(GameManager.LevelIndexKey, levelIndex);
        if (storedConsentInfo >= 0) Prefs.SetInt("AdNetwork.ConsentInfoKnown", storedConsentInfo);
        if (storedConsentState >= 0) Prefs.SetInt("AdNetwork.ConsentState", storedConsentState);
        if (dispatcher is not null || storedConsentInfo >= 0 || storedConsentState >= 0)
        {
            // The consent manager reads the store when the network is made.
            var s = new AdNetworkSettings();
            settings?.Invoke(s);
            Host.Runtime.AddService(new AdNetwork(s, dispatcher ?? Host.Notifications, Host.Runtime.Prefs, Host.Runtime.Log));
        }
        else settings?.Invoke(Host.Ads.Settings);

        Host.NewScene();
        Services = new Node("Services").AddComponent<ServicesManager>();
        Ads = Services.adsManager;
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public ServicesManager Services { get; }
    public AdsManager Ads { get; }
    public AdNetwork Net => Host.Ads;

    /// <summary>Runs until the consent step has initialised the network and both ad types are loaded.</summary>
    public void UntilAdsLoaded() =>
        Assert.True(Host.StepUntil(() => Net.IsLoaded(AdType.Interstitial) && Net.IsLoaded(AdType.RewardedVideo), 600));

    /// <summary>Runs until the card on screen closes by itself.</summary>
    public void UntilCardCloses() => Assert.True(Host.StepUntil(() => Net.Overlay is null, 60 * 30));

    public int Warnings(string containing)
    {
        int n = 0;
        foreach (var e in Host.Runtime.Log.Entries)
            if (e.Level >= LogLevel.Warning && e.Message.Contains(containing, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Dispose() => Host.Dispose();
}
