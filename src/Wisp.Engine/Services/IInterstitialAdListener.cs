namespace Wisp.Engine.Services;

/// <summary>Interstitial notifications. They arrive on another thread: set flags only and act on them in a frame.</summary>
public interface IInterstitialAdListener
{
    void OnInterstitialLoaded(bool isPrecache) { }
    void OnInterstitialFailedToLoad() { }
    void OnInterstitialShown() { }
    void OnInterstitialShowFailed() { }
    void OnInterstitialClosed() { }
    void OnInterstitialClicked() { }
    void OnInterstitialExpired() { }
}
