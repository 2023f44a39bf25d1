namespace Wisp.Desktop;

/// <summary>How the simulated ad network answers: always has an ad, never, or now and then.</summary>
public enum AdsMode
{
    Always,
    Never,
    Flaky,
}
