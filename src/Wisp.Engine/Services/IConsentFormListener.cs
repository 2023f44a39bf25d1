namespace Wisp.Engine.Services;

/// <summary>Consent-form notifications. They arrive on another thread.</summary>
public interface IConsentFormListener
{
    void OnConsentFormLoaded() { }
    void OnConsentFormError(string error) { }
    void OnConsentFormOpened() { }
    void OnConsentFormClosed(AdConsent consent);
}
