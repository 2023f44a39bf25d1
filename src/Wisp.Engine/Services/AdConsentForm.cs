namespace Wisp.Engine.Services;

/// <summary>
/// The consent dialog. It starts loading when created; once shown, the desktop draws it and passes
/// the player's answer to <see cref="Answer"/>.
/// </summary>
public sealed class AdConsentForm
{
    private readonly AdConsentManager _manager;
    private readonly IConsentFormListener? _listener;
    private float _loadLeft;

    internal AdConsentForm(AdConsentManager manager, IConsentFormListener? listener, float loadDelay)
    {
        _manager = manager;
        _listener = listener;
        _loadLeft = loadDelay;
        if (loadDelay <= 0f) Loaded();
    }

    public bool IsLoaded { get; private set; }
    public bool IsShowing { get; private set; }

    internal void Tick(float dt)
    {
        if (IsLoaded) return;
        _loadLeft -= dt;
        if (_loadLeft <= AdNetwork.TimeSlack) Loaded();
    }

    private void Loaded()
    {
        IsLoaded = true;
        var l = _listener;
        if (l is not null) _manager.Network.Post(() => l.OnConsentFormLoaded());
    }

    /// <summary>Shows the dialog; a form not loaded yet reports an error instead.</summary>
    public void ShowAsDialog()
    {
        var l = _listener;
        if (!IsLoaded)
        {
            if (l is not null) _manager.Network.Post(() => l.OnConsentFormError("The consent form is not loaded yet."));
            return;
        }
        if (IsShowing) return;
        IsShowing = true;
        _manager.FormShown(this);
        if (l is not null) _manager.Network.Post(() => l.OnConsentFormOpened());
    }

    /// <summary>The player's choice on the dialog; closes it.</summary>
    public void Answer(bool accept)
    {
        if (!IsShowing) return;
        IsShowing = false;
        var consent = _manager.Decide(accept ? ConsentState.Given : ConsentState.Denied);
        var l = _listener;
        if (l is not null) _manager.Network.Post(() => l.OnConsentFormClosed(consent));
    }
}
