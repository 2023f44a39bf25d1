namespace Wisp.Engine.Services;

/// <summary>Rewarded-video notifications. They arrive on another thread: set flags only and act on them in a frame.</summary>
public interface IRewardedVideoAdListener
{
    void OnRewardedVideoLoaded(bool isPrecache) { }
    void OnRewardedVideoFailedToLoad() { }
    void OnRewardedVideoShowFailed() { }
    void OnRewardedVideoShown() { }

    /// <summary>The video played to its end; the reward amount and name of the placement.</summary>
    void OnRewardedVideoFinished(double amount, string name) { }

    /// <summary>The card was closed; <paramref name="finished"/> tells whether the video was watched to the end.</summary>
    void OnRewardedVideoClosed(bool finished) { }

    void OnRewardedVideoExpired() { }
    void OnRewardedVideoClicked() { }
}
