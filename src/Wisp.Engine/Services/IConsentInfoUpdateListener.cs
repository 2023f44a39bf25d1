namespace Wisp.Engine.Services;

/// <summary>The outcome of a consent-information update. Arrives on another thread.</summary>
public interface IConsentInfoUpdateListener
{
    void OnConsentInfoUpdated(AdConsent consent);
    void OnFailedToUpdateConsentInfo(string error);
}
