using Wisp.Engine.Core;

namespace Wisp.Engine.Services;

/// <summary>The social network's app-events service, kept locally: it notes that it was initialised and the app activated.</summary>
public sealed class SocialAppEvents
{
    public bool IsInitialized { get; private set; }
    public int ActivationCount { get; private set; }

    /// <summary>Starts the service; an app that was initialised is activated, as the real service does.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        ActivateApp();
    }

    public void ActivateApp()
    {
        if (!IsInitialized) return;
        ActivationCount++;
    }

    /// <summary>The run's instance.</summary>
    public static SocialAppEvents Current => Runtime.Current.Service<SocialAppEvents>();
}
