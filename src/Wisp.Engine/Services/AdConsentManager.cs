using Wisp.Engine.Storage;

namespace Wisp.Engine.Services;

/// <summary>
/// The network's consent manager: whether to ask, the consent-information update and the consent
/// form. The decision and whether consent information was ever fetched are kept in the preference
/// store when one is given.
/// </summary>
public sealed class AdConsentManager
{
    private const string InfoKey = "AdNetwork.ConsentInfoKnown";
    private const string StateKey = "AdNetwork.ConsentState";

    private readonly Preferences? _store;
    private readonly List<AdConsentForm> _forms = new();
    private IConsentInfoUpdateListener? _infoListener;
    private float _infoLeft = -1f;
    private bool _infoKnown;

    internal AdConsentManager(AdNetwork network, Preferences? store)
    {
        Network = network;
        _store = store;
        _infoKnown = store?.GetInt(InfoKey, 0) == 1;
        State = (ConsentState)(store?.GetInt(StateKey, 0) ?? 0);
        if (State == ConsentState.Shown) State = ConsentState.Unknown;
    }

    internal AdNetwork Network { get; }

    public ConsentState State { get; private set; }

    public AdConsent Consent => new(State);

    /// <summary>The form on screen, for the desktop to draw; null when none.</summary>
    public AdConsentForm? VisibleForm { get; private set; }

    /// <summary>Unknown before consent information was ever fetched; yes while a needed decision is missing; otherwise no.</summary>
    public ConsentShouldShow ShouldShowConsentDialog()
    {
        if (!_infoKnown) return ConsentShouldShow.Unknown;
        if (State is ConsentState.Given or ConsentState.Denied) return ConsentShouldShow.No;
        return Network.Settings.ConsentRequired ? ConsentShouldShow.Yes : ConsentShouldShow.No;
    }

    /// <summary>Fetches consent information for the application key; the listener hears the outcome after a delay.</summary>
    public void RequestConsentInfoUpdate(string appKey, IConsentInfoUpdateListener listener)
    {
        _ = appKey;
        _infoListener = listener;
        _infoLeft = Math.Max(0f, Network.Settings.ConsentInfoDelay);
    }

    /// <summary>Builds a consent form; it loads by itself.</summary>
    public AdConsentForm CreateConsentForm(IConsentFormListener? listener)
    {
        var form = new AdConsentForm(this, listener, Network.Settings.ConsentFormLoadDelay);
        _forms.Add(form);
        return form;
    }

    internal void Tick(float dt)
    {
        if (_infoLeft >= 0f)
        {
            _infoLeft -= dt;
            if (_infoLeft <= AdNetwork.TimeSlack) InfoArrived();
        }
        for (int i = 0; i < _forms.Count; i++) _forms[i].Tick(dt);
    }

    private void InfoArrived()
    {
        _infoLeft = -1f;
        var l = _infoListener;
        if (Network.Settings.ConsentInfoFails)
        {
            if (l is not null) Network.Post(() => l.OnFailedToUpdateConsentInfo("Consent information could not be fetched."));
            return;
        }
        _infoKnown = true;
        _store?.SetInt(InfoKey, 1);
        var consent = Consent;
        if (l is not null) Network.Post(() => l.OnConsentInfoUpdated(consent));
    }

    internal void FormShown(AdConsentForm form)
    {
        VisibleForm = form;
        State = ConsentState.Shown;
    }

    internal AdConsent Decide(ConsentState state)
    {
        State = state;
        VisibleForm = null;
        _store?.SetInt(StateKey, (int)state);
        return Consent;
    }
}
