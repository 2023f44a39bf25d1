namespace Wisp.Engine.Services;

/// <summary>Ad types as the network's bit flags: interstitial 3, rewarded video 128, both 131.</summary>
[Flags]
public enum AdType
{
    None = 0,
    Interstitial = 3,
    RewardedVideo = 128,
}
