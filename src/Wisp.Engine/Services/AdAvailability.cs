namespace Wisp.Engine.Services;

/// <summary>Whether the simulated network fills ad requests: always, never, or now and then (repeatably, from a seed).</summary>
public enum AdAvailability
{
    Always,
    Never,
    Flaky,
}
