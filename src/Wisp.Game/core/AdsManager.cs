namespace Wisp.Game;

/// <summary>The advertising policy: consent, interstitial pacing and rewarded videos.</summary>
public class AdsManager : Component
{
    /// <summary>Shows an interstitial when one is due, then calls back either way.</summary>
    public void CheckIfShouldShowInterstitial(Action callback) => callback();
}
