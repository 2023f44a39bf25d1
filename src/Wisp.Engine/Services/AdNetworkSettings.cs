namespace Wisp.Engine.Services;

/// <summary>How the simulated advertising network behaves. Times are seconds of unscaled game time.</summary>
public sealed class AdNetworkSettings
{
    public AdAvailability Availability { get; set; } = AdAvailability.Always;

    /// <summary>Seed of the flaky network's fill decisions.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Share of requests a flaky network fills, 0..1.</summary>
    public double FlakyFillRate { get; set; } = 0.5;

    /// <summary>Time from a load request to loaded (or failed).</summary>
    public float CacheDelay { get; set; } = 1f;

    /// <summary>Load again by itself after start-up, after each show and, after this delay, after a failure.</summary>
    public bool AutoCache { get; set; } = true;
    public float RetryDelay { get; set; } = 5f;

    public float InterstitialSeconds { get; set; } = 5f;
    public float InterstitialCloseAfter { get; set; } = 2f;
    public float RewardedSeconds { get; set; } = 15f;
    public float RewardedCloseAfter { get; set; } = 3f;

    /// <summary>Close the card by itself when its countdown ends (the player may still close it earlier).</summary>
    public bool AutoCloseAtEnd { get; set; } = true;

    public float ConsentInfoDelay { get; set; } = 0.5f;
    public bool ConsentInfoFails { get; set; }
    public float ConsentFormLoadDelay { get; set; } = 0.5f;

    /// <summary>Whether the player's region asks for a consent decision.</summary>
    public bool ConsentRequired { get; set; } = true;
}
