namespace Wisp.Game;

/// <summary>The advertising policy: consent, interstitial pacing and rewarded videos.</summary>
public class AdsManager : Component
{
    /// <summary>Shows an interstitial when one is due, then calls back either way.</summary>
    public void CheckIfShouldShowInterstitial(Action callback) => callback();

    /// <summary>Shows a rewarded video under a placement name; the result (watched to the end or not) comes back on the game thread.</summary>
    public void ShowRewardedVideo(Action<bool> rewardResult, string placement) => rewardResult(false);
}
