using Wisp.Engine.Core;
using Wisp.Engine.Services;

namespace Wisp.Game.Core;

/// <summary>
/// Holds the advertising policy for the whole run: its node survives scene loads, so the
/// interstitial timer keeps running across levels. Starts analytics and the social app events.
/// </summary>
public class ServicesManager : Singleton<ServicesManager>
{
    /// <summary>The run's advertising policy; never missing once the manager exists.</summary>
    public AdsManager adsManager = null!;

    public override void Awake()
    {
        // A scene that carries its own copy must not restart the run's services (and their timer).
        // The copy's node goes dark at once, so its own ads manager never starts and never takes
        // the network's notifications from the run's one before it is gone.
        if (FindPersistentOther() is not null)
        {
            Node.SetActive(false);
            EngineObject.Destroy(Node);
            return;
        }
        Node.DontDestroyOnLoad();
        Analytics.Current.Initialize();
        SocialAppEvents.Current.Initialize();
        // The stored sound and vibration switches hold from the first screen on.
        SettingsPanelController.ApplyStoredSettings();
        // A manager made on demand has nothing wired; without an ads manager no level change would be called back.
        if (adsManager == null) adsManager = GetComponent<AdsManager>() ?? Node.AddComponent<AdsManager>();
    }

    private ServicesManager? FindPersistentOther()
    {
        var roots = Runtime.Current.Scenes.Persistent.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var other = roots[i].GetComponentInChildren<ServicesManager>();
            if (other is not null && !ReferenceEquals(other, this)) return other;
        }
        return null;
    }
}
